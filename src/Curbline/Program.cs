using System.Globalization;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>The game's entry point: parses the command line, opens the save file, registers the scenes and
/// runs either the window or a headless simulation.</summary>
public static class Program
{
    public const int ExitBadUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses <paramref name="args"/> and runs them. A bad command line of any kind ends here with one
    /// "curbline: ..." line on <paramref name="stderr"/> and exit code 2, before any file is created.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return BadUsage(stderr, $"{e.Message} (--help lists every option)");
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return Run(options, stdout, stderr);
    }

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        InputScript? script = null;
        if (options.InputScriptPath is not null)
        {
            try { script = InputScript.Load(options.InputScriptPath); }
            catch (Exception e) when (IsBadPath(e) || e is FormatException)
            {
                return BadUsage(stderr, $"cannot use the input script '{options.InputScriptPath}': {Reason(e, options.InputScriptPath)}");
            }
        }

        // The scene is checked against the edition's scenes before the log or the save file is opened: a
        // mistyped scene must not leave a new save file (or folders) behind.
        if (!TryResolveScene(EditionScenes(options), options.Scene, out int index, out string? name, out var known))
            return BadUsage(stderr, $"unknown scene '{options.Scene}'. Known scenes: {string.Join(", ", known)}");

        ConsoleLogSink log;
        try
        {
            log = new ConsoleLogSink(options.LogPath) { MinimumLevel = options.LogLevel };
        }
        catch (Exception e) when (IsBadPath(e))
        {
            return BadUsage(stderr, $"cannot open the log file '{options.LogPath}': {Reason(e, options.LogPath)}");
        }
        using var ownedLog = log;

        string storePath = options.StorePath ?? StorePaths.DefaultStorePath(LaunchOptions.DefaultStoreFileName(options.Edition));
        // A replay only reads the save file: it must not make one.
        if (options.Replay is not null && !File.Exists(storePath))
            return BadUsage(stderr, $"there is no save file at '{storePath}' to replay a ride from");

        ISettingsStore store;
        try
        {
            store = new SqliteSettingsStore(storePath, log);
        }
        catch (Exception e) when (IsBadPath(e))
        {
            return BadUsage(stderr, $"cannot use the save file: {e.Message}");
        }

        // Rides live in the save file beside the settings, when the settings could be kept there.
        using var archive = store is SqliteSettingsStore { IsPersistent: true } file ? new SqliteReplayArchive(file.FilePath, log) : null;
        if (options.Replay is not null)
        {
            using (store) return ReplayRunner.Run(options, (IReplayArchive?)archive ?? new MemoryReplayArchive(), log, stdout, stderr);
        }

        using var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store,
            Log = log,
            SynchronousLoads = options.Headless,
            FixedStepBudgetMs = options.Headless ? double.PositiveInfinity : RuntimeOptions.WindowFixedStepBudgetMs,
        });
        if (archive is not null) Replays.Of(runtime).Archive = archive;
        runtime.App = options.Headless ? new HeadlessApplication() : new DesktopApplication();
        GameSetup.Register(runtime, options.Autopilot, options.Edition);
        Ads.AdPresenter.Install(runtime, options.Ads);
        // Nothing answers a video request without the presenter: the offers say so.
        RewardVideos.Of(runtime).Off = !options.Ads.Enabled;
        AdNetworks.Install(runtime, options.Ads.Enabled ? AdNetworkOptions.Desktop : AdNetworkOptions.NoServer);
        LocalNotifications.Install(runtime, options.Headless ? new LogNotificationDisplay() : new DesktopNotificationDisplay());

        if (options.PrintStore)
        {
            stdout.Write(StoreTool.Dump(store));
        }

        if (!options.Headless) Content.GameContent.StartWarmup();
        using var frameLog = OpenFrameLog(options.FrameLogPath, stderr);
        if (frameLog is not null) runtime.FrameStats.LogTo(frameLog);

        if (name is not null) runtime.LoadSceneNow(name);
        else runtime.LoadSceneNow(index);

        try
        {
            return options.Headless ? RunHeadless(runtime, options, script, stdout) : GameSetup.RunWindow(runtime, options, script);
        }
        finally
        {
            runtime.FrameStats.Finish();
            runtime.FrameStats.LogTo(null);
        }
    }

    /// <summary>The frame log's file; one that cannot be written is reported and the run goes on without it.</summary>
    private static StreamWriter? OpenFrameLog(string? path, TextWriter stderr)
    {
        if (path is null) return null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"curbline: cannot write the frame log '{path}': {e.Message}; running without it.");
            return null;
        }
    }

    private static int RunHeadless(GameRuntime runtime, LaunchOptions options, InputScript? script, TextWriter stdout)
    {
        const float dt = 1f / 60f;
        long frames = (long)Math.Round(options.Seconds * 60);
        long done = 0;
        for (; done < frames && !runtime.QuitRequested; done++)
        {
            script?.Apply(runtime);
            runtime.Step(dt);
        }
        double simulated = done / 60.0;
        if (options.PrintState)
            foreach (var line in StateReport.Lines(runtime)) stdout.WriteLine(line);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={done} simulated={simulated:0.###}s"));
        return 0;
    }

    internal static int BadUsage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"curbline: {message}");
        return ExitBadUsage;
    }

    /// <summary>What opening a path the user gave can throw: missing, a folder, not allowed, too long, empty.</summary>
    private static bool IsBadPath(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Why a path could not be opened; a folder is named as one (the system only says access is denied).</summary>
    private static string Reason(Exception e, string? path) =>
        path is not null && e is UnauthorizedAccessException && Directory.Exists(path) ? "it is a folder, not a file." : e.Message;

    /// <summary>The scenes <paramref name="options"/>' edition registers, read from a throwaway runtime that
    /// touches no file.</summary>
    private static SceneRegistry EditionScenes(LaunchOptions options)
    {
        using var probe = new GameRuntime(new RuntimeOptions { Store = new MemoryStore(), Log = new CapturingLogSink() });
        GameSetup.Register(probe, options.Autopilot, options.Edition);
        return probe.Scenes;
    }

    private static bool TryResolveScene(SceneRegistry scenes, string? scene, out int index, out string? name, out IEnumerable<string> known)
    {
        name = null;
        index = 0;
        known = scenes.BuildIndices.Select(i => i.ToString(CultureInfo.InvariantCulture)).Concat(scenes.Names);
        if (scene is null) return scenes.Contains(0);
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return scenes.Contains(index);
        name = scene;
        return scenes.Contains(scene);
    }
}
