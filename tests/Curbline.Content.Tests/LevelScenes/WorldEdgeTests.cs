using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>No way out of the world: ridden straight on at full throttle from the start of any level, either
/// way along its road, the bike ends on the ground of the city (against its boundary wall, or put back by a
/// reset), never falling below it for more than a moment.</summary>
public class WorldEdgeTests(ITestOutputHelper output)
{
    public static TheoryData<int, float> EveryLevelBothWays()
    {
        var data = new TheoryData<int, float>();
        foreach (var l in Levels.All)
            foreach (var turn in new[] { 0f, 180f })
                data.Add(l.BuildIndex, turn);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevelBothWays))]
    public void Full_throttle_straight_on_for_a_minute_ends_on_the_city_ground(int buildIndex, float turn)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Store.SetInt("SelectedVehicle", BikeCatalog.Count - 1);
        t.Runtime.LoadSceneNow(buildIndex);
        var gc = GameObject.FindObjectOfType<GameControllerScript>()!;
        var rider = gc.GameObject.AddComponent<StraightOn>();
        rider.Turn = turn;
        Assert.True(t.StepUntil(() => rider.Riding, 60 * 15), $"state {gc.currentState}");

        float below = 0f, longestBelow = 0f;
        t.StepUntil(() =>
        {
            var p = gc.playerRef!.Transform.Position;
            below = p.Y < -1f ? below + 1f / 60f : 0f;
            longestBelow = MathF.Max(longestBelow, below);
            // Frozen behind the reset offer, or ended in the harbour: nothing moves on from here.
            return Time.TimeScale == 0f || gc.currentState == GameState.isGameOver;
        }, maxFrames: 60 * 60);

        var end = gc.playerRef!.Transform.Position;
        output.WriteLine($"level {buildIndex} turned {turn}: ended at {end} state={gc.currentState} resets left={t.Store.GetInt(StoreKeys.BikeRest)} longest below={longestBelow:F2}s");
        Assert.InRange(longestBelow, 0f, 2f);
        if (gc.currentState != GameState.isGameOver)
        {
            Assert.InRange(end.Y, -1f, CityMap.TerraceHeight + 3f);
            Assert.InRange(end.X, CityMap.LandMin.X, CityMap.LandMax.X);
            Assert.InRange(end.Z, CityMap.WaterMin.Y, CityMap.LandMax.Y);
        }
    }

    /// <summary>Picks the first control scheme, turns the bike about on the spot when asked, then holds full
    /// throttle with the bars straight.</summary>
    private sealed class StraightOn : Behaviour
    {
        public float Turn;
        public bool Riding { get; private set; }
        private GameControllerScript? gc;

        protected override void FixedUpdate()
        {
            gc ??= GetComponent<GameControllerScript>();
            if (gc!.currentState == GameState.isControlSelection) gc.selectControls(0);
            if (gc.currentState != GameState.isGamePlay || !gc.playerRef.IsAlive()) return;
            var bike = gc.playerRef!.GetComponent<MotorbikeController>()!;
            if (!Riding)
            {
                Riding = true;
                if (Turn != 0f) bike.Transform.Rotation = Vec.Euler(0, bike.Transform.EulerAngles.Y + Turn, 0);
            }
            bike.ThrottleInput = 1f;
            bike.BrakeInput = 0f;
            bike.SteerInput = 0f;
        }
    }
}
