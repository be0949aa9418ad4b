/*
 * Follows a level that both preloads a second scene and loads it additively, through background,
 * synchronous and frame-boundary loads. Fixture registers the two scenes: the level's build calls
 * Preload and adds a LoadsCity controller, whose Awake then makes the real load request. The
 * city's build notes the thread it ran on and can be told to fail. The tests step the runtime
 * until the load ends, then judge by the objects found, the recorded builds and the logged errors.
 */
namespace Curbline.Platform.Tests.Core;

/// <summary>A level that loads the city additively on arrival gets it built in the background with itself,
/// so the main thread never builds the city while the player waits; loaded at once, it brings the city in the
/// same frame.</summary>
public sealed class ScenePreloadTests
{
    /// <summary>Loads the city additively the moment it wakes, as the level controllers do.</summary>
    private sealed class LoadsCity : Behaviour
    {
        protected internal override void Awake() => SceneManager.LoadScene("City", LoadSceneMode.Additive);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestRuntime T = new();
        /// <summary>
        /// Gets one entry per run of the city's build, so its count shows a repeated build and its
        /// values show where each ran.
        /// </summary>
        public readonly List<int> CityBuildThreads = new();
        /// <summary>
        /// Read when the city is built, not when it is registered, so a test may set it after
        /// construction.
        /// </summary>
        public bool CityFails;

        public Fixture(bool synchronous)
        {
            T.Runtime.SynchronousLoads = synchronous;
            T.Runtime.Scenes.Register(1, "Level", ctx =>
            {
                // Preload alone does not bring the city in; the controller added below still has
                // to load it.
                ctx.Preload("City");
                new GameObject("Controller").AddComponent<LoadsCity>();
            });
            T.Runtime.Scenes.Register("City", ctx =>
            {
                // The build may run on a background thread, hence the lock. The entry is added
                // before the failure check, so failed builds count too.
                lock (CityBuildThreads) CityBuildThreads.Add(Environment.CurrentManagedThreadId);
                if (CityFails) throw new InvalidOperationException("no city today");
                new GameObject("Street");
            });
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_background_load_builds_the_city_off_the_main_thread_and_it_arrives_with_the_level()
    {
        using var f = new Fixture(synchronous: false);
        int main = Environment.CurrentManagedThreadId;
        var op = SceneManager.LoadSceneAsync(1);
        Assert.True(f.T.StepUntilRealTime(() => op.IsDone));
        // The frame that swapped the level in also brought the city: no frame shows the level without it.
        Assert.NotNull(GameObject.Find("Controller"));
        Assert.NotNull(GameObject.Find("Street"));
        Assert.Equal(2, f.T.Runtime.LoadedScenes.Count);
        // One entry although the city was asked for twice: the additive load used the preloaded
        // build instead of making another.
        Assert.Single(f.CityBuildThreads);
        Assert.NotEqual(main, f.CityBuildThreads[0]);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void A_load_on_the_main_thread_builds_the_city_once_on_arrival()
    {
        using var f = new Fixture(synchronous: true);
        var op = SceneManager.LoadSceneAsync(1);
        f.T.Step(2);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("Street"));
        Assert.Single(f.CityBuildThreads);
    }

    [Fact]
    public void A_level_loaded_at_the_frame_boundary_brings_its_city_in_the_same_frame()
    {
        using var f = new Fixture(synchronous: false);
        var swapped = new List<(string Scene, long Frame)>();
        // Stores the frame number with each arrival, so the test can tell the same frame from
        // merely a later one.
        f.T.Runtime.SceneLoaded += (scene, _) => swapped.Add((scene.Name, f.T.Runtime.Time.FrameCount));
        SceneManager.LoadScene(1);
        f.T.Step();
        // The level comes first because the city is requested by the level's own controller.
        Assert.Equal(["Level", "City"], swapped.Select(s => s.Scene));
        Assert.Equal(swapped[0].Frame, swapped[1].Frame);
        Assert.NotNull(GameObject.Find("Street"));
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void A_city_that_fails_to_build_in_the_background_leaves_the_level_to_arrive_and_report_it()
    {
        using var f = new Fixture(synchronous: false) { CityFails = true };
        var op = SceneManager.LoadSceneAsync(1);
        Assert.True(f.T.StepUntilRealTime(() => op.IsDone));
        // The operation stands for the level, so the city's failure shows up in the log and not
        // here.
        Assert.False(op.Failed);
        Assert.NotNull(GameObject.Find("Controller"));
        Assert.Contains(f.T.Errors, e => e.Contains("Scene 'City' failed to build", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_covers_the_city_build_too()
    {
        using var f = new Fixture(synchronous: false);
        var seen = new List<float>();
        var op = SceneManager.LoadSceneAsync(1);
        // The condition also serves as the sampler: it notes the progress each time it is polled.
        f.T.StepUntilRealTime(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        });
        Assert.Equal(1f, op.Progress);
        // Pairs each sample with the next one: 0, 0.4, 0.9 would give (0, 0.4) and (0.4, 0.9).
        // Equal neighbours pass.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, "progress never goes back"));
    }
}
