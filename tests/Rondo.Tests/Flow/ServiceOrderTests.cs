using Rondo.Core;

namespace Rondo.Tests.GameFlow;

public sealed class ServiceOrderTests
{
    // Every service of the game in the order the locator runs them: by priority, and services of one priority in
    // their declared order. Start-up, the first frame's updates and every fan-out follow this order.
    private static readonly string[] Order =
    {
        // Priorities 10000 to 1
        "GameStageService", "ProgressValidationService", "AnalyticsService", "GameStatisticService", "GameTimeService",
        "InstallationDataStorageService", "CurrencySystem", "TokenSystem", "HeroesService", "GearChestsService", "GearService",
        "PaidOfferService",
        // Priority 0
        "ShopService", "AdsService", "InputService", "PopupQueueService", "IapAvailableService", "IapItemsService", "IAPManager",
        "RewardInfoService", "AppRatingService", "PowerUpInfoSelectionService", "UltimateSkillsService", "TalentsService",
        "SimulationEnergyService", "RewardArrayApplierService", "RescueLevelService", "PassiveIncomeService",
        "CustomOverlayNotificationService", "GearSetBonusService", "GearUpgradeService", "SalvageService", "DailyQuestsService",
        "ContentUnlockService", "BadgeNotificationService", "HintClickService", "DailyRewardsService", "CooldownAdService",
        "ProgressService", "AudioService",
        // Priorities -1 to -2000
        "BundleViewService", "GearChestService_FreeBag", "GearChestInventoryService", "TutorialSystem", "BattlePowerService",
    };

    [Fact]
    public void The_game_runs_its_45_services_in_priority_order_and_those_of_priority_0_in_their_set_order()
    {
        using var game = new FlowGame().Boot();
        game.Step();
        Assert.Equal(45, Order.Length);
        Assert.Equal(Order, ServiceLocator.Services.Select(s => s.GetType().Name));
    }
}
