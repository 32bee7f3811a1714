using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// The top-level stage of a level. The level loop is not part of the game yet: the stage notes the level, says so
/// in the log and returns to the menus on the next update; a return-to-menu request is answered as the level
/// loop will answer it.
/// </summary>
public sealed class GameplayStage : AbstractStageBase
{
    private GameplayStageArgs? _args;
    private Routine? _leave;

    public GameplayStage() => NextStage = StageName.Transition;

    public override object StageId => StageName.Gameplay;

    public override object NextStage { get; set; }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as GameplayStageArgs;
    }

    public override void Show()
    {
        Get.ViewVars.CurrentStage.Value = StageName.Gameplay;
        var level = _args?.Level;
        Get.LevelViewVars.CurrentLevelOrigin = level;
        SubscribeOnView<EventRequestReturnToMenu>(OnReturnToMenu);
        Log.Info($"Gameplay: level {level?.ToString() ?? "none"} requested; levels are not playable yet, back to the menu.");
        _leave = CoroutineHelper.NextUpdate(() =>
        {
            _leave = null;
            ReturnToMenu(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, level, FeatureContentType.None));
        });
    }

    public override void DeInitialize()
    {
        CoroutineHelper.Stop(_leave);
        _leave = null;
        base.DeInitialize();
    }

    public override void Hide() => Get.LevelViewVars.Clear();

    private void OnReturnToMenu(EventRequestReturnToMenu request) => ReturnToMenu(request);

    private void ReturnToMenu(EventRequestReturnToMenu request) =>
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
