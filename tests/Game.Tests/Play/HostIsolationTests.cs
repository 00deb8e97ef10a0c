/*
 * Runs two hosts side by side and checks that the static accessors, such as
 * HudCameraScript.instance and AdManager.Instance, answer for the host that ran a frame last. The
 * order of the Frame calls therefore decides what each assertion sees. The last two tests use a
 * single host to cover an accessor with nothing registered: it searches the loaded scenes and
 * answers null when they hold no manager.
 */
using CheckpointRush.Engine;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Tests.Ads;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>Two games in one process, on one thread, frames interleaved: neither sees the other's run.</summary>
public class HostIsolationTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    [Fact]
    public void A_checkpoint_on_one_host_adds_time_only_to_its_own_clock()
    {
        using var a = PlayHost.Start(level: 4, vehicle: 1);
        using var b = PlayHost.Start(level: 4, vehicle: 1);
        var hudA = a.Hud();
        var hudB = b.Hud();
        a.Click("ObjectiveOk");
        b.Click("ObjectiveOk");
        a.Frame(Frame);
        b.Frame(Frame);

        var beforeA = hudA.mytime;
        var beforeB = hudB.mytime;
        // The contact waits for host a's next frame, which leaves room for host b to run in
        // between and pick it up by mistake.
        a.Contacts.Trigger(hudA.Loader!, hudA.levels[3].checkPoints[0]);
        b.Frame(Frame); // the other host runs a frame between the contact and its delivery
        a.Frame(Frame);
        b.Frame(Frame);

        // Host a gains the checkpoint's 25 seconds and loses one frame; host b has run two frames
        // and loses just those.
        Assert.Equal(beforeA + 25f - Frame, hudA.mytime, 3);
        Assert.Equal(beforeB - (2 * Frame), hudB.mytime, 3);
        // Host b ran last, so the accessors answer with its objects until host a runs again.
        Assert.Same(hudB, HudCameraScript.instance);
        Assert.Same(b.Scenes.FindComponent<GetPoints>(includeHidden: true), GetPoints.instance);
        a.Frame(Frame);
        Assert.Same(hudA, HudCameraScript.instance);
    }

    [Fact]
    public void Each_host_reaches_its_own_ad_managers()
    {
        using var a = new AdFixture(m => { }, fb => { });
        using var b = new AdFixture(m => { }, fb => { });
        var managerA = a.Host.Scenes.FindComponent<AdManager>(includeHidden: true);
        var managerB = b.Host.Scenes.FindComponent<AdManager>(includeHidden: true);
        Assert.NotSame(managerA, managerB);

        // Running a frame is what switches the accessors to this host; creating the fixture for b
        // had come later than a's.
        a.Host.Frame(Frame);
        Assert.Same(managerA, AdManager.Instance);
        Assert.Same(a.Host.Scenes.FindComponent<FBManager>(), FBManager.Instance);
        b.Host.Frame(Frame);
        Assert.Same(managerB, AdManager.Instance);

        // A request through the accessor shows on its own host's screen only.
        FBManager.Instance!.ShowInterstitial();
        // Host b ran the last frame, so the request made without naming a host belongs to b.
        Assert.Equal(["Audience Network Interstitial"], b.Shown);
        Assert.Empty(a.Shown);
    }

    [Fact]
    public void With_none_registered_the_accessors_find_a_manager_among_the_loaded_scenes_and_keep_it()
    {
        // The managers' object is hidden, so none of them has come alive and registered itself.
        using var host = new GameHost();
        host.Scenes.Register("Hidden", scene =>
        {
            var root = scene.Create("Ads");
            root.Hide();
            scene.Create("AdManager", root).Add(new AdManager { adSequences = AdLayer.DefaultSequences(), aSAdmobInterstitialID = "admob-interstitial" });
            scene.Create("FBManager", root).Add(new FBManager());
            scene.Create("FacebookADS", root).Add(new FacebookADS());
        });
        host.Scenes.Register("Other", _ => { });
        host.Scenes.Load("Hidden");
        host.RunFrames(2);
        // Confirms the precondition: nothing has registered itself, so the accessors below can
        // only succeed by searching the scenes.
        Assert.Null(host.Registry.Get<AdManager>());

        var ads = AdManager.Instance;
        var fb = FBManager.Instance;
        var fa = FacebookADS.Instance;
        Assert.NotNull(ads);
        Assert.NotNull(fb);
        Assert.NotNull(fa);
        // The log line and the requested interstitial show that being found also initialises the
        // manager, although its object is still hidden.
        Assert.True(host.Log.Contains("initialize called..."));
        Assert.NotNull(ads.AdMob?.Interstitial); // initialised on being found: its interstitial is requested

        host.Scenes.Load("Other");
        // The same objects must come back after another scene is loaded, so a manager that was
        // found is kept.
        Assert.Same(ads, AdManager.Instance);
        Assert.Same(fb, FBManager.Instance);
        Assert.Same(fa, FacebookADS.Instance);
    }

    [Fact]
    public void With_no_manager_anywhere_the_accessors_answer_null()
    {
        using var host = new GameHost();
        host.Scenes.Register("Empty", _ => { });
        // The loaded scene is empty, so the search has somewhere to look and still ends in null
        // instead of an exception.
        host.Scenes.Load("Empty");
        Assert.Null(AdManager.Instance);
        Assert.Null(FBManager.Instance);
        Assert.Null(FacebookADS.Instance);
        Assert.Null(HudCameraScript.instance);
    }
}
