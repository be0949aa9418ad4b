namespace Curbline.Platform;

/// <summary>Where a banner of the interstitial network sits.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>Banner sizes in reference pixels (720 high); width 0 spans the screen.</summary>
public sealed class AdSize
{
    private AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The full width of the screen, 50 high.</summary>
    public static AdSize SmartBanner { get; } = new(0, 50);

    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>What an ad is asked for with. The simulated network needs nothing in it.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>A banner of the interstitial network. Loading takes a moment; a loaded banner shows at once
/// until hidden or destroyed, over every scene.</summary>
public sealed class BannerView
{
    private readonly AdNetworks networks;
    private bool destroyed;
    private bool hidden;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size ?? AdSize.Banner;
        Position = position;
        networks = AdNetworks.Current;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsShowing => IsLoaded && !hidden && !destroyed;

    /// <summary>Raised when the banner has loaded, or with a reason when it could not be.</summary>
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed) return;
        networks.After(networks.Options.BannerLoadSeconds, () =>
        {
            if (destroyed) return;
            if (!networks.Options.Serve || AdUnitId.Length == 0)
            {
                OnAdFailedToLoad?.Invoke(AdUnitId.Length == 0 ? "No ad unit id" : "No fill");
                return;
            }
            IsLoaded = true;
            if (!networks.InterstitialNetworkBanners.Contains(this)) networks.InterstitialNetworkBanners.Add(this);
            networks.EnsureOverlay();
            OnAdLoaded?.Invoke();
        });
    }

    public void Show() => hidden = false;

    public void Hide() => hidden = true;

    public void Destroy()
    {
        destroyed = true;
        networks.InterstitialNetworkBanners.Remove(this);
    }
}

/// <summary>A full-screen ad of the interstitial network: load it, ask whether it has loaded, show it once.</summary>
public sealed class InterstitialAd
{
    private readonly AdNetworks networks;
    private bool loading;

    public InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        networks = AdNetworks.Current;
    }

    public string AdUnitId { get; }

    /// <summary>Raised when the ad has closed after being shown.</summary>
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;

    private bool loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (loading || loaded) return;
        loading = true;
        networks.After(networks.Options.LoadSeconds, () =>
        {
            loading = false;
            if (!networks.Options.Serve || AdUnitId.Length == 0)
            {
                OnAdFailedToLoad?.Invoke(AdUnitId.Length == 0 ? "No ad unit id" : "No fill");
                return;
            }
            loaded = true;
        });
    }

    public bool IsLoaded() => loaded;

    /// <summary>Shows the loaded ad; an ad shows once and has to be loaded again after that.</summary>
    public void Show()
    {
        if (!loaded) return;
        var ad = new FullScreenAd("interstitial", AdUnitId, networks.Options.ShowSeconds, _ => OnAdClosed?.Invoke());
        if (networks.Present(ad)) loaded = false;
    }
}
