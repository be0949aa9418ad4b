using System.Globalization;
using Curbline.Platform;

namespace Curbline;

/// <summary>The game's entry point: parses the command line, opens the save file, registers the scenes and
/// runs either the window or a headless simulation.</summary>
public static class Program
{
    public const int ExitBadUsage = 2;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"curbline: {e.Message}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitBadUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return Run(options, Console.Out, Console.Error);
    }

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        InputScript? script = null;
        if (options.InputScriptPath is not null)
        {
            try { script = InputScript.Load(options.InputScriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                stderr.WriteLine($"curbline: cannot use the input script: {e.Message}");
                return ExitBadUsage;
            }
        }

        using var log = new ConsoleLogSink(options.LogPath);
        ISettingsStore store;
        try
        {
            store = new SqliteSettingsStore(options.StorePath ?? StorePaths.DefaultStorePath(LaunchOptions.DefaultStoreFileName(options.Edition)), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"curbline: cannot use the save file: {e.Message}");
            return ExitBadUsage;
        }

        using var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store,
            Log = log,
            SynchronousLoads = options.Headless,
        });
        runtime.App = options.Headless ? new HeadlessApplication() : new DesktopApplication();
        GameSetup.Register(runtime, options.Autopilot, options.Edition);
        Ads.AdPresenter.Install(runtime, options.Ads);
        AdNetworks.Install(runtime, options.Ads.Enabled ? AdNetworkOptions.Desktop : AdNetworkOptions.NoServer);
        LocalNotifications.Install(runtime, options.Headless ? new LogNotificationDisplay() : new DesktopNotificationDisplay());

        if (!TryResolveScene(runtime, options.Scene, out int index, out string? name))
        {
            stderr.WriteLine($"curbline: unknown scene '{options.Scene}'. Known scenes: {string.Join(", ", KnownScenes(runtime))}");
            return ExitBadUsage;
        }

        if (options.PrintStore)
        {
            stdout.Write(StoreTool.Dump(store));
        }

        if (name is not null) runtime.LoadSceneNow(name);
        else runtime.LoadSceneNow(index);

        return options.Headless ? RunHeadless(runtime, options, script, stdout) : GameSetup.RunWindow(runtime, options, script);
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
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={done} simulated={simulated:0.###}s"));
        return 0;
    }

    private static bool TryResolveScene(GameRuntime runtime, string? scene, out int index, out string? name)
    {
        name = null;
        index = 0;
        if (scene is null) return runtime.Scenes.Contains(0);
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return runtime.Scenes.Contains(index);
        name = scene;
        return runtime.Scenes.Contains(scene);
    }

    private static IEnumerable<string> KnownScenes(GameRuntime runtime) =>
        runtime.Scenes.BuildIndices.Select(i => i.ToString(CultureInfo.InvariantCulture)).Concat(runtime.Scenes.Names);
}
