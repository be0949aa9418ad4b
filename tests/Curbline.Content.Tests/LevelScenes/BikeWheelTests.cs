/*
 * Checks the link between visible and physics wheels twice: first as references on fresh copies of
 * both template variants, then by position and spin while riding in a loaded level. The riding
 * test goes through control selection before it touches the throttle, and compares wheel positions
 * both at rest and under way. OnThePhysicsWheels does that comparison for both moments.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The visible wheels of every bike follow its physics wheels: they rest where the tyres touch the
/// road, steer with the fork, and spin as the bike rolls.</summary>
public class BikeWheelTests
{
    public static TheoryData<int> Bikes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Each_visible_wheel_is_bound_to_its_physics_wheel(int bike)
    {
        using var t = new TestRuntime();
        foreach (var template in new[] { VehicleSet.For(t.Runtime).Plain[bike], VehicleSet.For(t.Runtime).WithTrailer[bike] })
        {
            var copy = GameObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
            // Inactive children are included, and sorting by name makes the comparison independent
            // of hierarchy order. A missing collider becomes a null name, which fails the
            // comparison below instead of throwing here.
            var pairs = copy.GetComponentsInChildren<WheelAlignScript>(true)
                .Select(w => (w.Name, Collider: w.CorrespondingCollider?.Name)).OrderBy(p => p.Name).ToArray();
            Assert.Equal(new[] { ("Wheel_B", (string?)BikeParts.RearWheelCollider), ("Wheel_F", BikeParts.FrontWheelCollider) }, pairs);
            Assert.All(copy.GetComponentsInChildren<WheelAlignScript>(true), w => Assert.True(w.SlipTemplate.IsAlive()));
            var ctl = copy.GetComponent<MotorbikeController>()!;
            // The wheels are placed by their align scripts, so the controller's own visual slots
            // must stay empty.
            Assert.Null(ctl.frontWheelVisual);
            Assert.Null(ctl.rearWheelVisual);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Riding_off_the_wheels_stay_on_the_road_and_spin(int bike)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", bike);
        t.Runtime.LoadSceneNow(1);
        t.Step(3);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        // Controls are chosen before the player's bike is used, and the two seconds that follow
        // let it settle before the first wheel check.
        gc.controlSelectionFunction();
        gc.selectControls(0);
        t.StepSeconds(2f);

        var wheels = gc.playerRef!.GetComponentsInChildren<WheelAlignScript>();
        Assert.Equal(2, wheels.Length);
        OnThePhysicsWheels(wheels);
        // ToArray takes the values now; a lazy query would read the later rotation and show no
        // spin.
        var spinBefore = wheels.Select(w => w.RotationValue).ToArray();

        var ctl = gc.playerRef.GetComponent<MotorbikeController>()!;
        ctl.ControlMode = 1;
        ctl.ThrottleInput = 0.5f;
        t.StepSeconds(3f);

        var speed = ctl.Speed;
        Assert.True(speed > 10f, $"speed {speed}, at {gc.playerRef.Transform.Position}");
        OnThePhysicsWheels(wheels);
        // The gain must exceed one full turn, so a wheel that merely twitched does not pass.
        for (int i = 0; i < wheels.Length; i++) Assert.True(wheels[i].RotationValue - spinBefore[i] > 360f, $"{wheels[i].Name} spun {wheels[i].RotationValue - spinBefore[i]}");
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    private static void OnThePhysicsWheels(WheelAlignScript[] wheels)
    {
        foreach (var w in wheels)
        {
            // Distance is taken between wheel centres, so the 3 cm tolerance covers height as well
            // as sideways and fore-and-aft offset.
            w.CorrespondingCollider!.GetWorldPose(out var pose, out _);
            Assert.True(Vector3.Distance(pose, w.Transform.Position) < 0.03f, $"{w.Name} at {w.Transform.Position}, physics wheel at {pose}");
        }
    }
}
