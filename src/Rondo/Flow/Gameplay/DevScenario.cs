using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// A developer's walk-through of level 1, to look at its screens without playing: from the campaign screen it
/// starts the next level and takes the first card of every power-up offer, then stops at the moment asked for:
/// "choice" (the first power-up offer), "fight" (a fight with drops flying), "lastchance" (every hero struck down),
/// "win" and "lose" (the debug jumps to the outcome popups); "play" plays on without stopping.
/// </summary>
public sealed class DevScenario : Component
{
    public static readonly IReadOnlyList<string> Names = new[] { "choice", "fight", "lastchance", "win", "lose", "play" };

    private string _scene = "choice";
    private bool _started;
    private bool _done;
    private int _fightFrames;

    public static void Install(EngineHost host, string scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.AfterFirstSceneLoad += () =>
        {
            var o = new SceneObject("DevScenario");
            o.DontDestroyOnLoad();
            o.AddComponent<DevScenario>()._scene = scene;
            Log.Info("Developer scene: " + scene);
        };
    }

    protected override void Update()
    {
        var popups = PopupManager.Instance;
        if (popups == null || _done)
        {
            return;
        }

        if (!_started)
        {
            if (Get.ViewVars.CurrentStage.Value == StageName.Meta && popups.IsPopupShowed(PopupType.CampaignScreen) && Get.ViewVars.NextLevelToPlay != null)
            {
                _started = true;
                ViewEventBus.Publish(new EventRequestLoadLevel(Get.ViewVars.NextLevelToPlay));
            }

            return;
        }

        if (Get.ViewVars.CurrentStage.Value != StageName.Gameplay)
        {
            return;
        }

        if (popups.IsPopupShowed(PopupType.PowerUpRewardPopup))
        {
            if (_scene == "choice")
            {
                _done = true;
                return;
            }

            var cards = Get.LevelViewVars.PowerUpManager?.LastArgs?.PowerUps;
            if (cards is { Count: > 0 } && popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpRewardPopup)?.State == UIElementState.Opened)
            {
                ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = cards[0] });
            }

            return;
        }

        if (popups.IsPopupShowed(PopupType.PowerUpLuckyChancePopup))
        {
            if (popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpLuckyChancePopup)?.State == UIElementState.Opened)
            {
                var offer = popups.GetPopupByType<PowerUpLuckyChancePopup>(PopupType.PowerUpLuckyChancePopup)?.PowerUps;
                ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = offer, NeedClaim = false });
            }

            return;
        }

        var vars = Get.LevelViewVars;
        if (vars.CurrentSubStage.Value != SubStageName.Fight || vars.HeroesOnLevel.Count == 0)
        {
            return;
        }

        _fightFrames++;
        switch (_scene)
        {
            case "win" when _fightFrames > 30:
                _done = true;
                ViewEventBus.Publish(new EventCheatCompleteLevel());
                break;
            case "lose" when _fightFrames > 30:
                _done = true;
                ViewEventBus.Publish(new EventCheatFailLevel());
                break;
            case "lastchance" when _fightFrames > 90:
                _done = true;
                for (int i = vars.HeroesOnLevel.Count - 1; i >= 0; i--)
                {
                    vars.HeroesOnLevel[i].ForceDestroy();
                }

                break;
        }
    }
}
