/*
 * Checks the sound and music switches of the settings screen. The stored values run against
 * intuition: 0 means on, while 1 or another non-zero value means off. Element 1 of each switch is
 * the off mark, and element 0 stays visible either way. OnSettings seeds the store, loads the
 * menu, runs a frame and opens settings, so the tests compare the store, the marks and the audio
 * sources from there.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class SettingsSwitchTests
{
    private static MenuFixture OnSettings(TestRuntime t, int? sound = null, int? music = null)
    {
        // Stored with the seeds before the menu loads. Tests that rely on the starting cash leave
        // this key out.
        t.Store.SetInt("SecondTime", 1);
        if (sound is int s) t.Store.SetInt("Sound", s);
        if (music is int m) t.Store.SetInt("Music", m);
        var f = MenuFixture.Load(t);
        t.Step();
        f.Button("play/Settings").Click();
        return f;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void Opening_settings_shows_the_off_mark_of_a_setting_that_is_off(int stored, bool offMark)
    {
        using var t = new TestRuntime();
        var f = OnSettings(t, sound: stored, music: stored);
        Assert.Equal(MainMenuState.SettingsScreen, f.Menu.currentState);
        Assert.Equal(["SettingsScreen"], f.ShownScreens);
        Assert.True(f.SoundSwitch[0].ActiveSelf);
        Assert.True(f.MusicSwitch[0].ActiveSelf);
        Assert.Equal(offMark, f.SoundSwitch[1].ActiveSelf);
        Assert.Equal(offMark, f.MusicSwitch[1].ActiveSelf);
        // An odd value such as 5 warns once for sound and once for music, hence 2; 0 and 1 are
        // valid and give no warning.
        Assert.Equal(stored is 0 or 1 ? 0 : 2, t.Log.Lines.Count(l => l.Level == Curbline.Platform.LogLevel.Warning));
    }

    /// <summary>
    /// The 5 counts as off, so the switch turns it on and stores 0. The result is therefore 0 or 1
    /// whatever was stored before.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(5, 0, false)]
    public void The_sound_switch_flips_the_stored_value(int stored, int after, bool offMark)
    {
        using var t = new TestRuntime();
        var f = OnSettings(t, sound: stored);
        f.Button("settings/Sound").Click();
        Assert.Equal(after, t.Store.GetInt("Sound"));
        Assert.Equal(after, f.Menu.SoundStatus);
        Assert.Equal(offMark, f.SoundSwitch[1].ActiveSelf);
        Assert.Equal(0, t.Store.GetInt("Music"));
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_menu_music()
    {
        using var t = new TestRuntime();
        var f = OnSettings(t, music: 1);
        // Music stored as 1 is off, so the start step has left the source silent.
        Assert.False(f.MusicSource.IsPlaying);

        f.Button("settings/Music").Click();
        Assert.Equal(0, t.Store.GetInt("Music"));
        Assert.True(f.MusicSource.IsPlaying);
        Assert.Same(f.Menu.bgMusic, f.MusicSource.Clip);
        // Looping stays as the scene data has it: only the start step sets it when it starts the music.
        Assert.False(f.MusicSource.Loop);
        Assert.False(f.MusicSwitch[1].ActiveSelf);

        f.Button("settings/Music").Click();
        Assert.Equal(1, t.Store.GetInt("Music"));
        Assert.False(f.MusicSource.IsPlaying);
        Assert.True(f.MusicSwitch[1].ActiveSelf);
    }

    [Fact]
    public void Switches_play_no_click_and_back_returns_to_play()
    {
        using var t = new TestRuntime();
        var f = OnSettings(t);
        // Lets a click sound from opening settings run out, so that a one-shot found later could
        // come only from the switches.
        t.Step(10);
        Assert.False(f.ClickSource.HasOneShots);
        f.Button("settings/Sound").Click();
        f.Button("settings/Music").Click();
        Assert.False(f.ClickSource.HasOneShots);
        f.Button("settings/Back").Click();
        Assert.Equal(MainMenuState.PlayScreen, f.Menu.currentState);
        Assert.Equal(["PlayScreen"], f.ShownScreens);
    }
}
