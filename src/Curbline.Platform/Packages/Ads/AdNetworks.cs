namespace Curbline.Platform;

/// <summary>How the simulated ad servers behind the two ad network packages answer on this machine.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Whether the servers have ads: without, every load ends in a no-fill error after its delay.</summary>
    public bool Serve { get; init; } = true;

    /// <summary>Whether the device supports the video network.</summary>
    public bool DeviceSupported { get; init; } = true;

    /// <summary>Seconds until a video network initialisation completes.</summary>
    public float InitSeconds { get; init; } = 0.5f;

    /// <summary>Seconds an interstitial or video placement takes to load.</summary>
    public float LoadSeconds { get; init; } = 2f;

    /// <summary>Seconds a banner takes to load.</summary>
    public float BannerLoadSeconds { get; init; } = 1f;

    /// <summary>How long a full-screen house ad stays up unless closed (real seconds).</summary>
    public float ShowSeconds { get; init; } = 5f;

    /// <summary>A machine with ad servers that answer (the desktop game).</summary>
    public static AdNetworkOptions Desktop { get; } = new();

    /// <summary>No ad server (tests and tools, or ads switched off): requests fail with no fill.</summary>
    public static AdNetworkOptions NoServer { get; } = new() { Serve = false };
}

/// <summary>The simulated side of both ad network packages in one runtime: timed answers to loads and
/// initialisation, the full-screen house ad on screen and the banners. Every callback runs on the main
/// thread, in the late step of a frame, timed in real seconds (ads go on while the game is paused).
/// A runtime without <see cref="Install"/> has no ad server (<see cref="AdNetworkOptions.NoServer"/>).</summary>
public sealed class AdNetworks : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly List<(double Due, Action Run)> pending = new();
    private readonly List<(double Due, Action Run)> due = new();
    private AdNetworkOverlay? overlay;
    private double now;

    private AdNetworks(GameRuntime runtime, AdNetworkOptions options)
    {
        this.runtime = runtime;
        Options = options;
    }

    /// <summary>Sets up the simulation on <paramref name="runtime"/> (once; a later call changes the options).</summary>
    public static AdNetworks Install(GameRuntime runtime, AdNetworkOptions options)
    {
        var networks = Of(runtime, options);
        networks.Options = options;
        return networks;
    }

    public static AdNetworks Of(GameRuntime runtime) => Of(runtime, AdNetworkOptions.NoServer);

    // Found before it is made: the factory holds the options, and making that closure on every call (a display
    // asks each frame) would be garbage.
    private static AdNetworks Of(GameRuntime runtime, AdNetworkOptions options) =>
        runtime.FindSystem<AdNetworks>() ?? Create(runtime, options);

    private static AdNetworks Create(GameRuntime runtime, AdNetworkOptions options) =>
        runtime.GetSystem(rt => new AdNetworks(rt, options));

    internal static AdNetworks Current => Of(GameRuntime.Current);

    public AdNetworkOptions Options { get; set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    internal List<BannerView> InterstitialNetworkBanners { get; } = new();
    internal VideoAdsState Video { get; } = new();

    /// <summary>Loaded banners of the interstitial network (shown or hidden).</summary>
    public IReadOnlyList<BannerView> Banners => InterstitialNetworkBanners;

    /// <summary>Whether the video network's banner is on screen.</summary>
    public bool VideoBannerShowing => Video.BannerShowing;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> real seconds, in a late step.</summary>
    internal void After(float seconds, Action action) => pending.Add((now + Math.Max(0f, seconds), action));

    void IRuntimeSystem.LateFrame() => Advance(runtime.Time.UnscaledDeltaTime);

    /// <summary>Moves the simulation on by <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        now += dt;
        if (Showing is { } ad)
        {
            ad.Elapsed += dt;
            if (ad.Elapsed >= ad.Duration) End(ad, completed: true);
        }
        HoldInput();
        if (pending.Count == 0) return;
        due.Clear();
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Due <= now + 1e-9) due.Add(pending[i]);
        pending.RemoveAll(p => p.Due <= now + 1e-9);
        foreach (var (_, run) in due)
        {
            try { run(); }
            catch (Exception e) { Log.Error($"Ad network callback failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Puts a full-screen house ad up; false while another one is showing.</summary>
    internal bool Present(FullScreenAd ad)
    {
        if (Showing is not null) return false;
        Showing = ad;
        HoldInput();
        EnsureOverlay();
        Log.Info($"Ad network: showing {ad.Network} ad '{ad.UnitId}'.");
        return true;
    }

    /// <summary>The player's close button.</summary>
    public void CloseShowing()
    {
        if (Showing is { } ad) End(ad, completed: ad.Elapsed >= ad.Duration);
    }

    private void End(FullScreenAd ad, bool completed)
    {
        Showing = null;
        HoldInput();
        try { ad.Ended?.Invoke(completed); }
        catch (Exception e) { Log.Error($"Ad network callback failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>How much of the window's bottom edge the showing banners cover, in window pixels (0 for none), so
    /// that a screen can keep its buttons above them.</summary>
    public float BottomBannerHeight(int width, int height)
    {
        float covered = 0f;
        foreach (var banner in InterstitialNetworkBanners)
            if (banner.IsShowing && banner.Position != AdPosition.Top)
                covered = MathF.Max(covered, height - AdNetworkOverlay.BannerRect(width, height, banner.Size, BannerPosition.BottomCenter).Y);
        if (Video.BannerShowing && Video.BannerPosition is BannerPosition.BottomLeft or BannerPosition.BottomCenter or BannerPosition.BottomRight)
            covered = MathF.Max(covered, height - AdNetworkOverlay.BannerRect(width, height, AdSize.Banner, Video.BannerPosition).Y);
        return covered;
    }

    /// <summary>The game's keys wait while the full-screen ad is up.</summary>
    private void HoldInput() => runtime.Input.HoldPresses(this, Showing is not null);

    internal void EnsureOverlay()
    {
        if (overlay.IsAlive()) return;
        runtime.MakeCurrent();
        using (runtime.BuildInto(runtime.PersistentScene))
        {
            var go = new GameObject("AdNetworkOverlay");
            overlay = go.AddComponent<AdNetworkOverlay>();
        }
        overlay.Networks = this;
    }
}

/// <summary>A full-screen ad on screen.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(string network, string unitId, float duration, Action<bool>? ended)
    {
        Network = network;
        UnitId = unitId;
        Duration = duration;
        Ended = ended;
    }

    public string Network { get; }
    public string UnitId { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    internal Action<bool>? Ended { get; }
}

/// <summary>Draws the networks' house ads: the full-screen ad over everything (it takes every click, and
/// closes with its button or by itself) and the banners, which take no clicks.</summary>
public sealed class AdNetworkOverlay : Behaviour
{
    private const int PanelDepth = -1100;

    internal AdNetworks? Networks;

    /// <summary>The close button of the full-screen ad on a screen of the given size.</summary>
    public static Rect CloseButtonRect(int width, int height) => new(width - 0.1f * width - 16f, 16f, 0.1f * width, 0.08f * height);

    /// <summary>Where a banner of <paramref name="size"/> sits at <paramref name="position"/>.</summary>
    public static Rect BannerRect(int width, int height, AdSize size, BannerPosition position)
    {
        // Scaled as the widgets are (by the smaller ratio to 1280x720), so a banner is always the same strip
        // of the game's screens, which keep their buttons out of it.
        float scale = Canvas.ScaleFor(width, height);
        float w = size.Width <= 0 ? width : Math.Min(width, size.Width * scale);
        float h = size.Height * scale;
        float x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.BottomLeft => 0,
            BannerPosition.TopRight or BannerPosition.BottomRight => width - w,
            _ => (width - w) / 2,
        };
        float y = position switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => 0,
            BannerPosition.Center => (height - h) / 2,
            _ => height - h,
        };
        return new Rect(x, y, w, h);
    }

    protected internal override void OnGUI()
    {
        var networks = Networks;
        if (networks is null) return;
        int sw = Screen.Width, sh = Screen.Height;

        foreach (var banner in networks.InterstitialNetworkBanners)
            if (banner.IsShowing) DrawBanner(BannerRect(sw, sh, banner.Size, banner.Position == AdPosition.Top ? BannerPosition.TopCenter : BannerPosition.BottomCenter), "CURBLINE - more bikes in the garage");
        if (networks.Video.BannerShowing)
            DrawBanner(BannerRect(sw, sh, AdSize.Banner, networks.Video.BannerPosition), "CURBLINE - ride the whole city");

        var ad = networks.Showing;
        if (ad is null) return;
        var full = new Rect(0, 0, sw, sh);
        GUI.Depth = PanelDepth;
        // Opaque: the game's own texts must not show through the ad's.
        GUI.Color = Color.FromBytes(20, 15, 36);
        GUI.DrawTexture(full, Solid);
        GUI.Depth = PanelDepth - 1;
        GUI.Color = Color.White;
        GUI.Alignment = TextAlign.MiddleCenter;
        GUI.FontSize = 44;
        GUI.Label(new Rect(0, 0.3f * sh, sw, 0.12f * sh), "CURBLINE SUPERBIKES - NOW IN THE GARAGE");
        GUI.FontSize = 24;
        int left = (int)Math.Ceiling(Math.Max(0f, ad.Duration - ad.Elapsed));
        GUI.Label(new Rect(0, 0.5f * sh, sw, 0.08f * sh), $"{ad.Network} ad - closes in {left} s");
        // The close button asks first, so that it gets its click even in the ad's first frame.
        bool close = GUI.Button(CloseButtonRect(sw, sh), "Close X");
        // An empty button under the panel keeps clicks away from the game.
        GUI.Depth = PanelDepth;
        GUI.Color = Color.Clear;
        GUI.Button(full, (Texture2D?)null);
        if (close) networks.CloseShowing();
    }

    private static readonly Texture2D Solid = Texture2D.Solid(Color.White);

    private static void DrawBanner(Rect rect, string text)
    {
        GUI.Depth = PanelDepth + 50;
        GUI.Color = Color.FromBytes(242, 191, 26);
        GUI.DrawTexture(rect, Solid);
        GUI.Color = Color.Black;
        GUI.Alignment = TextAlign.MiddleCenter;
        GUI.FontSize = 18;
        GUI.Label(rect, text);
    }
}
