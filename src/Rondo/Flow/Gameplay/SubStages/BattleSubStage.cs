using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// Base of the level's sub-stages: the id is a <see cref="SubStageName"/>, view-bus subscriptions end when the
/// sub-stage is de-initialised, and the delayed actions it starts through <see cref="After"/>, <see cref="AfterUnscaled"/>
/// and <see cref="NextFrame"/> are stopped when it is hidden or de-initialised, so a left sub-stage never acts again.
/// </summary>
public abstract class BattleSubStage : AbstractStageBase
{
    private readonly List<Routine> _routines = new();

    protected BattleSubStage(SubStageName id, SubStageName next = SubStageName.LevelLoad)
    {
        Id = id;
        NextStage = next;
    }

    public SubStageName Id { get; }

    public override object StageId => Id;

    public override object NextStage { get; set; }

    protected static LevelViewVars Vars => Get.LevelViewVars;

    /// <summary>The fight sub-stage of the running level's type (the rescue lines have their own).</summary>
    protected static SubStageName FightStage => EnumUtils.GetFightStage(Vars.LevelEconomy?.LevelType ?? LevelType.Default);

    public override void DeInitialize()
    {
        StopRoutines();
        base.DeInitialize();
    }

    /// <summary>Leaves for <paramref name="next"/>; the controller shows it inside this call.</summary>
    protected void Finish(object next, object? args = null) => FinishTo(next, args);

    /// <summary>Leaves for <see cref="AbstractStageBase.NextStage"/> on the next frame.</summary>
    protected void FinishNextFrame() => NextFrame(() => StageFinished(this, new StageCallbackEventArgs(null)));

    protected void NextFrame(Action action) => Track(CoroutineHelper.NextUpdate(action));

    protected void After(float seconds, Action action) => Track(CoroutineHelper.After(seconds, action));

    protected void AfterUnscaled(float seconds, Action action) => Track(CoroutineHelper.AfterUnscaled(seconds, action));

    protected void StopRoutines()
    {
        foreach (var routine in _routines)
        {
            CoroutineHelper.Stop(routine);
        }

        _routines.Clear();
    }

    private void Track(Routine? routine)
    {
        if (routine != null)
        {
            _routines.Add(routine);
        }
    }
}
