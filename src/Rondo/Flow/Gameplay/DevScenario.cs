using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// A developer's walk-through of level 1, to look at its screens without playing: from the campaign screen it
/// starts the next level and takes the first card of every power-up offer, then stops at the moment asked for:
/// "choice" (the first power-up offer), "fight" (a fight with drops flying), "lastchance" (every hero struck down),
/// "win" and "lose" (the debug jumps to the outcome popups; the loss in the second wave, so that the first wave's share is paid); "play" plays on without stopping; "wave2" holds the
/// level still once its first wave is saved (it logs "Developer scene: held at wave 2" when the save is on disk).
/// "rescue" opens the rescue screen instead; "prison" and "spikes" start the first stage of that rescue line and end
/// the run once its fight has gone on for five seconds. Every scene but "play" and "wave2" ends the run by itself.
/// </summary>
public sealed class DevScenario : Component
{
    public static readonly IReadOnlyList<string> Names = new[] { "choice", "fight", "lastchance", "win", "lose", "play", "wave2", "rescue", "prison", "spikes" }.Concat(SimulationDevScenario.Names).ToArray();

    /// <summary>How long a rescue stage is fought before the run ends (its screenshot shows the fight well under way).</summary>
    public const int RescueFightFrames = 300;

    private string _scene = "choice";
    private bool _started;
    private bool _done;
    private int _fightFrames;
    private int _quitIn = -1;
    private int _holdFrames = -1;

    private static bool Opened(PopupManager popups, PopupType type) =>
        popups.GetPopupByType<AbstractPopupBase>(type)?.State == UIElementState.Opened;

    private static bool AnyDropFlying(LevelViewVars vars)
    {
        foreach (var drop in Runtime.Host.Scenes.FindObjectsOfType<DropItem>())
        {
            if (drop.IsFlying)
            {
                return true;
            }
        }

        return false;
    }

    private void QuitWhen(bool reached)
    {
        if (reached && _quitIn < 0)
        {
            _quitIn = 20;
        }
    }

    public static void Install(EngineHost host, string scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (SimulationDevScenario.Names.Contains(scene))
        {
            SimulationDevScenario.Install(host, scene);
            return;
        }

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
        if (popups == null)
        {
            return;
        }

        if (_quitIn >= 0)
        {
            // The moment was reached: a few frames more for the screen to settle, then the run ends (and its
            // screenshot is taken).
            if (_quitIn-- == 0)
            {
                Application.Quit();
            }

            return;
        }

        if (_holdFrames >= 0)
        {
            if (++_holdFrames == 240)
            {
                Log.Info("Developer scene: held at wave 2");
            }

            return;
        }

        if (_done)
        {
            QuitWhen(_scene switch
            {
                "choice" => Opened(popups, PopupType.PowerUpRewardPopup),
                "lastchance" => Opened(popups, PopupType.LastChancePopup),
                "win" => Opened(popups, PopupType.LevelWinPopup),
                "lose" => Opened(popups, PopupType.LevelLosePopup),
                "rescue" => Opened(popups, PopupType.DungeonScreen),
                _ => false,
            });
            return;
        }

        if (!_started)
        {
            if (Get.ViewVars.CurrentStage.Value == StageName.Meta && popups.IsPopupShowed(PopupType.CampaignScreen) && Get.ViewVars.NextLevelToPlay != null)
            {
                _started = true;
                if (Get.Progress != null)
                {
                    // The walk-through plays as a player who has swiped before: the one-time swipe hint would hold it.
                    Get.Progress.KeyValueData[SkillsManager.BallSwipeTutorAnimKey] = "1";
                }

                if (_scene == "rescue")
                {
                    ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Dungeon));
                    _done = true;
                    return;
                }

                var line = _scene switch { "prison" => LevelType.RescuePrison, "spikes" => LevelType.RescueSpikes, _ => LevelType.Default };
                if (line != LevelType.Default)
                {
                    var stage = Get.ViewVars.DungeonOrigins.Value.Find(d => d.LevelType == line)?.Stages.FirstOrDefault();
                    ViewEventBus.Publish(new Modes.EventRequestLoadDungeon(stage));
                    return;
                }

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
        if (!EnumUtils.IsFightSubStage(vars.CurrentSubStage.Value) || vars.HeroesOnLevel.Count == 0)
        {
            return;
        }

        _fightFrames++;
        if (_scene == "wave2" && vars.Wave.Value == 2 && _holdFrames < 0)
        {
            // The first wave is over and its snapshot asked for: time stands still while the saver writes it.
            _done = true;
            vars.StopMovement(nameof(DevScenario));
            _holdFrames = 0;
            return;
        }

        switch (_scene)
        {
            case "fight" when AnyDropFlying(vars) || _fightFrames > 4000:
                _done = true;
                _quitIn = 12;
                break;
            case "prison" or "spikes" when _fightFrames > RescueFightFrames:
                _done = true;
                _quitIn = 12;
                break;
            case "win" when _fightFrames > 30:
                _done = true;
                // Through the debug panel's own hook, as its Win level button does.
                CheatPopup.LevelCheats?.CompleteLevel();
                break;
            case "lose" when vars.Wave.Value >= 2 && _fightFrames > 30:
                _done = true;
                CheatPopup.LevelCheats?.FailLevel();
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
