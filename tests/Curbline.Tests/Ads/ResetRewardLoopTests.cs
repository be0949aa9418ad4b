/*
 * Plays the reward loop end to end: a scripted level uses up its resets, the reset panel opens, a
 * real presenter serves a short video, and the game takes the approval and resumes. Run builds the
 * level and gives the tests its handles; DropVolume and WallRider stand in for physics, so drops
 * and crashes happen on demand. State passes through store keys such as BikeRest and
 * ResetApproved, and through the static crash count and Time.TimeScale.
 */
using System.Numerics;
using Curbline.Ads;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Tests.Ads;

/// <summary>
/// Opens the protected trigger handler, so a test can drop the bike into the volume without moving
/// it there.
/// </summary>
public sealed class DropVolume : TriggerReset
{
    public void Enter(Collider other) => OnTriggerEnter(other);
}

/// <summary>The primary rider with the crash probe answered by the test.</summary>
public sealed class WallRider : BikeAnimation
{
    public bool WallAhead;

    protected override bool ProbeHits(Vector3 origin, Vector3 direction) => WallAhead;
}

/// <summary>A level run that uses up its resets and its crash allowance, takes the rewarded video the
/// presenter serves, and carries on with the allowance restored.</summary>
public class ResetRewardLoopTests
{
    private static readonly Vector3 ResetPoint = new(0f, 0f, 20f);

    /// <summary>
    /// One level in play. The constructor installs the presenter, then loads the scene; Build fills
    /// Gc, Drop and Panel during that load, and the controller supplies the bike made from the
    /// template, so the null-forgiving fields hold real objects once construction ends.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly AdPresenter Ads;
        public GameControllerScript Gc = null!;
        public DropVolume Drop = null!;
        public GameObject Panel = null!;
        public GameObject Bike => Gc.playerRef!;
        public WallRider Rider = null!;
        public MotorbikeController Controls => Bike.GetComponent<MotorbikeController>()!;

        public Run()
        {
            Assert.True(AdPresenterOptions.TryParse("video=2,inter=1", out var options, out _));
            Ads = AdPresenter.Install(T.Runtime, options);
            var template = BikeTemplate();
            T.Runtime.Scenes.Register("Environment", _ => { });
            T.Runtime.Scenes.Register(4, "Level4", _ => Build(template));
            T.Runtime.LoadSceneNow(4);
            T.Step();
            // Kept: a thrown-off rider is no longer under the bike.
            Rider = Bike.GetComponentInChildren<WallRider>()!;
            // With the controller disabled its physics step no longer sets Speed, so the value
            // written by Crash stays in force for the frame.
            Controls.Enabled = false;
            Gc.selectControls(0);
            T.StepSeconds(5.1f);
        }

        private static GameObject BikeTemplate()
        {
            var root = GameObject.CreateTemplate("Bike");
            root.Tag = "Player";
            // Kinematic, so gravity and contacts do not move the bike and its position changes
            // only when the game sets it.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            root.AddComponent<BoxCollider>();
            var body = new GameObject("Body", root.Transform).Transform;
            root.AddComponent<MotorbikeController>().mainBody = body;
            root.AddComponent<BikeGUI>();
            root.AddComponent<LightController>();
            var rider = new GameObject("Rider", body);
            rider.AddComponent<Animator>();
            var anim = rider.AddComponent<WallRider>();
            anim.myBike = root.Transform;
            anim.player = rider.Transform;
            anim.eventPoint = new GameObject("EventPoint", root.Transform).Transform;
            var points = root.AddComponent<CameraSetPlayer>();
            points.PlayerBiker = rider.Transform;
            return root;
        }

        private void Build(GameObject template)
        {
            Panel = new GameObject("ResetRewardPanel") { Tag = "ResetPanel" };
            var resetPoints = new GameObject("ResetPoints");
            new GameObject("Point", resetPoints.Transform).Transform.Position = ResetPoint;
            var go = new GameObject("GameController") { Tag = "GameController" };
            Gc = go.AddComponent<GameControllerScript>();
            Gc.truckArray = [template];
            Gc.crashesThreshold = 3;
            var resets = new GameObject("ResetService").AddComponent<carReset>();
            resets.resetParent = resetPoints.Transform;
            // The reset service and the drop volume share one panel, so whichever opens it, the
            // tests can watch the same object.
            resets.ResetRewardCanvas = Panel;
            Drop = new GameObject("DropVolume").AddComponent<DropVolume>();
            Drop.resetScript = resets;
            Drop.ResetRewardCanvas = Panel;
        }

        /// <summary>
        /// Makes one crash: a wall ahead and 80 km/h are both present for a single frame, then both
        /// are taken away so that the recovered bike does not crash again during the 5.1 s that
        /// follow.
        /// </summary>
        public void Crash()
        {
            Rider.WallAhead = true;
            Fixtures.Speed(Controls, 80f);
            T.Step();
            Rider.WallAhead = false;
            Fixtures.Speed(Controls, 0f);
            T.StepSeconds(5.1f);
        }

        public int Int(string key) => T.Store.GetInt(key);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Resets_spent_in_a_drop_come_back_with_a_watched_video()
    {
        using var run = new Run();
        var bikeCollider = run.Bike.GetComponent<Collider>()!;
        for (int i = 0; i < 3; i++) run.Drop.Enter(bikeCollider);
        Assert.Equal(0, run.Int("BikeRest"));

        // The three entries above brought BikeRest to 0, so this one has no reset to spend and
        // opens the panel with time stopped.
        run.Drop.Enter(bikeCollider);
        Assert.True(run.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        run.Drop.ResetRewardVedio();
        run.T.Step();
        Assert.Equal(AdKind.RewardedVideo, run.Ads.Current!.Kind);
        // Time scale is still 0 here, so the 2 s video has to run in real time; 600 bounds the
        // wait if the reward never arrives.
        Assert.True(run.T.StepUntil(() => run.Int("BikeRest") != 0, 600));

        Assert.Equal(2, run.Int("BikeRest"));
        // The presenter does not take approvals back, so the 0 shows that the game has used this
        // one up.
        Assert.Equal(0, run.Int("ResetApproved"));
        Assert.Equal(0, BikeAnimation.crashesCount);
        Assert.False(run.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);

        // BikeRest is above 0 again, so a drop costs one reset, from 2 to 1, and offers no video.
        run.Drop.Enter(bikeCollider);
        Assert.Equal(1, run.Int("BikeRest"));
        Assert.False(run.Panel.ActiveSelf);
        Assert.Empty(run.T.Errors);
    }

    [Fact]
    public void Past_the_crash_limit_a_watched_video_resumes_the_level_with_two_resets_spent()
    {
        using var run = new Run();
        // Three crashes reach crashesThreshold and leave no resets, yet play goes on; it is the
        // fourth that pauses the level and opens the panel.
        for (int i = 0; i < 3; i++) run.Crash();
        Assert.Equal(3, BikeAnimation.crashesCount);
        Assert.Equal(0, run.Int("BikeRest"));
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);

        run.Crash();
        Assert.Equal(GameState.isPause, run.Gc.currentState);
        Assert.True(run.Panel.ActiveSelf);

        // The level controller's own offer button asks for the same video.
        run.Gc.ResetRewardVedio();
        // The count stays at 3 while the offer is open, so its leaving 3 marks the moment the
        // reward is applied.
        Assert.True(run.T.StepUntil(() => BikeAnimation.crashesCount != 3, 600));

        Assert.Equal(1, run.Int("BikeRest"));
        Assert.Equal(1, BikeAnimation.crashesCount);
        Assert.False(run.Controls.Crashed);
        Assert.False(run.Panel.ActiveSelf);
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);
        Assert.Equal(ResetPoint, run.Bike.Transform.Position);

        // Keeps playing for a while to make sure that the restored level does not fall back into
        // the pause.
        run.T.StepSeconds(3f);
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);
        Assert.Empty(run.T.Errors);
    }
}

/// <summary>
/// Writes Speed by reflection, which reaches the setter whatever its access. A missing property
/// throws by name at once, instead of failing as a null reference.
/// </summary>
internal static class Fixtures
{
    /// <summary>Sets the bike's road speed as its physics step would (the controller is disabled).</summary>
    public static void Speed(MotorbikeController bike, float kmh) =>
        (typeof(MotorbikeController).GetProperty(nameof(MotorbikeController.Speed))
            ?? throw new MissingMemberException(nameof(MotorbikeController), "Speed")).SetValue(bike, kmh);
}
