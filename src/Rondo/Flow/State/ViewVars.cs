using Rondo.Battle;
using Rondo.Core;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Application-wide view state: the observable values and lists that services keep and views bind to, over the
/// part the meta progression writes (<see cref="MetaViewVars"/>: the wallet's balances, the meta heroes, the
/// hero a campaign level just unlocked and the campaign level to play next). Each member says who writes it;
/// nothing here is saved. It is also the shared state the interface widgets bind to.
/// </summary>
public sealed class ViewVars : MetaViewVars, IUiSharedState
{
    public EventVariable<AdsControllerType> CurrentAdsControllerType { get; } = new(AdsControllerType.Ads);

    /// <summary>A rewarded ad can be shown now (the advertising service).</summary>
    public EventVariable<bool> IsRewardedVideoAvailable { get; } = new(true);

    public EventVariable<bool> IsIapRestoreAvailable { get; } = new(false);

    /// <summary>Ad removal was bought; the banner never shows while it is true.</summary>
    public EventVariable<bool> AdsOffPurchased { get; } = new(false);

    /// <summary>The campaign's level entries, built once per run by the meta load sub-stage.</summary>
    public List<MetaLevelViewOrigin> LevelOrigins { get; } = new();

    /// <summary>The two lines of rescue levels (the rescue-level service).</summary>
    public EventVariable<List<DungeonViewOrigin>> DungeonOrigins => ModesViewVars.Current.DungeonOrigins;

    /// <summary>The ultimate skills and their state.</summary>
    public List<UltimateSkill> UltimateSkills => UltimateSkillsState.Skills;

    /// <summary>The sandbox's editable weapon templates, one per row (the sandbox energy service).</summary>
    public List<SimulationWeaponEditOrigin> SimulationOrigins => ModesViewVars.Current.SimulationOrigins;

    /// <summary>The arguments of the current visit to the meta stage.</summary>
    public MetaStageArgs? MetaStageArgs { get; set; }

    /// <summary>The campaign screen is to play the next level's unlock animation.</summary>
    public bool NeedPlayLevelUnlockAnimation { get; set; }

    /// <summary>The boxed id of the stage, at any level, that finished last.</summary>
    public object? PreviosStage { get; set; }

    // Monetization's own view state, kept by monetization itself.
    public EventVariable<List<ManagerOfferType>> ActiveManagerOffers => MonetizationViewVars.Current.ActiveManagerOffers;

    public EventVariable<List<IAPItemInfo>> ActiveIapItems => MonetizationViewVars.Current.ActiveIapItems;

    public EventVariable<List<IAPItemInfo>> IapItems => MonetizationViewVars.Current.IapItems;

    public EventVariable<Dictionary<IapEconomyData, ActiveIapModel>?> Bundles => MonetizationViewVars.Current.Bundles;

    /// <summary>The top-level stage shown; the meta and gameplay stages set it when shown.</summary>
    public EventVariable<StageName> CurrentStage { get; } = new(StageName.Loading);

    IEventVariable<bool> IUiSharedState.IsRewardedVideoAvailable => IsRewardedVideoAvailable;

    IEventVariable<AdsControllerType> IUiSharedState.CurrentAdsControllerType => CurrentAdsControllerType;

    IEventVariable<bool> IUiSharedState.IsIapRestoreAvailable => IsIapRestoreAvailable;

    IEventVariable<bool> IUiSharedState.AdsOffPurchased => AdsOffPurchased;
}
