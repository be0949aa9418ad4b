/*
 * Pushes the settings store past its string limit from two sides: through the setters, and by
 * planting oversized rows in the SQLite file with raw SQL before the store opens it. The write
 * tests check that a refused value leaves the earlier state alone; the read tests check what is
 * cut or skipped on loading. Warnings are counted in the StoreFolder's log, which belongs to the
 * test's own folder, so one test's warnings do not reach another's count.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>Keys and texts longer than the store's limit (64 KiB of UTF-8) are refused on write and read back
/// cut, each with one warning, so a hostile file cannot fill the game's memory.</summary>
public class StoreStringLimitTests
{
    private const int Limit = SqliteSettingsStore.MaxStringLength;

    /// <summary>
    /// The limit counts UTF-8 bytes, not chars. "é" takes two bytes and the car four, so Limit / 2
    /// and Limit / 4 repeats both come to exactly 65,536 bytes and are kept; one more "x" makes
    /// 65,537 and is refused.
    /// </summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { new string('x', Limit), true },
        { new string('x', Limit + 1), false },
        { string.Concat(Enumerable.Repeat("é", Limit / 2)), true },
        { string.Concat(Enumerable.Repeat("é", Limit / 2)) + "x", false },
        { string.Concat(Enumerable.Repeat("🚗", Limit / 4)), true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_text_over_the_limit_is_refused_with_a_warning_and_the_old_value_kept(string text, bool kept)
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetString("Inter", "before");
            s.SetString("Inter", text);
            Assert.Equal(kept ? text : "before", s.GetString("Inter"));
        }
        using var again = f.Open();
        Assert.Equal(kept ? text : "before", again.GetString("Inter"));
        // Counted after the reopen, so loading the kept value must not add a second refusal.
        Assert.Equal(kept ? 0 : 1, f.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_key_over_the_limit_is_refused()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt(new string('k', Limit + 1), 1);
        // An empty snapshot also rules out the key being stored in a shortened form.
        Assert.Empty(s.Snapshot());
        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// In the second case "x" shifts the two-byte characters by one, so byte 65,536 is the first
    /// half of an "é". Going back leaves "x" and 32,767 whole ones: 65,535 bytes, one under the
    /// limit.
    /// </summary>
    public static TheoryData<string, string> HugeTexts => new()
    {
        { new string('a', 3 * Limit), new string('a', Limit) },
        // The cut falls inside a two-byte character: it goes back to a whole one.
        { "x" + string.Concat(Enumerable.Repeat("é", Limit)), "x" + string.Concat(Enumerable.Repeat("é", Limit / 2 - 1)) },
    };

    [Theory]
    [MemberData(nameof(HugeTexts))]
    public void A_huge_text_in_the_file_reads_cut_with_one_warning(string stored, string read)
    {
        using var f = new StoreFolder();
        // The table is made by hand so that the row gets in without passing the setter's length
        // check.
        f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
        f.Execute("INSERT INTO prefs(key, kind, sval) VALUES('Inter', 2, $v)", ("$v", stored));
        using var s = f.Open();
        Assert.Equal(read, s.GetString("Inter"));

        // Written again from outside: read cut again, without a second warning.
        f.Execute("UPDATE prefs SET sval = $v WHERE key = 'Inter'", ("$v", stored + "more"));
        // The new text differs only beyond the cut, so the value read stays the same while the row
        // itself has changed.
        s.PollExternalChanges();
        Assert.Equal(read, s.GetString("Inter"));
        var warning = Assert.Single(f.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Inter'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_key_in_the_file_is_ignored_with_one_warning()
    {
        using var f = new StoreFolder();
        f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT)");
        f.Execute("INSERT INTO prefs(key, kind, ival) VALUES($k, 0, 1), ('Cash', 0, 2000)", ("$k", new string('k', 2 * Limit)));
        using var s = f.Open();
        Assert.Equal(2000, s.GetInt("Cash"));
        Assert.Single(s.Snapshot());
        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning);
    }
}
