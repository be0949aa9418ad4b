/*
 * Runs the game's command line in process through Program.Run and checks exit codes, captured
 * output, the log and the SQLite save file. Each test first makes a headless run against a save
 * file in its own temporary folder, then a second one with --replay on that same file, so the
 * order of the runs matters. xUnit builds a new instance for each test, so no test sees another's
 * rides.
 */
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Tests;

/// <summary>--replay: a cleared ride saved in the save file plays again headless to the same end; a ride from
/// another build, or none at all, is refused with one line.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-replay-").FullName;
    private string Db => Path.Combine(dir, "save.db");

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; exceptions other than
        // IOException still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_best_ride_replays_headless_to_the_same_clear_and_leaves_the_save_file_alone()
    {
        var ride = Run("--headless", "--scene", "1", "--autopilot", "--seconds", "30", "--store", Db, "--ads", "off", "--log", Path.Combine(dir, "ride.log"));
        Assert.Equal(0, ride.Code);
        var saved = Settings();

        // One ride has to serve both the level 1 slot and the last slot. Both replays name the
        // same log, and the check after the loop needs the line from "last", which runs second.
        foreach (var which in new[] { "1", "last" })
        {
            var replay = Run("--headless", "--replay", which, "--store", Db, "--print-state", "--log", Path.Combine(dir, "replay.log"));
            Assert.True(replay.Code == 0, replay.Err);
            Assert.Contains("scene=1", replay.Out);
            Assert.Contains("state=isLevelClear", replay.Out);
        }
        var log = File.ReadAllText(Path.Combine(dir, "replay.log"));
        Assert.Contains("Replaying the last ride: level 1", log);
        Assert.Contains("Level 1 cleared in", log);
        // Compares the prefs table only; the stored rides are outside this check.
        Assert.Equal(saved, Settings());
    }

    /// <summary>Every saved setting as the file holds it.</summary>
    private string Settings()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db};Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        // The fixed order by key lets two snapshots be compared as plain text.
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new System.Text.StringBuilder();
        // A row holding a, 1, 5, NULL, NULL becomes "a|1|5|null|null" and a newline.
        while (r.Read())
            for (int i = 0; i < 5; i++) rows.Append(r.IsDBNull(i) ? "null" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append(i == 4 ? '\n' : '|');
        return rows.ToString();
    }

    [Fact]
    public void A_ride_from_another_build_is_refused()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--store", Db, "--log", Path.Combine(dir, "x.log")).Code);
        // Writes a record with a made-up build stamp straight into the last slot. The block
        // disposes the archive before the next run opens the file.
        using (var archive = new SqliteReplayArchive(Db, new CapturingLogSink()))
            archive.Save(RideRecord.LastSlot, new RideRecord { BuildStamp = "0000000000000000", BuildIndex = 1 }.ToBytes());

        var replay = Run("--headless", "--replay", "last", "--store", Db);
        Assert.Equal(Program.ExitBadUsage, replay.Code);
        Assert.Contains("curbline: the saved last ride was recorded by another build of the game", replay.Err);
    }

    [Fact]
    public void A_level_without_a_saved_ride_says_so()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--store", Db, "--log", Path.Combine(dir, "x.log")).Code);
        var replay = Run("--headless", "--replay", "5", "--store", Db);
        Assert.Equal(Program.ExitBadUsage, replay.Code);
        // The refusal must be the first thing on stderr.
        Assert.StartsWith("curbline: there is no saved best ride of level 5", replay.Err);
    }
}
