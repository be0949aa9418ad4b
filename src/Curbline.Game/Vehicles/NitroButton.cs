using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The car level's boost button and Left Shift: both press the player car's nitro
/// (<see cref="nossystem.nosOn"/> / <see cref="nossystem.nosOff"/>), and its charge shows on the level's bar.</summary>
public sealed class NitroButton : Behaviour
{
    public UIImage? bar;
    private nossystem? nos;

    private nossystem? Nos
    {
        get
        {
            if (nos.IsAlive()) return nos;
            nos = GameObject.FindWithTag("Player")?.GetComponent<nossystem>();
            if (nos is not null) nos.nosUI = bar;
            return nos;
        }
    }

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Wheelie)) nosOn();
        else if (Input.GetActionUp(InputAction.Wheelie)) nosOff();
        _ = Nos;
    }

    /// <summary>A car standing with its engine off is not pushed along.</summary>
    public void nosOn()
    {
        var n = Nos;
        if (n is not null && n.GetComponent<CarController>() is { EngineRunning: true }) n.nosOn();
    }

    public void nosOff() => Nos?.nosOff();
}
