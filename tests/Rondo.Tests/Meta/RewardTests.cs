/*
 * Checks the reward record, with its merging, flattening and JSON keys, and the service that
 * grants entities to the wallet, the popups and the gear, chest and offer owners. The record tests
 * work purely in memory, while the granting tests boot a MetaFixture, grant through its reward
 * service and look at balances, events and queued writes. Nested services implement the owner
 * interfaces and record what they are given, and StrangeEntity supplies a kind that cannot be
 * granted. A separate class at the end checks that the level label of the gear popups follows a
 * piece only while the popup is open.
 */
using Newtonsoft.Json;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.Meta;

public sealed class RewardTests
{
    [Fact]
    public void Entities_of_one_sub_type_merge_and_the_others_keep_their_order()
    {
        var record = new RewardArray();
        record.AddRewardEntity(new CurrencyRewardEntity(CurrencyType.Soft, 100));
        record.AddRewardEntity(new CurrencyRewardEntity(CurrencyType.Soft, 50));
        record.AddRewardEntity(new CurrencyRewardEntity(CurrencyType.Hard, 10));
        // A null entity is accepted and ignored: the list below still holds just two entries.
        record.AddRewardEntity(null);

        // The two Soft entries become one of 100 + 50 = 150 and keep the first one's place, ahead
        // of Hard.
        Assert.Equal(new[] { (CurrencyType.Soft, 150), (CurrencyType.Hard, 10) }, record.CurrencyRewards.Select(c => (c.Type, c.Amount)));
    }

    [Fact]
    public void Gear_merges_by_piece_keeping_the_first_rarity()
    {
        var record = new RewardArray(new GearRewardEntity(GearType.GearMageHat, RarityType.Rare, 1));
        // The piece alone decides the merge, so the amounts add up to 1 + 2 = 3 although the
        // rarities differ, and the later Epic is dropped in favour of the first Rare.
        record.AddRewardEntity(new GearRewardEntity(GearType.GearMageHat, RarityType.Epic, 2));

        var gear = Assert.Single(record.GearRewards);
        Assert.Equal(RarityType.Rare, gear.RarityType);
        Assert.Equal(3, gear.Amount);
    }

    [Fact]
    public void A_list_is_flattened_whole_when_any_entry_is_non_zero_and_left_out_otherwise()
    {
        // A currency list whose only entry is zero is left out of the flattened array, so the
        // token entry stands alone.
        var onlyZero = new RewardArray(new CurrencyRewardEntity(CurrencyType.Soft, 0));
        onlyZero.AddRewardEntity(new TokenRewardEntity(TokenType.HeroExp, 5));
        Assert.Equal(new[] { "Token_HeroExp" }, onlyZero.GetArray().Select(e => e.ToString()));

        // One non-zero entry brings the whole currency list back, including the zero Soft entry,
        // which is why "Currency" now appears twice.
        onlyZero.AddRewardEntity(new CurrencyRewardEntity(CurrencyType.Hard, 3));
        Assert.Equal(new[] { "Currency", "Currency", "Token_HeroExp" }, onlyZero.GetArray().Select(e => e.ToString()));
    }

    [Fact]
    public void The_record_reads_its_short_keys_and_a_missing_list_stays_empty()
    {
        // The key "CR" fills the currency list and "GCR" the gear chest list, and a "_type" of 1
        // reads as Hard in the first. No token list is given, and it comes back empty rather than
        // null.
        var record = JsonConvert.DeserializeObject<RewardArray>("{\"CR\":[{\"_type\":1,\"_amount\":5}],\"GCR\":[{\"_type\":1,\"_amount\":2}]}")!;
        Assert.Equal(CurrencyType.Hard, record.CurrencyRewards[0].Type);
        Assert.Empty(record.TokenRewards);
        Assert.Equal(new[] { "Currency", "GearChest" }, record.GetArray().Select(e => e.RewardType.ToString()));
        Assert.True(record.CurrencyRewards[0] != null);
        // Soft 1 equals Hard 9, so entity equality looks at neither the currency nor the amount.
        // Tests that care about those must compare the fields, as the ones above do.
        Assert.Equal(new CurrencyRewardEntity(CurrencyType.Soft, 1), new CurrencyRewardEntity(CurrencyType.Hard, 9));
    }

    [Fact]
    public void An_entry_shows_its_kinds_texts_and_colour()
    {
        var coins = new CurrencyRewardEntity(CurrencyType.Soft, 12500).GetRewardItemData();
        Assert.Equal("Coins", coins.Title);
        Assert.Equal("Added Coins", coins.Description);
        // Thousands are split by a non-breaking space (U+00A0), which keeps the number on one
        // line. An ordinary space would not match.
        Assert.Equal("12\u00a0500", coins.Amount);
        var chest = new GearChestRewardEntity(GearChestType.Epic, 2).GetRewardItemData();
        Assert.Equal("Epic Chest", chest.Title);
        Assert.Equal("2", chest.Amount);
    }

    [Fact]
    public void Granting_with_animation_plays_each_currency_effect_opens_the_popup_once_and_saves_once()
    {
        using var f = new MetaFixture(withUi: true);
        var effects = new List<EventViewRewardClaimEffect>();
        ViewEventBus.Subscribe<EventViewRewardClaimEffect>(effects.Add);
        // Saves are counted from here, so that writes queued while the fixture started do not
        // matter.
        int writes = f.Writes;

        f.Rewards.ApplyReward(OperationSourceType.DailyReward,
            new CurrencyRewardEntity(CurrencyType.Soft, 100), new CurrencyRewardEntity(CurrencyType.Hard, 5), new TokenRewardEntity(TokenType.HeroExp, 30));

        // Three entities are granted but only the two currencies play an effect; the token entry
        // raises none.
        Assert.Equal(2, effects.Count);
        // The save follows the whole grant, not each entity: three entities, one write.
        Assert.Equal(writes + 1, f.Writes);
        Assert.Equal(100, f.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(30, f.Tokens.GetToken(TokenType.HeroExp));
        // The operation source reaches analytics by name, as the "place" of the income event.
        Assert.Contains(f.Analytics.Events, e => e.Name == "soft_currency_income" && (string?)e["place"] == "DailyReward");
        Assert.True(f.Popups!.IsPopupShowed(PopupType.RewardObtainedPopup));
        var popup = f.Popups.GetPopupByType<RewardObtainedPopup>(PopupType.RewardObtainedPopup)!;

        f.Step(20); // a third of a second: the first card is in
        Assert.Single(popup.Items);
        // Added to the 20 frames above this makes 95, about 1.58 s at sixty frames a second.
        f.Step(75); // 1.6 s: all three are fully revealed, one every half second
        Assert.Equal(new[] { "Currency", "Currency", "Token_HeroExp" }, popup.Items.Select(i => i.Entity!.ToString()));
        Assert.All(popup.Items, i => Assert.Equal(1f, i.Transform.LocalScale.X, 3));
        Assert.Equal("100", popup.Items[0].RewardText!.Value);

        popup.Hide();
        // Hiding removes the cards at once, with no frame run in between.
        Assert.Empty(popup.Items);
    }

    [Fact]
    public void Granting_without_animation_plays_nothing_and_an_empty_grant_still_saves()
    {
        using var f = new MetaFixture(withUi: true);
        var effects = 0;
        ViewEventBus.Subscribe<EventViewRewardClaimEffect>(_ => effects++);
        int writes = f.Writes;

        f.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.LevelComplete, new CurrencyRewardEntity(CurrencyType.Soft, 60));
        // A grant with no entities at all opens no popup yet still queues a save.
        f.Rewards.ApplyReward(OperationSourceType.Shop);

        Assert.Equal(0, effects);
        Assert.False(f.Popups!.IsPopupShowed(PopupType.RewardObtainedPopup));
        // One write comes from the coin grant and one from the empty grant.
        Assert.Equal(writes + 2, f.Writes);
        Assert.Equal(60, f.Currencies.GetCurrency(CurrencyType.Soft));
    }

    [Fact]
    public void The_chest_contents_panel_lists_the_rewards_stays_inside_the_screen_near_an_edge_and_a_tap_beside_it_closes_it()
    {
        using var f = new MetaFixture(withUi: true);
        var rewards = new RewardArray(new CurrencyRewardEntity(CurrencyType.Soft, 500));
        rewards.AddRewardEntity(new GearChestRewardEntity(GearChestType.Epic, 1));
        var target = Rondo.Engine.UI.UIFactory.Create("Widget", f.Popups!.ScreenCanvas);
        // Anchored at (1, 1) with a -20 offset, the target sits in the top right corner, where a
        // panel laid out around it would run off the screen unless it is pushed back inside.
        target.Place(new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-20, -20), new System.Numerics.Vector2(100, 100));
        f.Step();

        f.Popups.ShowPopup(PopupType.ChestRewardsInfoPopup, new ChestRewardsInfoPopupArgs(rewards, target));
        f.Step();

        var popup = f.Popups.GetPopupByType<ChestRewardsInfoPopup>(PopupType.ChestRewardsInfoPopup)!;
        var box = popup.Container!;
        Assert.Equal(2, box.SceneObject.GetComponentsInChildren<RewardItemView>().Count);
        var screen = f.Popups.ScreenCanvas!.WorldRect;
        var panel = box.WorldRect;
        // The 0.01 tolerance absorbs floating-point error when the panel lies exactly on the
        // screen's edge.
        Assert.True(panel.XMax <= screen.XMax + 0.01f && panel.YMax <= screen.YMax + 0.01f, $"{panel} inside {screen}");
        Assert.True(panel.XMin >= screen.XMin - 0.01f && panel.YMin >= screen.YMin - 0.01f);

        // A tap beside the panel closes it, so the screen under it answers again.
        popup.DarkBackground!.Press();
        // Thirty frames give the closing time to finish before the popup is checked as gone.
        f.Step(30);
        Assert.False(f.Popups.IsPopupShowed(PopupType.ChestRewardsInfoPopup));
    }

    [Fact]
    public void A_bought_feature_is_announced_unless_it_is_already_owned()
    {
        // OwnedOffers is added as a service so that the reward service can ask it whether the
        // offer is owned.
        using var f = new MetaFixture(extraServices: new[] { typeof(OwnedOffers) });
        var bought = new List<ManagerOfferType>();
        ServiceEventBus.Subscribe<EventPaidOfferPurchased>(e => bought.Add(e.Offer));

        f.Rewards.ApplyReward(OperationSourceType.IAP, new ManagerRewardEntity(ManagerOfferType.AdsOff, 1));
        // The answer flips between two identical grants, so the single announcement recorded must
        // come from the first.
        MetaFixture.Service<OwnedOffers>().Owned = true;
        f.Rewards.ApplyReward(OperationSourceType.IAP, new ManagerRewardEntity(ManagerOfferType.AdsOff, 1));

        Assert.Equal(new[] { ManagerOfferType.AdsOff }, bought);
    }

    [Fact]
    public void Gear_and_chests_go_to_their_owners_one_piece_per_gear_entry()
    {
        // The fixture's default services do not include a gear receiver, and without one a gear
        // entity would be skipped.
        using var f = new MetaFixture(extraServices: new[] { typeof(GearAndChests) });
        var owner = MetaFixture.Service<GearAndChests>();

        f.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.GearChestOpen,
            new GearRewardEntity(GearType.GearNobleArmor, RarityType.Epic, 3), new GearChestRewardEntity(GearChestType.Regular, 2));

        // The entity's amount of 3 is not passed on for gear: one piece arrives, at level 1. The
        // chest entity below does hand over its amount of 2, together with the source.
        var gear = Assert.Single(owner.Gear);
        Assert.Equal((GearType.GearNobleArmor, RarityType.Epic, 1), (gear.Type, gear.Rarity, gear.Level));
        Assert.Equal((GearChestType.Regular, 2, OperationSourceType.GearChestOpen), Assert.Single(owner.Chests));
    }

    [Fact]
    public void An_entity_nobody_can_take_is_skipped_with_a_log_and_the_rest_is_granted_and_saved()
    {
        // No gear owner is added here, which is what leaves the hat below without a taker.
        using var f = new MetaFixture();
        using var log = Log.Capture();
        int writes = f.Writes;

        // The two entities that cannot be granted come before the coins, so the 25 coins arrive
        // only if the service carries on after each failure.
        f.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.Shop,
            new StrangeEntity(), new GearRewardEntity(GearType.GearMageHat, RarityType.Common, 1), new CurrencyRewardEntity(CurrencyType.Soft, 25));

        Assert.Equal(25, f.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(writes + 1, f.Writes);
        // One error is logged for the strange entity and one for the gear.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Reward entity", StringComparison.Ordinal)));
    }

    /// <summary>A paid-offer owner whose answer the test sets.</summary>
    public sealed class OwnedOffers : Service, IPaidOfferOwner
    {
        public bool Owned { get; set; }

        public bool IsOfferPurchased(ManagerOfferType offer) => Owned;
    }

    /// <summary>Records the gear and chests it is given.</summary>
    public sealed class GearAndChests : Service, IGearReceiver, IGearChestReceiver
    {
        public List<GearItemModel> Gear { get; } = new();

        public List<(GearChestType, int, OperationSourceType)> Chests { get; } = new();

        public void GiveGearToUser(GearItemModel gear, string placement, OperationSourceType source) => Gear.Add(gear);

        public void AddChestToInventory(GearChestType type, int amount, OperationSourceType source) => Chests.Add((type, amount, source));
    }

    /// <summary>
    /// Its RewardType is None, so granting it ends in the error log instead of reaching a wallet or
    /// an owner.
    /// </summary>
    private sealed class StrangeEntity : RewardDataEntity
    {
        public override int Amount { get; set; } = 1;

        public override RewardType RewardType => RewardType.None;

        public override RewardItemData GetRewardItemData() => new();

        public override string GetRewardSubType() => "Strange";
    }
}

/// <summary>
/// Runs the same label check on the info and the upgrade popup, reaching the icon through the base
/// class they share.
/// </summary>
public sealed class GearPopupNumberTests
{
    [Theory]
    [InlineData(PopupType.GearInfoPopup)]
    [InlineData(PopupType.GearUpgradePopup)]
    public void The_gear_popups_icon_shows_the_level_the_piece_has_reached(PopupType type)
    {
        using var f = new MetaFixture(withUi: true);
        // The piece is built over a blank economy row and an empty stat list, so both popups have
        // to open without any stat to show.
        var gear = new GearViewOrigin(new Rondo.Persistence.GearItemModel { Level = 1 }, new GearItemEconomy(new Rondo.Persistence.Economy.GearEconomy(), RarityType.Common, new List<Rondo.Persistence.Economy.StatValueData>()));
        gear.SetLevel(1);
        f.Popups!.ShowPopup(type, gear);
        f.Step();
        var popup = f.Popups.GetPopupByType<GearPiecePopupBase>(type)!;
        Assert.Equal("Lv.1", popup.IconWidget!.LevelText!.Value);

        // No frame is run before the label is read, so it has to follow the level change directly.
        gear.SetLevel(2);
        Assert.Equal("Lv.2", popup.IconWidget.LevelText.Value);

        // Closed, the popup no longer follows that piece.
        popup.Hide();
        f.Step(30);
        gear.SetLevel(3);
        // The label stays at "Lv.2" although the piece is now at level 3, which shows that hiding
        // cut the link. Were it kept, a closed popup would go on reacting to its old piece.
        Assert.Equal("Lv.2", popup.IconWidget.LevelText.Value);
    }
}
