/*
 * Drives a booted game along three routes to the salvage popup: a button on the heroes screen, a
 * button in the equip list and a quest's redirect. Boot prepares a player with saved gear, and
 * each test takes one route, steps frames and ends in the shared check of the popup's entries
 * against the gear service.
 */
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Meta;

/// <summary>The salvage is reached from the heroes screen, from the equip list and from the daily quest's Go.</summary>
public sealed class SalvageWayInTests
{
    /// <summary>
    /// The first hat is saved as worn by the Sword hero, so two pieces are spare. The Rare armour
    /// is saved before the Common hat, so an unsorted list would fail the order check.
    /// </summary>
    private static FlowGame Boot() => MetaSubStageTests.ReturningPlayer(p =>
    {
        p.CompletedTutorModules.Add("Gear");
        p.Gear.Add(GearFixture.Saved(GearType.GearMageHat, RarityType.Common, WeaponType.Sword));
        p.Gear.Add(GearFixture.Saved(GearType.GearMageArmor, RarityType.Rare));
        p.Gear.Add(GearFixture.Saved(GearType.GearDefenderHat, RarityType.Common));
    });

    private static SalvageGearPopup SalvagePopup(FlowGame game) => game.Popups.GetPopupByType<SalvageGearPopup>(PopupType.SalvageGearPopup)!;

    private static void AssertListsTheSpareGear(FlowGame game)
    {
        var popup = SalvagePopup(game);
        Assert.True(popup.IsShowed, "The salvage popup did not open.");
        var spare = ServiceLocator.Get<GearService>()!.GetGear().Where(p => !p.Model.IsEquipped).ToList();
        Assert.Equal(2, spare.Count);
        // Entries are expected by rising rarity; OrderBy is stable, so equal rarities would keep
        // the service's order.
        Assert.Equal(spare.OrderBy(p => p.Model.Rarity).Select(p => p.Model.Type), popup.Entries.Select(e => e.Origin!.Model.Type));
        Assert.False(popup.NoGearPanel!.ActiveSelf);
    }

    [Fact]
    public void The_heroes_screen_opens_the_salvage_of_the_unequipped_pieces()
    {
        using var game = Boot();
        game.Click("MetaButton_HeroCollection");
        game.Step(5);
        game.Click("SalvageGearButton");
        game.Step(5);
        AssertListsTheSpareGear(game);
    }

    [Fact]
    public void The_equip_list_closes_and_opens_the_salvage()
    {
        using var game = Boot();
        game.Click("MetaButton_HeroCollection");
        // The equip list is requested through its event, without clicking a gear slot.
        ViewEventBus.Publish(new EventRequestShowGearEquipPopup(GearSlotType.Armor, WeaponType.Sword));
        game.Step(5);
        Assert.True(game.Popups.IsPopupShowed(PopupType.GearEquipPopup));
        game.Click("SalvageSpareGearButton");
        // Two popups are involved, one closing and one opening, hence more frames than on the
        // other routes.
        game.Step(30);
        Assert.False(game.Popups.GetPopupByType(PopupType.GearEquipPopup)!.IsOpenOrOpening);
        AssertListsTheSpareGear(game);
    }

    [Fact]
    public void The_salvage_quests_go_leads_to_the_salvage_on_the_heroes_screen()
    {
        using var game = Boot();
        var origin = new QuestTaskViewOrigin(7, QuestTaskType.SalvageGear, "Salvage gear {0} times");
        var row = new QuestTaskEconomy { TaskID = 7, TaskType = QuestTaskType.SalvageGear, LevelsData = { new() { Goal = 1, EventTokens = 5 } } };
        // The task is built by hand, so the test does not depend on which daily quests are active.
        var task = new QuestTask_SalvageGear(origin, row, new QuestTaskModel { TaskId = 7 });
        Assert.True(task.HasRedirect);
        task.RedirectAction();
        game.Step(5);
        MetaSubStageTests.AssertOnScreen(game, MetaHudScreenType.HeroCollection);
        AssertListsTheSpareGear(game);
    }
}
