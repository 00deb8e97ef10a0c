/*
 * Lays out the opening screen and then attaches the components that run it. The bands, title and
 * progress fill are created first because one SplashBackdrop on the canvas takes references to
 * them. The splash controller sits on an object of its own, and the ad managers are added to the
 * scene last.
 */
using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>Builds the first scene: the title on a calm animated backdrop, and the splash controller.</summary>
public static class SplashScene
{
    /// <summary>Fills <paramref name="scene"/> with the splash.</summary>
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "SplashCanvas");
        UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, roundness: 0);

        var bands = new SceneObject[4];
        for (var i = 0; i < bands.Length; i++)
        {
            // The bands centre on 0.18, 0.38, 0.58 and 0.78 of the height and fade from alpha 120
            // to 60. Their offsets carry them 200 past both sides, which keeps the rounded ends
            // out of view.
            var y = 0.18f + (i * 0.2f);
            var band = UiKit.Panel(
                scene,
                canvas,
                "Band" + i,
                new UiRect { AnchorMin = new Vector2(0, y), AnchorMax = new Vector2(1, y), OffsetMin = new Vector2(-200, -40), OffsetMax = new Vector2(200, 40) },
                Palette.Deep.WithAlpha((byte)(120 - (i * 20))),
                roundness: 1f);
            bands[i] = band;
        }

        var title = UiKit.Label(scene, canvas, "Title", UiRect.Centered(1100, 140, new Vector2(0, -60)), "CHECKPOINT RUSH", 96, Palette.Accent, shadow: true);
        UiKit.Label(scene, canvas, "Tagline", UiRect.Centered(1000, 50, new Vector2(0, 40)), "Beat the clock. Knock it all down. Reach the end.", 30, Palette.TextDim);

        var bar = UiKit.Panel(scene, canvas, "LoadingBar", UiRect.Centered(420, 14, new Vector2(0, 200)), Palette.Deep, roundness: 1f);
        // Both horizontal anchors are 0, so the fill starts with no share of the bar's width; as
        // the bar's child, it grows when AnchorMax.X moves towards 1.
        var fill = UiKit.Panel(scene, bar, "LoadingFill", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1) }, Palette.Accent, roundness: 1f);
        UiKit.Label(scene, canvas, "LoadingText", UiRect.Centered(420, 40, new Vector2(0, 235)), "Loading…", 24, Palette.TextDim);

        canvas.Add(new SplashBackdrop { Bands = bands, Title = title, ProgressFill = fill });
        var controller = scene.Create("SplashController");
        controller.Add(new splash());
        AdLayer.AddManagers(scene);
    }
}
