using System.Globalization;

namespace Curbline.Ads;

/// <summary>What the presenter does with a rewarded video when nobody clicks: watch it to the end, or close
/// it early (as a player who gives up would).</summary>
public enum AdAnswer { Watch, Close }

/// <summary>Settings of the house-ad presenter, from the <c>--ads</c> option:
/// <c>--ads off</c> serves nothing; otherwise a comma-separated list of
/// <c>fill=0..1</c> (share of requests that get an ad), <c>video=S</c> (rewarded video length),
/// <c>inter=S</c> (full-screen ad length), <c>delay=S</c> (time to "load" an ad before it shows),
/// <c>answer=watch|close</c> with <c>close-after=S</c> (the automatic answer to a video), <c>seed=N</c>.</summary>
public sealed record AdPresenterOptions
{
    public bool Enabled { get; init; } = true;

    /// <summary>Share of requests that are served, 0 to 1; the rest are answered as "no ad available".</summary>
    public double FillRate { get; init; } = 1.0;

    public float VideoSeconds { get; init; } = 5f;
    public float InterstitialSeconds { get; init; } = 3f;
    public float LoadDelaySeconds { get; init; }
    public AdAnswer Answer { get; init; } = AdAnswer.Watch;
    public float CloseAfterSeconds { get; init; } = 1f;

    /// <summary>Seed of the fill decisions; none draws a fresh one each run.</summary>
    public int? Seed { get; init; }

    public static AdPresenterOptions Default { get; } = new();

    public static AdPresenterOptions Off { get; } = new() { Enabled = false };

    /// <summary>Parses the value of <c>--ads</c>. On failure <paramref name="error"/> says what is wrong and
    /// <paramref name="options"/> is the default.</summary>
    public static bool TryParse(string? text, out AdPresenterOptions options, out string? error)
    {
        options = Default;
        error = null;
        if (string.IsNullOrWhiteSpace(text) || text.Trim() is "on" or "default") return true;
        if (text.Trim() == "off")
        {
            options = Off;
            return true;
        }

        var result = Default;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                error = $"'{raw}' is not name=value";
                return false;
            }
            string name = raw[..eq].Trim().ToLowerInvariant();
            string value = raw[(eq + 1)..].Trim();
            switch (name)
            {
                case "fill":
                    if (!TryNumber(value, 0, 1, out double fill)) return Fail(out error, name, value, "a number from 0 to 1");
                    result = result with { FillRate = fill };
                    break;
                case "video":
                    if (!TryNumber(value, 0.1, 600, out double video)) return Fail(out error, name, value, "seconds from 0.1 to 600");
                    result = result with { VideoSeconds = (float)video };
                    break;
                case "inter":
                    if (!TryNumber(value, 0.1, 600, out double inter)) return Fail(out error, name, value, "seconds from 0.1 to 600");
                    result = result with { InterstitialSeconds = (float)inter };
                    break;
                case "delay":
                    if (!TryNumber(value, 0, 600, out double delay)) return Fail(out error, name, value, "seconds from 0 to 600");
                    result = result with { LoadDelaySeconds = (float)delay };
                    break;
                case "close-after":
                    if (!TryNumber(value, 0, 600, out double after)) return Fail(out error, name, value, "seconds from 0 to 600");
                    result = result with { CloseAfterSeconds = (float)after };
                    break;
                case "answer":
                    if (value.Equals("watch", StringComparison.OrdinalIgnoreCase)) result = result with { Answer = AdAnswer.Watch };
                    else if (value.Equals("close", StringComparison.OrdinalIgnoreCase)) result = result with { Answer = AdAnswer.Close };
                    else return Fail(out error, name, value, "watch or close");
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail(out error, name, value, "a whole number");
                    result = result with { Seed = seed };
                    break;
                default:
                    error = $"unknown setting '{name}'";
                    return false;
            }
        }
        options = result;
        return true;
    }

    /// <summary>The settings given by <c>--ads VALUE</c> or <c>--ads=VALUE</c> in the command line (the last
    /// one wins), the default without one. A bad value gives the default and an error text.</summary>
    public static AdPresenterOptions FromArgs(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--ads") value = i + 1 < args.Count ? args[++i] : "";
            else if (args[i].StartsWith("--ads=", StringComparison.Ordinal)) value = args[i]["--ads=".Length..];
        }
        if (value is null) return Default;
        if (TryParse(value, out var options, out var why)) return options;
        error = $"Bad --ads value '{value}': {why}. Using the default ad settings.";
        return Default;
    }

    private static bool TryNumber(string text, double min, double max, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= min && value <= max;

    private static bool Fail(out string error, string name, string value, string expected)
    {
        error = $"{name}={value}: expected {expected}";
        return false;
    }
}
