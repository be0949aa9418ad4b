/*
 * Checks how the motorbike camera changes views, follows, swings round when the bike backs up,
 * keeps clear of walls and hides layers in the dashboard view. Setup hangs a rider and three view
 * points on a bare bike transform and hands them to the camera. The tests move the bike by hand,
 * step the runtime and read where the camera ended up. The chase tests stay on view 0, where the
 * camera starts; view 2 is the dashboard. Its flag is static, so it is read from the class and not
 * from a camera.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class MotorbikeCameraTests
{
    private static (MotorbikeCamera Cam, Transform Bike, Transform[] Views) Setup(TestRuntime t)
    {
        var bike = t.Make("Bike").Transform;
        var rider = t.Make("Rider", bike).Transform;
        rider.LocalPosition = new Vector3(0, 1, 0);
        // Places in the bike's own space: close behind, far behind, and just ahead of the rider
        // for the dashboard. The index in this array is the number SetView takes.
        var views = new[] { new Vector3(0, 2, -5), new Vector3(0, 4, -9), new Vector3(0, 1.3f, 0.3f) }
            .Select((p, i) => { var v = t.Make($"View{i + 1}", bike).Transform; v.LocalPosition = p; return v; }).ToArray();
        var cam = t.Make<MotorbikeCamera>("Camera");
        cam.Target = bike;
        cam.Rider = rider;
        cam.Views = views;
        return (cam, bike, views);
    }

    [Fact]
    public void Views_cycle_and_the_dashboard_flag_is_set_only_in_view_two()
    {
        using var t = new TestRuntime();
        var (cam, _, _) = Setup(t);
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 4; i++)
        {
            // Noted before the tap, so the first entry is the starting view and the fourth shows
            // that three taps lead back to it.
            seen.Add((cam.CurrentView, MotorbikeCamera.DashboardView));
            t.Tap(KeyCode.C);
            t.Step();
        }
        Assert.Equal(new[] { (0, false), (1, false), (2, true), (0, false) }, seen);
        cam.SetView(2);
        Assert.True(MotorbikeCamera.DashboardView);
        // A number past the end wraps round the three views: 7 mod 3 is 1, which also has to clear
        // the flag.
        cam.SetView(7);
        Assert.Equal(1, cam.CurrentView);
        Assert.False(MotorbikeCamera.DashboardView);
    }

    [Fact]
    public void Camera_follows_the_moving_target_smoothly_and_looks_at_the_rider()
    {
        using var t = new TestRuntime();
        var (cam, bike, views) = Setup(t);
        t.Step(1);
        Assert.True(Vector3.Distance(cam.Transform.Position, views[0].Position) < 0.01f, "starts on its view point");
        float lastStep = 0f;
        var last = cam.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            bike.Position += new Vector3(0, 0, 20f * TestRuntime.Frame);
            t.Step(1);
            var p = cam.Transform.Position;
            float step = Vector3.Distance(p, last);
            // At a steady 20 units a second the camera's steps should be nearly equal. The first
            // 31 are not checked, because the camera is still picking up speed from its standing
            // start.
            if (i > 30) Assert.InRange(step, lastStep - 0.02f, lastStep + 0.02f); // even motion, no jerks
            lastStep = step;
            last = p;
        }
        // A smoothed camera trails a moving bike, so it may be up to 2 units off the view point
        // here, against 0.01 at rest.
        Assert.True(Vector3.Distance(cam.Transform.Position, views[0].Position) < 2f);
        var toRider = Vector3.Normalize(cam.Rider!.Position + Vec.Up * cam.LookHeight - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toRider) > 0.99f);
    }

    [Fact]
    public void Backing_up_the_chase_view_swings_round_to_the_front_and_back_again_when_riding_on()
    {
        using var t = new TestRuntime();
        var (cam, bike, views) = Setup(t);
        t.Step(1);
        // The bike keeps facing +Z, so a negative speed is backing up. A speed of 0 still steps
        // the runtime and gives the camera time to move.
        void Roll(float speed, float seconds)
        {
            for (int i = 0; i < seconds / TestRuntime.Frame; i++)
            {
                bike.Position += new Vector3(0, 0, speed * TestRuntime.Frame);
                t.Step(1);
            }
        }
        // Backing at a walking pace: after the swing the camera stands ahead of the bike, as far out as before.
        Roll(-3f, 2f);
        var offset = cam.Transform.Position - bike.Position;
        // The view point is 5 behind and 2 up, so its mirror image in front is at Z +5 with the
        // same height; the half unit either way leaves room for trailing.
        Assert.InRange(offset.Z, 4.5f, 5.5f);
        Assert.InRange(offset.Y, 1.8f, 2.2f);
        // Stopped, it stays there; riding on, it swings back behind.
        Roll(0f, 1f);
        Assert.True(cam.Transform.Position.Z > bike.Position.Z + 4f);
        Roll(3f, 2f);
        Assert.True(Vector3.Distance(cam.Transform.Position, views[0].Position) < 1f);
    }

    [Fact]
    public void Dashboard_view_sits_rigidly_on_its_view_point()
    {
        using var t = new TestRuntime();
        var (cam, bike, views) = Setup(t);
        cam.SetView(2);
        bike.Rotation = Vec.Euler(0, 40, 10);
        bike.Position = new Vector3(3, 0, 8);
        // A single step has to bring the camera all the way, with the bike's 10 degree roll as
        // well as its heading, so smoothing of any kind would show here.
        t.Step(1);
        Assert.True(Vector3.Distance(cam.Transform.Position, views[2].Position) < 1e-4f);
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, views[2].Rotation) > 0.9999f);
    }

    [Fact]
    public void A_wall_between_the_rider_and_the_view_point_pulls_the_camera_in_front_of_it()
    {
        using var t = new TestRuntime();
        var (cam, _, views) = Setup(t);
        var wall = t.Make("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, -2.5f);
        // The box is 0.2 thick and centred on z -2.5, so its near face is at -2.4, between the
        // rider at 0 and the view point at -5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 5, 0.2f);
        t.Step(3);
        var p = cam.Transform.Position;
        Assert.True(p.Z > -2.4f, $"camera at {p}, wall at z -2.5");
        Assert.True(Vector3.Distance(p, views[0].Position) > 1f);
    }

    /// <summary>How far behind the rider a wall stands: just behind the bike (backed up against it), and right
    /// at the rider's back.</summary>
    public static TheoryData<float> CloseWalls => new() { -1.2f, -0.4f };

    [Theory]
    [MemberData(nameof(CloseWalls))]
    public void A_wall_close_behind_lifts_the_camera_over_the_rider_instead_of_into_the_helmet(float wallZ)
    {
        using var t = new TestRuntime();
        var (cam, _, _) = Setup(t);
        var wall = t.Make("Wall");
        // The centre is set back by half the thickness, so the face towards the rider stands at
        // wallZ itself: for -1.2 the box spans -1.4 to -1.2.
        wall.Transform.Position = new Vector3(0, 2.5f, wallZ - 0.1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 5, 0.2f);
        t.Step(20);
        var p = cam.Transform.Position;
        var look = cam.Rider!.Position + Vec.Up * cam.LookHeight;
        // In front of a wall 0.4 behind the rider there is little room to back away, so the
        // distance has to come from height.
        Assert.True(Vector3.Distance(p, look) >= cam.MinDistance - 0.01f, $"camera at {p}, {Vector3.Distance(p, look):F2} m from the rider's head");
        Assert.True(p.Z > wallZ, $"camera at {p} is behind the wall at z {wallZ}");
        // The ray ends at the look point, so a collider beyond the rider does not count as being
        // in the way.
        Assert.False(Physics.Raycast(p, Vector3.Normalize(look - p), Vector3.Distance(p, look)), "something stands between the camera and the rider");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(look - p)) > 0.95f, "the camera looks at the rider");
    }

    [Fact]
    public void A_target_put_somewhere_else_is_cut_to_not_swept_to()
    {
        using var t = new TestRuntime();
        var (cam, bike, views) = Setup(t);
        t.Step(5);
        bike.SetPositionAndRotation(new Vector3(200, 0, 40), Vec.Euler(0, 90, 0));
        t.Step(1);
        // The view points are children of the bike, so views[0] has already moved with it and
        // gives the new place.
        Assert.True(Vector3.Distance(cam.Transform.Position, views[0].Position) < 0.01f, $"camera at {cam.Transform.Position}");
    }

    [Fact]
    public void The_dashboard_view_leaves_out_the_riders_layers_and_gives_back_only_those_it_took()
    {
        using var t = new TestRuntime();
        var (cam, _, _) = Setup(t);
        var lens = cam.GameObject.AddComponent<Camera>();
        // Layer 12 is to be hidden but is missing from the mask already, so giving back every
        // hidden layer would wrongly switch it on.
        cam.OnboardHiddenLayers = (1 << 11) | (1 << 12);
        int drawn = ~(1 << 12); // layer 12 was not drawn to begin with
        lens.CullingMask = drawn;
        var masks = new List<int>();
        // The dashboard is entered twice, from each of the other views, so a mask remembered
        // wrongly the first time shows up the second.
        foreach (var view in new[] { 0, 2, 1, 2, 0 })
        {
            cam.SetView(view);
            t.Step();
            masks.Add(lens.CullingMask);
        }
        int onboard = drawn & ~(1 << 11);
        Assert.Equal(new[] { drawn, onboard, drawn, onboard, drawn }, masks);

        cam.SetView(2);
        // This step takes the layers out, so there is something to give back when the target goes
        // while view 2 is still selected.
        t.Step();
        cam.Target = null; // the bike is gone: no onboard view to hide anything for
        t.Step();
        Assert.Equal(drawn, lens.CullingMask);
    }
}
