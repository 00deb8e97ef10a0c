/*
 * Drives the garage screen as a player would: a screen test starts its own MenuHost, opens the
 * garage, calls the controller's button handlers, then reads what is shown and what the store
 * holds. RunFrames lets the screen catch up between a press and its check, and leaving the garage
 * in either direction takes about a second of frames. The garage indexes vehicles from 0, while
 * cards and store keys number them from 1, so index 1 is vehicle 2. The bar figures are also
 * compared straight from the loaded content, and the coin sum is tested on its own with no host.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class GarageTests
{
    // The bars as drawn on each card, in garage order: top speed, acceleration, turning.
    private static float[][] ShownBars(GameHost host)
    {
        var cards = host.Garage().vehicles;
        var bars = new float[cards.Length][];
        for (var i = 0; i < cards.Length; i++)
        {
            // A fill's right anchor is the share of the bar it covers, so 1 is a full bar and the
            // values of different cards compare directly.
            bars[i] = [.. new[] { "TopSpeedFill", "AccelerationFill", "TurningFill" }.Select(n => cards[i].FindDescendant(n)!.GetComponent<UiRect>()!.AnchorMax.X)];
        }

        return bars;
    }

    // The bars come from what the vehicles measured on the road, so a dearer vehicle shows a longer bar
    // than every cheaper one in at least one of them and shorter ones in no more than it shows longer.
    [Fact]
    public void The_bars_rank_every_dearer_vehicle_above_every_cheaper_one_in_at_least_one()
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        var bars = ShownBars(host);
        // The cards only supply the count; the price is taken from the shipped vehicle at the same
        // index, so cards and content must share one order.
        var prices = host.Garage().vehicles.Select((_, i) => GameContent.Shipped.Vehicles[i].Price).ToArray();
        Assert.Equal(5, bars.Length);
        for (var cheap = 0; cheap < bars.Length; cheap++)
        {
            for (var dear = cheap + 1; dear < bars.Length; dear++)
            {
                Assert.True(prices[dear] > prices[cheap]);
                // Equal bars count for neither side. A dearer vehicle with two longer bars and one
                // shorter passes, and so does one longer and one shorter; one longer and two
                // shorter fails.
                var longer = bars[dear].Zip(bars[cheap]).Count(p => p.First > p.Second);
                var shorter = bars[dear].Zip(bars[cheap]).Count(p => p.First < p.Second);
                Assert.True(longer >= 1 && longer >= shorter, $"vehicle {dear + 1} [{string.Join(", ", bars[dear])}] against vehicle {cheap + 1} [{string.Join(", ", bars[cheap])}]");
            }
        }

        // Top speed and acceleration each put the five in price order; the bicycle, which never reaches
        // 50 km/h, shows the shortest acceleration bar and turns the tightest.
        for (var i = 1; i < bars.Length; i++)
        {
            Assert.True(bars[i][0] > bars[i - 1][0] && bars[i][1] > bars[i - 1][1], $"vehicle {i + 1} against {i}");
        }

        // With no time to 50 km/h to compare, the bicycle's bar is still expected to show a sliver
        // of 0.05 rather than nothing.
        Assert.Equal(0.05f, bars[0][1], 4);
        Assert.Equal(1f, bars[0][2], 4);
    }

    // A retune without new figures leaves the bars alone: they read the figures, not the tuning numbers.
    [Fact]
    public void The_bars_follow_the_measured_figures_not_the_tuning()
    {
        // The with expression replaces three tuning numbers and carries the measured Figures over
        // unchanged, so stats that took anything from those numbers would differ from the shipped
        // ones.
        VehicleEntry[] retuned = [.. ShippedVehicles.All.Select(v => v with { Tuning = v.Tuning with { TopSpeed = 50, Acceleration = 1, Grip = 3 } })];
        var stats = GameContent.Load(GameContent.Shipped.CourseFolder, retuned).Vehicles.Select(v => v.Stats);
        Assert.Equal(GameContent.Shipped.Vehicles.Select(v => v.Stats), stats);
        var quickest = ShippedVehicles.All[4].Figures;
        // The bar is the quickest vehicle's time to 50 km/h divided by the vehicle's own, so the
        // quickest gets 1 and one that takes twice as long gets 0.5.
        Assert.Equal(quickest.ZeroToFifty / ShippedVehicles.All[1].Figures.ZeroToFifty, GameContent.Shipped.Vehicles[1].Stats.Acceleration, 4);
    }

    /// <summary>
    /// The cases cover both ends and the steps next to them. At index 0 the left arrow is hidden
    /// and at index 4 the right one, although the handlers themselves wrap round.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, true, false)]
    public void The_arrows_show_only_where_there_is_a_vehicle_to_browse_to(int index, bool left, bool right)
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        var garage = host.Garage();
        for (var i = 0; i < index; i++)
        {
            garage.RightFun();
        }

        host.RunFrames(2);
        Assert.Equal((left, right), (host.Shows("LeftArrow"), host.Shows("RightArrow")));
        Assert.True(host.Shows("VehicleCard" + (index + 1)));
        Assert.True(garage.vehicleList[index].IsLive);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_and_plays_the_browse_sound_without_touching_the_store()
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        var garage = host.Garage();
        // Counted after the garage has opened, so entries written by opening it are not blamed on
        // browsing.
        var before = host.Store.Entries().Count;
        garage.LeftFun();
        Assert.Equal(4, garage.activeObjectIdx);
        garage.RightFun();
        Assert.Equal(0, garage.activeObjectIdx);
        Assert.Equal(before, host.Store.Entries().Count);
        Assert.Equal(2, ((RecordingAudio)host.Audio).Played.Count(c => c == "browse"));
    }

    [Fact]
    public void A_fresh_store_owns_vehicle_1_and_shows_the_lock_the_price_and_buy_on_the_others()
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.VehicleUnlocked(1)));
        Assert.False(host.Shows("LockedImage"));
        Assert.False(host.Shows("BuyButton"));
        var garage = host.Garage();

        // The prices are stated here, not read from the vehicles: a changed price must fail this test.
        int[] prices = [0, 500, 1200, 2000, 3200];
        // Starts at 1 because vehicle 1 is owned from the outset; each pass presses right once,
        // which keeps the garage's index equal to i.
        for (var i = 1; i < prices.Length; i++)
        {
            garage.RightFun();
            host.RunFrames(1);
            Assert.True(host.Shows("LockedImage") && host.Shows("BuyButton"), "vehicle " + (i + 1));
            Assert.Equal(prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), garage.price!.Text);
            // The price on the label, the one charged and the garage's price list must agree, or a
            // player would pay something other than what is shown.
            Assert.Equal(prices[i], garage.ChargedPrice(i));
        }

        Assert.Equal(prices, garage.vehiclepricetext);
    }

    /// <summary>
    /// With a price of 500 the balances are 499, 500 and 501. Exactly the price is refused, and 501
    /// leaves 1 coin after buying.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Buying_needs_more_coins_than_the_price_and_leaves_the_rest(int overPrice, bool offered)
    {
        const int price = 500;
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.TotalEarning, price + overPrice));
        host.OpenGarage();
        var garage = host.Garage();
        garage.RightFun();
        host.RunFrames(1);
        // On a locked vehicle this button leads to a dialog, not to the levels; the purchase
        // itself waits for UnlockYesFun.
        garage.NextBtnFun();
        host.RunFrames(1);
        Assert.Equal(offered, host.Shows("UnlockDialog"));
        Assert.Equal(!offered, host.Shows("InsufficientCashDialog"));
        Assert.False(host.Shows("LevelSelectionPanel"));
        if (offered)
        {
            Assert.Equal("Buy the Motorbike for 500 coins?", host.Scenes.FindLiveObject("BuyQuestion")!.GetComponent<Engine.Ui.UiText>()!.Text);
            garage.UnlockYesFun();
            host.RunFrames(1);
            Assert.Equal(1, host.Store.GetInt(ProgressKeys.TotalEarning));
            Assert.Equal(1, host.Store.GetInt(ProgressKeys.VehicleUnlocked(2)));
            Assert.False(host.Shows("LockedImage"));
            Assert.False(host.Shows("UnlockDialog"));
            Assert.Equal("1", garage.totalEarningTxt!.Text);
        }
    }

    [Fact]
    public void A_damaged_negative_balance_shows_as_0_and_buys_nothing()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.TotalEarning, int.MinValue));
        host.OpenGarage();
        var garage = host.Garage();
        host.RunFrames(1);
        Assert.Equal("0", garage.totalEarningTxt!.Text);
        garage.RightFun();
        host.RunFrames(1);
        // Called without the dialog being open, so the purchase has to check the balance by
        // itself. Taking 500 from int.MinValue unchecked would wrap to a huge positive balance.
        garage.UnlockYesFun();
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.VehicleUnlocked(2)));
        // The 0 is only for display; the stored value stays as it was.
        Assert.Equal(int.MinValue, host.Store.GetInt(ProgressKeys.TotalEarning));
    }

    [Fact]
    public void Choosing_vehicle_3_stores_it_when_the_second_has_passed_and_a_key_other_than_0_owns()
    {
        // Any value but 0 marks a vehicle as owned, hence the 7 in place of the usual 1.
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.VehicleUnlocked(3), 7));
        host.OpenGarage();
        var garage = host.Garage();
        garage.RightFun();
        garage.RightFun();
        host.RunFrames(1);
        Assert.False(host.Shows("LockedImage"));
        garage.NextBtnFun();
        Assert.True(host.Shows("LoadingPanel"));
        // The wait is tested from both sides: after 59 frames nothing is stored and the garage
        // still shows, and two frames later the choice is stored and the levels are open.
        host.RunFrames(59);
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.Vehicle));
        Assert.True(host.Shows("VehicleSelectionPanel"));
        host.RunFrames(2);
        Assert.Equal(3, host.Store.GetInt(ProgressKeys.Vehicle));
        // Texture holds the index counted from 0, one less than the vehicle number stored beside
        // it.
        Assert.Equal(2, host.Store.GetInt(ProgressKeys.Texture));
        Assert.True(host.Shows("LevelSelectionPanel"));
        Assert.False(host.Shows("VehicleSelectionPanel") || host.Shows("LoadingPanel"));
    }

    [Fact]
    public void Back_returns_to_the_main_menu_after_a_second_with_the_menu_camera_home_and_the_garage_still_counting()
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        var garage = host.Garage();
        // Moved first, so that the comparison with pinpos further down shows Back putting the
        // camera in place.
        garage.cam1!.Position = default;
        garage.BackButtonFun();
        host.RunFrames(59);
        Assert.True(host.Shows("VehicleSelectionPanel"));
        host.RunFrames(2);
        Assert.True(host.Shows("MainMenuPanel"));
        Assert.False(host.Shows("VehicleSelectionPanel"));
        Assert.True(garage.cam1.IsLive);
        Assert.False(garage.cam2!.IsLive);
        Assert.Equal(garage.pinpos!.Position, garage.cam1.Position);

        // The garage's controller stays on behind the main menu, so its balance follows the store.
        host.Store.SetInt(ProgressKeys.TotalEarning, 250);
        host.RunFrames(1);
        Assert.True(garage.IsLive);
        Assert.Equal("250", garage.totalEarningTxt!.Text);
    }

    [Fact]
    public void A_press_that_brings_no_video_is_not_paid_later_by_coins_from_elsewhere()
    {
        using var host = MenuHost.Start();
        host.OpenGarage();
        // The press ends in the no-video note, and from then on a rise in the balance must no
        // longer be taken for its reward.
        host.Scenes.FindComponent<RewardWatcher>()!.Watch();
        host.RunFrames(2);
        Assert.True(host.Shows("NoVideoNote"));

        // Coins that reach the store some other way are shown, but they are not this press's reward.
        host.Store.SetInt(ProgressKeys.TotalEarning, 100);
        host.RunFrames(1);
        Assert.False(host.Shows("RewardedSucceed"));
        Assert.Equal("100", host.Garage().totalEarningTxt!.Text);
    }
}

public class CoinsTests
{
    /// <summary>
    /// A negative balance becomes 0 before the sum, so -50 and 100 give 100, not 50. A sum past
    /// int.MaxValue stops there, and a negative amount is an ordinary spend: 1700 - 500 = 1200.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(-50, 100, 100)]
    [InlineData(int.MinValue, 300, 300)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 300, int.MaxValue)]
    [InlineData(1700, -500, 1200)]
    public void A_sum_of_coins_counts_a_damaged_balance_as_0_and_never_wraps(int balance, int amount, int expected) =>
        Assert.Equal(expected, Coins.Add(balance, amount));
}
