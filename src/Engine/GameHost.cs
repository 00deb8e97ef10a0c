using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Engine;

/// <summary>The services a host is made with. Anything left out gets a quiet stand-in (memory store, recording audio and device).</summary>
public sealed class HostServices
{
    /// <summary>The debug log.</summary>
    public GameLog? Log { get; init; }

    /// <summary>The progress store.</summary>
    public IProgressStore? Store { get; init; }

    /// <summary>The audio backend.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The device services.</summary>
    public IDevice? Device { get; init; }

    /// <summary>The sounds the game registers, shared with the audio backend; a fresh bank when left out.</summary>
    public SoundBank? Sounds { get; init; }
}

/// <summary>
/// Runs the game: holds the services and the loaded scenes and runs one frame at a time in a fixed order.
/// Headless runs, tests and the window all call the same <see cref="Frame"/>; the window only fills the
/// input before it and draws after it.
/// </summary>
public sealed class GameHost : IDisposable
{
    // The host this flow of code last made or ran a frame of. It follows the code across awaits and
    // threads of its own flow, so tests side by side each see their own host.
    private static readonly AsyncLocal<GameHost?> CurrentOfFlow = new();

    /// <summary>Makes a host with the given services; it becomes the <see cref="Current"/> host.</summary>
    public GameHost(HostServices? services = null)
    {
        services ??= new HostServices();
        Registry = new HostRegistry(this);
        MakeCurrent();
        Log = services.Log ?? new GameLog { WriteToConsole = false };
        Store = services.Store ?? new MemoryProgressStore();
        Audio = services.Audio ?? new RecordingAudio();
        Device = services.Device ?? new RecordingDevice(Log);
        Clock = new GameClock();
        InputState = new InputState();
        Input = new GameInput(InputState);
        Tags = new TagIndex();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(Clock);
        Contacts = new ContactQueue();
        Ui = new UiSystem(this);
        Rendering = new RenderSettings();
        Meshes = new MeshCatalog();
        Sounds = services.Sounds ?? new SoundBank();
        Scenes = new SceneLoader(this);
    }

    /// <summary>
    /// The host of this flow of code: the one made last, or the one that ran the latest frame. The game's
    /// fixed single-instance names (the play scene's HUD, the ad managers) read this host's
    /// <see cref="Registry"/>. Null before any host is made and after it is disposed.
    /// </summary>
    public static GameHost? Current => CurrentOfFlow.Value;

    /// <summary>This host's single instances and side services.</summary>
    public HostRegistry Registry { get; }

    /// <summary>The debug log.</summary>
    public GameLog Log { get; }

    /// <summary>The progress store.</summary>
    public IProgressStore Store { get; }

    /// <summary>The audio backend.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The device services.</summary>
    public IDevice Device { get; }

    /// <summary>The frame clock and the global time scale.</summary>
    public GameClock Clock { get; }

    /// <summary>The raw device input, filled before each frame.</summary>
    public InputState InputState { get; }

    /// <summary>Input as game components read it.</summary>
    public GameInput Input { get; }

    /// <summary>The scene loader.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>Timed sequences.</summary>
    public SequenceRunner Sequences { get; }

    /// <summary>Contacts waiting for the frame's contact step.</summary>
    public ContactQueue Contacts { get; }

    /// <summary>The user interface.</summary>
    public UiSystem Ui { get; }

    /// <summary>Scene-wide look and the active camera choice.</summary>
    public RenderSettings Rendering { get; }

    /// <summary>The meshes the game registers for the backend to draw.</summary>
    public MeshCatalog Meshes { get; }

    /// <summary>The sounds the game registers for the backend to play.</summary>
    public SoundBank Sounds { get; }

    /// <summary>The physics world, once one is attached.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Whether the program should quit after this frame.</summary>
    public bool QuitRequested => Device.QuitRequested;

    internal TagIndex Tags { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds: scene swap, first-frame calls,
    /// physics and contacts, button clicks, per-frame calls, timed sequences, after-per-frame calls, then
    /// the layout that drawing and the next frame's hit tests use.
    /// </summary>
    /// <remarks>
    /// A frame that asks for a load to be drawn next (<see cref="SceneLoader.LoadBeforeDraw"/>) is followed
    /// at once by the new scene's first frame, of the same length, in this same call: what is drawn after
    /// the call is the new scene.
    /// </remarks>
    public void Frame(float unscaledDelta)
    {
        RunFrame(unscaledDelta);
        if (Scenes.HasLoadBeforeDraw)
        {
            RunFrame(unscaledDelta);
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        Clock.Advance(unscaledDelta);
        Scenes.SwapPending();
        Lifecycle.RunStarts();

        // The pointer is read before physics steps, so a held on-screen pedal drives the step of its own frame.
        Ui.ProcessInput(InputState);
        Physics?.Step(Clock.DeltaTime, Contacts);
        Contacts.Deliver();
        Ui.DeliverClicks();

        var updaters = Lifecycle.Updaters;
        for (var i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.Started && c.IsLive)
            {
                c.RunUpdate();
            }
        }

        Sequences.Step();

        var lateUpdaters = Lifecycle.LateUpdaters;
        for (var i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.Started && c.IsLive)
            {
                c.RunLateUpdate();
            }
        }

        Lifecycle.Compact();
        Ui.Layout();
        InputState.EndFrame();
        RetrySaveNowAndThen();
    }

    /// <summary>Real seconds between two tries at saving progress that the disk refused.</summary>
    public const double SaveRetrySeconds = 2;

    private double _nextSaveRetry;

    // A refused save is tried again every few seconds, so what was earned reaches the disk as soon as
    // there is room again, even if nothing else changes.
    private void RetrySaveNowAndThen()
    {
        if (Store.SaveProblem is null)
        {
            _nextSaveRetry = Clock.RealTime + SaveRetrySeconds;
            return;
        }

        if (Clock.RealTime >= _nextSaveRetry)
        {
            _nextSaveRetry = Clock.RealTime + SaveRetrySeconds;
            Store.RetrySave();
        }
    }

    /// <summary>The frame length of <see cref="RunFrames"/> and <see cref="RunUntil"/> unless told otherwise.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int count, float dt = DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(dt);
        }

        return condition();
    }

    /// <summary>
    /// Presses the live button on the object named <paramref name="objectName"/> as a player would; the click
    /// is delivered in the next frame. False when there is no such live, clickable button.
    /// </summary>
    public bool Click(string objectName)
    {
        var obj = Scenes.FindLiveObject(objectName);
        return obj?.GetComponent<UiButton>() is { } button && Ui.Click(button);
    }

    /// <summary>Makes this the <see cref="Current"/> host of the calling flow of code.</summary>
    public void MakeCurrent()
    {
        // Writing the same value again would still copy the flow's context: only a change is written.
        if (CurrentOfFlow.Value != this)
        {
            CurrentOfFlow.Value = this;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Scenes.Current.DestroyAll();
        Scenes.Survivors.DestroyAll();
        Store.Dispose();
        if (CurrentOfFlow.Value == this)
        {
            CurrentOfFlow.Value = null;
        }
    }
}
