using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// The top-level stage of the sandbox. The sandbox is not part of the game yet: the stage says so in the log and
/// returns to the menus on the next update; a return-to-menu request is answered as the sandbox will answer it.
/// </summary>
public sealed class SimulationStage : AbstractStageBase
{
    private Routine? _leave;

    public SimulationStage() => NextStage = StageName.Transition;

    public override object StageId => StageName.Simulation;

    public override object NextStage { get; set; }

    public override void Show()
    {
        SubscribeOnView<EventRequestReturnToMenu>(OnReturnToMenu);
        Log.Info("Simulation: the sandbox is not playable yet, back to the menu.");
        _leave = CoroutineHelper.NextUpdate(() =>
        {
            _leave = null;
            OnReturnToMenu(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, null, FeatureContentType.None));
        });
    }

    public override void DeInitialize()
    {
        CoroutineHelper.Stop(_leave);
        _leave = null;
        base.DeInitialize();
    }

    public override void Hide()
    {
    }

    private void OnReturnToMenu(EventRequestReturnToMenu request) =>
        FinishTo(StageName.Transition, new TransitionStageArgs
        {
            NextStage = StageName.Meta,
            MetaArgs = new MetaStageArgs { Reason = request.Reason, Level = request.LevelOrigin, RedirectFeature = request.RedirectFeature },
        });
}
