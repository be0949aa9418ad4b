/*
 * Checks the text dump of a store and how the default store path is chosen. The path test points
 * XDG_DATA_HOME at its own temporary folder; the variable belongs to the whole process, so the old
 * value is put back in a finally block even when an assertion fails.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

public class StoreToolTests
{
    [Fact]
    public void Dump_lists_every_key_sorted_one_line_each()
    {
        using var s = new MemoryStore();
        s.SetInt("b", 2);
        s.SetInt("B", -3);
        s.SetFloat("qualityValue", 0.1f);
        s.SetString("Inter", "two\nlines");
        s.SetInt("a", 1);
        // Keys sort by character code, so "B" and "Inter" come before "a". The line break inside
        // the value is written as a backslash and "n", which keeps the entry on one line.
        Assert.Equal("B=-3\nInter=two\\nlines\na=1\nb=2\nqualityValue=0.1\n", StoreTool.Dump(s));
        Assert.Equal("", StoreTool.Dump(new MemoryStore()));
    }

    [Fact]
    public void The_default_path_is_in_the_data_home_and_its_folder_exists()
    {
        using var f = new StoreFolder();
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", f.Dir);
            string path = StorePaths.DefaultStorePath();
            Assert.Equal(Path.Combine(f.Dir, "curbline", "curbline.db"), path);
            // The folder must exist as soon as the path is returned, before a store is opened
            // there.
            Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
            Assert.Equal(Path.Combine(f.Dir, "curbline", "other.db"), StorePaths.DefaultStorePath("other.db"));

            using (var store = StoreTool.Open(log: f.Log))
            {
                Assert.Equal(path, store.FilePath);
                Assert.True(store.IsPersistent);
            }

            // A relative value is not used: the directory falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "curbline"), StorePaths.DataDirectory(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Theory]
    [InlineData("../escape.db")]
    [InlineData("sub/dir.db")]
    [InlineData("..")]
    [InlineData("")]
    public void The_default_path_takes_plain_file_names_only(string name)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the exact exception type is
        // left open.
        Assert.ThrowsAny<ArgumentException>(() => StorePaths.DefaultStorePath(name));
    }
}
