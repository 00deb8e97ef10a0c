using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.AdMob;
using CheckpointRush.Engine;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Ads;

/// <summary>
/// Owns the AdMob banner view and interstitial. One loaded interstitial is shown at most once; a closed
/// one is replaced by a new load; failed loads are retried twenty times, after which the interstitial is
/// stopped for the rest of the run.
/// </summary>
public sealed class AdmobAdapter(GameHost host)
{
    /// <summary>Failed interstitial loads that are still retried.</summary>
    public const int MaxRetriedFailures = 20;

    private readonly AdPlatform _platform = AdPlatform.For(host);
    private BannerView? _bannerView;
    private InterstitialAd? _interstitial;
    private bool _shown;
    private bool _stopped;
    private int _failedLoads;
    private string _interstitialId = "";

    /// <summary>The banner view, once one has been requested.</summary>
    public BannerView? Banner => _bannerView;

    /// <summary>The current interstitial, or null.</summary>
    public InterstitialAd? Interstitial => _interstitial;

    /// <summary>Whether the interstitial has stopped after too many failed loads.</summary>
    public bool IsStopped => _stopped;

    /// <summary>Creates and loads the banner view.</summary>
    public void RequestBanner(string unitId, AdSize size, AdPosition position)
    {
        _bannerView = new BannerView(_platform, unitId, size, position);
        _bannerView.OnAdLoaded += () => host.Log.Info("Banner loaded.");
        _bannerView.OnAdFailedToLoad += e => host.Log.Info("Banner failed to load: " + e);
        _bannerView.LoadAd(NewRequest());
    }

    /// <summary>Creates and loads an interstitial for <paramref name="unitId"/>.</summary>
    public void RequestInterstitial(string unitId)
    {
        _interstitialId = unitId;
        var ad = new InterstitialAd(_platform, unitId);
        ad.OnAdClosed += OnInterstitialClosed;
        ad.OnAdFailedToLoad += OnInterstitialFailed;
        _interstitial = ad;
        ad.LoadAd(NewRequest());
        _shown = false;
    }

    /// <summary>Shows the loaded interstitial; true when it did.</summary>
    public bool ShowInterstitial()
    {
        if (_shown || _stopped)
        {
            host.Log.Info("Interstitial already showed");
            return false;
        }

        if (_interstitial is not null && _interstitial.IsLoaded())
        {
            _interstitial.Show();
            _shown = true;
            return true;
        }

        host.Log.Info("Interstitial is not ready yet.");
        return false;
    }

    /// <summary>Shows the banner view, if one exists.</summary>
    public void ShowBanner() => _bannerView?.Show();

    /// <summary>Hides the banner view, if one exists.</summary>
    public void HideBanner() => _bannerView?.Hide();

    private AdRequest NewRequest() =>
        new AdRequest().AddExtra("npa", host.Store.GetInt(ProgressKeys.AdmobGdpr) == 1 ? "1" : "0");

    private void OnInterstitialClosed()
    {
        _interstitial?.Destroy();
        RequestInterstitial(_interstitialId);
    }

    private void OnInterstitialFailed(string error)
    {
        var before = _failedLoads;
        _failedLoads++;
        if (before <= MaxRetriedFailures - 1)
        {
            _interstitial?.Destroy();
            RequestInterstitial(_interstitialId);
        }
        else
        {
            _stopped = true;
        }
    }
}
