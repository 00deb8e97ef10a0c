using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>Keeps the splash up for 3.5 seconds of game time, then loads the menu scene in the background.</summary>
public sealed class splash : Component
{
    /// <summary>Seconds the splash stays before the menu starts loading.</summary>
    public const float HoldSeconds = 3.5f;

    /// <inheritdoc/>
    protected override void Start() => StartSequence(Hold());

    private IEnumerator<Wait> Hold()
    {
        yield return Wait.Seconds(HoldSeconds);
        Host.Scenes.LoadAsync(SceneNames.MainMenu);
    }
}

/// <summary>A button component that replaces the current scene by the one named in <see cref="SceneName"/>, at once.</summary>
public sealed class LoadSceneByName : Component
{
    /// <summary>The scene to load.</summary>
    public string SceneName = "";

    /// <summary>Loads <see cref="SceneName"/> at once.</summary>
    public void LoadLevel() => Host.Scenes.Load(SceneName);
}

/// <summary>
/// The splash's calm backdrop: bands of colour that drift slowly and a title that breathes. Motion
/// follows real time so that a paused clock does not freeze the first screen.
/// </summary>
public sealed class SplashBackdrop : Component
{
    /// <summary>The drifting bands, moved sideways.</summary>
    public SceneObject[] Bands = [];

    /// <summary>The title, which swells gently.</summary>
    public SceneObject? Title;

    /// <summary>The loading bar's fill, grown over the hold time.</summary>
    public SceneObject? ProgressFill;

    private UiRect[] _bandRects = [];
    private Vector2[] _baseOffsets = [];
    private double _startTime;

    /// <inheritdoc/>
    protected override void Start()
    {
        _startTime = Host.Clock.Time;
        _bandRects = new UiRect[Bands.Length];
        _baseOffsets = new Vector2[Bands.Length * 2];
        for (var i = 0; i < Bands.Length; i++)
        {
            var r = _bandRects[i] = Bands[i].GetComponent<UiRect>()!;
            _baseOffsets[i * 2] = r.OffsetMin;
            _baseOffsets[(i * 2) + 1] = r.OffsetMax;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var t = (float)Host.Clock.UnscaledTime;
        for (var i = 0; i < _bandRects.Length; i++)
        {
            var r = _bandRects[i];
            var shift = new Vector2(MathF.Sin((t * 0.25f) + (i * 1.3f)) * 60f, 0);
            r.OffsetMin = _baseOffsets[i * 2] + shift;
            r.OffsetMax = _baseOffsets[(i * 2) + 1] + shift;
        }

        if (Title?.GetComponent<UiText>() is { } title)
        {
            title.FontSize = 96f + (MathF.Sin(t * 1.6f) * 3f);
        }

        if (ProgressFill?.GetComponent<UiRect>() is { } fill)
        {
            var p = Math.Clamp((float)(Host.Clock.Time - _startTime) / splash.HoldSeconds, 0f, 1f);
            fill.AnchorMax = new Vector2(p, 1f);
        }
    }
}
