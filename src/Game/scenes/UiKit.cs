using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>Small builders for the screens' widgets, so every screen shares one look.</summary>
public static class UiKit
{
    /// <summary>
    /// A user interface layer at the root of <paramref name="scene"/>; with <paramref name="bands"/> at
    /// <see cref="ReservedBands.Fit"/> its panels stand clear of the ad banners.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0, bool modal = false, bool arrowNavigation = true, ReservedBands bands = ReservedBands.Overlap)
    {
        var obj = scene.Create(name);
        obj.Add(new UiCanvas { SortOrder = sortOrder, Modal = modal, ArrowNavigation = arrowNavigation, Bands = bands });
        return obj;
    }

    /// <summary>A filled rectangle.</summary>
    public static SceneObject Panel(Scene scene, SceneObject parent, string name, UiRect rect, Rgba color, float roundness = 0.08f, Rgba? border = null)
    {
        var obj = scene.Create(name, parent);
        obj.Add(rect);
        obj.Add(new UiImage
        {
            Color = color,
            Roundness = roundness,
            BorderColor = border ?? Rgba.Transparent,
            BorderWidth = border is null ? 0 : 3,
        });
        return obj;
    }

    /// <summary>A text label.</summary>
    public static SceneObject Label(Scene scene, SceneObject parent, string name, UiRect rect, string text, float size = 28, Rgba? color = null, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        var obj = scene.Create(name, parent);
        obj.Add(rect);
        obj.Add(new UiText { Text = text, FontSize = size, Color = color ?? Palette.Text, Align = align, Shadow = shadow });
        return obj;
    }

    /// <summary>A button that calls <paramref name="onClick"/>.</summary>
    public static SceneObject Button(Scene scene, SceneObject parent, string name, UiRect rect, string label, Action onClick, Key shortcut = Key.None, Rgba? color = null, float fontSize = 30)
    {
        var obj = scene.Create(name, parent);
        obj.Add(rect);
        obj.Add(new UiButton
        {
            Label = label,
            OnClick = onClick,
            Shortcut = shortcut,
            Color = color ?? Palette.Button,
            FontSize = fontSize,
        });
        return obj;
    }
}
