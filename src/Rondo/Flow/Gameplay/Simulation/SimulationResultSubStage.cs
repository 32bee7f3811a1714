/*
 * Runs the step after a sandbox fight as one pass from payout to exit. Initialize must come first,
 * since it caches the services and lets the base store the shared record that Show reads. Show
 * pays the reward, builds the popup arguments and subscribes to the popup, whose event leads to
 * OnWonPopupContinueClicked; without a popup that handler is scheduled for the next frame. The
 * handler uses the arguments kept by Show and ends by finishing the sub-stage.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The end of a sandbox fight: names the winning team (a fight in which both teams fell is the enemies'), pays the
/// fight's soft currency whoever won, and shows the winner popup with a rewarded multiple of it. Continuing shows
/// the between-fights interstitial, or plays the rewarded ad whose reward adds the extra, and goes straight back to
/// the preparation with the same teams.
/// </summary>
public sealed class SimulationResultSubStage : SimulationSubStage
{
    public const string RewardKey = "SimulationSCReward";
    public const string AdMultiplierKey = "SimulationSCAdMultiplier";

    private readonly Action<bool> _onContinue;
    private RewardArrayApplierService? _rewardService;
    private AdsService? _adsService;
    private AnalyticsService? _analyticsService;
    private SimulationWinPopupArgs? _lastWinPopupArgs;
    private ISimulationWinPopup? _popup;

    public SimulationResultSubStage()
        : base(SimulationSubStageName.SimulationResult, SimulationSubStageName.SimulationPrepare) =>
        _onContinue = OnWonPopupContinueClicked;

    /// <summary>What the winner popup was last shown with.</summary>
    public SimulationWinPopupArgs? LastWinPopupArgs => _lastWinPopupArgs;

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _rewardService ??= Get.Service<RewardArrayApplierService>();
        _adsService ??= Get.Service<AdsService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
    }

    public override void Show()
    {
        var vars = Vars;
        // Heroes win only if one is alive and the enemies are all dead; any other outcome,
        // including survivors on both sides, counts as an enemy win.
        bool isHeroWon = !SimulationFightSubStage.AreHeroesDead(vars) && SimulationFightSubStage.AreEnemiesDead(vars);
        _analyticsService?.Events.ExtraLevelCompleted(AnalyticsTag, 0);

        var economy = Get.GameEconomy;
        int reward = economy.GetConstantIntValue(RewardKey);
        int multiplier = economy.GetConstantIntValue(AdMultiplierKey);
        // The list lives in the shared level variables, so earlier entries must go or they would
        // be paid again.
        vars.CurrentRewards.Clear();
        vars.CurrentRewards.Add(new CurrencyRewardEntity(CurrencyType.Soft, reward));
        _rewardService?.ApplyRewardWithoutAnimation(OperationSourceType.LevelComplete, vars.CurrentRewards.ToArray());

        var won = isHeroWon ? Args?.HeroOrigins : Args?.EnemyOrigins;
        // The ad reward comes on top of the amount already paid: with a reward of 50 and a
        // multiplier of 3 it is 150, making 200 in total. The winners go into a new list, empty
        // when no team was recorded.
        _lastWinPopupArgs = new SimulationWinPopupArgs
        {
            AdReward = new CurrencyRewardEntity(CurrencyType.Soft, multiplier * reward),
            AdRewardName = AdPlacements.RV_SIMULATION_AFTERWIN,
            WonWeapons = won != null ? new List<SimulationWeaponEditOrigin>(won) : new List<SimulationWeaponEditOrigin>(),
            IsHeroWon = isHeroWon,
        };
        Log.Info(isHeroWon ? "Sandbox: the heroes won." : "Sandbox: the enemies won.");

        _popup = PopupManager.Instance?.GetPopupByType<ISimulationWinPopup>(PopupType.SimulationWinPopup);
        if (_popup == null)
        {
            Log.Warning("The sandbox has no winner popup; back to the preparation.");
            // Deferred because Finish switches stage inside its own call, which would otherwise
            // happen while Show is still running.
            NextFrame(() => OnWonPopupContinueClicked(false));
            return;
        }

        _popup.ContinueClicked += _onContinue;
        PopupManager.Instance!.ShowPopup(PopupType.SimulationWinPopup, _lastWinPopupArgs);
    }

    public override void Hide() => StopListening();

    private void StopListening()
    {
        // A null popup means nothing is subscribed, so a repeated call does nothing.
        if (_popup != null)
        {
            _popup.ContinueClicked -= _onContinue;
            _popup = null;
        }
    }

    private void OnWonPopupContinueClicked(bool takeExtra)
    {
        // Unsubscribing first keeps another click from paying or finishing twice.
        StopListening();
        var args = _lastWinPopupArgs;
        if (!takeExtra)
        {
            if (_adsService?.IsInterstitialReady(AdPlacements.INTER_SIMULATION_WIN) == true)
            {
                _adsService.ShowInterstitial(AdPlacements.INTER_SIMULATION_WIN);
            }
        }
        else if (Get.ViewVars.IsRewardedVideoAvailable.Value && _adsService != null && args?.AdReward != null)
        {
            var extra = args.AdReward;
            var service = _rewardService;
            // The callback captures locals, so it keeps this fight's reward even if the fields
            // change before it runs.
            _adsService.StartRewardedVideo(args.AdRewardName, () => service?.ApplyRewardWithoutAnimation(OperationSourceType.LevelComplete, extra), null, null);
        }

        // Reached on every path, without waiting for the ad's reward callback.
        Finish(SimulationSubStageName.SimulationPrepare);
    }
}
