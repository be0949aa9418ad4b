/*
 * Drives a car built from code over a flat ground collider and checks its engine, gears, brakes,
 * steering, on-screen controls, cameras and sound. Car sets up the ground and a settled car; a
 * test then sets inputs, which stay in force until changed, and advances the physics in fixed
 * steps. The checks are mostly ranges rather than exact values, since the results come out of the
 * simulation. Speeds are in km/h, and ForwardSpeed is negative when backing up.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

/// <summary>The car controller on the real physics: a flat plain, a 1200 kg car, inputs held from code.</summary>
public class CarDrivingTests
{
    /// <summary>
    /// Fifty steps a second: 400 steps are 8 s, and a limit of 3000 steps is 60 s.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top lies at y = 0. The car gets a
    /// second to come to rest before the engine starts, otherwise the first measurements would
    /// include the drop onto its springs. It faces along +Z, which lets tests read the distance
    /// driven from Position.Z.
    /// </summary>
    internal static CarController Car(TestRuntime t, bool engine = true)
    {
        t.Runtime.MakeCurrent();
        var ground = t.Make("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var car = CarBuilder.Build(t.Make("Car"), new CarFrame(new Vector3(1.8f, 0.7f, 4.2f)));
        t.StepSeconds(1f, Dt); // settle on the suspension
        if (engine) car.StartEngine();
        return car;
    }

    /// <summary>
    /// Degrees from +Z towards +X, so a right turn makes it grow: facing +X gives 90. It jumps from
    /// 180 to -180, so differences have to go through Mathf.DeltaAngle.
    /// </summary>
    private static float Heading(CarController c) => MathF.Atan2(c.Transform.Forward.X, c.Transform.Forward.Z) * Mathf.Rad2Deg;

    private static void Drive(TestRuntime t, float seconds) => t.StepSeconds(seconds, Dt);

    /// <summary>A chase camera following <paramref name="car"/>.</summary>
    private static GameObject ChaseCamera(TestRuntime t, CarController car)
    {
        // The camera follows the transform and also reads the rigidbody, so both are handed over.
        // It takes effect with the next steps, not here.
        var camObj = t.Make("Camera");
        var chase = camObj.AddComponent<CarCamera>();
        chase.playerCar = car.Transform;
        chase.playerRigid = car.Body;
        return camObj;
    }

    [Fact]
    public void Full_throttle_pulls_away_up_the_gears_and_tops_out_below_the_top_speed()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        car.ThrottleInput = 1f;
        // Two checkpoints on one run: 6 s for the pull away and the gear changes, then 46 s in
        // all, by which time the speed should have levelled off.
        Drive(t, 6f);
        Assert.True(car.ForwardSpeed > 60f, $"speed after 6 s {car.ForwardSpeed}");
        Assert.True(car.CurrentGear >= 2, $"gear {car.CurrentGear}");
        Drive(t, 40f);
        Assert.True(car.ForwardSpeed is > 140f and <= 185f, $"speed after 46 s {car.ForwardSpeed}");
        // Up.Y is the cosine of the tilt, so 0.99 allows about 8 degrees.
        Assert.True(car.Transform.Up.Y > 0.99f, "the car stays level on a straight");
        Assert.True(MathF.Abs(Heading(car)) < 1.5f, $"wandered to heading {Heading(car)}");
    }

    [Fact]
    public void Braking_from_speed_stops_straight_within_a_short_distance()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        car.ThrottleInput = 1f;
        t.StepUntil(() => car.ForwardSpeed > 90f, 3000, Dt);
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        float start = car.Transform.Position.Z;
        // Taken when braking begins, so any drift picked up while accelerating is not blamed on
        // the brakes.
        float heading = Heading(car);
        Assert.True(t.StepUntil(() => car.Body!.Velocity.Length() < 0.3f, 1000, Dt), $"still at {car.Speed} km/h");
        // 90 km/h is 25 m/s, and 25 squared over twice 9.81 gives 31.9 m; the bounds leave room on
        // both sides for weight transfer and tyre slip.
        float distance = car.Transform.Position.Z - start;
        // 90 km/h on tyres gripping at 1 g stops in about 32 m; locked wheels would slide much further.
        Assert.True(distance is > 20f and < 55f, $"stopping distance {distance}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(heading, Heading(car))) < 5f, "the car stays straight under braking");
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-1f, 40f)]
    [InlineData(1f, 90f)]
    public void Full_lock_turns_the_car_round_without_rolling_it(float steer, float speed)
    {
        using var t = new TestRuntime();
        var car = Car(t);
        car.ThrottleInput = 1f;
        t.StepUntil(() => car.ForwardSpeed > speed, 3000, Dt);
        // Some throttle stays on, so the car keeps rolling through the turn and the speed check at
        // the end measures what the steering costs.
        car.ThrottleInput = 0.35f;
        car.SteerInput = steer;
        float before = Heading(car);
        // The turn is summed step by step because the heading wraps: a car that has come round by
        // 270 degrees would read as -90 if only start and end were compared.
        float turned = 0f, last = before, minUp = 1f;
        for (int i = 0; i < 400; i++)
        {
            t.Step(1, Dt);
            float h = Heading(car);
            turned += Mathf.DeltaAngle(last, h);
            last = h;
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        }
        // Positive steer means right, which is also the direction in which the heading grows, so
        // the signs must agree.
        Assert.True(MathF.Sign(turned) == MathF.Sign(steer), $"turned {turned} for steer {steer}");
        Assert.True(MathF.Abs(turned) > 90f, $"turned only {turned} degrees in 8 s");
        // The lowest value over the whole turn, so a lean that recovers is caught too; 0.9 is
        // about 26 degrees.
        Assert.True(minUp > 0.9f, $"rolled to up.y {minUp}");
        Assert.True(car.Speed > 15f, $"the turn scrubbed the speed down to {car.Speed}");
    }

    [Fact]
    public void A_stopped_engine_does_not_pull_and_starting_it_does()
    {
        using var t = new TestRuntime();
        var car = Car(t, engine: false);
        car.ThrottleInput = 1f;
        Drive(t, 3f);
        Assert.False(car.EngineRunning);
        Assert.True(car.Speed < 1f, $"moved at {car.Speed} km/h with the engine off");

        // The same call starts and stops the engine. The throttle has been down all along, so the
        // car must pull away with no new input.
        car.KillOrStartEngine();
        Assert.True(car.EngineRunning);
        Drive(t, 3f);
        Assert.True(car.ForwardSpeed > 25f, $"speed {car.ForwardSpeed}");

        car.KillOrStartEngine();
        // Full throttle is still set here; the speed has to fall all the same, because the engine
        // is off.
        float coasting = car.ForwardSpeed;
        Drive(t, 2f);
        Assert.False(car.EngineRunning);
        Assert.True(car.ForwardSpeed < coasting, "a stopped engine no longer drives");
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_the_throttle_goes_forward_again()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        // From rest the brake turns into reverse. The lower bound on the speed checks that backing
        // up is limited to roughly 25 km/h.
        car.BrakeInput = 1f;
        Drive(t, 3f);
        Assert.True(car.Reversing);
        Assert.True(car.ForwardSpeed is < -5f and >= -26f, $"reverse speed {car.ForwardSpeed}");
        car.BrakeInput = 0f;
        car.ThrottleInput = 1f;
        // The pedals were swapped while rolling backwards, so these 4 s must cover shedding the
        // reverse speed as well as pulling away.
        Drive(t, 4f);
        Assert.False(car.Reversing);
        Assert.True(car.ForwardSpeed > 5f, $"speed {car.ForwardSpeed}");
    }

    /// <summary>
    /// Neither flag means steering by the arrow buttons; otherwise tilt or the wheel takes over.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void On_screen_gas_and_each_steering_mode_drive_the_car(bool tilt, bool wheel)
    {
        using var t = new TestRuntime();
        var car = Car(t);
        // One input for each on-screen control, found by position through the index constants of
        // CarController, so the array order matters.
        var inputs = Enumerable.Range(0, 5).Select(i => t.Make<CarControllerInput>($"Input {i}")).ToArray();
        var wheelObj = t.Make("Wheel");
        var slider = wheelObj.AddComponent<UISlider>();
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        var steeringWheel = wheelObj.AddComponent<CarSteeringWheel>();
        steeringWheel.ReturnSpeed = 0f; // held where the test puts it, as a dragging finger would
        car.SteeringWheel = steeringWheel;
        car.UseAccelerometer = tilt;
        car.UseSteeringWheel = wheel;
        car.SetOnScreenInputs(inputs);
        // Called after the mode flags and the inputs are in place, as it shows or hides the
        // controls to match them.
        car.RefreshOnScreenControls();

        bool buttons = !tilt && !wheel;
        // The arrows show only in button mode and the wheel only in wheel mode; with tilt, neither
        // is shown.
        Assert.Equal(buttons, inputs[CarController.LeftInput].GameObject.ActiveSelf);
        Assert.Equal(buttons, inputs[CarController.RightInput].GameObject.ActiveSelf);
        Assert.Equal(wheel, wheelObj.ActiveSelf);

        inputs[CarController.GasInput].Held = true;
        Drive(t, 3f);
        Assert.True(car.ForwardSpeed > 20f, $"speed {car.ForwardSpeed}");

        // Steer right by the mode's own means.
        if (tilt) t.Input.Tilt = 1f;
        else if (wheel) slider.Value = 1f;
        else inputs[CarController.RightInput].Held = true;
        // Measured just before steering takes effect, so only the turn made in the next second
        // counts.
        float before = Heading(car);
        Drive(t, 1f);
        Assert.True(car.Steer > 0.5f, $"steer {car.Steer}");
        Assert.True(Mathf.DeltaAngle(before, Heading(car)) > 5f, "the car turned right");
    }

    [Fact]
    public void The_camera_manager_points_the_chase_camera_at_its_target_and_rides_at_its_height()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        var camObj = t.Make("Camera");
        var chase = camObj.AddComponent<CarCamera>();
        var manager = camObj.AddComponent<CarCameraManager>();
        manager.CameraHeight = 3f;
        manager.SetTarget(car.GameObject);
        manager.ChangeCamera(CarCameraManager.ChaseView);
        // The references are checked before any step: selecting the view must hand the target over
        // at once.
        Assert.Same(car.Transform, chase.playerCar);
        Assert.Same(car.Body, chase.playerRigid);
        t.Step(2, Dt);
        // In the car's own space a negative Z is behind it and Y is the height above its origin,
        // whichever way the car faces.
        var local = car.Transform.InverseTransformPoint(camObj.Transform.Position);
        Assert.True(local.Z < -5f, $"camera at {local} in the car's space");
        Assert.True(MathF.Abs(local.Y - 3.6f) < 0.3f, $"camera height {local.Y}");

        // Without an argument the call moves on to the next view, here from the chase view to the
        // far one.
        manager.ChangeCamera();
        Assert.Equal(CarCameraManager.FarView, manager.CurrentView);
        manager.ChangeCamera(CarCameraManager.BonnetView);
        t.Step(1, Dt);
        // The chase component must be off in this view, or it would pull the camera back behind
        // the car.
        Assert.False(chase.Enabled);
        Assert.True(car.Transform.InverseTransformPoint(camObj.Transform.Position).Z > 0f, "bonnet view sits on the car");
    }

    /// <summary>Walls behind the car's tail: a little way back, and close to the bumper.</summary>
    public static TheoryData<float> WallsBehind => new() { -4f, -2.5f };

    [Theory]
    [MemberData(nameof(WallsBehind))]
    public void A_wall_close_behind_lifts_the_chase_camera_over_the_car_instead_of_into_it(float wallZ)
    {
        using var t = new TestRuntime();
        var car = Car(t);
        var wall = t.Make("Wall");
        // Moved back by half the wall's thickness of 0.2, so the face towards the car lies at
        // wallZ. The tail is near -2.1, which leaves about 1.9 m or 0.4 m behind it.
        wall.Transform.Position = new Vector3(0, 2.5f, wallZ - 0.1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12, 5, 0.2f);
        var camObj = ChaseCamera(t, car);
        var chase = camObj.GetComponent<CarCamera>()!;
        t.Step(20, Dt);

        var p = camObj.Transform.Position;
        var local = car.Transform.InverseTransformPoint(p);
        // Half the car's width and length, 0.9 and 2.1, with 0.1 added as a margin.
        bool inBody = MathF.Abs(local.X) < 1.0f && MathF.Abs(local.Z) < 2.2f && local.Y < 1.6f;
        Assert.False(inBody, $"camera at {local} in the car's space is inside the car");
        Assert.True(p.Z > wallZ, $"camera at {p} is behind the wall at z {wallZ}");
        var look = car.Transform.Position + Vec.Up * chase.LookHeight;
        // A ray that hits nothing is fine, and so is one that meets the car first; anything else
        // would block the view.
        if (Physics.Raycast(p, Vector3.Normalize(look - p), out var hit, Vector3.Distance(p, look)))
            Assert.True(hit.Transform!.IsChildOf(car.Transform), $"{hit.Transform.Name} stands between the camera and the car");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
        // allows about 18 degrees.
        Assert.True(Vector3.Dot(camObj.Transform.Forward, Vector3.Normalize(look - p)) > 0.95f, "the camera looks at the car");
    }

    [Fact]
    public void Backing_up_the_chase_camera_swings_round_to_the_front_and_back_behind_when_driving_on()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        var camObj = ChaseCamera(t, car);
        // Starts from the normal place behind the car, so the later check in front proves a swing
        // round.
        Drive(t, 0.5f);
        Assert.True(car.Transform.InverseTransformPoint(camObj.Transform.Position).Z < -5f);
        car.BrakeInput = 1f;
        Drive(t, 3f);
        Assert.True(car.Reversing);
        Assert.True(car.Transform.InverseTransformPoint(camObj.Transform.Position).Z > 5f, "in front of the car backing up");
        car.BrakeInput = 0f;
        car.ThrottleInput = 1f;
        Drive(t, 3f);
        Assert.True(car.Transform.InverseTransformPoint(camObj.Transform.Position).Z < -5f, "behind the car driving on");
    }

    [Fact]
    public void The_chase_camera_holds_still_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        var camObj = ChaseCamera(t, car);
        car.ThrottleInput = 1f;
        car.SteerInput = 1f;
        // Accelerating through a turn keeps the smoothed camera behind where it is heading.
        Drive(t, 3f);
        var held = camObj.Transform.Position;
        var look = camObj.Transform.Rotation;

        // Frames still run while game time stands still. The camera was lagging behind its goal,
        // so any smoothing that went on would move it, and the comparison is exact for that
        // reason.
        t.Runtime.Time.TimeScale = 0f;
        t.Step(10, Dt);
        Assert.Equal(held, camObj.Transform.Position);
        Assert.Equal(look, camObj.Transform.Rotation);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_on_screen_wheel_springs_back_to_the_centre_when_let_go_and_pedals_ease_in()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var go = t.Make("Wheel");
        var slider = go.AddComponent<UISlider>();
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        var wheel = go.AddComponent<CarSteeringWheel>();
        slider.Value = 1f;
        Assert.Equal(1f, wheel.Value);
        // Let go at full lock, the wheel must lose 0.5 to 0.7 in 0.2 s. After 0.5 s more it has to
        // rest at exactly 0, neither creeping towards it nor swinging past.
        t.StepSeconds(0.2f);
        Assert.InRange(wheel.Value, 0.3f, 0.5f);
        t.StepSeconds(0.5f);
        Assert.Equal(0f, wheel.Value);

        var gas = t.Make<CarControllerInput>("Gas");
        // Held is only the goal. Value eases towards it over several frames, then stops at exactly
        // 1, and at exactly 0 on the way back.
        gas.Held = true;
        t.Step();
        Assert.InRange(gas.Value, 0.05f, 0.2f);
        t.StepSeconds(0.3f);
        Assert.Equal(1f, gas.Value);
        gas.Held = false;
        t.StepSeconds(0.3f);
        Assert.Equal(0f, gas.Value);
    }

    [Fact]
    public void The_engine_sound_runs_with_the_engine_and_its_pitch_climbs_with_the_revs()
    {
        using var t = new TestRuntime();
        var car = Car(t, engine: false);
        var sound = car.GameObject.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("engine", new float[4000], 4000);
        car.EngineSound = sound;
        // Attaching the source must not start it; the sound waits for the engine.
        Assert.False(sound.IsPlaying);
        car.StartEngine();
        t.Step(1, Dt);
        Assert.True(sound.IsPlaying);
        // Taken with no throttle as the base for comparison, so the check on the climb does not
        // depend on a fixed pitch.
        float idle = sound.Pitch;
        car.ThrottleInput = 1f;
        Drive(t, 2f);
        Assert.True(sound.Pitch > idle + 0.15f, $"pitch {idle} -> {sound.Pitch}");
        car.StopEngine();
        // Stopping acts at once: there is no step between StopEngine and these checks, unlike
        // after the start.
        Assert.False(sound.IsPlaying);
        Assert.Equal(0f, car.EngineRpm);
    }

    [Fact]
    public void With_the_inputs_off_the_car_brakes_to_a_stop_and_stays_put()
    {
        using var t = new TestRuntime();
        var car = Car(t);
        car.ThrottleInput = 1f;
        t.StepUntil(() => car.ForwardSpeed > 40f, 3000, Dt);
        // The throttle is left at 1, so the car must ignore it and brake by itself.
        car.InputEnabled = false;
        Drive(t, 6f);
        Assert.True(car.Speed < 1f, $"speed {car.Speed}");
        // A brake held at a standstill would normally engage reverse; with the inputs off it must
        // only hold the car.
        Assert.False(car.Reversing);
        float z = car.Transform.Position.Z;
        Drive(t, 3f);
        Assert.True(MathF.Abs(car.Transform.Position.Z - z) < 0.2f, "the car creeps while held");
    }
}
