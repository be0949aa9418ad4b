using System.Diagnostics;

namespace Curbline.Tests;

/// <summary>The same ride in separate processes ends alike to the bit: each process draws its own hash seeds,
/// which must not reach the simulation, or a replay rides differently from the ride it plays.</summary>
public sealed class CrossProcessRideTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-xproc-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_free_roam_crash_ends_the_same_in_every_process()
    {
        // Buttons chosen, then full throttle from the start: the bike crashes in the street ahead and the rider
        // is thrown off within the 11 s, several bodies meeting the street and one another at once.
        string script = Path.Combine(dir, "ride.script");
        File.WriteAllLines(script, ["wait 1", "tap Return", "wait 0.5", "down W"]);
        // Six at once: with the seeds reaching the ride, two processes ended apart about every other time.
        var children = Enumerable.Range(0, 6).Select(i => Start(script, i)).ToList();
        var ends = new List<string>();
        foreach (var child in children)
        {
            using (child)
            {
                string output = child.StandardOutput.ReadToEnd();
                string err = child.StandardError.ReadToEnd();
                Assert.True(child.WaitForExit(120_000), "a ride did not finish");
                Assert.True(child.ExitCode == 0, err);
                ends.Add(output);
            }
        }
        Assert.Contains("state=isGamePlay", ends[0]);
        Assert.Contains("physics=", ends[0]);
        Assert.All(ends, end => Assert.Equal(ends[0], end));
    }

    private Process Start(string script, int index)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Curbline.dll"), "--headless", "--scene", "21", "--seconds", "11",
                     "--input-script", script, "--print-state", "--ads", "off",
                     "--store", Path.Combine(dir, $"s{index}.db"), "--log", Path.Combine(dir, $"ride{index}.log") })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
