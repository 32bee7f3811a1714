using Rondo.Core;
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The menus between levels. Each visit shows the meta bar, starts the inner machine of meta sub-stages at the meta
/// load, offers to resume a level left running, and leaves through Transition when a level or the sandbox is
/// requested. The sub-stages and their controller are made once and kept for the run.
/// </summary>
public sealed class MetaStage : AbstractStageBase
{
    private readonly StageController _stageController;
    private readonly ProgressService? _progressService;
    private readonly AdsService? _adsService;
    private MetaStageArgs? _args;
    private bool _isAppLoadedPublished;
    private LevelResumePopup? _resumePopup;
    private LevelModel? _resumeModel;

    public MetaStage()
    {
        _progressService = ServiceLocator.Get<ProgressService>();
        _adsService = ServiceLocator.Get<AdsService>();
        NextStage = StageName.Transition;
        var stages = new AbstractStageBase[]
        {
            new MetaLoadSubStage(),
            new MetaTransitToGameStage(),
            new MetaScreenShopSubStage(),
            new MetaScreenCollectionSubStage(),
            new MetaScreenCampaignSubStage(),
            new MetaScreenDungeonSubStage(),
            new MetaScreenTalentsSubStage(),
        };
        foreach (var stage in stages)
        {
            SubStages.Add(stage.StageId, stage);
        }

        _stageController = new StageController(stages);
    }

    public override object StageId => StageName.Meta;

    public override object NextStage { get; set; }

    /// <summary>The inner controller of the meta sub-stages.</summary>
    public StageController SubStageController => _stageController;

    /// <summary>
    /// The banner shows on the meta screens only once the player has been asked to rate the game and the remote
    /// configuration turns it on (<c>Banner_at_meta</c> = 1).
    /// </summary>
    public static bool ShouldShowBanner(bool isRateUsShowed, int bannerAtMeta) => isRateUsShowed && bannerAtMeta == 1;

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as MetaStageArgs;
        Get.ViewVars.MetaStageArgs = _args;
    }

    public override void Show()
    {
        Get.ViewVars.CurrentStage.Value = StageName.Meta;
        if (!_isAppLoadedPublished)
        {
            QuillKit.TrackApplicationLoaded();
            _isAppLoadedPublished = true;
        }

        PopupManager.Instance?.ShowPopup(PopupType.MetaHud);
        _stageController.Init(MetaSubStageName.MetaLoad, null);
        OfferResume();
        SubscribeOnView<EventRequestLoadLevel>(OnRequestLoadLevel);
        SubscribeOnView<EventRequestLoadSimulation>(OnRequestLoadSimulation);
        var progress = _progressService?.ProgressData;
        if (ShouldShowBanner(progress?.IsRateUsShowed ?? false, QuillKit.GameConfig.Banner_at_meta))
        {
            _adsService?.ShowBanner();
        }
        else
        {
            _adsService?.HideBanner();
        }

        NetworkTimeHelper.InitNetworkTime(false);
    }

    public override void Hide() => PopupManager.Instance?.HidePopupByType(PopupType.MetaHud);

    /// <summary>
    /// A level snapshot left by an interrupted campaign or boss level is offered for resume; any other snapshot
    /// (a rescue level, or a level the setups no longer know) cannot be resumed and is dropped at once.
    /// </summary>
    private void OfferResume()
    {
        var progress = _progressService?.ProgressData;
        var model = progress?.CurrentLevelModel;
        if (model == null)
        {
            return;
        }

        if (LevelModelValidator.DropIfInvalid(_progressService, Get.LevelsEconomy))
        {
            return;
        }

        var setup = Get.LevelsEconomy.LevelSetups.Find(s => s.LevelId == model.Level);
        if (setup == null || !EnumUtils.IsDefaultLevel(setup.LevelType))
        {
            if (setup == null)
            {
                Log.Warning($"Saved running level {model.Level} has no level setup; it is dropped.");
            }

            DropSnapshot();
            return;
        }

        var popup = PopupManager.Instance?.GetPopupByType<LevelResumePopup>(PopupType.LevelResumePopup);
        if (popup == null)
        {
            return;
        }

        _resumePopup = popup;
        _resumeModel = model;
        popup.OnResumeLevel += OnResumeAnswer;
        PopupManager.Instance!.ShowPopup(PopupType.LevelResumePopup, model);
    }

    private void OnResumeAnswer(bool resume)
    {
        var popup = _resumePopup;
        var model = _resumeModel;
        _resumePopup = null;
        _resumeModel = null;
        if (popup != null)
        {
            popup.OnResumeLevel -= OnResumeAnswer;
            popup.Hide();
        }

        if (!resume || model == null)
        {
            DropSnapshot();
            return;
        }

        var entry = Get.ViewVars.LevelOrigins.Find(o => o.LevelId == model.Level);
        if (entry == null)
        {
            // Nothing to start: the player stays in the menus rather than in a level with nothing to play.
            Log.Error($"Saved running level {model.Level} is not a campaign level; it is dropped.");
            DropSnapshot();
            return;
        }

        OnRequestLoadLevel(new EventRequestLoadLevel(entry));
    }

    private void DropSnapshot()
    {
        if (_progressService == null)
        {
            return;
        }

        _progressService.ProgressData.CurrentLevelModel = null;
        _progressService.SaveProgress(true);
    }

    private void OnRequestLoadLevel(EventRequestLoadLevel request)
    {
        var level = request.LevelOrigin;
        if (level == null)
        {
            Log.Error("A level was requested without a level; the menus stay.");
            return;
        }

        _stageController.HideCurrentStage();
        if (level.IsCampaignLevel)
        {
            Get.ViewVars.NextLevelToPlay = level;
        }

        FinishTo(StageName.Transition, new TransitionStageArgs
        {
            NextStage = StageName.Gameplay,
            GameplayArgs = new GameplayStageArgs { Level = level },
        });
    }

    private void OnRequestLoadSimulation(EventRequestLoadSimulation request)
    {
        _stageController.HideCurrentStage();
        FinishTo(StageName.Transition, new TransitionStageArgs { NextStage = StageName.Simulation });
    }
}
