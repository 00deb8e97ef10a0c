using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;
using AdMobPosition = CheckpointRush.AdSdk.AdMob.AdPosition;

namespace CheckpointRush.Game.Ads;

/// <summary>
/// Puts the ad managers into the first scene with this game's ad settings, and applies the player's
/// choices (ads on or off, the app signature) to a host.
/// </summary>
public static class AdLayer
{
    /// <summary>The environment variable that carries the ad layer's app signature.</summary>
    public const string SignatureVariable = "CHECKPOINT_RUSH_AD_SIGNATURE";

    /// <summary>Applies the start options to <paramref name="host"/>: with ads off every network reports no fill.</summary>
    public static void Configure(GameHost host, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        host.Registry.Set(options);
        SetAdsEnabled(host, options.AdsEnabled);
        AdPlatform.For(host).HouseCards = NewHouseCards();
    }

    /// <summary>Turns the simulated ads on or off for <paramref name="host"/>: off, every network reports no fill.</summary>
    public static void SetAdsEnabled(GameHost host, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(host);
        AdPlatform.For(host).Enabled = enabled;
    }

    /// <summary>What the house cards promote, one a card in turn.</summary>
    public static IReadOnlyList<string> Promotions { get; } =
    [
        "Try the Snow mode: the same courses on ice",
        "Free ride: any course, no clock",
        "Ten courses to clear: how far can you get?",
        "Beat your best time with every vehicle",
        "The Sports car waits for you in the garage",
    ];

    /// <summary>
    /// The ad stand-ins as the game's own house cards: its panel and accent colours, promotions of its
    /// modes and courses, and video texts that say what a video pays. Each host has its own, as each
    /// takes its promotions in turn.
    /// </summary>
    public static HouseCards NewHouseCards() => new()
    {
        Panel = Palette.Panel.WithAlpha(255),
        Accent = Palette.PanelEdge,
        Text = Palette.Text,
        TextDim = Palette.TextDim,
        Button = Palette.Deep,
        Promotions = Promotions,
        RewardedStatus = $"Watch to the end for {AdManager.RewardCoins} coins",
        UnrewardedStatus = "Video · pays no coins",
    };

    /// <summary>
    /// Adds the two managers' root objects to <paramref name="scene"/>, each with its settings. They
    /// register themselves as they come alive and survive every later load.
    /// </summary>
    public static void AddManagers(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The Audience Network manager first: a later copy of the ad manager removes its own object as it
        // comes alive, and the other object must not depend on that.
        var fb = scene.Create("FBManager");
        fb.Add(new FBManager
        {
            BannerID = "desktop-fan-banner",
            InitID = "desktop-fan-interstitial",
            isRewardedUsed = true,
            RewardedID = "desktop-fan-rewarded",
            Day = 1,
            Month = 1,
            Year = 2026,
        });

        var ads = scene.Create("AdManager");
        ads.Add(new AdManager
        {
            Day = 1,
            Month = 1,
            Year = 2026,
            adSequences = DefaultSequences(),
            admobBanner = true,
            admobBannerSize = BannerSize.SmartBanner,
            admobBannerPosition = AdMobPosition.Bottom,
            aSAdmobBannerID = "desktop-admob-banner",
            aSAdmobInterstitialID = "desktop-admob-interstitial",
            aSChartboostID = "desktop-chartboost-app",
            aSChartboostSignature = SignatureFor(scene.Host),
            aSVideoAdsID = "desktop-video-game",
        });
    }

    /// <summary>
    /// The game's four ad sequences. 0 (play, restart, results) and 1 (back to the menu) rotate the
    /// interstitials and spare the player the very first request of a run; 2 (each time the level list
    /// shows) puts an empty turn between its ads; 3 is the garage's reward button, so it shows at the
    /// first press and holds only networks that pay.
    /// </summary>
    public static AdSequence[] DefaultSequences() =>
    [
        new() { adSequence = [AdNetwork.ADMOBINTERSTITIAL, AdNetwork.VIDEOADS, AdNetwork.CHARTBOOST], failOver = AdNetwork.VIDEOADS, skipFirst = true },
        new() { adSequence = [AdNetwork.CHARTBOOST, AdNetwork.ADMOBINTERSTITIAL], failOver = AdNetwork.ADMOBINTERSTITIAL, skipFirst = true },
        new() { adSequence = [AdNetwork.EMPTY, AdNetwork.ADMOBINTERSTITIAL], failOver = AdNetwork.EMPTY, skipFirst = true },
        new() { adSequence = [AdNetwork.VIDEOADSREWARDEDVIDEO, AdNetwork.CHARTBOOSTREWARDEDVIDEO], failOver = AdNetwork.CHARTBOOSTREWARDEDVIDEO, skipFirst = false },
    ];

    /// <summary>
    /// <paramref name="host"/>'s registered <typeparamref name="T"/> while its object lives; when none is
    /// registered or it has ended with its scene, one found among the loaded scenes, registered and marked
    /// to survive loads; null when there is none. Nothing is created.
    /// </summary>
    internal static T? LiveOrFound<T>(GameHost host) where T : Component
    {
        var registered = host.Registry.Get<T>();
        if (registered is not null && !registered.SceneObject.IsDestroyed)
        {
            return registered;
        }

        var found = host.Scenes.FindComponent<T>(includeHidden: true);
        host.Registry.Set(found);
        if (found is not null)
        {
            var root = found.SceneObject;
            while (root.Parent is not null)
            {
                root = root.Parent;
            }

            host.Scenes.SurviveLoads(root);
        }

        return found;
    }

    // The signature is a credential: it never sits in the source, and it goes nowhere but to the SDK.
    private static string SignatureFor(GameHost host)
    {
        if (host.Registry.Get<GameStartOptions>() is { } options && !string.IsNullOrEmpty(options.AdSignature))
        {
            return options.AdSignature;
        }

        return Environment.GetEnvironmentVariable(SignatureVariable) ?? "";
    }
}
