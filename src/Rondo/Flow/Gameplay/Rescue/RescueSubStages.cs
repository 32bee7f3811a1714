using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>
/// Sets up a prison level: its row from the prison line (a campaign level of prison type by its type id), its
/// template, which must have a prison root with a block for every row entry, and then each block's health and worth.
/// A level whose data and template disagree is logged and goes back to the menu.
/// </summary>
public sealed class RescuePrisonLevelLoadSubStage : LevelLoadSubStage
{
    protected override bool LoadCurrentLevel(LevelViewOrigin origin)
    {
        if (!base.LoadCurrentLevel(origin))
        {
            return false;
        }

        var vars = Vars;
        string? problem = vars.LevelEconomy is not RescuePrisonLevelEconomy row ? "its row is not a prison row"
            : vars.LevelView is not LevelViewPrison view ? $"its template \"{row.LevelPrefab}\" has no prison root"
            : row.HeroBlocks.Count == 0 || row.EnemyBlocks.Count == 0 ? "a side has no blocks"
            : view.DestructibleBlocksHero.Count < row.HeroBlocks.Count || view.DestructibleBlocksEnemy.Count < row.EnemyBlocks.Count
                ? $"its template has {view.DestructibleBlocksHero.Count}/{view.DestructibleBlocksEnemy.Count} blocks for {row.HeroBlocks.Count}/{row.EnemyBlocks.Count} rows"
            : null;
        if (problem != null)
        {
            return Refuse(origin, problem);
        }

        var prison = (LevelViewPrison)vars.LevelView!;
        var economy = (RescuePrisonLevelEconomy)vars.LevelEconomy!;
        HideUnbound(prison.DestructibleBlocksHero, economy.HeroBlocks.Count, economy.LevelId);
        HideUnbound(prison.DestructibleBlocksEnemy, economy.EnemyBlocks.Count, economy.LevelId);
        return true;
    }

    protected override void InitRescueValues()
    {
        if (Vars.LevelView is not LevelViewPrison prison || Vars.LevelEconomy is not RescuePrisonLevelEconomy row)
        {
            return;
        }

        Bind(prison.DestructibleBlocksHero, row.HeroBlocks);
        Bind(prison.DestructibleBlocksEnemy, row.EnemyBlocks);
    }

    /// <summary>Drops the level's field and refuses the level, with the reason in the log.</summary>
    internal static bool Refuse(LevelViewOrigin origin, string problem)
    {
        var vars = Get.LevelViewVars;
        Log.Error($"Rescue level {origin.LevelType} {origin.LevelId} cannot be played: {problem}.");
        if (vars.LevelView != null)
        {
            var view = vars.LevelView;
            vars.LevelView = null;
            view.ClearBeforeDestroy();
            SceneObject.Destroy(view.SceneObject);
        }

        return false;
    }

    private static void Bind(List<DestructibleBlockView> blocks, List<DestructibleBlockEconomy> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var entry = rows[i];
            blocks[i].SetOrigin(new DestructibleBlockViewOrigin(entry?.Health ?? 0f, entry?.Exp ?? 0f));
        }
    }

    /// <summary>Template blocks without a row take no part: they are taken off the field and out of the lists.</summary>
    private static void HideUnbound(List<DestructibleBlockView> blocks, int rows, int levelId)
    {
        if (blocks.Count <= rows)
        {
            return;
        }

        Log.Warning($"Prison level {levelId}: {blocks.Count - rows} template blocks have no row and are left out.");
        for (int i = blocks.Count - 1; i >= rows; i--)
        {
            blocks[i].SceneObject.SetActive(false);
            blocks.RemoveAt(i);
        }
    }
}

/// <summary>
/// Sets up a spikes level: its row from the spikes line, its template (which must have a spikes root with the
/// wall, the ball to rescue and the spikes), the ball at full health, the wall's health and worth, and the row's
/// spike numbers, with the spikes back at their start.
/// </summary>
public sealed class RescueSpikesLevelLoadSubStage : LevelLoadSubStage
{
    protected override bool LoadCurrentLevel(LevelViewOrigin origin)
    {
        if (!base.LoadCurrentLevel(origin))
        {
            return false;
        }

        var vars = Vars;
        string? problem = vars.LevelEconomy is not RescueSpikesLevelEconomy row ? "its row is not a spikes row"
            : vars.LevelView is not LevelViewSpikes view ? $"its template \"{row.LevelPrefab}\" has no spikes root"
            : view.DestructibleBlock == null || view.Rescuee == null || view.MovingSpikes == null || view.Spikes == null ? "its template lacks the wall, the ball or the spikes"
            : row.BlockEconomy == null ? "its row has no wall"
            : null;
        return problem == null || RescuePrisonLevelLoadSubStage.Refuse(origin, problem);
    }

    protected override void InitRescueValues()
    {
        if (Vars.LevelView is not LevelViewSpikes spikes || Vars.LevelEconomy is not RescueSpikesLevelEconomy row)
        {
            return;
        }

        spikes.Rescuee!.SetOrigin(new RescueeViewOrigin(RescueeViewOrigin.StartHealth, row.RescueeType));
        spikes.DestructibleBlock!.SetOrigin(new DestructibleBlockViewOrigin(row.BlockEconomy!.Health, row.BlockEconomy.Exp));
        spikes.ApplyEconomyValues(row);
        spikes.MovingSpikes!.SetElapsedTime(0f);
    }
}

/// <summary>
/// What the two rescue fights share: block damage turns into level experience towards the milestones, and the
/// fight's decision is taken one frame later. Within a frame the outcome of the level (won or lost) outranks a
/// milestone or a field-scale change, and between two outcomes the first stands, so no decision is lost or undone.
/// </summary>
public abstract class RescueFightSubStage : BattleSubStage
{
    /// <summary>Game seconds a field with no hero may go without any change before the stage counts as lost.</summary>
    public const float StallSeconds = 20f;

    private const float StallCheckSeconds = 1f;

    private readonly Action _stallCheck;
    private SubStageName? _decision;
    private bool _decisionIsOutcome;
    private float _stallMark;
    private float _stalledFor;

    protected RescueFightSubStage(SubStageName id)
        : base(id, SubStageName.LevelComplete)
    {
        _stallCheck = CheckStall;
    }

    /// <summary>The decision waiting for the next frame, if any.</summary>
    public SubStageName? PendingDecision => _decision;

    /// <summary>Game seconds the field has gone with no hero and no change.</summary>
    public float StalledFor => _stalledFor;

    public override void Show()
    {
        _decision = null;
        _decisionIsOutcome = false;
        Vars.IsFightPaused = false;
        _stalledFor = 0f;
        _stallMark = StallMark();
        After(StallCheckSeconds, _stallCheck);
    }

    /// <summary>
    /// A number that moves whenever the stage moves towards its end (block or ball health, balls on the field).
    /// With no hero left only the other side can move it; when it stands still the stage can no longer end by its
    /// own rules, and it is lost instead of waiting for ever.
    /// </summary>
    protected abstract float StallMark();

    private void CheckStall()
    {
        var vars = Vars;
        float mark = StallMark();
        if (vars.HeroesOnLevel.Count > 0 || mark != _stallMark)
        {
            _stalledFor = 0f;
        }
        else
        {
            _stalledFor += StallCheckSeconds;
        }

        _stallMark = mark;
        if (_stalledFor >= StallSeconds && _decision == null)
        {
            Log.Info($"{Id}: no hero left and nothing changed for {StallSeconds:0} s; the stage is lost.");
            Decide(SubStageName.LevelFail, true);
            return;
        }

        After(StallCheckSeconds, _stallCheck);
    }

    protected static float HealthOf(List<DestructibleBlockView> blocks)
    {
        float sum = 0f;
        foreach (var block in blocks)
        {
            sum += block.Origin?.Health.Value ?? 0f;
        }

        return sum;
    }

    public override void Hide()
    {
        StopRoutines();
        _decision = null;
    }

    /// <summary>Takes <paramref name="next"/> unless an outcome (or, for a non-outcome, any decision) was already taken this frame.</summary>
    protected void Decide(SubStageName next, bool isOutcome)
    {
        if (_decision != null && (_decisionIsOutcome || !isOutcome))
        {
            return;
        }

        if (isOutcome && _decision == SubStageName.PowerUpSelection)
        {
            // The milestone gives way to the level's end; the fight is over rather than paused.
            Vars.IsFightPaused = false;
        }

        bool scheduled = _decision != null;
        _decision = next;
        _decisionIsOutcome = isOutcome;
        if (!scheduled)
        {
            NextFrame(FinishDecision);
        }
    }

    /// <summary>Adds a hit's experience; at the current milestone the fight pauses for a power-up choice.</summary>
    protected void AddExperience(float exp)
    {
        var vars = Vars;
        if (vars.IsMaxExpMilestone.Value)
        {
            return;
        }

        vars.CurrentLevelXp.Value += exp;
        var milestone = vars.CurrentMilestone.Value;
        if (milestone == null || _decision != null || vars.CurrentLevelXp.Value < milestone.RequiredExp)
        {
            // A decision already taken this frame leaves the surplus for the next hit.
            return;
        }

        vars.ReachMilestone(milestone);
        Decide(SubStageName.PowerUpSelection, false);
    }

    private void FinishDecision()
    {
        if (_decision is not { } next)
        {
            return;
        }

        _decision = null;
        Finish(next);
    }
}

/// <summary>
/// The prison fight: heroes and enemies race to break each other's blocks. The last of the enemies' blocks wins,
/// the last of the heroes' loses, and a field with neither a hero nor an enemy left loses too, as does one with no
/// hero where nothing has changed for a while. The field's scale is
/// checked each time the fight is shown, and fallen heroes come back for a rewarded video.
/// </summary>
public sealed class RescuePrisonFightSubStage : RescueFightSubStage
{
    private readonly Platform.RewardedClaim _revive = new();
    private AdsService? _adsService;
    private HeroesService? _heroesService;
    private float _fieldArea;

    public RescuePrisonFightSubStage()
        : base(SubStageName.RescuePrisonFight)
    {
    }

    public override void Show()
    {
        base.Show();
        _adsService ??= Get.Service<AdsService>();
        _heroesService ??= Get.Service<HeroesService>();
        var vars = Vars;
        _fieldArea = vars.LevelView?.GetFieldArea() ?? 0f;
        SubscribeOnView<EventRescueLevelBlockDamaged>(OnRescueLevelBlockDamaged);
        SubscribeOnView<EventRequestReviveHero>(OnReviveHeroRequested);
        SubscribeOnView<EventCharacterDestroyed>(OnCharacterDestroyed);
        if (CheckOutcome())
        {
            return;
        }

        float tier = ScaleChangeSubStage.TierFor(_fieldArea);
        if (!GameplayUtils.Approximately(tier, vars.CurrentScaleTier))
        {
            vars.NewScaleTier = tier;
            Decide(SubStageName.ScaleChange, false);
        }
    }

    protected override float StallMark()
    {
        var vars = Vars;
        if (vars.LevelView is not LevelViewPrison prison)
        {
            return 0f;
        }

        return HealthOf(prison.DestructibleBlocksHero) + HealthOf(prison.DestructibleBlocksEnemy) + vars.EnemiesOnLevel.Count;
    }

    /// <summary>Ends the fight when a side's blocks are all broken, or nobody is left to break any; true when it did.</summary>
    private bool CheckOutcome()
    {
        var vars = Vars;
        if (vars.LevelView is not LevelViewPrison prison)
        {
            return false;
        }

        if (LevelViewPrison.AllBroken(prison.DestructibleBlocksHero))
        {
            Decide(SubStageName.LevelComplete, true);
            return true;
        }

        if (LevelViewPrison.AllBroken(prison.DestructibleBlocksEnemy) || (vars.HeroesOnLevel.Count == 0 && vars.EnemiesOnLevel.Count == 0))
        {
            Decide(SubStageName.LevelFail, true);
            return true;
        }

        return false;
    }

    private void OnRescueLevelBlockDamaged(EventRescueLevelBlockDamaged e)
    {
        if (Vars.LevelView is not LevelViewPrison prison)
        {
            return;
        }

        bool heroesTarget = e.BlockView.CharacterType == CharacterType.Enemy;
        var list = heroesTarget ? prison.DestructibleBlocksHero : prison.DestructibleBlocksEnemy;
        if (LevelViewPrison.AllBroken(list))
        {
            Decide(heroesTarget ? SubStageName.LevelComplete : SubStageName.LevelFail, true);
            return;
        }

        AddExperience(e.Exp);
    }

    private void OnCharacterDestroyed(EventCharacterDestroyed e)
    {
        var vars = Vars;
        if (vars.HeroesOnLevel.Count == 0 && vars.EnemiesOnLevel.Count == 0)
        {
            Decide(SubStageName.LevelFail, true);
        }
    }

    private void OnReviveHeroRequested(EventRequestReviveHero e)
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
/// The spikes fight: the spikes move while it runs (and stand still during a power-up choice). The wall broken
/// wins, the rescued ball worn down loses; the heroes' death alone loses nothing, unless with no hero left the
/// ball and the wall stay as they are for a while.
/// </summary>
public sealed class RescueSpikesFightSubStage : RescueFightSubStage
{
    public RescueSpikesFightSubStage()
        : base(SubStageName.RescueSpikesFight)
    {
    }

    public override void Show()
    {
        base.Show();
        SubscribeOnView<EventRescueLevelBlockDamaged>(OnRescueLevelWallDamaged);
        SubscribeOnView<EventRescueeDestroyed>(OnRescueeDestroyed);
        if (Vars.LevelView is not LevelViewSpikes spikes)
        {
            return;
        }

        if (spikes.DestructibleBlock?.IsBroken == true)
        {
            Decide(SubStageName.LevelComplete, true);
        }
        else if (spikes.Rescuee?.IsRescueeAlive == false)
        {
            Decide(SubStageName.LevelFail, true);
        }
        else
        {
            spikes.MovingSpikes?.SetSpikesMoving(true);
        }
    }

    protected override float StallMark()
    {
        if (Vars.LevelView is not LevelViewSpikes spikes)
        {
            return 0f;
        }

        return (spikes.DestructibleBlock?.Origin?.Health.Value ?? 0f) + (spikes.Rescuee?.Origin?.Health.Value ?? 0f) + Vars.EnemiesOnLevel.Count;
    }

    public override void Hide()
    {
        base.Hide();
        if (Vars.LevelView is LevelViewSpikes spikes)
        {
            spikes.MovingSpikes?.SetSpikesMoving(false);
        }
    }

    private void OnRescueLevelWallDamaged(EventRescueLevelBlockDamaged e)
    {
        if (e.WallHealthLeft <= 0f)
        {
            Decide(SubStageName.LevelComplete, true);
            return;
        }

        AddExperience(e.Exp);
    }

    private void OnRescueeDestroyed(EventRescueeDestroyed e) => Decide(SubStageName.LevelFail, true);
}
