/*
 * Spawns a chosen bike in a real level and checks the helpers that follow it or point the way.
 * Load brings up the scene and returns its controller, from which the tests reach the shadows and
 * the destination point. They then let the scene run for a second or more before comparing
 * positions and directions, so the followers have had time to settle.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>In a real level the shadows sit under the spawned bike (and its trailer), sized for the chosen
/// bike, and the guidance arrow and the pulsing glow lead to the bay.</summary>
public class LevelGuidanceTests
{
    /// <summary>
    /// The bike index is stored before the scene loads, because the spawned bike depends on it. The
    /// check at the end lets callers use playerRef without testing it again.
    /// </summary>
    private static GameControllerScript Load(TestRuntime t, int buildIndex, int selectedVehicle)
    {
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", selectedVehicle);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(3);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        Assert.True(gc.playerRef.IsAlive());
        return gc;
    }

    private static float Heading(Transform t) => t.EulerAngles.Y;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 2)]
    [InlineData(4, 5)]
    public void The_bike_shadow_sits_under_the_bike_sized_for_it(int buildIndex, int vehicle)
    {
        using var t = new TestRuntime();
        var gc = Load(t, buildIndex, vehicle);
        t.StepSeconds(1f);

        var shadow = gc.shadow!.GetComponent<FollowScript>()!;
        var point = gc.playerRef!.Transform.Find(BikeParts.ShadowFollowPoint)!;
        // The very same transform is required, since another point that merely lies in the same
        // place would part from the bike once it moves.
        Assert.Same(point, shadow.followTransform);
        Assert.Equal(FollowScript.ShadowSize(vehicle, false), shadow.Transform.LocalScale);
        Assert.True(Vector3.Distance(point.Position, shadow.Transform.Position) < 0.05f);
        // The shadow lies a quarter turn from its follow point. DeltaAngle takes care of the wrap:
        // a point at 300 gives 390, which matches a shadow at 30. The result is compared to the
        // whole degree.
        Assert.Equal(0f, Mathf.DeltaAngle(Heading(point) + 90f, Heading(shadow.Transform)), 0);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    [Fact]
    public void The_trailer_shadow_follows_the_trailer_in_the_trailer_level()
    {
        using var t = new TestRuntime();
        var gc = Load(t, 4, 1);
        t.StepSeconds(1f);
        var shadow = gc.trailerShadow!.GetComponent<FollowScript>()!;
        // The point is looked up below the cargo box, not from the bike's root, so it is the
        // trailer's own.
        var point = gc.playerRef!.Transform.FindDeep(BikeParts.CargoBox)!.Find(BikeParts.TrailerShadowPoint)!;
        Assert.Same(point, shadow.followTransform);
        Assert.Equal(FollowScript.ShadowSize(1, true), shadow.Transform.LocalScale);
        Assert.True(Vector3.Distance(point.Position, shadow.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_arrow_turns_towards_the_way_to_the_bay_and_the_glow_pulses_over_it(int buildIndex)
    {
        using var t = new TestRuntime();
        var gc = Load(t, buildIndex, 0);
        var arrow = GameObject.FindObjectOfType<lookAtDest>()!;
        Assert.Same(gc.DestinationPoint, arrow.Target);
        t.StepSeconds(3f);

        // The arrow aims at the point its route gives for the bay, which need not lie in a
        // straight line to the bay itself.
        Assert.True(arrow.Route!.TryGetAim(gc.DestinationPoint!.Position, out var aim));
        var towards = Vector3.Normalize((aim - arrow.Transform.Position).Flat());
        // For unit vectors a dot product above 0.99 means less than about 8 degrees apart, which
        // leaves room for an arrow still turning.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, towards) > 0.99f, $"arrow looks along {arrow.Transform.Forward}");
        Assert.Equal(0f, arrow.Transform.Forward.Y, 3);

        var pulse = GameObject.FindObjectOfType<ObjectiveProjectorScript>()!;
        var bay = gc.DestinationPoint.Position;
        // Only X and Z are compared, so the glow may hang at a different height from the bay. Its
        // size is read at an arbitrary moment of the pulse and is therefore checked against a
        // range.
        Assert.Equal(new Vector2(bay.X, bay.Z), new Vector2(pulse.Transform.Position.X, pulse.Transform.Position.Z));
        Assert.InRange(pulse.Transform.LocalScale.X, 149f, 251f);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
