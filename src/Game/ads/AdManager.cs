using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.Chartboost;
using CheckpointRush.AdSdk.VideoAds;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;
using AdMobPosition = CheckpointRush.AdSdk.AdMob.AdPosition;
using AdMobSize = CheckpointRush.AdSdk.AdMob.AdSize;

namespace CheckpointRush.Game.Ads;

/// <summary>
/// The one long-lived ad manager: full-screen ads by numbered ad sequence (a rotation of networks with one
/// fail-over), the AdMob banner, and the rewards of completed rewarded videos (+100 coins). It lives on a
/// root object of the first scene that holds it and survives every later load; later copies remove
/// themselves. Screens reach it only through <see cref="Instance"/> and never wait for an ad.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>Coins a completed rewarded video pays.</summary>
    public const int RewardCoins = 100;

    /// <summary>The rewarded placement of the video-ad network.</summary>
    public const string RewardedZone = "rewardedVideo";

    public int Day = 1;
    public int Month = 1;
    public int Year = 2026;
    private DateTime _releaseDate = DateTime.MinValue;
    private int _currentSeqNum;
    public AdSequence[] adSequences = [];
    public bool admobBanner;
    public BannerSize admobBannerSize = BannerSize.SmartBanner;
    public AdMobPosition admobBannerPosition = AdMobPosition.Bottom;
    private bool _initialized;
    public string aSAdmobBannerID = "";
    public string aSAdmobInterstitialID = "";
    public string aSChartboostID = "";
    public string aSChartboostSignature = "";
    public string aSVideoAdsID = "";
    private string _admobBannerID = "";
    private string _admobInterstitialID = "";
    private string _chartboostID = "";
    private string _chartboostSignature = "";
    private string _videoAdsID = "";
    private bool _initAdmobBanner;
    private bool _initAdmobInterstitial;
    private AdmobAdapter? _adMob;
    private bool _subscribed;

    /// <summary>
    /// The current host's registered manager; when none is registered, one found among the loaded scenes.
    /// Never creates one: null means the request is dropped and the screen goes on.
    /// </summary>
    public static AdManager? Instance => GameHost.Current is { } host ? InstanceOf(host) : null;

    /// <summary><see cref="Instance"/> of <paramref name="host"/>, for the game's own components.</summary>
    internal static AdManager? InstanceOf(GameHost host)
    {
        var current = AdLayer.LiveOrFound<AdManager>(host);
        current?.Guarded(current.initialize, "initialize");
        return current;
    }

    /// <summary>Number of the last requested sequence.</summary>
    public int CurrentSequence => _currentSeqNum;

    /// <summary>The AdMob adapter.</summary>
    public AdmobAdapter? AdMob => _adMob;

    private AdPlatform Platform => AdPlatform.For(Host);

    /// <inheritdoc/>
    protected override void Awake()
    {
        var registered = Host.Registry.Get<AdManager>();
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

    /// <inheritdoc/>
    protected override void Start()
    {
        _releaseDate = ReleaseDateOf(Year, Month, Day);
        Host.Registry.Set(this);
        Guarded(initialize, "initialize");
        Host.Scenes.SurviveLoads(SceneObject);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            Platform.Chartboost.DidCompleteRewardedVideo += didCompleteRewardedVideo;
            _subscribed = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Unsubscribe();

    /// <inheritdoc/>
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Shows the next ad of ad sequence <paramref name="sequenceId"/>; the caller waits for nothing.</summary>
    public void ShowSequence(int sequenceId)
    {
        if (sequenceId < 0 || sequenceId > adSequences.Length - 1)
        {
            return;
        }

        _currentSeqNum = sequenceId;
        var seq = adSequences[sequenceId];
        if (seq.adSequence.Length == 0)
        {
            return;
        }

        var current = seq.adSequence[seq.Count];
        if (seq.skipFirst && seq.IsFirst)
        {
            return;
        }

        // A network that cannot serve in this build gives its turn to the next one of the rotation, so
        // that a press of a button that shows an ad is not spent on it.
        for (var passed = 1; passed < seq.adSequence.Length && !CanServe(current); passed++)
        {
            seq.Count = (seq.Count + 1) % seq.adSequence.Length;
            current = seq.adSequence[seq.Count];
        }

        seq.Count = (seq.Count + 1) % seq.adSequence.Length;
        Host.Log.Info(seq.Count.ToString());
        Host.Log.Info(current.ToString());
        if (showAdNetwork(current))
        {
            return;
        }

        ShowFailover(current, seq.failOver);
    }

    /// <summary>Shows the AdMob banner, if one has been requested.</summary>
    public void ShowBanner() => Guarded(() => _adMob?.ShowBanner(), "show banner");

    /// <summary>Hides the AdMob banner, if one has been requested.</summary>
    public void HideBanner() => Guarded(() => _adMob?.HideBanner(), "hide banner");

    /// <summary>Whether a rewarded video is ready on the video-ad network or, else, on Chartboost.</summary>
    public bool IsRewardedReady() =>
        Platform.VideoAds.IsReady(RewardedZone) || Platform.Chartboost.HasRewardedVideo(CBLocation.Default);

    /// <summary>Whether a full-screen ad is on the screen or waiting for it.</summary>
    public bool IsFullScreenAdUp => Platform.Overlay.IsBusy;

    /// <summary>
    /// Whether <paramref name="network"/> can serve at all here: Chartboost serves nothing without its app
    /// signature, the video-ad network nothing on a device it does not support. Whether an ad is loaded
    /// right now is not asked.
    /// </summary>
    public bool CanServe(AdNetwork network) => network switch
    {
        AdNetwork.CHARTBOOST or AdNetwork.CHARTBOOSTREWARDEDVIDEO => _chartboostSignature.Length > 0,
        AdNetwork.VIDEOADS or AdNetwork.VIDEOADSREWARDEDVIDEO => Platform.VideoAds.IsSupported,
        _ => true,
    };

    /// <summary>Whether the release date has come: true from 00:00 local time on that day.</summary>
    public bool ShowAdsForTimeCheck() => _releaseDate <= Host.Device.LocalNow;

    /// <summary>Shows the fail-over of the last requested sequence, unless it is <paramref name="current"/>.</summary>
    public void ShowDefaultFailover(AdNetwork current)
    {
        if (_currentSeqNum >= 0 && _currentSeqNum < adSequences.Length)
        {
            ShowFailover(current, adSequences[_currentSeqNum].failOver);
        }
    }

    /// <summary>
    /// Shows one network's ad; true when it handed an ad over for display, or for a value that shows
    /// nothing by design (<see cref="AdNetwork.EMPTY"/>). A fault inside a network counts as not shown.
    /// </summary>
    public bool showAdNetwork(AdNetwork currNetwork)
    {
        try
        {
            return currNetwork switch
            {
                AdNetwork.ADMOBINTERSTITIAL => ShowAdmobInterstitial(),
                AdNetwork.CHARTBOOST => ShowChartboostInterstitial(),
                AdNetwork.VIDEOADS => ShowVideoAds(),
                AdNetwork.VIDEOADSREWARDEDVIDEO => ShowVideoRewardedVideo(RewardedZone),
                AdNetwork.CHARTBOOSTREWARDEDVIDEO => ShowChartboostRewardedVideo(),
                _ => true,
            };
        }
        catch (Exception e)
        {
            Host.Log.Error($"Showing {currNetwork} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Requests the AdMob banner once, at the configured size and position.</summary>
    public void initializeAdmobBanner()
    {
        if (_initAdmobBanner)
        {
            return;
        }

        if (admobBannerSize is >= BannerSize.Banner and <= BannerSize.SmartBanner)
        {
            _adMob?.RequestBanner(_admobBannerID, (AdMobSize)(int)admobBannerSize, admobBannerPosition);
        }

        _initAdmobBanner = true;
    }

    private void initialize()
    {
        Host.Log.Info("initialize called...");
        if (_initialized)
        {
            return;
        }

        _admobBannerID = aSAdmobBannerID;
        _admobInterstitialID = aSAdmobInterstitialID;
        _chartboostID = aSChartboostID;
        _chartboostSignature = aSChartboostSignature;
        _videoAdsID = aSVideoAdsID;

        // Made here rather than as the manager comes alive: a manager that the accessor finds before its
        // object was ever shown is initialised first, and must still get its banner and interstitial.
        _adMob ??= new AdmobAdapter(Host);
        if (admobBanner)
        {
            initializeAdmobBanner();
        }

        initializeAdmobInterstitial();

        // The videos start loading with the manager, so that the first press of a video button finds one.
        initializeVideoAds();
        _initialized = true;
    }

    private void initializeAdmobInterstitial()
    {
        if (_initAdmobInterstitial)
        {
            return;
        }

        _adMob?.RequestInterstitial(_admobInterstitialID);
        _initAdmobInterstitial = true;
    }

    private void initializeChartboost()
    {
        var cb = Platform.Chartboost;
        if (cb.IsInitialized())
        {
            return;
        }

        cb.Initialize(_chartboostID, _chartboostSignature);
        cb.CacheInterstitial(CBLocation.Default);
        cb.CacheRewardedVideo(CBLocation.Default);
        Host.Log.Info("Chartboost initialized. key: " + _chartboostID);
    }

    private void initializeVideoAds()
    {
        var va = Platform.VideoAds;
        if (va.IsSupported && !va.IsInitialized)
        {
            va.Initialize(_videoAdsID, testMode: false);
        }
    }

    private void ShowFailover(AdNetwork current, AdNetwork failOver)
    {
        if (failOver != current && CanServe(failOver))
        {
            showAdNetwork(failOver);
        }
    }

    private bool ShowAdmobInterstitial() => _adMob is not null && _adMob.ShowInterstitial();

    private bool ShowChartboostInterstitial()
    {
        initializeChartboost();
        var cb = Platform.Chartboost;
        if (cb.HasInterstitial(CBLocation.Default))
        {
            cb.ShowInterstitial(CBLocation.Default);
            Host.Log.Info("Chartboost show interstitial called.");
            return true;
        }

        cb.CacheInterstitial(CBLocation.Default);
        Host.Log.Info("Chartboost interstitial not cached.");
        return false;
    }

    private bool ShowChartboostRewardedVideo()
    {
        initializeChartboost();
        var cb = Platform.Chartboost;
        if (cb.HasRewardedVideo(CBLocation.Default))
        {
            cb.ShowRewardedVideo(CBLocation.Default);
            return true;
        }

        cb.CacheRewardedVideo(CBLocation.Default);
        return false;
    }

    private bool ShowVideoAds()
    {
        initializeVideoAds();
        var va = Platform.VideoAds;
        if (va.IsSupported && va.IsReady())
        {
            va.Show();
            return true;
        }

        return false;
    }

    private bool ShowVideoRewardedVideo(string zone)
    {
        initializeVideoAds();
        var va = Platform.VideoAds;
        var placement = string.IsNullOrEmpty(zone) ? VideoAdsSdk.DefaultPlacement : zone;
        if (va.IsReady(placement))
        {
            va.Show(placement, new ShowOptions { ResultCallback = AdCallbackhandler });
            return true;
        }

        return false;
    }

    private void didCompleteRewardedVideo(CBLocation location, int reward) => AddReward();

    private void AdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Host.Log.Info("I swear this has never happened to me before");
                break;
            case ShowResult.Skipped:
                Host.Log.Info("Ad skipped. Son, I am dissapointed in you");
                break;
            case ShowResult.Finished:
                AddReward();
                Host.Log.Info("Ad Finished. Rewarding player...");
                break;
        }
    }

    private void AddReward() => Host.Store.SetInt(ProgressKeys.TotalEarning, Coins.Add(Host.Store.GetInt(ProgressKeys.TotalEarning), RewardCoins));

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            Platform.Chartboost.DidCompleteRewardedVideo -= didCompleteRewardedVideo;
            _subscribed = false;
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
            Host.Log.Error($"Ad manager {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Midnight of the given day, or the earliest date when the three do not form a calendar date.</summary>
    internal static DateTime ReleaseDateOf(int year, int month, int day) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            ? new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local)
            : DateTime.MinValue;
}
