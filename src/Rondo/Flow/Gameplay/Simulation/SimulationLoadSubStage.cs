using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>Builds the sandbox arena, sets the level type and its tuning, and on the next frame hands over to the preparation.</summary>
public sealed class SimulationLoadSubStage : SimulationSubStage
{
    public SimulationLoadSubStage()
        : base(SimulationSubStageName.SimulationLoad, SimulationSubStageName.SimulationPrepare)
    {
    }

    public override void Show()
    {
        var vars = Vars;
        var view = Runtime.Templates.Instantiate(LevelViewSimulation.TemplatePath)?.GetComponent<LevelViewSimulation>();
        if (view == null)
        {
            Log.Error("The sandbox arena could not be made; the balls have no field.");
        }
        else
        {
            view.UpdateCameraPosition();
        }

        if (Args != null)
        {
            Args.LevelView = view;
        }

        vars.LevelView = view;
        vars.CurrentScaleTier = 1f;
        vars.NewScaleTier = 1f;
        vars.LevelType.Value = LevelType.Simulation;
        vars.InitEconomyValues();
        NextFrame(() => Finish(NextStage));
    }

    public override void Hide()
    {
    }
}
