using System.Reflection;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Ads;

/// <summary>What is on screen: a full-screen house ad or a rewarded video.</summary>
public enum AdKind { Interstitial, RewardedVideo }

/// <summary>The ad being shown (or still "loading" while <see cref="Loading"/>).</summary>
public sealed class AdShowing
{
    internal AdShowing(AdKind kind, string placement, float duration, float loadDelay, IReadOnlyList<string> requests)
    {
        Kind = kind;
        Placement = placement;
        Duration = duration;
        LoadLeft = loadDelay;
        Requests = requests;
    }

    public AdKind Kind { get; }

    /// <summary>The placement flag that asked for it.</summary>
    public string Placement { get; }

    public float Duration { get; }

    /// <summary>Seconds watched so far (real time: ads run while the game is paused).</summary>
    public float Elapsed { get; internal set; }

    public float Remaining => Math.Max(0f, Duration - Elapsed);

    internal float LoadLeft { get; set; }

    public bool Loading => LoadLeft > 0f;

    /// <summary>Request keys this video answers ("DoubleScoreNeeded", "ResetNeeded").</summary>
    public IReadOnlyList<string> Requests { get; }
}

/// <summary>Serves the game's ad requests with house ads. It talks to the game only through the settings
/// store (placement flags and request keys in, approval keys out) and, for a rewarded video that fails or
/// cannot be had, through the running screen's <c>RewardFailed</c> / <c>RewardUnavailibe</c> operations.
/// One ad at a time; the game keeps running (or stays paused) underneath. Install it on a runtime with
/// <see cref="Install"/>; it ticks once per frame after the game's own steps.</summary>
public sealed class AdPresenter : IRuntimeSystem
{
    /// <summary>Placement flags in the order they are served when several are up.</summary>
    private static readonly (string Key, AdKind Kind)[] Placements =
    {
        (StoreKeys.AdRewardVideo, AdKind.RewardedVideo),
        (StoreKeys.AdColonyReward, AdKind.RewardedVideo),
        (StoreKeys.AdGameOver, AdKind.Interstitial),
        (StoreKeys.AdClear, AdKind.Interstitial),
        (StoreKeys.AdPause, AdKind.Interstitial),
        (StoreKeys.AdHeyzapInter, AdKind.Interstitial),
        (StoreKeys.AdHeyzapVedio, AdKind.Interstitial),
    };

    /// <summary>Request key and the approval key that answers it.</summary>
    private static readonly (string Request, string Approval)[] Rewards =
    {
        (StoreKeys.DoubleScoreNeeded, StoreKeys.DoubleScoreApproved),
        (StoreKeys.ResetNeeded, StoreKeys.ResetApproved),
    };

    private readonly GameRuntime runtime;
    private readonly Random random;
    private AdOverlay? overlay;

    public AdPresenter(GameRuntime runtime, AdPresenterOptions options)
    {
        this.runtime = runtime;
        Options = options;
        random = options.Seed is int seed ? new Random(seed) : new Random();
    }

    /// <summary>Adds a presenter to <paramref name="runtime"/> (once; later calls return the first).</summary>
    public static AdPresenter Install(GameRuntime runtime, AdPresenterOptions options) =>
        runtime.GetSystem(rt => new AdPresenter(rt, options));

    public AdPresenterOptions Options { get; }

    public AdShowing? Current { get; private set; }

    private ISettingsStore Store => runtime.Store;

    void IRuntimeSystem.LateFrame()
    {
        Tick(runtime.Time.UnscaledDeltaTime);
        HoldInput();
    }

    /// <summary>The game's keys wait while an ad has the screen (see <see cref="InputState.HoldPresses"/>).</summary>
    private void HoldInput() => runtime.Input.HoldPresses(this, Current is not null);

    /// <summary>Advances the ad on screen by <paramref name="dt"/> real seconds, or takes the next request.</summary>
    public void Tick(float dt)
    {
        if (!Options.Enabled) return;
        if (Current is null)
        {
            TakeNextRequest();
            return;
        }

        var ad = Current;
        if (ad.Loading)
        {
            ad.LoadLeft -= dt;
            return;
        }
        ad.Elapsed += dt;
        if (ad.Kind == AdKind.RewardedVideo && Options.Answer == AdAnswer.Close && ad.Elapsed >= Options.CloseAfterSeconds && ad.Elapsed < ad.Duration)
        {
            Close();
            return;
        }
        if (ad.Elapsed >= ad.Duration) Finish(ad);
    }

    /// <summary>The player's close button: a rewarded video closed before its end earns nothing.</summary>
    public void Close()
    {
        var ad = Current;
        if (ad is null) return;
        Current = null;
        HoldInput();
        if (ad.Kind == AdKind.RewardedVideo && ad.Elapsed < ad.Duration)
        {
            Log.Info($"Ad presenter: rewarded video closed after {ad.Elapsed:0.0} s, no reward.");
            CallScreen("RewardFailed");
        }
    }

    private void TakeNextRequest()
    {
        foreach (var (key, kind) in Placements)
        {
            if (Store.GetInt(key) != 1) continue;
            Store.SetInt(key, 0);

            // The requests this video answers; they are answered (granted or not) by this video alone.
            var requests = new List<string>();
            if (kind == AdKind.RewardedVideo)
            {
                foreach (var (request, _) in Rewards)
                {
                    if (Store.GetInt(request) != 1) continue;
                    requests.Add(request);
                    Store.SetInt(request, 0);
                }
            }

            if (random.NextDouble() >= Options.FillRate)
            {
                Log.Info($"Ad presenter: no ad available for {key}.");
                if (kind == AdKind.RewardedVideo) CallScreen("RewardUnavailibe");
                return;
            }

            float duration = kind == AdKind.RewardedVideo ? Options.VideoSeconds : Options.InterstitialSeconds;
            Current = new AdShowing(kind, key, duration, Options.LoadDelaySeconds, requests);
            Log.Info($"Ad presenter: showing {(kind == AdKind.RewardedVideo ? "rewarded video" : "house ad")} for {key}.");
            EnsureOverlay();
            return;
        }
    }

    private void Finish(AdShowing ad)
    {
        Current = null;
        if (ad.Kind != AdKind.RewardedVideo) return;
        foreach (var (request, approval) in Rewards)
        {
            if (!ad.Requests.Contains(request)) continue;
            Store.SetInt(approval, 1);
            Log.Info($"Ad presenter: video watched, {approval} granted.");
        }
    }

    /// <summary>Calls a parameterless public operation by name on the first running screen component that
    /// offers it (the level controller or a menu).</summary>
    private void CallScreen(string operation)
    {
        runtime.MakeCurrent();
        foreach (var component in GameObject.FindObjectsOfType<Behaviour>())
        {
            var method = component.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (method is null || method.ReturnType != typeof(void)) continue;
            try
            {
                method.Invoke(component, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Ad presenter: {component.GetType().Name}.{operation} failed: {e.InnerException?.Message}");
            }
            return;
        }
        Log.Info($"Ad presenter: no running screen offers {operation}.");
    }

    private void EnsureOverlay()
    {
        if (overlay.IsAlive()) return;
        runtime.MakeCurrent();
        using (runtime.BuildInto(runtime.PersistentScene))
        {
            var go = new GameObject("AdPresenterOverlay");
            overlay = go.AddComponent<AdOverlay>();
        }
        overlay.Presenter = this;
    }
}
