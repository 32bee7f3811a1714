using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;

namespace Rondo.Flow;

/// <summary>Puts the current wave's enemies on the field and, one frame later, hands over to the swipe hint or the fight.</summary>
public sealed class EnemySpawnSubStage : BattleSubStage
{
    public EnemySpawnSubStage()
        : base(SubStageName.EnemySpawn, SubStageName.Fight)
    {
    }

    public override void Show()
    {
        var vars = Vars;
        vars.EnemiesTotalHealth = 0;
        var wave = vars.WaveEconomy;
        if (wave != null)
        {
            var levels = Get.LevelsEconomy;
            foreach (var setup in wave.EnemySetup)
            {
                var row = setup == null ? null : levels.GetEnemy(setup.EnemyId);
                if (row == null)
                {
                    Log.Error($"Wave {wave.WaveId} names an unknown enemy \"{setup?.EnemyId}\"; it is skipped.");
                    continue;
                }

                for (int i = 0; i < setup!.EnemyCount; i++)
                {
                    var enemy = EnemySpawner.Spawn(row, setup.ScaleFactor);
                    if (enemy != null)
                    {
                        vars.EnemiesTotalHealth += GameplayUtils.RoundToInt(enemy.ViewOrigin.Health.Value);
                    }
                }
            }
        }
        else
        {
            Log.Error($"Wave {vars.Wave.Value} of the level has no row; no enemy is spawned.");
        }

        bool hint = EnumUtils.IsDefaultLevel(vars.LevelType.Value) && vars.SkillsManager?.IsSwipeTutorAnimRequired() == true;
        NextStage = hint ? SubStageName.SwipeTutorAnimation : FightStage;
        FinishNextFrame();
    }

    public override void Hide()
    {
    }
}

/// <summary>
/// The fight of one wave: hit experience towards the milestones (a milestone interrupts the fight for a power-up
/// choice), the end of the wave or the level when no enemy is left, the last chance or the loss when no hero is
/// left, the field's scale as the field fills or empties, and a hero's rewarded revive from its HUD card.
/// </summary>
public sealed class FightSubStage : BattleSubStage
{
    private readonly Platform.RewardedClaim _revive = new();
    private Monetization.AdsService? _adsService;
    private Meta.HeroesService? _heroesService;
    private float _fieldArea;
    private bool _finished;

    public FightSubStage()
        : base(SubStageName.Fight, SubStageName.WaveComplete)
    {
    }

    public override void Show()
    {
        _adsService ??= Get.Service<Monetization.AdsService>();
        _heroesService ??= Get.Service<Meta.HeroesService>();
        _finished = false;
        _fieldArea = Vars.LevelView?.GetFieldArea() ?? 0f;
        Vars.IsFightPaused = false;
        SubscribeOnView<EventEnemyDamaged>(OnEnemyDamaged);
        SubscribeOnView<EventCharacterDestroyed>(OnCharacterDestroyed);
        SubscribeOnView<EventRequestReviveHero>(OnRequestReviveHero);
        NextFrame(EnemyCheck);
    }

    public override void Hide()
    {
    }

    /// <summary>Leaves once; later events of the same frame find the fight already over.</summary>
    private void Leave(SubStageName next)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Finish(next);
    }

    private void OnEnemyDamaged(EventEnemyDamaged e)
    {
        var vars = Vars;
        if (_finished || vars.IsMaxExpMilestone.Value)
        {
            return;
        }

        var milestone = vars.CurrentMilestone.Value;
        if (milestone == null)
        {
            // A level without milestones counts no experience (there is nothing to reach).
            return;
        }

        vars.CurrentLevelXp.Value += e.Exp;
        if (vars.CurrentLevelXp.Value < milestone.RequiredExp)
        {
            return;
        }

        vars.ReachMilestone(milestone);
        Leave(SubStageName.PowerUpSelection);
    }

    private void OnCharacterDestroyed(EventCharacterDestroyed e)
    {
        if (_finished)
        {
            return;
        }

        switch (e.Character.Type())
        {
            case CharacterType.Hero:
                if (Vars.HeroesOnLevel.Count == 0)
                {
                    Leave(Vars.IsLastChanceUsed ? SubStageName.LevelFail : SubStageName.LastChance);
                }

                break;
            case CharacterType.Enemy:
                EnemyCheck();
                Vars.DropManager?.TryDropResourcesFromEnemy(e.Character);
                break;
        }
    }

    private void EnemyCheck()
    {
        if (_finished)
        {
            return;
        }

        var vars = Vars;
        if (vars.EnemiesOnLevel.Count == 0)
        {
            int waves = vars.LevelEconomy?.Waves.Count ?? 0;
            Leave(vars.Wave.Value < waves ? SubStageName.WaveComplete : SubStageName.LevelComplete);
            return;
        }

        float tier = ScaleChangeSubStage.TierFor(_fieldArea);
        if (!GameplayUtils.Approximately(tier, vars.CurrentScaleTier))
        {
            vars.NewScaleTier = tier;
            Leave(SubStageName.ScaleChange);
        }
    }

    private void OnRequestReviveHero(EventRequestReviveHero e)
    {
        if (!Get.ViewVars.IsRewardedVideoAvailable.Value || _adsService == null)
        {
            return;
        }

        var type = e.HeroType;
        var heroes = _heroesService;
        _revive.TryStart(_adsService, Monetization.AdPlacements.RV_BALL_REVIVE, () => heroes?.ReviveHero(type, true));
    }
}

/// <summary>
/// Grows or shrinks every ball to the field's new scale tier over a quarter of a second of real time while the
/// game stands still, then goes back to the sub-stage shown before it.
/// </summary>
public sealed class ScaleChangeSubStage : BattleSubStage
{
    public const float Duration = 0.25f;

    private object? _data;
    private float _target = 1f;
    private float _from = 1f;
    private Tween? _tween;

    public ScaleChangeSubStage()
        : base(SubStageName.ScaleChange, SubStageName.Fight)
    {
    }

    /// <summary>The scale tier for the balls now on the field over a field of <paramref name="fieldArea"/>.</summary>
    public static float TierFor(float fieldArea)
    {
        if (fieldArea <= 0f)
        {
            return Get.LevelViewVars.CurrentScaleTier;
        }

        var vars = Get.LevelViewVars;
        float taken = 0f;
        foreach (var hero in vars.HeroesOnLevel)
        {
            taken += hero.CurrentView?.GetAreaValue() ?? 0f;
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            taken += enemy.CurrentView?.GetAreaValue() ?? 0f;
        }

        return GameplayUtils.GetFieldScaleTier(taken / fieldArea);
    }

    /// <summary>Every ball's size at <paramref name="scale"/> times its own factor.</summary>
    public static void ApplyScale(float scale)
    {
        var vars = Get.LevelViewVars;
        foreach (var hero in vars.HeroesOnLevel)
        {
            if (hero.CurrentView != null)
            {
                float s = scale * hero.ViewOrigin.ScaleFactor;
                hero.CurrentView.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            if (enemy.CurrentView != null)
            {
                float s = scale * enemy.ViewOrigin.ScaleFactor;
                enemy.CurrentView.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _data = data;
    }

    public override void Show()
    {
        var vars = Vars;
        vars.SlowMotionManager?.KillSlowMotionTween();
        Time.TimeScale = 0f;
        var hud = UI.PopupManager.Instance?.GetPopupByType<GameHud>(UI.PopupType.GameHud);
        _target = vars.NewScaleTier;
        _from = vars.CurrentScaleTier;
        _tween = Tween.Value(0f, 1f, Duration, v =>
            {
                float scale = _from + (_target - _from) * v;
                hud?.SetScaleText(scale);
                ApplyScale(scale);
            })
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                _tween = null;
                Finish(Get.ViewVars.PreviosStage ?? SubStageName.Fight, _data);
            });
    }

    public override void Hide()
    {
        _tween?.Kill();
        _tween = null;
        var vars = Vars;
        vars.CurrentScaleTier = _target;

        // Time runs again unless a pause (or another holder) still keeps it stopped.
        if (vars.TimeBlockers.Count == 0)
        {
            Time.TimeScale = 1f;
        }
    }
}
