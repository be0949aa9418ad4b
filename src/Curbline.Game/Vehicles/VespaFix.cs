using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Raises the wheel centres of the scooter model, whose wheels sit lower than the bikes'.</summary>
public class VespaFix : Behaviour
{
    public GameObject? a;
    public GameObject? b;

    protected override void Start()
    {
        a = GameObject.Find("Wheel_FWheelCollider");
        Raise(a);
        b = GameObject.Find("Wheel_BWheelCollider");
        Raise(b);
    }

    private static void Raise(GameObject? wheelObject)
    {
        var wheel = wheelObject?.GetComponent<WheelCollider>();
        if (wheel is not null) wheel.Center = new Vector3(0f, 0.1f, 0f);
    }
}
