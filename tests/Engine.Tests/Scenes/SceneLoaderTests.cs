/*
 * Checks how one scene replaces another and what outlives the change: plain loads, asynchronous
 * loads, loads before drawing, survivors and tag lookup. Most load tests start from TwoScenes,
 * which registers two scenes with one Recorder each and leaves "One" running with an empty
 * journal. A test then asks for a load, runs frames and compares the hooks of both scenes, which
 * shows both the order and the frame in which the swap happened.
 */
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    private static GameHost TwoScenes(List<string> journal)
    {
        var host = new GameHost();
        host.Scenes.Register("One", s => s.Create("OneObj").Add(new Recorder("one", journal)));
        host.Scenes.Register("Two", s => s.Create("TwoObj").Add(new Recorder("two", journal)));
        host.Scenes.Load("One");
        // One frame gets Start and the first Update of "One" out of the way; with the journal
        // cleared after it, the tests see only what they cause.
        host.Frame(0.1f);
        journal.Clear();
        return host;
    }

    [Fact]
    public void An_asynchronous_load_replaces_the_scene_at_the_start_of_the_next_frame_while_the_old_one_runs_on()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var handle = host.Scenes.LoadAsync("Two");
        // The request alone changes nothing; the swap waits for the next Frame call.
        Assert.False(handle.IsDone);
        Assert.Equal("One", host.Scenes.Current.Name);

        host.Frame(0.1f);

        Assert.True(handle.IsDone);
        Assert.Equal("Two", host.Scenes.Current.Name);
        // The old scene is gone before the new one wakes, and it gets no Update in the frame of
        // the swap. The new scene has its full first frame in that same call.
        Assert.Equal(["one:OnDisable", "one:OnDestroy", "two:Awake", "two:OnEnable", "two:Start", "two:Update", "two:LateUpdate"], journal);
    }

    [Fact]
    public void A_load_requested_during_a_frame_waits_for_the_next_frame()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var one = host.Scenes.Current.Find("OneObj")!.GetComponent<Recorder>()!;
        LoadHandle? handle = null;
        // OnUpdate runs in each Update, and ??= keeps the request to the first one.
        one.OnUpdate = () => handle ??= host.Scenes.LoadAsync("Two");
        host.Frame(0.1f);
        // The frame that asked ends with the old scene still current.
        Assert.Equal("One", host.Scenes.Current.Name);
        host.Frame(0.1f);
        Assert.Equal("Two", host.Scenes.Current.Name);
    }

    [Fact]
    public void A_load_to_be_drawn_next_runs_the_new_scenes_first_frame_in_the_frame_that_asked()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var one = host.Scenes.Current.Find("OneObj")!.GetComponent<Recorder>()!;
        LoadHandle? handle = null;
        one.OnUpdate = () => handle ??= host.Scenes.LoadBeforeDraw("Two");
        var frames = host.Clock.FrameCount;
        journal.Clear();

        host.Frame(0.1f);

        Assert.True(handle!.IsDone);
        Assert.Equal("Two", host.Scenes.Current.Name);
        // The old scene finishes its Update and LateUpdate first, then the swap and the new
        // scene's first frame follow within the same Frame call.
        Assert.Equal(["one:Update", "one:LateUpdate", "one:OnDisable", "one:OnDestroy", "two:Awake", "two:OnEnable", "two:Start", "two:Update", "two:LateUpdate"], journal);
        // One Frame call counts as two here: the frame that asked and the new scene's own.
        Assert.Equal(frames + 2, host.Clock.FrameCount);

        // Asked for outside a frame, it waits for the next frame like any asynchronous load.
        journal.Clear();
        // "One" is built anew, so its new Recorder has no OnUpdate and asks for no further load.
        var again = host.Scenes.LoadBeforeDraw("One");
        Assert.Equal("Two", host.Scenes.Current.Name);
        host.Frame(0.1f);
        Assert.True(again.IsDone);
        // Only one more than before, because a request made between frames needs no extra frame.
        Assert.Equal(frames + 3, host.Clock.FrameCount);
    }

    [Fact]
    public void Repeated_requests_for_a_pending_scene_merge_into_one_load()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var loadsBefore = host.Scenes.LoadCount;
        var first = host.Scenes.LoadAsync("Two");
        var second = host.Scenes.LoadAsync("Two");
        // Both callers share one handle, so either can watch the same load.
        Assert.Same(first, second);
        // More frames than one load needs, so that a second load would have time to show.
        host.RunFrames(3);
        Assert.Equal(loadsBefore + 1, host.Scenes.LoadCount);
        Assert.Equal(1, journal.Count(l => l == "two:Awake"));
    }

    [Fact]
    public void A_plain_load_replaces_the_scene_at_once()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        host.Scenes.Load("Two");
        Assert.Equal("Two", host.Scenes.Current.Name);
        // No frame has run, so Start and Update of the new scene are still missing.
        Assert.Equal(["one:OnDisable", "one:OnDestroy", "two:Awake", "two:OnEnable"], journal);
    }

    [Fact]
    public void An_unknown_scene_name_logs_one_clear_error_and_changes_nothing()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        host.Scenes.Load("Nowhere");
        var handle = host.Scenes.LoadAsync("Nowhere");
        host.Frame(0.1f);

        Assert.Equal("One", host.Scenes.Current.Name);
        // The caller learns of the failure from the handle; no exception is thrown and nothing
        // stays pending.
        Assert.True(handle.Failed);
        Assert.False(host.Scenes.HasPendingLoad);
        // Each of the two requests, plain and asynchronous, logs the line once.
        Assert.Equal(2, host.Log.Count("Error: Scene \"Nowhere\" is not a known scene; the current scene stays."));
    }

    [Fact]
    public void Survivors_outlive_loads_and_stay_findable()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var keeper = host.Scenes.Current.Create("Keeper");
        keeper.Tag = "Keep";
        var kept = keeper.Add(new Recorder("keep", journal));
        // The keeper is made in "One" and would go with it; from here on it must outlast an
        // asynchronous load and then a plain one.
        host.Scenes.SurviveLoads(keeper);
        host.Scenes.LoadAsync("Two");
        host.RunFrames(2);
        host.Scenes.Load("One");
        host.Frame(0.1f);

        Assert.DoesNotContain("keep:OnDestroy", journal);
        var all = new List<Recorder>();
        host.Scenes.FindComponents(all);
        // The current scene has a Recorder of its own, so the test looks for the kept one among
        // all found.
        Assert.Contains(kept, all);
        Assert.Same(keeper, host.Scenes.FindWithTag("Keep"));
        // Survivors must go on being updated, not merely stay in memory.
        Assert.Contains("keep:Update", journal);
    }

    [Fact]
    public void Tag_lookup_sees_only_live_objects_and_follows_a_retag_at_once()
    {
        using var host = TestHosts.WithScene(s =>
        {
            var hidden = s.Create("Hidden");
            hidden.Tag = "gadi";
            hidden.Hide();
        });
        // The tag is set but its object is hidden, so lookup returns null.
        Assert.Null(host.Scenes.FindWithTag("gadi"));

        var car = host.Scenes.Current.Create("Car");
        car.Tag = "gadi";
        Assert.Same(car, host.Scenes.FindWithTag("gadi"));
        // Tags are compared with regard to case.
        Assert.Null(host.Scenes.FindWithTag("Gadi"));

        // No frame runs before the next lookup, so the index has to follow the change itself.
        car.Tag = SceneObject.Untagged;
        Assert.Null(host.Scenes.FindWithTag("gadi"));
    }

    [Fact]
    public void Tag_lookup_after_destroying_objects_finds_the_live_ones_in_creation_order()
    {
        // Destroyed objects leave the index in sweeps; whatever is left between sweeps must never be found,
        // and the sweep must keep the others in order.
        using var host = TestHosts.WithScene(_ => { });
        var scene = host.Scenes.Current;
        var made = new List<SceneObject>();
        for (var i = 0; i < 9; i++)
        {
            var o = scene.Create("Box" + i);
            o.Tag = "box";
            made.Add(o);
        }

        var found = new List<SceneObject>();
        // Destroys boxes 0, 2, 4, 6 and 8 and looks up after each one, with no frame in between,
        // so lookups are checked at every stage of the index's sweeping.
        for (var i = 0; i < 9; i += 2)
        {
            made[i].Destroy();
            found.Clear();
            host.Scenes.FindAllWithTag("box", found);
            // The comparison is by order as well as content, and made is in creation order.
            Assert.Equal(made.Where(o => !o.IsDestroyed), found);
            Assert.Same(made.First(o => !o.IsDestroyed), host.Scenes.FindWithTag("box"));
        }

        // An object tagged after the removals must come after the four that are left.
        var late = scene.Create("Late");
        late.Tag = "box";
        found.Clear();
        host.Scenes.FindAllWithTag("box", found);
        Assert.Equal(["Box1", "Box3", "Box5", "Box7", "Late"], found.Select(o => o.Name));
    }
}
