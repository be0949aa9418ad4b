/*
 * Tests the settings store on files it cannot use and on a file that stops working. MakeBadFile
 * prepares a damaged or foreign file before the store opens, and the theory expects it to be moved
 * aside unchanged with a fresh one in its place. Other tests put an empty file or a directory at
 * the path, or drop the table under an open store. The captured log shows how often each trouble
 * is reported, and a second store shows what was saved.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>An unusable file is moved aside and the game starts as on a first run; disk trouble never reaches
/// the frame.</summary>
public class StoreRecoveryTests
{
    public static TheoryData<string> BadFiles => new() { "garbage", "foreign tables", "foreign columns", "damaged pages" };

    /// <summary>
    /// The file is closed again on return, so the caller can read its bytes and the store can move
    /// it.
    /// </summary>
    private static void MakeBadFile(StoreFolder f, string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[10000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(f.DbPath, bytes);
                break;
            case "foreign tables":
                f.Execute("CREATE TABLE users(id INTEGER PRIMARY KEY, name TEXT)");
                f.Execute("INSERT INTO users(name) VALUES('someone')");
                break;
            case "foreign columns":
                // The right table name with the wrong columns: finding a table called prefs is not
                // proof enough.
                f.Execute("CREATE TABLE prefs(name TEXT, value TEXT)");
                break;
            case "damaged pages":
                // Here the schema is valid and only stored rows are damaged, so the fault lies
                // beyond what a look at the table's columns shows.
                f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
                using (var c = f.Connect())
                {
                    using var tx = c.BeginTransaction();
                    // Enough rows to spill past the first page, written in one transaction to
                    // avoid a disk commit for each.
                    for (int i = 0; i < 300; i++)
                        StoreFolder.Execute(c, "INSERT INTO prefs(key, kind, ival) VALUES($k, 0, $v)", ("$k", "Level_" + i + "_Racing"), ("$v", i));
                    tx.Commit();
                }
                using (var stream = new FileStream(f.DbPath, FileMode.Open, FileAccess.Write))
                {
                    // With 4096-byte pages the overwrite covers bytes 4104 to 7103, all within the
                    // second page, which ends at 8191. The first page, with the file header and
                    // schema, stays intact.
                    stream.Position = 4096 + 8; // inside the second page, past its header
                    stream.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_file_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        using var f = new StoreFolder();
        MakeBadFile(f, kind);
        // Read before the store opens, to compare with the moved file later.
        byte[] original = File.ReadAllBytes(f.DbPath);

        using (var s = f.Open())
        {
            Assert.True(s.IsPersistent);
            // Nothing is salvaged: the damaged kind did hold this key, yet the store starts
            // without it.
            Assert.False(s.HasKey("Level_0_Racing"));
            Assert.Empty(s.Snapshot());
            var line = Assert.Single(f.Log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(f.DbPath, line.Message, StringComparison.Ordinal);
            Assert.Contains("moved it to", line.Message, StringComparison.Ordinal);

            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(f.DbPath + ".corrupt-", s.MovedAsidePath, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllBytes(s.MovedAsidePath));

            // Saved by the store's disposal, which shows that the replacement file works.
            s.SetInt("Cash", 2000);
        }
        using var again = f.Open();
        Assert.Equal(2000, again.GetInt("Cash"));
        // Opening the replacement adds no line, so the trouble is reported once and not on every
        // start.
        Assert.Single(f.Log.Lines);
    }

    [Fact]
    public void A_second_bad_file_gets_its_own_name()
    {
        using var f = new StoreFolder();
        var moved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // Overwrites the database that the previous round left at this path. The two rounds
            // follow closely, so the second name must differ even when hardly any time has passed.
            File.WriteAllText(f.DbPath, "not a database, attempt " + i);
            using var s = f.Open();
            moved.Add(s.MovedAsidePath!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.All(moved, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void An_empty_file_is_a_first_run_without_complaint()
    {
        using var f = new StoreFolder();
        // SQLite takes a file of zero bytes for an empty database, so it counts as new and not as
        // damaged.
        File.WriteAllBytes(f.DbPath, []);
        using var s = f.Open();
        Assert.True(s.IsPersistent);
        Assert.Null(s.MovedAsidePath);
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void A_path_that_cannot_be_a_file_keeps_settings_in_memory()
    {
        using var f = new StoreFolder();
        Directory.CreateDirectory(f.DbPath);
        using var s = f.Open();
        Assert.False(s.IsPersistent);
        Assert.Contains(f.Log.Errors, e => e.Contains("in memory for this run", StringComparison.Ordinal));
        Assert.True(Directory.Exists(f.DbPath)); // never moved: it is not ours

        s.SetInt("Cash", 10);
        // With no file behind the store, the commit, the flush and the poll must all return
        // without throwing and leave the value alone.
        s.EndFrame();
        s.Flush();
        s.PollExternalChanges();
        Assert.Equal(10, s.GetInt("Cash"));
    }

    [Fact]
    public void A_failed_commit_is_logged_once_kept_in_memory_and_saved_when_the_file_works_again()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Cash", 1);
        StoreFolder.Commit(s);

        // From here each commit fails, while the store and its connection stay open.
        f.Execute("DROP TABLE prefs");
        for (int frame = 0; frame < 3; frame++)
        {
            s.SetInt("Cash", 100 + frame);
            s.EndFrame();
            s.Flush();
            s.PollExternalChanges(); // the table is gone: reading changes fails too, quietly after one line
        }
        // The last of the three frames wrote 100 + 2; failed commits do not roll the value back.
        Assert.Equal(102, s.GetInt("Cash"));
        // Three failed commits, one line: the error is not repeated every frame.
        Assert.Single(f.Log.Errors, e => e.Contains("could not save", StringComparison.Ordinal));

        f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
        // Cash conflicts with the unsaved 102, while adss_clear has no local change waiting, so
        // the next poll must treat the two keys differently.
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES('Cash', 0, 5), ('adss_clear', 0, 1)");
        s.PollExternalChanges();
        Assert.Equal(102, s.GetInt("Cash")); // still waiting to be saved: the local value holds
        Assert.Equal(1, s.GetInt("adss_clear"));

        // No new value is set before this flush; it succeeds by writing what the failed commits
        // left waiting, and so replaces the outsider's 5.
        s.Flush();
        Assert.Contains(f.Log.Messages, m => m.Contains("works again", StringComparison.Ordinal));
        using var again = f.Open();
        Assert.Equal(102, again.GetInt("Cash"));
    }
}
