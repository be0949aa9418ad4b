using System.Globalization;

namespace Curbline.Platform;

/// <summary>Timed input for tests and demos, one command a line, run in order:
/// <code>
/// # comment
/// wait 1.5                    # let 1.5 s of real time pass before the next line
/// down W                      # key down (KeyCode names: W, LeftShift, Escape, UpArrow, ...)
/// up W
/// tap C                       # down now, up one frame later
/// axis Horizontal -0.5        # on-screen axis value (0 lets go)
/// click Canvas/Menu/Play      # click the button (or press and release the hold button) at that object path
/// hold Canvas/Hud/Throttle 2  # hold a hold button for 2 s (paths may hold spaces: "click Level UI/Pause")
/// mouse 640 360               # move the mouse
/// </code>
/// Call <see cref="Apply"/> before every frame; it runs each line once its time has come.</summary>
public sealed class InputScript
{
    private readonly List<Command> commands;
    private int next;
    private double started = double.NaN;
    private readonly List<(double At, Action<GameRuntime> Action)> later = new();

    private readonly record struct Command(double At, int Line, string Verb, string[] Args);

    private InputScript(List<Command> commands) => this.commands = commands;

    /// <summary>Whether every line has run (and every release it scheduled).</summary>
    public bool Finished => next >= commands.Count && later.Count == 0;

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    /// <summary>Parses a script; a bad line is an error naming the line, so that a typo never runs silently.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string name = "input script")
    {
        var list = new List<Command>();
        double t = 0;
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var text = raw;
            int hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var verb = parts[0].ToLowerInvariant();
            var args = parts[1..];
            string Where() => $"{name} line {n}";
            switch (verb)
            {
                case "wait":
                    t += Seconds(args, 0, Where());
                    continue;
                case "down" or "up" or "tap":
                    Need(args, 1, Where());
                    if (!Enum.TryParse<KeyCode>(args[0], ignoreCase: true, out var key) || key is KeyCode.None or KeyCode.Count)
                        throw new FormatException($"{Where()}: unknown key '{args[0]}'.");
                    break;
                case "axis":
                    Need(args, 2, Where());
                    Number(args[1], Where());
                    break;
                case "click":
                    // Object names may hold spaces ("Level UI/Control Dialogue/Buttons"): the path is the rest of the line.
                    Need(args, 1, Where());
                    args = [string.Join(' ', args)];
                    break;
                case "hold":
                    Need(args, 2, Where());
                    Seconds(args, args.Length - 1, Where());
                    args = [string.Join(' ', args[..^1]), args[^1]];
                    break;
                case "mouse":
                    Need(args, 2, Where());
                    Number(args[0], Where());
                    Number(args[1], Where());
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown command '{parts[0]}'.");
            }
            list.Add(new Command(t, n, verb, args));
        }
        return new InputScript(list);
    }

    private static void Need(string[] args, int count, string where)
    {
        if (args.Length < count) throw new FormatException($"{where}: expected {count} argument(s).");
    }

    private static float Number(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{where}: '{s}' is not a number.");

    private static float Seconds(string[] args, int index, string where)
    {
        Need(args, index + 1, where);
        float v = Number(args[index], where);
        return v >= 0 ? v : throw new FormatException($"{where}: a time cannot be negative.");
    }

    /// <summary>Runs the lines whose time has come; call once before each frame of <paramref name="runtime"/>.</summary>
    public void Apply(GameRuntime runtime)
    {
        double now = runtime.Time.UnscaledTimePrecise;
        if (double.IsNaN(started)) started = now;
        double t = now - started;
        for (int i = later.Count - 1; i >= 0; i--)
        {
            if (later[i].At > t) continue;
            var action = later[i].Action;
            later.RemoveAt(i);
            action(runtime);
        }
        while (next < commands.Count && commands[next].At <= t + 1e-6)
        {
            var c = commands[next++];
            Run(runtime, c, t);
        }
        // A window backend writes the real keyboard and mouse into the input every frame: what the script holds
        // is written again after it, or a held key would last one frame.
        foreach (var key in held) runtime.Input.SetKey(key, true);
        if (mouse is { } m) runtime.Input.SetMousePosition(m);
    }

    private readonly HashSet<KeyCode> held = new();
    private System.Numerics.Vector3? mouse;

    private void Press(InputState input, KeyCode key, bool down)
    {
        input.SetKey(key, down);
        if (down) held.Add(key);
        else held.Remove(key);
    }

    private void Run(GameRuntime runtime, Command c, double t)
    {
        var input = runtime.Input;
        switch (c.Verb)
        {
            case "down": Press(input, Key(c), true); break;
            case "up": Press(input, Key(c), false); break;
            case "tap":
                Press(input, Key(c), true);
                later.Add((t + 1e-9, rt => Press(rt.Input, Key(c), false)));
                break;
            case "axis":
                input.SetVirtualAxis(c.Args[0], float.Parse(c.Args[1], CultureInfo.InvariantCulture));
                break;
            case "mouse":
                mouse = new System.Numerics.Vector3(
                    float.Parse(c.Args[0], CultureInfo.InvariantCulture), float.Parse(c.Args[1], CultureInfo.InvariantCulture), 0);
                input.SetMousePosition(mouse.Value);
                break;
            case "click":
            case "hold":
            {
                runtime.MakeCurrent();
                var go = runtime.Find(c.Args[0]);
                if (go is null || !go.ActiveInHierarchy)
                {
                    Log.Warning($"Input script line {c.Line}: no active object '{c.Args[0]}' to click.");
                    break;
                }
                if (go.GetComponent<UIButton>() is { } button && c.Verb == "click") button.Click();
                else if (go.GetComponent<UIHoldButton>() is { } hold)
                {
                    hold.Press();
                    double release = c.Verb == "hold" ? float.Parse(c.Args[1], CultureInfo.InvariantCulture) : 0;
                    later.Add((t + Math.Max(release, 1e-9), _ => { if (hold.IsAlive()) hold.Release(); }));
                }
                else Log.Warning($"Input script line {c.Line}: '{c.Args[0]}' is not a button.");
                break;
            }
        }
    }

    private static KeyCode Key(Command c) => Enum.Parse<KeyCode>(c.Args[0], ignoreCase: true);
}
