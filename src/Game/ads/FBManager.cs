using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.AudienceNetwork;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Ads;

/// <summary>
/// The Audience Network manager: one banner, one interstitial and, when enabled, one rewarded video. A
/// missing interstitial (and rewarded video) is asked for again about once a second of game time; with
/// nothing loaded, requests go to ad sequence 0 (interstitial) or 3 (rewarded video) of the ad manager.
/// The first manager survives every load; a later copy is not removed, loads its own ads, takes over the
/// registration before its first frame and ends with its scene.
/// </summary>
public sealed class FBManager : Component
{
    /// <summary>Seconds of game time between reload checks.</summary>
    public const float ReloadSeconds = 1f;

    public string BannerID = "";
    public string InitID = "";
    private AdView? _adView;
    private InterstitialAd? _interstitialAd;
    private bool _isLoaded;
    private bool _didClose;
    private float _totalTime = ReloadSeconds;
    public bool isRewardedUsed;
    public string RewardedID = "";
    private RewardedVideoAd? _rewardedVideoAd;
    private bool _isLoadedRewarded;
    private bool _didCloseRewarded;
    public int Day = 1;
    public int Month = 1;
    public int Year = 2026;
    private DateTime _releaseDate = DateTime.MinValue;

    /// <summary>
    /// The registered manager; when none is registered or it has ended with its scene, one found among
    /// the loaded scenes. Never creates one: null means the request is dropped.
    /// </summary>
    public static FBManager? Instance => GameHost.Current is { } host ? AdLayer.LiveOrFound<FBManager>(host) : null;

    /// <summary>Whether an interstitial is loaded and not yet shown.</summary>
    public bool IsInterstitialLoaded => _isLoaded;

    /// <summary>Whether a rewarded video is loaded and not yet shown.</summary>
    public bool IsRewardedLoaded => _isLoadedRewarded;

    /// <summary>The current banner view, or null.</summary>
    public AdView? Banner => _adView;

    /// <summary>The current interstitial object, or null.</summary>
    public InterstitialAd? Interstitial => _interstitialAd;

    /// <summary>The current rewarded video object, or null.</summary>
    public RewardedVideoAd? RewardedVideo => _rewardedVideoAd;

    private AdPlatform Platform => AdPlatform.For(Host);

    /// <inheritdoc/>
    protected override void Awake()
    {
        _totalTime = ReloadSeconds;
        var registered = Host.Registry.Get<FBManager>();
        if (registered is null || registered.SceneObject.IsDestroyed)
        {
            // A later copy that ended with its scene may still be the registered one: the manager that
            // survives is then the one to keep, so that reloading this scene never adds a second survivor.
            var survivor = SurvivingManager();
            if (survivor is not null)
            {
                Host.Registry.Set(survivor);
            }
            else
            {
                Host.Registry.Set(this);
                Host.Scenes.SurviveLoads(SceneObject);
            }
        }

        Guarded(LoadInterstitial, "load interstitial");
        if (isRewardedUsed)
        {
            Guarded(LoadRewardedVideo, "load rewarded video");
        }
    }

    private FBManager? SurvivingManager()
    {
        var roots = Host.Scenes.Survivors.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<FBManager>(includeHidden: true) is { } found && found != this)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        Host.Registry.Set(this);
        _totalTime = ReloadSeconds;
        _releaseDate = AdManager.ReleaseDateOf(Year, Month, Day);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _totalTime -= Host.Clock.DeltaTime;
        if (_totalTime >= 0)
        {
            return;
        }

        _totalTime = ReloadSeconds;
        if (!_isLoaded)
        {
            Guarded(LoadInterstitial, "load interstitial");
        }

        if (!_isLoadedRewarded && isRewardedUsed)
        {
            Guarded(LoadRewardedVideo, "load rewarded video");
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _interstitialAd?.Dispose();
        _rewardedVideoAd?.Dispose();
    }

    /// <summary>Creates and loads a new interstitial; the previous object is dropped without a dispose.</summary>
    public void LoadInterstitial()
    {
        var ad = new InterstitialAd(Platform, InitID);
        _interstitialAd = ad;
        ad.Register(SceneObject);
        ad.InterstitialAdDidLoad = () =>
        {
            Host.Log.Info("Interstitial ad loaded.");
            _isLoaded = true;
            _didClose = false;
        };
        ad.InterstitialAdDidFailWithError = error =>
        {
            Host.Log.Info("Interstitial ad failed to load with error: " + error);
            _isLoaded = false;
        };
        ad.InterstitialAdWillLogImpression = () => Host.Log.Info("Interstitial ad logged impression.");
        ad.InterstitialAdDidClick = () => Host.Log.Info("Interstitial ad clicked.");
        ad.InterstitialAdDidClose = () =>
        {
            Host.Log.Info("Interstitial ad did close.");
            _didClose = true;
            _interstitialAd?.Dispose();
        };
        ad.InterstitialAdActivityDestroyed = () =>
        {
            if (!_didClose)
            {
                Host.Log.Info("Interstitial activity destroyed without being closed first.");
                Host.Log.Info("Game should resume.");
            }
        };
        ad.LoadAd();
    }

    /// <summary>Shows the loaded interstitial, or else asks the ad manager for ad sequence 0.</summary>
    public void ShowInterstitial()
    {
        if (_isLoaded && TryShow(_interstitialAd, "show interstitial"))
        {
            _isLoaded = false;
            return;
        }

        _isLoaded = false;
        AdManager.InstanceOf(Host)?.ShowSequence(0);
    }

    /// <summary>Creates and loads a new rewarded video when rewarded videos are in use.</summary>
    public void LoadRewardedVideo()
    {
        if (!isRewardedUsed)
        {
            return;
        }

        var ad = new RewardedVideoAd(Platform, RewardedID);
        _rewardedVideoAd = ad;
        ad.Register(SceneObject);
        ad.RewardedVideoAdDidLoad = () =>
        {
            Host.Log.Info("RewardedVideo ad loaded.");
            _isLoadedRewarded = true;
            _didCloseRewarded = false;
        };
        ad.RewardedVideoAdDidFailWithError = error =>
        {
            Host.Log.Info("RewardedVideo ad failed to load with error: " + error);
            _isLoadedRewarded = false;
        };
        ad.RewardedVideoAdWillLogImpression = () => Host.Log.Info("RewardedVideo ad logged impression.");
        ad.RewardedVideoAdDidClick = () => Host.Log.Info("RewardedVideo ad clicked.");
        ad.RewardedVideoAdDidSucceed = () => Host.Log.Info("Rewarded video ad validated by server");
        ad.RewardedVideoAdDidFail = () => Host.Log.Info("Rewarded video ad not validated, or no response from server");
        ad.RewardedVideoAdDidClose = () =>
        {
            Host.Log.Info("Rewarded video ad did close.");
            _didCloseRewarded = true;
            _rewardedVideoAd?.Dispose();
        };
        ad.RewardedVideoAdActivityDestroyed = () =>
        {
            if (!_didCloseRewarded)
            {
                Host.Log.Info("Rewarded video activity destroyed without being closed first.");
                Host.Log.Info("Game should resume. User should not get a reward.");
            }
        };
        ad.LoadAd();
    }

    /// <summary>Shows the loaded rewarded video, or else asks the ad manager for ad sequence 3; nothing when rewarded videos are not in use.</summary>
    public void ShowRewardedVideo()
    {
        if (!isRewardedUsed)
        {
            return;
        }

        if (_isLoadedRewarded && TryShow(_rewardedVideoAd, "show rewarded video"))
        {
            _isLoadedRewarded = false;
            return;
        }

        _isLoadedRewarded = false;
        AdManager.InstanceOf(Host)?.ShowSequence(3);
    }

    /// <summary>Replaces the banner by a new one, shown at <paramref name="myBannerPosition"/> once it has loaded.</summary>
    public void ShowBanner(AdPosition myBannerPosition)
    {
        Guarded(
            () =>
            {
                _adView?.Dispose();
                var view = new AdView(Platform, BannerID, AdSize.BannerHeight50);
                _adView = view;
                view.Register(SceneObject);
                view.AdViewDidLoad = () => _adView?.Show(myBannerPosition);
                view.AdViewDidFailWithError = error => Host.Log.Info("Banner failed to load with error: " + error);
                view.AdViewWillLogImpression = () => Host.Log.Info("Banner logged impression.");
                view.AdViewDidClick = () => Host.Log.Info("Banner clicked.");
                view.LoadAd();
            },
            "show banner");
    }

    /// <summary>Disposes the banner, if there is one.</summary>
    public void HideBanner()
    {
        Guarded(() => _adView?.Dispose(), "hide banner");
        _adView = null;
        Host.Log.Info("AdViewTest was destroyed!");
    }

    /// <summary>Whether this manager's release date has come: true from 00:00 local time on that day.</summary>
    public bool ShowAdsForTimeCheck() => _releaseDate <= Host.Device.LocalNow;

    // The flag may come from an older object whose load finished after a newer one took its place;
    // when the current object has nothing to show, the request goes on to the fall-back.
    private bool TryShow(AudienceAd? ad, string what)
    {
        try
        {
            return ad switch
            {
                InterstitialAd i => i.Show(),
                RewardedVideoAd r => r.Show(),
                _ => false,
            };
        }
        catch (Exception e)
        {
            Host.Log.Error($"Audience Network {what} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private void Guarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Host.Log.Error($"Audience Network {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
