/*
 * Checks that a visible wheel follows its physics wheel in height, spin and steering, that
 * sideways slides leave skid marks, and that decorative wheels turn with game time. Build sets up
 * the car, the physics wheel and the mesh, and runs one step; SetWheel then forces a wheel speed
 * or slip that no real driving produced. Each test steps the runtime again so the visual picks the
 * values up, then reads its transform, its RotationValue or the marks in the scene. Rotations are
 * compared through RotationComparer.
 */
using System.Numerics;
using System.Reflection;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class WheelVisualTests
{
    /// <summary>
    /// Car is the parent of both the physics wheel and the mesh, so moving or turning it carries
    /// the two along.
    /// </summary>
    private sealed record Rig(WheelAlignScript Visual, WheelCollider Wheel, Transform Car);

    /// <summary>A physics wheel on a car at height 0.5 (centre 0.1 above the wheel object), its visible wheel,
    /// and ground at height 0 when asked.</summary>
    private static Rig Build(TestRuntime t, bool ground, GameObject? slip = null, int skidMarks = 128)
    {
        if (ground)
        {
            var floor = t.Make("Ground").AddComponent<BoxCollider>();
            floor.Size = new Vector3(50, 1, 50);
            // A box one unit thick centred at -0.5 has its top face at height 0.
            floor.Center = new Vector3(0, -0.5f, 0);
        }
        var car = t.Make("Car").Transform;
        car.Position = new Vector3(0, 0.5f, 0);
        var wheelObj = t.Make("WheelCollider", car);
        wheelObj.Transform.LocalPosition = new Vector3(0.8f, 0, 1.2f);
        var wheel = wheelObj.AddComponent<WheelCollider>();
        // The wheel centre ends up at 0.5 + 0.1 = 0.6, within the reach of 0.5 suspension + 0.35
        // radius = 0.85, so the ground is touched when present.
        wheel.Center = new Vector3(0, 0.1f, 0);
        wheel.Radius = 0.35f;
        wheel.SuspensionDistance = 0.5f;
        var visual = t.Make<WheelAlignScript>("Wheel Mesh", car);
        visual.CorrespondingCollider = wheel;
        visual.SlipTemplate = slip;
        visual.SkidMarkCount = skidMarks;
        t.Step(1, 0.02f); // one physics step puts the ground into the world
        return new Rig(visual, wheel, car);
    }

    /// <summary>
    /// Writes the collider's private state by reflection; an argument left null leaves its part
    /// untouched. The field names are plain strings, so renaming one in WheelCollider still
    /// compiles and shows up here as a MissingFieldException.
    /// </summary>
    private static void SetWheel(WheelCollider w, float? rpm = null, float? sidewaysSlip = null)
    {
        var type = typeof(WheelCollider);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        // Revolutions per minute become radians per second: 100 rpm is about 10.47.
        if (rpm is { } r) (type.GetField("omega", flags) ?? throw new MissingFieldException("omega")).SetValue(w, r * 2f * MathF.PI / 60f);
        if (sidewaysSlip is { } s)
        {
            (type.GetField("grounded", flags) ?? throw new MissingFieldException("grounded")).SetValue(w, true);
            // Replaces the whole hit; the point lies on the ground straight below the wheel, where
            // the skid tests expect their marks.
            var hit = new WheelHit { Point = new Vector3(0.8f, 0, 1.2f), Normal = Vec.Up, SidewaysSlip = s };
            (type.GetField("hit", flags) ?? throw new MissingFieldException("hit")).SetValue(w, hit);
        }
    }

    [Theory]
    [InlineData(true, 0.35f)]  // resting on the ground: hit point + radius
    [InlineData(false, 0.1f)]  // in the air: one suspension distance below the centre (0.6 - 0.5)
    public void The_wheel_rests_on_the_ground_or_hangs_at_full_travel(bool ground, float height)
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground);
        t.Step();
        Assert.Equal(0.8f, rig.Visual.Transform.Position.X, 4);
        Assert.Equal(height, rig.Visual.Transform.Position.Y, 4);
        Assert.Equal(1.2f, rig.Visual.Transform.Position.Z, 4);
    }

    [Fact]
    public void Ground_beyond_the_suspensions_reach_counts_as_air()
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground: true);
        rig.Car.Position = new Vector3(0, 1.2f, 0); // centre 1.3 above the ground, reach 0.85
        t.Step();
        // Hanging at full travel: 1.3 - 0.5 = 0.8.
        Assert.Equal(0.8f, rig.Visual.Transform.Position.Y, 4);
    }

    /// <summary>
    /// 100 rpm is 100 * 360 / 60 = 600 degrees a second. The total runs on past 360, and -50 rpm
    /// takes 300 back off 1200.
    /// </summary>
    [Fact]
    public void The_wheel_spins_six_degrees_per_second_per_rpm_unwrapped()
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground: true);
        SetWheel(rig.Wheel, rpm: 100);
        t.StepSeconds(1f);
        Assert.Equal(600f, rig.Visual.RotationValue, 1);
        t.StepSeconds(1f);
        Assert.Equal(1200f, rig.Visual.RotationValue, 1);

        SetWheel(rig.Wheel, rpm: -50);
        t.StepSeconds(1f);
        Assert.Equal(900f, rig.Visual.RotationValue, 1);
    }

    [Fact]
    public void The_mesh_turns_with_the_car_then_spins_about_its_axle_and_steers()
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground: false);
        rig.Car.Rotation = Vec.Euler(0, 30, 0);
        rig.Wheel.SteerAngle = 20;
        rig.Visual.RotationValue = 45;
        // A step of zero length updates the pose without adding spin to the 45 degrees set above.
        t.Step(1, 0f);

        var r = rig.Visual.Transform.Rotation;
        // The rightmost factor applies first: the spin about the axle, then the steering, then the
        // car's own turn. With spin and steering swapped, the axle would tilt as the wheel rolls.
        Assert.Equal(Vec.Euler(0, 30, 0) * Vec.Euler(0, 20, 0) * Vec.Euler(45, 0, 0), r, new RotationComparer());
    }

    /// <summary>
    /// The limit applies to the size of the slip and is exclusive, so 1.5 either way leaves
    /// nothing. Five frames give five marks, well under the default cap of 128.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0)]
    [InlineData(-1.5f, 0)]
    [InlineData(1.51f, 5)]
    [InlineData(-3f, 5)]
    public void A_sideways_slide_over_one_and_a_half_drops_a_skid_copy_every_frame(float slip, int copies)
    {
        using var t = new TestRuntime();
        var skid = GameObject.CreateTemplate("Skid");
        var rig = Build(t, ground: true, slip: skid);
        SetWheel(rig.Wheel, sidewaysSlip: slip);

        t.Step(5);

        // Matches by prefix, so a copy may carry a suffix. The cases expecting zero also show that
        // the template itself is not found.
        var made = GameObject.FindObjectsOfType<Transform>().Where(x => x.Name.StartsWith("Skid")).ToArray();
        Assert.Equal(copies, made.Length);
        Assert.All(made, m =>
        {
            Assert.Equal(new Vector3(0.8f, 0, 1.2f), m.Position);
            Assert.Equal(Quaternion.Identity, m.Rotation);
        });
    }

    [Fact]
    public void A_long_slide_reuses_the_oldest_marks_and_every_mark_goes_after_its_lifetime()
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground: true, slip: GameObject.CreateTemplate("Skid"), skidMarks: 4);
        rig.Visual.SkidLifetime = 0.5f;
        static int Shown() => GameObject.FindObjectsOfType<Transform>().Count(x => x.Name.StartsWith("Skid"));

        SetWheel(rig.Wheel, sidewaysSlip: 3f);
        t.Step(10);
        Assert.Equal(4, Shown());
        // Counting inactive objects too shows that the six frames past the cap reused marks rather
        // than hiding old ones and creating more.
        Assert.Equal(4, GameObject.FindObjectsOfType<Transform>(includeInactive: true).Count(x => x.Name.StartsWith("Skid")));

        // Ends the slide so no mark is renewed. After 0.3 s the marks are within their 0.5 s
        // lifetime; after 0.6 s they have outlived it.
        SetWheel(rig.Wheel, sidewaysSlip: 0f);
        t.StepSeconds(0.3f);
        Assert.Equal(4, Shown());
        t.StepSeconds(0.3f);
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void Without_a_skid_template_or_ground_contact_nothing_is_dropped()
    {
        using var t = new TestRuntime();
        var rig = Build(t, ground: true);
        // A slide well over the limit with no template must pass without an error.
        SetWheel(rig.Wheel, sidewaysSlip: 4f);
        t.Step(3);
        Assert.Empty(t.Errors);

        var skid = GameObject.CreateTemplate("Skid");
        using var air = new TestRuntime();
        _ = Build(air, ground: false, slip: skid);
        air.Step(3);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Transform>(), x => x.Name.StartsWith("Skid"));
    }

    [Fact]
    public void Decorative_wheels_turn_by_game_time_and_stop_while_paused()
    {
        using var t = new TestRuntime();
        var wheels = Enumerable.Range(0, 5).Select(i => t.Make($"Wheel {i}").Transform).ToArray();
        // The fifth wheel gets a turn of its own to show that only the first four entries are
        // driven.
        wheels[4].LocalEulerAngles = new Vector3(0, 10, 0);
        var mover = t.Make<wheelMove>("Cart");
        mover.Wheels = wheels;
        mover.WheelSpeed = 360;

        // 25 steps of 0.02 s make 0.5 s, and at 360 degrees a second that is half a turn.
        t.Step(25, 0.02f);
        Assert.Equal(0.5f, Time.FixedTime, 3);
        Assert.All(wheels.Take(4), w => Assert.Equal(Vec.Euler(180, 0, 0), w.LocalRotation, new RotationComparer()));
        Assert.Equal(Vec.Euler(0, 10, 0), wheels[4].LocalRotation, new RotationComparer());

        Time.TimeScale = 0;
        // If the pause were ignored, another half turn would bring the wheels back to 0 and fail
        // the check.
        t.StepSeconds(0.5f);
        Assert.All(wheels.Take(4), w => Assert.Equal(Vec.Euler(180, 0, 0), w.LocalRotation, new RotationComparer()));
    }

    [Fact]
    public void Decorative_wheels_cope_with_fewer_than_four_entries()
    {
        using var t = new TestRuntime();
        var mover = t.Make<wheelMove>("Cart");
        // Covers both a short array and an empty slot in it.
        mover.Wheels = [t.Make("Only").Transform, null];
        mover.WheelSpeed = 90;
        t.StepSeconds(1f);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Treats q and -q as equal, since both stand for the same rotation. The dot product is the
    /// cosine of half the angle between them, so 0.9999 allows about 1.6 degrees.
    /// </summary>
    private sealed class RotationComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
        /// <summary>
        /// Equality within a tolerance has no finer hash that is sure to agree with it, so all
        /// values share one.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
