/*
 * Plays a scripted sandbox visit by publishing view events from a per-frame update, then quits the
 * application. Install waits for the first scene load and creates a persistent object that carries
 * the component. Update passes its gates in order: a pending quit, the single request to load the
 * sandbox, the wait for its stage, and a frame counter per sub-stage that times the next step.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Modes;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// A developer's walk-through of the sandbox, to look at it without clicking: from the campaign screen it opens the
/// sandbox, adds two balls to each team and stops there ("sandbox") or starts the fight and stops in the middle of
/// it ("sandboxfight").
/// </summary>
public sealed class SimulationDevScenario : Component
{
    public static readonly IReadOnlyList<string> Names = new[] { "sandbox", "sandboxfight" };

    private string _scene = "sandbox";
    private bool _requested;
    private int _prepareFrames;
    private int _fightFrames;
    /// <summary>
    /// Negative means no quit is pending; otherwise it is how many more updates pass before the
    /// quit, so 10 quits on the eleventh update from now.
    /// </summary>
    private int _quitIn = -1;
    private SimulationStage? _stage;

    public static void Install(EngineHost host, string scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.AfterFirstSceneLoad += () =>
        {
            var o = new SceneObject("SimulationDevScenario");
            o.DontDestroyOnLoad();
            o.AddComponent<SimulationDevScenario>()._scene = scene;
            Log.Info("Developer scene: " + scene);
        };
    }

    protected override void Update()
    {
        if (_quitIn >= 0)
        {
            if (_quitIn-- == 0)
            {
                Application.Quit();
            }

            return;
        }

        var vars = Get.ViewVars;
        if (!_requested)
        {
            if (vars.CurrentStage.Value == StageName.Meta && PopupManager.Instance?.IsPopupShowed(PopupType.CampaignScreen) == true)
            {
                // Latched before publishing, so later frames with the campaign screen still up do
                // not ask again.
                _requested = true;
                ViewEventBus.Publish(new EventRequestLoadSimulation());
            }

            return;
        }

        if (vars.CurrentStage.Value != StageName.Simulation)
        {
            return;
        }

        _stage ??= ServiceLocator.Get<GameStageService>()?.Stages.OfType<SimulationStage>().FirstOrDefault();
        var sub = _stage?.Args?.CurrentSubStage.Value;
        if (sub == SimulationSubStageName.SimulationPrepare)
        {
            // Counts only updates spent in the preparation, so a detour to another sub-stage
            // pauses the script instead of restarting it.
            _prepareFrames++;
            switch (_prepareFrames)
            {
                case 20:
                case 24:
                    ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Hero));
                    ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Enemy));
                    break;
                // The guarded case must stand before the plain 60, which takes any other scene
                // name on to the fight.
                case 60 when _scene == "sandbox":
                    _quitIn = 10;
                    break;
                case 60:
                    ViewEventBus.Publish(new EventRequestStartSimulationFight());
                    break;
            }
        }
        else if (sub == SimulationSubStageName.SimulationFight && ++_fightFrames == 150)
        {
            _quitIn = 0;
        }
    }
}
