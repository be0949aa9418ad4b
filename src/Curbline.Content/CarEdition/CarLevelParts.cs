using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Loads the shared city into a car level: the car level controller does not load it itself.</summary>
public sealed class CarLevelEnvironment : Behaviour
{
    protected override void Awake() => SceneManager.LoadScene(EnvironmentBuilder.SceneName, LoadSceneMode.Additive);
}

/// <summary>The parking bay of a car level: the hold of <see cref="ParkingDestination"/>, reported to the
/// car level controller.</summary>
public sealed class CarParkingDestination : ParkingDestination
{
    public BackupGameControllerScript? controller;
    private bool reached;

    public bool Reached => reached;

    protected override void SetReached(bool value) => reached = value;

    protected override void OnHoldCompleted()
    {
        if (!controller.IsAlive()) controller = GameObject.FindObjectOfType<BackupGameControllerScript>();
        if (controller is null)
        {
            Log.Warning($"{Name}: no car level controller in the scene; the parked car clears nothing.");
            return;
        }
        controller.LevelClear();
        Log.Info("Next Objective");
    }
}

/// <summary>A drop or a hazard of a car level: the player's car entering it is put back on the nearest
/// reset point, upright, at rest and facing the way the point faces (along its road).</summary>
public sealed class CarResetVolume : Behaviour
{
    public Transform? resetPoints;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || body.GameObject.Tag != BikeParts.PlayerTag) return;
        PutBack(body, resetPoints);
    }

    /// <summary>Puts <paramref name="body"/> on the child of <paramref name="resetPoints"/> nearest it.</summary>
    public static void PutBack(Rigidbody body, Transform? resetPoints)
    {
        if (!resetPoints.IsAlive()) return;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < resetPoints.ChildCount; i++)
        {
            var p = resetPoints.GetChild(i);
            float d = Vector3.Distance(p.Position, body.Position);
            if (d < bestDistance) (best, bestDistance) = (p, d);
        }
        if (best is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Transform.SetPositionAndRotation(best.Position, Vec.Euler(0, best.EulerAngles.Y, 0));
        Log.Info("Car reset");
    }
}

/// <summary>The last net under a car level: a car that leaves the world is put back on the nearest reset point.</summary>
public sealed class CarWorldBounds : WorldBounds
{
    public Transform? resetPoints;

    protected override void Catch(GameObject vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is { } body) CarResetVolume.PutBack(body, resetPoints);
    }
}

/// <summary>The harbour water of a car level: the player's car entering it ends the run.</summary>
public sealed class CarWater : Behaviour
{
    public BackupGameControllerScript? controller;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != BikeParts.PlayerTag && other.AttachedRigidbody?.GameObject.Tag != BikeParts.PlayerTag) return;
        if (controller.IsAlive() && controller.currentState != BackupGameControllerScript.GameState.isGameOver) controller.gameOver();
    }
}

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
            nos = GameObject.FindWithTag(BikeParts.PlayerTag)?.GetComponent<nossystem>();
            if (nos is not null) nos.nosUI = bar;
            return nos;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftShift)) nosOn();
        else if (Input.GetKeyUp(KeyCode.LeftShift)) nosOff();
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
