using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// Base of the sandbox's sub-stages: the id is a <see cref="SimulationSubStageName"/>, the visit's shared record
/// arrives at every initialisation and is handed on with every finish, view-bus subscriptions end at
/// de-initialisation, and the delayed actions started through <see cref="NextFrame"/> stop when the sub-stage is
/// de-initialised, so a left sub-stage never acts again.
/// </summary>
public abstract class SimulationSubStage : AbstractStageBase
{
    /// <summary>The analytics tag of every sandbox event.</summary>
    public const string AnalyticsTag = "Simulation";

    private readonly List<Routine> _routines = new();

    protected SimulationSubStage(SimulationSubStageName id, object next)
    {
        Id = id;
        NextStage = next;
    }

    public SimulationSubStageName Id { get; }

    public override object StageId => Id;

    public override object NextStage { get; set; }

    /// <summary>The visit's shared record (null when the stage was shown without it).</summary>
    protected SimulationStageArgs? Args { get; private set; }

    protected static LevelViewVars Vars => Get.LevelViewVars;

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        if (data is SimulationStageArgs args)
        {
            Args = args;
        }
    }

    public override void DeInitialize()
    {
        StopRoutines();
        base.DeInitialize();
    }

    /// <summary>Leaves for <paramref name="next"/> with the shared record; the controller shows it inside this call.</summary>
    protected void Finish(object next) => FinishTo(next, Args);

    protected void NextFrame(Action action)
    {
        var routine = CoroutineHelper.NextUpdate(action);
        if (routine != null)
        {
            _routines.Add(routine);
        }
    }

    protected void StopRoutines()
    {
        foreach (var routine in _routines)
        {
            CoroutineHelper.Stop(routine);
        }

        _routines.Clear();
    }

    /// <summary>
    /// The scale tier for the given balls over the arena (liveness as the caller decides); the current tier when the
    /// arena has no field.
    /// </summary>
    protected static float TierFor(float fieldArea, float takenArea) =>
        fieldArea > 0f ? GameplayUtils.GetFieldScaleTier(takenArea / fieldArea) : Vars.CurrentScaleTier;
}
