/*
 * Checks which level the menu treats as current, which levels it opens, which screen it shows
 * after a level ends, and that the bar, the current sub-stage and the visible popup stay in step.
 * The first tests call static methods of MetaLoadSubStage on plain data; the others boot a
 * headless FlowGame to the campaign screen and drive it with clicks and events published on
 * ViewEventBus. Those tests read and change the game through the global Get holders, so the boot
 * has to come first. ReturningPlayer and the two AssertOnScreen-style helpers are internal, which
 * lets other test classes of the assembly use them.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class MetaSubStageTests
{
    /// <summary>
    /// Gives one default setup per id, in the order passed, with LevelTypeId equal to LevelId; no
    /// ids give an empty list.
    /// </summary>
    private static List<LevelSetupEconomy> Setups(params int[] ids) =>
        ids.Select(id => new LevelSetupEconomy { LevelId = id, LevelType = LevelType.Default, LevelTypeId = id }).ToList();

    /// <summary>
    /// In these rows the result is the first setup not yet completed. The order of completion does
    /// not matter (3,1,2 gives 4 just as 1,2,3 does), numbering need not start at 1 (3,4,5 gives
    /// 3), a finished campaign stays on its last level (10), and no setups at all give 0.
    /// </summary>
    [Theory]
    [InlineData("", "1,2,3,4,5,6,7,8,9,10", 1)]
    [InlineData("1,2,3", "1,2,3,4,5,6,7,8,9,10", 4)]
    [InlineData("3,1,2", "1,2,3,4,5,6,7,8,9,10", 4)]
    [InlineData("1,2,3,4,5,6,7,8,9,10", "1,2,3,4,5,6,7,8,9,10", 10)]
    [InlineData("", "3,4,5", 3)]
    [InlineData("", "", 0)]
    public void The_current_level_follows_the_completed_ones(string completed, string setups, int expected)
    {
        // The empty string is handled apart because Split would return one empty item, on which
        // int.Parse throws.
        int[] Parse(string s) => s.Length == 0 ? Array.Empty<int>() : s.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(expected, MetaLoadSubStage.ComputeCurrentLevel(Parse(completed), Setups(Parse(setups))));
    }

    /// <summary>
    /// Nothing completed opens level 1 alone, and three completed open 1 to 4. With all ten done
    /// there is no later level to move to, so 10 stays the next to play and nothing is locked.
    /// </summary>
    [Theory]
    [InlineData("", 1, "1")]
    [InlineData("1,2,3", 4, "1,2,3,4")]
    [InlineData("1,2,3,4,5,6,7,8,9,10", 10, "1,2,3,4,5,6,7,8,9,10")]
    public void Completed_levels_and_the_current_one_are_open_and_later_ones_locked(string completed, int next, string open)
    {
        var ids = Enumerable.Range(1, 10).ToArray();
        var setups = Setups(ids);
        var vars = new ViewVars();
        // The entries must be built first: ApplyCurrentLevel is handed the view vars, and the lock
        // flags checked below sit on the entries in LevelOrigins.
        MetaLoadSubStage.BuildLevelEntries(vars.LevelOrigins, new LevelsEconomy { LevelSetups = setups }, new HeroesEconomy(), null);
        var done = completed.Length == 0 ? new List<int>() : completed.Split(',').Select(int.Parse).ToList();
        MetaLoadSubStage.ApplyCurrentLevel(vars, done, setups);
        Assert.Equal(next, vars.NextLevelToPlay!.LevelId);
        // Compares sequences, so the open entries must also stand in setup order.
        Assert.Equal(open.Split(',').Select(int.Parse), vars.LevelOrigins.Where(o => !o.IsLocked).Select(o => o.LevelId));
        Assert.All(vars.LevelOrigins, o => Assert.True(o.IsCampaignLevel));
    }

    [Fact]
    public void Entries_are_built_once_from_the_setups_with_their_names_icons_and_hero_unlocks()
    {
        using var game = new FlowGame().BootToCampaign();
        var origins = Get.ViewVars.LevelOrigins;
        // Building the entries a second time would repeat the ids and break this one-for-one
        // match.
        Assert.Equal(Get.LevelsEconomy.LevelSetups.Select(s => s.LevelId), origins.Select(o => o.LevelId));
        var first = origins[0];
        Assert.Equal("Green Meadow", first.LevelName);
        Assert.Equal("level_default", first.Icon);
        Assert.Equal("level_default_light", first.IconLight);
        // The hero is searched for in the loaded economy instead of being named, so the test
        // follows the data; heroes with an UnlockLevel of 0 are passed over.
        var unlocking = Get.HeroesEconomy.Heroes.First(h => h.UnlockLevel > 0);
        var entry = origins.Single(o => o.LevelId == unlocking.UnlockLevel);
        Assert.True(entry.HasWeaponUnlock);
        Assert.Equal(unlocking.WeaponType, entry.NewWeaponType);
        Assert.False(first.HasWeaponUnlock);
        // An entry without an unlock still reads Sword, so NewWeaponType says something only when
        // HasWeaponUnlock is true.
        Assert.Equal(WeaponType.Sword, first.NewWeaponType);
    }

    /// <summary>A meta load shown by hand in a running game after a level ended as told; its deferred finish is dropped.</summary>
    private static MetaLoadSubStage ShowMetaLoad(MetaStageArgs args)
    {
        // Show takes no arguments; how the level ended reaches the load through this shared field,
        // so it has to be set beforehand.
        Get.ViewVars.MetaStageArgs = args;
        var load = new MetaLoadSubStage();
        // No step is run before the callers read NextStage, so the screen has to be chosen within
        // this call.
        load.Show();
        load.DeInitialize();
        return load;
    }

    /// <summary>
    /// Talents and Shop need the feature unlocked and otherwise fall back to the campaign, while
    /// Gear leads to the collection either way. DailyRewards and None end on the campaign even when
    /// marked active.
    /// </summary>
    [Theory]
    [InlineData(FeatureContentType.Gear, false, MetaSubStageName.MetaScreenCollection)]
    [InlineData(FeatureContentType.Gear, true, MetaSubStageName.MetaScreenCollection)]
    [InlineData(FeatureContentType.Talents, false, MetaSubStageName.MetaScreenCampaign)]
    [InlineData(FeatureContentType.Talents, true, MetaSubStageName.MetaScreenTalents)]
    [InlineData(FeatureContentType.Shop, false, MetaSubStageName.MetaScreenCampaign)]
    [InlineData(FeatureContentType.Shop, true, MetaSubStageName.MetaScreenShop)]
    [InlineData(FeatureContentType.DailyRewards, true, MetaSubStageName.MetaScreenCampaign)]
    [InlineData(FeatureContentType.None, true, MetaSubStageName.MetaScreenCampaign)]
    public void A_failed_level_redirects_to_an_unlocked_features_screen(FeatureContentType feature, bool unlocked, MetaSubStageName expected)
    {
        using var game = new FlowGame().BootToCampaign();
        if (unlocked)
        {
            // The locked rows do not write false; they rely on a freshly booted game not having
            // the feature active.
            Get.ViewVars.ActiveFeatures[feature] = true;
        }

        // Capturing starts after the boot, so the search below sees only what the load logs.
        using var log = Log.Capture();
        var load = ShowMetaLoad(new MetaStageArgs
        {
            Reason = ReturnToMenuReason.LevelFailed,
            Level = Get.ViewVars.LevelOrigins[0],
            RedirectFeature = feature,
        });
        Assert.Equal(expected, load.NextStage);
        // One equality covers both directions: the error must appear for DailyRewards and must be
        // absent for the other features.
        Assert.Equal(feature == FeatureContentType.DailyRewards, log.Contains("[MetaLoadSubStage] Redirect to feature DailyRewards is not implemented", LogLevel.Error));
    }

    /// <summary>
    /// Level 1 has a next level to unlock, so the animation is asked for. Level 26 is the last of
    /// the campaign and has none. The third row is a rescue level: it asks for no animation and
    /// returns to the dungeon screen, although its id, 2, is also low enough to be a campaign one.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, false)]
    [InlineData(26, true, false, false)]
    [InlineData(2, false, false, true)]
    public void A_completed_level_asks_for_the_unlock_animation_except_after_the_last_and_is_announced(int levelId, bool campaign, bool animation, bool dungeon)
    {
        using var game = new FlowGame().BootToCampaign();
        var completed = new List<EventLevelCompleted>();
        // Has to be subscribed before the load is shown, since the announcement goes out during it
        // and is not repeated.
        ViewEventBus.Subscribe<EventLevelCompleted>(completed.Add);
        var level = new LevelViewOrigin { LevelId = levelId, IsCampaignLevel = campaign, LevelType = campaign ? LevelType.Default : LevelType.RescuePrison };
        var load = ShowMetaLoad(new MetaStageArgs { Reason = ReturnToMenuReason.LevelCompleted, Level = level });
        Assert.Equal(animation, Get.ViewVars.NeedPlayLevelUnlockAnimation);
        var announced = Assert.Single(completed);
        Assert.Equal((levelId, level.LevelType, campaign), (announced.LevelId, announced.LevelType, announced.IsCampaignLevel));
        Assert.Equal(dungeon ? MetaSubStageName.MetaScreenDungeon : MetaSubStageName.MetaScreenCampaign, load.NextStage);
        // The test itself leaves the time scale alone, so this checks that the menu runs at normal
        // speed after the load.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>A player back with the first eight levels done and the first lessons behind them, on the campaign screen.</summary>
    internal static FlowGame ReturningPlayer(Action<ProgressData>? more = null) => new FlowGame(p =>
    {
        p.CompletedLevels.AddRange(Enumerable.Range(1, 8));
        p.CompletedTutorModules.Add("FirstStart");
        // Runs last, so a caller's change can add to or undo the levels and modules set above.
        more?.Invoke(p);
    }).BootToCampaign();

    /// <summary>Every bar screen and the popup that shows it.</summary>
    private static readonly (MetaHudScreenType Screen, PopupType Popup)[] BarScreens =
    {
        (MetaHudScreenType.HeroCollection, PopupType.HeroCollectionScreen),
        (MetaHudScreenType.Shop, PopupType.ShopScreen),
        (MetaHudScreenType.Talents, PopupType.TalentsScreen),
        (MetaHudScreenType.Campaign, PopupType.CampaignScreen),
        (MetaHudScreenType.Dungeon, PopupType.DungeonScreen),
    };

    /// <summary>The bar's big button, the current sub-stage and the one bar screen showing all name <paramref name="screen"/>.</summary>
    internal static void AssertOnScreen(FlowGame game, MetaHudScreenType screen)
    {
        var hud = game.Popups.GetPopupByType<MetaHud>(PopupType.MetaHud)!;
        // Comparing the whole list fails on no big button or on two, as well as on the wrong one.
        Assert.Equal(new[] { screen }, hud.Buttons.Where(b => !b.IsSmall).Select(b => b.ScreenType));
        Assert.Equal(MetaBaseScreenSubStage.SubStageOf(screen), game.MetaSubStage);
        // Goes through all the bar screens, so an earlier screen left showing beneath the new one
        // fails here.
        Assert.Equal(new[] { screen }, BarScreens.Where(s => game.Popups.IsPopupShowed(s.Popup)).Select(s => s.Screen));
    }

    /// <summary>Taps every bar button in turn and checks each shows its own screen; the game starts on <paramref name="from"/>.</summary>
    internal static void AssertEveryBarButtonShowsItsScreen(FlowGame game, MetaHudScreenType from)
    {
        // Checked before the first tap, so that a wrong start is not hidden by the switches that
        // follow.
        AssertOnScreen(game, from);
        // Started on Dungeon, the taps go HeroCollection, Shop, Talents, Campaign and Dungeon, so
        // the starting screen is also reached again by a tap.
        foreach (var (screen, _) in BarScreens)
        {
            game.Click("MetaButton_" + screen);
            game.Step(5);
            AssertOnScreen(game, screen);
        }
    }

    [Theory]
    [InlineData(ReturnToMenuReason.LevelCompleted)]
    [InlineData(ReturnToMenuReason.LevelFailed)]
    [InlineData(ReturnToMenuReason.LevelAbandoned)]
    public void A_rescue_level_returns_to_the_rescue_screen_and_the_bar_switches_from_there(ReturnToMenuReason reason)
    {
        using var game = ReturningPlayer();
        game.Click("StartButton");
        // The return request below is meant for a running level, so the game must have left the
        // menu first.
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120));

        // Answer as a rescue stage ending that way would.
        ViewEventBus.Publish(new EventRequestReturnToMenu(reason, new LevelViewOrigin { LevelId = 1, LevelType = LevelType.RescueSpikes }, FeatureContentType.None));
        // Stage and sub-stage are separate values; waiting for both makes sure that the menu is
        // back and on the right screen.
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenDungeon && Get.ViewVars.CurrentStage.Value == StageName.Meta, 240));
        game.Step(30);
        AssertEveryBarButtonShowsItsScreen(game, MetaHudScreenType.Dungeon);
    }

    [Fact]
    public void A_shop_opened_from_elsewhere_switches_the_bar_to_it()
    {
        using var game = ReturningPlayer();
        // The event names a section of the shop and no bar screen, and no bar button is tapped, so
        // the bar has to follow the opened shop by itself.
        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Chest });
        game.Step(5);
        AssertOnScreen(game, MetaHudScreenType.Shop);
    }

    [Fact]
    public void A_request_for_the_rescue_screen_from_elsewhere_switches_the_bar_to_it()
    {
        using var game = ReturningPlayer();
        // Leaves the campaign first, so the request arrives while a screen other than the starting
        // one is showing.
        game.Click("MetaButton_Shop");
        // This is the general request for a popup, yet it must end as a switch of bar screen: a
        // dungeon popup laid over the shop would leave two screens showing and fail
        // AssertOnScreen.
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.DungeonScreen));
        game.Step(5);
        AssertOnScreen(game, MetaHudScreenType.Dungeon);
    }

    [Fact]
    public void While_the_unlock_animation_plays_screen_requests_are_ignored_then_accepted()
    {
        // A returning player: the first-run tutorial, which would cover the bar, is behind them.
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 7));
            p.CompletedTutorModules.Add("FirstStart");
        }).BootToCampaign();
        int mainShown = 0;
        ViewEventBus.Subscribe<EventMetaMainSubStageShowed>(_ => mainShown++);
        // The campaign has already been shown by the boot, and the flag takes effect when it is
        // shown again, hence the trip to the shop and back.
        Get.ViewVars.NeedPlayLevelUnlockAnimation = true;
        game.Click("MetaButton_Shop");
        game.Click("MetaButton_Campaign");
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);
        // Counts the whole round trip; the boot's own showing came before the subscription.
        Assert.Equal(1, mainShown);
        // The flag is used up as the animation starts, not when it ends. From then on the
        // transition lock alone tells that the animation is still playing.
        Assert.False(Get.ViewVars.NeedPlayLevelUnlockAnimation);

        var campaign = (MetaScreenCampaignSubStage)game.Meta.SubStageController.Stage!;
        Assert.True(campaign.IsTransitionLocked());
        game.Click("MetaButton_Shop");
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);

        // The animation ends about 2.25 s after it began and releases the lock.
        Assert.True(game.StepUntil(() => !campaign.IsTransitionLocked(), 200));
        // Repeats the refused tap unchanged, so the released lock accounts for the different
        // result.
        game.Click("MetaButton_Shop");
        Assert.Equal(MetaSubStageName.MetaScreenShop, game.MetaSubStage);
    }

    [Fact]
    public void A_request_for_the_current_screen_is_ignored_and_one_outside_the_bar_fails_in_the_publisher_call()
    {
        using var game = new FlowGame().BootToCampaign();
        int mainShown = 0;
        ViewEventBus.Subscribe<EventMetaMainSubStageShowed>(_ => mainShown++);
        // Entering the campaign again would keep the current name the same but could overwrite the
        // previous stage, so both are compared.
        var before = Get.ViewVars.PreviosStage;
        var sounds = new List<string>();
        AudioHandler.Instance!.KeyPlayed += sounds.Add;
        game.Click("MetaButton_Campaign");
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);
        Assert.Equal(before, Get.ViewVars.PreviosStage);
        Assert.Equal(0, mainShown);
        // Only the screen change is ignored; the tap still sounds, once.
        Assert.Equal(new[] { AudioConstants.Button_tap }, sounds);

        using var log = Log.Capture();
        // The cast makes a value that belongs to no bar screen. The failure is logged instead of
        // thrown to this caller, and it is already in the log when Publish returns, as no step is
        // run before the check.
        ViewEventBus.Publish(new EventRequestChangeHudScreen((MetaHudScreenType)7));
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Unknown meta screen", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_follows_the_tutorial_flag_and_the_campaign_opens_settings_on_request()
    {
        using var game = new FlowGame().BootToCampaign();
        var hud = game.Popups.GetPopupByType<MetaHud>(PopupType.MetaHud)!;
        Assert.False(hud.TutorialBlocker!.ActiveSelf);
        // No step is run between the write and the check, so the HUD has to react within the
        // assignment.
        Get.TutorialVars.IsTutorialActive.Value = true;
        Assert.True(hud.TutorialBlocker.ActiveSelf);
        Get.TutorialVars.IsTutorialActive.Value = false;
        Assert.False(hud.TutorialBlocker.ActiveSelf);

        var requested = new List<PopupType>();
        // Listens beside the game's own handlers and records what was asked for, whether or not
        // the popup has opened yet.
        ViewEventBus.Subscribe<EventRequestShowPopup>(e => requested.Add(e.PopupType));
        game.Click("SettingsButton");
        Assert.Equal(new[] { PopupType.SettingsPopup }, requested);
    }

    [Fact]
    public void Feature_introductions_open_before_the_daily_popups_on_the_campaign_screen()
    {
        // The clock is static and shared with other tests, so it is put back in the finally block
        // even when an assertion throws.
        var previous = Rondo.Persistence.NetworkTimeHelper.DeviceClock;
        Rondo.Persistence.NetworkTimeHelper.DeviceClock = new Rondo.Tests.Persistence.FakeDeviceClock { UtcNow = new DateTime(2030, 3, 4, 20, 0, 0, DateTimeKind.Utc) };
        try
        {
            // Leaves the introductions still to be shown; the completed levels decide which of
            // them are due.
            using var game = new FlowGame(p => { p.CompletedLevels.AddRange(new[] { 1, 2, 3, 4 }); p.CompletedTutorModules.Add("FirstStart"); }, featuresIntroduced: false);
            game.Boot();
            // Must fall between the boot and the campaign screen, which is why BootToCampaign is
            // not used here.
            Rondo.Persistence.NetworkTimeHelper.DisableNetworkTime();
            Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign));

            // The player taps each automatic popup away as it comes; the order in which they came is kept.
            var watched = new[] { PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup, PopupType.DailyQuestsPopup };
            var opened = new List<PopupType>();
            // The frame limit turns a popup that never comes into a failed comparison below
            // instead of an endless loop.
            for (int frame = 0; frame < 2400 && opened.Count < 5; frame++)
            {
                foreach (var type in watched)
                {
                    var popup = game.Popups.GetPopupByType<AbstractPopupBase>(type);
                    // A popup still animating in is left for a later frame.
                    if (popup == null || !popup.IsShowed || popup.State != UIElementState.Opened)
                    {
                        continue;
                    }

                    if (popup is NewContentUnlockPopup intro)
                    {
                        // An introduction can be open before its button is active; until then
                        // nothing is recorded or clicked.
                        if (!intro.ContinueButton!.SceneObject.ActiveInHierarchy)
                        {
                            continue;
                        }

                        opened.Add(type);
                        game.Click("ContinueButton");
                    }
                    else
                    {
                        opened.Add(type);
                        popup.HandleCloseButton();
                    }

                    // The popup has to be gone before the next look, or one showing would be
                    // recorded twice. That matters most for the introductions, which share one
                    // popup type and are told apart only by closing in between.
                    Assert.True(game.StepUntil(() => !popup.IsShowed, 200), type + " stays");
                }

                game.Step();
            }

            // Four levels introduce the shop, the daily rewards and the daily quests (gear opens with its tutorial module).
            Assert.Equal(
                new[] { PopupType.NewContentUnlockPopup, PopupType.NewContentUnlockPopup, PopupType.NewContentUnlockPopup, PopupType.DailyRewardsPopup, PopupType.DailyQuestsPopup },
                opened);
        }
        finally
        {
            Rondo.Persistence.NetworkTimeHelper.DeviceClock = previous;
        }
    }
}
