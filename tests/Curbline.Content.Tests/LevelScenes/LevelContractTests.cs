using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>What every level scene must hand its controller: the tagged controller, a spawn point, a
/// destination for the right object, reset points, the bike templates in menu order, and the time limit of
/// its layout.</summary>
public class LevelContractTests
{
    public static TheoryData<int> BuildIndices()
    {
        var d = new TheoryData<int>();
        foreach (var l in Levels.All) d.Add(l.BuildIndex);
        return d;
    }

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Level_scene_is_wired_for_its_controller(int buildIndex)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        var layout = Levels.ByBuildIndex(buildIndex);
        t.Runtime.LoadSceneNow(buildIndex);
        t.Step(2);

        var controllerObj = GameObject.FindWithTag("GameController");
        Assert.NotNull(controllerObj);
        var gc = controllerObj!.GetComponent<GameControllerScript>()!;
        Assert.NotNull(gc.instPoint);
        Assert.Equal(layout.ModeNumber, gc.ModeNumber);
        Assert.Equal(layout.LevelNumber, gc.LevelNumber);
        Assert.Equal(layout.IsTrailer, gc.isTrailer);
        Assert.Equal(layout.TimeLimit, (int)GameControllerScript.presentLevelTimer);

        // Index i of the templates is bike i of the menu's list.
        Assert.Equal(BikeCatalog.Count, gc.truckArray.Length);
        for (int i = 0; i < BikeCatalog.Count; i++) Assert.StartsWith(BikeCatalog.All[i].Name, gc.truckArray[i]!.Name);

        if (layout.Race is not null)
        {
            // A race ends at its finish line, not in a bay.
            Assert.NotNull(GameObject.FindObjectOfType<raceResults>());
            Assert.Null(GameObject.FindObjectOfType<ParkingDestination>());
        }
        else
        {
            var dest = GameObject.FindObjectOfType<ParkingDestination>();
            Assert.NotNull(dest);
            Assert.Equal(layout.DesiredTag, dest!.desiredTag);
            Assert.Same(gc, dest.gameManagerScript);
            Assert.Equal(layout.Destination.FacingRequired, dest.reverseParking);
            if (layout.UsesTargetDestination) Assert.Same(dest, gc.DestinationScript);
        }

        Assert.True(gc.playerRef.IsAlive());
        Assert.NotNull(GameObject.FindObjectOfType<carReset>()!.resetParent);
        Assert.True(GameObject.FindObjectOfType<carReset>()!.resetParent!.ChildCount > 0);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }

    /// <summary>The layouts' kinds and the level identity the controllers go by name the same levels.</summary>
    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Layout_kind_agrees_with_the_level_identity(int buildIndex)
    {
        var layout = Levels.ByBuildIndex(buildIndex);
        Assert.Equal(layout.Kind == LevelKind.Speed, layout.Id.IsSpeedLevel);
        Assert.Equal(layout.Kind == LevelKind.TrailerParking, layout.Id.IsTrailerLevel);
        Assert.NotEqual(LevelId.NoGroup, layout.Id.Group);
    }
}
