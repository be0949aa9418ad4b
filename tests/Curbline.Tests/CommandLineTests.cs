/*
 * Checks how CommandLine.Parse turns arguments into options and what it does with arguments it
 * cannot use. Parse reports a bad argument by throwing CommandLineException, while Program.Main
 * turns the same fault into exit code 2, so the two are tested apart.
 */
namespace Curbline.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_a_headless_run()
    {
        var o = CommandLine.Parse(["--headless", "--scene", "3", "--seconds", "2.5", "--store", "/tmp/x.db", "--log", "/tmp/x.log", "--print-store"]);
        Assert.True(o.Headless);
        Assert.Equal("3", o.Scene);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/x.db", o.StorePath);
        Assert.Equal("/tmp/x.log", o.LogPath);
        Assert.True(o.PrintStore);
    }

    /// <summary>
    /// Covers a missing value, one that is no number, and numbers that parse but are out of range,
    /// such as -1 and NaN. In "--scene --headless" the second word must not be swallowed as the
    /// scene's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene", "--headless")]
    [InlineData("--width", "10")]
    [InlineData("headless")]
    [InlineData("--ads", "fill=2")]
    [InlineData("--ads", "nonsense")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Ads_settings_are_read_from_the_command_line()
    {
        Assert.False(CommandLine.Parse(["--ads", "off"]).Ads.Enabled);
        // No arguments at all is a valid command line, and it leaves ads on.
        Assert.True(CommandLine.Parse([]).Ads.Enabled);
    }

    [Theory]
    [InlineData(new string[0], Platform.LogLevel.Info)]
    [InlineData(new[] { "--log-level", "debug" }, Platform.LogLevel.Debug)]
    [InlineData(new[] { "--log-level", "error" }, Platform.LogLevel.Error)]
    public void The_log_level_is_info_unless_asked(string[] args, Platform.LogLevel level)
    {
        Assert.Equal(level, CommandLine.Parse(args).LogLevel);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds", "x")]
    public void Main_exits_2_on_a_bad_option(params string[] args) => Assert.Equal(2, Program.Main(args));
}
