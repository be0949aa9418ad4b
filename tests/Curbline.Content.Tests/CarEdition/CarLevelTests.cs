/*
 * Checks the car levels' list, clock, on-screen panels and trailer parking against live scenes.
 * Apart from the list check, each test loads a level in its own runtime, finds the level
 * controller and moves it on through its states, by direct calls or with the autopilot. The states
 * come in order: the objective card, the choice of controls, then the wait for the engine to
 * start. A test has to reach the right state before it reads the display.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>The car levels as a driver meets them: ten of them on the shared layouts, the clock showing its
/// limit before the engine starts, and the trailer level's trailer pulled into the long bay.</summary>
public class CarLevelTests
{
    [Fact]
    public void The_car_edition_has_levels_at_build_indices_one_to_ten()
    {
        Assert.Equal(Enumerable.Range(1, 10), CarContent.Levels.Select(l => l.BuildIndex));
        Assert.All(CarContent.Levels, l => Assert.Empty(l.SpeedTraps));
    }

    [Theory]
    [InlineData(1, "05:00")]
    [InlineData(4, "05:40")]
    [InlineData(6, "03:20")]
    public void The_clock_shows_the_time_limit_before_the_engine_starts(int buildIndex, string shown)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        // Allows 900 frames, 15 seconds at 60 a second, for the opening to give way to the choice
        // of controls by itself; selectControls is called once that state is reached.
        Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isControlSelection, 900));
        gc.selectControls(0);
        t.StepSeconds(3);
        Assert.Equal(BackupGameControllerScript.GameState.isWaitForStart, gc.currentState);
        Assert.Equal(shown, gc.gameTime!.Text);
    }

    [Fact]
    public void The_parked_banner_leaves_the_clock_and_the_distance_readable_until_the_card_opens()
    {
        using var t = new TestRuntime();
        Vehicles.CrashPenaltyTests.Drive(t, GameEdition.Car);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        gc.LevelClear();
        t.StepSeconds(1);
        Assert.True(gc.winningText!.ActiveInHierarchy);
        var banner = gc.winningText.GetComponent<Widget>()!.ScreenRect;
        foreach (var name in new[] { "Top Bar", Guidance.DistancePanelName })
        {
            var panel = GameObject.FindObjectsOfType<Widget>().Single(w => w.Name == name && w.GameObject.ActiveInHierarchy);
            var o = panel.ScreenRect;
            // Two rectangles overlap when each starts before the other ends, on both axes. Spans 0
            // to 100 and 100 to 200 only touch, and the strict comparisons let that pass.
            Assert.False(banner.X < o.XMax && o.X < banner.XMax && banner.Y < o.YMax && o.Y < banner.YMax, $"PARKED! at {banner} covers '{name}' at {o}");
        }
    }

    [Fact]
    public void The_driving_display_waits_for_the_opening_card_to_be_skipped()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: false, GameEdition.Car);
        t.Runtime.LoadSceneNow(1);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        var display = GameObject.FindObjectOfType<DisplayAfterIntro>()!.display!;
        // No skip is called in these three frames, so the card is still up when the display is
        // checked.
        t.Step(3);
        Assert.Equal(BackupGameControllerScript.GameState.isObjective, gc.currentState);
        Assert.False(display.ActiveInHierarchy, "the speedometer over the opening card");
        gc.skipCutScene();
        t.Step(2);
        Assert.Equal(BackupGameControllerScript.GameState.isControlSelection, gc.currentState);
        Assert.True(display.ActiveInHierarchy);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_trailer_level_is_cleared_with_the_trailer_in_the_long_bay()
    {
        var layout = CarContent.Levels.Single(l => l.IsTrailer);
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime, autopilot: true, GameEdition.Car);
        t.Runtime.LoadSceneNow(layout.BuildIndex);
        var gc = GameObject.FindObjectOfType<BackupGameControllerScript>()!;
        Assert.True(t.StepUntil(() => gc.currentState == BackupGameControllerScript.GameState.isLevelClear, 60 * 200), $"state {gc.currentState}");
        Assert.True(t.Log.Contains("trailerAttached"));
        var trailer = gc.PlayerVehicle!.Transform.FindDeep(BikeParts.CargoBox)!;
        Assert.Equal(BikeParts.TrailerTag, trailer.GameObject.Tag);
        var d = layout.Destination;
        // Undoing the bay's heading turns the trailer's offset into the bay's own axes, X across
        // and Z along, so one check serves a bay at any angle. Size.Y is the length along Z: a bay
        // of 4 by 12 allows offsets under 2 and under 6. The trailer's origin is what gets
        // measured, not its corners.
        var local = Quaternion.Inverse(Vec.Euler(0, d.ObjectHeading, 0)).Rotate(trailer.Position - d.Bay.Position);
        var size = layout.Destination.Size;
        Assert.True(MathF.Abs(local.X) < size.X / 2 && MathF.Abs(local.Z) < size.Y / 2, $"trailer at {local} in a {size} bay");
        // The trailer's shadow follows it.
        var shadow = gc.trailerShadow!.Transform.Position;
        // Height is dropped, since the shadow may lie at another level than the trailer's origin.
        Assert.True(Vector2.Distance(new(shadow.X, shadow.Z), new(trailer.Position.X, trailer.Position.Z)) < 1f);
    }
}
