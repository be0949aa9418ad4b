namespace Curbline.Platform;

public enum LoadSceneMode { Single, Additive }

/// <summary>A set of root objects loaded together. Only live scenes run their components.</summary>
public sealed class Scene
{
    // Room up front, so that copies placed while riding (traffic) do not grow it.
    internal readonly List<GameObject> roots = new(256);

    internal Scene(GameRuntime runtime, string name, int buildIndex, bool templateStore = false)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        IsTemplateStore = templateStore;
    }

    public string Name { get; }

    /// <summary>The scene's build index; -1 for scenes registered only by name.</summary>
    public int BuildIndex { get; }

    internal GameRuntime Runtime { get; }

    /// <summary>True while the scene's objects run (loaded and activated).</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded => IsLive;

    internal bool IsTemplateStore { get; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal void AddRoot(GameObject go)
    {
        lock (roots) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        lock (roots) roots.Remove(go);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>Handle of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    internal Scene? builtScene;
    internal readonly List<Scene> preloaded = new();
    internal Task? buildTask;
    internal Exception? error;
    internal volatile float reportedProgress;

    internal AsyncOperation(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    public int BuildIndex { get; }
    public string SceneName { get; }

    /// <summary>0 to 0.9 while the content is built, 1 once the scene has been swapped in.</summary>
    public float Progress => IsDone ? 1f : 0.9f * Math.Clamp(reportedProgress, 0f, 1f);

    /// <summary>True once the new scene is swapped in (or the load failed; see <see cref="Failed"/>).</summary>
    public bool IsDone { get; internal set; }

    public bool Failed => error is not null;
}

/// <summary>What a scene builder gets: the scene being built and a way to report progress. Builders may run
/// off the main thread: they create objects and components only, touching no other runtime state.</summary>
public sealed class SceneBuildContext
{
    private readonly AsyncOperation? operation;
    private readonly float progressFrom, progressTo;
    internal readonly List<string> preloads = new();

    internal SceneBuildContext(GameRuntime runtime, Scene scene, AsyncOperation? operation, float progressFrom = 0f, float progressTo = 1f)
    {
        Runtime = runtime;
        Scene = scene;
        this.operation = operation;
        this.progressFrom = progressFrom;
        this.progressTo = progressTo;
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }

    public void ReportProgress(float fraction)
    {
        if (operation is not null) operation.reportedProgress = progressFrom + (progressTo - progressFrom) * Math.Clamp(fraction, 0f, 1f);
    }

    /// <summary>Names a scene this one loads additively when it arrives (the city under a level). In a
    /// background load it is built too, behind the same progress, and that additive load then swaps the
    /// built scene in instead of building it on the main thread.</summary>
    public void Preload(string name) => preloads.Add(name);
}

/// <summary>The scenes the game can load, by build index and by name, registered by the content.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, Entry> byIndex = new();
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);

    internal sealed record Entry(int BuildIndex, string Name, Action<SceneBuildContext> Build);

    public void Register(int buildIndex, string name, Action<SceneBuildContext> build)
    {
        var e = new Entry(buildIndex, name, build);
        if (buildIndex >= 0) byIndex[buildIndex] = e;
        byName[name] = e;
    }

    public void Register(string name, Action<SceneBuildContext> build) => Register(-1, name, build);

    public bool Contains(int buildIndex) => byIndex.ContainsKey(buildIndex);
    public bool Contains(string name) => byName.ContainsKey(name);

    public IEnumerable<int> BuildIndices => byIndex.Keys.OrderBy(i => i);
    public IEnumerable<string> Names => byName.Keys.OrderBy(n => n, StringComparer.Ordinal);

    internal Entry? Get(int buildIndex) => byIndex.TryGetValue(buildIndex, out var e) ? e : null;
    internal Entry? Get(string name) => byName.TryGetValue(name, out var e) ? e : null;
}

/// <summary>Scene loading for the game, on the ambient runtime.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => GameRuntime.Current.ActiveScene;

    /// <summary>Replaces all loaded scenes with the scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => GameRuntime.Current.RequestLoad(buildIndex, null, LoadSceneMode.Single);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        GameRuntime.Current.RequestLoad(-1, name, mode);

    /// <summary>Builds the scene in the background and swaps it in at a frame boundary once built.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex) => GameRuntime.Current.LoadAsync(buildIndex);

    public static int SceneCountInBuildSettings => GameRuntime.Current.Scenes.BuildIndices.Count();
}
