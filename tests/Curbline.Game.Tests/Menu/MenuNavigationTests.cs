/*
 * Checks how the main menu moves between its states: what Escape does in them, which screen is
 * visible after a frame, what the quit and link buttons trigger, and how unknown option numbers
 * are handled. Each test builds its own TestRuntime and loads a MenuFixture into it, mostly
 * through Started, which also runs one frame. Reach then clicks real buttons up to the wanted
 * state and asserts that it got there, so a broken path fails before the test's own assertions.
 * Results are read from the fixture's Menu and ShownScreens, and side effects from the runtime's
 * App, Store and Log.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class MenuNavigationTests
{
    private static MenuFixture Started(TestRuntime t)
    {
        var f = MenuFixture.Load(t);
        // One frame has to pass after loading, so that callers get a menu that has started and
        // stands on the play screen.
        t.Step();
        return f;
    }

    /// <summary>Brings the menu to a state through its buttons.</summary>
    private static void Reach(MenuFixture f, MainMenuState state)
    {
        // The paths assume a menu fresh from Started, which is why PlayScreen needs no click. A
        // state without a case clicks nothing and is caught by the assertion below.
        switch (state)
        {
            case MainMenuState.PlayScreen: break;
            case MainMenuState.SettingsScreen: f.Button("play/Settings").Click(); break;
            case MainMenuState.ModeSelectionScreen: f.Button("play/Play").Click(); break;
            case MainMenuState.LevelSelectionScreen:
                f.Button("play/Play").Click();
                f.Button("mode/Amateur").Click();
                break;
            case MainMenuState.VehicleSelectionScreen: f.OpenVehicleScreenForLevel(0); break;
            // Play only loads because vehicle 0, still on show here, counts as owned on a fresh
            // store. With an unowned vehicle the state would stay VehicleSelectionScreen and the
            // assertion below would fail.
            case MainMenuState.LoadingScreen:
                f.OpenVehicleScreenForLevel(0);
                f.Button("vehicle/Play").Click();
                break;
        }
        Assert.Equal(state, f.Menu.currentState);
    }

    /// <summary>
    /// The rows are no plain walk backwards. Escape leaves mode selection where it is, and from
    /// level selection it jumps to the play screen, while the Back button there leads to mode
    /// selection.
    /// </summary>
    [Theory]
    [InlineData(MainMenuState.SettingsScreen, MainMenuState.PlayScreen, "PlayScreen")]
    [InlineData(MainMenuState.ModeSelectionScreen, MainMenuState.ModeSelectionScreen, "ModeSelection")]
    [InlineData(MainMenuState.LevelSelectionScreen, MainMenuState.PlayScreen, "PlayScreen")]
    [InlineData(MainMenuState.VehicleSelectionScreen, MainMenuState.LevelSelectionScreen, "LevelScreen")]
    public void Escape_goes_back_by_state(MainMenuState from, MainMenuState to, string shown)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        Reach(f, from);
        t.Step();
        t.Tap(KeyCode.Escape);
        // A further frame after the tap, so the assertions cover a state that has settled and the
        // screens that go with it.
        t.Step();
        Assert.Equal(to, f.Menu.currentState);
        Assert.Equal([shown], f.ShownScreens);
        Assert.False(t.Runtime.QuitRequested);
    }

    /// <summary>
    /// Only on this screen does Escape ask to quit; the rows above assert that QuitRequested stays
    /// false.
    /// </summary>
    [Fact]
    public void Escape_on_the_play_screen_quits()
    {
        using var t = new TestRuntime();
        Started(t);
        t.Tap(KeyCode.Escape);
        Assert.True(t.Runtime.QuitRequested);
    }

    /// <summary>
    /// Free roam skips level selection on the way in, yet Escape leads there. The Back button
    /// differs: in free roam it goes to mode selection.
    /// </summary>
    [Fact]
    public void Escape_on_the_vehicle_screen_goes_to_the_level_screen_also_in_free_roam()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.OpenVehicleScreenFreeRoam();
        t.Tap(KeyCode.Escape);
        Assert.Equal(MainMenuState.LevelSelectionScreen, f.Menu.currentState);
    }

    [Fact]
    public void Escape_while_loading_is_ignored()
    {
        using var t = new TestRuntime();
        // Loads must not finish inside the step, or the loading state would be over before Escape
        // is tapped.
        t.Runtime.SynchronousLoads = false;
        using var gate = new ManualResetEventSlim(false);
        var f = MenuFixture.Load(t);
        // Reach opens level 0, which loads scene 1, so this builder is the one that runs. It holds
        // the load until the gate opens, and the 10 second limit keeps a failed test from hanging.
        t.Runtime.Scenes.Register(1, "Slow", _ => gate.Wait(TimeSpan.FromSeconds(10)));
        t.Step();
        Reach(f, MainMenuState.LoadingScreen);
        t.Tap(KeyCode.Escape);
        t.Step();
        Assert.Equal(MainMenuState.LoadingScreen, f.Menu.currentState);
        Assert.Equal(["Loading"], f.ShownScreens);
        // Releases the builder, which would otherwise wait out its time limit.
        gate.Set();
    }

    [Fact]
    public void The_frame_step_keeps_only_the_current_screen_shown()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        // Both canvases are switched on behind the menu's back, without a state change. The next
        // frame has to hide them again because the state is still PlayScreen.
        f.SettingsCanvas.SetActive(true);
        f.LoadingCanvas.SetActive(true);
        t.Step();
        Assert.Equal(["PlayScreen"], f.ShownScreens);
    }

    [Fact]
    public void Quit_button_ends_the_application()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("play/Quit").Click();
        Assert.True(t.App.QuitCalled);
    }

    [Fact]
    public void Link_buttons_open_the_configured_links()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        // The click order matters: OpenedUrls is compared as a sequence, so the labels must stay
        // in step with the expected links.
        foreach (var label in new[] { "MoreGames", "Share", "Social", "RateGame" }) f.Button("play/" + label).Click();
        Assert.Equal([GameLinks.MakerStorePage, GameLinks.ShareLink, GameLinks.MakerSocialPage, GameLinks.GameStorePage], t.App.OpenedUrls);
    }

    [Fact]
    public void Empty_link_options_open_nothing()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("play/Link6").Click();
        f.Button("play/Link7").Click();
        Assert.Empty(t.App.OpenedUrls);
        Assert.Equal(MainMenuState.PlayScreen, f.Menu.currentState);
    }

    /// <summary>
    /// Each row holds a method name, an option that method does not handle, and the exact line it
    /// logs. The lines are compared in full, so a changed log text needs a change here too.
    /// </summary>
    public static TheoryData<string, int, string> InvalidOptions => new()
    {
        { nameof(MainMenuScript.playScreenOptions), 9, "Invalid argument in Play Screen Dialogue" },
        { nameof(MainMenuScript.playScreenOptions), -1, "Invalid argument in Play Screen Dialogue" },
        { nameof(MainMenuScript.modeSelectionScreenOptions), 5, "default selected" },
        { nameof(MainMenuScript.levelScreenOption), 2, "Invalid entry in level screen options" },
        { nameof(MainMenuScript.carSelectionOptions), 5, "Invalid argument in Level Selection Screen Dialogue" },
    };

    [Theory]
    [MemberData(nameof(InvalidOptions))]
    public void An_unknown_option_only_logs_its_line(string operation, int option, string line)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        var before = t.Store.Snapshot();
        t.Log.Clear();
        // GetMethod finds public methods only and needs a name without overloads. The call
        // bypasses the buttons, so options of other screens can be tried while the menu is still
        // on the play screen.
        typeof(MainMenuScript).GetMethod(operation)!.Invoke(f.Menu, [option]);
        t.Step();
        Assert.Equal([line], t.Log.Messages);
        Assert.Equal(MainMenuState.PlayScreen, f.Menu.currentState);
        Assert.Equal(before, t.Store.Snapshot());
    }

    /// <summary>
    /// Kept apart from the rows above because this handler stays silent on an unknown number, where
    /// the others log a line.
    /// </summary>
    [Fact]
    public void An_unknown_settings_option_does_nothing_and_logs_nothing()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        Reach(f, MainMenuState.SettingsScreen);
        var before = t.Store.Snapshot();
        t.Log.Clear();
        f.Menu.settingsScreenOptions(3);
        t.Step();
        Assert.Empty(t.Log.Messages);
        Assert.Equal(before, t.Store.Snapshot());
        Assert.Equal(MainMenuState.SettingsScreen, f.Menu.currentState);
    }
}
