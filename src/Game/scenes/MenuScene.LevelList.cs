/*
 * Builds the level list: mode buttons, pages of level buttons, pages of the player's own courses,
 * arrows and two dialogs. LevelScreen puts the results into the Levelselection it is given, which
 * handles the arrows and the lock dialog, while ModeSwitch and UnlockNextLevel handle their own
 * buttons. Level buttons and own course buttons are copies of one template, whose parts are found
 * again by name, so a renamed part must be renamed where it is looked up too. Pages come first,
 * then the template, then the copies. Own course pages follow the content's pages in the same
 * array.
 */
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>The menu scene's third screen: the level list, five levels a page on as many pages as the content has levels.</summary>
public static partial class MenuScene
{
    /// <summary>The title over each page of the player's own courses.</summary>
    public const string OwnCoursesTitle = "Your courses";

    /// <summary>What the pages of the player's own courses say in place of the modes.</summary>
    public const string OwnCoursesRules = "Your own courses play by the Classic rules: beat the clock and reach the score. They pay no coins and unlock no level.";

    /// <summary>
    /// The titles run parallel to content.Levels: titles[i] belongs to Levels[i], and a shorter
    /// list would fail in the button loop. There must be at least one page, from the content or the
    /// player's own courses, because pages[0] is read without a check.
    /// </summary>
    private static void LevelScreen(Scene scene, SceneObject panel, Levelselection levels, SceneObject script, GameContent content, IReadOnlyList<(string Name, string Environment)> titles)
    {
        // Buttons and pages are made once from this list, so a course that appears in the folder
        // later gets no button until the screen is built again.
        var own = OwnCourses.List(OwnCourses.FolderIn(scene.Host.Registry.Get<PlayerOptions>()?.DataFolder), content.Pickups);
        // The garage's view stays behind the list, dimmed so that the buttons read clearly.
        UiKit.Panel(scene, panel, "LevelBackdrop", UiRect.Fill(), new Rgba(14, 22, 40, 190), roundness: 0);
        TopBar(scene, panel, "CHOOSE A LEVEL", levels.BackButton, "LevelBack");

        // Made before the table below, which takes its three methods as handlers.
        var mode = script.Add(new ModeSwitch { click = new AudioClip("click") });
        // The order here is shared with the buttons and the hints further down: index 0 is
        // Classic, 1 is Snow and 2 is Free ride. A new mode needs an entry in both lists and a
        // larger button array.
        var modeNames = new (string Name, string Label, Action Pick)[]
        {
            ("ClassicMode", "Classic", mode.Classic),
            ("SnowMode", "Snow", mode.Snow),
            ("FreeRideMode", "Free ride", mode.FreeRide),
        };
        var modeButtons = new UiButton[3];
        for (var i = 0; i < modeNames.Length; i++)
        {
            var m = modeNames[i];
            // The centres fall at -215, 0 and 215, so buttons 200 wide leave gaps of 15.
            modeButtons[i] = UiKit.Button(scene, panel, m.Name, UiRect.At(new Vector2(0.5f, 0), new Vector2(200, 54), new Vector2(-215 + (i * 215), Top + 126)), m.Label, m.Pick, fontSize: 26).GetComponent<UiButton>()!;
        }

        mode.Buttons = modeButtons;
        var hint = UiKit.Label(scene, panel, "ModeHint", UiRect.At(new Vector2(0.5f, 0), new Vector2(900, 30), new Vector2(0, Top + 176)), "", 22, Palette.TextDim);
        mode.Hint = hint.GetComponent<UiText>();
        // One hint per mode button, in the buttons' order.
        mode.Hints =
        [
            "Beat the clock and reach the score the level asks for.",
            "The level in the snow: the same clock and score, on tyres with less grip.",
            "Drive the course as you like: no clock, no score to reach, nothing recorded.",
        ];

        // One page per five levels, "Panel1", "Panel2", …; each level's button stands on its page and in
        // its slot as the content places it.
        // The player's own courses follow on pages of their own, titled as theirs under the buttons.
        var ownPages = (own.Count + GameContent.LevelsPerPage - 1) / GameContent.LevelsPerPage;
        // The count of own pages is rounded up. With five to a page, 0 courses give (0 + 4) / 5 =
        // 0 pages, 5 give 1 and 6 give 2, so no empty page is added.
        var pages = new SceneObject[content.PageCount + ownPages];
        for (var p = 0; p < pages.Length; p++)
        {
            pages[p] = scene.Create("Panel" + (p + 1), panel);
            pages[p].Add(UiRect.Fill());
            // Pages from this index on belong to the player's own courses; the ones before it are
            // the content's and get no title here.
            if (p >= content.PageCount)
            {
                UiKit.Label(scene, pages[p], "OwnCoursesTitle", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, 196)), OwnCoursesTitle, 30, Palette.Accent);

                // In the modes' place: the one set of rules these play by.
                UiKit.Label(scene, pages[p], "OwnCoursesRules", UiRect.At(new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, Top + 150)), OwnCoursesRules, 22, Palette.TextDim).GetComponent<UiText>()!.Wrap = true;
            }
        }

        levels.Pages = pages;
        // The index of the first own page. Without own courses it equals the number of pages, so
        // no page index reaches it.
        levels.OwnPagesFrom = content.PageCount;
        // The mode buttons and their hint stand on the panel and not on a page, so hiding a page
        // does not hide them. They are listed here because the rules text of the own pages takes
        // the same space.
        levels.LevelPagesOnly = [.. modeButtons.Select(b => b.SceneObject), hint];
        levels.Panel1 = pages[0];
        // Null when there is only one page. Panel1 and Panel2 are the same objects as the first
        // two entries of Pages.
        levels.Panel2 = pages.Length > 1 ? pages[1] : null;

        var template = LevelButtonTemplate(scene, levels);
        var buttons = new UiButton[content.Levels.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            var level = content.Levels[i];
            // The content decides the page, so a level's place in the list and its place on the
            // screen may differ.
            var copy = SceneObject.Instantiate(template, scene, pages[level.Page]);
            copy.Name = "Level" + level.Number + "Button";
            var rect = copy.GetComponent<UiRect>()!;
            // Slot 0 lies at -412, slot 2 at 0 and slot 4 at 412. The step of 206 leaves 16
            // between buttons 190 wide, and the row's centre is 32 below the middle of the page.
            var offset = new Vector2(-2 * 206 + (level.Slot * 206), 32);
            // Half of the template's size of 190 by 260 on either side of the centre. The anchors
            // stay as the template set them, so only the offsets move the copy.
            rect.OffsetMin = offset - new Vector2(95, 130);
            rect.OffsetMax = offset + new Vector2(95, 130);
            copy.GetComponent<LevelButtonAction>()!.Number = level.Number;
            copy.FindDescendant("Number")!.GetComponent<UiText>()!.Text = level.Label;
            // Looked up by list index and not by level.Number, which is the number the button's
            // action gets.
            copy.FindDescendant("Name")!.GetComponent<UiText>()!.Text = titles[i].Name;
            LevelPicture(copy, titles[i].Environment);
            buttons[i] = copy.GetComponent<UiButton>()!;
        }

        // In the order of content.Levels, whatever page or slot a button has.
        levels.levelButton = buttons;
        // Has to be set before the block below, which collects its marks from these buttons.
        levels.OwnCourseButtons = OwnCourseButtons(scene, levels, template, pages, content.PageCount, own);
        if (own.Count > 0)
        {
            var marks = new OwnCourseButton[levels.OwnCourseButtons.Length];
            for (var i = 0; i < marks.Length; i++)
            {
                // OwnCourseButtons adds this component to its copies, so the lookup finds one on
                // each.
                marks[i] = levels.OwnCourseButtons[i].SceneObject.GetComponent<OwnCourseButton>()!;
            }

            var data = scene.Host.Registry.Get<PlayerOptions>()?.DataFolder;
            // Created only when there are own courses to mark. A missing or empty data folder is
            // passed on as null, so the component has one case of "no folder" to deal with.
            scene.Create("OwnCourseProofs").Add(new OwnCourseProofMarks { Buttons = marks, DataFolder = string.IsNullOrEmpty(data) ? null : data });
        }

        // Placed at the left edge on the same height as the row of level buttons. Key and D-pad
        // lead to the same handler as a click.
        var left = UiKit.Button(scene, panel, "LeftBtn", UiRect.At(new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(52, 32)), "", levels.SlectPanelOne, Key.Left, Palette.Deep);
        left.GetComponent<UiButton>()!.Sprite = "arrow-left";
        left.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadLeft;
        var right = UiKit.Button(scene, panel, "RightBtn", UiRect.At(new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-52, 32)), "", levels.SlectPanelTwo, Key.Right, Palette.Deep);
        right.GetComponent<UiButton>()!.Sprite = "arrow-right";
        right.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadRight;
        levels.LeftBtn = left;
        levels.RightBtn = right;
        // Starts at 1, so the first page stays shown. The arrows below are set to match: no left
        // arrow on the first page, and a right one only if a second page exists.
        for (var p = 1; p < pages.Length; p++)
        {
            pages[p].Hide();
        }

        right.SetShown(pages.Length > 1);
        left.Hide();

        // Takes levels.click as it is at this moment, so a sound assigned to levels afterwards
        // would not reach it. The button, question and dialog are filled in below as they are
        // made.
        var unlocker = script.Add(new UnlockNextLevel { Levels = levels, click = levels.click, LevelCount = content.Levels.Count });
        var unlockButton = UiKit.Button(scene, panel, "UnlockNextLevelButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(340, 64), new Vector2(0, -62)), "Unlock next level", unlocker.Ask, color: Palette.AccentDark, fontSize: 28);
        unlockButton.GetComponent<UiButton>()!.Sprite = "lock";
        unlocker.Button = unlockButton;

        var (confirm, confirmBox) = Dialog(scene, panel, "UnlockLevelDialog", DialogLayer, 700, 300, "Unlock a level");
        // Left empty here and handed to the unlocker, which has the words to ask. It wraps, as
        // their length is not known at this point.
        var question = UiKit.Label(scene, confirmBox, "UnlockQuestion", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(640, 60)), "", 28, Palette.Text);
        question.GetComponent<UiText>()!.Wrap = true;
        unlocker.Question = question.GetComponent<UiText>();
        unlocker.Confirm = confirm;
        var no = UiKit.Button(scene, confirmBox, "UnlockLevelNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", unlocker.No, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, confirmBox, "UnlockLevelYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", unlocker.Yes, color: Palette.Go);
        // No is the default here, unlike in the garage's buying dialog, where Yes is. Going by the
        // default therefore leaves the level locked.
        confirm.GetComponent<UiCanvas>()!.DefaultButton = no.GetComponent<UiButton>();

        var (locked, lockedBox) = Dialog(scene, panel, "LockDialog", DialogLayer, 640, 300, "This level is locked");
        var lockText = UiKit.Label(scene, lockedBox, "LockText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 80)), "Finish the level before it to unlock this one.", 26, Palette.Text);
        lockText.GetComponent<UiText>()!.Wrap = true;
        var ok = UiKit.Button(scene, lockedBox, "LockOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", levels.OkButtonClick, Key.Escape, Palette.Go);
        ok.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        locked.GetComponent<UiCanvas>()!.DefaultButton = ok.GetComponent<UiButton>();
        levels.lockDialog = locked;

        // Added last, when the buttons, pages and dialog it can reach through Levels have been
        // set.
        script.Add(new LevelFocus { Levels = levels, Canvas = panel.GetComponent<UiCanvas>() });
    }

    // One button per course of the player's own, five to a page from page firstPage on: always unlocked,
    // its name and file, and for a course the checker refuses its reason in place of the picture.
    private static UiButton[] OwnCourseButtons(Scene scene, Levelselection levels, SceneObject template, SceneObject[] pages, int firstPage, IReadOnlyList<OwnCourse> own)
    {
        var buttons = new UiButton[own.Count];
        for (var i = 0; i < own.Count; i++)
        {
            var course = own[i];
            // With five to a page, the course at index 7 goes to page firstPage + 1. The caller
            // sized the array for this by rounding the page count up.
            var copy = SceneObject.Instantiate(template, scene, pages[firstPage + (i / GameContent.LevelsPerPage)]);
            copy.Name = "OwnCourse" + (i + 1) + "Button";
            var rect = copy.GetComponent<UiRect>()!;
            // The slot is the remainder: index 7 gives 2, so its offset is -412 + 412 = 0, the
            // middle of the row. Step and size are those of the level buttons, and a change there
            // belongs here too.
            var offset = new Vector2(-2 * 206 + (i % GameContent.LevelsPerPage * 206), 32);
            rect.OffsetMin = offset - new Vector2(95, 130);
            rect.OffsetMax = offset + new Vector2(95, 130);
            // The copy's level action stays unwired: the button is the own course's.
            copy.GetComponent<LevelButtonAction>()!.Levels = null;
            var action = copy.Add(new OwnCourseButton { Levels = levels, Course = course });
            var button = copy.GetComponent<UiButton>()!;
            // Replaces the handler that came with the template, so a press reaches the own
            // course's action.
            button.OnClick = action.Press;
            // The first child is the lock image, and these courses are never locked. This relies
            // on the template creating the lock before its other children.
            copy.GetChild(0).Hide();

            // The template's large number label carries the course's title here, in a smaller size
            // because a title is longer than a level's label. The name label below it carries the
            // file name.
            var title = copy.FindDescendant("Number")!.GetComponent<UiText>()!;
            title.Text = course.Title;
            title.FontSize = 26;
            var file = copy.FindDescendant("Name")!.GetComponent<UiText>()!;
            file.Text = course.FileName;
            file.FontSize = 18;
            file.Color = Palette.TextDim;

            // The marker line stands between the picture and the name, empty until something fills it.
            var marker = scene.Create("Marker", copy);
            // Fills the strip from 134 to 156, just under the picture, which ends at 132.
            marker.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(14, 134), OffsetMax = new Vector2(-14, 156) });
            action.Marker = marker.Add(new UiText { FontSize = 17, Color = Palette.Accent, Align = TextAlign.Left });
            // Moves the title's top from the template's 138 to 156 so that it clears the marker.
            // Its bottom stays at 192, where the file name begins.
            var titleRect = copy.FindDescendant("Number")!.GetComponent<UiRect>()!;
            titleRect.OffsetMin = new Vector2(14, 156);
            titleRect.OffsetMax = new Vector2(-14, 192);

            if (course.Playable)
            {
                // Course is read only in this branch, since a course that is not playable may have
                // none.
                LevelPicture(copy, course.Course!.Environment);
            }
            else
            {
                // The reason takes exactly the picture's rectangle, so the picture has to be
                // hidden for the text to be readable. The small font and the wrapping make room
                // for a longer sentence.
                copy.FindDescendant("Picture")!.Hide();
                var reason = scene.Create("Reason", copy);
                reason.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(12, 12), OffsetMax = new Vector2(-12, 132) });
                reason.Add(new UiText { Text = OwnCourses.Reason(course), FontSize = 15, Color = Palette.Stop, Align = TextAlign.Left, Wrap = true });
            }

            buttons[i] = button;
        }

        return buttons;
    }

    // The small picture on a level's button: the colours of the environment its course names (a picture
    // drawn from the course itself would key on the level's LevelEntry.Thumbnail).
    private static void LevelPicture(SceneObject button, string environment)
    {
        // The parts are found by the names the template gave them, and a part that is missing
        // would fail here. The road is left alone, as its colour does not depend on the
        // environment.
        var (sky, horizon, ground) = EnvironmentTemplates.Postcard(environment);
        button.FindDescendant("PictureSky")!.GetComponent<UiImage>()!.Color = sky;
        button.FindDescendant("PictureHorizon")!.GetComponent<UiImage>()!.Color = horizon;
        button.FindDescendant("PictureGround")!.GetComponent<UiImage>()!.Color = ground;
    }

    /// <summary>
    /// Makes the button that both kinds of entry are copied from. Texts, number and colours of the
    /// environment are left for the copies. The names of the parts and the lock's place as first
    /// child are relied on by the code that fills the copies.
    /// </summary>
    private static SceneObject LevelButtonTemplate(Scene scene, Levelselection levels)
    {
        var root = scene.CreateTemplate("LevelButton");
        root.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(190, 260)));
        // Added before the UiButton, which takes its Press method as handler. The number is set on
        // each level's copy.
        var action = root.Add(new LevelButtonAction { Levels = levels });
        root.Add(new UiButton { OnClick = action.Press, Color = Palette.Deep, Roundness = 0.12f });

        // The lock image comes first, as the level list expects.
        var lockImage = scene.CreateTemplateChild("Lock", root);
        // Sits in the right end of the number's strip: 140 to 190 from the top, within the label's
        // 138 to 192.
        lockImage.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(50, 50), new Vector2(-14, 140)));
        lockImage.Add(new UiImage { Color = Palette.Stop, Sprite = "lock" });

        var picture = scene.CreateTemplateChild("Picture", root);
        picture.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(12, 12), OffsetMax = new Vector2(-12, 132) });
        var sky = Part(scene, picture, "PictureSky", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.55f) });
        // Overlaps the sky between 0.45 and 0.55 of the height, so it is created after the sky.
        // The road is likewise created after the ground it crosses.
        var horizon = Part(scene, picture, "PictureHorizon", new UiRect { AnchorMin = new Vector2(0, 0.45f), AnchorMax = new Vector2(1, 0.62f) });
        var ground = Part(scene, picture, "PictureGround", new UiRect { AnchorMin = new Vector2(0, 0.62f), AnchorMax = Vector2.One });
        var road = Part(scene, picture, "PictureRoad", new UiRect { AnchorMin = new Vector2(0.42f, 0.62f), AnchorMax = new Vector2(0.58f, 1f) });
        // Set once in the template, because LevelPicture colours only the other three parts.
        road.Color = Palette.Road;

        var number = TemplateLabel(scene, root, "Number", new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(14, 138), OffsetMax = new Vector2(-14, 192) }, 46, Palette.Accent, TextAlign.Left);
        var name = TemplateLabel(scene, root, "Name", new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(14, 192), OffsetMax = new Vector2(-14, 250) }, 22, Palette.Text, TextAlign.Left);
        name.Wrap = true;
        // Gets the picture's parts and both texts but not the lock image. A part added to the
        // template has to be listed here to be reached by this component.
        root.Add(new LevelButtonLook { Images = [sky, horizon, ground, road], Texts = [number, name] });
        return root;
    }

    /// <summary>
    /// White is only a start value. The image is returned so that the caller can colour it and list
    /// it for LevelButtonLook.
    /// </summary>
    private static UiImage Part(Scene scene, SceneObject parent, string name, UiRect rect)
    {
        var obj = scene.CreateTemplateChild(name, parent);
        obj.Add(rect);
        return obj.Add(new UiImage { Color = Rgba.White });
    }

    /// <summary>
    /// Leaves the text unset, since it differs from copy to copy, and returns the component for
    /// further settings such as wrapping.
    /// </summary>
    private static UiText TemplateLabel(Scene scene, SceneObject parent, string name, UiRect rect, float size, Rgba color, TextAlign align)
    {
        var obj = scene.CreateTemplateChild(name, parent);
        obj.Add(rect);
        return obj.Add(new UiText { FontSize = size, Color = color, Align = align });
    }
}
