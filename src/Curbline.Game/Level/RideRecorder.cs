using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Records each ride of the level beside it: the input of every frame from the level's first frame,
/// the settings it started from, and the vehicle's path ten times a second. When the ride ends (cleared,
/// failed, left or restarted) it is kept as the last ride, and a cleared ride that set a new best time also as the
/// level's best, which the ghost rides and <c>--replay</c> plays.</summary>
public sealed class RideRecorder : Behaviour
{
    /// <summary>The level was built with the autopilot: a replay must build it the same way.</summary>
    public bool Autopilot;

    private const float SampleEvery = 0.1f;

    private LevelControllerBase? controller;
    private LevelRecordKeeper? keeper;
    private RideRecord? ride;
    private float nextSample;
    private bool ended;

    /// <summary>The ride being recorded, or the one just kept.</summary>
    public RideRecord? Ride => ride;

    protected override void Start()
    {
        controller = GetComponent<LevelControllerBase>();
        keeper = GetComponent<LevelRecordKeeper>();
        if (controller is null || keeper is null)
        {
            Log.Warning($"RideRecorder on '{GameObject.Name}' needs a level controller and a LevelRecordKeeper beside it: rides are not recorded.");
            Enabled = false;
            return;
        }
        ride = new RideRecord
        {
            BuildStamp = RideRecord.CurrentBuildStamp,
            Edition = controller is BackupGameControllerScript ? "car" : "moto",
            BuildIndex = SceneManager.GetActiveScene().BuildIndex,
            Autopilot = Autopilot,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Presented = Runtime.Presenter is not null,
            Settings = [.. Runtime.Store.Snapshot()],
        };
        // Room for five minutes of samples up front: a list that doubles while the rider goes makes garbage.
        ride.Path.Capacity = (int)(300f / SampleEvery);
        InputRecorder.Of(Runtime).Begin();
    }

    protected override void Update()
    {
        if (ride is null || ended || controller is null || keeper is null) return;
        var vehicle = controller.SpawnedVehicle;
        if (controller.IsRiding && vehicle.IsAlive() && keeper.RideSeconds >= nextSample)
        {
            ride.Path.Add(new RideRecord.GhostSample(keeper.RideSeconds, vehicle.Transform.Position, vehicle.Transform.Rotation));
            nextSample = keeper.RideSeconds + SampleEvery;
        }
        if (keeper.HasRecorded) Finish(cleared: true);
        else if (controller.IsFailed) Finish(cleared: false);
    }

    protected override void OnDestroy()
    {
        if (ride is not null && !ended) Finish(cleared: false);
    }

    /// <summary>Ends the ride now, not cleared, recorded up to the frame before this one: the level is being
    /// started again, and a replay of this ride must not start it again too.</summary>
    public void Abandon()
    {
        if (ride is not null && !ended) Finish(cleared: false, withThisFrame: false);
    }

    private void Finish(bool cleared, bool withThisFrame = true)
    {
        ended = true;
        var tape = InputRecorder.Of(Runtime).End(withThisFrame);
        if (ride is null || tape is null) return;
        ride.Tape = tape;
        ride.Cleared = cleared;
        ride.RideSeconds = keeper?.RideSeconds ?? 0f;
        var archive = Replays.Of(Runtime).Archive;
        var bytes = ride.ToBytes();
        archive.Save(RideRecord.LastSlot, bytes);
        if (cleared && keeper is { NewBest: true }) archive.Save(RideRecord.BestSlot(ride.BuildIndex), bytes);
    }
}
