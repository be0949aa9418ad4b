/*
 * Starts the game as a child process with no usable display and expects it to explain itself and
 * exit with code 1. The display settings are changed in the child's environment only, so the
 * machine's own session does not matter.
 */
using System.Diagnostics;

namespace Curbline.Tests;

/// <summary>The real executable asked for a window it cannot have: one clear line and exit code 1, never a crash
/// of the window library.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-nodisplay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("", "DISPLAY is unset")]
    [InlineData(":1987", "the display :1987 cannot be reached")]
    public async Task Without_a_display_to_open_the_game_says_so_and_exits_1(string display, string said)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Curbline.dll"), "--store", Path.Combine(dir, "s.db"), "--ads", "off" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // With this left in place, a window might still open through Wayland and the case would
        // not be tested.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var child = Process.Start(psi)!;
        // Both streams are read while the child runs, so a full pipe cannot block it and the
        // one-minute limit still applies.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the game neither opened a window nor gave up within a minute");
        }
        // Joins both streams, so the checks accept the message on either one.
        string output = await stdout + await stderr;
        Assert.True(child.ExitCode == 1, $"exit {child.ExitCode}: {output}");
        Assert.Contains("The game window could not be opened", output);
        Assert.Contains(said, output);
    }
}
