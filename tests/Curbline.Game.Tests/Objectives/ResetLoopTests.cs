/*
 * Plays one level from scene load to its end, using real level scripts on a hand-built scene. The
 * constructor of Run registers the scenes, seeds the store, loads level 4 and waits until the
 * reset service has looked for the player, so a test begins with a playable bike. Tests then push
 * the bike into the drop volume and follow the allowance under the BikeRest key, the offer panel,
 * the time scale and the controller's state. The store carries the requests and the approval
 * between the level and the rewarded video, and the tests write the approval themselves.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>A whole level run around the reset allowance: the level controller spawns a bike with its rider,
/// a reset volume spends the resets, the offer freezes the game, the rewarded video's approval (written as
/// the ad presenter writes it) restores the allowance, and the run goes on to the parking spot.</summary>
public class ResetLoopTests
{
    /// <summary>
    /// Owns the runtime and disposes of it, so each test holds it in a using. The null! fields are
    /// filled by Build, which runs as the load callback of Level4, and are therefore set only once
    /// LoadSceneNow has been called.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly TestRuntime T = new();
        public GameControllerScript Gc = null!;
        public carReset Resets = null!;
        public ReachableTriggerReset Drop = null!;
        public ReachableFinalDestination Spot = null!;
        public GameObject Panel = null!;
        /// <summary>
        /// Reads the controller's spawned player on each access, so it is usable only after the
        /// level has loaded and the controller has created the bike.
        /// </summary>
        public GameObject Bike => Gc.playerRef!;
        public static readonly Vector3 ResetPoint = new(0f, 0f, 20f);

        public Run()
        {
            // The counter is static and outlives a Run. Without this reset, crashes from an
            // earlier test would add to the 3 expected here.
            BikeAnimation.crashesCount = 0;
            var template = BikeTemplate();
            T.Runtime.Scenes.Register("Environment", _ => { });
            T.Runtime.Scenes.Register(4, "Level4", _ => Build(template));
            // The mode and vehicle choice go into the store before the load, so they are already
            // there when the scene's scripts start. Vehicle 0 matches the single entry of
            // truckArray.
            T.Store.SetInt("mode", 0);
            T.Store.SetInt("SelectedVehicle", 0);
            T.Runtime.LoadSceneNow(4);
            T.Step();
            Gc.selectControls(0);
            // The reset service looks for the player 5 seconds into the level.
            T.StepSeconds(5.1f);
        }

        /// <summary>
        /// Builds the bike the controller spawns: the rider hangs under Body, and Body under the
        /// tagged root that carries the rigidbody and collider. BikeAnimation and CameraSetPlayer
        /// are given their transforms here, because the template has no scene data to supply them.
        /// </summary>
        private static GameObject BikeTemplate()
        {
            var root = GameObject.CreateTemplate("Bike");
            root.Tag = "Player";
            root.AddComponent<Rigidbody>().IsKinematic = true;
            root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.2f, 2f);
            var body = new GameObject("Body", root.Transform).Transform;
            var controls = root.AddComponent<MotorbikeController>();
            controls.mainBody = body;
            controls.Enabled = false;
            root.AddComponent<BikeGUI>();
            root.AddComponent<LightController>();
            var eventPoint = new GameObject("EventPoint", root.Transform).Transform;
            eventPoint.LocalPosition = new Vector3(0f, 0.5f, 1.2f);
            var rider = new GameObject("Rider", body);
            rider.Transform.LocalPosition = new Vector3(0f, 0.8f, -0.2f);
            rider.AddComponent<Animator>();
            var anim = rider.AddComponent<BikeAnimation>();
            anim.myBike = root.Transform;
            anim.player = rider.Transform;
            anim.eventPoint = eventPoint;
            var points = root.AddComponent<CameraSetPlayer>();
            points.PlayerBiker = rider.Transform;
            points.View1 = points.View2 = points.View3 = body;
            return root;
        }

        private void Build(GameObject template)
        {
            // Created active, while the first test expects it inactive after start-up, so that
            // test also covers the level hiding the panel by itself.
            Panel = new GameObject("ResetRewardPanel") { Tag = "ResetPanel" };
            var resetPoints = new GameObject("ResetPoints");
            // With a single reset point, every successful reset has the same known landing place,
            // (0, 0, 20).
            new GameObject("Point", resetPoints.Transform).Transform.Position = ResetPoint;
            var spawn = new GameObject("SpawnPoint").Transform;
            spawn.Position = new Vector3(0f, 0f, -50f);

            var controller = new GameObject("GameController") { Tag = "GameController" };
            Gc = controller.AddComponent<GameControllerScript>();
            Gc.truckArray = [template];
            Gc.instPoint = spawn;
            Gc.crashesThreshold = 3;

            Resets = new GameObject("ResetService").AddComponent<carReset>();
            Resets.resetParent = resetPoints.Transform;
            Resets.ResetRewardCanvas = Panel;

            Drop = new GameObject("DropVolume").AddComponent<ReachableTriggerReset>();
            Drop.resetScript = Resets;
            Drop.ResetRewardCanvas = Panel;

            var spotObject = new GameObject("ParkingSpot");
            spotObject.Transform.Position = new Vector3(0f, 0f, 60f);
            Spot = spotObject.AddComponent<ReachableFinalDestination>();
            Spot.gameManagerScript = Gc;
        }

        /// <summary>
        /// Hands the contact straight to the volume instead of relying on physics, which is why
        /// DropVolume needs no collider. The bike is first moved to y = -30, so finding it on the
        /// reset point afterwards proves that it was carried there. The step lets the scripts react
        /// before the test looks.
        /// </summary>
        public void FallIntoTheDrop()
        {
            Bike.Transform.Position = new Vector3(0f, -30f, 0f);
            Drop.Enter(Bike.GetComponent<Collider>()!);
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Spent_resets_are_restored_by_a_watched_video_and_the_run_goes_on_to_the_parking_spot()
    {
        using var run = new Run();
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);
        Assert.False(run.Panel.ActiveSelf);
        Assert.Equal(3, run.T.Store.GetInt("BikeRest"));

        // Three falls take the allowance from 3 to 0 and count three crashes. The last of them
        // still moves the bike, so the offer is due only on the fourth.
        for (int i = 0; i < 3; i++) run.FallIntoTheDrop();
        Assert.Equal(0, run.T.Store.GetInt("BikeRest"));
        Assert.Equal(3, BikeAnimation.crashesCount);
        Assert.Equal(Run.ResetPoint, run.Bike.Transform.Position);

        run.FallIntoTheDrop();
        Assert.True(run.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        float timeLeft = GameControllerScript.presentLevelTimer;
        // Three seconds are stepped while the time scale is 0, and the level timer must not lose
        // any of them.
        run.T.StepSeconds(3f);
        Assert.Equal(timeLeft, GameControllerScript.presentLevelTimer);

        // The offer's video button, then the presenter's answer once the video was watched.
        run.Drop.ResetRewardVedio();
        Assert.Equal(1, run.T.Store.GetInt("adss_rewardVideo"));
        Assert.Equal(1, run.T.Store.GetInt("ResetNeeded"));
        run.T.Store.SetInt("ResetApproved", 1);
        run.T.Step();

        Assert.Equal(0, run.T.Store.GetInt("ResetApproved"));
        // The allowance reads 2 after the approval, not the opening 3, and the crash count is back
        // to 0. The next fall takes it to 1.
        Assert.Equal(2, run.T.Store.GetInt("BikeRest"));
        Assert.Equal(0, BikeAnimation.crashesCount);
        Assert.False(run.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.isGamePlay, run.Gc.currentState);
        Assert.Equal(Run.ResetPoint, run.Bike.Transform.Position);

        // The allowance works again: the drop costs a reset instead of opening the offer.
        run.FallIntoTheDrop();
        Assert.Equal(1, run.T.Store.GetInt("BikeRest"));
        Assert.False(run.Panel.ActiveSelf);

        run.Bike.Transform.Position = run.Spot.Transform.Position;
        run.Spot.Enter(run.Bike.GetComponent<Collider>()!);
        // Reaching the spot does not have to clear the level at once; the clear must have come
        // within 1.8 seconds.
        run.T.StepSeconds(1.8f);
        Assert.Equal(GameState.isLevelClear, run.Gc.currentState);
    }

    [Fact]
    public void Declining_the_offer_ends_the_run()
    {
        using var run = new Run();
        // Emptying the allowance directly makes the first fall open the offer, without three
        // resets before it.
        run.T.Store.SetInt("BikeRest", 0);
        run.FallIntoTheDrop();
        Assert.True(run.Panel.ActiveSelf);

        run.Gc.ResetRewardDeclined();

        Assert.Equal(GameState.isGameOver, run.Gc.currentState);
    }
}
