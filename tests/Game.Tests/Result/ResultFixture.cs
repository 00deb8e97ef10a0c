using CheckpointRush.Engine;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Result;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Result;

/// <summary>
/// The game installed with both ad managers alive, whose four ad sequences count their requests (each a
/// rotation of ten empty turns), and a store filled as a run leaves it before the result scene opens.
/// With the networks filling nothing, an interstitial asked of the Audience Network manager falls back
/// to a request of ad sequence 0.
/// </summary>
internal sealed class ResultFixture : IDisposable
{
    public ResultFixture()
    {
        var log = new GameLog { WriteToConsole = false };
        Device = new RecordingDevice(log);
        Host = new GameHost(new HostServices { Log = log, Audio = Audio, Device = Device });
        GameApp.Install(Host, new GameStartOptions { AdsEnabled = false });
        Host.Scenes.Register("Ads", scene =>
        {
            scene.Create("FBManager").Add(new FBManager { BannerID = "fan-banner", InitID = "fan-interstitial", RewardedID = "fan-rewarded" });
            scene.Create("AdManager").Add(new AdManager { adSequences = Sequences, aSAdmobBannerID = "admob-banner", aSAdmobInterstitialID = "admob-interstitial" });
        });
        Host.Scenes.Load("Ads");
        Host.RunFrames(2);
        Audio.Clear();
    }

    public GameHost Host { get; }

    public RecordingAudio Audio { get; } = new();

    public RecordingDevice Device { get; }

    public AdSequence[] Sequences { get; } =
    [
        Counting(), Counting(), Counting(), Counting(),
    ];

    /// <summary>Requests that reached ad sequence <paramref name="id"/> so far.</summary>
    public int Requests(int id) => Sequences[id].Count;

    /// <summary>Stores a run's outcome and opens the result scene, running its first frame unless told not to.</summary>
    public FinalGameOver Open(string reason, int level, int unlocked = 1, int rateUs = 0, int rateus1 = 1, int earning = 0, int time = 0, int total = 0, bool firstFrame = true)
    {
        var store = Host.Store;
        store.SetString(ProgressKeys.GameOver, reason);
        store.SetInt(ProgressKeys.Level, level);
        store.SetInt(ProgressKeys.UnlockedLevel, unlocked);
        store.SetInt(ProgressKeys.RateUs, rateUs);
        store.SetInt(ProgressKeys.Rateus1, rateus1);
        store.SetInt(ProgressKeys.Earning, earning);
        store.SetInt(ProgressKeys.Time, time);
        store.SetInt(ProgressKeys.TotalEarning, total);
        Host.Scenes.Load(SceneNames.GameOver);
        if (firstFrame)
        {
            Host.Frame(GameHost.DefaultFrameSeconds);
        }

        return Host.Scenes.FindComponent<FinalGameOver>()!;
    }

    /// <summary>The live object named <paramref name="name"/>, or null.</summary>
    public SceneObject? Live(string name) => Host.Scenes.FindLiveObject(name);

    public void Dispose() => Host.Dispose();

    private static AdSequence Counting() => new()
    {
        adSequence = [.. Enumerable.Repeat(AdNetwork.EMPTY, 10)],
        failOver = AdNetwork.EMPTY,
        skipFirst = false,
    };
}
