using Curbline.Platform;

namespace Curbline.Platform.Tests;

/// <summary>A fresh headless engine for one test: in-memory store (unless given), captured log, scene loads
/// completed at once, frames stepped with a fixed frame time.</summary>
public sealed class TestRuntime : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestRuntime(ISettingsStore? store = null, int width = 1280, int height = 720)
    {
        Log = new CapturingLogSink();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store ?? new MemoryStore(),
            Log = Log,
            SynchronousLoads = true,
            ScreenWidth = width,
            ScreenHeight = height,
        });
    }

    public GameRuntime Runtime { get; }
    public CapturingLogSink Log { get; }
    public ISettingsStore Store => Runtime.Store;
    public HeadlessApplication App => (HeadlessApplication)Runtime.App;
    public InputState Input => Runtime.Input;

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Steps until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float dt = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(dt);
        }
        return condition();
    }

    /// <summary>Steps frames, sleeping a little between them, until the condition holds or
    /// <paramref name="seconds"/> of real time pass: for work on other threads (background scene builds),
    /// which a busy test run may be slow to schedule.</summary>
    public bool StepUntilRealTime(Func<bool> condition, double seconds = 20, float dt = Frame)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Runtime.Step(dt);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Press(KeyCode key) => Input.SetKey(key, true);
    public void Release(KeyCode key) => Input.SetKey(key, false);

    /// <summary>Holds the key for one frame, then releases it (the release is seen next frame).</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Step();
        Release(key);
    }

    public GameObject Make(string name = "Object", Transform? parent = null)
    {
        Runtime.MakeCurrent();
        return new GameObject(name, parent);
    }

    public T Make<T>(string name = "Object", Transform? parent = null) where T : Component, new() => Make(name, parent).AddComponent<T>();

    /// <summary>Errors logged so far (an empty list when everything went well).</summary>
    public IReadOnlyList<string> Errors => Log.Errors.ToArray();

    public void Dispose() => Runtime.Dispose();
}
