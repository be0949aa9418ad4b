using System.Reflection;
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Coverage;

/// <summary>Every component class the game defines is put into play by some registered scene or template of one
/// of the two editions: a class that only tests add is a feature no player can meet.</summary>
public class ComponentReachTests
{
    // Abstract bases (LevelControllerBase, MotorbikeRider and the like) cannot be added themselves, so the search
    // leaves them out; each of their concrete classes must be added instead.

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
        var missing = gameTypes.Where(ty => !seen.Contains(ty)).Select(ty => ty.FullName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "added by no scene or template:\n" + string.Join("\n", missing));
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
