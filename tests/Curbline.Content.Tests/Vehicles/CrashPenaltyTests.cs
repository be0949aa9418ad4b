using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Vehicles;

/// <summary>A hard crash in a real level of either edition: the camera shakes, the penalty label shows and
/// "Score" drops by the deduction; a game over then commits the lowered score to "Cash". A gentle bump costs
/// nothing.</summary>
public class CrashPenaltyTests
{
    private const int StartCash = 1000;

    /// <summary>Loads level 1 of the edition in amateur mode and drives it until the vehicle is under control.</summary>
    internal static (GameObject Vehicle, Action GameOver) Drive(TestRuntime t, GameEdition edition, int scene = 1, int mode = 0, int vehicle = 0)
    {
        GameContent.Register(t.Runtime, autopilot: false, edition);
        t.Store.SetInt("mode", mode);
        t.Store.SetInt("Cash", StartCash);
        t.Store.SetInt("SelectedVehicle", vehicle);
        t.Runtime.LoadSceneNow(scene);
        if (edition == GameEdition.Car)
        {
            var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
            Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isControlSelection, 900));
            gc.selectControls(0);
            t.Step();
            gc.toggleEngine();
            t.StepSeconds(1);
            return (gc.PlayerVehicle!, gc.gameOver);
        }
        var bc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(t.StepUntil(() => bc.currentState == GameState.isControlSelection, 900));
        bc.selectControls(0);
        t.StepSeconds(1);
        return (bc.playerRef!, bc.gameOver);
    }

    /// <summary>Sends the vehicle south along the quay into the harbour fence (which in amateur mode only stops it).</summary>
    internal static void Launch(TestRuntime t, GameObject vehicle, float speed, float x = -100)
    {
        var body = vehicle.GetComponent<Rigidbody>()!;
        vehicle.Transform.SetPositionAndRotation(new Vector3(x, 0.5f, CityMap.QuayEdgeZ + 5), Vec.Euler(0, 180, 0));
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = new Vector3(0, 0, -speed);
        t.Step();
    }

    public static TheoryData<GameEdition> Editions() => new() { GameEdition.Moto, GameEdition.Car };

    [Theory]
    [MemberData(nameof(Editions))]
    public void A_hard_crash_shakes_the_camera_shows_the_penalty_and_game_over_commits_the_lowered_score(GameEdition edition)
    {
        using var t = new TestRuntime();
        var (vehicle, gameOver) = Drive(t, edition);
        Assert.Equal(StartCash, t.Store.GetInt("Score"));
        var shake = Camera.Main!.GameObject.GetComponent<CameraShake>()!;
        var label = shake.scoreDeduction!;
        Assert.False(label.ActiveSelf);

        Launch(t, vehicle, 14f);
        Assert.True(t.StepUntil(() => shake.Shaking, 120), "the crash did not shake the camera");
        Assert.True(label.ActiveSelf, "the penalty label shows");
        Assert.Equal(StartCash - CameraShake.Deduction, t.Store.GetInt("Score"));
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("Fence", StringComparison.OrdinalIgnoreCase));
        t.StepSeconds(3);
        Assert.False(label.ActiveSelf, "the label goes away after the shake");
        Assert.Equal(StartCash - CameraShake.Deduction, t.Store.GetInt("Score"));

        gameOver();
        t.Step();
        Assert.Equal(StartCash - CameraShake.Deduction, t.Store.GetInt("Cash"));
    }

    [Theory]
    [MemberData(nameof(Editions))]
    public void A_gentle_bump_costs_nothing(GameEdition edition)
    {
        using var t = new TestRuntime();
        var (vehicle, _) = Drive(t, edition);
        Launch(t, vehicle, 2f);
        t.StepSeconds(3);
        Assert.Equal(StartCash, t.Store.GetInt("Score"));
        Assert.False(Camera.Main!.GameObject.GetComponent<CameraShake>()!.Shaking);
    }
}
