/*
 * Checks what the main menu does when it starts: the keys it writes on a first run, what it leaves
 * alone on a later one, and how it sets music, messages, time scale and volume. Tests fill the
 * store before stepping the first frame, because MenuFixture.Load just builds the scene and the
 * start step runs on that frame. SecondTime in the store separates the two kinds of run.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class MenuFirstRunTests
{
    /// <summary>
    /// The second and third rows show that cash and progress are kept one by one: a stored Cash of
    /// 750 stays while the level counts still get 1, and stored counts stay while Cash still gets
    /// 2000.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], int, int, int> FirstRunStores => new()
    {
        // case, keys already in the store, expected Cash, LevelsClearedAmature, LevelsClearedPro
        { "empty store", [], 2000, 1, 1 },
        { "cash from an earlier install", [("Cash", 750)], 750, 1, 1 },
        { "progress from an earlier install", [("LevelsClearedAmature", 7), ("LevelsClearedPro", 3)], 2000, 7, 3 },
    };

    [Theory]
    [MemberData(nameof(FirstRunStores))]
    public void First_run_writes_the_initial_keys_and_keeps_existing_progress(
        string @case, (string Key, int Value)[] existing, int cash, int amateur, int pro)
    {
        // The case name serves to label the row in test results.
        _ = @case;
        using var t = new TestRuntime();
        foreach (var (key, value) in existing) t.Store.SetInt(key, value);
        var f = MenuFixture.Load(t);
        t.Step();

        Assert.Equal(1, t.Store.GetInt("SecondTime"));
        Assert.Equal(1, t.Store.GetInt("Vehicle 0"));
        Assert.Equal(0, t.Store.GetInt("Sound"));
        Assert.Equal(0, t.Store.GetInt("Music"));
        // A value of 0 would not prove that a key was written, so its presence is checked too.
        Assert.True(t.Store.HasKey("Sound") && t.Store.HasKey("Music"));
        Assert.Equal(0.5f, t.Store.GetFloat("qualityValue"));
        Assert.Equal(cash, t.Store.GetInt("Cash"));
        Assert.Equal(amateur, t.Store.GetInt("LevelsClearedAmature"));
        Assert.Equal(pro, t.Store.GetInt("LevelsClearedPro"));
        Assert.Equal(cash.ToString(), f.CashPlaceHolder.Text);
        Assert.Equal(cash.ToString(), f.CashPlaceHolder2.Text);
        Assert.True(f.MusicSource.IsPlaying);
        Assert.True(f.MusicSource.Loop);
        Assert.Same(f.Menu.bgMusic, f.MusicSource.Clip);
        Assert.Equal(MainMenuState.PlayScreen, f.Menu.currentState);
        Assert.Equal(["PlayScreen"], f.ShownScreens);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_later_run_reads_the_settings_and_rewrites_nothing()
    {
        using var t = new TestRuntime();
        // This key alone makes it a later run, so Vehicle 0 and the level counts, missing here,
        // must stay missing.
        t.Store.SetInt("SecondTime", 1);
        t.Store.SetInt("Music", 1);
        t.Store.SetInt("Sound", 1);
        t.Store.SetInt("Cash", 42);
        var f = MenuFixture.Load(t);
        t.Step();

        // 1 means off for Music and for Sound.
        Assert.Contains("Music is off", t.Log.Messages);
        Assert.False(f.MusicSource.IsPlaying);
        Assert.False(t.Store.HasKey("Vehicle 0"));
        Assert.False(t.Store.HasKey("LevelsClearedAmature"));
        Assert.Equal(42, t.Store.GetInt("Cash"));
        Assert.Equal(1, f.Menu.SoundStatus);
        Assert.Equal(1, f.Menu.MusicStatus);
    }

    [Fact]
    public void Buttons_click_even_with_sound_off()
    {
        using var t = new TestRuntime();
        t.Store.SetInt("SecondTime", 1);
        t.Store.SetInt("Sound", 1);
        var f = MenuFixture.Load(t);
        t.Step();
        f.Button("play/Play").Click();
        // Sound is stored as off, yet the click must still be queued on its source.
        Assert.True(f.ClickSource.HasOneShots);
    }

    /// <summary>
    /// A flag of 0 shows its message and 1 hides it; the four rows cover each pairing, so the two
    /// flags must work apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void One_time_messages_show_until_acknowledged(int cashGranted, int bikeGranted, bool cashShown, bool bikeShown)
    {
        using var t = new TestRuntime();
        t.Store.SetInt("ClaimCashGranted", cashGranted);
        t.Store.SetInt("ClaimBikeGranted", bikeGranted);
        var f = MenuFixture.Load(t);
        t.Step();
        Assert.Equal(cashShown, f.ClaimCashMessage.ActiveSelf);
        Assert.Equal(bikeShown, f.ClaimBikeMessage.ActiveSelf);
    }

    [Fact]
    public void Claiming_keeps_the_message_up_until_the_menu_loads_again()
    {
        using var t = new TestRuntime();
        var f = MenuFixture.Load(t);
        t.Step();
        // Read after the start step, so it includes the first-run cash and any change after the
        // clicks would come from claiming.
        int cash = t.Store.GetInt("Cash");
        f.Button("claim/Cash").Click();
        f.Button("claim/Bike").Click();
        t.Step();
        Assert.True(f.ClaimCashMessage.ActiveSelf);
        Assert.True(f.ClaimBikeMessage.ActiveSelf);
        Assert.Equal(cash, t.Store.GetInt("Cash"));

        // Loading the scene again runs Build on the same fixture, so the fields checked below are
        // the new objects. Both are built active, and the start step hides them because the claims
        // are kept in the store.
        t.Runtime.LoadSceneNow(MenuFixture.MenuScene);
        t.Step();
        Assert.False(f.ClaimCashMessage.ActiveSelf);
        Assert.False(f.ClaimBikeMessage.ActiveSelf);
    }

    [Fact]
    public void Start_sets_time_scale_and_listener_volume()
    {
        using var t = new TestRuntime();
        // Values such as a paused level could leave behind; the start step must put both back to
        // 1.
        Time.TimeScale = 0f;
        AudioListener.Volume = 0.2f;
        MenuFixture.Load(t);
        t.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }
}
