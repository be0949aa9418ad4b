using System.Globalization;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>Plays a saved ride again (--replay): the level is built as it was for the ride, from the settings
/// the ride started with (in memory, so the save file is only read), on the ride's screen size, and every frame
/// is stepped with the ride's input and frame time. A ride from another build is refused, not played wrong.</summary>
public static class ReplayRunner
{
    /// <summary>How long the window stays on the level once the ride's input has ended.</summary>
    private const float EndHoldSeconds = 3f;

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

        var playback = new InputPlayback(ride.Tape);
        if (options.Headless)
        {
            playback.PlayToEnd(runtime);
            if (options.PrintState)
                foreach (var line in StateReport.Lines(runtime)) stdout.WriteLine(line);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={playback.FramesPlayed} simulated={ride.Tape.Seconds:0.###}s"));
            return 0;
        }

        float? next = null;
        float held = 0f;
        return GameSetup.RunWindow(runtime, options, beforeFrame: rt =>
        {
            next = playback.Next(rt);
            if (next is null)
            {
                rt.Input.ReleaseAll();
                if ((held += rt.Time.UnscaledDeltaTime) > EndHoldSeconds) Application.Quit();
            }
        }, frameTime: real => next ?? real, width: options.Width ?? ride.ScreenWidth, height: options.Height ?? ride.ScreenHeight);
    }
}
