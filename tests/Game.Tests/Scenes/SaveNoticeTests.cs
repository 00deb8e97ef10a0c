/*
 * Runs the game on a store whose reported save problem can be switched on and off, and checks that
 * the notice follows it from one frame to the next in three scenes. The store is handed to the
 * host before the game is installed, and the test keeps its own reference so it can change the
 * reason while the scene runs. Shortening a long reason is checked on the text function alone,
 * without a host.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Scenes;

public sealed class SaveNoticeTests
{
    /// <summary>A store whose disk refuses writes while a test says so.</summary>
    private sealed class RefusingStore : IProgressStore
    {
        /// <summary>
        /// Reads and writes reach this memory store whether or not Problem is set, so the scenes
        /// run normally while a problem is reported.
        /// </summary>
        private readonly MemoryProgressStore _memory = new();

        /// <summary>
        /// Null means progress can be saved; any other value is the reason the notice shows.
        /// </summary>
        public string? Problem { get; set; }

        public string? SaveProblem => Problem;

        public int GetInt(string key) => _memory.GetInt(key);

        public void SetInt(string key, int value) => _memory.SetInt(key, value);

        public string GetString(string key) => _memory.GetString(key);

        public void SetString(string key, string value) => _memory.SetString(key, value);

        public IReadOnlyList<ProgressEntry> Entries() => _memory.Entries();

        public void Clear() => _memory.Clear();

        public void Dispose() { }
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Gameplay)]
    [InlineData(SceneNames.GameOver)]
    public void The_notice_shows_the_reason_while_progress_cannot_be_saved_and_goes_when_it_can(string scene)
    {
        var store = new RefusingStore();
        using var host = new GameHost(new HostServices { Store = store });
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        // Set before the scene loads, so the scene starts with this level already stored.
        host.Store.SetInt(ProgressKeys.Level, 2);
        host.Scenes.Load(scene);
        host.RunFrames(2);
        Assert.Null(host.Scenes.FindLiveObject(SaveNotice.PanelName));

        store.Problem = "the disk is full";
        // One frame is enough, both here and when the problem clears below: the notice must follow
        // the store's state without a scene reload.
        host.RunFrames(1);
        Assert.NotNull(host.Scenes.FindLiveObject(SaveNotice.PanelName));
        var text = host.Scenes.FindLiveObject("SaveNoticeText")!.GetComponent<UiText>()!;
        Assert.Equal("Progress can't be saved: the disk is full", text.Text);

        // Drawn above every panel of the scene, so a pause or an objective panel never hides it.
        var layers = host.Scenes.Current.Roots.Select(o => o.GetComponent<UiCanvas>()).Where(c => c is not null);
        // Takes the highest sort order among the scene's root canvases. Roots without a canvas are
        // left out.
        Assert.Equal(SaveNotice.Layer, layers.Max(c => c!.SortOrder));

        // The same text object frame after frame: no string is built while nothing changes.
        var shown = text.Text;
        host.RunFrames(3);
        // Compares references, so a new string with equal text would fail.
        Assert.Same(shown, text.Text);

        store.Problem = null;
        host.RunFrames(1);
        Assert.Null(host.Scenes.FindLiveObject(SaveNotice.PanelName));
    }

    [Fact]
    public void A_long_reason_is_cut_short_to_fit_the_notice()
    {
        var text = SaveProblemNotice.TextFor(new string('x', 200));
        // The ellipsis counts towards the limit: the whole text is the prefix plus MaxReasonLength
        // characters, with the ellipsis as the last of them.
        Assert.Equal("Progress can't be saved: ".Length + SaveProblemNotice.MaxReasonLength, text.Length);
        Assert.EndsWith("…", text, StringComparison.Ordinal);
    }
}
