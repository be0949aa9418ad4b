/*
 * Checks which level buttons open, given the stored flags named Level_, the level number and the
 * group. A test may change flags and button data before or after MenuFixture.Load, but must do so
 * before ShowLevelScreen, since the level buttons component reads them when that screen first
 * shows. Open then reads back the three buttons of a group by their labels.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class LevelUnlockTests
{
    private static readonly string[] Groups = ["Stunts", "CameraHigh", "Campaign", "Racing"];

    /// <summary>Opens the level screen, whose first showing starts the level buttons component.</summary>
    private static void ShowLevelScreen(TestRuntime t, MenuFixture f)
    {
        // The menu's start step needs this frame before the clicks; the last step lets the buttons
        // component start on the now active screen.
        t.Step();
        f.Button("play/Play").Click();
        f.Button("mode/Amateur").Click();
        t.Step();
    }

    /// <summary>
    /// Position n comes from the button's label, so it holds even where a test changes LevelNumber.
    /// </summary>
    private static bool[] Open(MenuFixture f, string group) =>
        Enumerable.Range(1, 3).Select(n => f.Button($"level/{group} {n}").Interactable).ToArray();

    [Fact]
    public void With_an_empty_store_only_the_first_button_of_each_group_is_open()
    {
        using var t = new TestRuntime();
        var f = MenuFixture.Load(t);
        ShowLevelScreen(t, f);
        foreach (var group in Groups) Assert.Equal([true, false, false], Open(f, group));
    }

    [Theory]
    [InlineData("Stunts")]
    [InlineData("CameraHigh")]
    [InlineData("Campaign")]
    [InlineData("Racing")]
    public void Clearing_level_1_of_a_group_opens_its_button_2_only(string group)
    {
        using var t = new TestRuntime();
        // The flag of level 1 governs button 2, so that group reads open, open, shut while the
        // others keep just their first button.
        t.Store.SetInt("Level_1_" + group, 1);
        var f = MenuFixture.Load(t);
        ShowLevelScreen(t, f);
        foreach (var other in Groups)
            Assert.Equal(other == group ? new[] { true, true, false } : new[] { true, false, false }, Open(f, other));
    }

    [Fact]
    public void The_first_button_opens_whatever_its_number_and_a_zero_flag_keeps_a_level_shut()
    {
        using var t = new TestRuntime();
        var f = MenuFixture.Load(t);
        // Button 1 opens even as number 5. The flag of 0 for level 1 keeps button 2 shut, and the
        // flag of 1 for level 2 opens button 3.
        f.LevelButtons.Racing[0].LevelNumber = 5;
        t.Store.SetInt("Level_1_Racing", 0);
        t.Store.SetInt("Level_2_Racing", 1);
        ShowLevelScreen(t, f);
        Assert.Equal([true, false, true], Open(f, "Racing"));
    }

    [Fact]
    public void A_group_without_buttons_is_reported_and_the_others_still_open()
    {
        using var t = new TestRuntime();
        var f = MenuFixture.Load(t);
        // An empty group must give a warning with its name and not stop the groups after it.
        f.LevelButtons.Campaign = [];
        ShowLevelScreen(t, f);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Campaign", StringComparison.Ordinal));
        Assert.Equal([true, false, false], Open(f, "Racing"));
    }

    [Fact]
    public void A_locked_level_button_does_not_answer_a_click()
    {
        using var t = new TestRuntime();
        var f = MenuFixture.Load(t);
        ShowLevelScreen(t, f);
        f.Button("level/Stunts 2").Click();
        Assert.Equal(MainMenuState.LevelSelectionScreen, f.Menu.currentState);
        // The open button does move on, which shows that the first click was refused because of
        // the lock.
        f.Button("level/Stunts 1").Click();
        Assert.Equal(MainMenuState.VehicleSelectionScreen, f.Menu.currentState);
    }
}
