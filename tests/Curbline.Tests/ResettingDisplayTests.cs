using System.Diagnostics;

namespace Curbline.Tests;

/// <summary>A virtual display started without -noreset resets each time its last client leaves and refuses
/// connections for a moment while it does. A display that is not taking connections for a moment when the game
/// starts is waited for, not reported as missing.</summary>
public sealed class ResettingDisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-resetting-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    internal static string? Xvfb() => !OperatingSystem.IsLinux() ? null :
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);

    [XvfbFact]
    public async Task A_display_that_comes_up_just_after_the_game_starts_gets_the_window()
    {
        int number = 1900 + Environment.ProcessId % 97;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Curbline.dll"), "--store", Path.Combine(dir, "s.db"), "--ads", "off", "--frames", "3", "--width", "640", "--height", "480" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = $":{number}";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        // The game's own start-up takes a few hundred milliseconds; the server comes up a little after that.
        await Task.Delay(700);
        using var server = Process.Start(new ProcessStartInfo(Xvfb()!) { ArgumentList = { $":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp" }, UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            if (!child.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail("the game did not finish three frames within a minute");
            }
            string output = await stdout + await stderr;
            Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {output}");
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}

/// <summary>A test that starts its own virtual display: skipped where there is no Xvfb to start.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (ResettingDisplayTests.Xvfb() is null) Skip = "Xvfb is not installed (.ci/run installs it).";
    }
}
