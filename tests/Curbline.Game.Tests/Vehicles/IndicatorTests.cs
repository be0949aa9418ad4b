/*
 * Exercises the indicators and headlights of a LightController through its button methods. Each
 * test builds a LightRig, presses buttons and steps time, then checks the lamps' active flags and
 * the sound objects under the vehicle. The timing tests rest on one rhythm: the first change comes
 * one second after the press, and further ones follow each half second. The stored "Sound" value
 * decides whether presses make a noise, with 0 meaning on.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;
using static Curbline.Game.LightController;

namespace Curbline.Game.Tests.Vehicles;

public class IndicatorTests
{
    /// <summary>Button presses from the start state and the state they leave.</summary>
    public static TheoryData<string, IndState> Presses => new()
    {
        { "L", IndState.LeftInd },
        { "LL", IndState.None },
        { "R", IndState.RightInd },
        { "RR", IndState.None },
        { "H", IndState.DoubleInd },
        { "HH", IndState.None },
        { "LR", IndState.RightInd },
        { "LH", IndState.DoubleInd },
        { "HL", IndState.LeftInd },
        { "RLL", IndState.None },
    };

    /// <summary>
    /// Pressing the active button again clears the state, while a different button takes over
    /// directly, so "HL" ends at left without passing through none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Buttons_move_the_indicator_state(string presses, IndState expected)
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        Press(rig, presses);
        Assert.Equal(expected, rig.Lights.IndicatorState);
    }

    [Fact]
    public void Left_indicator_blinks_every_half_second_after_the_first_second()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        rig.Lights.leftIndOn();
        t.StepSeconds(0.9f);
        Assert.False(rig.Left.ActiveSelf);
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Changes fall at 1.0, 1.5, 2.0 and 2.5 seconds, and the samples at 1.4, 1.9, 2.4 and
            // 2.9. Each sample sits 0.4 after a change, well away from the next.
            t.StepSeconds(0.5f);
            seen.Add(rig.Left.ActiveSelf);
        }
        Assert.Equal(new[] { true, false, true, false }, seen);
        Assert.False(rig.Right.ActiveSelf);
    }

    [Fact]
    public void Second_left_press_switches_the_lamp_off_and_stops_the_tick()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        rig.Lights.leftIndOn();
        Assert.True(rig.Single("indicatorSound").IsPlaying);
        // Waits for a lit lamp, so that the second press really has something to switch off.
        t.StepUntil(() => rig.Left.ActiveSelf);
        rig.Lights.leftIndOn();
        Assert.False(rig.Left.ActiveSelf);
        // The sound object is looked for after one more step, which lets its removal take effect.
        t.Step();
        Assert.Empty(rig.Sounds("indicatorSound"));
        // Two seconds outlast the first delay and several blinks, so a blink left running would
        // have had time to light the lamp.
        t.StepSeconds(2);
        Assert.False(rig.Left.ActiveSelf);
    }

    [Fact]
    public void Switching_left_to_right_keeps_the_tick_and_leaves_the_left_lamp_as_it_was()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        rig.Lights.leftIndOn();
        t.StepUntil(() => rig.Left.ActiveSelf);
        var tick = rig.Single("indicatorSound");
        rig.Lights.rightIndOn();
        t.StepSeconds(2);
        // The switch leaves the left lamp alone: it was lit at that moment, so it stays lit.
        Assert.True(rig.Left.ActiveSelf);
        // The same object as before, so the tick carried on and was not replaced by a new one.
        Assert.Same(tick, rig.Single("indicatorSound"));
        Assert.True(tick.IsPlaying);
    }

    [Fact]
    public void Hazard_from_left_blinks_both_lamps_in_the_left_lamps_phase()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        rig.Lights.leftIndOn();
        t.StepUntil(() => rig.Left.ActiveSelf);
        rig.Lights.doubleIndicators();
        for (int i = 0; i < 4; i++)
        {
            bool before = rig.Left.ActiveSelf;
            t.StepSeconds(0.5f);
            // The left lamp flips once in each half second and the right one takes its value, even
            // though it was dark when the hazard lights came on.
            Assert.Equal(!before, rig.Left.ActiveSelf);
            Assert.Equal(rig.Left.ActiveSelf, rig.Right.ActiveSelf);
        }
    }

    [Fact]
    public void A_lamp_under_an_inactive_parent_counts_as_off()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        var holder = new GameObject("Holder", rig.Vehicle.Transform);
        rig.Left.Transform.SetParent(holder.Transform);
        rig.Left.SetActive(true);
        // The lamp's own flag is now on while the lamp is inactive in the scene, the one case
        // where the two readings differ.
        holder.SetActive(false);
        rig.Lights.leftIndOn();
        // Called directly for a single change without the one-second wait. Going by the lamp's own
        // flag, it would have switched the lamp off.
        rig.Lights.IndicatorFunction();
        Assert.True(rig.Left.ActiveSelf);
    }

    [Fact]
    public void Blinking_stops_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t);
        rig.Lights.rightIndOn();
        t.StepUntil(() => rig.Right.ActiveSelf);
        // The blinking follows scaled time, which stands still at scale 0 however many seconds are
        // stepped.
        t.Runtime.Time.TimeScale = 0f;
        t.StepSeconds(3);
        Assert.True(rig.Right.ActiveSelf);
    }

    [Fact]
    public void Headlights_toggle_and_click_once_per_press()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, clipSeconds: 0.2f);
        rig.Lights.frontLightsToggle();
        Assert.True(rig.Front.ActiveSelf);
        Assert.Single(rig.Sounds("lightsOnSound"));
        rig.Lights.frontLightsToggle();
        Assert.False(rig.Front.ActiveSelf);
        // A second press while the first click is still sounding leaves one click object, not two.
        Assert.Single(rig.Sounds("lightsOnSound"));
        // Longer than the 0.2 second clip, so the click has ended and been removed.
        t.StepSeconds(0.3f);
        Assert.Empty(rig.Sounds("lightsOnSound"));
        rig.Lights.frontLightsToggle();
        Assert.True(rig.Front.ActiveSelf);
        Assert.Single(rig.Sounds("lightsOnSound"));
    }

    [Fact]
    public void With_sound_off_indicators_blink_silently()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, sound: 1);
        rig.Lights.leftIndOn();
        // Just past the first change at one second, and before the next at 1.5.
        t.StepSeconds(1.1f);
        Assert.True(rig.Left.ActiveSelf);
        Assert.Empty(rig.Sounds("indicatorSound"));
    }

    [Fact]
    public void Switching_off_while_sound_was_off_starts_no_tick()
    {
        using var t = new TestRuntime();
        var rig = new LightRig(t, sound: 1);
        rig.Lights.leftIndOn();
        // Sound comes back on between the presses. The second press ends the indicator, so there
        // is nothing to tick for.
        t.Store.SetInt("Sound", 0);
        rig.Lights.leftIndOn();
        t.Step();
        Assert.Equal(IndState.None, rig.Lights.IndicatorState);
        Assert.Empty(rig.Sounds("indicatorSound"));
    }

    private static void Press(LightRig rig, string presses)
    {
        foreach (char c in presses)
        {
            switch (c)
            {
                case 'L': rig.Lights.leftIndOn(); break;
                case 'R': rig.Lights.rightIndOn(); break;
                case 'H': rig.Lights.doubleIndicators(); break;
            }
            // A step after each press lets its effects settle before the next one.
            rig.T.Step();
        }
    }
}
