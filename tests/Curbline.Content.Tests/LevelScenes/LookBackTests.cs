/*
 * Checks the look-back control by measuring where the camera points and stands relative to the
 * vehicle. The bike and car tests load a level, wait for the control choice, get the vehicle
 * moving with W held, then run the same before, during and after check in three views. Seen
 * reduces the two transforms to a pair of numbers, Hold works the key or the gamepad button, and
 * AssertLooksBackWhileHeld combines them. The remaining test watches the static dashboard flag of
 * the bike's onboard view instead of the camera's pose.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>Holding the look-back key or button in a real level of each edition turns the camera round, from
/// in front of the vehicle back down the road, in every view; letting go gives the view back.</summary>
public class LookBackTests
{
    /// <summary>
    /// Dropping Y keeps a camera's downward tilt out of the facing figure. The direction must have
    /// some horizontal part, since normalising a zero vector gives NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>How the camera faces the vehicle's way (1 along it, -1 back) and how far ahead of it it is.</summary>
    private static (float Facing, float Ahead) Seen(Transform camera, Transform vehicle)
    {
        var fwd = Flat(vehicle.Forward);
        // Facing is the cosine between the two flat directions, so a camera turned 60 degrees
        // aside gives 0.5. Ahead is in signed metres along the vehicle's way: negative when the
        // camera trails behind it.
        return (Vector3.Dot(Flat(camera.Forward), fwd), Vector3.Dot(camera.Position - vehicle.Position, fwd));
    }

    private static void Hold(TestRuntime t, bool pad, bool down)
    {
        if (pad) t.Input.SetGamepadButton(GamepadButton.East, down);
        else t.Input.SetKey(KeyCode.B, down);
    }

    private static void AssertLooksBackWhileHeld(TestRuntime t, Transform camera, Transform vehicle, bool pad, string view)
    {
        t.Step(10);
        var ahead = Seen(camera, vehicle);
        Assert.True(ahead.Facing > 0.6f, $"{view}: the camera does not face ahead before ({ahead})");

        Hold(t, pad, true);
        t.Step(3);
        var back = Seen(camera, vehicle);
        // A camera turned back but still behind the vehicle would pass on facing alone, so it must
        // also stand more than 1.5 m in front. A cosine below -0.6 allows about 53 degrees either
        // side of straight back.
        Assert.True(back.Facing < -0.6f && back.Ahead > 1.5f, $"{view}: held, the camera does not look back from in front ({back})");
        // Thirty more steps with the input still down tell a held view from one that only flips on
        // the press.
        t.Step(30);
        back = Seen(camera, vehicle);
        Assert.True(back.Facing < -0.6f && back.Ahead > 1.5f, $"{view}: the camera stops looking back while held ({back})");

        Hold(t, pad, false);
        t.Step(10);
        var again = Seen(camera, vehicle);
        Assert.True(again.Facing > 0.6f, $"{view}: let go, the camera does not face ahead again ({again})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bike_camera_looks_back_in_every_view_while_held(bool pad)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt(StoreKeys.SelectedVehicle, 0);
        t.Runtime.LoadSceneNow(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 60 * 20));
        gc.selectControls(0);
        t.Press(KeyCode.W);
        t.StepSeconds(2f);
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        var bike = gc.SpawnedVehicle!.Transform;

        foreach (int view in new[] { 0, 1, 2 })
        {
            cam.SetView(view);
            AssertLooksBackWhileHeld(t, cam.Transform, bike, pad, $"view {view}");
            // Read after the release, so the dashboard must be back in view 2 and absent in views
            // 0 and 1.
            Assert.Equal(view == 2, MotorbikeCamera.DashboardView);
        }
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_dashboard_steps_aside_while_the_onboard_view_looks_back()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(2);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == GameState.isControlSelection, 60 * 20));
        gc.selectControls(0);
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        cam.SetView(2);
        t.Step(2);
        Assert.True(MotorbikeCamera.DashboardView);
        t.Press(KeyCode.B);
        t.Step(2);
        Assert.True(cam.LookingBack);
        Assert.False(MotorbikeCamera.DashboardView);
        t.Release(KeyCode.B);
        t.Step(2);
        Assert.True(MotorbikeCamera.DashboardView);
        Assert.Equal(2, cam.CurrentView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_car_camera_looks_back_in_every_view_while_held(bool pad)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isControlSelection, 60 * 20));
        gc.selectControls(0);
        t.Step();
        // A car needs its engine started after the control choice before W can move it.
        gc.toggleEngine();
        t.Press(KeyCode.W);
        t.StepSeconds(2f);
        var manager = GameObject.FindObjectOfType<CarCameraManager>()!;
        var car = gc.PlayerVehicle!.Transform;

        foreach (int view in new[] { CarCameraManager.ChaseView, CarCameraManager.FarView, CarCameraManager.BonnetView })
        {
            manager.ChangeCamera(view);
            AssertLooksBackWhileHeld(t, manager.Transform, car, pad, $"view {view}");
        }
        Assert.Empty(t.Errors);
    }
}
