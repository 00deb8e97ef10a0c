using CheckpointRush.AdSdk.Overlay;

namespace CheckpointRush.AdSdk.VideoAds;

/// <summary>How a shown video ended.</summary>
public enum ShowResult
{
    /// <summary>Nothing could be shown.</summary>
    Failed = 0,

    /// <summary>The player closed it before the end.</summary>
    Skipped = 1,

    /// <summary>The player watched it to the end.</summary>
    Finished = 2,
}

/// <summary>Options of one show.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once with how the show ended.</summary>
    public Action<ShowResult>? ResultCallback { get; init; }
}

/// <summary>
/// The video-ad network stand-in: once initialised it keeps one ad loading or ready in each of its
/// placements, loads the next after each show and tries again a few seconds after a miss.
/// </summary>
public sealed class VideoAdsSdk
{
    /// <summary>The placement used when none is named: an interstitial video.</summary>
    public const string DefaultPlacement = "video";

    /// <summary>The rewarded video placement.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Real seconds before a missed placement is loaded again.</summary>
    public const float RetrySeconds = 5f;

    private readonly AdPlatform _platform;
    private readonly Dictionary<string, AdLoad> _placements = new(StringComparer.Ordinal);

    internal VideoAdsSdk(AdPlatform platform)
    {
        _platform = platform;
        _placements[DefaultPlacement] = new AdLoad();
        _placements[RewardedPlacement] = new AdLoad();
    }

    /// <summary>Whether the network runs on this device (tests turn it off).</summary>
    public bool IsSupported { get; set; } = true;

    /// <summary>Whether the SDK has been initialised.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The game id it was initialised with.</summary>
    public string GameId { get; private set; } = "";

    /// <summary>Whether it was initialised in test mode.</summary>
    public bool TestMode { get; private set; }

    /// <summary>Starts the SDK and the loading of every placement.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized || !IsSupported)
        {
            return;
        }

        IsInitialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        foreach (var placement in _placements.Keys)
        {
            Load(placement);
        }
    }

    /// <summary>Whether an ad is ready in the default placement.</summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    /// <summary>Whether an ad is ready in <paramref name="placementId"/>.</summary>
    public bool IsReady(string placementId) =>
        IsInitialized && placementId is not null && _placements.TryGetValue(placementId, out var load) && load.IsLoaded;

    /// <summary>Shows an ad in the default placement.</summary>
    public void Show() => Show(DefaultPlacement, null);

    /// <summary>Shows an ad in <paramref name="placementId"/>; the callback hears how it ended (Failed at once when none is ready).</summary>
    public void Show(string placementId, ShowOptions? options)
    {
        var callback = options?.ResultCallback;
        if (!IsReady(placementId))
        {
            if (callback is not null)
            {
                _platform.Guard(() => callback(ShowResult.Failed), "video ad result");
            }

            return;
        }

        _placements[placementId].Consume();
        var rewarded = placementId == RewardedPlacement;
        _platform.Overlay.Show("Video Ads", rewarded ? "Rewarded video" : "Video", isVideo: true, null, reason =>
        {
            Load(placementId);
            callback?.Invoke(reason switch
            {
                AdCloseReason.Completed => ShowResult.Finished,
                AdCloseReason.Skipped => ShowResult.Skipped,
                _ => ShowResult.Failed,
            });
        }, rewarded);
    }

    private void Load(string placement)
    {
        _placements[placement].Start(_platform, AdNetworkKind.VideoAds, placement, static () => { }, _ => _platform.After(RetrySeconds, () => Load(placement)));
    }
}
