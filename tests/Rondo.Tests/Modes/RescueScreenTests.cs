/*
 * Drives the rescue ("Challenges") screen through a booted game with real clicks, and checks the
 * ticket text it shows. Each game test seeds the progress in the FlowGame callback, boots to the
 * campaign, clicks MetaButton_Dungeon, and then reads the popups' own widgets. One path spends a
 * ticket to start a stage. The other has no ticket, earns one from a scripted ad and ends at the
 * stages popup. Seeding has to come before BootToCampaign, and every tap is followed by some
 * frames so that the UI can react.
 */
using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Tests.Ads;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Modes;

public sealed class RescueScreenTests
{
    /// <summary>
    /// The left count is not capped at the maximum, so 7 of 3 reads "7/3". Only a zero gets the
    /// colour tag, and the tag wraps the count alone, not the "/5".
    /// </summary>
    [Theory]
    [InlineData(3, 5, "3/5")]
    [InlineData(7, 3, "7/3")]
    [InlineData(0, 5, "<color=#FF6364>0</color>/5")]
    public void The_ticket_count_reads_left_over_maximum_and_an_empty_line_shows_its_zero_in_red(int left, int max, string text) =>
        Assert.Equal(text, DungeonLevelWidget.FormatPrice(left, max));

    [Fact]
    public void Challenges_lists_both_lines_and_a_stage_card_starts_its_open_stage_for_one_ticket()
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 7));
            // LastAvailableStage 3 splits the stage cards in three: stages 1 and 2 are below it,
            // stage 3 is the highest open one, and stage 4 is the first locked one. The card
            // checks further down depend on this number.
            p.RescueModel.RescueLevelModels.Add(new RescueLevelModel { LevelType = LevelType.RescueSpikes, LastAvailableStage = 3 });
        }).BootToCampaign();
        var loads = new List<LevelViewOrigin?>();
        // Load requests are collected from the event bus before anything is clicked, so
        // Assert.Single later proves that the whole path asked for exactly one level.
        ViewEventBus.Subscribe<EventRequestLoadLevel>(e => loads.Add(e.LevelOrigin));

        game.Click("MetaButton_Dungeon");
        var screen = game.Popups.GetPopupByType<DungeonScreen>(PopupType.DungeonScreen)!;
        Assert.True(screen.IsShowed);
        Assert.Equal(new[] { LevelType.RescueSpikes, LevelType.RescuePrison }, screen.Cards.Select(c => c.Origin!.LevelType));
        foreach (var card in screen.Cards)
        {
            Assert.Equal("3/3", card.PriceText!.Value);
            Assert.True(card.PlayButton!.SceneObject.ActiveInHierarchy);
            Assert.False(card.AdsButton!.SceneObject.ActiveSelf);
            Assert.True(card.BadgeNotification!.ActiveSelf);
        }

        var line = screen.Cards[0].Origin!;
        // Sets the player's power to exactly what stage 2 recommends before the popup opens. Card
        // index 1 then tests the equal case, and index 2, whose stage recommends more, tests the
        // too-weak case.
        Rondo.Meta.MetaViewVars.Current.GlobalBattlePower.Value = line.Stages[1].RecommendedPower;
        Tap(game, screen.Cards[0].PlayButton!.RectTransform);
        var stages = game.Popups.GetPopupByType<DungeonStagesPopup>(PopupType.DungeonStagesPopup)!;
        Assert.True(stages.IsShowed);
        Assert.Equal(10, stages.Cards.Count);
        Assert.Equal("Stage 1", stages.Cards[0].StageText!.Value);
        // Stages below the highest open one show their repeat rewards; that one and above their first-clear ones;
        // stages above it are locked.
        Assert.Equal(new[] { true, true, false, false }, stages.Cards.Take(4).Select(c => c.ShowsRepeatRewards));
        Assert.Equal(new[] { false, false, false, true }, stages.Cards.Take(4).Select(c => c.IsLocked));
        Assert.All(stages.Cards, c => Assert.NotEmpty(c.RewardItems));
        // Each repeat reward's ribbon names what it is.
        var ribbons = stages.Cards[0].RewardItems.Select(i => i.Transform.Find("Ribbon/Label")!.SceneObject.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(stages.Cards[0].RewardItems.Count, ribbons.Count);
        Assert.Contains("COINS", ribbons);
        Assert.Contains("HERO XP", ribbons);
        Assert.Contains("DUST", ribbons);
        // A power equal to the recommended one is good enough; below it is not.
        Assert.Equal(stages.Cards[1].GoodPowerColor, stages.Cards[1].RecommendedPowerText!.Color);
        Assert.Equal(stages.Cards[2].BadPowerColor, stages.Cards[2].RecommendedPowerText!.Color);

        // Index 2 is stage 3, the highest open stage, so LevelId must be 3. The start takes one of
        // the three spikes tickets, which leaves 2. The weak power colour on this card does not
        // prevent the start.
        Tap(game, stages.Cards[2].PlayButton!.RectTransform);
        var started = Assert.Single(loads);
        Assert.Equal((LevelType.RescueSpikes, 3), (started!.LevelType, started.LevelId));
        Assert.Equal(2, ServiceLocator.Get<Rondo.Meta.TokenSystem>()!.GetToken(TokenType.SpikesToken));
        Assert.False(screen.IsShowed);
        // The load runs over many frames, so the stage is awaited for up to 240 of them. The popup
        // check must follow this wait, because it is about the state once gameplay has begun.
        Assert.True(game.StepUntil(() => Rondo.Flow.Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 240), "The stage never started.");
        Assert.False(game.Popups.IsPopupShowed(PopupType.DungeonStagesPopup), "stages popup still open");
    }

    [Fact]
    public void A_line_without_tickets_shows_the_ad_button_and_a_red_zero_and_a_watched_ad_gives_one_and_opens_its_stages()
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 7));
            // With LastDate two days ahead, the token counts set below are still in place when the
            // screen opens; the first test, which sets none, sees 3/3 on both lines.
            p.RescueModel.LastDate = DateTime.Now.Date.AddDays(2);
            p.Tokens[TokenType.SpikesToken] = 0;
            p.Tokens[TokenType.PrisonToken] = 2;
        }).BootToCampaign();

        game.Click("MetaButton_Dungeon");
        var screen = game.Popups.GetPopupByType<DungeonScreen>(PopupType.DungeonScreen)!;
        var (spikes, prison) = (screen.Cards[0], screen.Cards[1]);
        // The expected text is built with FormatPrice because a zero carries colour markup; the
        // literal "0/3" would not match.
        Assert.Equal(DungeonLevelWidget.FormatPrice(0, 3), spikes.PriceText!.Value);
        Assert.False(spikes.PlayButton!.SceneObject.ActiveSelf);
        Assert.True(spikes.AdsButton!.SceneObject.ActiveSelf);
        Assert.False(spikes.BadgeNotification!.ActiveSelf);
        Assert.Equal("2/3", prison.PriceText!.Value);

        var network = new ScriptedAdNetwork();
        // The scripted network must be in place before the ad button is tapped, or the video would
        // go to whichever network the service held before.
        ServiceLocator.Get<AdsService>()!.UseNetwork(network);
        Tap(game, spikes.AdsButton.Button!.RectTransform);
        Assert.True(network.IsShowing);
        network.CloseFromWorker(watched: true);
        // The close is reported on a worker thread and takes effect in a later frame, so the popup
        // is awaited for up to 30 frames instead of being checked at once.
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.DungeonStagesPopup), 30));

        Assert.Equal(1, ServiceLocator.Get<Rondo.Meta.TokenSystem>()!.GetToken(TokenType.SpikesToken));
        Assert.Equal("1/3", spikes.PriceText.Value);
        Assert.True(spikes.PlayButton.SceneObject.ActiveSelf);
        Assert.False(spikes.AdsButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Clicks the screen centre of the target through the input layer, so the target must be
    /// visible and uncovered. The three frames afterwards let the click be handled before the
    /// caller checks anything.
    /// </summary>
    private static void Tap(FlowGame game, RectTransform target)
    {
        game.Input.Click(EventSystem.ScreenCenterOf(target));
        game.Step(3);
    }
}
