using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>Playing levels headlessly the way a player would: start by name, take a card in every offer, answer the popups.</summary>
internal static class LevelGame
{
    public static GameplayStage Gameplay(this FlowGame game) => game.Stages.Stages.OfType<GameplayStage>().Single();

    public static SubStageName SubStage => Get.LevelViewVars.CurrentSubStage.Value;

    public static bool InLevel => Get.ViewVars.CurrentStage.Value == StageName.Gameplay;

    /// <summary>The current sub-stage of the running level, read from the level stage's controller (also after a debug jump).</summary>
    public static object? CurrentSubStage(this FlowGame game) => game.Gameplay().SubStageController?.Stage?.StageId;

    /// <summary>Clicks Start on the campaign screen and runs until the level's first power-up offer shows.</summary>
    public static void StartLevel(this FlowGame game)
    {
        game.Click("StartButton");
        Assert.True(game.StepUntil(() => InLevel && game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 900), "The level's first power-up offer never showed.");
    }

    /// <summary>Takes the first card of the offer that shows, by clicking it.</summary>
    public static void PickFirstCard(this FlowGame game)
    {
        Assert.True(game.StepUntil(() => game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpRewardPopup)?.State == UIElementState.Opened, 120));
        game.Click(CardButton(0));
        Assert.True(game.StepUntil(() => !game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 120), "The power-up offer did not close.");
    }

    public static string CardButton(int index) => "PowerUpCard_" + index;

    /// <summary>
    /// Plays on until <paramref name="until"/> holds: every power-up offer gets its first card, lucky chances are
    /// declined. False when it did not come to hold within <paramref name="maxFrames"/>.
    /// </summary>
    public static bool PlayUntil(this FlowGame game, Func<bool> until, int maxFrames = 60 * 60 * 4)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until())
            {
                return true;
            }

            var reward = game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpRewardPopup);
            if (reward is { State: UIElementState.Opened })
            {
                game.Click(CardButton(0));
                continue;
            }

            var lucky = game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpLuckyChancePopup);
            if (lucky is { State: UIElementState.Opened })
            {
                game.Click("LuckyCloseButton");
                continue;
            }

            var rateUs = game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.RateUsPopup);
            if (rateUs is { State: UIElementState.Opened })
            {
                rateUs.HandleCloseButton();
                continue;
            }

            if (game.Host.Scenes.FindObjectsOfType<Engine.UI.RectTransform>().Any(r => r.SceneObject.Name == "AdCloseButton"))
            {
                // An interstitial between waves (once the player has played long enough): close it.
                game.Click("AdCloseButton");
                continue;
            }

            game.Step();
        }

        return until();
    }
}
