/*
 * Tests what the settings store does when its file or folder vanishes while it is open. Each test
 * commits values, deletes from the disk, then writes and commits again, because a commit is where
 * the loss is noticed. The new file is filled from the values held in memory, which a second store
 * or a direct query then confirms. One test goes through PlayerPrefs and the frames of a
 * TestRuntime instead of calling the store.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>The save file deleted while the game runs: the next commit notices, the file is made again with
/// every current value and one warning, and nothing is lost at exit.</summary>
public class StoreDeletedFileTests
{
    /// <summary>
    /// The -wal and -shm files are SQLite's write-ahead log and its index. Whether they stay behind
    /// or go too, the new file must hold the same values.
    /// </summary>
    public static TheoryData<string[]> Deletions => new()
    {
        new[] { "" },
        new[] { "", "-wal", "-shm" },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void A_deleted_file_is_made_again_with_every_value_before_and_after_the_deletion(string[] suffixes)
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetInt("Cash", 2000);
            s.SetString("Inter", "house");
            s.SetFloat("qualityValue", 0.5f);
            StoreFolder.Commit(s);

            // File.Delete does not throw when the file is absent, so a side file that does not
            // exist at this moment does no harm.
            foreach (var suffix in suffixes) File.Delete(f.DbPath + suffix);
            // Only Cash and the level are written after the deletion; Inter and qualityValue can
            // reach the new file from memory alone.
            s.SetInt("Cash", 2500);
            s.SetInt("Level_1_Campaign", 1);
            StoreFolder.Commit(s);

            Assert.True(File.Exists(f.DbPath));
            Assert.True(s.IsPersistent);
            // Left uncommitted on purpose: disposing the store at the end of the block has to save
            // it.
            s.SetInt("Score", 7);
        }

        var warning = Assert.Single(f.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("was deleted while the game ran", warning.Message, StringComparison.Ordinal);
        using var again = f.Open();
        Assert.Equal(2500, again.GetInt("Cash"));
        Assert.Equal("house", again.GetString("Inter"));
        Assert.Equal(0.5f, again.GetFloat("qualityValue"));
        Assert.Equal(1, again.GetInt("Level_1_Campaign"));
        Assert.Equal(7, again.GetInt("Score"));
    }

    [Fact]
    public void A_running_game_notices_within_frames_and_keeps_sharing_the_new_file()
    {
        using var f = new StoreFolder();
        using var t = new TestRuntime(f.Open());
        PlayerPrefs.SetInt("Cash", 1000);
        t.Step();
        // Waits for the commit, so that there is a file to delete.
        t.Store.Flush();

        File.Delete(f.DbPath);
        PlayerPrefs.SetInt("probe.frame", 1);
        // Existence is tested first because KeysOnDisk opens a connection that would itself create
        // a missing file, and its query would then fail for lack of a table.
        Assert.True(t.StepUntilRealTime(() => File.Exists(f.DbPath) && f.KeysOnDisk().Contains("probe.frame")));
        Assert.Equal(["Cash", "probe.frame"], f.KeysOnDisk());

        // The new file is shared like the old one: an outside approval still arrives.
        f.Execute("INSERT OR REPLACE INTO prefs(key, ival) VALUES('DoubleScoreApproved', 1)");
        t.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("DoubleScoreApproved"));
        Assert.Single(f.Log.Lines, l => l.Message.Contains("was deleted", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deleted_folder_is_made_again_too()
    {
        using var f = new StoreFolder();
        string path = Path.Combine(f.Dir, "save", "curbline.db");
        using (var s = f.Open(path))
        {
            s.SetInt("Cash", 3000);
            StoreFolder.Commit(s);
            // SQLite does not create missing folders, so the store must make the folder again
            // before it can open a file there.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
            s.SetInt("Score", 3000);
            StoreFolder.Commit(s);
        }
        using var again = f.Open(path);
        Assert.Equal(3000, again.GetInt("Cash"));
        Assert.Equal(3000, again.GetInt("Score"));
    }
}
