/*
 * Checks small trigger scripts that each change one thing when a vehicle enters their zone. A test
 * places a zone at the origin, gives it its targets, adds movers with the tags of interest and
 * steps the runtime before the first contact. PassThrough is used where a whole crossing matters,
 * and Put where the vehicle should stay inside while time runs. Effects are read from the affected
 * objects and, for some scripts, from the number of log messages.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Objectives;

/// <summary>The one-off trigger events of the level data: signs, camera height, opponent brake lights, the
/// transporter volume and tweens started on arrival.</summary>
public class ScriptedEventTests
{
    private static readonly Vector3 Here = Vector3.Zero;

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_sign_is_shown_and_hidden_by_turns_as_the_player_passes(int passes, bool shown)
    {
        using var t = new TestRuntime();
        var sign = t.Make("Sign");
        sign.SetActive(false);
        var zone = TriggerScene.Zone<textActivate>(t, Here);
        zone.text = sign;
        var bike = TriggerScene.Mover(t, "Player");
        var traffic = TriggerScene.Mover(t, "AI");
        t.Steps();

        for (int i = 0; i < passes; i++)
        {
            t.PassThrough(bike, Here);
            // Traffic follows the bike on each pass. If it switched the sign too, every round
            // would cancel itself and the sign would end hidden even after 1 or 3 passes.
            t.PassThrough(traffic, Here);
        }

        Assert.Equal(shown, sign.ActiveSelf);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Opponent")]
    [InlineData("AI")]
    [InlineData("Untagged")]
    public void Any_collider_entering_a_camera_change_volume_raises_the_car_camera_to_2(string tag)
    {
        using var t = new TestRuntime();
        var cam = t.Make<CarCameraManager>("CarCamera");
        cam.CameraHeight = 5f;
        var zone = TriggerScene.Zone<CameraChange>(t, Here);
        zone.camScript = cam;
        var car = TriggerScene.Mover(t, tag);
        t.Steps();

        t.PassThrough(car, Here);

        Assert.Equal(2f, cam.CameraHeight);
        // A complete pass must log exactly one entry, so a script that also reacted to staying or
        // leaving would be caught.
        Assert.Equal(1, t.Log.Messages.Count(m => m == "Entered"));
    }

    [Fact]
    public void An_opponent_flashes_every_brake_light_for_one_second()
    {
        using var t = new TestRuntime();
        var lights = Enumerable.Range(0, 3).Select(i => t.Make("BrakeLight" + i)).ToArray();
        foreach (var l in lights) l.SetActive(false);
        var zone = TriggerScene.Zone<OpponentAnimationTrigger>(t, Here);
        zone.brakeLight = lights;
        var player = TriggerScene.Mover(t, "Player");
        var opponent = TriggerScene.Mover(t, "Opponent");
        t.Steps();

        // The player crosses first to show that the lights stay dark for it, before the opponent
        // is put in the same zone.
        t.PassThrough(player, Here);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));

        t.Put(opponent, Here);
        Assert.All(lights, l => Assert.True(l.ActiveSelf));
        // The message is logged once per light, hence three for a single entry.
        Assert.Equal(3, t.Log.Messages.Count(m => m == "On break light of opponent"));
        // The lights are still on at 0.9 seconds and off at 1.1, which brackets the one-second
        // flash.
        t.Seconds(0.9f);
        Assert.All(lights, l => Assert.True(l.ActiveSelf));
        t.Seconds(0.2f);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void Touching_the_transporter_volume_after_the_lookup_ends_the_level_each_time()
    {
        using var t = new TestRuntime();
        var gc = Fixtures.Controller(t);
        TriggerScene.Zone<carOnTransporter>(t, Here, new Vector3(1, 1, 1), "Car");
        var cube = TriggerScene.Mover(t, "transporterCube", "TransporterCube");
        t.Steps();

        // Before the controller has been looked up a touch changes nothing.
        t.PassThrough(cube, Here);
        Assert.Equal(GameState.isGamePlay, gc.currentState);

        // The 2.1 seconds let the delayed lookup of the controller finish. The same touch that did
        // nothing before now ends the level.
        t.Seconds(2.1f);
        t.Put(cube, Here);
        Assert.Equal(GameState.isGameOver, gc.currentState);
        Assert.Equal(1, t.Log.Messages.Count(m => m == "Not on Trailer"));

        // Game over froze the level; once it runs again the next touch calls game over again.
        Time.TimeScale = 1f;
        // The cube is still inside from the last touch, so it has to leave first; putting it back
        // is what makes a new entry.
        t.Put(cube, TriggerScene.Away);
        t.Put(cube, Here);
        Assert.Equal(2, t.Log.Messages.Count(m => m == "Not on Trailer"));
    }

    /// <summary>
    /// Each tween type starts only its own component, and only for the player. The value 7 matches
    /// neither type and must start nothing, even though both tweens are assigned.
    /// </summary>
    [Theory]
    [InlineData(TypeOfTween.TweenAnim, "Player", true, false)]
    [InlineData(TypeOfTween.TweenPath, "Player", false, true)]
    [InlineData(TypeOfTween.TweenAnim, "AI", false, false)]
    [InlineData(TypeOfTween.TweenPath, "Opponent", false, false)]
    [InlineData((TypeOfTween)7, "Player", false, false)]
    public void A_tween_trigger_starts_its_tween_for_the_player_only(TypeOfTween type, string tag, bool animPlays, bool pathPlays)
    {
        using var t = new TestRuntime();
        var gate = t.Make("Gate");
        var anim = gate.AddComponent<TweenAnimation>();
        anim.Kind = TweenKind.Move;
        // The gate and the lift move at x = 50 and x = 60, well away from the zone at the origin.
        anim.From = new Vector3(50, 0, 0);
        anim.To = new Vector3(50, 5, 0);
        anim.Duration = 2f;
        var lift = t.Make("Lift");
        var path = lift.AddComponent<TweenPath>();
        path.Waypoints = [new Vector3(60, 0, 0), new Vector3(60, 5, 0)];
        path.Duration = 2f;
        var zone = TriggerScene.Zone<TriggerTween>(t, Here);
        zone._thisType = type;
        zone._animation = anim;
        zone._path = path;
        var car = TriggerScene.Mover(t, tag);
        t.Steps();

        t.Put(car, Here);

        // Checked right after the contact, while a tween lasting 2 seconds would still be running.
        Assert.Equal(animPlays, anim.IsPlaying);
        Assert.Equal(pathPlays, path.IsPlaying);
    }
}
