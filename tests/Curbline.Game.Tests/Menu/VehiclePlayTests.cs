/*
 * Checks the Play and Back buttons of the vehicle screen and the loading that follows. Play looks
 * up the "Vehicle n" flag of the vehicle on show: if owned, it stores SelectedVehicle, enters
 * LoadingScreen and loads the scene in LoadLevel, or scene 21 when mode is 1; if not, it shows a
 * message and stays. The state changes with the click but the scene only in a later step, so tests
 * read the state first and then step. A load that fails brings the vehicle screen back.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class VehiclePlayTests
{
    private static MenuFixture Started(TestRuntime t)
    {
        var f = MenuFixture.Load(t);
        t.Step();
        return f;
    }

    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(1, 7, 21)]
    [InlineData(1, 0, 21)]
    public void Play_with_an_owned_vehicle_loads_the_scene_of_the_mode(int mode, int loadLevel, int expectedScene)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        // Ownership has to be stored before Play is clicked on index 2, which the two Next clicks
        // below reach; otherwise the message would appear instead of a load.
        t.Store.SetInt("Vehicle 2", 1);
        f.OpenVehicleScreenForLevel(6);
        f.Button("vehicle/Next").Click();
        f.Button("vehicle/Next").Click();
        // Both keys are written last, after the screen has been opened, so the result shows that
        // Play reads them at the click. In mode 1 the value of LoadLevel is ignored.
        t.Store.SetInt("mode", mode);
        t.Store.SetInt("LoadLevel", loadLevel);

        f.Button("vehicle/Play").Click();

        Assert.Equal(MainMenuState.LoadingScreen, f.Menu.currentState);
        Assert.Equal(["Loading"], f.ShownScreens);
        Assert.Equal(2, t.Store.GetInt("SelectedVehicle"));
        t.Step();
        Assert.Equal(expectedScene, SceneManager.GetActiveScene().BuildIndex);
        // The new scene replaces the menu's scene, and the menu object goes with it.
        Assert.False(f.Menu.IsAlive());
    }

    /// <summary>
    /// A non-zero flag counts as owned, with a warning for values other than 1. The point is that
    /// the buy button and Play must read the same flag the same way.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(99, true, 1)]
    [InlineData(-1, true, 1)]
    [InlineData(0, false, 0)]
    public void Play_and_buy_agree_on_an_odd_stored_vehicle_flag(int flag, bool owned, int warnings)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("SecondTime", 1);
        t.Store.SetInt("Vehicle 0", flag);
        var f = Started(t);
        f.OpenVehicleScreenForLevel(0);

        Assert.Equal(!owned, f.BuyButton.ActiveSelf);
        f.Button("vehicle/Play").Click();

        Assert.Equal(owned ? MainMenuState.LoadingScreen : MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        Assert.Equal(!owned, f.MessagePanel.ActiveSelf);
        // Both the buy button and Play depend on the flag, yet one warning in total is expected.
        // The message prefix keeps warnings about other keys out of the count.
        Assert.Equal(warnings, t.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("\"Vehicle 0\" is", StringComparison.Ordinal)));
        // Reading an odd flag must not repair it in the store.
        Assert.Equal(flag, t.Store.GetInt("Vehicle 0"));
    }

    [Fact]
    public void Play_with_a_vehicle_not_owned_shows_the_message_and_loads_nothing()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.OpenVehicleScreenForLevel(0);
        // Moves to vehicle 1, which is not owned on a fresh store.
        f.Button("vehicle/Next").Click();

        f.Button("vehicle/Play").Click();

        Assert.True(f.MessagePanel.ActiveSelf);
        Assert.Equal(MenuFixture.SelectVehicle, f.MessageText.Text);
        // A refused Play must leave no selection behind, so the key is checked for absence and not
        // for a value.
        Assert.False(t.Store.HasKey("SelectedVehicle"));
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        // No timer for this message: it stays up.
        t.StepSeconds(12f);
        Assert.True(f.MessagePanel.ActiveSelf);
        Assert.Equal(MenuFixture.MenuScene, SceneManager.GetActiveScene().BuildIndex);
        f.Button("vehicle/MessageOk").Click();
        Assert.False(f.MessagePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, MainMenuState.ModeSelectionScreen, "ModeSelection")]
    [InlineData(0, MainMenuState.LevelSelectionScreen, "LevelScreen")]
    public void Back_goes_to_the_mode_screen_in_free_roam_and_to_the_level_screen_otherwise(int mode, MainMenuState state, string shown)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        if (mode == 1) f.OpenVehicleScreenFreeRoam();
        else f.OpenVehicleScreenForLevel(0);
        f.Button("vehicle/Back").Click();
        Assert.Equal(state, f.Menu.currentState);
        Assert.Equal([shown], f.ShownScreens);
    }

    [Fact]
    public void The_loading_bar_grows_along_the_bottom_while_the_scene_builds()
    {
        using var t = new TestRuntime();
        // With synchronous loads the scene would be ready at once and there would be no frames in
        // which to watch the bar.
        t.Runtime.SynchronousLoads = false;
        using var gate = new ManualResetEventSlim(false);
        var f = Started(t);
        // Level 0 loads scene 1, so this builder holds the load open until the gate is set, for 10
        // seconds at most.
        t.Runtime.Scenes.Register(1, "Slow", _ => gate.Wait(TimeSpan.FromSeconds(10)));
        f.OpenVehicleScreenForLevel(0);
        t.Step();
        Assert.Empty(GuiSystem.Of(t.Runtime).Commands);
        f.Button("vehicle/Play").Click();
        Assert.Equal(0.5f, f.Menu.Counter);

        // The counter starts at 0.5 and gains 0.5 per frame, so 119 frames bring it to 0.5 + 59.5
        // = 60.
        t.Step(119);
        Assert.Equal(60f, f.Menu.Counter, 3);
        var bar = Assert.Single(GuiSystem.Of(t.Runtime).Commands);
        Assert.Equal(GuiCommandKind.Texture, bar.Kind);
        Assert.Same(f.Menu.blueBG, bar.Texture);
        // The bar ends at 648 + 72 = 720, the bottom edge. Its width of 768 at counter 60 makes
        // 12.8 for each unit of the counter.
        Assert.Equal(new Rect(0f, 648f, 768f, 72f), bar.Rect);
        t.Step(1);
        // From 60 on the bar slows to a tenth of its pace, 0.05 per frame, while the load is still
        // held.
        Assert.Equal(60.05f, f.Menu.Counter, 3);

        gate.Set();
        // The build runs in the background once released, so the wait goes by real time instead of
        // a fixed number of frames.
        Assert.True(t.StepUntilRealTime(() => SceneManager.GetActiveScene().BuildIndex == 1));
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_returns_to_the_vehicle_screen()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.OpenVehicleScreenForLevel(0);
        // Replaces the value stored by opening level 0 with a scene number that cannot be loaded.
        t.Store.SetInt("LoadLevel", 99);
        f.Button("vehicle/Play").Click();
        t.Step();
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        Assert.Equal(["VehicleSelection"], f.ShownScreens);
        // Only the scene number has to appear in the error, so its wording may change freely.
        Assert.Contains(t.Errors, e => e.Contains("99", StringComparison.Ordinal));
        Assert.Equal(MenuFixture.MenuScene, SceneManager.GetActiveScene().BuildIndex);
    }
}
