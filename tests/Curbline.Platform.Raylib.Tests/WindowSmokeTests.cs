using System.Numerics;
using Curbline.Platform.Tests;
using RL = Raylib_cs.Raylib;

namespace Curbline.Platform.Raylib.Tests;

// One window at a time: raylib keeps a single global window.
[Collection("Window")]
public sealed class WindowSmokeTests
{
    private static readonly Color Ground = new(0.55f, 0.55f, 0.55f);
    private static readonly Color BoxRed = new(0.9f, 0.1f, 0.1f);
    private static readonly Color ButtonBlue = new(0.1f, 0.3f, 0.95f);

    internal sealed class Scene
    {
        public required Camera Camera;
        public required Light Light;
        public required MeshRenderer Box;
        public required UIButton Button;
        public required List<MeshRenderer> Posts;
        public required Camera Minimap;
    }

    internal static Scene Build(TestRuntime t)
    {
        var cam = t.Make<Camera>("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.BackgroundColor = new Color(0.4f, 0.6f, 0.9f);
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 2));

        var light = t.Make<Light>("Sun");
        // Low sun from the left: the box's shadow falls on open ground to its right, in view.
        light.Transform.Rotation = Vec.Euler(50, 90, 0);
        light.Intensity = 1f;
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.35f);
        QualitySettings.SetQualityLevel(1);

        MeshRenderer Solid(string name, Mesh mesh, Color c, Vector3 pos)
        {
            var r = t.Make<MeshRenderer>(name);
            r.Mesh = mesh;
            r.Material = new Material(c);
            r.Transform.Position = pos;
            return r;
        }

        Solid("Ground", MeshBuilder.Plane(40, 40), Ground, Vector3.Zero);
        var box = Solid("Box", MeshBuilder.Box(new Vector3(2, 2, 2)), BoxRed, new Vector3(0, 1, 2));
        Solid("Green", MeshBuilder.Box(new Vector3(1.5f, 3, 1.5f)), new Color(0.1f, 0.8f, 0.2f), new Vector3(-4, 1.5f, 4));
        Solid("Ball", MeshBuilder.Sphere(1f), new Color(0.95f, 0.85f, 0.1f), new Vector3(4, 1, 3));

        // Posts sharing one mesh and one material: drawn as one instanced call.
        var postMesh = MeshBuilder.Cylinder(0.3f, 1.2f);
        var postMaterial = new Material(new Color(1f, 0.5f, 0f));
        var posts = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var p = t.Make<MeshRenderer>($"Post{i}");
            p.Mesh = postMesh;
            p.Material = postMaterial;
            p.Transform.Position = new Vector3(-6 + i * 3, 0.6f, -3);
            posts.Add(p);
        }

        // A minimap in the bottom-left corner: looking straight down on the red box from above.
        var mini = t.Make<Camera>("Minimap");
        mini.Orthographic = true;
        mini.OrthographicSize = 3f;
        mini.Depth = 1;
        mini.ViewportRect = new Rect(0, 0.7f, 0.25f, 0.3f);
        mini.BackgroundColor = Color.Magenta;
        mini.Transform.Position = new Vector3(0, 20, 2);
        mini.Transform.Rotation = Vec.Euler(90, 0, 0);

        var canvasGo = t.Make("Canvas");
        canvasGo.AddComponent<Canvas>();
        var button = t.Make<UIButton>("Play", canvasGo.Transform);
        button.PlaceAt(new Vector2(1, 0), new Vector2(-120, 60), new Vector2(200, 70));
        button.NormalColor = ButtonBlue;
        var label = t.Make<UIText>("Label", button.Transform);
        label.Stretch();
        label.Text = "PLAY";
        label.FontSize = 32;
        label.Color = Color.White;
        var title = t.Make<UIText>("Title", canvasGo.Transform);
        title.Place(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(20, 20), new Vector2(0, 80));
        title.Alignment = TextAlign.UpperLeft;
        title.Text = "Curbline";
        title.FontSize = 48;
        return new Scene { Camera = cam, Light = light, Box = box, Button = button, Posts = posts, Minimap = mini };
    }

    /// <summary>Runs the window to its frame limit; a window that does not open fails with what the host logged.</summary>
    internal static void Open(TestRuntime t, HostOptions options)
    {
        int code = RaylibHost.Run(t.Runtime, options);
        Assert.True(code == 0, $"the window host exited {code}: {string.Join(" | ", t.Errors)}");
    }

    internal static (byte R, byte G, byte B)[,] Load(string path, out int w, out int h)
    {
        var img = RL.LoadImage(path);
        try
        {
            w = img.Width;
            h = img.Height;
            var px = new (byte, byte, byte)[w, h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = RL.GetImageColor(img, x, y);
                    px[x, y] = (c.R, c.G, c.B);
                }
            return px;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    internal static float Luma((byte R, byte G, byte B) c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [DisplayFact]
    public void Window_renders_lit_box_with_shadow_and_widget()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        var path = Path.Combine(Path.GetTempPath(), $"curbline-smoke-{Guid.NewGuid():N}.png");
        int code = RaylibHost.Run(t.Runtime, new HostOptions
        {
            Width = 1280, Height = 720, Fullscreen = false, FrameLimit = 20, ScreenshotPath = path,
            FixedFrameTime = 1f / 60f, VSync = false,
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(path), "no screenshot was written");
        var px = Load(path, out int w, out int h);
        if (Environment.GetEnvironmentVariable("CURBLINE_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), true);
        File.Delete(path);
        Assert.Equal(t.Runtime.ScreenWidth, w);

        // Many distinct colours: sky, lit and shaded faces, ground, shadow, widget, text.
        var distinct = new HashSet<int>();
        for (int y = 0; y < h; y += 7)
            for (int x = 0; x < w; x += 7)
                distinct.Add((px[x, y].R >> 4) << 8 | (px[x, y].G >> 4) << 4 | px[x, y].B >> 4);
        Assert.True(distinct.Count >= 8, $"only {distinct.Count} distinct colours");

        // The button stands where its layout says, in its colour.
        var br = s.Button.ScreenRect;
        var bc = px[(int)(br.X + 8), (int)(br.Y + 8)];
        Assert.True(bc.B > 180 && bc.R < 80, $"button pixel {bc}");

        // The box is red where its centre projects (the lit face is reddish, whatever the shade).
        var boxScreen = s.Camera.WorldToScreenPoint(s.Box.Transform.Position);
        var boxPx = px[(int)boxScreen.X, (int)boxScreen.Y];
        Assert.True(boxPx.R > 2 * boxPx.G && boxPx.R > 2 * boxPx.B && boxPx.R > 60, $"box pixel {boxPx}");

        // The minimap draws over the main view in its corner: the box's top in the middle, ground around it.
        var mr = s.Minimap.PixelRect;
        var mc = px[(int)mr.Center.X, (int)mr.Center.Y];
        Assert.True(mc.R > 150 && mc.G < 80, $"minimap centre {mc}");
        var corner = px[(int)mr.X + 3, (int)mr.YMax - 3];
        Assert.True(Math.Abs(corner.R - corner.G) < 30 && corner.R > 60, $"minimap ground {corner}");

        // The window's size is remembered for the next run.
        Assert.Equal(1280, t.Store.GetInt(RaylibHost.WidthKey));
        Assert.Equal(720, t.Store.GetInt(RaylibHost.HeightKey));
        Assert.Equal(0, t.Store.GetInt(RaylibHost.FullscreenKey));

        // Every instanced post is where it stands and orange.
        foreach (var post in s.Posts)
        {
            var pp = s.Camera.WorldToScreenPoint(post.Transform.Position);
            var c = px[(int)pp.X, (int)pp.Y];
            // Orange at whatever shade: green about half the red, no blue.
            Assert.True(c.R > 60 && c.G > 0.3f * c.R && c.G < 0.75f * c.R && c.B < 40, $"{post.Name} pixel {c}");
        }

        // The ground under the box's shadow is darker than open ground the same distance to the other side.
        var dir = Vector3.Transform(Vector3.UnitZ, s.Light.Transform.Rotation);
        var top = s.Box.Transform.Position + new Vector3(0, 1, 0);
        var shadowPoint = top + dir * (top.Y / -dir.Y);
        var open = new Vector3(-8, 0, 0);
        var sp = s.Camera.WorldToScreenPoint(shadowPoint);
        var op = s.Camera.WorldToScreenPoint(open);
        float shade = Luma(px[(int)sp.X, (int)sp.Y]), lit = Luma(px[(int)op.X, (int)op.Y]);
        Assert.True(shade < lit * 0.85f, $"shadow {shade} vs lit ground {lit} at {sp} / {op}");
        Assert.Empty(t.Errors);
    }

    [DisplayFact]
    public void Quality_zero_draws_no_shadow()
    {
        using var t = new TestRuntime();
        var s = Build(t);
        QualitySettings.SetQualityLevel(0);
        var path = Path.Combine(Path.GetTempPath(), $"curbline-smoke-{Guid.NewGuid():N}.png");
        Open(t, new HostOptions { Width = 1280, Height = 720, Fullscreen = false, FrameLimit = 5, ScreenshotPath = path, VSync = false });
        var px = Load(path, out _, out _);
        if (Environment.GetEnvironmentVariable("CURBLINE_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), true);
        File.Delete(path);
        var dir = Vector3.Transform(Vector3.UnitZ, s.Light.Transform.Rotation);
        var top = s.Box.Transform.Position + new Vector3(0, 1, 0);
        var shadowPoint = top + dir * (top.Y / -dir.Y);
        var sp = s.Camera.WorldToScreenPoint(shadowPoint);
        var op = s.Camera.WorldToScreenPoint(new Vector3(-8, 0, 0));
        float shade = Luma(px[(int)sp.X, (int)sp.Y]), lit = Luma(px[(int)op.X, (int)op.Y]);
        Assert.True(MathF.Abs(shade - lit) < lit * 0.1f, $"ground {shade} vs {lit} should match without shadows");
    }

    [DisplayFact]
    public void A_turned_image_turns_about_its_pivot_and_a_scaled_one_shrinks_toward_it()
    {
        using var t = new TestRuntime();
        var cam = t.Make<Camera>("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.BackgroundColor = new Color(0, 0, 0);
        var canvas = t.Make("Canvas");
        canvas.AddComponent<Canvas>();
        // A gauge needle standing on its foot at (640, 400), turned a quarter clockwise as the rev gauge turns it.
        var needle = t.Make<UIImage>("Needle", canvas.Transform);
        needle.Color = new Color(1, 1, 1);
        needle.Place(Vector2.Zero, Vector2.Zero, new Vector2(630, 300), new Vector2(650, 400));
        needle.Pivot = new Vector2(0.5f, 1f);
        needle.Transform.Rotation = Vec.Euler(0, 0, -90);
        // A bar 400 px long from x 200, at a quarter of its length, pinned at its left end.
        var bar = t.Make<UIImage>("Bar", canvas.Transform);
        bar.Color = new Color(1, 1, 1);
        bar.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 600), new Vector2(600, 620));
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalScale = new Vector3(0.25f, 1, 1);
        var path = Path.Combine(Path.GetTempPath(), $"curbline-turn-{Guid.NewGuid():N}.png");
        Open(t, new HostOptions { Width = 1280, Height = 720, Fullscreen = false, FrameLimit = 3, ScreenshotPath = path, VSync = false });
        var px = Load(path, out _, out _);
        File.Delete(path);
        bool Lit(int x, int y) => px[x, y].R > 200;
        Assert.True(Lit(700, 400), "the needle points right of its foot");
        Assert.False(Lit(640, 330), "the needle still stands upright");
        Assert.True(Lit(220, 610), "the bar's left end");
        Assert.False(Lit(400, 610), "the bar reaches past a quarter of its length");
    }
}
