using System.Numerics;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.AdSdk.AudienceNetwork;

/// <summary>Where a banner view is shown.</summary>
public enum AdPosition
{
    /// <summary>At coordinates given with the show.</summary>
    CUSTOM = 0,

    /// <summary>At the top edge of the screen.</summary>
    TOP = 1,

    /// <summary>At the bottom edge of the screen.</summary>
    BOTTOM = 2,
}

/// <summary>Banner sizes.</summary>
public enum AdSize
{
    /// <summary>The full width of the screen, 50 high.</summary>
    BannerHeight50,

    /// <summary>The full width of the screen, 90 high.</summary>
    BannerHeight90,

    /// <summary>A 300 × 250 rectangle.</summary>
    RectangleHeight250,
}

/// <summary>
/// What the network's ad objects share: a placement id, the object they are registered with (their events
/// are delivered through it and stop when it is destroyed), a load and a dispose.
/// </summary>
public abstract class AudienceAd : IDisposable
{
    private readonly AdLoad _load = new();
    private SceneObject? _handler;

    private protected AudienceAd(AdPlatform platform, string placementId)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Platform = platform;
        PlacementId = placementId ?? "";
    }

    /// <summary>The placement id.</summary>
    public string PlacementId { get; }

    /// <summary>Whether the object has been disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Whether an ad has loaded and not been shown.</summary>
    public bool IsValid() => !IsDisposed && _load.IsLoaded;

    private protected AdPlatform Platform { get; }

    /// <summary>Delivers the object's events through <paramref name="handler"/>.</summary>
    public void Register(SceneObject handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
    }

    /// <summary>Starts loading an ad.</summary>
    public void LoadAd()
    {
        if (IsDisposed)
        {
            return;
        }

        _load.Start(Platform, AdNetworkKind.AudienceNetwork, PlacementId, () => Raise(OnLoaded, "loaded"), e => Raise(OnFailed, e, "failed to load"));
    }

    /// <summary>Frees the object; it delivers no further events.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        WhenDisposing();
        IsDisposed = true;
        _load.Cancel();
        GC.SuppressFinalize(this);
    }

    private protected abstract Action? OnLoaded { get; }

    private protected abstract Action<string>? OnFailed { get; }

    private protected virtual void WhenDisposing() { }

    private protected bool TakeLoaded()
    {
        if (!IsValid())
        {
            return false;
        }

        _load.Consume();
        return true;
    }

    private protected void Raise(Action? handler, string what)
    {
        if (handler is not null && CanDeliver())
        {
            Platform.Guard(handler, "Audience Network " + what);
        }
    }

    private protected void Raise(Action<string>? handler, string error, string what)
    {
        if (handler is not null && CanDeliver())
        {
            Platform.Guard(() => handler(error), "Audience Network " + what);
        }
    }

    private bool CanDeliver() => !IsDisposed && _handler is not { IsDestroyed: true };
}

/// <summary>A banner view.</summary>
public sealed class AdView : AudienceAd
{
    private BannerStrip? _strip;

    /// <summary>Makes a banner view for <paramref name="placementId"/>.</summary>
    public AdView(AdPlatform platform, string placementId, AdSize size)
        : base(platform, placementId) => Size = size;

    /// <summary>Its size.</summary>
    public AdSize Size { get; }

    /// <summary>A banner has loaded.</summary>
    public Action? AdViewDidLoad { get; set; }

    /// <summary>A load failed, with the error text.</summary>
    public Action<string>? AdViewDidFailWithError { get; set; }

    /// <summary>The banner was seen.</summary>
    public Action? AdViewWillLogImpression { get; set; }

    /// <summary>The player clicked the banner.</summary>
    public Action? AdViewDidClick { get; set; }

    /// <summary>The strip on the screen, or null.</summary>
    public BannerStrip? Strip => _strip;

    private protected override Action? OnLoaded => AdViewDidLoad;

    private protected override Action<string>? OnFailed => AdViewDidFailWithError;

    /// <summary>Shows the loaded banner at an edge; false when nothing has loaded.</summary>
    public bool Show(AdPosition position) =>
        Place(position == AdPosition.BOTTOM ? BannerAnchor.Bottom : position == AdPosition.TOP ? BannerAnchor.Top : BannerAnchor.Custom, default);

    /// <summary>Shows the loaded banner with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) reference pixels.</summary>
    public bool Show(double x, double y) => Place(BannerAnchor.Custom, new Vector2((float)x, (float)y));

    private bool Place(BannerAnchor anchor, Vector2 at)
    {
        if (IsDisposed || (_strip is null && !IsValid()))
        {
            return false;
        }

        var first = _strip is null;
        Platform.Overlay.HideBanner(_strip);
        _strip = Platform.Overlay.ShowBanner("Audience Network", anchor, SizeOf(Size), at);
        if (first)
        {
            Raise(AdViewWillLogImpression, "banner impression");
        }

        return true;
    }

    private protected override void WhenDisposing()
    {
        Platform.Overlay.HideBanner(_strip);
        _strip = null;
    }

    private static Vector2 SizeOf(AdSize size) => size switch
    {
        AdSize.BannerHeight90 => new Vector2(0, 90),
        AdSize.RectangleHeight250 => new Vector2(300, 250),
        _ => new Vector2(0, 50),
    };
}

/// <summary>A full-screen interstitial.</summary>
public sealed class InterstitialAd : AudienceAd
{
    private FullScreenAd? _up;

    /// <summary>Makes an interstitial for <paramref name="placementId"/>.</summary>
    public InterstitialAd(AdPlatform platform, string placementId)
        : base(platform, placementId) { }

    /// <summary>An ad has loaded.</summary>
    public Action? InterstitialAdDidLoad { get; set; }

    /// <summary>A load failed, with the error text.</summary>
    public Action<string>? InterstitialAdDidFailWithError { get; set; }

    /// <summary>The ad was seen.</summary>
    public Action? InterstitialAdWillLogImpression { get; set; }

    /// <summary>The player clicked the ad.</summary>
    public Action? InterstitialAdDidClick { get; set; }

    /// <summary>The player closed the ad.</summary>
    public Action? InterstitialAdDidClose { get; set; }

    /// <summary>The ad's screen went away.</summary>
    public Action? InterstitialAdActivityDestroyed { get; set; }

    private protected override Action? OnLoaded => InterstitialAdDidLoad;

    private protected override Action<string>? OnFailed => InterstitialAdDidFailWithError;

    /// <summary>Shows the loaded ad; false when none is loaded.</summary>
    public bool Show()
    {
        if (!TakeLoaded())
        {
            return false;
        }

        _up = Platform.Overlay.Show("Audience Network", "Interstitial", isVideo: false, () => Raise(InterstitialAdWillLogImpression, "interstitial impression"), reason =>
        {
            _up = null;
            if (reason != AdCloseReason.Removed)
            {
                Raise(InterstitialAdDidClose, "interstitial closed");
            }

            Raise(InterstitialAdActivityDestroyed, "interstitial screen gone");
        });
        return true;
    }

    private protected override void WhenDisposing()
    {
        // Disposed while on the screen: the screen goes away without a close.
        if (_up is { IsOver: false } up)
        {
            _up = null;
            Platform.Overlay.Remove(up);
        }
    }
}

/// <summary>A rewarded video.</summary>
public sealed class RewardedVideoAd : AudienceAd
{
    private FullScreenAd? _up;

    /// <summary>Makes a rewarded video for <paramref name="placementId"/>.</summary>
    public RewardedVideoAd(AdPlatform platform, string placementId)
        : base(platform, placementId) { }

    /// <summary>A video has loaded.</summary>
    public Action? RewardedVideoAdDidLoad { get; set; }

    /// <summary>A load failed, with the error text.</summary>
    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }

    /// <summary>The video was seen.</summary>
    public Action? RewardedVideoAdWillLogImpression { get; set; }

    /// <summary>The player clicked the video.</summary>
    public Action? RewardedVideoAdDidClick { get; set; }

    /// <summary>The reward was validated by the server (the video was watched to the end).</summary>
    public Action? RewardedVideoAdDidSucceed { get; set; }

    /// <summary>The reward was not validated, or the server did not answer.</summary>
    public Action? RewardedVideoAdDidFail { get; set; }

    /// <summary>The player closed the video.</summary>
    public Action? RewardedVideoAdDidClose { get; set; }

    /// <summary>The video's screen went away.</summary>
    public Action? RewardedVideoAdActivityDestroyed { get; set; }

    private protected override Action? OnLoaded => RewardedVideoAdDidLoad;

    private protected override Action<string>? OnFailed => RewardedVideoAdDidFailWithError;

    /// <summary>Shows the loaded video; false when none is loaded.</summary>
    public bool Show()
    {
        if (!TakeLoaded())
        {
            return false;
        }

        _up = Platform.Overlay.Show("Audience Network", "Rewarded video", isVideo: true, () => Raise(RewardedVideoAdWillLogImpression, "rewarded impression"), reason =>
        {
            _up = null;
            if (reason != AdCloseReason.Removed)
            {
                Raise(reason == AdCloseReason.Completed ? RewardedVideoAdDidSucceed : RewardedVideoAdDidFail, "rewarded validation");
                Raise(RewardedVideoAdDidClose, "rewarded closed");
            }

            Raise(RewardedVideoAdActivityDestroyed, "rewarded screen gone");
        }, rewarded: true);
        return true;
    }

    private protected override void WhenDisposing()
    {
        if (_up is { IsOver: false } up)
        {
            _up = null;
            Platform.Overlay.Remove(up);
        }
    }
}
