using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Marks the tachometer needle object of a dashboard.</summary>
public class Needle : Behaviour
{
}

/// <summary>Marks the speed label object of a dashboard.</summary>
public class KM_H : Behaviour
{
}

/// <summary>Marks the shift-power bar object of a dashboard.</summary>
public class Bar : Behaviour
{
}

/// <summary>Marks the gear indicator object of a dashboard.</summary>
public class Gear : Behaviour
{
}

/// <summary>Holds the throttle and brake objects of an on-screen control layout.</summary>
public class Gasbrake : Behaviour
{
    public GameObject? DummyGas;
    public GameObject? DummyBrake;
}
