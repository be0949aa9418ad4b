using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Sits on a traffic car and brakes it while the player's vehicle or another traffic car is in
/// front of it (looked for ten times a second along <see cref="raycastPoint"/>'s forward axis). Once the car
/// has touched the player's vehicle it stops driving for good.</summary>
public class carStopScript : Behaviour
{
    public const float SightRange = 15f;
    public const float StopBrake = 500f;

    public Transform? raycastPoint;
    private AICar_Script? VelocityScript;
    private Antiroll_Bar? WheelRollScript;
    public float temp;
    private int layerGround;
    private int layerTraffic;

    protected override void Start()
    {
        VelocityScript = GetComponent<AICar_Script>();
        WheelRollScript = GetComponent<Antiroll_Bar>();
        InvokeRepeating(nameof(lookForObstacles), 3f, 0.1f);
        if (VelocityScript is not null) temp = VelocityScript.EngineTorque;
        layerGround = LayerMask.NameToLayer("Player");
        layerTraffic = LayerMask.NameToLayer("Traffic");
    }

    private void lookForObstacles()
    {
        if (VelocityScript is null || !raycastPoint.IsAlive()) return;
        if (Physics.Raycast(raycastPoint.Position, raycastPoint.Forward, out var hit, SightRange, Physics.AllLayers)
            && hit.Collider is { } c && (c.GameObject.Layer == layerGround || c.GameObject.Layer == layerTraffic))
        {
            VelocityScript.BrakePower = StopBrake;
            VelocityScript.EngineTorque = 0f;
            // Ten times a second for every braking car: a debug line, not a default one.
            Log.Debug("Player");
        }
        else
        {
            VelocityScript.BrakePower = 0f;
            VelocityScript.EngineTorque = temp;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Player") return;
        if (VelocityScript is not null) VelocityScript.Enabled = false;
        if (WheelRollScript is not null) WheelRollScript.Enabled = false;
    }
}
