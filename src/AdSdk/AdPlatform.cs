using System.Collections.Concurrent;
using CheckpointRush.AdSdk.Chartboost;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.AdSdk.VideoAds;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.AdSdk;

/// <summary>The four ad networks that have a stand-in on the desktop.</summary>
public enum AdNetworkKind
{
    /// <summary>Banner and interstitial network.</summary>
    AdMob,

    /// <summary>Interstitial and rewarded video network.</summary>
    Chartboost,

    /// <summary>The video-ad network: interstitial video and rewarded video.</summary>
    VideoAds,

    /// <summary>Audience Network: banner, interstitial and rewarded video.</summary>
    AudienceNetwork,
}

/// <summary>
/// What the ad networks' stand-ins share for one game host: the fill model of each network, the switch
/// that turns every network off, the timers that finish loads, and the overlay that shows the ads in the
/// game window. Every event reaches the game on the host's main thread, during a frame's per-frame step.
/// </summary>
public sealed class AdPlatform
{
    private readonly IFillModel[] _fills = new IFillModel[4];
    private readonly List<(double Due, long Order, Action Action)> _timers = [];
    private readonly List<Action> _due = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private long _order;
    private SceneObject? _root;

    private AdPlatform(GameHost host)
    {
        Host = host;
        _fills[(int)AdNetworkKind.AdMob] = new RandomFill(0.9, 1.0f, seed: 11);
        _fills[(int)AdNetworkKind.Chartboost] = new RandomFill(0.8, 1.5f, seed: 23);
        _fills[(int)AdNetworkKind.VideoAds] = new RandomFill(0.85, 2.0f, seed: 37);
        _fills[(int)AdNetworkKind.AudienceNetwork] = new RandomFill(0.9, 1.0f, seed: 41);
        Overlay = new AdOverlay(this);
        Chartboost = new ChartboostSdk(this);
        VideoAds = new VideoAdsSdk(this);
    }

    /// <summary>The platform of <paramref name="host"/>, made with the default fill models on first use.</summary>
    public static AdPlatform For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.GetOrAdd(static h => new AdPlatform(h));
    }

    /// <summary>The host whose window shows the ads.</summary>
    public GameHost Host { get; }

    /// <summary>
    /// Whether the networks may fill loads. The player's choice to turn the simulated ads off sets this to
    /// false: every load then misses and nothing is ever shown.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The Chartboost stand-in, which keeps its own state like the real SDK.</summary>
    public ChartboostSdk Chartboost { get; }

    /// <summary>The video-ad network stand-in.</summary>
    public VideoAdsSdk VideoAds { get; }

    /// <summary>Shows the ads in the game window.</summary>
    public AdOverlay Overlay { get; }

    /// <summary>The look and the texts of the ads the overlay draws: the game's house style and promotions.</summary>
    public HouseCards HouseCards { get; set; } = new();

    /// <summary>Real seconds the platform has run.</summary>
    public double Now { get; private set; }

    /// <summary>The fill model of <paramref name="network"/>.</summary>
    public IFillModel GetFill(AdNetworkKind network) => _fills[(int)network];

    /// <summary>Replaces the fill model of <paramref name="network"/> (tests use a <see cref="ScriptedFill"/>).</summary>
    public void SetFill(AdNetworkKind network, IFillModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _fills[(int)network] = model;
    }

    /// <summary>Replaces every network's fill model.</summary>
    public void SetAllFills(IFillModel model)
    {
        for (var i = 0; i < _fills.Length; i++)
        {
            SetFill((AdNetworkKind)i, model);
        }
    }

    /// <summary>
    /// Hands <paramref name="action"/> to the main thread: it runs during the next frame. Safe to call from
    /// any thread.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>The outcome of the next load of <paramref name="unitId"/> on <paramref name="network"/>.</summary>
    internal FillResult NextFill(AdNetworkKind network, string unitId)
    {
        if (!Enabled)
        {
            return FillResult.Miss(0.5f);
        }

        return _fills[(int)network].Next(unitId);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> real seconds (never in the same frame).</summary>
    internal void After(float seconds, Action action)
    {
        EnsureDriver();
        _timers.Add((Now + Math.Max(0, seconds), _order++, action));
    }

    /// <summary>
    /// Runs game code that an SDK calls (an event handler) so that a fault in it is logged instead of
    /// reaching the screen that asked for the ad. False when it threw.
    /// </summary>
    internal bool Guard(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Host.Log.Error($"Ad event \"{what}\" failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>The survive-loads object that ticks the platform and holds the ad overlay's widgets.</summary>
    internal SceneObject EnsureDriver()
    {
        if (_root is { IsDestroyed: false })
        {
            return _root;
        }

        _root = Host.Scenes.Survivors.Create("AdPlatform");
        _root.Add(new AdPlatformDriver { Platform = this });
        return _root;
    }

    internal void Tick(float realDelta)
    {
        Now += realDelta;
        while (_posted.TryDequeue(out var posted))
        {
            Guard(posted, "posted");
        }

        if (_timers.Count == 0)
        {
            return;
        }

        // Collect first: an action may start new loads, which wait for a later frame.
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due <= Now)
            {
                _due.Add(_timers[i].Action);
                _timers.RemoveAt(i);
                i--;
            }
        }

        for (var i = 0; i < _due.Count; i++)
        {
            Guard(_due[i], "load");
        }

        _due.Clear();
    }
}

/// <summary>Advances the ad platform's timers once per frame in wall time, so loads finish while the game is paused or held behind an ad too.</summary>
internal sealed class AdPlatformDriver : Component
{
    public AdPlatform? Platform;

    protected override void Update()
    {
        Platform?.Tick(Host.Clock.RealDeltaTime);
        Platform?.Overlay.Tick();
    }
}
