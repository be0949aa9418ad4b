using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>Writes reach the disk at the end of their frame, off the main thread, and stay there.</summary>
public class StoreWriteBehindTests
{
    [Fact]
    public void Nothing_is_on_disk_before_the_frame_ends_and_everything_after_a_flush()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        s.SetInt("Cash", 2000);
        s.SetFloat("qualityValue", 0.5f);
        s.SetString("Inter", "unit");
        Assert.Empty(f.KeysOnDisk());
        Assert.Equal(2000, s.GetInt("Cash")); // reads never wait for the disk

        s.EndFrame();
        s.Flush();
        Assert.Equal(["Cash", "Inter", "qualityValue"], f.KeysOnDisk());
    }

    [Fact]
    public void Many_frames_of_writes_all_arrive_with_the_last_value_of_each_key()
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            for (int frame = 0; frame < 200; frame++)
            {
                s.SetInt("Score", frame);
                s.SetInt("Frame " + (frame % 10), frame);
                s.EndFrame();
            }
            s.Flush();
        }
        using var again = f.Open();
        Assert.Equal(199, again.GetInt("Score"));
        for (int k = 0; k < 10; k++) Assert.Equal(190 + k, again.GetInt("Frame " + k));
    }

    [Fact]
    public void A_value_committed_before_a_kill_is_there_afterwards()
    {
        using var f = new StoreFolder();
        var s = f.Open();
        s.SetInt("Cash", 4321);
        s.SetString("Banner", "b");
        s.EndFrame();
        s.Flush();

        // Copy the files while the store still holds them open: what a killed process leaves behind
        // (no close, no checkpoint, the write-ahead log still separate).
        string copy = f.File("killed.db");
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(f.DbPath + suffix)) File.Copy(f.DbPath + suffix, copy + suffix);
        }
        Assert.True(File.Exists(copy + "-wal"));

        using (var afterKill = f.Open(copy))
        {
            Assert.Equal(4321, afterKill.GetInt("Cash"));
            Assert.Equal("b", afterKill.GetString("Banner"));
        }

        // And a second store opened on the live file while the first one is abandoned, never disposed.
        using var second = f.Open();
        Assert.Equal(4321, second.GetInt("Cash"));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Quitting_the_runtime_saves_the_last_frame()
    {
        using var f = new StoreFolder();
        using (var t = new TestRuntime(f.Open()))
        {
            t.Step();
            PlayerPrefs.SetInt("SecondTime", 1);
            t.Step();
            PlayerPrefs.SetInt("Cash", 2000); // written after the last frame: only the quit hands it over
        }
        using var again = f.Open();
        Assert.Equal(1, again.GetInt("SecondTime"));
        Assert.Equal(2000, again.GetInt("Cash"));
    }

    [Fact]
    public void Dispose_twice_and_use_after_dispose_do_not_throw()
    {
        using var f = new StoreFolder();
        var s = f.Open();
        s.SetInt("a", 1);
        s.Dispose();
        s.Dispose();
        s.SetInt("b", 2);
        s.EndFrame();
        s.Flush();
        s.PollExternalChanges();
        Assert.Equal(2, s.GetInt("b"));
        Assert.Equal(["a"], f.KeysOnDisk());
    }
}

/// <summary>A real second process, killed without warning right after a committed write.</summary>
public class StoreKillTests
{
    [Fact]
    public void Values_committed_by_a_process_that_is_then_killed_are_kept()
    {
        using var f = new StoreFolder();
        using (var child = StoreChildProcess.Start(f.DbPath))
        {
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000));
        }

        using var s = f.Open();
        Assert.Equal(4242, s.GetInt("Cash"));
        Assert.Equal("ca-app-pub-1/2", s.GetString("Inter"));
        Assert.Empty(f.Log.Lines); // the file is sound: nothing moved aside
        s.SetInt("Cash", 1);
        StoreFolder.Commit(s);
    }
}
