/*
 * Drives the car menu through simulated mouse and keyboard input and checks the screens, the
 * stored values and the scenes that follow. Menu builds a runtime with the wanted store values and
 * loads the menu; Click finds a button through Button, presses it at its centre and reports
 * whether the click could reach it. The tests chain clicks from the play screen through mode,
 * level and garage, so each click depends on the screen the one before it opened. With no values
 * passed in, the store holds a first run: 10000 cash and no car.
 */
using System.Numerics;
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>The car edition's menu scene clicked through with the pointer, as a player does: buying the
/// first car, the level buttons opened by amateur progress, the free-roam lock, and the loads they start.</summary>
public class CarMenuSceneTests
{
    /// <summary>
    /// The prefs go in after the content is registered and before the scene loads, so the menu
    /// starts up with them already in the store. The caller owns the returned runtime and disposes
    /// it.
    /// </summary>
    private static TestRuntime Menu(Action<ISettingsStore>? prefs = null)
    {
        var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        prefs?.Invoke(t.Store);
        t.Runtime.LoadSceneNow(CarMenuScene.BuildIndex);
        t.Step();
        return t;
    }

    private static UIButton Button(TestRuntime t, string path)
    {
        t.Runtime.MakeCurrent();
        // Matches the end of the path from a slash on, so a part of a name does not count. Hidden
        // buttons are searched as well, so a path that is too short to be unique fails in the
        // assertion below instead of picking one at random.
        var hits = GameObject.FindObjectsOfType<UIButton>(includeInactive: true).Where(b => b.Path.EndsWith("/" + path, StringComparison.Ordinal)).ToArray();
        Assert.True(hits.Length == 1, $"expected one button at '{path}', found {hits.Length}");
        return hits[0];
    }

    /// <summary>Clicks at the button's centre; false when something else (a lock) takes the click there.</summary>
    private static bool Click(TestRuntime t, string path)
    {
        var button = Button(t, path);
        var r = button.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The hit test runs before the press, because the click may change the screen and put
        // something else at that point.
        bool reaches = ReferenceEquals(UISystem.Of(t.Runtime).HandlerAt(centre), button);
        t.Input.SetMousePosition(new Vector3(centre, 0));
        // Press and release fall in separate steps, so the UI sees the button go down in one frame
        // and up in another.
        t.Input.SetMouseButton(0, true);
        t.Step();
        t.Input.SetMouseButton(0, false);
        t.Step();
        // A person's next click comes a moment later; one within the screen-change guard would be dropped.
        t.StepSeconds(UISystem.ScreenChangeGuardSeconds);
        return reaches;
    }

    [Fact]
    public void A_first_run_buys_the_first_car_and_drives_level_1()
    {
        using var t = Menu();
        Assert.True(Click(t, "PlayScreen/Play"));
        Assert.True(Click(t, "ModeSelection/Amateur"));
        Assert.True(Click(t, "LevelScreen/Level 1"));
        Assert.True(Click(t, "Stats/Buy"));
        // The expected cash is the first run's 10000 less the first car's price, so a purchase
        // charged twice or not at all fails.
        Assert.Equal(10000 - CarCatalog.All[0].Price, t.Store.GetInt("Cash"));
        Assert.True(Click(t, "VehicleSelection/Play"));
        Assert.True(t.StepUntilRealTime(() => SceneManager.GetActiveScene().BuildIndex == 1));
        t.Step();
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>();
        Assert.NotNull(gc);
        // The spawned vehicle is a copy of its template and may carry the "(Clone)" suffix, which
        // is cut off before the names are compared.
        Assert.Equal(CarCatalog.All[0].Name, gc!.PlayerVehicle!.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_first_run_owns_no_car_and_the_garage_says_to_buy_one_first()
    {
        using var t = Menu();
        Click(t, "PlayScreen/Play");
        Click(t, "ModeSelection/Amateur");
        Click(t, "LevelScreen/Level 1");
        // Choosing a level has led to the garage, where the hint must already show before anything
        // is pressed.
        var hint = GameObject.FindObjectOfType<FirstCarHint>()!;
        Assert.True(hint.Hint!.ActiveInHierarchy, "the garage says a car must be bought first");
        Assert.Equal(0, t.Store.GetInt("Vehicle 0")); // the first run's values stay as they are
        Assert.Equal(10000, t.Store.GetInt("Cash"));
        var menu = GameObject.FindObjectOfType<MainMenuScript1>()!;
        // No swatches for a car not owned, and the paint panel says so rather than stand empty.
        Assert.All(menu.PaintButtons, b => Assert.False(b.GameObject.ActiveInHierarchy));
        var paintHint = menu.PaintButtons[0].Transform.Parent!.Find("Hint")!.GetComponent<UIText>()!;
        Assert.True(paintHint.GameObject.ActiveInHierarchy);
        Assert.Equal("Owned cars only", paintHint.Text);

        Assert.True(Click(t, "VehicleSelection/Play"));
        Assert.True(menu.displayMessageText!.ActiveSelf);
        Assert.Equal(FirstCarHint.PlayMessage, menu.displayMessageText.GetComponentInChildren<UIText>()!.Text);
        // From the message the keys lead to BUY.
        var nav = GameObject.FindObjectOfType<KeyboardNavigator>()!;
        // Two presses of Return get past the message and leave the focus on Buy; the third,
        // further down, makes the purchase.
        t.Tap(KeyCode.Return);
        t.Step();
        t.Tap(KeyCode.Return);
        t.Step(2);
        Assert.False(menu.displayMessageText.ActiveSelf);
        Assert.Equal("Buy", nav.Focused!.Name);
        t.Tap(KeyCode.Return);
        t.Step(2);
        Assert.Equal(1, t.Store.GetInt("Vehicle 0"));
        Assert.False(hint.Hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_locked_level_says_which_level_opens_it()
    {
        using var t = Menu();
        Click(t, "PlayScreen/Play");
        Click(t, "ModeSelection/Amateur");
        var hint = GameObject.FindObjectOfType<LockedLevelHint>()!;
        Click(t, "LevelScreen/Level 3");
        // Click has already waited out the screen-change guard by now, so the hint has to outlast
        // that wait, yet be gone 3.1 seconds later.
        Assert.True(hint.Text!.GameObject.ActiveInHierarchy);
        Assert.Equal("Locked: clear level 2 to open level 3.", hint.Text.Text);
        Assert.Equal(MainMenuScript1.MainMenuState.LevelSelectionScreen, GameObject.FindObjectOfType<MainMenuScript1>()!.currentState);
        t.StepSeconds(3.1f);
        Assert.False(hint.Text.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("mode")]
    [InlineData("level")]
    [InlineData("garage")]
    public void The_bottom_ad_banner_covers_no_button(string screen)
    {
        using var t = Menu();
        // Each case lists the clicks that lead to its screen; "play" falls to the default and
        // needs none, as the menu opens there.
        string[] clicks = screen switch
        {
            "mode" => ["PlayScreen/Play"],
            "level" => ["PlayScreen/Play", "ModeSelection/Continue"],
            "garage" => ["PlayScreen/Play", "ModeSelection/Continue", "LevelScreen/Level 1"],
            _ => [],
        };
        foreach (var c in clicks) Assert.True(Click(t, c), c);
        var banner = AdNetworkOverlay.BannerRect(1280, 720, AdSize.SmartBanner, BannerPosition.BottomCenter);
        var shown = GameObject.FindObjectsOfType<UIButton>().Where(b => b.IsShown).ToArray();
        Assert.NotEmpty(shown);
        // Y grows downwards, so a button is clear when its lower edge is at or above the banner's
        // top; half a pixel is allowed for rounding.
        Assert.All(shown, b => Assert.True(b.ScreenRect.YMax <= banner.Y + 0.5f, $"the banner covers '{b.Path}' at {b.ScreenRect}"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(11, 10)]
    public void Level_buttons_open_up_to_the_amateur_progress_and_the_closed_ones_look_locked(int cleared, int open)
    {
        // The stored value is the highest open level, not the number cleared: 3 opens levels 1 to
        // 3. The value 11, left by clearing level 10, opens just the ten that exist.
        using var t = Menu(s => { s.SetInt("SecondTime", 1); s.SetInt("LevelsClearedAmature", cleared); });
        Click(t, "PlayScreen/Play");
        Click(t, "ModeSelection/Amateur");
        foreach (var level in CarContent.Levels)
        {
            var button = Button(t, "LevelScreen/Level " + level.BuildIndex);
            Assert.Equal(level.BuildIndex <= open, button.Interactable);
            Assert.Equal(level.BuildIndex > open, button.Transform.Find("Locked")!.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_mode_locks_say_what_opens_them_clear_of_the_cards_own_text_and_promise_no_pro_mode()
    {
        using var t = Menu();
        Click(t, "PlayScreen/Play");
        foreach (var (card, said) in new[] { ("FreeRoam", "Clear 4 levels"), ("Pro", "Coming soon") })
        {
            var lockText = GameObject.Find(card == "Pro" ? "ProLock" : "FreeRoamLock")!.Transform.Find("Text")!.GetComponent<UIText>()!;
            Assert.Equal("LOCKED\n" + said, lockText.Text);
            var own = Button(t, "ModeSelection/" + card).Transform.Find("Text")!.GetComponent<UIText>()!;
            Rect a = lockText.ScreenRect, b = own.ScreenRect;
            // The same overlap test on both axes; texts that merely share an edge pass.
            Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"the lock's text at {a} is over the card's at {b}");
        }
    }

    [Fact]
    public void Buying_beside_the_no_car_refusal_takes_the_refusal_away()
    {
        using var t = Menu();
        Click(t, "PlayScreen/Play");
        Click(t, "ModeSelection/Amateur");
        Click(t, "LevelScreen/Level 1");
        Click(t, "VehicleSelection/Play");
        var menu = GameObject.FindObjectOfType<MainMenuScript1>()!;
        Assert.True(menu.displayMessageText!.ActiveSelf);
        // The refusal is still showing here, so the click also proves that the message does not
        // cover the Buy button.
        Assert.True(Click(t, "Stats/Buy"));
        Assert.Equal(1, t.Store.GetInt("Vehicle 0"));
        Assert.False(menu.displayMessageText.ActiveSelf);
    }

    [Fact]
    public void Free_roam_is_locked_until_four_levels_are_cleared_then_drives_the_open_city()
    {
        // The locked run has its own block, so its runtime is disposed before the unlocked one is
        // created.
        using (var locked = Menu())
        {
            Click(locked, "PlayScreen/Play");
            Assert.False(Click(locked, "ModeSelection/FreeRoam"), "the lock takes the click");
            Assert.Equal(0, locked.Store.GetInt("mode"));
        }

        // Clearing level 4 stores 5, so this is the lowest progress that opens free roam. Car 1 is
        // owned and car 0 is not, which is why Next is clicked before Play.
        using var t = Menu(s => { s.SetInt("SecondTime", 1); s.SetInt("Cash", 5000); s.SetInt("Vehicle 1", 1); s.SetInt("LevelsClearedAmature", 5); });
        Click(t, "PlayScreen/Play");
        Assert.True(Click(t, "ModeSelection/FreeRoam"));
        Assert.Equal(1, t.Store.GetInt("mode"));
        Click(t, "VehicleSelection/Next");
        Assert.True(Click(t, "VehicleSelection/Play"));
        Assert.True(t.StepUntilRealTime(() => SceneManager.GetActiveScene().BuildIndex == LevelId.FreeRoamBuildIndex));
        t.Step();
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        Assert.True(gc.fences!.ActiveSelf);
        Assert.Null(GameObject.FindObjectOfType<CarParkingDestination>());
        Assert.Equal(CarCatalog.All[1].Name, gc.PlayerVehicle!.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        // Looks for failed loads alone; other error lines do not fail this test.
        Assert.DoesNotContain(t.Errors, e => e.Contains("could not be loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void The_pro_lock_opens_once_the_sixth_car_level_is_cleared(int cleared, bool locked)
    {
        // Ties the unlock value to a level that exists: clearing a level stores its index plus
        // one, so some car level must produce exactly that number, or the lock could not open on
        // its clear.
        Assert.Contains(CarContent.Levels, l => l.BuildIndex + 1 == MainMenuScript1.ProModeUnlock);
        using var t = Menu(s => { s.SetInt("SecondTime", 1); s.SetInt("LevelsClearedAmature", cleared); });
        Click(t, "PlayScreen/Play");
        Assert.Equal(locked, GameObject.FindObjectOfType<MainMenuScript1>()!.proModeActivate!.ActiveSelf);
    }

    [Fact]
    public void The_settings_rebind_the_cars_controls_under_the_cars_names()
    {
        using var t = Menu();
        Assert.True(Click(t, "PlayScreen/Settings"));
        Assert.True(Click(t, "SettingsScreen/Panel/Controls"));
        var options = GameObject.FindObjectsOfType<ControlsOptions>(includeInactive: true).Single();
        Assert.True(options.IsOpen);
        // Finds the caption through its row, which is named after the input action, so the test
        // can compare the car's wording with the action's name. Single throws if the row is
        // missing or doubled.
        string Caption(string row) => GameObject.FindObjectsOfType<UIText>(includeInactive: true)
            .Single(x => x.Path.EndsWith("/" + row + " Row/Caption", StringComparison.Ordinal)).Text;
        Assert.Equal("Handbrake", Caption("RearBrake"));
        Assert.Equal("Nitro", Caption("Wheelie"));
        // The game puts the car back on the road itself: no reset key to bind, nor to clash with.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<UIButton>(includeInactive: true), b => b.Name.StartsWith("Reset Slot", StringComparison.Ordinal));

        // Clicking a slot makes it wait for a key, and the next key tapped becomes the binding,
        // both on the label and in the store.
        Assert.True(Click(t, "Wheelie Slot 0"));
        t.Tap(KeyCode.N);
        t.Step();
        Assert.Equal("N", Button(t, "Wheelie Slot 0").Label!.Text);
        Assert.Equal("N", t.Store.GetString(StoreKeys.Binding(InputAction.Wheelie, 0)));

        // The engine's own key is named where a binding takes it.
        Assert.True(Click(t, "Throttle Slot 1"));
        t.Tap(KeyCode.E);
        t.Step();
        Assert.Contains("E: Throttle and start the engine", options.conflictText!.Text);
        // Rebinding the same slot to a free key must clear the conflict text as well as change the
        // label.
        Assert.True(Click(t, "Throttle Slot 1"));
        t.Tap(KeyCode.F);
        t.Step();
        Assert.Equal("F", Button(t, "Throttle Slot 1").Label!.Text);
        Assert.Equal("", options.conflictText.Text);

        // No slot is waiting for a key now, so Escape goes to the panel.
        t.Tap(KeyCode.Escape);
        t.Step();
        Assert.False(options.IsOpen);
        Assert.True(GameObject.FindObjectOfType<MainMenuScript1>()!.settingsScreenCanvas!.ActiveSelf, "Escape closes the panel only");
        Assert.Empty(t.Errors);
    }
}
