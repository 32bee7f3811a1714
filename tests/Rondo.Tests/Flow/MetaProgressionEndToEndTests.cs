/*
 * Walks the menus as a player would, by clicking named buttons, and checks the outcome on the
 * screens, in the services and in the written save. Each test seeds a progress, boots to the
 * campaign screen and notes the starting values before it acts. The hero test is a chain: the
 * upgrade raises the power, the stored chest yields a gear piece, and that piece is then equipped
 * on the upgraded hero. The talents test makes a single draw and compares the price, the raised
 * talent and the deck power.
 */
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Tests.GameFlow;

public sealed class MetaProgressionEndToEndTests
{
    [Fact]
    public void A_hero_is_upgraded_a_stored_chest_opened_and_its_piece_equipped_through_the_screens()
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 5));
            // The balances have to cover the upgrade; the 100 hero tokens also serve as the
            // baseline for the last assertion on the save.
            p.Currencies[CurrencyType.Soft] = 5000;
            p.Currencies[CurrencyType.Hard] = 800;
            p.Tokens[TokenType.HeroExp] = 100;
            p.ChestsInventory.Add(new GearChestModel { Type = GearChestType.Regular, Source = OperationSourceType.DailyQuest });
            p.CompletedTutorModules.Add("FirstStart"); // past the first-run tutorial, which covers the campaign screen
        });
        game.BootToCampaign();
        var heroes = ServiceLocator.Get<HeroesService>()!;
        var sword = heroes.GetMetaHero(WeaponType.Sword)!;
        var vars = MetaViewVars.Current;
        // Stats are read into plain numbers now, because the view origin is live and will show the
        // upgraded values later.
        float healthAtStart = StatValueData.Find(sword.ViewOrigin.Stats, StatType.Health);
        int powerAtStart = vars.GlobalBattlePower.Value;
        Assert.True(powerAtStart > 0);

        // The hero screen, opened by name from the collection; the upgrade buys the slot's next level.
        game.Click("MetaButton_HeroCollection");
        Assert.True(game.Popups.IsPopupShowed(PopupType.HeroCollectionScreen));
        game.Click("HeroWidget_Sword");
        Assert.True(game.Popups.IsPopupShowed(PopupType.HeroCharacterScreen));
        var screen = game.Popups.GetPopupByType<HeroCharacterScreen>(PopupType.HeroCharacterScreen)!;
        // The screen must hold the very object the service knows, otherwise the upgrade made there
        // would not show on the sword checked below.
        Assert.Same(sword.ViewOrigin, screen.CurrentCharacter);
        game.Click("UpgradeHeroButton");
        Assert.Equal(2, sword.ViewOrigin.Level.Value);
        float healthUpgraded = StatValueData.Find(sword.ViewOrigin.Stats, StatType.Health);
        Assert.True(healthUpgraded > healthAtStart);
        int powerUpgraded = vars.GlobalBattlePower.Value;
        Assert.True(powerUpgraded > powerAtStart);
        game.Click("HeroScreenCloseButton");
        Assert.False(game.Popups.IsPopupShowed(PopupType.HeroCharacterScreen));

        // The chest button of the campaign screen opens the stored chest into the reward window.
        game.Click("MetaButton_Campaign");
        game.Click("ChestButton");
        Assert.True(game.Popups.IsPopupShowed(PopupType.GearRewardWindow));
        // The piece already belongs to the player while the reward window is open; the collect
        // button below closes the window and is not what grants the gear.
        var piece = Assert.Single(ServiceLocator.Get<GearService>()!.GetGear());
        // The button is not there at once, so the test waits up to 300 steps for an object of that
        // name before it clicks.
        Assert.True(game.StepUntil(() => game.Host.Scenes.FindObjectsOfType<Rondo.Engine.UI.RectTransform>().Any(r => r.SceneObject.Name == "CollectButton"), 300));
        game.Click("CollectButton");
        game.Step(20);
        Assert.False(game.Popups.IsPopupShowed(PopupType.GearRewardWindow));

        // The gear tab's empty slot lists the new piece; equipping it puts it on the sword.
        game.Click("MetaButton_HeroCollection");
        game.Click("HeroWidget_Sword");
        game.Click("GearTabToggle");
        // The slot comes from the piece itself, so the test does not depend on what kind of gear
        // the chest produced.
        game.Click("GearSlot_" + piece.Slot);
        Assert.True(game.Popups.IsPopupShowed(PopupType.GearEquipPopup));
        game.Click("EquipGearButton");
        game.Step(20);
        Assert.False(game.Popups.IsPopupShowed(PopupType.GearEquipPopup));
        // The link is kept on both sides, in the hero's slot and in the gear model, and the two
        // must agree.
        Assert.Same(piece, sword.ViewOrigin.SlotOrigin!.EquippedGear[piece.Slot]);
        Assert.Equal(WeaponType.Sword, piece.Model.EquippedToHero);
        var equippedStats = sword.ViewOrigin.Stats;
        Assert.True(piece.Stats.All(s => StatValueData.Find(equippedStats, s.StatType) > 0));
        Assert.True(vars.GlobalBattlePower.Value > powerUpgraded);
        // The shown power has to equal the sum over the battle deck, computed anew from current
        // stats; a value that had merely grown would pass the check above but not this one. Every
        // deck slot must hold a hero here.
        Assert.Equal(heroes.BattleDeck.Sum(s => BattlePowerUtils.GetPowerFromStats(s.HeroInSlot!.ViewOrigin.Stats)), vars.GlobalBattlePower.Value);

        // Equipping was the last change, so a save that contains it must also carry the earlier
        // upgrade and the opened chest. The wait is limited to 360 steps.
        var saved = game.StepUntilSaved(p => p.Gear.Count == 1 && p.Gear[0].IsEquipped, 6 * 60)!;
        Assert.NotNull(saved);
        Assert.Equal(2, saved.BattleDeck.Single(s => s.WeaponType == WeaponType.Sword).Level);
        Assert.Equal((piece.Type, piece.Rarity, WeaponType.Sword), (saved.Gear[0].Type, saved.Gear[0].Rarity, saved.Gear[0].EquippedToHero));
        Assert.Empty(saved.ChestsInventory);
        // The opened chest has left the inventory but is counted under its type.
        Assert.Equal(1, saved.GearChests[GearChestType.Regular]);
        Assert.True(saved.Tokens[TokenType.HeroExp] < 100);
    }
}

public sealed class TalentsEndToEndTests
{
    [Fact]
    public void A_draw_on_the_talents_screen_spends_its_price_raises_a_talent_and_the_deck_power()
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 6));
            p.Currencies[CurrencyType.Soft] = 1000;
        });
        game.BootToCampaign();
        var talents = ServiceLocator.Get<TalentsService>()!;
        // Read before the draw, while it is still the price the click will pay.
        int price = talents.GetCurrentTalentUpgradePrice();
        int power = MetaViewVars.Current.GlobalBattlePower.Value;

        game.Click("MetaButton_Talents");
        Assert.True(game.Popups.IsPopupShowed(PopupType.TalentsScreen));
        game.Click("TalentDrawButton");

        // Exactly one talent may stand at level 1, which requires that none was there at the
        // start.
        var raised = Assert.Single(talents.Origin.TalentViewOrigins, t => t.Level.Value == 1);
        Assert.Equal(1000 - price, ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Soft));
        Assert.True(game.Popups.IsPopupShowed(PopupType.TalentCardUpgradePopup));
        var screen = game.Popups.GetPopupByType<TalentsScreen>(PopupType.TalentsScreen)!;
        // The first card on the screen must show the raised talent, as the same object and not as
        // an equal one.
        Assert.Same(raised, screen.Cards[0].Origin);
        game.Step(2);
        var heroes = ServiceLocator.Get<HeroesService>()!;
        Assert.Equal(heroes.BattleDeck.Sum(s => BattlePowerUtils.GetPowerFromStats(s.HeroInSlot!.ViewOrigin.Stats)), MetaViewVars.Current.GlobalBattlePower.Value);
        // Equality is allowed, so a draw that leaves the power unchanged passes; the exact value
        // is settled by the sum above.
        Assert.True(MetaViewVars.Current.GlobalBattlePower.Value >= power);
    }
}
