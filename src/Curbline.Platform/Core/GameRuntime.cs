using System.Diagnostics;

namespace Curbline.Platform;

/// <summary>Options for a runtime instance.</summary>
public sealed class RuntimeOptions
{
    public ISettingsStore? Store { get; init; }
    public ILogSink? Log { get; init; }

    /// <summary>Build scenes requested with <see cref="SceneManager.LoadSceneAsync"/> on the main thread at
    /// once (tests); the swap still happens at the frame boundary.</summary>
    public bool SynchronousLoads { get; init; }

    /// <summary>At most this many fixed steps run in one frame (enough for the game to keep real time down to
    /// about 4 frames per second); a larger backlog is dropped so that slow steps never spiral.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 12;

    /// <summary>The fixed steps of one frame stop once they have taken this long (wall clock), so that a
    /// slow physics step cannot starve the drawing. Off by default: a cut depends on how busy the machine is,
    /// and a run without a window must come out the same on any machine. Windows use
    /// <see cref="WindowFixedStepBudgetMs"/>.</summary>
    public double FixedStepBudgetMs { get; init; } = double.PositiveInfinity;

    /// <summary>The step budget of a drawn window.</summary>
    public const double WindowFixedStepBudgetMs = 150;

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>A system of the engine that takes part in the frame (physics, animation, audio, presentation).</summary>
public interface IRuntimeSystem
{
    /// <summary>After input and before start steps: widget hit tests and similar.</summary>
    void EarlyFrame() { }

    /// <summary>Before the components' physics steps of the first fixed step in a frame that runs any.</summary>
    void BeforeFixedSteps() { }

    /// <summary>Once per fixed step, after the components' physics steps.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the frame's fixed steps (whether any ran or not), before the frame steps; reads
    /// <see cref="TimeState.FixedInterpolationAlpha"/>.</summary>
    void AfterFixedSteps() { }

    /// <summary>After the after-update steps, before scene swaps and destroys.</summary>
    void LateFrame() { }

    /// <summary>When the runtime is disposed.</summary>
    void Shutdown() { }
}

/// <summary>Draws a frame; the headless runtime has none. It must call <see cref="GameRuntime.RunGuiPass"/>
/// at the point of its drawing where the immediate-mode GUI goes.</summary>
public interface IPresenter
{
    void Present(GameRuntime runtime);
}

/// <summary>One engine instance: scenes and their objects, time, the scheduler, the store, the log, input and
/// the engine systems. Game code reaches it through <see cref="Current"/>; each test builds its own.
///
/// One frame (<see cref="Step"/>), in this order:
/// 1. input and external store changes are read;
/// 2. engine systems' early step (widget hit tests);
/// 3. start steps of components enabled before this frame;
/// 4. fixed steps (0.02 s each, on an accumulator of scaled time, at most MaxFixedStepsPerFrame): the
///    components' physics steps, then each system's fixed step (the physics world, contacts);
///    then the systems' after-fixed step (interpolated body poses while a presenter draws);
/// 5. frame steps (Update);
/// 6. due delayed calls, then routine resumes;
/// 7. after-update steps (LateUpdate), then systems' late step;
/// 8. scene swaps and loads, then deferred destroys;
/// 9. drawing by the presenter (3D, widgets, the immediate-mode GUI pass), or the GUI pass alone headless;
/// 10. the store hands this frame's writes to its writer.</summary>
public sealed partial class GameRuntime : IDisposable
{
    private static readonly AsyncLocal<GameRuntime?> current = new();
    private static GameRuntime? fallback;

    // The runtime whose frame is running on this thread: a cheap answer to Current for the many static
    // reads (Time, Input, PlayerPrefs) that components make during a frame.
    [ThreadStatic] private static GameRuntime? stepping;

    private readonly AsyncLocal<Scene?> buildScene = new();
    private readonly List<IRuntimeSystem> systems = new();
    private readonly Dictionary<Type, IRuntimeSystem> systemsByType = new();
    private readonly int maxFixedSteps;
    private readonly long fixedBudgetTicks;
    private double fixedAccumulator;
    // The usual frame length lately (a slow moving average): a frame far longer than it is a hitch.
    private double typicalFrame = 1.0 / 60.0;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Store = options.Store ?? new MemoryStore();
        LogSink = options.Log ?? new ConsoleLogSink();
        SynchronousLoads = options.SynchronousLoads;
        maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        double budgetMs = Math.Max(1, options.FixedStepBudgetMs);
        fixedBudgetTicks = budgetMs >= long.MaxValue / (double)Stopwatch.Frequency ? long.MaxValue : (long)(budgetMs * Stopwatch.Frequency / 1000);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Scheduler = new Scheduler(this);
        TemplateScene = new Scene(this, "Templates", -1, templateStore: true);
        StagingScene = new Scene(this, "Staging", -1);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1) { IsLive = true };
        ActiveScene = new Scene(this, "Untitled", -1) { IsLive = true };
        loadedScenes.Add(ActiveScene);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling flow (set by the newest runtime built on it, or by
    /// <see cref="MakeCurrent"/>).</summary>
    public static GameRuntime Current =>
        stepping ?? current.Value ?? fallback ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => stepping is not null || current.Value is not null || fallback is not null;

    /// <summary>Makes this runtime the ambient one for the calling flow (and the process-wide fallback for
    /// threads that do not inherit it).</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        fallback = this;
    }

    public ISettingsStore Store { get; }
    public ILogSink LogSink { get; set; }
    public TimeState Time { get; } = new();
    public Scheduler Scheduler { get; }
    public InputState Input { get; } = new();

    /// <summary>Where each frame's time goes (the frame-time readout and log).</summary>
    public FrameStats FrameStats { get; } = new();

    /// <summary>When the last frame's fixed steps were cut short by the wall-clock budget: how many ran. A
    /// recording keeps it so that a replay cuts the same frame at the same step.</summary>
    public int? LastFrameStepsCut { get; private set; }

    /// <summary>For the next frame only: run at most this many fixed steps and ignore the wall clock (a replay
    /// of a frame that was cut short, or of one that was not).</summary>
    public int? NextFrameStepLimit { get; set; }
    public SceneRegistry Scenes { get; } = new();
    public IApplicationServices App { get; set; } = new HeadlessApplication();
    public IPresenter? Presenter { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool SynchronousLoads { get; set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host loop ends the run.</summary>
    public bool QuitRequested { get; internal set; }

    public Scene TemplateScene { get; }
    internal Scene StagingScene { get; }
    public Scene PersistentScene { get; }

    /// <summary>The scene new root objects go to: the scene being built on this flow, else the active scene.</summary>
    internal Scene CurrentBuildScene => buildScene.Value ?? ActiveScene;

    /// <summary>Routes objects created on this flow into <paramref name="scene"/> until disposed.</summary>
    public IDisposable BuildInto(Scene scene)
    {
        var previous = buildScene.Value;
        buildScene.Value = scene;
        return new Restore(this, previous);
    }

    private sealed class Restore(GameRuntime rt, Scene? previous) : IDisposable
    {
        public void Dispose() => rt.buildScene.Value = previous;
    }

    /// <summary>The system of type T, created by <paramref name="create"/> on first use.</summary>
    public T GetSystem<T>(Func<GameRuntime, T> create) where T : class, IRuntimeSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        return made;
    }

    public T? FindSystem<T>() where T : class, IRuntimeSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds (see the class summary).</summary>
    public void Step(float unscaledDeltaTime)
    {
        MakeCurrent();
        var outer = stepping;
        stepping = this;
        try { StepFrame(unscaledDeltaTime); }
        finally { stepping = outer; }
    }

    private void StepFrame(float unscaledDeltaTime)
    {
        FrameStats.BeginFrame();
        float dt = Math.Clamp(unscaledDeltaTime, 0f, 0.25f);
        Time.BeginFrame(dt);
        Input.BeginFrame(dt);
        PollStore();

        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], SystemPhase.EarlyFrame);
        RunStarts();

        long physicsStart = Stopwatch.GetTimestamp();
        fixedAccumulator += HitchFreeDelta(dt) * Time.TimeScale;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        int? forced = NextFrameStepLimit;
        NextFrameStepLimit = null;
        int limit = Math.Min(maxFixedSteps, forced ?? int.MaxValue);
        bool cut = false;
        while (fixedAccumulator >= fixedDt - 1e-6 && steps < limit)
        {
            if (steps > 0 && forced is null && Stopwatch.GetTimestamp() - physicsStart >= fixedBudgetTicks)
            {
                cut = true;
                break;
            }
            if (steps == 0)
                for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], SystemPhase.BeforeFixedSteps);
            Time.BeginFixedStep();
            RunCallbacks(fixedList, CallbackMask.FixedUpdate);
            for (int i = 0; i < systems.Count; i++) SafeFixed(systems[i], fixedDt);
            Time.EndFixedStep();
            fixedAccumulator -= fixedDt;
            steps++;
        }
        if (fixedAccumulator >= fixedDt) fixedAccumulator = 0; // drop a backlog past the step budget
        LastFrameStepsCut = cut ? steps : null;
        Time.FixedInterpolationAlpha = fixedDt > 0f ? (float)Math.Clamp(fixedAccumulator / fixedDt, 0.0, 1.0) : 0f;
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], SystemPhase.AfterFixedSteps);
        FrameStats.AddPhysics(Stopwatch.GetTimestamp() - physicsStart, steps);

        RunCallbacks(updateList, CallbackMask.Update);
        Scheduler.RunDueInvokes();
        Scheduler.ResumeRoutines();
        RunCallbacks(lateList, CallbackMask.LateUpdate);
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], SystemPhase.LateFrame);

        ProcessSceneRequests();
        ProcessDestroys();

        long drawStart = Stopwatch.GetTimestamp();
        if (Presenter is not null) Presenter.Present(this);
        else RunGuiPass();
        FrameStats.AddDraw(Stopwatch.GetTimestamp() - drawStart);

        EndStoreFrame();
    }

    /// <summary>The frame time the fixed steps catch up on. A slow window runs as many steps as real time needs
    /// (within the step budget), so the game never goes into slow motion; but a single frame far longer than
    /// the usual ones (a load, a stall) counts as one usual frame, so it is not replayed as a burst of steps
    /// that would jerk the bike forward.</summary>
    private double HitchFreeDelta(float dt)
    {
        bool hitch = dt > 0.1f && dt > 4 * typicalFrame;
        double used = hitch ? Math.Max(typicalFrame, Time.FixedDeltaTime) : dt;
        typicalFrame += (dt - typicalFrame) * 0.1;
        return Math.Min(used, dt);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(dt);
    }

    /// <summary>Calls every running component's GUI step; the presenter calls it while drawing.</summary>
    public void RunGuiPass()
    {
        guiPass = GuiSystem.Of(this);
        guiPass.BeginPass();
        try { RunCallbacks(guiList, CallbackMask.OnGUI); }
        finally
        {
            guiPass.EndPass();
            guiPass = null;
        }
    }

    // The GUI pass in progress: GUI state starts fresh for each component's GUI step.
    private GuiSystem? guiPass;

    // A failing store must never stop the frame; its own log lines say what went wrong.
    private void PollStore()
    {
        try { Store.PollExternalChanges(); }
        catch (Exception e) { LogSink.Write(LogLevel.Error, $"Settings store failure: {e.Message}", null); }
    }

    private void EndStoreFrame()
    {
        try { Store.EndFrame(); }
        catch (Exception e) { LogSink.Write(LogLevel.Error, $"Settings store failure: {e.Message}", null); }
    }

    private enum SystemPhase { EarlyFrame, BeforeFixedSteps, AfterFixedSteps, LateFrame }

    private void SafeSystem(IRuntimeSystem s, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.EarlyFrame: s.EarlyFrame(); break;
                case SystemPhase.BeforeFixedSteps: s.BeforeFixedSteps(); break;
                case SystemPhase.AfterFixedSteps: s.AfterFixedSteps(); break;
                default: s.LateFrame(); break;
            }
        }
        catch (Exception e) { LogException(e, null); }
    }

    private void SafeFixed(IRuntimeSystem s, float dt)
    {
        try { s.FixedStep(dt); }
        catch (Exception e) { LogException(e, null); }
    }

    internal void LogException(Exception e, Component? context)
    {
        var where = context is null ? "" : $" in {context.GetType().Name} on '{SafeName(context)}'";
        LogSink.Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}", context);
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; } catch (InvalidOperationException) { return "?"; }
    }

    public void Dispose()
    {
        foreach (var s in systems)
        {
            try { s.Shutdown(); } catch (Exception e) { LogException(e, null); }
        }
        try { Store.Flush(); } catch (Exception e) { LogSink.Write(LogLevel.Error, $"Settings store failure: {e.Message}", null); }
        Store.Dispose();
        if (fallback == this) fallback = null;
        if (current.Value == this) current.Value = null;
    }
}
