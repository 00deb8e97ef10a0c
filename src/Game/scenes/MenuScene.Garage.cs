/*
 * Builds the garage screen: one card per vehicle, the arrows, the price badge, the buy and choose
 * buttons and three dialogs. GarageScreen holds no state of its own: it stores what it makes in
 * the fields of the VehicleSelection it is given, whose methods serve as handlers for the arrows
 * and dialog buttons. VehicleCard lays out one card and StatRow one bar on it. Cards, names and
 * content.Vehicles share one index, so their order must stay the same. Handlers are passed as the
 * buttons are made, so a component has to exist before the button that calls it.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Scenes;

/// <summary>The menu scene's second screen: the garage, one card per vehicle of the content, with its dialogs.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// Needs at least one vehicle in the content, because the price label is first filled from
    /// Vehicles[0]. The panel must carry a UiCanvas, since its default button is set here without a
    /// null check.
    /// </summary>
    private static void GarageScreen(Scene scene, SceneObject panel, VehicleSelection garage, SceneObject script, GameContent content)
    {
        TopBar(scene, panel, "GARAGE", garage.BackButtonFun, "GarageBack");
        Coins(scene, panel, "GarageCoins", out var coins);
        garage.totalEarningTxt = coins;

        // Index i here is the vehicle's index in the content, and the first card starts as the
        // shown one.
        var cards = new SceneObject[content.Vehicles.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = VehicleCard(scene, panel, content, i);
            // The cards are pinned to the same place on the panel, so two shown at once would lie
            // on top of each other.
            cards[i].SetShown(i == 0);
        }

        garage.vehicles = cards;

        // The label is empty because the sprite set below is the button's picture. The key and the
        // D-pad shortcut lead to the same handler as a click.
        var left = UiKit.Button(scene, panel, "LeftArrow", UiRect.At(new Vector2(0.04f, 0.5f), new Vector2(84, 84), new Vector2(40, 0)), "", garage.LeftFun, Key.Left, Palette.Deep);
        left.GetComponent<UiButton>()!.Sprite = "arrow-left";
        left.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadLeft;
        // Stands at 0.62 of the width rather than at the screen's edge, because the vehicle card
        // takes the right side.
        var right = UiKit.Button(scene, panel, "RightArrow", UiRect.At(new Vector2(0.62f, 0.5f), new Vector2(84, 84)), "", garage.RightFun, Key.Right, Palette.Deep);
        right.GetComponent<UiButton>()!.Sprite = "arrow-right";
        right.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadRight;
        garage.leftButton = left;
        garage.rightButton = right;

        // The lock badge carries the price, so the price shows exactly while the vehicle is locked.
        var badge = UiKit.Panel(scene, panel, "LockedImage", UiRect.At(new Vector2(0.33f, 0.8f), new Vector2(330, 76)), new Rgba(20, 24, 36, 230), roundness: 0.5f, border: Palette.Stop);
        var lockIcon = scene.Create("LockIcon", badge);
        lockIcon.Add(UiRect.Pinned(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(18, 0)));
        lockIcon.Add(new UiImage { Color = Palette.Stop, Sprite = "lock" });
        // The insets keep the text clear of the icons. The lock is 48 wide and starts 18 in, so it
        // ends at 66 and the text starts at 76; the coin ends 62 from the right and the text stops
        // at 70.
        var priceLabel = UiKit.Label(scene, badge, "Price", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(76, 0), OffsetMax = new Vector2(-70, 0) }, VehicleSelection.PriceText(content.Vehicles[0].Price), 38, Palette.Text);
        var coinIcon = scene.Create("PriceCoin", badge);
        coinIcon.Add(UiRect.Pinned(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(44, 44), new Vector2(-18, 0)));
        coinIcon.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        badge.Hide();
        garage.lockedImage = badge;
        garage.price = priceLabel.GetComponent<UiText>();

        // Made before the button below, which takes its Watch method as handler. The note it uses
        // is built after that and handed over through NoVideoNote.
        var watcher = script.Add(new RewardWatcher { Garage = garage });
        UiKit.Button(scene, panel, "WatchVideoButton", BottomLeft(new Vector2(40, 40), new Vector2(330, 76)), "Watch a video: +100", watcher.Watch, color: Palette.AccentDark, fontSize: 26);
        var note = UiKit.Panel(scene, panel, "NoVideoNote", BottomLeft(new Vector2(40, 128), new Vector2(560, 52)), new Rgba(20, 24, 36, 230), roundness: 0.5f, border: Palette.PanelEdge);
        UiKit.Label(scene, note, "NoVideoText", UiRect.Fill(6), RewardWatcher.NoVideoText, 24, Palette.Text);
        note.Hide();
        watcher.NoVideoNote = note;
        // Shares its handler with the Choose button, so telling a purchase from a choice is left
        // to VehicleSelection. The offset of 340 is Choose's margin of 40 plus its width of 280
        // plus a gap of 20.
        var buy = UiKit.Button(scene, panel, "BuyButton", BottomRight(new Vector2(340, 40), new Vector2(220, 86)), "Buy", garage.NextBtnFun, color: Palette.Accent, fontSize: 36);
        buy.GetComponent<UiButton>()!.Sprite = "coin";
        buy.Hide();
        garage.buyBtn = buy;
        var choose = UiKit.Button(scene, panel, "ChooseButton", BottomRight(new Vector2(40, 40), new Vector2(280, 86)), "Choose", garage.NextBtnFun, color: Palette.Go, fontSize: 38);
        panel.GetComponent<UiCanvas>()!.DefaultButton = choose.GetComponent<UiButton>();

        // Dialogs.
        var (unlock, unlockBox) = Dialog(scene, panel, "UnlockDialog", DialogLayer, 640, 300, "Buy this vehicle?");
        var question = UiKit.Label(scene, unlockBox, "BuyQuestion", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 50)), "", 28, Palette.Text);
        // Copied in the content's order, so a vehicle's index finds its name.
        var names = new string[content.Vehicles.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = content.Vehicles[i].DisplayName;
        }

        // Sits on the dialog's own object and gets the label, which was created empty, so the
        // question's words come from this component and not from the builder.
        unlock.Add(new BuyQuestion { Garage = garage, Question = question.GetComponent<UiText>(), Names = names });
        var no = UiKit.Button(scene, unlockBox, "UnlockNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", garage.UnlockNoBtn, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        // Has no key of its own but is made the dialog's default button, while Escape and the
        // pad's East button belong to No.
        var yes = UiKit.Button(scene, unlockBox, "UnlockYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", garage.UnlockYesFun, color: Palette.Go);
        unlock.GetComponent<UiCanvas>()!.DefaultButton = yes.GetComponent<UiButton>();
        garage.unlockDialog = unlock;

        var (cash, cashBox) = Dialog(scene, panel, "InsufficientCashDialog", DialogLayer, 640, 300, "Not enough coins");
        var cashText = UiKit.Label(scene, cashBox, "CashText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 80)), "Finish levels or watch a video to earn more coins.", 26, Palette.Text);
        cashText.GetComponent<UiText>()!.Wrap = true;
        // The dialog's one button, so it is both the default and the target of Escape and the
        // pad's East button.
        var ok = UiKit.Button(scene, cashBox, "CashOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", garage.CashOKBtnFun, Key.Escape, Palette.Go);
        ok.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        cash.GetComponent<UiCanvas>()!.DefaultButton = ok.GetComponent<UiButton>();
        garage.insuficientCash = cash;

        var (reward, rewardBox) = Dialog(scene, panel, "RewardedSucceed", DialogLayer, 560, 300, "Thanks for watching!");
        var coinBig = scene.Create("RewardCoin", rewardBox);
        coinBig.Add(UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(60, 60), new Vector2(-90, 0)));
        coinBig.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        // A fixed text, like the amount on the WatchVideoButton label. Neither is read from the
        // sum that is paid, so a change of the reward has to be made in both.
        UiKit.Label(scene, rewardBox, "RewardText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(300, 60), new Vector2(30, 0)), "+100 coins", 36, Palette.Accent);
        var thanks = UiKit.Button(scene, rewardBox, "RewardOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", garage.rewardBtnFun, Key.Escape, Palette.Go);
        thanks.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        reward.GetComponent<UiCanvas>()!.DefaultButton = thanks.GetComponent<UiButton>();
        garage.RewardedSucceed = reward;
    }

    /// <summary>
    /// The index counts from 0 while the object's name and the line under the vehicle's name count
    /// from 1: index 0 gives "VehicleCard1" and "vehicle 1 of" the total.
    /// </summary>
    private static SceneObject VehicleCard(Scene scene, SceneObject panel, GameContent content, int index)
    {
        var entry = content.Vehicles[index];
        var card = UiKit.Panel(scene, panel, "VehicleCard" + (index + 1), UiRect.Pinned(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(400, 330), new Vector2(-40, -30)), Strip, roundness: 0.08f);
        UiKit.Label(scene, card, "VehicleName", TopLeft(new Vector2(28, 22), new Vector2(344, 56)), entry.DisplayName, 44, Palette.Accent, TextAlign.Left);
        UiKit.Label(scene, card, "VehicleKind", TopLeft(new Vector2(30, 78), new Vector2(344, 32)), (entry.Tuning.Kind == VehicleKind.Bike ? "Bike" : "Car") + " · vehicle " + (index + 1) + " of " + content.Vehicles.Count, 22, Palette.TextDim, TextAlign.Left);
        // The rows stand 70 apart. The last bar runs from 294 to 308, which just fits the card's
        // height of 330, so a fourth row would need a taller card.
        StatRow(scene, card, "TopSpeed", "Top speed", entry.Stats.TopSpeed, 130);
        StatRow(scene, card, "Acceleration", "Acceleration", entry.Stats.Acceleration, 200);
        StatRow(scene, card, "Turning", "Turning", entry.Stats.Turning, 270);
        return card;
    }

    /// <summary>
    /// The value y is the row's base line on the card: the label starts 6 above it and the bar 24
    /// below. For y = 130 that is a label at 124 and a bar from 154 to 168.
    /// </summary>
    private static void StatRow(Scene scene, SceneObject card, string name, string label, float fraction, float y)
    {
        UiKit.Label(scene, card, name + "Label", TopLeft(new Vector2(30, y - 6), new Vector2(340, 28)), label, 22, Palette.Text, TextAlign.Left);
        var bar = UiKit.Panel(scene, card, name + "Bar", TopLeft(new Vector2(30, y + 24), new Vector2(340, 14)), Palette.Deep, roundness: 1f);
        // The fill's right anchor is the fraction itself, so it scales with the bar. The clamp
        // keeps a sliver visible at 0 (0.05 of 340 is 17) and stops a value over 1 from running
        // past the bar's end.
        UiKit.Panel(scene, bar, name + "Fill", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(Math.Clamp(fraction, 0.05f, 1f), 1) }, Palette.Go, roundness: 1f);
    }
}
