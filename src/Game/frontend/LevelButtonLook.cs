using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Frontend;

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
