using System.Diagnostics;
using Curbline.Platform;
using Microsoft.Data.Sqlite;

namespace Curbline.Bench;

/// <summary>The settings store's cost on the main thread: a frame with 100 writes handed over at its end, the
/// per-frame check for outside changes when nothing changed and when a commit forces a reload, and how long the
/// writer thread takes to commit a frame.</summary>
public static class StoreBench
{
    public static void Run(TextWriter output)
    {
        const int writesPerFrame = 100, warmup = 2_000, frames = 2_000;
        string dir = Directory.CreateTempSubdirectory("curbline-bench-store-").FullName;
        try
        {
            using var store = new SqliteSettingsStore(Path.Combine(dir, "bench.db"), new CapturingLogSink());
            var keys = new string[writesPerFrame];
            for (int i = 0; i < keys.Length; i++) keys[i] = "Key " + i;

            void Frame(int f)
            {
                store.PollExternalChanges();
                for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], f + i);
                store.EndFrame();
            }

            for (int f = 0; f < warmup; f++) Frame(f);
            store.Flush();
            Thread.Sleep(300); // let the warmed-up code be recompiled optimised

            // Main-thread cost of writing and handing over; the writer commits in the background meanwhile.
            var sw = new Stopwatch();
            long bytes = 0;
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], f + i);
                long b = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                store.EndFrame();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            }
            double endFrameUs = sw.Elapsed.TotalMicroseconds / frames;
            double endFrameBytes = bytes / (double)frames;

            // Frame to disk: hand over one frame of writes and wait for its commit.
            sw.Reset();
            for (int f = 0; f < 200; f++)
            {
                for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], f - i);
                sw.Start();
                store.EndFrame();
                store.Flush();
                sw.Stop();
            }
            double commitUs = sw.Elapsed.TotalMicroseconds / 200;

            // The check at the start of every frame when nothing changed.
            store.PollExternalChanges();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < frames * 10; f++) store.PollExternalChanges();
            sw.Stop();
            double idlePollUs = sw.Elapsed.TotalMicroseconds / (frames * 10);
            double idlePollBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(frames * 10);

            // The check after our own commit (nothing to read) and after an outside commit (its changed row is read).
            double ownUs = 0, outsideUs = 0;
            using (var outside = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
            {
                outside.Open();
                using var update = outside.CreateCommand();
                update.CommandText = "UPDATE prefs SET ival = ival + 1 WHERE key = $key";
                update.Parameters.AddWithValue("$key", keys[0]);
                for (int round = 0; round < 2; round++) // the first round warms up
                {
                    var own = new Stopwatch();
                    var other = new Stopwatch();
                    for (int f = 0; f < 1000; f++)
                    {
                        store.SetInt(keys[1], f);
                        store.Flush();
                        own.Start();
                        store.PollExternalChanges();
                        own.Stop();
                        update.ExecuteNonQuery();
                        other.Start();
                        store.PollExternalChanges();
                        other.Stop();
                    }
                    ownUs = own.Elapsed.TotalMicroseconds / 1000;
                    outsideUs = other.Elapsed.TotalMicroseconds / 1000;
                    Thread.Sleep(200);
                }
            }

            output.WriteLine($"store: {writesPerFrame} writes/frame: EndFrame {endFrameUs:0.0} us ({endFrameBytes:0} bytes) on the main thread, " +
                             $"committed {commitUs:0} us after the frame; poll with no change {idlePollUs * 1000:0} ns ({idlePollBytes:0.0} bytes), " +
                             $"poll after an own commit {ownUs:0.0} us, after an outside commit of one row {outsideUs:0.0} us");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
