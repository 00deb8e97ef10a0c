using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.AudienceNetwork;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Ads;

/// <summary>
/// A button-driven Audience Network component: a banner at a set position, an interstitial and a rewarded
/// video, loaded when it comes alive and again right after each show. No reload timer and no fall-back to
/// the ad sequences. The first one survives every load; later copies remove themselves.
/// </summary>
public sealed class FacebookADS : Component
{
    private AdView? _adView;
    private InterstitialAd? _interstitialAd;
    private bool _isLoaded;
    private bool _didClose;
    private bool _didCloserewarded;
    private RewardedVideoAd? _rewardedVideoAd;
    private bool _isLoadedrewarded;

    /// <summary>Permits showing the rewarded video; off unless the scene turns it on.</summary>
    public bool isRewardedUsed;

    public string FacebookBannerId = "";
    public string FacebookInterstitialId = "";
    public bool FacebookBannerShow;
    public AdPosition _FacebookBannerPosition = AdPosition.TOP;

    /// <summary>The registered component, or one found among the loaded scenes; each access loads its ads anew.</summary>
    public static FacebookADS? Instance
    {
        get
        {
            var current = GameHost.Current is { } host ? AdLayer.LiveOrFound<FacebookADS>(host) : null;
            current?.Guarded(current.initialize, "initialize");
            return current;
        }
    }

    /// <summary>Whether an interstitial is loaded and not yet shown.</summary>
    public bool IsInterstitialLoaded => _isLoaded;

    /// <summary>Whether a rewarded video is loaded and not yet shown.</summary>
    public bool IsRewardedLoaded => _isLoadedrewarded;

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
        var registered = Host.Registry.Get<FacebookADS>();
        if (registered is null || registered.SceneObject.IsDestroyed)
        {
            Host.Registry.Set(this);
            Guarded(initialize, "initialize");
            Host.Scenes.SurviveLoads(SceneObject);
        }
        else if (registered != this)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Shows the interstitial if one is loaded, then loads a new one.</summary>
    public void Facebook_Interstitial_Ads_Show()
    {
        Guarded(ShowInterstitial, "show interstitial");
        Guarded(LoadInterstitial, "load interstitial");
    }

    /// <summary>Shows the rewarded video if permitted and loaded, then loads a new one.</summary>
    public void Facebook_Show_Ads_Rewarded()
    {
        Guarded(ShowRewardedVideo, "show rewarded video");
        Guarded(LoadRewardedVideo, "load rewarded video");
    }

    /// <summary>Loads a new banner at the set position.</summary>
    public void Facebook_Banner_Ads_Load() => Guarded(() => LoadBanner(_FacebookBannerPosition), "load banner");

    /// <summary>Disposes the banner.</summary>
    public void Facebook_distroy_Ads_Banner()
    {
        Guarded(() => _adView?.Dispose(), "dispose banner");
        _adView = null;
        Host.Log.Info("AdViewTest was destroyed!");
    }

    /// <summary>Creates and loads a new rewarded video with the interstitial's placement id.</summary>
    public void LoadRewardedVideo()
    {
        var ad = new RewardedVideoAd(Platform, FacebookInterstitialId);
        _rewardedVideoAd = ad;
        ad.Register(SceneObject);
        ad.RewardedVideoAdDidLoad = () =>
        {
            Host.Log.Info("RewardedVideo ad loaded.");
            _isLoadedrewarded = true;
            _didCloserewarded = false;
        };
        ad.RewardedVideoAdDidFailWithError = error => Host.Log.Info("RewardedVideo ad failed to load with error: " + error);
        ad.RewardedVideoAdWillLogImpression = () => Host.Log.Info("RewardedVideo ad logged impression.");
        ad.RewardedVideoAdDidClick = () => Host.Log.Info("RewardedVideo ad clicked.");
        ad.RewardedVideoAdDidSucceed = () => Host.Log.Info("Rewarded video ad validated by server");
        ad.RewardedVideoAdDidFail = () => Host.Log.Info("Rewarded video ad not validated, or no response from server");
        ad.RewardedVideoAdDidClose = () =>
        {
            Host.Log.Info("Rewarded video ad did close.");
            _didCloserewarded = true;
            _rewardedVideoAd?.Dispose();
        };
        ad.RewardedVideoAdActivityDestroyed = () =>
        {
            if (!_didCloserewarded)
            {
                Host.Log.Info("Rewarded video activity destroyed without being closed first.");
                Host.Log.Info("Game should resume. User should not get a reward.");
            }
        };
        ad.LoadAd();
    }

    private void initialize()
    {
        if (FacebookBannerShow)
        {
            LoadBanner(_FacebookBannerPosition);
        }

        LoadInterstitial();
        LoadRewardedVideo();
    }

    private void LoadInterstitial()
    {
        var ad = new InterstitialAd(Platform, FacebookInterstitialId);
        _interstitialAd = ad;
        ad.Register(SceneObject);
        ad.InterstitialAdDidLoad = () =>
        {
            Host.Log.Info("Interstitial ad loaded.");
            _isLoaded = true;
            _didClose = false;
        };
        ad.InterstitialAdDidFailWithError = error => Host.Log.Info("Interstitial ad failed to load with error: " + error);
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

    private void ShowInterstitial()
    {
        if (_isLoaded)
        {
            _interstitialAd?.Show();
            _isLoaded = false;
        }
    }

    private void ShowRewardedVideo()
    {
        if (isRewardedUsed && _isLoadedrewarded)
        {
            _rewardedVideoAd?.Show();
            _isLoadedrewarded = false;
        }
    }

    private void LoadBanner(AdPosition bannerPosition)
    {
        _adView?.Dispose();
        var view = new AdView(Platform, FacebookBannerId, AdSize.BannerHeight50);
        _adView = view;
        view.Register(SceneObject);
        view.AdViewDidLoad = () =>
        {
            _adView?.Show(0, 100);
            _adView?.Show(bannerPosition);
        };
        view.LoadAd();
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
