/*
 * Lists the scene names from one runtime, then loads each scene in a fresh one, so errors cannot
 * carry over between cases.
 */
using Curbline.Content;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests;

/// <summary>Every registered scene builds and runs headless without an error line in the log.</summary>
public class SceneBuildTests
{
    /// <summary>
    /// Names exist only after registration, so a short-lived runtime is set up here just to read
    /// them.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        var data = new TheoryData<string>();
        foreach (var n in t.Runtime.Scenes.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_runs_ten_seconds_without_errors(string name)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        t.Runtime.LoadSceneNow(name);
        // No input is given, so scenes that wait for a choice are tested while waiting.
        t.StepSeconds(10);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
