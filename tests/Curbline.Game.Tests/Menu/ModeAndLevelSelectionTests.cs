/*
 * Follows the menu from mode selection through level selection to the vehicle screen, and checks
 * what each choice leaves in the store. The key mode is 0 for amateur and 1 for free roam and
 * decides where Continue leads. LoadLevel holds the scene to load: the level index plus one, or 21
 * in free roam. Started stores a mode if one is given, loads the menu, runs a frame and clicks
 * Play, so every test begins on the mode screen.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class ModeAndLevelSelectionTests
{
    private static MenuFixture Started(TestRuntime t, int? mode = null)
    {
        // Stored before the menu loads, as if left by an earlier session. Null leaves the key
        // unset, which Continue must treat like 0.
        if (mode is int m) t.Store.SetInt("mode", m);
        var f = MenuFixture.Load(t);
        t.Step();
        f.Button("play/Play").Click();
        return f;
    }

    [Theory]
    [InlineData(null, "LevelScreen", MainMenuState.LevelSelectionScreen)]
    [InlineData(0, "LevelScreen", MainMenuState.LevelSelectionScreen)]
    [InlineData(1, "VehicleSelection", MainMenuState.VehicleSelectionScreen)]
    public void Continue_follows_the_stored_mode(int? mode, string shown, MainMenuState state)
    {
        using var t = new TestRuntime();
        var f = Started(t, mode);
        f.Button("mode/Continue").Click();
        Assert.Equal(state, f.Menu.currentState);
        Assert.Equal([shown], f.ShownScreens);
    }

    [Fact]
    public void Amateur_mode_writes_mode_0_and_opens_the_level_screen_with_the_cash()
    {
        using var t = new TestRuntime();
        // Starting from mode 1 makes the later check for 0 prove a write, since a missing key
        // could also read as 0.
        var f = Started(t, mode: 1);
        t.Log.Clear();
        f.Button("mode/Amateur").Click();
        Assert.Equal(0, t.Store.GetInt("mode"));
        Assert.Contains("0Amateur Mode", t.Log.Messages);
        Assert.Equal(MainMenuState.LevelSelectionScreen, f.Menu.currentState);
        Assert.Equal(["LevelScreen"], f.ShownScreens);
        Assert.Equal("2000", f.CashText.Text);
    }

    [Fact]
    public void Free_roam_writes_mode_1_and_skips_the_level_screen()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        t.Log.Clear();
        f.Button("mode/FreeRoam").Click();
        Assert.Equal(1, t.Store.GetInt("mode"));
        // Contains compares whole messages here, so the logged line must be exactly "1".
        Assert.Contains("1", t.Log.Messages);
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        Assert.Equal(["VehicleSelection"], f.ShownScreens);
        Assert.Equal(MenuFixture.VehicleData[0].Name, f.NamePlaceHolder.Text);
    }

    [Fact]
    public void Mode_back_returns_to_play_and_option_4_does_nothing()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        t.Log.Clear();
        f.Button("mode/Locked").Click();
        Assert.Equal(MainMenuState.ModeSelectionScreen, f.Menu.currentState);
        // An unknown mode option would log "default selected", so the empty log shows that this
        // option is handled and has no effect.
        Assert.Empty(t.Log.Messages);
        f.Button("mode/Back").Click();
        Assert.Equal(MainMenuState.PlayScreen, f.Menu.currentState);
        Assert.Equal(["PlayScreen"], f.ShownScreens);
    }

    /// <summary>
    /// The image is not the level modulo 3: level 3 lights image 1 and level 4 lights image 0. Each
    /// image serves three levels, for example image 0 for levels 0, 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    public void A_level_button_highlights_its_image_and_goes_to_the_vehicle_screen(int level, int image)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("mode/Amateur").Click();
        // Lights a wrong image first, for example image 0 when 2 is expected, so the test also
        // proves that selectLevel turns the others off.
        f.LevelHighlights[(image + 1) % 3].GameObject.SetActive(true);
        f.Menu.selectLevel(level);
        Assert.Equal([image], Enumerable.Range(0, 3).Where(i => f.LevelHighlights[i].GameObject.ActiveSelf));
        Assert.Equal(level, f.Menu.selectedLevel);
        Assert.Equal(level + 1, t.Store.GetInt("LoadLevel"));
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        Assert.Equal(["VehicleSelection"], f.ShownScreens);
    }

    /// <summary>
    /// In free roam the chosen level has no influence: levels 5 and 4 both give 21, while in mode 0
    /// level 5 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 6)]
    [InlineData(1, 5, 21)]
    [InlineData(1, 4, 21)]
    public void Load_level_is_the_level_index_plus_one_or_the_free_roam_scene(int mode, int level, int expected)
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("mode/Amateur").Click();
        // Must come after the Amateur click, which writes mode 0 and would undo it.
        t.Store.SetInt("mode", mode);
        f.Menu.selectLevel(level);
        Assert.Equal(expected, t.Store.GetInt("LoadLevel"));
    }

    [Fact]
    public void Continue_on_the_level_screen_without_a_choice_loads_the_first_level()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("mode/Amateur").Click();
        // With no level chosen the index counts as 0, so LoadLevel becomes 0 + 1 = 1.
        f.Button("level/Continue").Click();
        Assert.Equal(1, t.Store.GetInt("LoadLevel"));
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
        Assert.Equal(["VehicleSelection"], f.ShownScreens);
    }

    [Fact]
    public void Level_back_returns_to_the_mode_screen()
    {
        using var t = new TestRuntime();
        var f = Started(t);
        f.Button("mode/Amateur").Click();
        f.Button("level/Back").Click();
        Assert.Equal(MainMenuState.ModeSelectionScreen, f.Menu.currentState);
        Assert.Equal(["ModeSelection"], f.ShownScreens);
    }
}
