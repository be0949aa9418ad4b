using System.Diagnostics;
using Curbline.Platform;
using Microsoft.Data.Sqlite;

namespace Curbline.Bench;

/// <summary>The frame in which an outside commit (the ad presenter's approval) is picked up, against an ordinary
/// frame, on a store of 10,000 keys. A frame here is what the store costs the main thread: the poll at its start,
/// a few writes and the hand-over at its end.</summary>
public static class StorePickUpBench
{
    private const int Keys = 10_000, Rounds = 300;

    /// <summary>The pick-up frame may cost at most this much more than an ordinary one (a visible frame is 16 ms).</summary>
    private const double GoalExtraUs = 250;

    public static void Run(TextWriter output)
    {
        string dir = Directory.CreateTempSubdirectory("curbline-bench-pickup-").FullName;
        try
        {
            string path = Path.Combine(dir, "bench.db");
            using var store = new SqliteSettingsStore(path, new CapturingLogSink());
            for (int i = 0; i < Keys; i++) store.SetInt("Key " + i, i);
            store.Flush();

            using var outside = new SqliteConnection($"Data Source={path};Pooling=False");
            outside.Open();
            using var approve = outside.CreateCommand();
            approve.CommandText = "INSERT OR REPLACE INTO prefs(key, ival) VALUES('DoubleScoreApproved', $v)";
            var value = approve.Parameters.Add("$v", SqliteType.Integer);

            var ordinary = new List<double>(Rounds);
            var pickUp = new List<double>(Rounds);
            var sw = new Stopwatch();
            int frame = 0;
            double Frame()
            {
                sw.Restart();
                store.PollExternalChanges();
                store.SetInt("probe.frame", frame++);
                store.SetInt("Score", frame);
                store.EndFrame();
                sw.Stop();
                return sw.Elapsed.TotalMicroseconds;
            }

            for (int round = 0; round < Rounds + 50; round++)
            {
                store.Flush(); // our own commit is in, so the frames below differ only by the outside commit
                Frame();
                double plain = Frame();
                store.Flush();
                Frame();
                value.Value = round;
                approve.ExecuteNonQuery();
                double picked = Frame();
                if (store.GetInt("DoubleScoreApproved") != round) throw new InvalidOperationException("The outside commit was not picked up.");
                if (round < 50) continue; // warm-up
                ordinary.Add(plain);
                pickUp.Add(picked);
            }

            double p50Plain = Percentile(ordinary, 0.5), p50Pick = Percentile(pickUp, 0.5);
            double p99Plain = Percentile(ordinary, 0.99), p99Pick = Percentile(pickUp, 0.99);
            output.WriteLine($"store-pickup: {Keys} keys: ordinary frame p50 {p50Plain:0.0} us p99 {p99Plain:0.0} us; " +
                             $"frame picking up an outside commit p50 {p50Pick:0.0} us p99 {p99Pick:0.0} us; " +
                             $"extra p50 {p50Pick - p50Plain:0.0} us (goal <= {GoalExtraUs:0} us)");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Percentile(List<double> samples, double q)
    {
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
