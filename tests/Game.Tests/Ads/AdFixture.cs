/*
 * Builds a running game host for the ad tests and records what the ad networks hand to the
 * overlay. The constructor puts a script on each network, listens to the overlay, registers an
 * "Ads" scene that creates just the managers whose callbacks were given, then loads it and runs
 * two frames. Tests then drive the managers through their static instances and read Shown, the log
 * and the scripts. CloseAll plays the player's part between requests, and Dispose ends the host.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Game.Ads;

namespace CheckpointRush.Game.Tests.Ads;

/// <summary>
/// A host with one scene that holds the ad managers, every network on a script, and a record of each
/// full-screen ad the networks hand to the overlay ("AdMob Interstitial", "Video Ads Rewarded video").
/// </summary>
internal sealed class AdFixture : IDisposable
{
    /// <summary>
    /// A null callback leaves that manager out of the scene. A given one runs on the manager after
    /// its test ids are set and before it joins the scene, so it can still change what the manager
    /// sees at start-up.
    /// </summary>
    public AdFixture(Action<AdManager>? adManager = null, Action<FBManager>? fbManager = null, Action<FacebookADS>? facebookAds = null, Action<AdPlatform>? fills = null)
    {
        var log = new GameLog { WriteToConsole = false };
        Device = new RecordingDevice(log);
        Host = new GameHost(new HostServices { Log = log, Device = Device });
        Platform = AdPlatform.For(Host);
        Platform.SetFill(AdNetworkKind.AdMob, AdMob);
        Platform.SetFill(AdNetworkKind.Chartboost, Chartboost);
        Platform.SetFill(AdNetworkKind.VideoAds, Video);
        Platform.SetFill(AdNetworkKind.AudienceNetwork, Audience);
        // Runs after the default scripts and before the scene loads, so a replaced script or a
        // stored value already counts for the first ad request.
        fills?.Invoke(Platform);
        Platform.Overlay.AdRequested += ad => Shown.Add(ad.Network + " " + ad.Kind);
        // The builder runs on each load of "Ads", so loading the scene a second time adds a second
        // set of managers.
        Host.Scenes.Register("Ads", scene =>
        {
            if (fbManager is not null)
            {
                var fb = new FBManager { BannerID = "fan-banner", InitID = "fan-interstitial", RewardedID = "fan-rewarded" };
                fbManager(fb);
                scene.Create("FBManager").Add(fb);
            }

            if (adManager is not null)
            {
                var ads = new AdManager
                {
                    adSequences = AdLayer.DefaultSequences(),
                    aSAdmobBannerID = "admob-banner",
                    aSAdmobInterstitialID = "admob-interstitial",
                    aSChartboostID = "cb-app",
                    aSChartboostSignature = "cb-signature",
                    aSVideoAdsID = "video-game",
                };
                adManager(ads);
                scene.Create("AdManager").Add(ads);
            }

            if (facebookAds is not null)
            {
                var fa = new FacebookADS { FacebookBannerId = "fa-banner", FacebookInterstitialId = "fa-interstitial" };
                facebookAds(fa);
                scene.Create("FacebookADS").Add(fa);
            }
        });
        Host.Scenes.Register("Other", _ => { });
        Host.Scenes.Load("Ads");
        // Gives the first ad loads time to finish, so tests start with ads ready unless a script
        // withholds them.
        Host.RunFrames(2);
    }

    public GameHost Host { get; }

    public RecordingDevice Device { get; }

    public AdPlatform Platform { get; }

    public ScriptedFill AdMob { get; } = ScriptedFill.Always();

    public ScriptedFill Chartboost { get; } = ScriptedFill.Always();

    public ScriptedFill Video { get; } = ScriptedFill.Always();

    public ScriptedFill Audience { get; } = ScriptedFill.Always();

    /// <summary>Every full-screen ad handed over for display, in order.</summary>
    public List<string> Shown { get; } = [];

    public GameLog Log => Host.Log;

    public AdOverlay Overlay => Platform.Overlay;

    /// <summary>Lets the player close every ad on the screen (after the close delay), then lets reloads finish.</summary>
    public void CloseAll(bool watchVideosToEnd = true)
    {
        // An ad closed here may be followed by another, hence the loop; the limit of 20 ends it if
        // the overlay stays busy.
        for (var guard = 0; guard < 20 && Overlay.IsBusy; guard++)
        {
            // Only a video that is to be abandoned skips the wait. Other ads get the full video
            // time too, which also covers their close delay.
            if (Overlay.Current is { IsVideo: false } || watchVideosToEnd)
            {
                Host.RunFrames((int)((AdOverlay.VideoSeconds * 60) + 2));
            }

            Overlay.Close();
        }

        Host.RunFrames(3);
    }

    /// <summary>The log lines written after <paramref name="mark"/> lines.</summary>
    public List<string> LinesSince(int mark)
    {
        var lines = Log.Recent;
        var list = new List<string>();
        // A mark equal to the current count gives an empty list.
        for (var i = mark; i < lines.Count; i++)
        {
            list.Add(lines[i]);
        }

        return list;
    }

    public void Dispose() => Host.Dispose();
}
