namespace Curbline.Platform;

public sealed partial class GameRuntime
{
    private readonly List<Scene> loadedScenes = new();
    private readonly List<(int Index, string? Name, LoadSceneMode Mode)> loadRequests = new();
    private readonly List<AsyncOperation> asyncLoads = new();
    // Scenes built in the background ahead of the additive load that will ask for them, by name.
    private readonly Dictionary<string, Scene> prebuilt = new(StringComparer.Ordinal);

    /// <summary>The scene that the last single-mode load brought in.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    internal void RequestLoad(int buildIndex, string? name, LoadSceneMode mode)
    {
        var entry = name is null ? Scenes.Get(buildIndex) : Scenes.Get(name);
        if (entry is null)
        {
            Platform.Log.Error(name is null ? $"Scene with build index {buildIndex} is not registered." : $"Scene '{name}' is not registered.");
            return;
        }
        loadRequests.Add((entry.BuildIndex, entry.Name, mode));
    }

    internal AsyncOperation LoadAsync(int buildIndex)
    {
        var entry = Scenes.Get(buildIndex);
        var op = new AsyncOperation(buildIndex, entry?.Name ?? "");
        if (entry is null)
        {
            Platform.Log.Error($"Scene with build index {buildIndex} is not registered.");
            op.error = new ArgumentOutOfRangeException(nameof(buildIndex));
            op.IsDone = true;
            return op;
        }
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        op.builtScene = scene;
        if (SynchronousLoads)
        {
            BuildScene(entry, scene, op);
            op.buildTask = Task.CompletedTask;
        }
        else
        {
            op.buildTask = Task.Run(() => BuildScene(entry, scene, op));
        }
        asyncLoads.Add(op);
        return op;
    }

    private void BuildScene(SceneRegistry.Entry entry, Scene scene, AsyncOperation? op)
    {
        bool background = op is not null && !SynchronousLoads;
        using (BuildInto(scene))
        {
            try
            {
                // In the background the scene's own build is the first third of the bar, its preloads the rest.
                var ctx = new SceneBuildContext(this, scene, op, 0f, background ? 0.35f : 1f);
                entry.Build(ctx);
                if (background) BuildPreloads(ctx.preloads, op!);
                if (op is not null) op.reportedProgress = 1f;
            }
            catch (Exception e)
            {
                if (op is not null) op.error = e;
                else throw;
            }
        }
    }

    private void BuildPreloads(List<string> names, AsyncOperation op)
    {
        for (int i = 0; i < names.Count; i++)
        {
            var entry = Scenes.Get(names[i]);
            if (entry is null) continue; // the additive load reports the unknown name itself
            var scene = new Scene(this, entry.Name, entry.BuildIndex);
            float from = 0.35f + 0.65f * i / names.Count, to = 0.35f + 0.65f * (i + 1) / names.Count;
            try
            {
                using (BuildInto(scene)) entry.Build(new SceneBuildContext(this, scene, op, from, to));
                op.preloaded.Add(scene);
            }
            catch (Exception)
            {
                // Left to the additive load, which builds it again on arrival and reports what fails.
            }
        }
    }

    /// <summary>Loads a scene at once, outside the frame (start-up, tests). Replaces all loaded scenes unless additive.</summary>
    public Scene LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var entry = Scenes.Get(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not registered.");
        return LoadEntryNow(entry, mode);
    }

    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var entry = Scenes.Get(name) ?? throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        return LoadEntryNow(entry, mode);
    }

    private Scene LoadEntryNow(SceneRegistry.Entry entry, LoadSceneMode mode)
    {
        MakeCurrent();
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        BuildScene(entry, scene, null);
        Swap(scene, mode);
        return scene;
    }

    private void ProcessSceneRequests()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.buildTask is null || !op.buildTask.IsCompleted) continue;
            asyncLoads.RemoveAt(i--);
            if (op.error is not null)
            {
                Platform.Log.Error($"Scene '{op.SceneName}' failed to build: {op.error.GetType().Name}: {op.error.Message}");
                op.IsDone = true;
                continue;
            }
            prebuilt.Clear();
            foreach (var p in op.preloaded) prebuilt[p.Name] = p;
            Swap(op.builtScene!, LoadSceneMode.Single);
            op.IsDone = true;
            // A single load replaces everything: later queued loads of the old scene set still apply.
        }
        // A scene coming in may ask for more (a level its shared city): those join it in the same frame, as
        // they do after a background load, so no frame shows the one without the other. The rounds are
        // bounded in case scenes keep asking for each other.
        for (int round = 0; round < MaxLoadRounds && loadRequests.Count > 0; round++) ProcessLoadRequests();
    }

    private const int MaxLoadRounds = 4;

    private void ProcessLoadRequests()
    {
        var requests = loadRequests.ToArray();
        loadRequests.Clear();
        foreach (var (index, name, mode) in requests)
        {
            var entry = name is not null ? Scenes.Get(name) : Scenes.Get(index);
            if (entry is null) continue;
            if (mode == LoadSceneMode.Additive && prebuilt.Remove(entry.Name, out var ready))
            {
                Swap(ready, mode);
                continue;
            }
            if (mode == LoadSceneMode.Single) prebuilt.Clear();
            var scene = new Scene(this, entry.Name, entry.BuildIndex);
            try
            {
                BuildScene(entry, scene, null);
            }
            catch (Exception e)
            {
                Platform.Log.Error($"Scene '{entry.Name}' failed to build: {e.GetType().Name}: {e.Message}");
                continue;
            }
            Swap(scene, mode);
        }
    }

    private void Swap(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loadedScenes.ToArray()) UnloadScene(old);
            loadedScenes.Clear();
            ActiveScene = scene;
        }
        loadedScenes.Add(scene);
        scene.IsLive = true;
        var roots = scene.roots.ToArray();
        var all = new List<GameObject>();
        foreach (var r in roots) CollectObjects(r, all);
        foreach (var go in all) IndexTag(go);
        foreach (var go in all)
        {
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            OnObjectActivated(go);
        }
        SceneLoaded?.Invoke(scene, mode);
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) DestroyObjectNow(root, detach: false);
        scene.roots.Clear();
        scene.IsLive = false;
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene has been swapped in and its objects brought to life.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;
}
