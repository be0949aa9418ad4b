using System.Reflection;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Coverage;

/// <summary>Every component class the game defines is put into play by some registered scene or template of one
/// of the two editions: a class that only tests add is a feature no player can meet.</summary>
public class ComponentReachTests
{
    // Abstract bases are never added themselves (the search skips them); their concrete classes are checked instead.

    /// <summary>Classes still waiting for their place in a level. The list may only shrink: a class placed in
    /// play must leave it, and no other class may join it.</summary>
    private static readonly HashSet<Type> NotYetPlaced =
    [
        typeof(Curbline.Game.BikeAnimation1),
        typeof(Curbline.Game.CameraChange), typeof(Curbline.Game.carOnTransporter), typeof(Curbline.Game.shadowControll),
        typeof(Curbline.Game.ProjectorScript),
        typeof(Curbline.Game.wheelMove),
    ];

    [Fact]
    public void Every_game_component_class_is_added_by_a_scene_or_template()
    {
        var seen = new HashSet<Type>();
        foreach (var edition in new[] { GameEdition.Moto, GameEdition.Car })
        {
            foreach (var autopilot in new[] { false, true })
            {
                using var names = new TestRuntime();
                GameContent.Register(names.Runtime, autopilot, edition);
                foreach (var name in names.Runtime.Scenes.Names.ToList())
                {
                    using var t = new TestRuntime();
                    GameContent.Register(t.Runtime, autopilot, edition);
                    t.Runtime.LoadSceneNow(name);
                    t.StepSeconds(2);
                    Collect(t.Runtime, seen);
                }
            }
        }

        var gameTypes = new[] { typeof(Curbline.Game.GameControllerScript).Assembly, typeof(GameContent).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(ty => typeof(Component).IsAssignableFrom(ty) && !ty.IsAbstract).ToList();
        var missing = gameTypes.Where(ty => !seen.Contains(ty) && !NotYetPlaced.Contains(ty)).Select(ty => ty.FullName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "added by no scene or template:\n" + string.Join("\n", missing));
        var placed = NotYetPlaced.Where(seen.Contains).Select(ty => ty.FullName).ToList();
        Assert.True(placed.Count == 0, "now in play, take them off the waiting list:\n" + string.Join("\n", placed));
    }

    private static void Collect(GameRuntime rt, HashSet<Type> seen)
    {
        var scenes = rt.LoadedScenes.Concat(new[] { rt.PersistentScene, rt.TemplateScene });
        foreach (var scene in scenes)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    seen.Add(c.GetType());
    }
}
