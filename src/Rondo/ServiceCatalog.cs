using Rondo.Core;

namespace Rondo;

/// <summary>
/// The service classes the locator creates, in declaration order. Services run by descending priority
/// (<see cref="ServiceInfoAttribute"/>); services of equal priority keep this order, so the order here is part of the
/// game's behaviour and is spelled out by hand rather than left to reflection, whose order .NET does not promise.
/// It lists only the services that exist; a new service adds its line where its priority puts it.
/// </summary>
internal static class ServiceCatalog
{
    public static readonly IReadOnlyList<Type> Services = new Type[]
    {
        // Priority 10000
        typeof(Rondo.Flow.GameStageService),
        typeof(Rondo.Persistence.ProgressValidationService),
        // Priority 2000
        typeof(Rondo.Monetization.AnalyticsService),
        // Priority 1100
        typeof(Rondo.Persistence.GameStatisticService),
        typeof(Rondo.Persistence.GameTimeService),
        // Priority 1000
        typeof(Rondo.Persistence.InstallationDataStorageService),
        // Priorities 200 to 1
        typeof(Rondo.Meta.CurrencySystem),
        typeof(Rondo.Meta.TokenSystem),
        typeof(Rondo.Meta.HeroesService),
        typeof(Rondo.Meta.GearChestsService),
        typeof(Rondo.Meta.GearService),
        typeof(Rondo.Monetization.PaidOfferService),
        // Priority 0
        typeof(Rondo.Monetization.ShopService),
        typeof(Rondo.Monetization.AdsService),
        typeof(Rondo.UI.InputService),
        typeof(Rondo.UI.PopupQueueService),
        typeof(Rondo.Monetization.IapAvailableService),
        typeof(Rondo.Monetization.IapItemsService),
        typeof(Rondo.Monetization.IAPManager),
        typeof(Rondo.Monetization.RewardInfoService),
        typeof(Rondo.Persistence.AppRatingService),
        typeof(Rondo.Battle.PowerUpInfoSelectionService),
        typeof(Rondo.Battle.UltimateSkillsService),
        typeof(Rondo.Meta.TalentsService),
        typeof(Rondo.Modes.SimulationEnergyService),
        typeof(Rondo.Meta.RewardArrayApplierService),
        typeof(Rondo.Modes.RescueLevelService),
        typeof(Rondo.Retention.PassiveIncomeService),
        typeof(Rondo.UI.CustomOverlayNotificationService),
        typeof(Rondo.Meta.GearSetBonusService),
        typeof(Rondo.Meta.GearUpgradeService),
        typeof(Rondo.Meta.SalvageService),
        typeof(Rondo.Retention.DailyQuestsService),
        typeof(Rondo.Retention.ContentUnlockService),
        typeof(Rondo.Retention.BadgeNotificationService),
        typeof(Rondo.UI.HintClickService),
        typeof(Rondo.Retention.DailyRewardsService),
        typeof(Rondo.Monetization.CooldownAdService),
        typeof(Rondo.Persistence.ProgressService),
        typeof(Rondo.UI.AudioService),
        // Priority -1
        typeof(Rondo.Monetization.BundleViewService),
        typeof(Rondo.Meta.GearChestService_FreeBag),
        typeof(Rondo.Meta.GearChestInventoryService),
        // Priority -200
        typeof(Rondo.Retention.TutorialSystem),
        // Priority -2000
        typeof(Rondo.Meta.BattlePowerService),
    };
}
