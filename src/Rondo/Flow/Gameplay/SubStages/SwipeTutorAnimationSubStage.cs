using Rondo.Battle;
using Rondo.Core;

namespace Rondo.Flow;

/// <summary>
/// Holds the game still while the one-time swipe hint shows, until the player has swiped a ball. Before that it
/// fits the balls to the field's scale at once, so the hint shows the balls at the size they will fight at.
/// </summary>
public sealed class SwipeTutorAnimationSubStage : BattleSubStage
{
    public const string TimeBlocker = nameof(SubStageName.SwipeTutorAnimation);

    public SwipeTutorAnimationSubStage()
        : base(SubStageName.SwipeTutorAnimation, SubStageName.Fight)
    {
    }

    public override void Show()
    {
        var vars = Vars;
        vars.StopMovement(TimeBlocker);
        vars.SkillsManager?.CheckSpawnSwipeTutorAnimation();
        float tier = ScaleChangeSubStage.TierFor(vars.LevelView?.GetFieldArea() ?? 0f);
        if (!GameplayUtils.Approximately(tier, vars.CurrentScaleTier))
        {
            vars.CurrentScaleTier = tier;
            vars.NewScaleTier = tier;
            UI.PopupManager.Instance?.GetPopupByType<GameHud>(UI.PopupType.GameHud)?.SetScaleText(tier);
            ScaleChangeSubStage.ApplyScale(tier);
        }

        SubscribeOnView<EventBallSwipePerformed>(OnSwipe);
    }

    public override void Hide() => Vars.ResumeMovement(TimeBlocker);

    private void OnSwipe(EventBallSwipePerformed e) => Finish(FightStage);
}
