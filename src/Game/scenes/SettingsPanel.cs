/*
 * Lays out the two settings pages and wires them to a SettingsScreen component, which holds the
 * behaviour behind the buttons. Add creates that component before either page, because the build
 * methods pass its methods as click handlers and store buttons, rows and text widgets in it. Both
 * pages fill the same panel, and GeneralPage and KeysPage give the component a handle on each.
 * Inside a page, a running y measured down from the top edge places headings and rows, while the
 * buttons at the foot are pinned to the bottom edge.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Builds the settings screen as a layer of its own that any scene adds with one call and opens from a
/// button: the general page (sound, display, game, the data folder) and the page of driving keys.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Name of the settings layer.</summary>
    public const string LayerName = "SettingsCanvas";

    private const float RowHeight = 48;
    /// <summary>
    /// Distance from one row's top to the next: 54 less the row's height of 48 leaves a gap of 6.
    /// </summary>
    private const float RowStep = 54;
    private const float HeaderStep = 36;

    /// <summary>Adds the hidden settings screen to <paramref name="scene"/> at <paramref name="sortOrder"/>; open it with <see cref="SettingsScreen.Open"/>.</summary>
    public static SettingsScreen Add(Scene scene, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var layer = UiKit.Canvas(scene, LayerName, sortOrder, modal: true, bands: ReservedBands.Fit);
        // Alpha 200 of 255 lets the scene show faintly through the dimming, while the panel on the
        // next line is fully opaque.
        UiKit.Panel(scene, layer, "Dim", UiRect.Fill(), Palette.Night.WithAlpha(200), 0);
        var panel = UiKit.Panel(scene, layer, "SettingsPanel", UiRect.Centered(1180, 690), Palette.Panel.WithAlpha(255), 0.06f, Palette.PanelEdge);
        var screen = layer.Add(new SettingsScreen { Layer = layer });

        var general = scene.Create("GeneralPage", panel);
        general.Add(UiRect.Fill());
        screen.GeneralPage = general;
        Title(scene, general, "Settings");
        BuildGeneral(scene, general, screen);

        var keys = scene.Create("KeysPage", panel);
        keys.Add(UiRect.Fill());
        screen.KeysPage = keys;
        Title(scene, keys, "Driving keys");
        BuildKeys(scene, keys, screen);

        // Hidden after both pages are built, so the caller receives a closed screen.
        layer.Hide();
        return screen;
    }

    private static void Title(Scene scene, SceneObject page, string text) =>
        UiKit.Label(scene, page, "SettingsTitle", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(700, 60), new Vector2(0, 16)), text, 46, Palette.Accent);

    private static void BuildGeneral(Scene scene, SceneObject page, SettingsScreen screen)
    {
        // The loops below split this list by position: 0 to 2 are sound, 3 to 6 display and the
        // rest game. Inserting a row or changing the order in StandardRows means changing these
        // bounds too, or rows land under the wrong heading.
        var rows = SettingsScreen.StandardRows();
        var y = 88f;
        Header(scene, page, "SOUND", 30, y);
        y += HeaderStep;
        // The heading at 88 puts the rows at 124, 178 and 232; the loop leaves y at 286, where the
        // next heading goes.
        for (var i = 0; i < 3; i++, y += RowStep)
        {
            Row(scene, page, screen, rows[i], i, 30, y);
        }

        Header(scene, page, "DISPLAY", 30, y);
        y += HeaderStep;
        for (var i = 3; i < 7; i++, y += RowStep)
        {
            Row(scene, page, screen, rows[i], i, 30, y);
        }

        y = 88f;
        Header(scene, page, "GAME", 610, y);
        y += HeaderStep;
        // Takes whatever rows remain, and a longer list pushes the data folder block down. With
        // five rows the quality note ends at 594, just above the Done button's top at 600 in the
        // 690-high panel; a sixth would make them overlap.
        for (var i = 7; i < rows.Count; i++, y += RowStep)
        {
            Row(scene, page, screen, rows[i], i, 610, y);
        }

        Header(scene, page, "DATA FOLDER", 610, y);
        y += HeaderStep;
        // Created empty and handed over as FolderText, so the path is not known to this layout;
        // wrapping lets a long one use the box's full height of 50.
        var folder = UiKit.Label(scene, page, "DataFolderPath", At(610, y, 544, 50), "", 20, Palette.Text, TextAlign.Left);
        folder.GetComponent<UiText>()!.Wrap = true;
        screen.FolderText = folder.GetComponent<UiText>();
        y += 56;
        screen.AddButton(Button(scene, page, "OpenDataFolder", At(610, y, 260, RowHeight), "Open folder", screen.OpenDataFolder, Palette.Button, 24));
        var note = UiKit.Label(scene, page, "QualityNote", At(610, y + RowHeight + 10, 544, 50), "Quality sets the draw distance and shadows at once, and smooth edges from the next start.", 19, Palette.TextDim, TextAlign.Left);
        note.GetComponent<UiText>()!.Wrap = true;

        // Pinned by its bottom right corner 20 left of the page's centre, and Done by its bottom
        // left corner 20 right of it, which leaves 40 between them.
        var keys = Button(scene, page, "DrivingKeysButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(300, 64), new Vector2(-20, -26)), "Driving keys", screen.OpenKeys, Palette.Button, 28);
        screen.AddButton(keys);
        var done = Button(scene, page, "SettingsDone", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(300, 64), new Vector2(20, -26)), "Done", screen.Close, Palette.Go, 30);
        // Back on the keys page carries the same two shortcuts, so Escape and the pad's East
        // button leave whichever page they belong to: Close here, CloseKeys there.
        done.Shortcut = Key.Escape;
        done.PadShortcut = PadButton.East;
        screen.AddButton(done);
        screen.DoneButton = done;
    }

    private static void BuildKeys(Scene scene, SceneObject page, SettingsScreen screen)
    {
        var y = 92f;
        UiKit.Label(scene, page, "ActionHeader", At(60, y, 300, 36), "ACTION", 20, Palette.TextDim, TextAlign.Left);
        UiKit.Label(scene, page, "KeyHeader", At(400, y, 210, 36), "KEY", 20, Palette.TextDim);
        UiKit.Label(scene, page, "SecondKeyHeader", At(630, y, 210, 36), "SECOND KEY", 20, Palette.TextDim);
        UiKit.Label(scene, page, "PadHeader", At(860, y, 240, 36), "PAD BUTTON", 20, Palette.TextDim);
        y += 42;
        // The cast needs the DrivingAction values to run from 0 to ActionCount - 1 without gaps.
        for (var a = 0; a < DrivingKeys.ActionCount; a++, y += RowStep)
        {
            var action = (DrivingAction)a;
            UiKit.Label(scene, page, "Action" + a, At(60, y, 330, RowHeight), SettingsScreen.ActionName(action), 26, Palette.Text, TextAlign.Left);
            // Runs one past the key slots on purpose: 0 and 1 are the two keys, and 2 is the pad
            // button, which Capture receives as slot 2.
            for (var slot = 0; slot <= DrivingKeys.KeySlots; slot++)
            {
                // A for loop's variable is shared by the lambdas made in it, so without this copy
                // every button would pass the final value, 3.
                var s = slot;
                var x = slot == 0 ? 400 : slot == 1 ? 630 : 860;
                var b = Button(scene, page, $"Bind{action}{slot}", At(x, y, slot == 2 ? 240 : 210, RowHeight), "", () => screen.Capture(action, s), Palette.Deep, 24);
                screen.AddButton(b);
                // Three texts per action in one flat array: the hand brake (4) with its pad slot
                // (2) is 4 * 3 + 2 = 14. Six actions need 18 entries, and code reading the array
                // must use the same formula.
                screen.BindingTexts[(a * (DrivingKeys.KeySlots + 1)) + slot] = Caption(scene, b.SceneObject);
            }
        }

        var hint = UiKit.Label(scene, page, "KeysHint", At(60, y + 8, 1060, 44), "", 24, Palette.Accent);
        screen.KeysHint = hint.GetComponent<UiText>();
        // The keys named here repeat DrivingKeys.Reserved by hand, so a change to that list needs
        // this text changed as well.
        UiKit.Label(scene, page, "KeysNote", At(60, y + 52, 1060, 36), "The pad's sticks and triggers always steer and drive. Escape, Enter, Tab, P, C, M, F5, F11, F12 and Backspace keep their own jobs.", 19, Palette.TextDim);

        var reset = Button(scene, page, "ResetKeys", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(300, 64), new Vector2(-20, -26)), "Reset to defaults", screen.ResetKeys, Palette.AccentDark, 26);
        screen.AddButton(reset);
        var back = Button(scene, page, "KeysBack", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(300, 64), new Vector2(20, -26)), "Back", screen.CloseKeys, Palette.Go, 30);
        back.Shortcut = Key.Escape;
        back.PadShortcut = PadButton.East;
        screen.AddButton(back);
        screen.BackButton = back;
    }

    private static void Header(Scene scene, SceneObject page, string text, float x, float y) =>
        UiKit.Label(scene, page, "Header" + text, At(x, y, 544, 30), text, 20, Palette.TextDim, TextAlign.Left);

    /// <summary>
    /// Fills a width of 544 from x: caption, minus at 240, value at 302, plus at 488. The buttons
    /// hand Step the index and a direction, so index must be the row's place in StandardRows, the
    /// order in which the loops add rows.
    /// </summary>
    private static void Row(Scene scene, SceneObject page, SettingsScreen screen, SettingRow row, int index, float x, float y)
    {
        UiKit.Label(scene, page, "Caption" + index, At(x, y, 232, RowHeight), row.Caption, 24, Palette.Text, TextAlign.Left);
        screen.AddButton(Button(scene, page, "Less" + index, At(x + 240, y, 56, RowHeight), "-", () => screen.Step(index, -1), Palette.Deep, 30));
        var value = UiKit.Label(scene, page, "Value" + index, At(x + 302, y, 180, RowHeight), "", 24, Palette.Accent);
        row.Value = value.GetComponent<UiText>();
        screen.AddButton(Button(scene, page, "More" + index, At(x + 488, y, 56, RowHeight), "+", () => screen.Step(index, 1), Palette.Deep, 30));
        screen.AddRow(row);
    }

    /// <summary>
    /// Returns the component rather than its object, so callers can register it and set shortcuts
    /// afterwards; it starts with Key.None. UiKit.Button adds a UiButton itself, so the lookup
    /// finds one.
    /// </summary>
    private static UiButton Button(Scene scene, SceneObject parent, string name, UiRect rect, string label, Action onClick, Engine.Rendering.Rgba color, float size) =>
        UiKit.Button(scene, parent, name, rect, label, onClick, Key.None, color, size).GetComponent<UiButton>()!;

    // A label over a button, so the binding's name can change without the button's own caption.
    private static UiText Caption(Scene scene, SceneObject button) =>
        UiKit.Label(scene, button, "Binding", UiRect.Fill(), "", 24, Palette.Text).GetComponent<UiText>()!;

    /// <summary>
    /// Anchor and pivot are both the parent's top left corner, so x and y give the widget's own top
    /// left, with y growing downwards.
    /// </summary>
    private static UiRect At(float x, float y, float w, float h) =>
        UiRect.Pinned(Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
}
