using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A four-wheeled car the player drives with the "Vertical" and "Horizontal" axes: front-wheel drive
/// through an automatic gearbox, front-wheel steering, and an engine loop whose pitch follows the engine.</summary>
public class PlayerCar : GearCar
{
    public PlayerCar() : base(engineTorque: 230f)
    {
    }

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        // A lower and slightly forward centre of mass keeps the car on its wheels in turns.
        body.CenterOfMass += new Vector3(0f, -1f, 0.25f);
    }

    protected override void Update() => Drive(Input.GetAxis("Vertical"), Input.GetAxis("Horizontal") * 10f);
}
