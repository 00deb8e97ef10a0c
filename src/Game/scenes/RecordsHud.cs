using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>The play scene's part in the records: the run's recorder, its split line on the HUD, and the ghost.</summary>
public static class RecordsHud
{
    /// <summary>
    /// Adds the recorder, the split line under the score and the ghost to <paramref name="scene"/>. Only the
    /// play scene itself keeps records: a run in the snow or a free ride is another game, and its replay
    /// would not play back in the play scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Name != SceneNames.Gameplay)
        {
            // Nor does its result screen show the times of an earlier run.
            LastRunOffer.For(scene.Host).Offer = null;
            return;
        }

        var canvas = UiKit.Canvas(scene, "SplitCanvas", PlayHud.HudLayer, arrowNavigation: false, bands: ReservedBands.Inset);
        var band = UiKit.Panel(scene, canvas, "SplitLine", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(640, 54), new Vector2(0, 178)), Palette.SplitPanel, 0.4f, Palette.PanelEdge);
        var text = UiKit.Label(scene, band, "SplitText", UiRect.Fill(), "", 32, Palette.Text, shadow: true).GetComponent<UiText>()!;
        scene.Create("RunRecorder").Add(new RunRecorder { splitText = text, splitLine = band });
        scene.Create("Ghost").Add(new GhostRunner());
    }
}
