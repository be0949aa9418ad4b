/*
 * Covers replacing, additive, asynchronous and unknown scene loads. WithScenes builds a runtime
 * with two numbered scenes and one named scene, and each test brings in a starting scene with
 * LoadSceneNow before making its request through SceneManager. Requests take effect only as frames
 * are stepped, so the checks made before and after a step differ on purpose.
 */
namespace Curbline.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// With synchronous loads a fixed number of steps is enough; the asynchronous test has to step
    /// until its operation reports done.
    /// </summary>
    private static TestRuntime WithScenes(bool synchronous = true)
    {
        var t = new TestRuntime();
        t.Runtime.SynchronousLoads = synchronous;
        t.Runtime.Scenes.Register(0, "Menu", ctx => new GameObject("MenuRoot").AddComponent<Recorder>());
        t.Runtime.Scenes.Register(1, "Level1", ctx =>
        {
            for (int i = 0; i < 10; i++)
            {
                new GameObject($"Crate{i}");
                // Reports 0.1 after the first crate and 1 after the tenth.
                ctx.ReportProgress((i + 1) / 10f);
            }
            new GameObject("LevelRoot").AddComponent<Recorder>();
        });
        t.Runtime.Scenes.Register("Environment", ctx => new GameObject("City"));
        return t;
    }

    [Fact]
    public void Load_replaces_all_loaded_scenes_at_the_frame_end_and_keeps_survivors()
    {
        using var t = WithScenes();
        t.Runtime.LoadSceneNow(0);
        var keeper = t.Make("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var menuRoot = GameObject.Find("MenuRoot")!;
        SceneManager.LoadScene(1);
        // The request is only queued here, so the old scene must still be found until the step.
        Assert.Same(menuRoot, GameObject.Find("MenuRoot"));
        t.Step();
        // The variable still refers to the destroyed object, so a null check would prove nothing.
        Assert.False(menuRoot.IsAlive());
        Assert.NotNull(GameObject.Find("LevelRoot"));
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Additive_load_joins_the_loaded_scenes()
    {
        using var t = WithScenes();
        t.Runtime.LoadSceneNow(1);
        SceneManager.LoadScene("Environment", LoadSceneMode.Additive);
        t.Step();
        Assert.NotNull(GameObject.Find("City"));
        Assert.NotNull(GameObject.Find("LevelRoot"));
        // The added scene does not become the active one.
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Async_load_reports_progress_then_swaps_in_at_a_frame_boundary()
    {
        using var t = WithScenes(synchronous: false);
        t.Runtime.LoadSceneNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        var seen = new List<float> { op.Progress };
        Assert.True(t.StepUntilRealTime(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        }));
        Assert.Equal(1f, op.Progress);
        // The last sample is left out because it was taken when the load was done. The earlier
        // ones stay at or below 0.9 even though the builder itself reports up to 1.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.NotNull(GameObject.Find("LevelRoot"));
        Assert.Null(GameObject.Find("MenuRoot"));
        var r = GameObject.Find("LevelRoot")!.GetComponent<Recorder>()!;
        // Stepping stopped as soon as the load was done, so one more frame is run to let Start
        // happen.
        t.Step();
        Assert.Contains("r:Start", r.Events);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_leaves_the_current_scene_running()
    {
        using var t = WithScenes();
        t.Runtime.LoadSceneNow(0);
        // Only build indexes 0 and 1 are registered.
        SceneManager.LoadScene(42);
        t.Step();
        Assert.NotEmpty(t.Errors);
        Assert.NotNull(GameObject.Find("MenuRoot"));
    }
}
