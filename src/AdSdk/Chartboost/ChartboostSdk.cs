using CheckpointRush.AdSdk.Overlay;

namespace CheckpointRush.AdSdk.Chartboost;

/// <summary>A named place in the game where Chartboost ads are cached and shown.</summary>
public readonly record struct CBLocation(string Name)
{
    /// <summary>The SDK's default location.</summary>
    public static CBLocation Default { get; } = new("Default");
}

/// <summary>
/// The Chartboost stand-in. Like the real SDK it keeps its own state for the whole run: initialised once
/// with the app id and app signature, then interstitials and rewarded videos cached and shown per location.
/// Without an app signature it starts but serves nothing.
/// </summary>
public sealed class ChartboostSdk
{
    private readonly AdPlatform _platform;
    private readonly Dictionary<(bool Rewarded, string Location), AdLoad> _cache = [];
    private bool _hasSignature;

    internal ChartboostSdk(AdPlatform platform) => _platform = platform;

    /// <summary>A rewarded video was watched to the end: its location and the network's reward amount.</summary>
    public event Action<CBLocation, int>? DidCompleteRewardedVideo;

    /// <summary>The reward amount the network reports with a completed rewarded video.</summary>
    public int RewardAmount { get; set; } = 10;

    /// <summary>The app id it was initialised with.</summary>
    public string AppId { get; private set; } = "";

    /// <summary>Whether the SDK has been initialised.</summary>
    public bool IsInitialized() => AppId.Length > 0 || _hasSignature;

    /// <summary>Starts the SDK with the app's id and signature. The signature is kept only as a yes/no.</summary>
    public void Initialize(string appId, string appSignature)
    {
        if (IsInitialized())
        {
            return;
        }

        AppId = string.IsNullOrEmpty(appId) ? "(none)" : appId;
        _hasSignature = !string.IsNullOrEmpty(appSignature);
        if (!_hasSignature)
        {
            _platform.Host.Log.Warn("Chartboost has no app signature (set CHECKPOINT_RUSH_AD_SIGNATURE or the settings file); it serves no ads.");
        }
    }

    /// <summary>Starts caching an interstitial at <paramref name="location"/>.</summary>
    public void CacheInterstitial(CBLocation location) => Cache(false, location);

    /// <summary>Whether an interstitial is cached at <paramref name="location"/>.</summary>
    public bool HasInterstitial(CBLocation location) => IsCached(false, location);

    /// <summary>Shows the interstitial cached at <paramref name="location"/>, if there is one.</summary>
    public void ShowInterstitial(CBLocation location) => Show(false, location);

    /// <summary>Starts caching a rewarded video at <paramref name="location"/>.</summary>
    public void CacheRewardedVideo(CBLocation location) => Cache(true, location);

    /// <summary>Whether a rewarded video is cached at <paramref name="location"/>.</summary>
    public bool HasRewardedVideo(CBLocation location) => IsCached(true, location);

    /// <summary>Shows the rewarded video cached at <paramref name="location"/>, if there is one.</summary>
    public void ShowRewardedVideo(CBLocation location) => Show(true, location);

    private void Cache(bool rewarded, CBLocation location)
    {
        if (!IsInitialized())
        {
            return;
        }

        var key = (rewarded, location.Name ?? "");
        if (!_cache.TryGetValue(key, out var load))
        {
            load = new AdLoad();
            _cache[key] = load;
        }

        if (load.IsLoading || load.IsLoaded)
        {
            return;
        }

        if (!_hasSignature)
        {
            return;
        }

        load.Start(_platform, AdNetworkKind.Chartboost, location.Name ?? "", static () => { }, static _ => { });
    }

    private bool IsCached(bool rewarded, CBLocation location) =>
        _cache.TryGetValue((rewarded, location.Name ?? ""), out var load) && load.IsLoaded;

    private void Show(bool rewarded, CBLocation location)
    {
        if (!_cache.TryGetValue((rewarded, location.Name ?? ""), out var load) || !load.IsLoaded)
        {
            return;
        }

        load.Consume();

        // Like the real SDK's auto-cache: the next ad of the location starts loading at once.
        Cache(rewarded, location);
        _platform.Overlay.Show("Chartboost", rewarded ? "Rewarded video" : "Interstitial", rewarded, null, reason =>
        {
            if (rewarded && reason == AdCloseReason.Completed)
            {
                DidCompleteRewardedVideo?.Invoke(location, RewardAmount);
            }
        }, rewarded);
    }
}
