/*
 * Runs one level from its start to the return to the menus. Initialize keeps the arguments; Show
 * then builds the sub-stages, prepares the managers and starts the inner controller, and Hide
 * takes these down again, though the manager objects stay. The managers are published on the
 * shared LevelViewVars, which is where sub-stages and cheats find them. Each change of sub-stage
 * is copied to CurrentSubStage there. The level ends through OnReturnToMenu, which settles
 * progress first and clears the level state last.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The top-level stage of one level: it picks the sub-stages for the level's type, starts the per-level managers
/// (made on the first level and kept for the run), shows the level HUD and runs the level's sub-stages through an
/// inner controller. A return-to-menu request books the outcome, drops the running-level snapshot, clears the level
/// and hands over to the menus through the transition stage.
/// </summary>
public sealed class GameplayStage : AbstractStageBase
{
    /// <summary>
    /// Empty only before the first level: Show takes a count of 0 as the sign that the managers
    /// still have to be made.
    /// </summary>
    private readonly List<BaseManager> _managers = new();
    private ProgressService? _progressService;
    private AnalyticsService? _analyticsService;
    private AdsService? _adsService;
    private StageController? _stageController;
    /// <summary>
    /// Null when Initialize was given no data or data of another type; the level then counts as
    /// LevelType.Default.
    /// </summary>
    private GameplayStageArgs? _args;
    private bool _listening;
    /// <summary>
    /// The service that now carries OnHeroSpawned. Hide leaves it set, so the next level sees that
    /// the handler is already attached and no hero is announced twice.
    /// </summary>
    private HeroesService? _wiredHeroes;

    public GameplayStage() => NextStage = StageName.Transition;

    public override object StageId => StageName.Gameplay;

    public override object NextStage { get; set; }

    /// <summary>The inner controller over the running level's sub-stages (null between levels).</summary>
    public StageController? SubStageController => _stageController;

    public IReadOnlyList<BaseManager> Managers => _managers;

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as GameplayStageArgs;
    }

    public override void Show()
    {
        // The services are looked up again on each Show for as long as they are null, since they
        // may not exist yet at the first one.
        _progressService ??= Get.Service<ProgressService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
        _adsService ??= Get.Service<AdsService>();
        var vars = Get.LevelViewVars;
        Get.ViewVars.CurrentStage.Value = StageName.Gameplay;
        vars.CurrentLevelOrigin = _args?.Level;

        var type = _args?.Level?.LevelType ?? LevelType.Default;
        var set = BuildSubStages(type);
        // The stage object serves many levels, so ids of the last type must go: after a prison
        // level, RescuePrisonFight would otherwise stay listed in a spikes level.
        SubStages.Clear();
        foreach (var stage in set)
        {
            SubStages[stage.StageId] = stage;
        }

        // Hide sets the controller to null, so there is one to dispose here only when Show runs
        // again without a Hide between.
        _stageController?.Dispose();
        _stageController = new StageController(set);

        // Shown before Wire, which looks the HUD up by its type to give it to the drop manager.
        PopupManager.Instance?.ShowPopup(PopupType.GameHud);
        // Read before managers and sub-stages run: LevelModelManager.GetOrCreateModel stores an
        // empty snapshot when there is none, and a later test would take that for a level to
        // resume.
        bool hasSnapshot = _progressService?.ProgressData?.CurrentLevelModel != null;
        if (_managers.Count == 0)
        {
            MakeManagers(vars);
        }

        // Repeated for every level, ahead of Init, so the managers already hold this level's state
        // and HUD when they start.
        Wire(vars);
        foreach (var manager in _managers)
        {
            manager.Init();
        }

        _stageController.StageChanged += OnStageChanged;
        _listening = true;
        // The rescue load sub-stages derive from LevelLoadSubStage and set no id of their own, so
        // LevelLoad starts the right one for each level type.
        _stageController.Init(hasSnapshot ? SubStageName.LevelResume : SubStageName.LevelLoad, _args);
        SubscribeOnView<EventRequestReturnToMenu>(OnReturnToMenu);
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
        SubscribeOnView<EventCheatCompleteLevel>(_ => CheatJump(SubStageName.LevelComplete));
        SubscribeOnView<EventCheatFailLevel>(_ => CheatJump(SubStageName.LevelFail));
        // Called by hand so that CurrentSubStage holds the first sub-stage whether or not Init
        // raised the event; a second write only repeats the same name.
        OnStageChanged();
        CheatPopup.LevelCheats = new LevelCheats(vars);
        // Missing progress compares as not true, so the banner stays off until the progress says
        // the rating popup has been shown.
        if (_progressService?.ProgressData?.IsRateUsShowed == true)
        {
            _adsService?.ShowBanner();
        }
    }

    public override void Hide()
    {
        CheatPopup.LevelCheats = null;
        foreach (var manager in _managers)
        {
            // The managers stay in the list, so the next Show calls Init on these same objects and
            // Deinit has to leave them ready for it.
            manager.Deinit();
        }

        if (_stageController != null)
        {
            if (_listening)
            {
                // Detached before Dispose, so a change raised during the teardown cannot write a
                // sub-stage name into the level state.
                _stageController.StageChanged -= OnStageChanged;
                _listening = false;
            }

            _stageController.Dispose();
            _stageController = null;
        }

        PopupManager.Instance?.HidePopupByType(PopupType.GameHud);
        // With any value but 0 the banner is left as it is when the level closes.
        if (Platform.QuillKit.GameConfig.Banner_at_meta == 0)
        {
            _adsService?.HideBanner();
        }
    }

    /// <summary>The sub-stages of a level of <paramref name="type"/>, in the order they are registered.</summary>
    public static List<AbstractStageBase> BuildSubStages(LevelType type)
    {
        // These six serve every level type. They are new objects on each call, so fields of a
        // sub-stage, such as a fight's pending decision, do not carry over to the next level.
        var set = new List<AbstractStageBase>
        {
            new PowerUpSelectionSubStage(),
            new WaveCompleteSubStage(),
            new LevelCompleteSubStage(),
            new LevelFailSubStage(),
            new LevelResumeSubStage(),
            new EnemySpawnSubStage(),
        };
        switch (type)
        {
            case LevelType.Default:
            case LevelType.BossLevel:
                set.Add(new LevelLoadSubStage());
                set.Add(new ScaleChangeSubStage());
                set.Add(new FightSubStage());
                set.Add(new LastChanceSubStage());
                set.Add(new SwipeTutorAnimationSubStage());
                break;
            // The prison fight can decide on ScaleChange, so that sub-stage must be here. It goes
            // straight to LevelFail when lost, so LastChance is not needed.
            case LevelType.RescuePrison:
                set.Add(new RescuePrisonLevelLoadSubStage());
                set.Add(new RescuePrisonFightSubStage());
                set.Add(new ScaleChangeSubStage());
                break;
            // The spikes fight decides only between power-up selection, completion and failure, so
            // it needs neither a scale change nor a last chance.
            case LevelType.RescueSpikes:
                set.Add(new RescueSpikesLevelLoadSubStage());
                set.Add(new RescueSpikesFightSubStage());
                break;
            default:
                // No level of another type should come here; one that does (bad data) is played as a campaign level
                // rather than left without a load sub-stage to start from.
                Log.Warning($"Levels of type {type} have no sub-stages of their own; the campaign's are used.");
                set.Add(new LevelLoadSubStage());
                set.Add(new ScaleChangeSubStage());
                set.Add(new FightSubStage());
                set.Add(new LastChanceSubStage());
                set.Add(new SwipeTutorAnimationSubStage());
                break;
        }

        return set;
    }

    /// <summary>
    /// Runs once, so later levels count on LevelViewVars still holding the references set here. A
    /// new manager needs both its property on vars and its place in the list; without the latter it
    /// gets no Init or Deinit.
    /// </summary>
    private void MakeManagers(LevelViewVars vars)
    {
        var levelModel = new LevelModelManager();
        vars.LevelModelManager = levelModel;
        var powerUps = new PowerUpManager();
        vars.PowerUpManager = powerUps;
        var damageOverTime = new DamageOverTimeManager();
        vars.DamageOverTimeManager = damageOverTime;
        var talents = new TalentsBonusManager();
        vars.TalentsBonusManager = talents;
        var skills = new SkillsManager();
        vars.SkillsManager = skills;
        var drops = new DropManager();
        vars.DropManager = drops;
        var ultimate = new UltimateSkillsManager();
        vars.UltimateSkillsManager = ultimate;
        var slowMotion = new SlowMotionManager();
        vars.SlowMotionManager = slowMotion;
        // The order of these calls is the order in which Show initialises the managers and Hide
        // deinitialises them.
        _managers.Add(levelModel);
        _managers.Add(powerUps);
        _managers.Add(damageOverTime);
        _managers.Add(talents);
        _managers.Add(skills);
        _managers.Add(drops);
        _managers.Add(ultimate);
        _managers.Add(slowMotion);
    }

    /// <summary>Connects the managers to the level state, the HUD and the heroes (their services may be made after this stage).</summary>
    private void Wire(LevelViewVars vars)
    {
        var hud = PopupManager.Instance?.GetPopupByType<GameHud>(PopupType.GameHud);
        if (vars.DropManager != null)
        {
            // Level and HUD are assigned anew for each level, while the talents and the rewarded
            // video below are set only when still missing.
            vars.DropManager.Level = vars;
            vars.DropManager.FlyTargets = hud;
        }

        if (vars.PowerUpManager != null)
        {
            vars.PowerUpManager.LevelState = vars;
            vars.PowerUpManager.Talents ??= vars.TalentsBonusManager;
        }

        if (vars.UltimateSkillsManager != null)
        {
            vars.UltimateSkillsManager.RewardedVideo ??= new AdsRewardedVideo();
        }

        var heroes = Get.Service<HeroesService>();
        // The same service on a second level is skipped; a different one takes over the handler,
        // which is first removed from the old service.
        if (heroes != null && !ReferenceEquals(heroes, _wiredHeroes))
        {
            if (_wiredHeroes != null)
            {
                _wiredHeroes.HeroSpawned -= OnHeroSpawned;
            }

            heroes.HeroSpawned += OnHeroSpawned;
            // The talents manager is looked up when a hero falls back on the revive, not captured
            // now; without one the answer is false.
            heroes.TryFreeRevive = static () => Get.LevelViewVars.TalentsBonusManager?.TryReviveHero() ?? false;
            _wiredHeroes = heroes;
        }
    }

    private static void OnHeroSpawned(HeroCharacter hero) =>
        PopupManager.Instance?.GetPopupByType<GameHud>(PopupType.GameHud)?.AddHeroToHud(hero);

    private void OnStageChanged()
    {
        if (_stageController?.Stage?.StageId is SubStageName name)
        {
            Get.LevelViewVars.CurrentSubStage.Value = name;
            Log.Info("Level sub-stage: " + name);
        }
    }

    /// <summary>
    /// The rating ask of a level: the rating service keeps the answer but, below the interface, cannot open the
    /// popup; the level opens it with the service's answer as its callback.
    /// </summary>
    private static void OnRequestShowPopup(EventRequestShowPopup request)
    {
        // Other popup types are ignored here.
        if (request.PopupType != PopupType.RateUsPopup)
        {
            return;
        }

        // Without the rating service the popup still opens, only with no callback to receive the
        // answer.
        var rating = Get.Service<AppRatingService>();
        PopupManager.Instance?.ShowPopup(PopupType.RateUsPopup, rating != null ? new Action<int>(rating.Rate) : null);
    }

    private void CheatJump(SubStageName target)
    {
        if (_stageController == null)
        {
            return;
        }

        // The current sub-stage is hidden first so that its Hide stops its work, as a rescue fight
        // stops its routines. Both cheat targets belong to the common set, so the jump works in
        // every level type.
        _stageController.HideCurrentStage();
        _stageController.ShowStage(target, null);
    }

    private void OnReturnToMenu(EventRequestReturnToMenu request)
    {
        var level = request.LevelOrigin;
        var analytics = _analyticsService?.Events;
        switch (request.Reason)
        {
            // Leaving without a known level matches no case and reports nothing, but the steps
            // after the switch still run.
            case ReturnToMenuReason.LevelAbandoned when level != null:
                if (level.IsCampaignLevel)
                {
                    analytics?.ChunkFailed();
                    analytics?.LevelFailed(level.LevelId, 0, "LevelExit");
                }
                else
                {
                    analytics?.ExtraLevelFailed(level.LevelType.ToString(), 0, "LevelExit");
                }

                break;
            case ReturnToMenuReason.LevelCompleted when level is { IsCampaignLevel: true }:
                var completed = _progressService?.ProgressData?.CompletedLevels;
                // Keeps each id once: winning level 7 again leaves a single 7 in the list.
                if (completed != null && !completed.Contains(level.LevelId))
                {
                    completed.Add(level.LevelId);
                }

                break;
        }

        if (_progressService?.ProgressData != null)
        {
            // Has to be null before the next level is shown, or Show would start in LevelResume.
            // One save then covers this and the completed level added above.
            _progressService.ProgressData.CurrentLevelModel = null;
            _progressService.SaveProgress(true);
        }

        // The retreat is asked over the pause: both close with the level, so the pause gives its time back.
        PopupManager.Instance?.HidePopupByType(PopupType.LevelRetreatPopup);
        PopupManager.Instance?.HidePopupByType(PopupType.LevelPausePopup);
        // Must come before Clear, because a sub-stage's Hide may still need the level: the spikes
        // fight reads LevelView there to stop its spikes.
        _stageController?.HideCurrentStage();
        Get.LevelViewVars.Clear();
        // The outer NextStage is the transition itself; the one inside its arguments names the
        // stage that follows it, with the reason and level passed along for the menus.
        FinishTo(StageName.Transition, new TransitionStageArgs
        {
            NextStage = StageName.Meta,
            MetaArgs = new MetaStageArgs
            {
                Reason = request.Reason,
                Level = request.LevelOrigin,
                RedirectFeature = request.RedirectFeature,
            },
        });
    }
}
