/*
 * Checks that values, keys and types survive the trip through the store's file. Most tests write
 * through one store, dispose it in an inner block, and read through a second one opened on the
 * same folder, so the values asserted come from disk and not from the first store's memory. The
 * inner block matters: disposing the writer is what hands over its last writes in tests that never
 * flush.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>What goes in comes out, in memory and after reopening the file.</summary>
public class StoreValueTests
{
    /// <summary>
    /// Values that a detour through text or a loose comparison could damage: the sign of -0, the
    /// smallest and largest magnitudes, the infinities, and a NaN with its own payload bits.
    /// 16777217 has no exact float and is already 16777216 here.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.5f, 0.1f, 1f / 3f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC12345),
    };

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2000)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip(int value)
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetInt("Cash", value);
            Assert.Equal(value, s.GetInt("Cash"));
        }
        using var again = f.Open();
        Assert.Equal(value, again.GetInt("Cash"));
        Assert.Empty(f.Log.Lines);
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using var f = new StoreFolder();
        using (var s = f.Open()) s.SetFloat("qualityValue", value);
        using var again = f.Open();
        // Compared as raw bits, because float equality takes 0 and -0 as the same, and Equals
        // takes any two NaNs as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("qualityValue")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ca-app-pub-3940256099942544/1033173712")]
    [InlineData("Ünïcødé ✓ 🚗 日本語")]
    [InlineData("two\nlines\r\n")]
    [InlineData("'); DROP TABLE prefs; --")]
    [InlineData("nul\0inside")]
    public void Strings_round_trip(string value)
    {
        using var f = new StoreFolder();
        using (var s = f.Open()) s.SetString("Inter", value);
        using var again = f.Open();
        // The fallback differs from the stored texts, so a key that was lost or came back as
        // another type cannot pass for a match.
        Assert.Equal(value, again.GetString("Inter", "fallback"));
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive()
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetInt("Vehicle 0", 1);
            s.SetInt("LevelsClearedAmature", 3);
            s.SetInt("levelsclearedamature", 9);
            s.SetInt("Ключ 🔑", 4);
            s.SetInt("a\0b", 5);
        }
        using var again = f.Open();
        Assert.Equal(1, again.GetInt("Vehicle 0"));
        Assert.False(again.HasKey("Vehicle0"));
        Assert.False(again.HasKey("vehicle 0"));
        Assert.Equal(3, again.GetInt("LevelsClearedAmature"));
        Assert.Equal(9, again.GetInt("levelsclearedamature"));
        Assert.Equal(4, again.GetInt("Ключ 🔑"));
        Assert.Equal(5, again.GetInt("a\0b"));
        // The key "a\0b" must not end at its NUL character; if it did, "a" would exist here.
        Assert.False(again.HasKey("a"));
    }

    [Fact]
    public void Absent_keys_read_zero_or_the_fallback()
    {
        using var f = new StoreFolder();
        using var s = f.Open();
        Assert.False(s.HasKey("mode"));
        Assert.Equal(0, s.GetInt("mode"));
        Assert.Equal(7, s.GetInt("mode", 7));
        Assert.Equal(0f, s.GetFloat("qualityValue"));
        Assert.Equal(0.25f, s.GetFloat("qualityValue", 0.25f));
        Assert.Equal("", s.GetString("Banner"));
        Assert.Equal("none", s.GetString("Banner", "none"));
    }

    /// <summary>
    /// Values are not converted between types: the int 2000 read as a float gives the fallback -1,
    /// not 2000. HasKey ignores the type, so a fallback from a getter does not prove that the key
    /// is absent.
    /// </summary>
    [Fact]
    public void Reading_a_key_as_another_type_gives_the_fallback_and_the_key_exists()
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetString("Inter", "unit");
            s.SetFloat("qualityValue", 0.5f);
            s.SetInt("Cash", 2000);
        }
        using var again = f.Open();
        Assert.Equal(0, again.GetInt("Inter"));
        Assert.Equal(5, again.GetInt("Inter", 5));
        Assert.Equal(0, again.GetInt("qualityValue"));
        Assert.Equal(-1f, again.GetFloat("Cash", -1f));
        Assert.Equal("x", again.GetString("Cash", "x"));
        Assert.True(again.HasKey("Inter") && again.HasKey("qualityValue") && again.HasKey("Cash"));
    }

    [Fact]
    public void A_key_written_with_another_type_takes_the_new_type()
    {
        using var f = new StoreFolder();
        using (var s = f.Open())
        {
            s.SetInt("k", 3);
            // Commits the int first, so that the text has to replace a value already handed to the
            // file instead of merely overtaking it in memory.
            StoreFolder.Commit(s);
            s.SetString("k", "three");
        }
        using var again = f.Open();
        Assert.Equal("three", again.GetString("k"));
        // The old 3 must be gone: the key now holds a text, so reading an int gives the default 0.
        Assert.Equal(0, again.GetInt("k"));
    }
}
