/*
 * Puts the bike and car levels into named situations, presses the restart key and checks whether
 * the controller was replaced by a fresh one. The case tables pair each situation with the
 * expected answer, and the theories turn its name into calls on the controller. A restart shows as
 * the old controller no longer being alive, with the level back in its first state, time running
 * and the cash unchanged.
 */
using Curbline.Platform;

namespace Curbline.Game.Tests.Level;

/// <summary>When the restart key starts the level again, in both controllers: during the ride, paused, failed
/// and once a clear has been paid; never before the ride, before a clear's payment or while the level is left.</summary>
public class RestartKeyTests
{
    public static TheoryData<string, bool> BikeCases => new()
    {
        { "choosing controls", false },
        { "riding", true },
        { "paused", true },
        { "cleared, not yet paid", false },
        { "cleared and paid", true },
        { "failed", true },
        { "leaving for the menu", false },
    };

    [Theory]
    [MemberData(nameof(BikeCases))]
    public void The_bike_level_restarts_only_when_there_is_a_ride_to_start_again(string when, bool restarts)
    {
        using var level = new LevelScene(3, s => s.SetInt("Cash", 100));
        if (when != "choosing controls") level.Drive();
        switch (when)
        {
            case "paused": level.Gc.pauseGame(); break;
            case "cleared, not yet paid": level.Gc.LevelClear(); break;
            // The clear is paid about two seconds after LevelClear, so 2.05 s puts the key press
            // just after the payment.
            case "cleared and paid": level.Gc.LevelClear(); level.T.StepSeconds(2.05f); break;
            case "failed": level.Gc.gameOver(); break;
            case "leaving for the menu": level.Gc.pauseElements(0); break;
        }
        // Read after the situation is set up, so it includes a payment already made. A restart
        // must neither add to it nor take it back.
        int cash = level.Int("Cash");
        // Holds the old controller, because level.Gc gives the new one after a restart.
        var before = level.Gc;

        level.T.Tap(KeyCode.Backspace);
        level.T.Step(2);

        // Both parts are needed: leaving for the menu may also destroy the controller, but then
        // scene 3 is not the active one.
        Assert.Equal(restarts, !before.IsAlive() && level.T.Runtime.ActiveScene.BuildIndex == 3);
        if (!restarts) return;
        Assert.Equal(GameState.isControlSelection, level.Gc.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(cash, level.Int("Cash"));
        Assert.False(level.LoadingBG.ActiveSelf);
    }

    [Fact]
    public void A_clear_restarted_once_paid_is_paid_once()
    {
        using var level = new LevelScene(5, s => s.SetInt("Cash", 0));
        level.Drive();
        level.Gc.LevelClear();
        // This press comes before the payment and must be ignored without cancelling it. The
        // second press, after 2.05 s, does restart.
        level.T.Tap(KeyCode.Backspace);
        level.T.Step();
        level.T.StepSeconds(2.05f);
        int paid = level.Int("Cash");
        Assert.True(paid > 0, "the clear was not paid");
        level.T.Tap(KeyCode.Backspace);
        // Three seconds is longer than the payment delay, so a payment carried over into the new
        // run would show up in Cash.
        level.T.StepSeconds(3f);
        Assert.Equal(GameState.isControlSelection, level.Gc.currentState);
        Assert.Equal(paid, level.Int("Cash"));
    }

    public static TheoryData<string, bool> CarCases => new()
    {
        { "waiting for the engine", false },
        { "driving", true },
        { "paused", true },
        { "cleared, not yet paid", false },
        { "cleared and paid", true },
        { "failed", true },
    };

    [Theory]
    [MemberData(nameof(CarCases))]
    public void The_car_level_restarts_only_when_there_is_a_drive_to_start_again(string when, bool restarts)
    {
        using var level = new CarLevelScene(3, s => s.SetInt("Cash", 100));
        if (when == "waiting for the engine") level.ChooseControls();
        else level.Drive();
        switch (when)
        {
            case "paused": level.Gc.pauseGame(); break;
            case "cleared, not yet paid": level.Gc.LevelClear(); break;
            // The car level needs over six seconds before the clear counts as paid, against two
            // for the bike.
            case "cleared and paid": level.Gc.LevelClear(); level.T.StepSeconds(6.05f); break;
            case "failed": level.Gc.gameOver(); break;
        }
        int cash = level.Int("Cash");
        var before = level.Gc;

        // The car level is restarted here with the gamepad's Select button, held down through both
        // frames.
        level.T.Runtime.Input.SetGamepadButton(GamepadButton.Select, true);
        level.T.Step(2);

        Assert.Equal(restarts, !before.IsAlive());
        if (!restarts) return;
        // A restarted car level begins at the objective, not at control selection as the bike
        // level does.
        Assert.Equal(BackupGameControllerScript.GameState.isObjective, level.Gc.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(cash, level.Int("Cash"));
    }
}
