using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The small markers of a level as a rider sees them: the dashboard's marked parts, the compass that
/// keeps pointing north as the view turns, the arrows flowing into the bay and the harbour's drifting ripples.</summary>
public class LevelMarkerTests
{
    [Theory]
    [InlineData(GameEdition.Moto)]
    [InlineData(GameEdition.Car)]
    public void The_compass_turns_against_the_view_and_the_bay_arrows_and_water_move(GameEdition edition)
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, edition);
        var needle = GameObject.Find("Compass Needle")!;
        var camera = needle.GetComponent<TakeRotationFrom>()!.RotationSnatcher!;
        // The view looks along the road from the spawn point, not north: the needle is turned against it.
        t.Step();
        float yaw = camera.EulerAngles.Y;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0, yaw)) > 10f, $"camera yaw {yaw}");
        Assert.Equal(0f, Mathf.DeltaAngle(-yaw, needle.Transform.EulerAngles.Z), 3f);

        var arrow = GameObject.FindObjectOfType<RoadArrowMove>()!.GetComponent<MeshRenderer>()!;
        var water = GameObject.FindObjectOfType<ScrollUVs>()!.GetComponent<MeshRenderer>()!;
        var arrowAt = arrow.Material!.MainTextureOffset;
        var waterAt = water.Material!.MainTextureOffset;
        t.StepSeconds(1);
        Assert.True(Vector2.Distance(arrowAt, arrow.Material!.MainTextureOffset) > 0.5f, "the bay arrows flow");
        Assert.True(Vector2.Distance(waterAt, water.Material!.MainTextureOffset) > 0.01f, "the ripples drift");
    }

    [Fact]
    public void The_dashboard_parts_and_the_pedals_carry_their_markers()
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, GameEdition.Moto);
        Assert.Equal("Needle", GameObject.FindObjectOfType<Needle>(true)!.GameObject.Tag);
        Assert.Equal("Bar", GameObject.FindObjectOfType<Bar>(true)!.GameObject.Tag);
        Assert.Equal("SpeedText", GameObject.FindObjectOfType<KM_H>(true)!.GameObject.Tag);
        Assert.Equal("GearText", GameObject.FindObjectOfType<Gear>(true)!.GameObject.Tag);
        var pedals = GameObject.FindObjectsOfType<Gasbrake>(true);
        Assert.NotEmpty(pedals);
        Assert.All(pedals, p => Assert.True(p.DummyGas.IsAlive() && p.DummyBrake.IsAlive() && p.DummyGas!.Transform.IsChildOf(p.Transform)));
    }
}
