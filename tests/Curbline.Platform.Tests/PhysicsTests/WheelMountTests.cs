using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>The wheels keep their anchors, axes and loads in the body's frame between steps; whatever they are
/// worked out from (the wheel's place on the body, its centre, the steer angle, the body's mass) still reaches
/// them in the next step.</summary>
public class WheelMountTests
{
    private static TestCar RestingCar(TestRuntime t)
    {
        PhysicsScene.Ground(t);
        var car = TestCar.Build(t, Vector3.Zero);
        t.Seconds(2f);
        Assert.All(car.All, w => Assert.True(w.IsGrounded));
        return car;
    }

    private static Vector3 HitPoint(WheelCollider w)
    {
        Assert.True(w.GetGroundHit(out var hit));
        return hit.Point;
    }

    [Fact]
    public void A_wheel_moved_on_its_body_casts_from_its_new_place()
    {
        using var t = new TestRuntime();
        var car = RestingCar(t);
        var before = HitPoint(car.FrontLeft);
        car.FrontLeft.Transform.LocalPosition += new Vector3(-0.3f, 0f, 0.2f);
        t.Steps(1);
        var after = HitPoint(car.FrontLeft);
        Assert.Equal(before.X - 0.3f, after.X, 0.02f);
        Assert.Equal(before.Z + 0.2f, after.Z, 0.02f);
    }

    [Fact]
    public void A_new_wheel_centre_moves_the_contact()
    {
        using var t = new TestRuntime();
        var car = RestingCar(t);
        var before = HitPoint(car.RearRight);
        car.RearRight.Center = new Vector3(0f, 0f, -0.25f);
        t.Steps(1);
        Assert.Equal(before.Z - 0.25f, HitPoint(car.RearRight).Z, 0.02f);
    }

    [Fact]
    public void Steering_a_parked_car_turns_the_front_contacts_heading()
    {
        using var t = new TestRuntime();
        var car = RestingCar(t);
        car.Drive(0f, steer: 30f);
        t.Steps(1);
        Assert.True(car.FrontLeft.GetGroundHit(out var front));
        Assert.True(car.RearLeft.GetGroundHit(out var rear));
        Assert.Equal(30f, Vec.Angle(rear.ForwardDir, front.ForwardDir), 1f);
        Assert.True(front.ForwardDir.X > 0f, "steering right heads the wheel to +x");
    }

    [Theory]
    [InlineData(600f)]
    [InlineData(2400f)]
    public void A_new_mass_is_shared_out_over_the_wheels(float mass)
    {
        using var t = new TestRuntime();
        var car = RestingCar(t);
        car.Body.Mass = mass;
        t.Seconds(3f);
        float quarter = mass * 9.81f / 4f;
        foreach (var w in car.All)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(quarter, hit.Force, quarter * 0.03f);
        }
        // The preloaded springs rest at their target under the new weight, not sunk or lifted by the old one.
        car.FrontLeft.GetWorldPose(out var pos, out _);
        Assert.Equal(0.35f, pos.Y, 0.03f);
    }
}

public class TireMathTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-4f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.99f)]
    [InlineData(1f)]
    [InlineData(1.01f)]
    [InlineData(3f)]
    [InlineData(40f)]
    [InlineData(1e6f)]
    public void The_fast_arctangent_matches_the_library_one(float x) =>
        Assert.Equal(MathF.Atan(x), PhysicsWorld.AtanPositive(x), 2e-5f);

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-5f)]
    [InlineData(0.17f)]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(10f)]
    [InlineData(60f)]
    [InlineData(80f)]
    [InlineData(1e9f)]
    public void The_grip_curves_exponential_matches_the_library_one(float y)
    {
        float expected = MathF.Exp(-y), got = PhysicsWorld.ExpNegative(y);
        // Within float rounding of the library's value where it matters (the grip curve adds it to sliding grip).
        Assert.True(MathF.Abs(got - expected) <= 3e-7f * expected + 1e-8f, $"e^-{y}: {got} against {expected}");
    }
}
