using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>A plain screen that says which scene it stands for, with a way on; used until the real screen exists.</summary>
public static class PlaceholderScene
{
    /// <summary>A builder for a placeholder named <paramref name="title"/> whose button loads <paramref name="next"/>.</summary>
    public static Action<Scene> For(string title, string description, string? next)
    {
        return scene =>
        {
            var canvas = UiKit.Canvas(scene, title + "Canvas");
            UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, roundness: 0);
            UiKit.Label(scene, canvas, "Title", UiRect.Centered(1000, 100, new Vector2(0, -120)), title, 64, Palette.Accent, shadow: true);
            UiKit.Label(scene, canvas, "Description", UiRect.Centered(1000, 60, new Vector2(0, -30)), description, 28, Palette.TextDim);
            if (next is not null)
            {
                var loader = scene.Create("Loader");
                var load = loader.Add(new Frontend.LoadSceneByName { SceneName = next });
                UiKit.Button(scene, canvas, "NextButton", UiRect.Centered(320, 76, new Vector2(0, 90)), "Continue", load.LoadLevel, Key.Enter);
            }
        };
    }
}
