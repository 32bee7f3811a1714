using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Moves the game between the menus and a level: covers the screen with the transition screen, and after 0.3 s of
/// game time swaps the "Meta" or "Gameplay" scene in beside "Core" (the old one's unload is started, not awaited);
/// when the new scene is in, it hands the world canvas the scene's main camera, makes the scene active, and after
/// 0.5 s more hands over to the Meta, Gameplay or Simulation stage with the arguments it carries. Both delays run
/// in scaled time, so a time blocker still held holds the transition too.
/// </summary>
public sealed class TransitionStage : AbstractStageBase
{
    public const float UnloadDelay = 0.3f;
    public const float FinishDelay = 0.5f;

    private TransitionStageArgs? _args;

    public TransitionStage() => NextStage = StageName.Meta;

    public override object StageId => StageName.Transition;

    public override object NextStage { get; set; }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as TransitionStageArgs;
    }

    public override void Show()
    {
        var popups = PopupManager.Instance;
        popups?.CloseAllEscapablePopups();
        popups?.ShowPopup(PopupType.TransitionScreen);
        var args = _args;
        CoroutineHelper.After(UnloadDelay, () => SwapScenes(args));
    }

    public override void Hide() => PopupManager.Instance?.HidePopupByType(PopupType.TransitionScreen);

    private void SwapScenes(TransitionStageArgs? args)
    {
        if (args == null)
        {
            Log.Error("Transition shown without its arguments: it stays where it is.");
            return;
        }

        bool toMeta = args.NextStage == StageName.Meta;
        SceneLoader.UnloadSceneAsync(toMeta ? Scenes.Gameplay : Scenes.Meta);
        var target = toMeta ? Scenes.Meta : Scenes.Gameplay;
        var load = SceneLoader.LoadSceneAsync(target, LoadSceneMode.Additive);
        if (load == null)
        {
            Log.Error("Transition: the scene " + target + " could not be loaded.");
            return;
        }

        load.Completed += _ => OnSceneLoaded(target, args);
    }

    private void OnSceneLoaded(Scenes target, TransitionStageArgs args)
    {
        var popups = PopupManager.Instance;
        if (popups?.WorldCanvas != null)
        {
            popups.WorldCanvas.WorldCamera = Camera.Main;
        }

        SceneLoader.SetActiveScene(target);
        CoroutineHelper.After(FinishDelay, () => Finish(args));
    }

    private void Finish(TransitionStageArgs args)
    {
        switch (args.NextStage)
        {
            case StageName.Gameplay:
                FinishTo(StageName.Gameplay, args.GameplayArgs);
                break;
            case StageName.Simulation:
                FinishTo(StageName.Simulation);
                break;
            case StageName.Meta:
                FinishTo(StageName.Meta, args.MetaArgs);
                break;
            default:
                Log.Error("Transition has nowhere to go: " + args.NextStage);
                break;
        }
    }
}
