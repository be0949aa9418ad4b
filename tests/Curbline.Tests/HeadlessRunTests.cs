/*
 * Runs the program without a window and judges it by its exit code, its output and the files it
 * leaves. Most tests go through Run, which parses the arguments and calls Program.Run in this
 * process; StateAfter builds on it and turns the printed state into a dictionary. The kill test
 * starts a real child process, since it has to be stopped from outside, and ReadProbe watches its
 * progress through the database. Runs within one test share StorePath, so a later run sees what an
 * earlier one saved.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Curbline.Tests;

/// <summary>Runs of the real executable logic, headless, against a save file in a temporary folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-run-").FullName;

    private string StorePath => Path.Combine(dir, "save.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parse is called outside any catch, so a malformed option throws here. The exit codes
    /// returned are for faults found after parsing, such as an unknown scene.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = CommandLine.Parse(args);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = Program.Run(o, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Simulates_the_asked_seconds_at_60_frames_per_second()
    {
        var (code, output, _) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "1.5", "--store", StorePath, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(0, code);
        // 1.5 seconds at 60 frames each give 90 frames.
        Assert.Equal("frames=90 simulated=1.5s", output.Trim());
    }

    [Fact]
    public void Print_store_lists_every_key_sorted_before_the_run()
    {
        // Fills the store for the next run: half a second is 30 frames, which leaves probe.frame
        // at 30. The second run simulates nothing, so it prints that value unchanged.
        Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "0.5", "--store", StorePath, "--log", Path.Combine(dir, "log.txt"));
        var (code, output, _) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "0", "--store", StorePath, "--print-store", "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("probe.frame=30", lines[0]);
        // The summary comes last, after the stored keys, and counts only this run's frames.
        Assert.Equal("frames=0 simulated=0s", lines[^1]);
    }

    /// <summary>
    /// Expects exit code 0 and a last line with the frame summary, which it drops. Each other line
    /// is cut at its first equals sign only, so a value may contain more of them. A key printed
    /// twice would make ToDictionary throw.
    /// </summary>
    private Dictionary<string, string> StateAfter(params string[] args)
    {
        var (code, output, _) = Run([.. args, "--headless", "--print-state", "--store", StorePath, "--ads", "off", "--log", Path.Combine(dir, "log.txt")]);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("frames=", lines[^1], StringComparison.Ordinal);
        return lines[..^1].Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    [Fact]
    public void Print_state_names_the_menu_screen_and_leaves_the_level_values_out()
    {
        var state = StateAfter("--seconds", "0.5");
        // Compares order as well as names: a dictionary that has only been added to lists its keys
        // in the order they were printed.
        Assert.Equal(["scene", "state", "vehicle", "speed", "resets", "time_left", "physics"], state.Keys);
        Assert.Equal("0", state["scene"]);
        Assert.Equal("PlayScreen", state["state"]);
        Assert.All(new[] { "vehicle", "speed", "resets", "time_left" }, k => Assert.Equal("none", state[k]));
    }

    [Fact]
    public void Print_state_after_a_ride_gives_the_moving_bike_and_the_clock()
    {
        var state = StateAfter("--scene", "1", "--autopilot", "--seconds", "16");
        Assert.Equal("1", state["scene"]);
        Assert.Equal("isGamePlay", state["state"]);
        // The position is three numbers with spaces between them, parsed with the invariant
        // culture so that the machine's decimal sign does not matter.
        var xyz = state["vehicle"].Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(3, xyz.Length);
        Assert.True(float.Parse(state["speed"], System.Globalization.CultureInfo.InvariantCulture) > 5f, state["speed"]);
        Assert.Equal("3", state["resets"]);
        int left = int.Parse(state["time_left"], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(left, 160, 179);
    }

    [Fact]
    public void Frame_log_writes_the_header_then_one_line_per_frame()
    {
        string log = Path.Combine(dir, "frames.csv");
        var (code, _, _) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "0.5", "--store", StorePath, "--frame-log", log, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        Assert.Equal("frame,frame_ms,update_ms,physics_ms,draw_ms,fixed_steps", lines[0]);
        // Half a second is 30 frames, and the header makes 31 lines.
        Assert.Equal(31, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            Assert.Equal(6, cells.Length);
            // Frames are numbered from 1, and the header takes index 0, so line index and frame
            // number agree.
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[0]);
            // The range covers the four timing columns, 1 to 4. They are measured times that
            // differ from run to run, so only their sign is checked; the step count in column 5 is
            // summed below.
            foreach (var c in cells[1..5]) Assert.True(double.Parse(c, System.Globalization.CultureInfo.InvariantCulture) >= 0, lines[i]);
        }
        // 30 frames of 1/60 s make 25 fixed steps of 0.02 s.
        Assert.Equal(25, lines.Skip(1).Sum(l => int.Parse(l.Split(',')[5], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_frame_log_that_cannot_be_written_is_reported_and_the_run_goes_on()
    {
        // The path cannot be used for two reasons: its parent is a plain file, written on the next
        // line, and one part is a NUL character, which .NET refuses in paths.
        string log = Path.Combine(dir, "no-such-file-here", "\0", "frames.csv");
        File.WriteAllText(Path.Combine(dir, "no-such-file-here"), "a file, not a folder");
        var (code, output, err) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "0.1", "--store", StorePath, "--frame-log", log, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(0, code);
        Assert.Contains("cannot write the frame log", err, StringComparison.Ordinal);
        // 0.1 seconds is 6 frames, so the run went its full length without the log.
        Assert.StartsWith("frames=6", output.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_scene_exits_2_with_a_clear_message()
    {
        var (code, _, err) = Run("--headless", "--scene", "NoSuchScene", "--store", StorePath, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'NoSuchScene'", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_input_script_exits_2_with_the_line_at_fault()
    {
        string script = Path.Combine(dir, "bad.script");
        File.WriteAllLines(script, ["wait 1", "jump high"]);
        var (code, _, err) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--store", StorePath, "--input-script", script, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(2, code);
        Assert.Contains("input script", err, StringComparison.Ordinal);
        Assert.Contains("2", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_plays_its_input_script()
    {
        string script = Path.Combine(dir, "keys.script");
        File.WriteAllLines(script, ["wait 0.5", "down Escape"]);
        var (code, output, _) = Run("--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "1", "--store", StorePath, "--input-script", script, "--log", Path.Combine(dir, "log.txt"));
        Assert.Equal(0, code);
        Assert.Equal("frames=60 simulated=1s", output.Trim());
        using var store = new Platform.SqliteSettingsStore(StorePath, new Platform.CapturingLogSink());
        // The key goes down after 0.5 seconds and is never released, which leaves about 30 of the
        // 60 frames. The range allows a frame or two around the moment of the press.
        Assert.InRange(store.GetInt(StoreProbeWriter.EscapeKey), 30, 32);
    }

    [Fact]
    public void A_killed_run_keeps_every_committed_write_and_an_intact_file()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Curbline.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // 600 seconds are 36000 frames, far beyond the 100 the loop below waits for, so the child
        // should still be at work when it is killed.
        foreach (var a in new[] { exe, "--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "600", "--store", StorePath, "--log", Path.Combine(dir, "child.log") })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;

        long seen = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Polls every 50 ms until 100 frames are committed or a minute has passed. The deadline
        // keeps a child that never writes from hanging the test.
        while (seen < 100 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            seen = ReadProbe();
        }
        // Killed before the assertion, so a failure leaves no child running. Kill only asks for
        // the end, so the wait is needed before the file is read again.
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        Assert.True(seen >= 100, $"the child never committed (last value {seen})");

        // Everything a reader saw committed before the kill is still there, and the file is sound.
        Assert.True(ReadProbe() >= seen);
        using var conn = new SqliteConnection($"Data Source={StorePath}");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        // SQLite answers this check with the single row "ok" when it finds no damage.
        Assert.Equal("ok", cmd.ExecuteScalar() as string);
    }

    // Reads the file directly, read-only, the way an outside process would.
    private long ReadProbe()
    {
        // A read-only connection does not create a missing file, so this counts as no progress
        // yet.
        if (!File.Exists(StorePath)) return 0;
        try
        {
            // Without pooling the connection is really closed after each poll and holds nothing
            // open on the child's file.
            using var conn = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT ival FROM prefs WHERE key = 'probe.frame'";
            // SQLite integers arrive as long. A missing row gives null, which fails the pattern
            // and yields 0.
            return cmd.ExecuteScalar() is long v ? v : 0;
        }
        catch (SqliteException)
        {
            return 0; // the child is still creating the file
        }
    }
}
