/*
 * Plays the authored modules from start to end in a FlowGame, tapping where the tutorial points as
 * a player would. WaitForPointer steps until a named module shows its pointer and returns the
 * pointed element, and TapPointed clicks the middle of that element, so most tests alternate
 * between the two. FreshInLevelOne brings a new player through FirstStart to the first offer in
 * level 1. What is checked is the order of modules, who holds input and saving, and when
 * completions and the gear unlock take effect.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>The authored modules of the first hour in the running game: the power-up pick, the swipe, the hero deck and the gear.</summary>
public sealed class TutorialModulesGameTests
{
    private static TutorialSystem System => ServiceLocator.Get<TutorialSystem>()!;

    private static bool Locked => ServiceLocator.Get<InputService>()!.Blockers.Contains(System);

    private static bool Saving => ServiceLocator.Get<ProgressService>()!.SavingEnabled;

    /// <summary>
    /// Asks first whether the window is showing, so an instance that is hidden but still around
    /// does not count as pointing.
    /// </summary>
    private static TutorialElement? Pointed(FlowGame game) =>
        game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow)
            ? game.Popups.GetPopupByType<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow)?.PointedElement
            : null;

    /// <summary>Runs until the ask-click window points for <paramref name="module"/>; the pointed element.</summary>
    private static TutorialElement WaitForPointer(FlowGame game, string module, int frames = 240)
    {
        // Both conditions must hold in the same frame, since a module can be running for a while
        // before it points. On failure the message adds the last five logged warnings or errors,
        // because a missing template or element often shows up only there.
        Assert.True(game.StepUntil(() => System.CurrentModuleId == module && Pointed(game) != null, frames),
            $"{module} never pointed at anything (running: '{System.CurrentModuleId}'). " + string.Join(" | ", Rondo.Engine.Log.Recent().Where(e => e.Level >= Rondo.Engine.LogLevel.Warning).Select(e => e.Message).TakeLast(5)));
        // Gives the layout two frames to settle before callers read the element's position.
        game.Step(2);
        return Pointed(game)!;
    }

    /// <summary>Taps where the pointer is: the middle of the pointed control.</summary>
    private static void TapPointed(FlowGame game, TutorialElement element)
    {
        // Clicks a position on the screen and not the control, so the tutorial's own button lying
        // over it receives the tap.
        game.Input.Click(EventSystem.ScreenCenterOf(RectTransform.Of(element.SceneObject)));
        // These frames also let the old pointer go away. A following WaitForPointer for the same
        // module would otherwise return the element just tapped.
        game.Step(3);
    }

    /// <summary>A fresh player through the first-run module, in level 1 with its first offer up.</summary>
    private static FlowGame FreshInLevelOne(string? dataDirectory = null)
    {
        // The swipe hint is marked as not seen, so level 1 shows it after the first pick. The
        // caller owns the returned game and has to dispose it.
        var game = new FlowGame(dataDirectory: dataDirectory, swipeHintSeen: false).BootToCampaign();
        TapPointed(game, WaitForPointer(game, "FirstStart"));
        Assert.True(game.StepUntil(() => LevelGame.InLevel && game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 900), "Level 1's first offer never showed.");
        return game;
    }

    [Fact]
    public void Level_one_points_at_an_offered_hero_the_pick_goes_on_to_the_swipe_and_the_swipe_ends_the_chain()
    {
        using var game = FreshInLevelOne();
        var card = WaitForPointer(game, "PowerUpPick");
        Assert.Equal(TutorialElementType.HeroSelection, card.ElementType);
        Assert.Equal("0", card.CollectionArg);
        var widget = card.SceneObject.GetComponent<PowerUpRewardWidget>();
        Assert.NotNull(widget);
        Assert.True(Locked);
        var offered = widget!.PowerUp;
        Assert.NotNull(offered);

        // The tap lands on the tutorial's button over the card: the card is taken as if tapped.
        TapPointed(game, card);
        Assert.False(game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow));
        // The chain goes straight on: Swipe is already current when the tap has been handled, with
        // no idle gap between the modules.
        Assert.Equal("Swipe", System.CurrentModuleId);
        // Input is free again although a module is running, because the player's drag has to reach
        // the level.
        Assert.False(Locked);
        Assert.True(game.StepUntil(() => !game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 120));
        Assert.Single(Get.LevelViewVars.HeroesOnLevel);
        // A finished module in the middle of a chain is not recorded yet. PowerUpPick is written
        // down together with Swipe once the chain ends, as the saved progress shows further down.
        Assert.DoesNotContain("PowerUpPick", game.Progress.CompletedTutorModules);

        // The swipe hint holds the level; the module waits for the fight the swipe lets go on.
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.SwipeTutorAnimation, 300), "The swipe hint never came.");
        // Thirty frames with the hint up and the module still current show that the hint alone
        // does not complete it.
        game.Step(30);
        Assert.Equal("Swipe", System.CurrentModuleId);
        // Drags 110 units across and 160 along the other axis, which the hint has to accept as a
        // swipe.
        game.Input.Drag(new Vector2(270f, 480f), new Vector2(380f, 640f), 6);
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 60), "The swipe did not end the hint.");
        Assert.Equal("", System.CurrentModuleId);
        Assert.False(Get.TutorialVars.IsTutorialActive.Value);
        Assert.NotNull(game.StepUntilSaved(p => p.CompletedTutorModules.Contains("Swipe") && p.CompletedTutorModules.Contains("PowerUpPick")));
        Assert.True(Saving);
    }

    [Fact]
    public void A_restart_while_the_power_up_module_points_leaves_input_and_saving_on_and_the_next_offer_runs_it_again()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rondo-tutorial-powerup-restart-" + Guid.NewGuid().ToString("N"));
        using (var first = FreshInLevelOne(dir))
        {
            // Set before the block disposes the first game, because the second one reads the same
            // directory.
            first.KeepData = true;
            WaitForPointer(first, "PowerUpPick");
            Assert.True(Locked);
            // Saves in the middle of the module, with input locked. The next line makes sure that
            // FirstStart is in that save, so the second game will not begin with it.
            ServiceLocator.Get<ProgressService>()!.ForceSaveProgress();
            Assert.NotNull(first.StepUntilSaved(p => p.CompletedTutorModules.Contains("FirstStart")));
        }

        using var game = new FlowGame(dataDirectory: dir, swipeHintSeen: false).Boot();
        game.Step(2);
        Assert.False(Locked);
        Assert.True(Saving);
        // Booting does not resume the interrupted module. It has to wait for its trigger.
        Assert.False(System.IsAnyTutorialActive);
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign, 900));
        // A stretch of campaign screen in which nothing may start: FirstStart is done, and
        // PowerUpPick waits for an offer inside a level.
        game.Step(120);
        Assert.False(System.IsAnyTutorialActive);
        Assert.DoesNotContain("PowerUpPick", game.Progress.CompletedTutorModules);

        // A module that did not finish starts from its first step the next time its trigger fires.
        game.StartLevel();
        Assert.Equal(TutorialElementType.HeroSelection, WaitForPointer(game, "PowerUpPick").ElementType);
    }

    [Fact]
    public void After_the_first_hero_unlock_the_hero_deck_module_leads_to_an_upgrade_and_the_gear_module_unlocks_gear()
    {
        // A player with level 1 won and the first chain finished, so the hero unlock is the next
        // thing to start a module.
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.Add(1);
            p.CompletedTutorModules.AddRange(new[] { "FirstStart", "PowerUpPick", "Swipe" });
        }).BootToCampaign();
        var unlocks = ServiceLocator.Get<ContentUnlockService>()!;
        Assert.False(unlocks.IsFeatureUnlocked(FeatureContentType.Gear));

        // Level 2 unlocks the first new hero.
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.PlayUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup)), "Level 2 was not won.");
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.HeroUnlockPopup), 1200), "No new hero was announced.");
        Assert.True(game.StepUntil(() => System.CurrentModuleId == "HeroDeck", 120));
        // The module is already running under the unlock popup but leaves input free, or the
        // player could not close that popup.
        Assert.False(Locked);

        var unlockPopup = game.Popups.GetPopupByType<HeroUnlockPopup>(PopupType.HeroUnlockPopup)!;
        game.Step(30);
        game.Input.Click(EventSystem.ScreenCenterOf(unlockPopup.CloseButton!.RectTransform));
        game.Step(3);

        // The first of three pointers in this one module: the hero tab, then a hero card, then the
        // upgrade button. All are awaited under the same module id, and only the element type
        // tells them apart.
        var tab = WaitForPointer(game, "HeroDeck");
        Assert.Equal(TutorialElementType.MetaHudTab, tab.ElementType);
        Assert.Equal("HeroCollection", tab.CollectionArg);
        Assert.True(Locked);
        TapPointed(game, tab);

        var card = WaitForPointer(game, "HeroDeck");
        Assert.Equal(TutorialElementType.HeroCard, card.ElementType);
        Assert.True(game.Popups.IsPopupShowed(PopupType.HeroCollectionScreen));
        var hero = card.SceneObject.GetComponent<HeroCollectionWidget>()!.Origin!;
        Assert.True(hero.IsInBattleDeck);
        // The card's argument is filled at run time with the hero's weapon type as text, so it is
        // compared with the hero the widget shows.
        Assert.Equal(hero.WeaponType.ToString(), card.CollectionArg);
        TapPointed(game, card);

        var upgrade = WaitForPointer(game, "HeroDeck");
        Assert.Equal(TutorialElementType.UpgradeButton, upgrade.ElementType);
        Assert.True(game.Popups.IsPopupShowed(PopupType.HeroCharacterScreen));
        // Read before the tap, since the upgrade changes this same hero object and its level must
        // be exactly one higher afterwards.
        int level = hero.Level.Value;
        TapPointed(game, upgrade);
        Assert.Equal(level + 1, hero.Level.Value);
        // Says only that HeroDeck is over. The gear module may already be current in these frames.
        Assert.NotEqual("HeroDeck", System.CurrentModuleId);
        Assert.Contains("HeroDeck", game.Progress.CompletedTutorModules);
        // Finishing HeroDeck must not unlock gear by itself.
        Assert.False(unlocks.IsFeatureUnlocked(FeatureContentType.Gear));

        // Still on the hero screen: the gear module points at the gear tab, and gear unlocks when it ends.
        var gearTab = WaitForPointer(game, "Gear");
        Assert.Equal(TutorialMarks.GearTab, gearTab.CollectionArg);
        // Still locked while the pointer is up: gear depends on the module ending, not on it
        // starting.
        Assert.False(unlocks.IsFeatureUnlocked(FeatureContentType.Gear));
        TapPointed(game, gearTab);
        var screen = game.Popups.GetPopupByType<HeroCharacterScreen>(PopupType.HeroCharacterScreen)!;
        Assert.Equal(HeroScreenTabType.Gear, screen.CurrentTab);
        Assert.False(System.IsAnyTutorialActive);
        Assert.False(Locked);
        // The unlock may follow the completion by a frame or two, so it is read after two steps.
        game.Step(2);
        Assert.True(unlocks.IsFeatureUnlocked(FeatureContentType.Gear));
        var saved = game.StepUntilSaved(p => p.CompletedTutorModules.Contains("Gear"));
        Assert.NotNull(saved);
        Assert.Contains("HeroDeck", saved!.CompletedTutorModules);
    }

    /// <summary>
    /// Both cases load a save that lists gear as unlocked and has levels 1 to 4 completed, and
    /// differ only in whether the Gear module is done. Without it gear is locked in spite of the
    /// saved entry, and with it gear is open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gear_follows_its_module_at_load(bool completed)
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(new[] { 1, 2, 3, 4 });
            p.UnlockedFeatures.Add(FeatureContentType.Gear);
            // Keeps the first-run module from starting on the campaign screen and getting in the
            // way.
            p.CompletedTutorModules.Add("FirstStart");
            if (completed)
            {
                p.CompletedTutorModules.Add("Gear");
            }
        }).BootToCampaign();
        Assert.Equal(completed, ServiceLocator.Get<ContentUnlockService>()!.IsFeatureUnlocked(FeatureContentType.Gear));
    }
}
