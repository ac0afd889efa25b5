/*
 * Runs the ship selection screen in a GarageRig and checks browsing, unlocking, upgrading,
 * selecting and the video reward. Most steps press a handler by name through the rig, then compare
 * three things that must agree: the player's record, the controls on show and the sounds or log
 * lines produced. A test can adjust the record in the GarageRig constructor, before the garage
 * opens, or change rig.Record later. Ships are addressed by index, and a rig starts on ship 0, so
 * a test reaches ship n with n presses of next.
 */
using System.Text.Json;
using Broadside.Content.Battle;
using Broadside.Content.Garage;
using Broadside.Core;
using Broadside.Garage;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Garage;

public sealed class CharacterSelectionHandlerTests
{
    /// <summary>
    /// Camera offsets along X by ship index. Each is measured from RigStart and not from the
    /// previous ship: ship 1 stands at start + 11, not at start + 26.5 + 11.
    /// </summary>
    private static readonly float[] ExpectedOffsets = { 26.5f, 11f, 10.1f, 0.5f, 0.5f, 0f };

    [Fact]
    public void Browsing_frames_each_ship_and_stops_at_both_ends()
    {
        using var rig = new GarageRig();
        var g = rig.Garage;
        var start = ShipSelectionScene.RigStart;
        Assert.Equal(6, g.MTruckList.Length);

        // On entry: ship 0 alone, previous disabled, the balance, the camera moved by 26.5.
        Assert.True(rig.Shown(0).ShownInHierarchy);
        Assert.False(rig.Offers(nameof(g.OnPreviouseButtonClick)));
        Assert.Equal("500", g.CoinTextC.Text);
        Assert.Equal(start with { X = start.X + 26.5f }, rig.CameraAt);

        for (var i = 1; i < g.MTruckList.Length; i++)
        {
            rig.Press(nameof(g.OnNextButtonClick));
            Assert.Equal(i, g.index);
            Assert.Equal(start with { X = start.X + ExpectedOffsets[i] }, rig.CameraAt);
            // Collects the indexes of the visible ships; equality with a one-element list proves
            // that the previous ship was hidden as well as the new one shown.
            Assert.Equal(new[] { i }, Enumerable.Range(0, 6).Where(s => rig.Shown(s).ShownInHierarchy));
            Assert.True(rig.Offers(nameof(g.OnPreviouseButtonClick)));
        }

        // The last ship: next is disabled, and a further next keeps the index.
        Assert.False(rig.Offers(nameof(g.OnNextButtonClick)));
        // Called directly because the button is disabled at the last ship; the handler itself must
        // also hold the index at 5.
        g.OnNextButtonClick();
        Assert.Equal(5, g.index);
        Assert.True(rig.Shown(5).ShownInHierarchy);

        rig.Press(nameof(g.OnPreviouseButtonClick));
        Assert.Equal(4, g.index);
        Assert.True(rig.Offers(nameof(g.OnNextButtonClick)));
        // Five moves forward, the refused sixth and one move back make 7, so the click sounds even
        // when the index does not change.
        Assert.Equal(7, rig.Sounds.EffectsStartedOf("GenericButtonClip")); // one per browse, the unreachable one included
        Assert.Equal(1, rig.Logged("MREC IS HIDDEN !!!"));
    }

    [Fact]
    public void The_hull_row_shows_the_hit_points_of_the_ship_on_show_against_the_sturdiest_hull()
    {
        using var rig = new GarageRig();
        var points = rig.Runtime.FindPath("Canvas/Upgrades/HullPoints")!.Get<UiText>()!;
        var bar = rig.Runtime.FindPath("Canvas/Upgrades/HullBar")!.Get<UiSlider>()!;
        // Expected hit points are worked out from the same content the game loads, so retuning a
        // ship does not break the loop below.
        var hulls = GarageContent.Load(rig.Game.Content).HitPoints(BattleContent.Load(rig.Game.Content).PlayerHealth);
        for (var i = 0; i < hulls.Length; i++)
        {
            // The bar's maximum is the largest hull of the fleet for each ship, which keeps bar
            // lengths comparable while browsing.
            Assert.Equal((i, HullReadout.Caption(hulls[i]), hulls[i], hulls.Max()), (rig.Garage.index, points.Text, bar.Value, bar.MaxValue));
            if (i < hulls.Length - 1)
            {
                rig.Press(nameof(rig.Garage.OnNextButtonClick));
            }
        }

        // After the loop points still shows the last ship, so this pins the two ends of the range
        // to fixed values: 200 HP for ship 0 and 300 HP for the last.
        Assert.Equal(("200 HP", "300 HP"), (HullReadout.Caption(hulls[0]), points.Text));
    }

    [Fact]
    public void Ship_1_when_locked_offers_only_the_video_and_a_priced_ship_both_ways_to_unlock()
    {
        using var rig = new GarageRig();
        var g = rig.Garage;
        // A new rig leaves ships 1 and 2 locked. Ship 1 can be had by video only, while ship 2
        // also shows the coin button with its price.
        rig.Press(nameof(g.OnNextButtonClick));
        Assert.True(g.WatchVideo.ShownInHierarchy);
        Assert.False(g.lockButton.ShownInHierarchy);
        Assert.False(g.SelectButton.ShownInHierarchy);

        rig.Press(nameof(g.OnNextButtonClick));
        Assert.True(g.WatchVideo.ShownInHierarchy);
        Assert.True(g.lockButton.ShownInHierarchy);
        Assert.False(g.SelectButton.ShownInHierarchy);
        Assert.Equal(g.BikePrice[2].ToString(System.Globalization.CultureInfo.InvariantCulture), g.BPriceText.Text);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_coin_unlock_buys_ship_3_only_when_the_balance_reaches_its_price(int sparePastPrice, bool unlocks)
    {
        var price = 0;
        using var rig = new GarageRig(r => r.Coins = 100_000);
        var g = rig.Garage;
        price = g.BikePrice[3];
        // The price is known only once the garage is open, so the balance is set on the live
        // record here: exactly the price, or one coin short of it.
        rig.Record.Coins = price + sparePastPrice;
        for (var i = 0; i < 3; i++)
        {
            rig.Press(nameof(g.OnNextButtonClick));
        }

        var clicksBefore = rig.Sounds.EffectsStartedOf("GenericButtonClip");
        rig.Press(nameof(g.OnClickUnloackButton));

        Assert.Equal(unlocks, rig.Record.ShipUgradeSystem![3].unlock);
        // A purchase takes the full price, leaving 0; a refusal leaves the price - 1 coins
        // untouched.
        Assert.Equal(unlocks ? 0 : price - 1, rig.Record.Coins);
        Assert.Equal(rig.Record.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.CoinTextC.Text);
        Assert.Equal(unlocks, g.SelectButton.ShownInHierarchy);
        Assert.Equal(!unlocks, g.lockButton.ShownInHierarchy);
        Assert.Equal(!unlocks, g.WatchVideo.ShownInHierarchy);
        // A successful unlock plays the click sound three times and a refused one twice, counted
        // from just before the press.
        Assert.Equal(unlocks ? 3 : 2, rig.Sounds.EffectsStartedOf("GenericButtonClip") - clicksBefore);

        // Saved either way; the stored document holds what the screen shows.
        var stored = GameDataJson.Parse(rig.Runtime.RequireService<Broadside.Platform.Storage.PreferenceStore>().GetString(PersistentDataManager.Key, ""))!;
        // Reads the saved text back instead of the live record, so a change made only in memory
        // would fail.
        Assert.Equal(unlocks, stored.ShipUgradeSystem![3].unlock);
        Assert.Equal(rig.Record.Coins, stored.Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_upgrade_buys_its_first_tier_at_200_and_its_second_at_300_then_nothing(bool speed)
    {
        using var rig = new GarageRig();
        var g = rig.Garage;
        // Held across all the presses below, so a purchase has to be written into this same record
        // object.
        var ship = rig.Record.ShipUgradeSystem![0];
        var handler = speed ? nameof(g.BikeSpeedUpgarde) : nameof(g.BikeBreakUpgarde);
        // Value and Taken read the field that matches the chosen kind, which lets one body cover
        // both speed and brake.
        int Value() => speed ? ship.shipSpeed : ship.shipBreak;
        bool Taken(ShipUpgarde t) => speed ? t.shipspeed : t.shipBreak;
        var slider = g.SpeedAndBreak[speed ? 0 : 1];
        var start = Value();
        var first = speed ? ship.Firstupgrade!.upGradeshipSpeed : ship.Firstupgrade!.upGradeshipBreak;
        var second = speed ? ship.Secondupgrade!.upGradeshipSpeed : ship.Secondupgrade!.upGradeshipBreak;

        var caption = Caption(rig, speed ? "Speed" : "Brake");
        Assert.Equal(UpgradeCaptions.PriceCaption(200), caption.Text);

        // (coins before the press, value after, coins after, first tier taken, second tier taken, the button's caption after)
        var steps = new (int Coins, int Value, int Left, bool First, bool Second, string Caption)[]
        {
            (199, start, 199, false, false, UpgradeCaptions.PriceCaption(200)),
            (200, first, 0, true, false, UpgradeCaptions.PriceCaption(300)),
            (299, first, 299, true, false, UpgradeCaptions.PriceCaption(300)),
            (300, second, 0, true, true, UpgradeCaptions.Maxed),
            (1000, second, 1000, true, true, UpgradeCaptions.Maxed),
        };
        // The steps build on each other: 199 is one short of tier one, 200 buys it, 299 is one
        // short of tier two, 300 buys that, and with both tiers taken the 1000 coins stay.
        // Reordering them breaks the expected values.
        foreach (var step in steps)
        {
            rig.Record.Coins = step.Coins;
            rig.Press(handler);
            Assert.Equal(step.Value, Value());
            Assert.Equal(step.Value, slider.Value);
            Assert.Equal(step.Left, rig.Record.Coins);
            Assert.Equal(step.Left.ToString(System.Globalization.CultureInfo.InvariantCulture), g.CoinTextC.Text);
            Assert.Equal((step.First, step.Second), (Taken(ship.Firstupgrade!), Taken(ship.Secondupgrade!)));
            Assert.Equal(step.Caption, caption.Text);
        }

        // The other kind is untouched.
        Assert.False(speed ? ship.Firstupgrade!.shipBreak : ship.Firstupgrade!.shipspeed);
        Assert.Equal(UpgradeCaptions.PriceCaption(200), Caption(rig, speed ? "Brake" : "Speed").Text);
    }

    [Fact]
    public void An_upgrade_on_a_locked_ship_buys_nothing_and_still_saves()
    {
        // With 1000 coins the balance covers either tier, so only the lock can be what stops the
        // purchase.
        using var rig = new GarageRig(r => r.Coins = 1000);
        var g = rig.Garage;
        rig.Press(nameof(g.OnNextButtonClick));
        rig.Press(nameof(g.OnNextButtonClick));
        var ship = rig.Record.ShipUgradeSystem![2];
        var before = ship.shipSpeed;
        var saves = rig.Logged("GameData saved");

        // The upgrade buttons stay shown for a locked ship; they buy nothing.
        rig.Press(nameof(g.BikeSpeedUpgarde));
        Assert.Equal((before, false, 1000), (ship.shipSpeed, ship.Firstupgrade!.shipspeed, rig.Record.Coins));
        // Exactly one more save is logged, even though nothing was bought.
        Assert.Equal(saves + 1, rig.Logged("GameData saved"));
        Assert.Equal((UpgradeCaptions.Locked, UpgradeCaptions.Locked), (Caption(rig, "Speed").Text, Caption(rig, "Brake").Text));
    }

    private static Broadside.Platform.Ui.UiText Caption(GarageRig rig, string kind) =>
        rig.Runtime.FindPath($"Canvas/Upgrades/{kind}Upgrade/Label")!.Get<Broadside.Platform.Ui.UiText>()!;

    [Fact]
    public void Select_records_the_ship_and_reports_it_then_asks_for_loading_after_a_tenth_of_a_second()
    {
        // Ship 4 is unlocked before the garage opens, so that it can be selected after four
        // presses.
        using var rig = new GarageRig(r => r.ShipUgradeSystem![4].unlock = true);
        var g = rig.Garage;
        for (var i = 0; i < 4; i++)
        {
            rig.Press(nameof(g.OnNextButtonClick));
        }

        // Set beforehand so the check below proves that selecting clears it and that it was not
        // simply false from the start.
        rig.Manager.CheckShipReward = true;
        var before = rig.Sounds.EffectsStartedOf("Bullet");
        g.OnClickSelectButton();
        Assert.True(rig.Manager.GarageSelectiontoModeSelection);
        Assert.Equal(4, rig.Manager.SelectedShipIndex);
        Assert.False(rig.Manager.CheckShipReward);
        Assert.Equal(before + 1, rig.Sounds.EffectsStartedOf("Bullet"));

        // 0.1 s is six frames of 1/60 s: nothing asked for in the fifth, "Loading" by the end of the sixth.
        rig.Host.StepFrames(5);
        Assert.Equal(SceneNames.ShipSelection, rig.Runtime.CurrentScene);
        rig.Host.StepFrames(1);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);

        // The analytics file holds one JSON document per line, so each line is parsed by itself.
        // Assert.Single then fails both when the event is missing and when it is reported twice.
        var events = AnalyticsFile.Lines(rig.Runtime).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var selected = Assert.Single(events, e => e.GetProperty("name").GetString() == AnalyticsEvents.ShipSelected);
        Assert.Equal(4, selected.GetProperty("params").GetProperty(AnalyticsEvents.ShipParameter).GetInt64());
    }

    [Fact]
    public void Watching_the_video_unlocks_the_ship_on_show_at_once_and_saves()
    {
        using var rig = new GarageRig();
        var g = rig.Garage;
        rig.Press(nameof(g.OnNextButtonClick));
        var saves = rig.Logged("GameData saved");
        rig.Press(nameof(g.WatchVideoAd));

        // Checked with no frames stepped by the test after the press: the reward has already gone
        // to the ship on show.
        Assert.True(rig.Record.ShipUgradeSystem![1].unlock);
        Assert.False(AdsManager.Instance!.RewardShip);
        Assert.True(AdsManager.Instance.RewardLevel);
        Assert.True(g.SelectButton.ShownInHierarchy);
        Assert.False(g.WatchVideo.ShownInHierarchy);
        Assert.False(g.lockButton.ShownInHierarchy);
        Assert.Equal(saves + 1, rig.Logged("GameData saved"));
    }

    [Fact]
    public void The_controllers_reward_routing_reaches_the_garage()
    {
        using var rig = new GarageRig();
        rig.Press(nameof(CharacterSelectionHandler.OnNextButtonClick));
        // With this flag set, the manager's reward call must pass through to the garage and unlock
        // ship 1, the one on show.
        rig.Manager.CheckShipReward = true;
        rig.Manager.OnWatchVideoReward();
        Assert.True(rig.Record.ShipUgradeSystem![1].unlock);
        Assert.Same(rig.Garage, CharacterSelectionHandler.instance);
    }

    [Fact]
    public void The_desktop_keys_browse_select_and_go_back()
    {
        using var rig = new GarageRig();
        var g = rig.Garage;
        // Holds a key for 0.03 s, about two frames of 1/60 s, then runs four so that the release
        // is seen before the next key. The local function hides the enum's name, which is why the
        // calls below spell it out in full.
        void Key(Key key)
        {
            rig.Input.InjectKey(key, rig.Runtime.Clock.UnscaledTime + 0.03);
            rig.Host.StepFrames(4);
        }

        Key(Broadside.Platform.Input.Key.Right);
        Assert.Equal(1, g.index);
        Key(Broadside.Platform.Input.Key.Enter); // ship 1 is locked: no select control, nothing happens
        Assert.False(rig.Manager.GarageSelectiontoModeSelection);
        Key(Broadside.Platform.Input.Key.Left);
        Assert.Equal(0, g.index);
        Key(Broadside.Platform.Input.Key.Enter);
        Assert.True(rig.Manager.GarageSelectiontoModeSelection);

        rig.Manager.GarageSelectiontoModeSelection = false;
        // Leaving by Escape needs a fresh garage, because the select above has already set the
        // first one on its way to Loading.
        using var other = new GarageRig();
        other.Input.InjectKey(Broadside.Platform.Input.Key.Escape, other.Runtime.Clock.UnscaledTime + 0.03);
        other.Host.StepFrames(1);
        Assert.Equal(SceneNames.MainMenu, other.Runtime.CurrentScene);
    }

    [Fact]
    public void A_ship_without_a_record_offers_nothing_and_says_so_once_per_action()
    {
        // Cuts the record to ships 0 and 1 while the garage still lists six, so ship 2 can be
        // browsed to but has nothing stored.
        using var rig = new GarageRig(r => r.ShipUgradeSystem = r.ShipUgradeSystem![..2]);
        var g = rig.Garage;
        rig.Press(nameof(g.OnNextButtonClick));
        rig.Press(nameof(g.OnNextButtonClick));
        Assert.Equal(2, g.index);
        Assert.Equal(1, rig.Logged("garage: ship 2 has no record"));
        Assert.False(g.SelectButton.ShownInHierarchy || g.lockButton.ShownInHierarchy || g.WatchVideo.ShownInHierarchy);

        rig.Record.Coins = 1000;
        rig.Press(nameof(g.BikeSpeedUpgarde));
        g.CollectShipReward();
        Assert.Equal(1000, rig.Record.Coins);
        // One line each for arriving at the ship, for the upgrade press and for the reward. None
        // of them spends coins or adds the missing record.
        Assert.Equal(3, rig.Logged("garage: ship 2 has no record"));
        Assert.Equal(2, rig.Record.ShipUgradeSystem!.Length);
    }
}
