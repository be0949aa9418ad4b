/*
 * Turns the argument list into one LaunchOptions, which Program and ReplayRunner then read to set
 * up a run. CommandLine.Parse walks the arguments once from left to right, gathers results in
 * locals and builds the object only after the whole list has been accepted. Bad input ends in a
 * CommandLineException, which Program.Run prints as one line before returning exit code 2. Paths
 * are checked here for blankness alone; opening them, and matching the scene against the
 * registered ones, happens later in Program.
 */
using System.Globalization;

namespace Curbline;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Kept as text because it may be a build index or a name: Program tries it as a whole number
    /// first, then as a name. Null selects index 0.
    /// </summary>
    public string? Scene { get; init; }
    public double Seconds { get; init; } = 10;
    /// <summary>
    /// Null makes Program use the edition's default file name, so the two editions don't share a
    /// save unless the same path is given for both.
    /// </summary>
    public string? StorePath { get; init; }
    public string? LogPath { get; init; }

    /// <summary>The least level of line the log writes; debug adds the per-collision and traffic lines.</summary>
    public Platform.LogLevel LogLevel { get; init; } = Platform.LogLevel.Info;
    public bool PrintStore { get; init; }

    /// <summary>Headless: after the run, print the scene, state, vehicle, speed, resets and time left.</summary>
    public bool PrintState { get; init; }
    /// <summary>
    /// Null reaches the window host as 0 in a normal run; a windowed replay falls back to the
    /// ride's recorded width instead.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// Parse yields null or true here, since no option turns fullscreen off; null passes on to the
    /// host as "not stated".
    /// </summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Windowed runs only: stop after this many frames (checks and screenshots).</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Windowed: the screenshot is taken at this many seconds of running time.</summary>
    public float? ScreenshotAt { get; init; }

    /// <summary>A file of scripted input (keys, clicks, waits) played from the first frame.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Write one line of frame timings per frame to this file (header first).</summary>
    public string? FrameLogPath { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>The saved ride to play instead of a normal run: "last", or a level's build index for its best.</summary>
    public string? Replay { get; init; }

    /// <summary>The levels' bikes ride themselves along the route into the bay.</summary>
    public bool Autopilot { get; init; }
    public Ads.AdPresenterOptions Ads { get; init; } = Curbline.Ads.AdPresenterOptions.Default;

    /// <summary>Which edition runs: the motorbikes (default) or the cars, each with its own save file.</summary>
    public Content.GameEdition Edition { get; init; } = Content.GameEdition.Moto;

    /// <summary>The default save file of an edition, in the user data directory.</summary>
    public static string DefaultStoreFileName(Content.GameEdition edition) =>
        edition == Content.GameEdition.Car ? "curbline-car.db" : Platform.StorePaths.DefaultFileName;

    /// <summary>
    /// Written by hand, apart from the switch in Parse, so a new option or changed default has to
    /// be edited in both places. The indentation of the closing quotes is stripped from each line
    /// when the text is compiled.
    /// </summary>
    public const string Usage = """
        Usage: Curbline [options]
          --headless            run without a window at a fixed 60 frames per second
          --scene N|NAME        start in scene N (build index) or the named scene (default 0, the menu);
                                BikeSandbox is a flat test area with a ramp and boxes to ride a bike in;
                                CarTestTrack is an oval to drive a car on against a rival car;
                                AdCheck, AdTest and NotificationTest are the ad and notification check screens
          --seconds S           headless: simulate S seconds (default 10)
          --store PATH          the save file (default: the player's own, in the user data directory)
          --log PATH            append the log to PATH instead of standard error
          --log-level LEVEL     debug, info (default), warning or error; debug adds a line per
                                collision and per traffic stop
          --print-store         print every saved key as key=value before running
          --print-state         headless: after the run, print scene, state, vehicle (x y z), speed (km/h),
                                resets, time_left and physics (a digest of every body's pose and motion,
                                equal for runs that ended alike) as name=value lines
          --width W --height H  window size
          --fullscreen          start in fullscreen (F11 toggles)
          --frames N            windowed: stop after N frames
          --screenshot PATH     windowed: save a screenshot of the last frame (or at --at S seconds)
          --at S                windowed: when to take the screenshot
          --replay last|N       play the last ride, or the best ride of level N, again exactly as it
                                was ridden (in the window, or with --headless); the save file is
                                only read
          --input-script PATH   play scripted input: lines of wait S, down/up/tap KEY, axis NAME V,
                                click Object/Path, hold Path S, mouse X Y
          --frame-log PATH      write each frame's timings to PATH as comma-separated lines
                                (frame,frame_ms,update_ms,physics_ms,draw_ms,fixed_steps)
          --ads off|SETTINGS    the ad presenter: off, or fill=0..1,video=S,inter=S,delay=S,
                                answer=watch|close,close-after=S,seed=N (default: every ad fills);
                                off also leaves the menu's ad networks without ads
          --autopilot           levels ride themselves to the destination and park
          --edition moto|car    the motorbike edition (default) or the car edition; the car edition
                                keeps its own save file (curbline-car.db) unless --store is given
          --help                this text
        """;
}

/// <summary>Thrown for a bad command line; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// A repeated option overwrites its earlier value, so "--seconds 5 --seconds 8" gives 8. --help
    /// only sets a flag and parsing goes on, so an invalid argument after it still throws.
    /// Combinations aren't checked: a windowed option given with --headless is accepted.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // These defaults, not the initializers in LaunchOptions, decide what a command line run
        // gets, because the object built at the end sets each property. Keep the two in step, for
        // example the 10 seconds.
        bool headless = false, printStore = false, printState = false, help = false, autopilot = false;
        bool? fullscreen = null;
        string? scene = null, store = null, log = null, shot = null, script = null, frameLog = null, replay = null;
        float? at = null;
        double seconds = 10;
        int? width = null, height = null, frames = null;
        var ads = Ads.AdPresenterOptions.Default;
        var edition = Content.GameEdition.Moto;
        var logLevel = Platform.LogLevel.Info;

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Reads the argument after the current option and moves the shared loop index onto it,
            // so the loop's own i++ then steps past it. With "--scene 3 --headless", i goes from 0
            // to 1 here and the loop continues at 2. Call it once per value, since each call
            // consumes an argument.
            string Value()
            {
                // A following "--" word counts as a missing value, so "--store --headless" is
                // reported instead of creating a file named "--headless". A single dash passes,
                // which lets "-5" reach the range check and get its clearer message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {a} needs a value.");
                return args[++i];
            }
            string PathValue()
            {
                string path = Value();
                if (string.IsNullOrWhiteSpace(path)) throw new CommandLineException($"Option {a} needs a path, not an empty one.");
                return path;
            }

            switch (a)
            {
                case "--headless": headless = true; break;
                case "--print-store": printStore = true; break;
                case "--print-state": printState = true; break;
                case "--autopilot": autopilot = true; break;
                case "--fullscreen": fullscreen = true; break;
                case "--help" or "-h": help = true; break;
                case "--scene": scene = Value(); break;
                case "--store": store = PathValue(); break;
                case "--log": log = PathValue(); break;
                case "--screenshot": shot = PathValue(); break;
                case "--input-script": script = PathValue(); break;
                case "--frame-log": frameLog = PathValue(); break;
                case "--replay":
                    replay = Value();
                    // NumberStyles.None takes digits alone, so "+3" and " 3" are refused, as are 0
                    // and 100. The text itself is kept, and ReplayRunner relies on this check when
                    // it calls int.Parse on it without a guard.
                    if (replay != "last" && !(int.TryParse(replay, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 99))
                        throw new CommandLineException($"Option --replay needs last or a level's number (1 to 99), not '{replay}'.");
                    break;
                case "--log-level":
                    // The match is exact and case-sensitive, so "Debug" is refused; the last arm
                    // captures the text to quote it in the message.
                    logLevel = Value() switch
                    {
                        "debug" => Platform.LogLevel.Debug,
                        "info" => Platform.LogLevel.Info,
                        "warning" => Platform.LogLevel.Warning,
                        "error" => Platform.LogLevel.Error,
                        var other => throw new CommandLineException($"Option --log-level needs debug, info, warning or error, not '{other}'."),
                    };
                    break;
                case "--at": at = (float)ParseDouble(a, Value(), min: 0, max: 24 * 3600); break;
                case "--ads":
                    // On failure the out value may have replaced the defaults in ads, which
                    // doesn't matter because the throw discards the whole parse.
                    if (!Ads.AdPresenterOptions.TryParse(Value(), out ads, out var adError))
                        throw new CommandLineException($"Option --ads: {adError}");
                    break;
                case "--edition":
                    edition = Value() switch
                    {
                        "moto" => Content.GameEdition.Moto,
                        "car" => Content.GameEdition.Car,
                        var other => throw new CommandLineException($"Option --edition needs moto or car, not '{other}'."),
                    };
                    break;
                case "--seconds":
                    // The upper limit is 86400, one day. Fractions and 0 are allowed: 2.5 becomes
                    // 150 headless frames at 60 per second, and 0 runs none.
                    seconds = ParseDouble(a, Value(), min: 0, max: 24 * 3600);
                    break;
                case "--width": width = ParseInt(a, Value(), 320, 16384); break;
                case "--height": height = ParseInt(a, Value(), 240, 16384); break;
                // Starts at 1 because GameSetup passes 0 to the host when the option is absent.
                case "--frames": frames = ParseInt(a, Value(), 1, int.MaxValue); break;
                // Stray words without dashes land here too, as there are no positional arguments.
                default: throw new CommandLineException($"Unknown option '{a}'.");
            }
        }
        return new LaunchOptions
        {
            Headless = headless,
            Scene = scene,
            Seconds = seconds,
            StorePath = store,
            LogPath = log,
            LogLevel = logLevel,
            PrintStore = printStore,
            PrintState = printState,
            Width = width,
            Height = height,
            Fullscreen = fullscreen,
            Frames = frames,
            ScreenshotPath = shot,
            ScreenshotAt = at,
            InputScriptPath = script,
            FrameLogPath = frameLog,
            ShowHelp = help,
            Replay = replay,
            Ads = ads,
            Autopilot = autopilot,
            Edition = edition,
        };
    }

    /// <summary>
    /// Parses with the invariant culture, so the decimal separator is a point on every system:
    /// "2.5" and "1e3" are read, "2,5" is refused. NaN needs its own test because both range
    /// comparisons are false for it, while infinity fails against max. Both bounds are inclusive.
    /// </summary>
    private static double ParseDouble(string option, string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || v < min || v > max)
            throw new CommandLineException($"Option {option} needs a number from {min} to {max}, not '{text}'.");
        return v;
    }

    /// <summary>
    /// Text too large for an int, such as "99999999999", makes TryParse return false and so gets
    /// the same message as a value outside the inclusive range.
    /// </summary>
    private static int ParseInt(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new CommandLineException($"Option {option} needs a whole number from {min} to {max}, not '{text}'.");
        return v;
    }
}
