using Rondo.Battle;
using Rondo.Core;
using Rondo.Modes;
using Rondo.Monetization;

namespace Rondo.Flow;

/// <summary>
/// The sandbox fight: it watches the balls fall until one team is wiped out, zooms the field as it empties, and on
/// the pause popup's restart goes back to the preparation, which rebuilds the same teams. Destroyed balls stay in the
/// level's lists; their liveness is read from them.
/// </summary>
public sealed class SimulationFightSubStage : SimulationSubStage
{
    private AnalyticsService? _analyticsService;
    private float _fieldArea;
    private bool _ending;

    public SimulationFightSubStage()
        : base(SimulationSubStageName.SimulationFight, SimulationSubStageName.SimulationResult)
    {
    }

    /// <summary>True when no hero is alive (also with no heroes at all).</summary>
    public static bool AreHeroesDead(LevelViewVars vars)
    {
        ArgumentNullException.ThrowIfNull(vars);
        foreach (var hero in vars.HeroesOnLevel)
        {
            if (hero.ViewOrigin.IsAlive.Value)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the enemy list is empty or every enemy has no health left.</summary>
    public static bool AreEnemiesDead(LevelViewVars vars)
    {
        ArgumentNullException.ThrowIfNull(vars);
        foreach (var enemy in vars.EnemiesOnLevel)
        {
            if (enemy.ViewOrigin.Health.Value > 0f)
            {
                return false;
            }
        }

        return true;
    }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _analyticsService ??= Get.Service<AnalyticsService>();
    }

    public override void Show()
    {
        _ending = false;
        _fieldArea = Args?.LevelView?.GetFieldArea() ?? 0f;
        SubscribeOnView<EventCharacterDestroyed>(OnCharacterDestroyed);
        SubscribeOnView<EventRequestRestartSimulation>(OnRestart);
    }

    public override void Hide()
    {
    }

    private void OnCharacterDestroyed(EventCharacterDestroyed e)
    {
        if (_ending)
        {
            return;
        }

        var vars = Vars;
        if (AreHeroesDead(vars) || AreEnemiesDead(vars))
        {
            // The last blows of one physics step land before the winner is named, so two balls that kill each
            // other count as both dead (and the enemies win).
            _ending = true;
            NextFrame(() => Finish(SimulationSubStageName.SimulationResult));
            return;
        }

        float taken = 0f;
        foreach (var hero in vars.HeroesOnLevel)
        {
            if (hero.ViewOrigin.IsAlive.Value)
            {
                taken += hero.CurrentView?.GetAreaValue() ?? 0f;
            }
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            if (enemy.ViewOrigin.Health.Value > 0f)
            {
                taken += enemy.CurrentView?.GetAreaValue() ?? 0f;
            }
        }

        float tier = TierFor(_fieldArea, taken);
        if (!GameplayUtils.Approximately(tier, vars.CurrentScaleTier))
        {
            vars.NewScaleTier = tier;
            Finish(SubStageName.ScaleChange);
        }
    }

    private void OnRestart(EventRequestRestartSimulation e)
    {
        _analyticsService?.Events.ExtraLevelFailed(AnalyticsTag, 0, "LevelRestart");
        Finish(SimulationSubStageName.SimulationPrepare);
    }
}
