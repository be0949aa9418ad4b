/*
 * Tests SqliteReplayArchive on the same database file as the settings store. Rides are byte arrays
 * saved under a string key, and each test reads them back with Load. The cases are both users open
 * at once, the archive creating the file before the store does, and a path where no file can be
 * written.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>Saved rides share the save file with the settings, in a table of their own that the settings store
/// counts as part of its file.</summary>
public class ReplayArchiveTests
{
    [Fact]
    public void Rides_and_settings_live_side_by_side_in_one_file()
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetInt("Cash", 2000);
            s.Flush();
            // Opened while the store still holds the file. Both are disposed at the end of the
            // block, so the next block reads what reached the disk.
            using var archive = new SqliteReplayArchive(f.DbPath, f.Log);
            archive.Save("best_3", [1, 2, 3]);
            // Saving under a used key replaces the ride whole: the shorter array must come back as
            // 4, 5 with no 3 left over.
            archive.Save("best_3", [4, 5]);
            archive.Save("last", [9]);
        }
        using (var s = f.Open())
        {
            Assert.Equal(2000, s.GetInt("Cash"));
            // Null here means the store accepted the file and did not take the extra table for a
            // foreign database.
            Assert.Null(s.MovedAsidePath);
            var archive = new SqliteReplayArchive(f.DbPath, f.Log);
            Assert.Equal(new byte[] { 4, 5 }, archive.Load("best_3"));
            Assert.Equal(new byte[] { 9 }, archive.Load("last"));
            Assert.Null(archive.Load("best_4"));
        }
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void A_file_holding_only_rides_opens_as_a_save_file_without_settings()
    {
        using var f = new StoreFolder();
        // Disposed within this statement, so the store below meets a finished file that no
        // settings store has opened before.
        using (var archive = new SqliteReplayArchive(f.DbPath, f.Log)) archive.Save("last", [1]);
        using var s = f.Open();
        Assert.Null(s.MovedAsidePath);
        Assert.Empty(s.Snapshot());
        s.SetInt("Cash", 5);
        s.Flush();
        Assert.Equal(new byte[] { 1 }, new SqliteReplayArchive(f.DbPath, f.Log).Load("last"));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_kept_for_the_run_with_a_warning()
    {
        using var f = new StoreFolder();
        string folder = Path.Combine(Path.GetDirectoryName(f.DbPath)!, "folder.db");
        // A directory at the database path makes opening a file there fail.
        Directory.CreateDirectory(folder);
        using var archive = new SqliteReplayArchive(folder, f.Log);
        archive.Save("last", [7]);
        // Must return normally although nothing can be written; Load then answers from memory.
        archive.Flush();
        Assert.Equal(new byte[] { 7 }, archive.Load("last"));
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept for this run only", StringComparison.Ordinal));
    }
}
