using System.Globalization;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>Keeps a label on the coin balance.</summary>
public sealed class BalanceLabel : Component
{
    /// <summary>The label.</summary>
    public UiText? Label;

    private readonly CoinBalance _balance = new();

    /// <inheritdoc/>
    protected override void Update() => _balance.Show(Label, Host.Store);
}

/// <summary>
/// Sends the garage's "Watch a video" press to the garage and, once the ad layer has paid coins for it,
/// opens the garage's reward panel. A press that brings no video up says so in a short note instead.
/// </summary>
public sealed class RewardWatcher : Component
{
    /// <summary>What the note says when no video can be shown.</summary>
    public const string NoVideoText = "No video right now, try again in a moment";

    /// <summary>Real seconds the note stays up.</summary>
    public const float NoteSeconds = 3f;

    /// <summary>The garage.</summary>
    public VehicleSelection? Garage;

    /// <summary>The note shown when no video came up.</summary>
    public SceneObject? NoVideoNote;

    private bool _waiting;
    private int _before;
    private float _noteLeft;
    private AdManager? _ads;

    /// <summary>Asks the garage for the video and waits for its coins.</summary>
    public void Watch()
    {
        _before = CoinBalance.Of(Host.Store);
        Garage?.showAd();

        // Kept for the frames that follow: looking the manager up again each frame would log each time.
        _ads = AdManager.Instance;
        _waiting = _ads is { IsFullScreenAdUp: true };
        _noteLeft = _waiting ? 0f : NoteSeconds;
        NoVideoNote?.SetShown(!_waiting);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_waiting && CoinBalance.Of(Host.Store) > _before)
        {
            _waiting = false;
            Garage?.rewadopen();
        }
        else if (_waiting && _ads is not { IsFullScreenAdUp: true })
        {
            // Closed before the end: nothing was paid, and a later payment is not this press's.
            _waiting = false;
        }

        if (_noteLeft > 0f)
        {
            _noteLeft -= Host.Clock.UnscaledDeltaTime;
            if (_noteLeft <= 0f)
            {
                NoVideoNote?.Hide();
            }
        }
    }
}

/// <summary>Writes the vehicle on view and its price into the buy dialog each time it opens.</summary>
public sealed class BuyQuestion : Component
{
    /// <summary>The garage.</summary>
    public VehicleSelection? Garage;

    /// <summary>The dialog's question.</summary>
    public UiText? Question;

    /// <summary>Display names of the vehicles, in garage order.</summary>
    public string[] Names = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Garage is null || Question is null)
        {
            return;
        }

        var i = Garage.activeObjectIdx;
        var name = i >= 0 && i < Names.Length ? Names[i] : "this vehicle";
        Question.Text = $"Buy the {name} for {VehicleSelection.PriceText(Garage.ChargedPrice(i))} coins?";
    }
}

/// <summary>What one level button does: in the classic mode it picks the level; in the other modes it
/// sets the level and takes the mode's route.</summary>
public sealed class LevelButtonAction : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The button's level number, 1-based.</summary>
    public int Number = 1;

    private string _text = "1";
    private int _textFor = 1;

    /// <summary>The button's press.</summary>
    public void Press()
    {
        if (Levels is null)
        {
            return;
        }

        var mode = Host.Store.GetInt(ProgressKeys.SelectedMode);
        if (mode is PlayModes.Snow or PlayModes.FreeRide)
        {
            Levels.levelNum = Number;
            Levels.modeselction();
        }
        else
        {
            if (_textFor != Number)
            {
                _textFor = Number;
                _text = Number.ToString(CultureInfo.InvariantCulture);
            }

            Levels.LoadLevel(_text);
        }
    }
}

/// <summary>The values of the level list's mode switch.</summary>
public static class PlayModes
{
    /// <summary>The levels as they are: clock, score, result.</summary>
    public const int Classic = 0;

    /// <summary>The chosen level in snow, with less grip.</summary>
    public const int Snow = 1;

    /// <summary>The chosen course without clock or score.</summary>
    public const int FreeRide = 2;
}

/// <summary>
/// Greys out a level button while its lock image (its first child) shows: the picture and the texts
/// dim, so a locked level reads as locked at a glance.
/// </summary>
public sealed class LevelButtonLook : Component
{
    /// <summary>Images dimmed while locked.</summary>
    public UiImage[] Images = [];

    /// <summary>Texts dimmed while locked.</summary>
    public UiText[] Texts = [];

    private Rgba[] _imageColours = [];
    private Rgba[] _textColours = [];
    private bool? _locked;

    /// <inheritdoc/>
    protected override void Start()
    {
        _imageColours = new Rgba[Images.Length];
        for (var i = 0; i < Images.Length; i++)
        {
            _imageColours[i] = Images[i].Color;
        }

        _textColours = new Rgba[Texts.Length];
        for (var i = 0; i < Texts.Length; i++)
        {
            _textColours[i] = Texts[i].Color;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var locked = SceneObject.ChildCount > 0 && SceneObject.GetChild(0).IsShown;
        if (_locked == locked)
        {
            return;
        }

        _locked = locked;
        for (var i = 0; i < Images.Length; i++)
        {
            Images[i].Color = locked ? Dim(_imageColours[i]) : _imageColours[i];
        }

        for (var i = 0; i < Texts.Length; i++)
        {
            Texts[i].Color = locked ? Dim(_textColours[i]) : _textColours[i];
        }
    }

    private static Rgba Dim(Rgba c) => new((byte)(c.R * 0.4f), (byte)(c.G * 0.4f), (byte)(c.B * 0.45f), c.A);
}

/// <summary>
/// The level list's focus: the highest unlocked level on the page on view, else that page's first level,
/// whenever nothing else has the focus.
/// </summary>
public sealed class LevelFocus : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The layer whose default button this keeps.</summary>
    public UiCanvas? Canvas;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Levels is null || Canvas is null)
        {
            return;
        }

        UiButton? best = null;
        UiButton? first = null;
        var buttons = Levels.levelButton;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].IsLive)
            {
                continue;
            }

            first ??= buttons[i];
            if (Levels.IsPlayable(i + 1))
            {
                best = buttons[i];
            }
        }

        Canvas.DefaultButton = best ?? first;
    }
}

/// <summary>The level list's mode switch: writes the mode and marks the chosen one.</summary>
public sealed class ModeSwitch : Component
{
    /// <summary>The three mode buttons, in mode order (classic, snow, free ride).</summary>
    public UiButton[] Buttons = [];

    /// <summary>Fill of the chosen mode's button.</summary>
    public Rgba Chosen = Palette.Accent;

    /// <summary>Fill of the other buttons.</summary>
    public Rgba Other = Palette.Deep;

    /// <summary>The click played through the audio source on this object.</summary>
    public Engine.Audio.AudioClip? click;

    /// <summary>A line that says what the chosen mode is.</summary>
    public UiText? Hint;

    /// <summary>The hint for each mode, in mode order.</summary>
    public string[] Hints = [];

    /// <inheritdoc/>
    protected override void OnEnable() => Mark(Host.Store.GetInt(ProgressKeys.SelectedMode));

    public void Classic() => Choose(PlayModes.Classic);

    public void Snow() => Choose(PlayModes.Snow);

    public void FreeRide() => Choose(PlayModes.FreeRide);

    private void Choose(int mode)
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        Host.Store.SetInt(ProgressKeys.SelectedMode, mode);
        Mark(mode);
    }

    private void Mark(int mode)
    {
        var shown = mode is PlayModes.Snow or PlayModes.FreeRide ? mode : PlayModes.Classic;
        if (Hint is not null && shown < Hints.Length)
        {
            Hint.Text = Hints[shown];
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Color = i == mode || (i == PlayModes.Classic && mode is not (PlayModes.Snow or PlayModes.FreeRide)) ? Chosen : Other;
        }
    }
}

/// <summary>
/// "Unlock next level": shown only while a locked level remains, and asks first, naming the level it
/// unlocks.
/// </summary>
public sealed class UnlockNextLevel : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The button, shown while a level is still locked.</summary>
    public SceneObject? Button;

    /// <summary>The confirmation dialog.</summary>
    public SceneObject? Confirm;

    /// <summary>The dialog's question.</summary>
    public UiText? Question;

    /// <summary>Number of levels there are to unlock.</summary>
    public int LevelCount;

    /// <summary>The click played through the audio source on this object.</summary>
    public Engine.Audio.AudioClip? click;

    private int _questionFor = -1;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Levels is not null)
        {
            Button?.SetShown(Levels.unlockLevelNum < LevelCount);
        }
    }

    /// <summary>Opens the confirmation.</summary>
    public void Ask()
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        if (Levels is null)
        {
            return;
        }

        var next = Levels.unlockLevelNum + 1;
        if (Question is not null && _questionFor != next)
        {
            _questionFor = next;
            Question.Text = Text(next);
        }

        Confirm?.Show();
    }

    /// <summary>Unlocks the level and closes the dialog.</summary>
    public void Yes()
    {
        Confirm?.Hide();
        Levels?.unlocklevelbutton();
    }

    /// <summary>Closes the dialog.</summary>
    public void No()
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        Confirm?.Hide();
    }

    /// <summary>The question for unlocking level <paramref name="level"/>.</summary>
    public static string Text(int level) => string.Create(
        CultureInfo.InvariantCulture,
        $"Unlock level {level} without finishing level {level - 1}?");
}
