using System.Numerics;
using CheckpointRush.AdSdk.Overlay;

namespace CheckpointRush.AdSdk.AdMob;

/// <summary>The banner sizes the network serves.</summary>
public enum AdSize
{
    /// <summary>320 × 50.</summary>
    Banner,

    /// <summary>300 × 250.</summary>
    MediumRectangle,

    /// <summary>468 × 60.</summary>
    IABBanner,

    /// <summary>728 × 90.</summary>
    Leaderboard,

    /// <summary>The full width of the screen, 50 high.</summary>
    SmartBanner,
}

/// <summary>Where a banner stands on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>The extras that go with one load.</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    /// <summary>The extras, by key.</summary>
    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>Adds or replaces the extra <paramref name="key"/>.</summary>
    public AdRequest AddExtra(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _extras[key] = value;
        return this;
    }
}

/// <summary>A banner view: loads once per <see cref="LoadAd"/> and stands at its position while it is shown and loaded.</summary>
public sealed class BannerView
{
    private readonly AdPlatform _platform;
    private readonly AdLoad _load = new();
    private BannerStrip? _strip;
    private bool _wantShown = true;
    private bool _destroyed;

    /// <summary>Makes a banner view for <paramref name="unitId"/>.</summary>
    public BannerView(AdPlatform platform, string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _platform = platform;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
    }

    /// <summary>A banner has loaded.</summary>
    public event Action? OnAdLoaded;

    /// <summary>A load failed, with the error text.</summary>
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>The ad unit id.</summary>
    public string UnitId { get; }

    /// <summary>Its size.</summary>
    public AdSize Size { get; }

    /// <summary>Its position.</summary>
    public AdPosition Position { get; }

    /// <summary>The extras of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Loads a banner.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed)
        {
            return;
        }

        LastRequest = request;
        _load.Start(_platform, AdNetworkKind.AdMob, UnitId, Loaded, e => _platform.Guard(() => OnAdFailedToLoad?.Invoke(e), "AdMob banner failed"));
    }

    /// <summary>Shows the banner (once it has loaded).</summary>
    public void Show()
    {
        _wantShown = true;
        Refresh();
    }

    /// <summary>Hides the banner.</summary>
    public void Hide()
    {
        _wantShown = false;
        Refresh();
    }

    /// <summary>Takes the banner away for good.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _load.Cancel();
        Refresh();
    }

    private void Loaded()
    {
        Refresh();
        _platform.Guard(() => OnAdLoaded?.Invoke(), "AdMob banner loaded");
    }

    private void Refresh()
    {
        var show = !_destroyed && _wantShown && _load.IsLoaded;
        if (show && _strip is null)
        {
            _strip = _platform.Overlay.ShowBanner("AdMob", AnchorOf(Position), SizeOf(Size));
        }
        else if (!show && _strip is not null)
        {
            _platform.Overlay.HideBanner(_strip);
            _strip = null;
        }
    }

    internal static Vector2 SizeOf(AdSize size) => size switch
    {
        AdSize.Banner => new Vector2(320, 50),
        AdSize.MediumRectangle => new Vector2(300, 250),
        AdSize.IABBanner => new Vector2(468, 60),
        AdSize.Leaderboard => new Vector2(728, 90),
        _ => new Vector2(0, 50),
    };

    private static BannerAnchor AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => BannerAnchor.Top,
        AdPosition.Bottom => BannerAnchor.Bottom,
        AdPosition.TopLeft => BannerAnchor.TopLeft,
        AdPosition.TopRight => BannerAnchor.TopRight,
        AdPosition.BottomLeft => BannerAnchor.BottomLeft,
        AdPosition.BottomRight => BannerAnchor.BottomRight,
        _ => BannerAnchor.Center,
    };
}

/// <summary>A full-screen interstitial: load it, show it once when it has loaded, destroy it when done.</summary>
public sealed class InterstitialAd
{
    private readonly AdPlatform _platform;
    private readonly AdLoad _load = new();
    private FullScreenAd? _up;
    private bool _destroyed;

    /// <summary>Makes an interstitial for <paramref name="unitId"/>.</summary>
    public InterstitialAd(AdPlatform platform, string unitId)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _platform = platform;
        UnitId = unitId ?? "";
    }

    /// <summary>An ad has loaded.</summary>
    public event Action? OnAdLoaded;

    /// <summary>A load failed, with the error text.</summary>
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>The ad went on the screen.</summary>
    public event Action? OnAdOpening;

    /// <summary>The player closed the ad.</summary>
    public event Action? OnAdClosed;

    /// <summary>The ad unit id.</summary>
    public string UnitId { get; }

    /// <summary>The extras of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Whether an ad has loaded and not been shown.</summary>
    public bool IsLoaded() => !_destroyed && _load.IsLoaded;

    /// <summary>Loads an ad.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed)
        {
            return;
        }

        LastRequest = request;
        _load.Start(
            _platform,
            AdNetworkKind.AdMob,
            UnitId,
            () => _platform.Guard(() => OnAdLoaded?.Invoke(), "AdMob interstitial loaded"),
            e => _platform.Guard(() => OnAdFailedToLoad?.Invoke(e), "AdMob interstitial failed"));
    }

    /// <summary>Shows the loaded ad; nothing happens when none is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }

        _load.Consume();
        _up = _platform.Overlay.Show("AdMob", "Interstitial", isVideo: false, () => OnAdOpening?.Invoke(), reason =>
        {
            _up = null;
            if (reason != AdCloseReason.Removed)
            {
                OnAdClosed?.Invoke();
            }
        });
    }

    /// <summary>Frees the ad; one that is on the screen is taken down.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _load.Cancel();
        if (_up is { IsOver: false } up)
        {
            _up = null;
            _platform.Overlay.Remove(up);
        }
    }
}
