using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>Plays a saved ride again (--replay): the level is built as it was for the ride, from the settings
/// the ride started with (in memory, so the save file is only read), on the ride's screen size, and every frame
/// is stepped with the ride's input and frame time. A ride from another build is refused, not played wrong.</summary>
public static class ReplayRunner
{
    public static int Run(LaunchOptions options, IReplayArchive archive, ILogSink log, TextWriter stdout, TextWriter stderr)
    {
        string slot = options.Replay == "last" ? RideRecord.LastSlot : RideRecord.BestSlot(int.Parse(options.Replay!, CultureInfo.InvariantCulture));
        string what = options.Replay == "last" ? "last ride" : $"best ride of level {options.Replay}";
        var data = archive.Load(slot);
        if (data is null) return Program.BadUsage(stderr, $"there is no saved {what} in this save file (clear the level first, or pick it with --edition)");

        RideRecord ride;
        try { ride = RideRecord.FromBytes(data); }
        catch (InvalidDataException e) { return Program.BadUsage(stderr, $"the saved {what} cannot be read: {e.Message}"); }
        if (ride.BuildStamp != RideRecord.CurrentBuildStamp)
            return Program.BadUsage(stderr, $"the saved {what} was recorded by another build of the game (build {ride.BuildStamp}, this is {RideRecord.CurrentBuildStamp}); its physics may differ, so it is not played");

        var settings = new MemoryStore();
        foreach (var (key, value) in ride.Settings)
        {
            switch (value.Kind)
            {
                case StoreValueKind.Int: settings.SetInt(key, value.Int); break;
                case StoreValueKind.Float: settings.SetFloat(key, value.Float); break;
                default: settings.SetString(key, value.String ?? ""); break;
            }
        }

        using var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = settings,
            Log = log,
            SynchronousLoads = true,
            ScreenWidth = ride.ScreenWidth > 0 ? ride.ScreenWidth : 1280,
            ScreenHeight = ride.ScreenHeight > 0 ? ride.ScreenHeight : 720,
        });
        runtime.App = options.Headless ? new HeadlessApplication() : new DesktopApplication();
        GameSetup.Register(runtime, ride.Autopilot, ride.Edition == "car" ? Content.GameEdition.Car : Content.GameEdition.Moto);
        if (!runtime.Scenes.Contains(ride.BuildIndex)) return Program.BadUsage(stderr, $"the saved {what} is of scene {ride.BuildIndex}, which this edition does not have");
        Log.Info($"Replaying the {what}: level {ride.BuildIndex}, {ride.Tape.FrameCount} frames, {ride.RideSeconds:0.0} s of riding" + (ride.Cleared ? ", cleared" : ""));
        runtime.LoadSceneNow(ride.BuildIndex);
        ShowBanner($"REPLAY: {what}, {LevelRecords.FormatTime(ride.RideSeconds)}");

        var playback = new InputPlayback(ride.Tape);
        if (options.Headless)
        {
            // A ride drawn in the window saw interpolated poses between steps: present the same way, unseen.
            if (ride.Presented) runtime.Presenter = new UnseenPresenter();
            playback.PlayToEnd(runtime);
            if (options.PrintState)
                foreach (var line in StateReport.Lines(runtime)) stdout.WriteLine(line);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={playback.FramesPlayed} simulated={ride.Tape.Seconds:0.###}s"));
            return 0;
        }

        if (!ride.Presented) PhysicsWorld.Of(runtime).InterpolateWhenDrawn = false;
        var window = new WindowPlayback(playback, runtime);
        return GameSetup.RunWindow(runtime, options, frameTime: window.FrameTime,
            width: options.Width ?? ride.ScreenWidth, height: options.Height ?? ride.ScreenHeight);
    }

    /// <summary>A line across the top of the level saying that this is a replay, not a ride.</summary>
    private static void ShowBanner(string text)
    {
        const int uiLayer = 5;
        var canvas = new GameObject("Replay Banner") { Layer = uiLayer };
        canvas.AddComponent<Canvas>().SortOrder = 50;
        var back = new GameObject("Backdrop", canvas.Transform) { Layer = uiLayer }.AddComponent<UIImage>();
        back.Color = new Color(0.08f, 0.09f, 0.12f, 0.8f);
        back.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 132), new Vector2(620, 34));
        var label = new GameObject("Text", back.Transform) { Layer = uiLayer }.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 20;
        label.Color = new Color(1f, 0.78f, 0.2f, 1f);
        label.Stretch();
    }
}

/// <summary>Draws nothing: a headless replay of a ride that was drawn steps as a drawn run does.</summary>
internal sealed class UnseenPresenter : IPresenter
{
    public void Present(GameRuntime runtime) => runtime.RunGuiPass();
}

/// <summary>Keeps a replay in the window at the ride's own pace: each window frame steps as many recorded frames
/// as the time that passed, drawing only the last, so a slow window shows the ride at its real speed (within
/// a few frames of catching up per window frame) and a fast one never runs ahead of it.</summary>
internal sealed class WindowPlayback(InputPlayback playback, GameRuntime runtime)
{
    /// <summary>How long the window stays on the level once the ride's input has ended.</summary>
    private const float EndHoldSeconds = 3f;
    private const int MaxUnseenStepsPerFrame = 8;

    private readonly UnseenPresenter unseen = new();
    private double owed;
    private float held;

    /// <summary>Given the window's frame time, steps the recorded frames it owes unseen and returns the frame
    /// time of the one the window steps and draws next.</summary>
    public float FrameTime(float real)
    {
        owed += real;
        for (int unseenSteps = 0; ; unseenSteps++)
        {
            if (playback.Next(runtime) is not { } dt)
            {
                runtime.Input.ReleaseAll();
                if ((held += real) > EndHoldSeconds)
                {
                    runtime.MakeCurrent();
                    Application.Quit();
                }
                owed = 0;
                return real;
            }
            owed -= dt;
            if (owed < dt || unseenSteps >= MaxUnseenStepsPerFrame)
            {
                if (owed < 0) owed = 0;
                return dt;
            }
            var drawn = runtime.Presenter;
            runtime.Presenter = unseen;
            runtime.Step(dt);
            runtime.Presenter = drawn;
        }
    }
}
