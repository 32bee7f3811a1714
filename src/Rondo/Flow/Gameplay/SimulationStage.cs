using Rondo.Battle;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The top-level stage of the sandbox: every visit gets a fresh shared record (sharing the energy service's own
/// observable energy and start state, so the HUD follows every payment), the sandbox HUD, and an inner controller
/// over the load, preparation, fight, result and zoom sub-stages. The sandbox keeps a level-model and a
/// damage-over-time manager of its own. A return-to-menu request reports the exit and hands over to the menus.
/// </summary>
public sealed class SimulationStage : AbstractStageBase
{
    public const int MaxTeamCount = 20;

    private readonly List<BaseManager> _managers = new();
    private ProgressService? _progressService;
    private AnalyticsService? _analyticsService;
    private AdsService? _adsService;
    private SimulationEnergyService? _simulationEnergyService;
    private StageController? _stageController;
    private SimulationStageArgs? _simulationArgs;
    private bool _listening;
    private readonly List<Collider> _tapHits = new();
    private readonly Func<Vector2, SceneObject?> _ballAt;
    private Func<Vector2, SceneObject?>? _previousWorldRaycast;
    private EventSystem? _tapEvents;

    public SimulationStage()
    {
        NextStage = StageName.Transition;
        _ballAt = BallAt;
    }

    public override object StageId => StageName.Simulation;

    public override object NextStage { get; set; }

    /// <summary>The inner controller over the sandbox's sub-stages (null between visits).</summary>
    public StageController? SubStageController => _stageController;

    /// <summary>The current visit's shared record.</summary>
    public SimulationStageArgs? Args => _simulationArgs;

    public IReadOnlyList<BaseManager> Managers => _managers;

    /// <summary>The sandbox's sub-stages, in the order they are registered.</summary>
    public static List<AbstractStageBase> BuildSubStages() => new()
    {
        new SimulationLoadSubStage(),
        new SimulationPreparationSubStage(),
        new SimulationFightSubStage(),
        new SimulationResultSubStage(),
        new ScaleChangeSubStage(),
    };

    public override void Show()
    {
        _progressService ??= Get.Service<ProgressService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
        _adsService ??= Get.Service<AdsService>();
        _simulationEnergyService ??= Get.Service<SimulationEnergyService>();
        Get.ViewVars.CurrentStage.Value = StageName.Simulation;

        var set = BuildSubStages();
        SubStages.Clear();
        foreach (var stage in set)
        {
            SubStages[stage.StageId] = stage;
        }

        _stageController?.Dispose();
        _stageController = new StageController(set);

        var vars = Get.LevelViewVars;
        if (_managers.Count == 0)
        {
            var levelModel = new LevelModelManager();
            vars.LevelModelManager = levelModel;
            var damageOverTime = new DamageOverTimeManager();
            vars.DamageOverTimeManager = damageOverTime;
            _managers.Add(levelModel);
            _managers.Add(damageOverTime);
        }

        foreach (var manager in _managers)
        {
            manager.Init();
        }

        var args = new SimulationStageArgs { MaxTeamCount = MaxTeamCount };
        var energy = _simulationEnergyService;
        if (energy != null)
        {
            args.MaxEnergy = energy.MaxEnergy;
            args.AvailableEnergy = energy.AvailableEnergy;
            args.StartButtonState = energy.StartButtonState;
        }

        _simulationArgs = args;
        ListenToBallTaps();
        PopupManager.Instance?.ShowPopup(PopupType.SimulationHud, args);
        _stageController.StageChanged += OnStageChanged;
        _listening = true;
        _stageController.Init(SimulationSubStageName.SimulationLoad, args);
        SubscribeOnView<EventRequestReturnToMenu>(OnReturnToMenu);
        OnStageChanged();
        if (_progressService?.ProgressData?.IsRateUsShowed == true)
        {
            _adsService?.ShowBanner();
        }
    }

    public override void Hide()
    {
        foreach (var manager in _managers)
        {
            manager.Deinit();
        }

        if (_stageController != null)
        {
            if (_listening)
            {
                _stageController.StageChanged -= OnStageChanged;
                _listening = false;
            }

            _stageController.Dispose();
            _stageController = null;
        }

        StopListeningToBallTaps();
        PopupManager.Instance?.HidePopupByType(PopupType.SimulationHud);
        if (Platform.QuillKit.GameConfig.Banner_at_meta == 0)
        {
            _adsService?.HideBanner();
        }
    }

    /// <summary>
    /// The player selects a ball in the editor by tapping it: while the sandbox runs, a tap that meets no UI graphic
    /// goes to the ball under it (its body before any weapon lying over it).
    /// </summary>
    private void ListenToBallTaps()
    {
        StopListeningToBallTaps();
        _tapEvents = EventSystem.Current;
        if (_tapEvents != null)
        {
            _previousWorldRaycast = _tapEvents.WorldRaycast;
            _tapEvents.WorldRaycast = _ballAt;
        }
    }

    private void StopListeningToBallTaps()
    {
        if (_tapEvents != null && ReferenceEquals(_tapEvents.WorldRaycast, _ballAt))
        {
            _tapEvents.WorldRaycast = _previousWorldRaycast;
        }

        _tapEvents = null;
        _previousWorldRaycast = null;
    }

    private SceneObject? BallAt(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return _previousWorldRaycast?.Invoke(screen);
        }

        Physics2D.OverlapPoint(camera.ScreenToWorld(screen), _tapHits);
        SceneObject? first = null;
        foreach (var hit in _tapHits)
        {
            if (hit.SceneObject.GetComponent<CharacterHitbox>() != null)
            {
                return hit.SceneObject;
            }

            first ??= hit.SceneObject;
        }

        return first ?? _previousWorldRaycast?.Invoke(screen);
    }

    private void OnStageChanged()
    {
        var id = _stageController?.Stage?.StageId;
        if (_simulationArgs == null || id == null)
        {
            return;
        }

        // The zoom change keeps its level id (9), which names no sandbox sub-stage.
        _simulationArgs.CurrentSubStage.Value = id switch
        {
            SimulationSubStageName name => name,
            SubStageName level => (SimulationSubStageName)(int)level,
            _ => _simulationArgs.CurrentSubStage.Value,
        };
        Log.Info("Sandbox sub-stage: " + id);
    }

    private void OnReturnToMenu(EventRequestReturnToMenu request)
    {
        _analyticsService?.Events.ExtraLevelFailed(SimulationSubStage.AnalyticsTag, 0, "Exit");
        _stageController?.HideCurrentStage();
        var vars = Get.LevelViewVars;
        vars.HeroesOnLevel.Clear();
        vars.EnemiesOnLevel.Clear();

        // The arena goes with the unloaded scene; the level state must not keep pointing at it.
        vars.LevelView = null;
        FinishTo(StageName.Transition, new TransitionStageArgs
        {
            NextStage = StageName.Meta,
            MetaArgs = new MetaStageArgs { Reason = request.Reason, Level = request.LevelOrigin },
        });
    }
}
