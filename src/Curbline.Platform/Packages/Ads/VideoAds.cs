/*
 * Simulates a video ad network whose requests are checked against shared state and mostly answered
 * later, through callbacks queued with AdNetworks.After. Initialize has to come first: a Load made
 * while it runs is parked and started once it finishes, but a Load made before it fails. A
 * finished load records its placement id, and Show needs that id and uses it up when the ad is
 * presented. The nested Banner follows the same initialisation rule but keeps a single loaded id
 * of its own, which showing does not use up.
 */
namespace Curbline.Platform;

public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

public enum VideoAdsInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }

public enum VideoAdsLoadError { InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }

public enum VideoAdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }

/// <summary>How a shown placement ended: skipped (closed early), completed, or not known.</summary>
public enum VideoAdsShowCompletionState { Skipped = 0, Completed = 1, Unknown = 2 }

public interface IVideoAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoAdsInitializationError error, string message);
}

/// <summary>
/// A Load ends in one of these two calls, including a Load that had to wait for initialisation.
/// </summary>
public interface IVideoAdsLoadListener
{
    void OnVideoAdLoaded(string placementId);
    void OnVideoAdFailedToLoad(string placementId, VideoAdsLoadError error, string message);
}

/// <summary>
/// A refused show reports only the failure; an accepted one reports its start, then completion when
/// the full-screen ad calls back.
/// </summary>
public interface IVideoAdsShowListener
{
    void OnVideoAdShowFailure(string placementId, VideoAdsShowError error, string message);
    void OnVideoAdShowStart(string placementId);
    void OnVideoAdShowClick(string placementId);
    void OnVideoAdShowComplete(string placementId, VideoAdsShowCompletionState state);
}

/// <summary>Callbacks of a banner load.</summary>
public sealed class BannerLoadOptions
{
    public Action? LoadCallback { get; init; }
    public Action<string>? ErrorCallback { get; init; }
}

/// <summary>Callbacks of a shown banner.</summary>
public sealed class BannerOptions
{
    public Action? ClickCallback { get; init; }
    public Action? HideCallback { get; init; }
    public Action? ShowCallback { get; init; }
}

/// <summary>
/// Belongs to an AdNetworks instance and is reached through AdNetworks.Current, so VideoAds itself
/// stores nothing.
/// </summary>
internal sealed class VideoAdsState
{
    public bool Initializing;
    public bool Initialized;
    public string GameId = "";
    /// <summary>
    /// Ids ready to show, compared case-sensitively. As a set, it holds an id once, so two loads of
    /// one placement before a show still allow one show.
    /// </summary>
    public readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts of placement and banner loads requested during initialisation, in request order.
    /// </summary>
    public readonly List<Action> WaitingForInit = new();
    public BannerPosition BannerPosition = BannerPosition.BottomCenter;
    /// <summary>
    /// Null until a banner loads; a later load overwrites it.
    /// </summary>
    public string? BannerLoaded;
    public bool BannerShowing;
}

/// <summary>The video ad network: initialise once with a game id, then load and show placements (full-screen
/// videos) and a banner by placement id. Results come back through listeners and callbacks, on the main
/// thread, after the simulated delays; loads asked for before initialisation completes wait for it.</summary>
public static class VideoAds
{
    private static AdNetworks Networks => AdNetworks.Current;
    private static VideoAdsState State => Networks.Video;

    public static bool IsSupported() => Networks.Options.DeviceSupported;

    public static bool IsInitialized => State.Initialized;

    public static void Initialize(string gameId, bool testMode = false, IVideoAdsInitializationListener? listener = null)
    {
        _ = testMode;
        // Kept in a local so the delayed callbacks work on the same instance and state as this
        // call, whatever Current returns by then.
        var networks = Networks;
        var s = networks.Video;
        if (s.Initialized || s.Initializing) return;
        // Neither flag is set on this path, so a later call with a valid id can still initialise.
        if (string.IsNullOrWhiteSpace(gameId) || !networks.Options.DeviceSupported)
        {
            networks.After(0f, () => listener?.OnInitializationFailed(VideoAdsInitializationError.InvalidArgument,
                string.IsNullOrWhiteSpace(gameId) ? "No game id" : "Device not supported"));
            return;
        }
        s.Initializing = true;
        s.GameId = gameId;
        networks.After(networks.Options.InitSeconds, () =>
        {
            // The flags change before the listener runs, so a Load made inside
            // OnInitializationComplete starts at once and is not parked.
            s.Initializing = false;
            s.Initialized = true;
            Log.Info("Video ad network initialised.");
            listener?.OnInitializationComplete();
            // Copied and cleared before running, so the loop does not depend on the live list. A
            // parked load's own delay begins only here: with a 2 s initialisation and a 1 s load,
            // one requested at 0.5 s finishes at 3 s.
            var waiting = s.WaitingForInit.ToArray();
            s.WaitingForInit.Clear();
            foreach (var run in waiting) run();
        });
    }

    public static void Load(string placementId, IVideoAdsLoadListener? listener)
    {
        var networks = Networks;
        var s = networks.Video;
        placementId ??= "";
        // A local function so the same work can start now or be parked. Serve is read when the
        // delay ends, not when the load is requested.
        void Start() => networks.After(networks.Options.LoadSeconds, () =>
        {
            if (!networks.Options.Serve)
            {
                listener?.OnVideoAdFailedToLoad(placementId, VideoAdsLoadError.NoFill, "No fill");
                return;
            }
            s.Loaded.Add(placementId);
            listener?.OnVideoAdLoaded(placementId);
        });
        // Checked before the initialisation state, so an empty id gives InvalidArgument even when
        // nothing is initialised.
        if (placementId.Length == 0)
        {
            networks.After(0f, () => listener?.OnVideoAdFailedToLoad(placementId, VideoAdsLoadError.InvalidArgument, "No placement id"));
            return;
        }
        if (s.Initialized) Start();
        else if (s.Initializing) s.WaitingForInit.Add(Start);
        else networks.After(0f, () => listener?.OnVideoAdFailedToLoad(placementId, VideoAdsLoadError.InitializeFailed, "Not initialised"));
    }

    /// <summary>Shows a loaded placement; it has to be loaded again for the next show.</summary>
    public static void Show(string placementId, IVideoAdsShowListener? listener)
    {
        var networks = Networks;
        var s = networks.Video;
        placementId ??= "";
        if (!s.Initialized)
        {
            networks.After(0f, () => listener?.OnVideoAdShowFailure(placementId, VideoAdsShowError.NotInitialized, "Not initialised"));
            return;
        }
        if (!s.Loaded.Contains(placementId))
        {
            networks.After(0f, () => listener?.OnVideoAdShowFailure(placementId, VideoAdsShowError.NotReady, "Placement not loaded"));
            return;
        }
        var ad = new FullScreenAd("video", placementId, networks.Options.ShowSeconds, completed =>
            listener?.OnVideoAdShowComplete(placementId, completed ? VideoAdsShowCompletionState.Completed : VideoAdsShowCompletionState.Skipped));
        // A refused ad stays in Loaded, so the placement can be shown later without another load.
        if (!networks.Present(ad))
        {
            networks.After(0f, () => listener?.OnVideoAdShowFailure(placementId, VideoAdsShowError.AlreadyShowing, "Another ad is showing"));
            return;
        }
        s.Loaded.Remove(placementId);
        listener?.OnVideoAdShowStart(placementId);
    }

    /// <summary>The video network's banner.</summary>
    public static class Banner
    {
        public static void SetPosition(BannerPosition position) => State.BannerPosition = position;

        public static void Load(string placementId, BannerLoadOptions? options)
        {
            var networks = Networks;
            var s = networks.Video;
            placementId ??= "";
            void Start() => networks.After(networks.Options.BannerLoadSeconds, () =>
            {
                if (!networks.Options.Serve)
                {
                    options?.ErrorCallback?.Invoke("No fill");
                    return;
                }
                s.BannerLoaded = placementId;
                options?.LoadCallback?.Invoke();
            });
            if (s.Initialized) Start();
            else if (s.Initializing) s.WaitingForInit.Add(Start);
            else networks.After(0f, () => options?.ErrorCallback?.Invoke("Not initialised"));
        }

        public static void Show(string placementId, BannerOptions? options)
        {
            var networks = Networks;
            var s = networks.Video;
            // Only the banner loaded last can be shown: after loading "a" and then "b", showing
            // "a" returns without any callback.
            if (s.BannerLoaded != placementId) return;
            s.BannerShowing = true;
            networks.EnsureOverlay();
            options?.ShowCallback?.Invoke();
        }

        public static void Hide()
        {
            var s = State;
            // BannerLoaded is kept, so the same banner can be shown again without loading.
            s.BannerShowing = false;
        }
    }
}
