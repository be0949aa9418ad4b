/*
 * Checks the data that ties the menu scene together, mostly without clicking anything. Buttons
 * name their operation as a string and may carry an int option, so a wrong name or number would
 * only show up when a player clicks; these tests look up the method, compare a table of expected
 * bindings and match level buttons to the scenes they load. The bike arrays on MainMenuScript are
 * compared with BikeCatalog in the same way, because they are linked by index alone.
 */
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>The menu scene is what the game opens on, and every one of its buttons is bound to an operation
/// that exists, with the option number its screen expects.</summary>
public class MenuSceneWiringTests
{
    [Fact]
    public void The_game_opens_on_the_menu_and_it_runs_without_errors()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        Assert.True(t.Runtime.Scenes.Contains(MenuScene.BuildIndex));
        // Loading by the literal 0, together with the scene name check below, ties the menu to
        // build index 0. The ten seconds that follow give work done in later frames a chance to
        // log an error.
        t.Runtime.LoadSceneNow(0);
        t.StepSeconds(10);

        Assert.Empty(t.Errors);
        Assert.Equal(MenuScene.SceneName, t.Runtime.ActiveScene.Name);
        var menu = GameObject.FindObjectOfType<MainMenuScript>();
        Assert.NotNull(menu);
        Assert.True(menu.playScreenCanvas!.ActiveSelf);
        Assert.True(menu.musicSource!.IsPlaying);
        // The starting cash on an empty store, as the label shows it.
        Assert.Equal("2000", menu.cashPlaceHolder2!.Text);
    }

    [Fact]
    public void Every_button_has_a_target_with_its_method()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        // Find includes inactive objects, so buttons on screens and panels that have not been
        // opened are checked as well.
        var buttons = d.Find<UIButton>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            Assert.True(b.Target.IsAlive(), $"'{b.Path}' has no target");
            // The lookup asks for an int parameter only when the button carries an option, so a
            // method with the right name but the wrong signature fails too.
            var method = MethodBinding.Find(b.Target.GetType(), b.MethodName, b.HasArgument ? typeof(int) : null);
            Assert.True(method is not null, $"'{b.Path}': {b.Target.GetType().Name} has no {b.MethodName}({(b.HasArgument ? "int" : "")})");
        }
    }

    /// <summary>
    /// Rows hold the end of a widget path, the method and its option, with null for a method that
    /// takes none. A path must match exactly one button, which is why the parent's name is part of
    /// it. The options of selectLevel count from zero straight through the groups, five to a group:
    /// Campaign 5 is 4, CameraHigh 1 is 5, and Racing 5 is 3 * 5 + 4 = 19.
    /// </summary>
    public static TheoryData<string, string, int?> Bindings() => new()
    {
        { "PlayScreen/Quit", nameof(MainMenuScript.playScreenOptions), 0 },
        { "PlayScreen/Play", nameof(MainMenuScript.playScreenOptions), 1 },
        { "PlayScreen/Settings", nameof(MainMenuScript.playScreenOptions), 2 },
        { "PlayScreen/MoreGames", nameof(MainMenuScript.playScreenOptions), 3 },
        { "PlayScreen/Share", nameof(MainMenuScript.playScreenOptions), 4 },
        { "PlayScreen/Community", nameof(MainMenuScript.playScreenOptions), 5 },
        { "PlayScreen/Rate", nameof(MainMenuScript.playScreenOptions), 8 },
        { "ClaimCashMessage/Ok", nameof(MainMenuScript.ClaimCash), null },
        { "ClaimBikeMessage/Ok", nameof(MainMenuScript.ClaimBike), null },
        { "SettingsScreen/Panel/Back", nameof(MainMenuScript.settingsScreenOptions), 0 },
        { "SoundRow/Sound", nameof(MainMenuScript.settingsScreenOptions), 1 },
        { "MusicRow/Music", nameof(MainMenuScript.settingsScreenOptions), 2 },
        { "ModeSelection/Back", nameof(MainMenuScript.modeSelectionScreenOptions), 0 },
        { "ModeSelection/Continue", nameof(MainMenuScript.modeSelectionScreenOptions), 1 },
        { "ModeSelection/Amateur", nameof(MainMenuScript.modeSelectionScreenOptions), 2 },
        { "ModeSelection/FreeRoam", nameof(MainMenuScript.modeSelectionScreenOptions), 3 },
        { "ModeSelection/Pro", nameof(MainMenuScript.modeSelectionScreenOptions), 4 },
        { "LevelScreen/Back", nameof(MainMenuScript.levelScreenOption), 0 },
        { "LevelScreen/Continue", nameof(MainMenuScript.levelScreenOption), 1 },
        { "Campaign/Campaign 1", nameof(MainMenuScript.selectLevel), 0 },
        { "Campaign/Campaign 5", nameof(MainMenuScript.selectLevel), 4 },
        { "CameraHigh/CameraHigh 1", nameof(MainMenuScript.selectLevel), 5 },
        { "CameraHigh/CameraHigh 5", nameof(MainMenuScript.selectLevel), 9 },
        { "Stunts/Stunts 1", nameof(MainMenuScript.selectLevel), 10 },
        { "Racing/Racing 5", nameof(MainMenuScript.selectLevel), 19 },
        { "VehicleSelection/Back", nameof(MainMenuScript.carSelectionOptions), 0 },
        { "VehicleSelection/Play", nameof(MainMenuScript.carSelectionOptions), 1 },
        { "VehicleSelection/Previous", nameof(MainMenuScript.carSelectionOptions), 2 },
        { "VehicleSelection/Next", nameof(MainMenuScript.carSelectionOptions), 3 },
        { "Stats/Buy", nameof(MainMenuScript.carSelectionOptions), 4 },
        { "Paint0/Button", nameof(MainMenuScript.SkinChange), 0 },
        { "Paint5/Button", nameof(MainMenuScript.SkinChange), 5 },
        { "Message/Ok", nameof(MainMenuScript.BuyMessageDestroy), null },
        { "AdCash/Panel/Back", nameof(MainMenuScript.NetworkBackButton), null },
        { "AdCash/Panel/Watch", nameof(MainMenuScript.FreeCash), null },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Buttons_carry_their_operation_and_option_number(string path, string method, int? option)
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var b = d.Button(path);
        Assert.Same(d.Menu, b.Target);
        Assert.Equal(method, b.MethodName);
        // Tested apart from the value, so that option 0 cannot be mistaken for no option at all.
        Assert.Equal(option.HasValue, b.HasArgument);
        if (option is int o) Assert.Equal(o, b.Argument);
    }

    [Fact]
    public void Menu_arrays_describe_the_same_six_bikes_as_the_catalogue()
    {
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var m = d.Menu;
        Assert.Equal(BikeCatalog.Count, m.vehicles.Length);
        // These arrays run parallel to vehicles, and one bike number indexes them all. They fit
        // into object[][] by array covariance, which needs reference-type elements; an int[] would
        // not compile here.
        foreach (var array in new object[][] { m.vehicleNames, m.topSpeed, m.acceleration, m.handling, m.vehiclePrices, m.mats })
            Assert.Equal(m.vehicles.Length, array.Length);
        Assert.Equal(BikeCatalog.All.Select(b => b.Name), m.vehicleNames);
        // Paint button n passes n to SkinChange, so a model with fewer colours than there are
        // buttons would leave a button without a colour.
        Assert.All(m.vehicles, v => Assert.True(v.GetComponent<ColorOptions>()!.TheColors.Length >= m.PaintButtons.Length));
        Assert.All(m.vehicles, v => Assert.NotEmpty(v.GetComponentsInChildren<MeshRenderer>(includeInactive: true)));
        // Only the first model stands on the turntable at start.
        Assert.Equal([true, false, false, false, false, false], m.vehicles.Select(v => v.ActiveSelf));
    }

    [Fact]
    public void Each_level_scene_has_the_button_of_its_group_and_number()
    {
        // A cleared level writes its group's key for its own number, which opens the next button of that
        // group: the button that loads a level must sit in the level's group under the level's number.
        using var t = new TestRuntime();
        var d = new MenuDriver(t);
        var groups = d.Find<MainMenuButtonsLevels>().Single();
        // Indexed by a level's ModeNumber: 0 Stunts, 1 CameraHigh, 2 Campaign, 3 Racing. This
        // differs from the order of the selectLevel options, where Campaign comes first, so
        // neither order can stand in for the other.
        LevelButton[][] byNumber = [groups.Stunts, groups.CameraHigh, groups.Campaign, groups.Racing];
        foreach (var level in Levels.All)
        {
            // Single throws when a group has no button with this number or has two of them.
            var button = byNumber[level.ModeNumber].Single(b => b.LevelNumber == level.LevelNumber).GetComponent<UIButton>()!;
            Assert.Equal(nameof(MainMenuScript.selectLevel), button.MethodName);
            // The option counts from zero and level scenes from one, since scene 0 is the menu:
            // option 19 belongs to scene 20.
            Assert.True(button.Argument + 1 == level.BuildIndex, $"{level.Title}: its button loads scene {button.Argument + 1}");
        }
    }
}
