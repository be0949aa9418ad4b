using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A trigger volume that slows the level's AI car (the first object tagged "AI") while something
/// is inside: brake torque on, engine torque down. On leaving, the brake comes off and the engine torque
/// rises one frame's step back towards 600.</summary>
public class BrakeZone : Behaviour
{
    public GameObject? AICar;
    public float brakingPower = 20f;
    public float enginePower = 20f;

    protected override void Start()
    {
        AICar = GameObject.FindWithTag("AI");
        if (!AICar.IsAlive()) Log.Warning($"Brake zone {Name} found no car tagged AI.", this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Car();
        if (car is null) return;
        car.BrakePower = brakingPower;
        car.EngineTorque = enginePower;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = Car();
        if (car is null) return;
        car.BrakePower = 0f;
        car.EngineTorque = Mathf.Lerp(enginePower, 600f, Time.DeltaTime);
    }

    private AICar_Script? Car() => AICar.IsAlive() ? AICar.GetComponent<AICar_Script>() : null;
}
