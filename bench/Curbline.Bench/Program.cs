/*
 * Looks each command-line name up in a table of benchmark entry points and runs the matches in
 * turn, in this process, with results going to standard output.
 */
namespace Curbline.Bench;

/// <summary>Runs the benchmarks: `dotnet run -c Release --project bench/Curbline.Bench [-- name...]`.</summary>
public static class Program
{
    /// <summary>
    /// Lookup ignores case, so `Physics` finds `physics`.
    /// </summary>
    private static readonly Dictionary<string, Action<TextWriter>> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = CoreFrameBench.Run,
        ["store"] = StoreBench.Run,
        ["store-pickup"] = StorePickUpBench.Run,
        ["window"] = WindowFrameBench.Run,
        ["window-level"] = WindowLevelBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["level"] = LevelBench.Run,
        ["arrival"] = ArrivalBench.Run,
    };

    public static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? benches.Keys.ToArray() : args;
        foreach (var name in chosen)
        {
            // Names are checked only when reached: `core bogus level` runs core, then returns 2
            // without starting level.
            if (!benches.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", benches.Keys)}");
                return 2;
            }
            run(Console.Out);
        }
        return 0;
    }
}
