using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Curbline.Tests;

/// <summary>The real executable in a window (under the virtual display of .ci/run): screenshots of the menu and
/// of a level being ridden show the widgets and the city, not an empty or dark frame.</summary>
[Collection("Window")]
public sealed class ScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-shot-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the game windowed until it has saved the screenshot; returns the picture's pixels.</summary>
    private Picture Shoot(string name, params string[] args)
    {
        string shot = Path.Combine(dir, name + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Curbline.dll"), "--width", "1280", "--height", "720", "--store", Path.Combine(dir, name + ".db"), "--ads", "off", "--log", Path.Combine(dir, name + ".log"), "--screenshot", shot })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"{name}: the game did not finish within three minutes");
        }
        Assert.True(child.ExitCode == 0, $"{name}: exit {child.ExitCode}: {stderr.Result}");
        Assert.True(File.Exists(shot), $"{name}: no screenshot");
        return Picture.Load(shot);
    }

    [DisplayFact]
    public void The_menu_shows_its_title_buttons_and_the_bike_on_the_turntable()
    {
        var p = Shoot("menu", "--scene", "0", "--frames", "3000", "--at", "3");
        Keep(p, () =>
        {
            Assert.True(p.DistinctColours() > 40, $"only {p.DistinctColours()} colours");
            // The orange play button on the left, light lettering on the dark menu buttons below it.
            Assert.True(p.Share(50, 215, 390, 285, c => c.R > 200 && c.G is > 100 and < 180 && c.B < 80) > 0.5f, "no orange play button");
            Assert.True(p.Share(50, 315, 390, 600, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "no button labels");
            // The showroom with the bike fills the right half.
            Assert.True(p.DistinctColours(460, 200, 1000, 560) > 20, "the turntable area is plain");
        });
    }

    [DisplayFact]
    public void A_level_being_ridden_shows_the_city_the_bike_and_the_dashboard()
    {
        // Level 2 has no opening sequence and no speed cameras (whose flash whitens the frame): nine seconds
        // in, the autopilot is riding up Centre Avenue.
        var p = Shoot("level", "--scene", "2", "--autopilot", "--frames", "6000", "--at", "9");
        Keep(p, () =>
        {
            Assert.True(p.DistinctColours() > 60, $"only {p.DistinctColours()} colours");
            // Sky above the horizon, the city below it: varied, lit, and not the sky.
            static bool Sky((byte R, byte G, byte B) c) => c.B > 170 && c.B > c.R + 25;
            Assert.True(p.Share(0, 70, 1280, 330, Sky) > 0.05f, "no sky");
            Assert.True(p.Share(0, 380, 1280, 560, Sky) < 0.05f, "sky below the horizon");
            Assert.True(p.DistinctColours(0, 380, 1280, 560) > 25, "the street is plain");
            var all = p.Average(0, 0, 1280, 720);
            Assert.True(all.R + all.G + all.B > 200, $"too dark: {all}");
            // The dashboard panel at the bottom centre and the throttle button at the bottom right.
            Assert.True(p.Share(500, 600, 780, 700, Sky) < 0.05f, "the dashboard is missing (sky colour there)");
            Assert.True(p.Share(500, 600, 780, 700, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "no speed on the dashboard");
            Assert.True(p.Share(1120, 550, 1250, 690, c => c.G > 150 && c.R < 120 && c.B < 140) > 0.5f, "no throttle button");
        });
    }

    /// <summary>Runs the checks; when one fails, keeps the picture beside the temporary folder for a look.</summary>
    private void Keep(Picture p, Action checks)
    {
        try { checks(); }
        catch
        {
            string kept = Path.Combine(Path.GetTempPath(), $"curbline-failed-{p.Name}.png");
            File.Copy(p.Path, kept, overwrite: true);
            output.WriteLine($"Screenshot kept at {kept}");
            throw;
        }
    }

    /// <summary>The pixels of a PNG, read once.</summary>
    private sealed class Picture
    {
        private readonly (byte R, byte G, byte B)[] px;

        private Picture(string path, int w, int h, (byte, byte, byte)[] px)
        {
            Path = path;
            Width = w;
            Height = h;
            this.px = px;
        }

        public string Path { get; }
        public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
        public int Width { get; }
        public int Height { get; }

        public static Picture Load(string path)
        {
            var img = RL.LoadImage(path);
            try
            {
                var px = new (byte, byte, byte)[img.Width * img.Height];
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        var c = RL.GetImageColor(img, x, y);
                        px[y * img.Width + x] = (c.R, c.G, c.B);
                    }
                return new Picture(path, img.Width, img.Height, px);
            }
            finally { RL.UnloadImage(img); }
        }

        private IEnumerable<(byte R, byte G, byte B)> Region(int x0, int y0, int x1, int y1)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                    yield return px[y * Width + x];
        }

        /// <summary>Colours in the region, counted in steps of 16 per channel.</summary>
        public int DistinctColours(int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue) =>
            Region(x0, y0, x1, y1).Select(c => (c.R >> 4, c.G >> 4, c.B >> 4)).Distinct().Count();

        public float Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
        {
            int n = 0, hit = 0;
            foreach (var c in Region(x0, y0, x1, y1)) { n++; if (test(c)) hit++; }
            return n == 0 ? 0 : hit / (float)n;
        }

        public (float R, float G, float B) Average(int x0, int y0, int x1, int y1)
        {
            double r = 0, g = 0, b = 0;
            int n = 0;
            foreach (var c in Region(x0, y0, x1, y1)) { r += c.R; g += c.G; b += c.B; n++; }
            return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
        }
    }
}
