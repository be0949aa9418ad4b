/*
 * Feeds faulty command lines to the program and checks the exit code, the error text and that the
 * disk is left as it was. Most cases are rows of one table and run in-process through Program.Run,
 * between two listings of a temporary folder. The read-only log needs file permissions, so it has
 * its own test and a fact attribute that can skip it. The default save file depends on the
 * environment, so that case starts a child process. xunit makes a new instance for each case, so
 * each one gets its own folder.
 */
using System.Diagnostics;

namespace Curbline.Tests;

/// <summary>Bad command lines of every kind: exit code 2, one "curbline: ..." line, and no file or folder left
/// behind. "{dir}" in a case is a fresh temporary folder that holds "script" (a good input script) and
/// "folder" (an empty folder).</summary>
public sealed class BadCommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-args-").FullName;

    public BadCommandLineTests()
    {
        // Both entries exist before a test takes its first listing, so they do not count as left
        // behind.
        File.WriteAllLines(Path.Combine(dir, "script"), ["wait 0.1"]);
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Common file systems allow 255 bytes in a name, so 300 letters make the open fail although
    /// the folder is there.
    /// </summary>
    private static readonly string TooLong = new('n', 300);

    /// <summary>
    /// The table is static while the folder belongs to an instance, so rows carry the "{dir}" mark
    /// and the test fills it in. Each message is only a part of the expected line. Store paths such
    /// as "{dir}/a/save.db" lie in folders that do not exist yet, so a store opened too early would
    /// show up as a new entry.
    /// </summary>
    public static TheoryData<string[], string> Cases => new()
    {
        { ["--bogus"], "Unknown option '--bogus'" },
        { ["--seconds", "x"], "--seconds needs a number" },
        { ["--edition", "bus"], "--edition needs moto or car" },
        { ["--log-level", "loud"], "--log-level needs debug, info, warning or error" },
        { ["--log", ""], "--log needs a path" },
        { ["--log", "  "], "--log needs a path" },
        { ["--store", ""], "--store needs a path" },
        { ["--input-script", ""], "--input-script needs a path" },
        { ["--replay", "best"], "--replay needs last or a level's number" },
        { ["--replay", "0"], "--replay needs last or a level's number" },
        { ["--headless", "--replay", "3", "--store", "{dir}/none.db"], "there is no save file at" },
        { ["--headless", "--store", "{dir}/a/save.db", "--log", "{dir}/missing/x.log"], "cannot open the log file" },
        { ["--headless", "--store", "{dir}/a/save.db", "--log", "{dir}/folder"], "folder': it is a folder" },
        { ["--headless", "--store", "{dir}/a/save.db", "--log", "{dir}/" + TooLong], "cannot open the log file" },
        { ["--headless", "--store", "{dir}/a/save.db", "--input-script", "{dir}/missing.script"], "cannot use the input script" },
        { ["--headless", "--store", "{dir}/a/save.db", "--input-script", "{dir}/folder"], "folder': it is a folder" },
        { ["--headless", "--store", "{dir}/a/save.db", "--input-script", "{dir}/" + TooLong], "cannot use the input script" },
        { ["--headless", "--scene", "nosuch", "--store", "{dir}/a/b/c.db", "--log", "{dir}/run.log"], "unknown scene 'nosuch'" },
        { ["--headless", "--scene", "99", "--store", "{dir}/a/b/c.db"], "unknown scene '99'" },
        { ["--headless", "--edition", "car", "--scene", "BikeSandbox", "--store", "{dir}/a/b/c.db"], "unknown scene 'BikeSandbox'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_command_line_exits_2_with_one_line_and_creates_nothing(string[] args, string message)
    {
        var before = Entries();
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        int code = Program.Run(args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray(), stdout, stderr);

        Assert.Equal(Program.ExitBadUsage, code);
        // Dropping empty pieces keeps the final newline from counting as a second line. Single
        // fails on zero lines as well as on two.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("curbline: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Equal("", stdout.ToString());
        // Compares paths only, so a new file or folder is noticed but a changed content is not.
        Assert.Equal(before, Entries());
    }

    [NotPrivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_log_file_exits_2_with_one_line()
    {
        string log = Path.Combine(dir, "read-only.log");
        // The file has to exist before its mode is cut down to reading by the owner, so that
        // opening it for writing is what fails.
        File.WriteAllText(log, "");
        File.SetUnixFileMode(log, UnixFileMode.UserRead);
        using var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--store", Path.Combine(dir, "a", "save.db"), "--log", log], new StringWriter(), stderr);

        Assert.Equal(Program.ExitBadUsage, code);
        Assert.StartsWith("curbline: cannot open the log file", stderr.ToString(), StringComparison.Ordinal);
        // The store's folder "a" would have been made along with the save file, so its absence
        // shows that the log was refused first.
        Assert.False(Directory.Exists(Path.Combine(dir, "a")));
    }

    [Fact]
    public void An_unknown_scene_without_a_store_leaves_the_player_s_own_save_file_uncreated()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Curbline.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--scene", "nosuch" }) psi.ArgumentList.Add(a);
        // On Linux .NET takes the user's data folder from this variable. Setting it for the child
        // alone keeps the run away from the real save file and makes any default one appear under
        // "data".
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var child = Process.Start(psi)!;
        // Returns when the child closes its error stream. Waiting for the exit first could hang if
        // the child filled the pipe.
        string err = child.StandardError.ReadToEnd();
        child.WaitForExit();

        Assert.Equal(Program.ExitBadUsage, child.ExitCode);
        Assert.StartsWith("curbline: unknown scene 'nosuch'", err, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));
    }

    /// <summary>
    /// Sorted because the file system promises no order, and two listings of the same folder must
    /// compare equal.
    /// </summary>
    private string[] Entries() =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
}

/// <summary>A test of file permissions: skipped when the process is privileged, since permissions do not
/// stop it.</summary>
public sealed class NotPrivilegedFactAttribute : FactAttribute
{
    public NotPrivilegedFactAttribute()
    {
        // A null Skip lets xunit run the test, and any text skips it with that reason.
        if (Environment.IsPrivilegedProcess) Skip = "Running as a privileged user: file permissions do not stop writes.";
    }
}
