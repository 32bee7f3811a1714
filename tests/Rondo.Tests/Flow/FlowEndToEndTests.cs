/*
 * Plays the flow from boot to the menus, into a level and back, through the same button taps a
 * player would make. One test tours the five meta screens with a seeded progress and waits for the
 * save, one checks what a fresh player can open, and one follows scene loads, time scale and
 * analytics through a retreat. State is read from the global Get view variables, the popup manager
 * and the progress file, so assertions come after the frames that Click or StepUntil has run.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class FlowEndToEndTests
{
    [Fact]
    public void The_game_boots_to_the_campaign_and_the_bar_moves_between_the_five_screens()
    {
        using var game = new FlowGame(p =>
        {
            // Levels 1 to 7 are done, which makes 8 the next level.
            p.CompletedLevels.AddRange(Enumerable.Range(1, 7));
            p.CompletedTutorModules.Add("Gear"); // gear opens with its tutorial module, which this player has been through
        });
        game.BootToCampaign();
        Assert.Equal(StageName.Meta, Get.ViewVars.CurrentStage.Value);
        Assert.True(game.Popups.IsPopupShowed(PopupType.CampaignScreen));
        Assert.True(game.Popups.IsPopupShowed(PopupType.MetaHud));
        Assert.False(game.Popups.IsPopupShowed(PopupType.TransitionScreen));
        Assert.Equal(8, Get.ViewVars.NextLevelToPlay!.LevelId);

        (string Button, MetaSubStageName Stage, PopupType Screen)[] route =
        {
            ("MetaButton_Shop", MetaSubStageName.MetaScreenShop, PopupType.ShopScreen),
            ("MetaButton_HeroCollection", MetaSubStageName.MetaScreenCollection, PopupType.HeroCollectionScreen),
            ("MetaButton_Dungeon", MetaSubStageName.MetaScreenDungeon, PopupType.DungeonScreen),
            ("MetaButton_Talents", MetaSubStageName.MetaScreenTalents, PopupType.TalentsScreen),
            ("MetaButton_Campaign", MetaSubStageName.MetaScreenCampaign, PopupType.CampaignScreen),
        };
        int taps = 0;
        // The handler stays subscribed for the whole route, so the loop compares the count before
        // and after a click to prove that one click plays the tap sound once.
        AudioHandler.Instance!.KeyPlayed += key => taps += key == AudioConstants.Button_tap ? 1 : 0;
        foreach (var (button, stage, screen) in route)
        {
            var before = game.MetaSubStage;
            int tapsBefore = taps;
            game.Click(button);
            Assert.Equal(tapsBefore + 1, taps);
            Assert.Equal(stage, game.MetaSubStage);
            // The stage noted before the click must now be the previous one, so the order of the
            // route matters: the shop is entered from the campaign, the collection from the shop.
            Assert.Equal(before, Get.ViewVars.PreviosStage);
            Assert.True(game.Popups.IsPopupShowed(screen), screen + " is not showing");
            var hud = game.Popups.GetPopupByType<MetaHud>(PopupType.MetaHud)!;
            // The HUD's screen type is numbered one below the matching sub-stage, hence the minus
            // 1. The button of the open screen must be large and the others small.
            Assert.All(hud.Buttons, b => Assert.Equal(b.ScreenType != (MetaHudScreenType)((int)stage - 1), b.IsSmall));
        }

        // Unlocking the features asked for a save; the batched saver writes it within five seconds.
        var saved = game.StepUntilSaved(p => p.UnlockedFeatures.Count == 7, 6 * 60)!;
        Assert.NotNull(saved);
        Assert.Contains(FeatureContentType.Talents, saved.UnlockedFeatures);
        Assert.Equal(Enumerable.Range(1, 7), saved.CompletedLevels);
    }

    [Fact]
    public void A_fresh_player_sees_level_one_and_the_locked_screens_do_not_open()
    {
        using var game = new FlowGame().BootToCampaign();
        Assert.Equal(1, Get.ViewVars.NextLevelToPlay!.LevelId);
        // The shop is still locked for a new player, so the tap leaves the campaign in place,
        // while the hero collection opens.
        game.Click("MetaButton_Shop");
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);
        game.Click("MetaButton_HeroCollection");
        Assert.Equal(MetaSubStageName.MetaScreenCollection, game.MetaSubStage);
    }

    [Fact]
    public void Start_goes_through_the_transition_to_the_level_and_retreat_brings_the_player_back()
    {
        using var game = new FlowGame().BootToCampaign();
        var scenes = new List<string>();
        // Subscribed after the boot, so the list starts with the scene changes of the level start
        // and leaves out those of the boot.
        game.Host.Scenes.SceneLoaded += (s, _) => scenes.Add("+" + s.Name);
        game.Host.Scenes.SceneUnloaded += s => scenes.Add("-" + s.Name);
        var analytics = new Rondo.Platform.MemoryAnalyticsSink();
        Rondo.Platform.PublisherAnalytics.Use(analytics);

        game.StartLevel();
        Assert.Equal(1, Get.LevelViewVars.CurrentLevelOrigin!.LevelId);
        Assert.True(game.Popups.IsPopupShowed(PopupType.GameHud));
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        game.Click("PauseButton");
        Assert.True(game.Popups.IsPopupShowed(PopupType.LevelPausePopup));
        // The pause popup freezes the game's time scale; the way back to the menu has to restore
        // it to 1, which is checked at the end.
        Assert.Equal(0f, Engine.Time.TimeScale);
        game.Click("RetreatButton");
        // The count is taken just before the exit is confirmed, so Skip leaves the events that
        // this click produced.
        int before = analytics.Events.Count;
        game.Click("ExitButton");
        var abandon = analytics.Events.Skip(before).Select(e => e.Name).ToList();
        // Other events may come in between, but the chunk must be reported as failed before the
        // level, and each of them once.
        Assert.Equal(new[] { "chunk_failed", "level_failed" }, abandon.Where(n => n is "chunk_failed" or "level_failed"));
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta));
        // The old scene is unloaded before the new one is loaded, in both directions.
        Assert.Equal(new[] { "-Meta", "+Gameplay", "-Gameplay", "+Meta" }, scenes);
        Assert.Equal("Meta", game.Host.Scenes.ActiveScene!.Name);
        Assert.Equal(1f, Engine.Time.TimeScale);
        // A retreat neither completes the level nor leaves a level model in the progress.
        Assert.Empty(game.Progress.CompletedLevels);
        Assert.Null(game.Progress.CurrentLevelModel);
    }
}
