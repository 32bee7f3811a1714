using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The power-up choice at the start of a level and at every experience milestone: it asks the power-up manager
/// for the choice popup (after any delay an ultimate skill left, in real time), then the free power-up talent, the
/// lucky chance where the milestone offers one, and the interstitial after a milestone's choice. A choice that
/// interrupted the fight holds time still from its start to its end and leads back to the fight.
/// </summary>
public sealed class PowerUpSelectionSubStage : BattleSubStage
{
    public const string TimeBlocker = "PowerUpSelectionSubStage";

    private AdsService? _adsService;
    private AbstractPopupBase? _rewardPopup;
    private bool _waitingLucky;
    private bool _done;

    public PowerUpSelectionSubStage()
        : base(SubStageName.PowerUpSelection, SubStageName.EnemySpawn)
    {
    }

    public override void Show()
    {
        _adsService ??= Get.Service<AdsService>();
        _done = false;
        _waitingLucky = false;
        SubscribeOnView<EventPowerUpApplied>(OnPowerUpApplied);
        SubscribeOnView<EventPowerupLuckyChanceClosed>(OnLuckyChanceClosed);
        var vars = Vars;
        NextStage = vars.IsFightPaused ? FightStage : SubStageName.EnemySpawn;
        if (vars.IsFightPaused)
        {
            vars.StopMovement(TimeBlocker);
        }

        if (vars.PowerUpShowDelay <= 0f)
        {
            RequestChoice();
        }
        else
        {
            AfterUnscaled(vars.PowerUpShowDelay, () =>
            {
                Vars.PowerUpShowDelay = 0f;
                RequestChoice();
            });
        }
    }

    public override void Hide()
    {
        StopRoutines();
        DetachRewardPopup();
        if (Vars.IsFightPaused)
        {
            Vars.ResumeMovement(TimeBlocker);
        }
    }

    private static void RequestChoice() => ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpRewardPopup));

    private void OnPowerUpApplied(EventPowerUpApplied e)
    {
        if (_done || _waitingLucky)
        {
            return;
        }

        var vars = Vars;
        if (vars.TalentsBonusManager?.TryApplyFreePowerUp() == true && vars.HeroesOnLevel.Count > 0)
        {
            var weapon = vars.HeroesOnLevel[0].Weapon.WeaponType;
            var row = Get.HeroesEconomy.PowerUps.Find(p => p != null && p.PowerUpGroup == PowerUpGroup.Weapon && p.PowerUpType.ToString() == weapon.ToString());
            if (row != null)
            {
                vars.PowerUpManager?.CreatePowerUps(new List<LevelPowerUpModel>
                {
                    new() { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = row.PowerUpType, P1 = row.P1, Level = 1 },
                });
            }
        }

        var milestone = vars.CurrentMilestone.Value;
        if (milestone == null)
        {
            Done();
            return;
        }

        if (milestone.LuckyChance && vars.LuckyChancesUsed < vars.LuckyChanceLimit)
        {
            _waitingLucky = true;
            ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpLuckyChancePopup));

            // A refused request (no pair to offer) shows nothing and sends nothing: after a frame without the
            // popup the offer counts as declined, so the level never waits for ever.
            NextFrame(() =>
            {
                if (_waitingLucky && PopupManager.Instance?.IsPopupShowed(PopupType.PowerUpLuckyChancePopup) != true)
                {
                    Log.Warning("No lucky chance could be offered; the choice goes on as declined.");
                    OnLuckyChanceClosed(new EventPowerupLuckyChanceClosed { IsApplied = false });
                }
            });
            return;
        }

        InterstitialCheck();
        Done();
    }

    private void OnLuckyChanceClosed(EventPowerupLuckyChanceClosed e)
    {
        if (_done || !_waitingLucky)
        {
            return;
        }

        _waitingLucky = false;
        if (!e.IsApplied)
        {
            InterstitialCheck();
            Done();
            return;
        }

        Vars.LuckyChancesUsed += 1;
        if (e.Powerups == null || e.Powerups.Count == 0)
        {
            // Nothing was claimed after all: nothing to show, the choice is over.
            Done();
            return;
        }

        _rewardPopup = PopupManager.Instance?.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpLuckyChanceRewardPopup);
        if (_rewardPopup == null)
        {
            Done();
            return;
        }

        _rewardPopup.OnClosePopup += OnRewardPopupClosed;
        PopupManager.Instance!.ShowPopup(PopupType.PowerUpLuckyChanceRewardPopup, e.Powerups);
    }

    private void OnRewardPopupClosed(PopupType type)
    {
        DetachRewardPopup();
        Done();
    }

    private void DetachRewardPopup()
    {
        if (_rewardPopup != null)
        {
            _rewardPopup.OnClosePopup -= OnRewardPopupClosed;
            _rewardPopup = null;
        }
    }

    private void InterstitialCheck()
    {
        var milestone = Vars.CurrentMilestone.Value;
        if (milestone != null && milestone.MilestoneId > 1 && _adsService?.IsInterstitialReady(AdPlacements.INTER_AFTER_POWERUP) == true)
        {
            _adsService.ShowInterstitial(AdPlacements.INTER_AFTER_POWERUP);
        }
    }

    private void Done()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        StageFinished(this, new StageCallbackEventArgs(null));
    }
}
