/*
 * Tests how an open settings store takes in rows that somebody else changes in the prefs table.
 * StoreFolder.Execute plays the outsider on its own connection, PollExternalChanges makes the
 * store look, and the getters show what it took in. Triggers on prefs fill the table
 * prefs_changes, and some tests drop those triggers or empty that table to force a full read.
 * Scalar asks the file directly where the getters cannot tell.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>Outside commits are taken in from the file's change log, row by row; whenever the log cannot be
/// trusted the table is read in full, so no change is ever missed.</summary>
public class StoreChangeLogTests
{
    /// <summary>
    /// Uses a new connection, so it sees what is committed in the file and not what a store holds
    /// in memory.
    /// </summary>
    private static long Scalar(StoreFolder f, string sql)
    {
        using var c = f.Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The second key shows what the edit did to its neighbours. A rename must arrive as two
    /// changes: Money reads 2000 and Cash is gone. In the last row SQLite keeps the text 'lots' in
    /// the integer column, and a value that is no number makes the key read absent.
    /// </summary>
    public static TheoryData<string, string, int?, string?, int?> OutsideEdits => new()
    {
        // sql, key read, its value (null: absent), another key, its value
        { "INSERT INTO prefs(key, ival) VALUES('New', 5)", "New", 5, "Cash", 2000 },
        { "INSERT OR REPLACE INTO prefs(key, ival) VALUES('Cash', 7)", "Cash", 7, null, null },
        { "UPDATE prefs SET ival = 9 WHERE key = 'Cash'", "Cash", 9, null, null },
        { "DELETE FROM prefs WHERE key = 'Cash'", "Cash", null, "Score", 250 },
        { "UPDATE prefs SET key = 'Money' WHERE key = 'Cash'", "Money", 2000, "Cash", null },
        { "UPDATE prefs SET ival = 'lots' WHERE key = 'Cash'", "Cash", null, "Score", 250 },
    };

    [Theory]
    [MemberData(nameof(OutsideEdits))]
    public void Every_kind_of_outside_edit_is_taken_in(string sql, string key, int? value, string? other, int? otherValue)
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Cash", 2000);
        s.SetInt("Score", 250);
        StoreFolder.Commit(s);
        // Deals with the store's own commit first, leaving the outside edit as the only news for
        // the next poll.
        s.PollExternalChanges();

        f.Execute(sql);
        s.PollExternalChanges();

        // HasKey is asked because GetInt gives 0 for an absent key and could not tell it from a
        // stored 0.
        Assert.Equal(value.HasValue, s.HasKey(key));
        if (value is { } v) Assert.Equal(v, s.GetInt(key));
        if (other is not null)
        {
            Assert.Equal(otherValue.HasValue, s.HasKey(other));
            if (otherValue is { } o) Assert.Equal(o, s.GetInt(other));
        }
    }

    [Fact]
    public void Dropped_triggers_mean_full_reads_until_the_next_commit_puts_them_back()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Cash", 1);
        StoreFolder.Commit(s);
        // With these two gone, the update and the insert below leave no entry in the log; a store
        // that read only the log would miss both.
        f.Execute("DROP TRIGGER prefs_changed_update; DROP TRIGGER prefs_changed_insert");

        f.Execute("UPDATE prefs SET ival = 2 WHERE key = 'Cash'");
        f.Execute("INSERT INTO prefs(key, ival) VALUES('ResetApproved', 1)");
        s.PollExternalChanges();
        Assert.Equal(2, s.GetInt("Cash"));
        Assert.Equal(1, s.GetInt("ResetApproved"));

        s.SetInt("Score", 3);
        StoreFolder.Commit(s);
        // Three again: the commit put back the two that were dropped.
        Assert.Equal(3, Scalar(f, "SELECT count(*) FROM sqlite_master WHERE type = 'trigger'"));
        s.PollExternalChanges();
        f.Execute("UPDATE prefs SET ival = 4 WHERE key = 'Cash'");
        s.PollExternalChanges();
        Assert.Equal(4, s.GetInt("Cash"));
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void A_log_pruned_by_another_store_is_noticed_and_the_table_read_in_full()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Cash", 1);
        StoreFolder.Commit(s);
        s.PollExternalChanges();

        // Another store on the file took in these changes and pruned them before this one looked.
        f.Execute("INSERT INTO prefs(key, ival) VALUES('adss_clear', 1), ('DoubleScoreApproved', 1)");
        // The two inserts were logged and are now erased, while the update below adds a newer
        // entry. Following the log alone would find Cash and miss the other two keys, so the store
        // has to notice the gap.
        f.Execute("DELETE FROM prefs_changes");
        f.Execute("UPDATE prefs SET ival = 5 WHERE key = 'Cash'");
        s.PollExternalChanges();

        Assert.Equal(1, s.GetInt("adss_clear"));
        Assert.Equal(1, s.GetInt("DoubleScoreApproved"));
        Assert.Equal(5, s.GetInt("Cash"));
    }

    [Fact]
    public void The_log_does_not_grow_with_the_game_s_own_writes()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        for (int frame = 0; frame < 600; frame++)
        {
            s.PollExternalChanges();
            for (int i = 0; i < 10; i++) s.SetInt("Key " + i, frame);
            StoreFolder.Commit(s);
        }
        // 600 frames of 10 writes make 6000 changes, far over the limit of 2058, so the log must
        // have been pruned on the way.
        Assert.InRange(Scalar(f, "SELECT count(*) FROM prefs_changes"), 0, 2 * 1024 + 10);

        // Pruning must not cost the store its place in the log: this edit still arrives, and Key 4
        // keeps the value of the last frame, 599.
        f.Execute("UPDATE prefs SET ival = -1 WHERE key = 'Key 3'");
        s.PollExternalChanges();
        Assert.Equal(-1, s.GetInt("Key 3"));
        Assert.Equal(599, s.GetInt("Key 4"));
    }

    [Fact]
    public void A_file_made_before_the_change_log_gets_one_and_keeps_its_rows()
    {
        using var f = new StoreFolder();
        // Only the prefs table, with neither log nor triggers; opening the store has to add them.
        f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES('Cash', 0, 2000)");
        using var s = f.Open();
        Assert.Equal(2000, s.GetInt("Cash"));
        f.Execute("UPDATE prefs SET ival = 2500 WHERE key = 'Cash'");
        s.PollExternalChanges();
        Assert.Equal(2500, s.GetInt("Cash"));
        // The one entry is the update made after opening. The row that was there before is read
        // from the table and not logged.
        Assert.Equal(1, Scalar(f, "SELECT count(*) FROM prefs_changes"));
        Assert.Empty(f.Log.Lines);
    }
}
