/*
 * Tests a settings store that shares its file with other writers. The outsider is either plain SQL
 * through StoreFolder.Execute or a second store on the same path. A change travels by commit on
 * one side and PollExternalChanges on the other; in a running game a TestRuntime step does the
 * polling. Local values that are not yet committed win over outside ones. The last two theories
 * cover rows typed by hand, first those the store can read and then those it must ignore.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>Another process (the ad presenter, the sqlite3 client) writes the same file while the game runs.</summary>
public class StoreSharingTests
{
    [Fact]
    public void An_outside_commit_is_read_after_the_next_poll()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.PollExternalChanges();
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES($k, 0, 1)", ("$k", "DoubleScoreApproved"));
        // Getters answer from memory, so the committed row stays unseen and the default 0 comes
        // back until the next poll.
        Assert.Equal(0, s.GetInt("DoubleScoreApproved"));

        s.PollExternalChanges();
        Assert.Equal(1, s.GetInt("DoubleScoreApproved"));
    }

    [Fact]
    public void The_game_sees_an_approval_within_a_frame_and_its_consumption_sticks()
    {
        using var f = new StoreFolder();
        using var t = new TestRuntime(f.Open());
        t.Step();
        f.Execute("INSERT OR REPLACE INTO prefs(key, ival) VALUES('ResetApproved', 1)");
        t.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("ResetApproved"));

        // The game uses up the approval by writing 0 over the outsider's 1.
        PlayerPrefs.SetInt("ResetApproved", 0);
        PlayerPrefs.SetInt("BikeRest", 3);
        t.Step();
        t.Store.Flush();
        t.Step(); // our own commit changes the file too; reloading it must not bring the 1 back
        Assert.Equal(0, PlayerPrefs.GetInt("ResetApproved"));
        Assert.Equal(3, PlayerPrefs.GetInt("BikeRest"));
        // A fresh store reads the file itself, which proves that the 0 was saved and not just held
        // in memory.
        using var other = f.Open();
        Assert.Equal(0, other.GetInt("ResetApproved"));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_commits()
    {
        using var f = new StoreFolder();
        using var game = f.Open();
        using var presenter = f.Open();
        game.SetInt("adss_clear", 1);
        StoreFolder.Commit(game);
        presenter.PollExternalChanges();
        Assert.Equal(1, presenter.GetInt("adss_clear"));

        // The game wrote 1 to this key earlier, but that write is committed and no longer waiting,
        // so the presenter's 0 may replace it.
        presenter.SetInt("adss_clear", 0);
        presenter.SetInt("DoubleScoreApproved", 1);
        StoreFolder.Commit(presenter);
        game.PollExternalChanges();
        Assert.Equal(0, game.GetInt("adss_clear"));
        Assert.Equal(1, game.GetInt("DoubleScoreApproved"));
    }

    /// <summary>
    /// In the true case the store's own commit is the latest change to the file. Taking the file as
    /// up to date on that ground would lose the Rewarded row written just before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_outside_commit_between_our_own_commits_is_not_missed(bool ownCommitAfter)
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Score", 1);
        StoreFolder.Commit(s);
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES('Rewarded', 0, 1)");
        if (ownCommitAfter)
        {
            s.SetInt("Score", 2);
            StoreFolder.Commit(s);
        }
        s.PollExternalChanges();
        Assert.Equal(1, s.GetInt("Rewarded"));
        Assert.Equal(ownCommitAfter ? 2 : 1, s.GetInt("Score"));

        // Later own commits alone leave the values as they are.
        s.SetInt("Score", 3);
        StoreFolder.Commit(s);
        s.PollExternalChanges();
        Assert.Equal(3, s.GetInt("Score"));
        Assert.Equal(1, s.GetInt("Rewarded"));
    }

    [Fact]
    public void A_local_write_not_yet_committed_wins_over_an_outside_commit()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        // Set but not committed, so the value is still waiting when the outside row arrives.
        s.SetInt("Cash", 5000);
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES('Cash', 0, 1), ('Other', 0, 2)");
        s.PollExternalChanges();
        Assert.Equal(5000, s.GetInt("Cash"));
        // Precedence goes key by key: Other comes from the same outside statement as the losing
        // Cash and is still accepted.
        Assert.Equal(2, s.GetInt("Other"));

        // The late commit overwrites the outsider's 1 in the file too, as the second store
        // confirms.
        StoreFolder.Commit(s);
        using var again = f.Open();
        Assert.Equal(5000, again.GetInt("Cash"));
    }

    [Fact]
    public void A_key_deleted_outside_reads_absent()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("adss_pause", 1);
        StoreFolder.Commit(s);
        // A deletion leaves no row to read, so the store has to drop a key that it still holds in
        // memory.
        f.Execute("DELETE FROM prefs WHERE key = 'adss_pause'");
        s.PollExternalChanges();
        Assert.False(s.HasKey("adss_pause"));
    }

    /// <summary>
    /// Kind 0 reads ival, 1 reads fval and 2 reads sval; without a kind, the column that is filled
    /// decides. SQLite converts on insert by column type, so '12' and 3.0 become the integers 12
    /// and 3 in ival, and 42 becomes text in sval. With kind 1, the 0 in ival is ignored and 0.75
    /// is read.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO prefs(key, ival) VALUES('k', 7)", "7")]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 0, '12')", "12")]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 0, 3.0)", "3")]
    [InlineData("INSERT INTO prefs(key, fval) VALUES('k', 0.25)", "0.25")]
    [InlineData("INSERT INTO prefs(key, kind, ival, fval) VALUES('k', 1, 0, 0.75)", "0.75")]
    [InlineData("INSERT INTO prefs(key, sval) VALUES('k', 'text')", "text")]
    [InlineData("INSERT INTO prefs(key, kind, sval) VALUES('k', 2, 42)", "42")]
    public void Rows_written_by_hand_are_understood(string sql, string expected)
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        f.Execute(sql);
        s.PollExternalChanges();
        Assert.True(s.HasKey("k"));
        // Compared as text so that one theory can cover integers, floats and strings.
        Assert.Equal(expected, s.Snapshot().Single(kv => kv.Key == "k").Value.ToString());
        Assert.Empty(f.Log.Lines);
    }

    /// <summary>
    /// Each row fails in its own way: 4294967296 is 2 to the power 32 and exceeds an int, whose
    /// largest value is 2147483647; 'lots' and 2.5 are no integers; 9 is no known kind; 1e300 is
    /// beyond a float's range of about 3.4e38; a blob is not text; and the last row has no value at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 0, 4294967296)")]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 0, 'lots')")]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 0, 2.5)")]
    [InlineData("INSERT INTO prefs(key, kind, ival) VALUES('k', 9, 1)")]
    [InlineData("INSERT INTO prefs(key, kind, fval) VALUES('k', 1, 1e300)")]
    [InlineData("INSERT INTO prefs(key, kind, sval) VALUES('k', 2, x'00ff')")]
    [InlineData("INSERT INTO prefs(key) VALUES('k')")]
    public void Unusable_rows_read_absent_with_one_warning(string sql)
    {
        using var f = new StoreFolder();
        // Made by hand before the store opens, so the bad row is met during loading and not in a
        // poll.
        f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
        f.Execute(sql);
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES('Cash', 0, 2000)");
        using var s = f.Open();
        Assert.False(s.HasKey("k"));
        Assert.Equal(0, s.GetInt("k"));
        // One bad row does not spoil the load: its neighbour is read as usual.
        Assert.Equal(2000, s.GetInt("Cash"));

        // Makes the store read from the file again, after which the bad row must not have been
        // reported a second time.
        f.Execute("UPDATE prefs SET ival = 2001 WHERE key = 'Cash'");
        s.PollExternalChanges();
        Assert.Equal(2001, s.GetInt("Cash"));
        var warning = Assert.Single(f.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'k'", warning.Message, StringComparison.Ordinal);
    }
}
