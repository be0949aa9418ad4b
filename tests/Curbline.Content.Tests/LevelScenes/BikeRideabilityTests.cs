/*
 * Measures each bike with per-step samples rather than final states, so a brief hop, lean or
 * swerve fails a test even if the bike recovers. The flat-ground tests share Spawn, let the bike
 * settle, then write its throttle and brake inputs directly and keep the worst values seen. The
 * autopilot test instead loads real levels through the registered game content and reads the
 * outcome from the store and the level controller's state.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Every bike of the game is rideable: on flat ground it rests on its wheels at its ride height, pulls
/// away without hopping and the brakes stop it upright and on its line; the autopilot parks it on level 1 and
/// on the speed levels.</summary>
public class BikeRideabilityTests(ITestOutputHelper output)
{
    public static TheoryData<int> Bikes => new(Enumerable.Range(0, BikeCatalog.Count));

    /// <summary>
    /// Callers must step the runtime before measuring, because the bike is placed 0.35 m up and has
    /// to settle on its suspension first. The ground's top face is at y = 0, so heights can be read
    /// directly as distance from the road.
    /// </summary>
    private static MotorbikeController Spawn(TestRuntime t, int index)
    {
        var set = VehicleSet.For(t.Runtime);
        t.Runtime.MakeCurrent();
        var ground = t.Make("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000f, 1f, 2000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var bike = GameObject.Instantiate(set.Plain[index], new Vector3(0, 0.35f, 0), Quaternion.Identity).GetComponent<MotorbikeController>()!;
        bike.ControlMode = 1;
        return bike;
    }

    /// <summary>
    /// The world pose gives the wheel's centre, so taking off the radius leaves the height of the
    /// tyre's lowest point: a centre at 0.31 with a radius of 0.30 gives 0.01.
    /// </summary>
    private static float WheelBottom(WheelCollider w)
    {
        w.GetWorldPose(out var p, out _);
        return p.Y - w.Radius;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void At_rest_and_pulling_away_the_bike_keeps_its_wheels_on_the_road(int index)
    {
        using var t = new TestRuntime();
        var bike = Spawn(t, index);
        string name = BikeCatalog.All[index].Name;
        t.StepSeconds(2f);
        float rest = bike.Transform.Position.Y;
        // The wheel extremes start at opposite ends of the float range so that the first sample
        // replaces both.
        float low = rest, high = rest, wheelLow = float.MaxValue, wheelHigh = float.MinValue;
        int airborne = 0;
        // The extremes and the airborne count belong to the enclosing method and are not reset
        // between phases, so the checks after pulling away also cover the frames at rest.
        void Watch()
        {
            var y = bike.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            foreach (var w in new[] { bike.FrontWheel!, bike.RearWheel! })
            {
                wheelLow = MathF.Min(wheelLow, WheelBottom(w));
                wheelHigh = MathF.Max(wheelHigh, WheelBottom(w));
            }
            // One lifted wheel is enough to count the frame, and a frame with both lifted still
            // counts once.
            if (!bike.FrontWheel!.IsGrounded || !bike.RearWheel!.IsGrounded) airborne++;
        }
        for (int i = 0; i < 60; i++) { t.Step(); Watch(); }
        output.WriteLine($"{name}: rest {rest:F3} range {low:F3}..{high:F3} wheels {wheelLow:F3}..{wheelHigh:F3} airborne {airborne}");
        // The root sits on the tyres' contact plane: resting on its suspension it stays within a few cm of the road.
        Assert.True(MathF.Abs(rest) < 0.03f, $"{name}: rests {rest:F3} m from the road");
        Assert.True(high - low < 0.02f, $"{name}: rest height wanders {low:F3}..{high:F3}");
        Assert.True(airborne == 0, $"{name}: {airborne} frames with a wheel off the ground at rest");

        bike.ThrottleInput = 0.5f;
        for (int i = 0; i < 240; i++) { t.Step(); Watch(); }
        output.WriteLine($"{name}: pulling away {low:F3}..{high:F3} wheels {wheelLow:F3}..{wheelHigh:F3} airborne {airborne} v={bike.Speed:F0}");
        // Movement is measured from the settled height, with separate limits up and down: rest
        // 0.01, high 0.08 and low -0.02 give a rise of 0.07 and a drop of 0.03, which pass.
        Assert.True(high - rest < 0.1f && rest - low < 0.05f, $"{name}: body moved {low - rest:F3}..{high - rest:F3} m pulling away");
        Assert.True(wheelLow > -0.03f && wheelHigh < 0.05f, $"{name}: tyre bottoms {wheelLow:F3}..{wheelHigh:F3} m off the road");
        Assert.True(airborne == 0, $"{name}: {airborne} frames with a wheel off the ground");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_full_throttle_launch_keeps_the_front_wheel_on_the_road_unless_a_wheelie_is_asked_for(int index)
    {
        using var t = new TestRuntime();
        var bike = Spawn(t, index);
        string name = BikeCatalog.All[index].Name;
        t.StepSeconds(1f);
        bike.ThrottleInput = 1f; // what the keyboard's W gives
        int frontUp = 0;
        for (int i = 0; i < 180; i++)
        {
            t.Step();
            // Only the front wheel is watched here, since that is the one a wheelie lifts.
            if (!bike.FrontWheel!.IsGrounded) frontUp++;
        }
        Assert.True(bike.Speed > 30f, $"{name}: only {bike.Speed:F0} km/h after 3 s");
        Assert.True(frontUp == 0, $"{name}: front off the road in {frontUp} frames");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Braking_from_50_stops_the_bike_upright_and_straight(int index)
    {
        using var t = new TestRuntime();
        var bike = Spawn(t, index);
        string name = BikeCatalog.All[index].Name;
        t.StepSeconds(1f);
        bike.ThrottleInput = 0.8f;
        Assert.True(t.StepUntil(() => bike.Speed > 50f, 900), $"{name}: speed {bike.Speed:F0}");
        bike.ThrottleInput = 0f;
        bike.BrakeInput = 1f;
        var start = bike.Transform.Position;
        // Position and heading are captured as the brakes go on; turn, drift and stopping distance
        // are all relative to them.
        var heading = bike.Transform.Forward;
        float worstLean = 0f, worstTurn = 0f, worstWeave = 0f;
        int airborne = 0;
        // The stop condition also does the measuring, so the worst values build up on each
        // evaluation until the bike is below 1 km/h.
        bool stopped = t.StepUntil(() =>
        {
            worstLean = MathF.Max(worstLean, MathF.Abs(bike.Lean));
            var f = bike.Transform.Forward;
            // Flattening the forward vector keeps nose dive out of the angle, and the clamp stops
            // rounding from pushing the dot product past 1, where Acos returns NaN. The factor
            // 57.3 turns radians into degrees: a dot product of 0.985 gives about 9.9, just inside
            // the limit.
            worstTurn = MathF.Max(worstTurn, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(f.X, 0, f.Z)), heading), -1f, 1f)) * 57.3f);
            var d = bike.Transform.Position - start;
            // The Y part of the cross product with the heading is the sideways offset from the
            // braking line. Heading (0, 0, 1) and displacement (0.4, 0, 20) give 0.4, however far
            // the bike has rolled.
            worstWeave = MathF.Max(worstWeave, MathF.Abs(Vector3.Cross(heading, d).Y));
            if (!bike.IsGrounded) airborne++;
            return bike.Speed < 1f;
        }, 600);
        var travelled = Vector3.Dot(bike.Transform.Position - start, heading);
        output.WriteLine($"{name}: stopped {stopped} in {travelled:F1} m lean {worstLean:F0} turn {worstTurn:F0} side {worstWeave:F2} airborne {airborne}");
        Assert.True(stopped, $"{name}: still at {bike.Speed:F0} km/h");
        Assert.True(travelled < 30f, $"{name}: needed {travelled:F1} m");
        Assert.True(worstLean < 10f, $"{name}: leaned {worstLean:F0} degrees braking");
        Assert.True(worstTurn < 10f, $"{name}: turned {worstTurn:F0} degrees braking");
        Assert.True(worstWeave < 1f, $"{name}: drifted {worstWeave:F2} m sideways braking");
        Assert.True(airborne == 0, $"{name}: left the ground braking");
    }

    public static TheoryData<int, float> CruisingSpeeds()
    {
        var data = new TheoryData<int, float>();
        foreach (var b in BikeCatalog.All)
        {
            data.Add(b.Index, 50f);
            // The faster case is 80% of top speed, capped at 110: a top speed of 120 gives 96, and
            // 150 gives 110 instead of 120. The margin below top speed leaves the bike able to
            // reach the target.
            data.Add(b.Index, MathF.Min(110f, b.TopSpeed * 0.8f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CruisingSpeeds))]
    public void Cruising_straight_the_bike_holds_its_line_without_weaving(int index, float kmh)
    {
        using var t = new TestRuntime();
        var bike = Spawn(t, index);
        string name = BikeCatalog.All[index].Name;
        t.StepSeconds(1f);
        bike.ThrottleInput = 0.8f;
        Assert.True(t.StepUntil(() => bike.Speed > kmh, 1500), $"{name}: speed {bike.Speed:F0} short of {kmh}");
        var start = bike.Transform.Position;
        var heading = bike.Transform.Forward;
        float worstLean = 0f, worstSide = 0f;
        // The throttle is recomputed from the speed error before each step. With a target of 50, a
        // speed of 48 gives 0.3 + 0.1 = 0.4, and 56 or more gives 0.
        for (int i = 0; i < 240; i++)
        {
            // Hold the speed the way a rider does, with small throttle corrections.
            bike.ThrottleInput = Math.Clamp(0.3f + (kmh - bike.Speed) * 0.05f, 0f, 1f);
            t.Step();
            worstLean = MathF.Max(worstLean, MathF.Abs(bike.Lean));
            worstSide = MathF.Max(worstSide, MathF.Abs(Vector3.Cross(heading, bike.Transform.Position - start).Y));
        }
        output.WriteLine($"{name} at {kmh}: lean {worstLean:F1} side {worstSide:F2} speed {bike.Speed:F0}");
        Assert.True(worstLean < 3f, $"{name}: leaned {worstLean:F1} degrees on a straight at {kmh} km/h");
        Assert.True(worstSide < 0.5f, $"{name}: wandered {worstSide:F2} m off its line at {kmh} km/h");
        // Guards against a hollow pass: a bike that slowed right down would also hold its line.
        Assert.True(bike.IsGrounded && MathF.Abs(bike.Speed - kmh) < 15f, $"{name}: {bike.Speed:F0} km/h after cruising at {kmh}");
    }

    /// <summary>The first level, and every speed level: ridden flat out, they end in a bay that the fastest bikes
    /// must brake for in time.</summary>
    public static TheoryData<int, int> AutopilotLevels()
    {
        var data = new TheoryData<int, int>();
        var levels = Levels.All.Where(l => l.BuildIndex == 1 || l.Kind == LevelKind.Speed).Select(l => l.BuildIndex);
        // Pairs each chosen level with each bike, so a failure names one combination.
        foreach (int level in levels)
            foreach (var bike in BikeCatalog.All) data.Add(level, bike.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(AutopilotLevels))]
    public void Autopilot_clears_the_level_on_every_bike(int buildIndex, int index)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true);
        t.Store.SetInt("Cash", 2000);
        t.Store.SetInt("SelectedVehicle", index);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        // Game over also ends the wait, so a failed ride stops at once instead of using up the
        // frame limit.
        bool cleared = t.StepUntil(() => t.Store.GetInt("gamescore") > 0 || gc.currentState == GameState.isGameOver, maxFrames: 60 * 90);
        // The wait succeeds on game over too, so the state must be checked as well to tell a clear
        // from a failure.
        Assert.True(cleared && gc.currentState == GameState.isLevelClear, $"{BikeCatalog.All[index].Name}: level {buildIndex} ended in {gc.currentState}");
        Assert.Empty(t.Errors);
    }
}
