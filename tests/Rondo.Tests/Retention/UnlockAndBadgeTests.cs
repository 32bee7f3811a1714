/*
 * Tests how locked features open and how badge marks follow the state behind them, each test on
 * its own RetentionFixture. The unlock tests complete levels or a tutorial module, call the unlock
 * service, step frames and then read the global view variables, the popup and the saved progress.
 * The badge tests build a small scene object with MakeBadge, change a flag, publish an event or
 * replace a list, and read whether the mark is active. Services and events are reached through
 * static access points, so the fixture has to exist before a flag is looked up or a badge is made.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence.Settings;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Tests.Retention;

public sealed class UnlockTests
{
    /// <summary>
    /// A feature missing from the dictionary counts as closed, the same as one stored with false,
    /// so the asserts need not care whether an entry exists yet.
    /// </summary>
    private static bool Active(FeatureContentType type) => Get.ViewVars.ActiveFeatures.TryGetValue(type, out bool on) && on;

    [Fact]
    public void Features_reaching_their_level_together_are_introduced_once_each_one_after_the_other()
    {
        // Two completed levels bring Shop and DailyRewards to their level in the same check, which
        // is what forces one of them to wait. The popup needs the UI, hence withUi.
        using var f = new RetentionFixture(p => p.CompletedLevels.AddRange(new[] { 1, 2 }), withUi: true);
        var popups = f.Meta.Popups!;
        f.Unlocks.CheckFeaturesLockedByLevel();
        f.Unlocks.CheckFeaturesLockedByLevel(); // a second look while the first introduction waits queues nothing more
        f.Step(3);
        var popup = popups.GetPopupByType<NewContentUnlockPopup>(PopupType.NewContentUnlockPopup)!;
        Assert.True(popup.IsShowed);
        Assert.Equal(FeatureContentType.Shop, popup.Args!.Type);
        Assert.True(Active(FeatureContentType.Shop));
        Assert.False(Active(FeatureContentType.DailyRewards));
        Assert.False(Active(FeatureContentType.Gear));
        // Shop has left the queue by the time its popup shows, so the one entry is DailyRewards.
        // It stays inactive while it waits: a feature opens with its own introduction, not when it
        // is queued.
        Assert.Single(f.Unlocks.IntroductionQueue);

        f.Step(40);
        // Pressed twice without a frame between: the second press must not use up the introduction
        // that follows. The popup object is reused, so its Args must read DailyRewards further
        // down.
        popup.ContinueButton!.OnClick.Invoke();
        popup.ContinueButton!.OnClick.Invoke();
        f.Step(150);
        // The key is the feature's name plus "_introduced". This saved mark is what the last part
        // of the test relies on when it expects no further popup.
        Assert.Equal("1", f.Progress.KeyValueData["Shop_introduced"]);
        Assert.Equal(FeatureContentType.DailyRewards, popup.Args!.Type);
        Assert.True(Active(FeatureContentType.DailyRewards));
        Assert.Empty(f.Unlocks.IntroductionQueue);

        f.Step(40);
        popup.ContinueButton!.OnClick.Invoke();
        f.Step(150);
        Assert.False(popup.IsShowed);
        Assert.Equal("1", f.Progress.KeyValueData["DailyRewards_introduced"]);

        // Introduced features open silently from now on.
        f.Unlocks.CheckFeaturesLockedByLevel();
        // Enough frames for a popup to appear if one had been queued; after a single introduction
        // three were enough above.
        f.Step(5);
        Assert.False(popup.IsShowed);
        Assert.Contains(FeatureContentType.Shop, f.Progress.UnlockedFeatures);
    }

    [Fact]
    public void A_level_locked_feature_tells_what_unlocks_it()
    {
        using var f = new RetentionFixture();
        // UnlockNotification is static, so the fixture is used only by being alive during the
        // call. A feature with nothing to tell, here None, gives null rather than an empty pair.
        Assert.Equal(("Daily Quests", "Clear Campaign Chapter 4 to unlock"), ContentUnlockService.UnlockNotification(FeatureContentType.DailyQuests));
        Assert.Null(ContentUnlockService.UnlockNotification(FeatureContentType.None));
    }

    [Fact]
    public void A_tutorial_module_unlocks_its_feature_on_the_next_frame_without_an_introduction()
    {
        using var f = new RetentionFixture(withUi: true);
        var settings = Get.Settings.FeatureUnlocks!;
        // The settings list is shared through Get, so the entry is added for this test alone and
        // taken out again in the finally block, even when an assert fails.
        var entry = new FeatureUnlockSetting { Type = FeatureContentType.Talents, Id = "module_talents" };
        settings.LockedByTutorial.Add(entry);
        try
        {
            f.Unlocks.CheckFeaturesLockedByTutorial();
            Assert.False(Active(FeatureContentType.Talents));
            // The module is recorded as completed before the event goes out, the state a listener
            // should find when it looks.
            f.Progress.CompletedTutorModules.Add("module_talents");
            ServiceEventBus.Bus.Publish(new EventTutorialModuleCompleted("module_talents"));
            // Still closed straight after the event: the unlock is put off to a later frame, so
            // code that publishes the event can't count on the feature being open when Publish
            // returns.
            Assert.False(Active(FeatureContentType.Talents));
            f.Step(2);
            Assert.True(Active(FeatureContentType.Talents));
            f.Step(5);
            Assert.False(f.Meta.Popups!.IsPopupShowed(PopupType.NewContentUnlockPopup));
        }
        finally
        {
            settings.LockedByTutorial.Remove(entry);
        }
    }
}

public sealed class BadgeTests
{
    /// <summary>
    /// Builds a badge whose mark is a child object, so showing or hiding the mark leaves the badge
    /// itself alive. The three fields are set before the first step because registration happens
    /// once frames run; set later, they would come too late for it.
    /// </summary>
    private static (BadgeNotification Badge, SceneObject Mark) MakeBadge(RetentionFixture f, BadgeNotificationType type, bool register = true)
    {
        var root = new SceneObject("Badge " + type);
        var mark = new SceneObject("Mark");
        mark.Transform.SetParent(root.Transform, false);
        var badge = root.AddComponent<BadgeNotification>();
        badge.ContainerObject = mark;
        badge.BadgeNotificationSource = type;
        badge.RegisterSelfOnStart = register;
        f.Step(2);
        return (badge, mark);
    }

    /// <summary>
    /// Each flag is wrapped in a function because the test data is listed before a fixture exists;
    /// the service is looked up only when the test calls it. HeroCollection comes three times since
    /// three separate flags light that one badge.
    /// </summary>
    public static IEnumerable<object[]> Flags()
    {
        yield return new object[] { BadgeNotificationType.DailyQuests, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<DailyQuestsService>()!.Origin.IsAnyQuestCanClaim) };
        yield return new object[] { BadgeNotificationType.DailyRewards, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<DailyRewardsService>()!.IsReadyToClaim) };
        yield return new object[] { BadgeNotificationType.PassiveIncome, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<PassiveIncomeService>()!.Origin!.ShowNotification) };
        yield return new object[] { BadgeNotificationType.Talents, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<TalentsService>()!.IsShowNotification) };
        yield return new object[] { BadgeNotificationType.HeroCollection, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<HeroesService>()!.CanUpgradeAnyHero) };
        yield return new object[] { BadgeNotificationType.HeroCollection, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<GearService>()!.HaveBetterGear) };
        yield return new object[] { BadgeNotificationType.HeroCollection, (Func<EventVariable<bool>>)(() => ServiceLocator.Get<GearUpgradeService>()!.CanUpgradeAnyGear) };
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_badge_follows_its_flag_and_lets_go_of_it_with_its_object(BadgeNotificationType type, Func<EventVariable<bool>> flag)
    {
        using var f = new RetentionFixture();
        var source = flag();
        // Raised before the badge is made, so the badge has to take over the current value when it
        // registers and not just later changes.
        source.Value = true;
        var (badge, mark) = MakeBadge(f, type);
        Assert.True(mark.ActiveSelf);
        // For HeroCollection the mark goes out only if the other two flags are down as well, so
        // this also depends on a fresh fixture leaving them false.
        source.Value = false;
        Assert.False(mark.ActiveSelf);
        source.Value = true;
        Assert.True(mark.ActiveSelf);

        // Counts value changes that still reach the destroyed badge. The flag goes down and up
        // again, so a subscription left behind would show as a count above zero.
        int changes = 0;
        badge.OnSetValue += (_, _) => changes++;
        badge.SceneObject.Destroy();
        f.Step();
        source.Value = false;
        source.Value = true;
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_quests_badge_lights_at_a_reached_goal_and_goes_out_with_the_last_claim()
    {
        using var f = new RetentionFixture();
        var quests = f.Quests.Origin;
        // Claims whatever is ready at the start so that the badge begins dark. ToList fixes the
        // selection first, because each claim changes the flag that the filter reads.
        foreach (var task in quests.TaskOrigins.Where(t => t.IsCanClaim.Value).ToList())
        {
            ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(task));
        }

        var (_, mark) = MakeBadge(f, BadgeNotificationType.DailyQuests);
        Assert.False(mark.ActiveSelf);
        ViewEventBus.Publish(new EventTalentUpgraded());
        Assert.True(mark.ActiveSelf);
        // The talent event above reached the goal of the UpgradeTalents task. Single also demands
        // that exactly one such task exists; claiming it leaves nothing to claim.
        ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(quests.TaskOrigins.Single(t => t.TaskType == QuestTaskType.UpgradeTalents)));
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_shop_badge_lights_when_a_gear_chest_waits()
    {
        using var f = new RetentionFixture();
        var chests = ServiceLocator.Get<GearChestsService>()!.HasFreeOrInventoryChest;
        // Set by hand so the start does not depend on which chests the fixture hands out.
        chests.Value = false;
        var (_, mark) = MakeBadge(f, BadgeNotificationType.Shop);
        chests.Value = true;
        Assert.True(mark.ActiveSelf);
        chests.Value = false;
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_dungeon_badge_follows_a_replaced_list_of_lines()
    {
        using var f = new RetentionFixture();
        var old = new Rondo.Modes.DungeonViewOrigin();
        Get.ViewVars.DungeonOrigins.Value = new List<Rondo.Modes.DungeonViewOrigin> { old };
        var (_, mark) = MakeBadge(f, BadgeNotificationType.Dungeon);
        // Keys on a line light the badge. The list is then replaced as a whole, and the badge has
        // to drop the old line and follow the new one.
        old.KeysLeft.Value = 2;
        Assert.True(mark.ActiveSelf);
        var fresh = new Rondo.Modes.DungeonViewOrigin();
        Get.ViewVars.DungeonOrigins.Value = new List<Rondo.Modes.DungeonViewOrigin> { fresh };
        Assert.False(mark.ActiveSelf);
        // The replaced line gets keys again, yet the mark stays dark; it lights only when the line
        // in the current list goes from none to 1 key.
        old.KeysLeft.Value = 3;
        Assert.False(mark.ActiveSelf);
        fresh.KeysLeft.Value = 1;
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void The_campaign_badge_and_a_badge_that_does_not_register_stay_hidden()
    {
        using var f = new RetentionFixture();
        Assert.False(MakeBadge(f, BadgeNotificationType.Campaign).Mark.ActiveSelf);
        Assert.False(MakeBadge(f, BadgeNotificationType.DailyQuests, register: false).Mark.ActiveSelf);
        // Zero is cast to the enum as a source without a registration rule: it must throw rather
        // than leave a badge that silently never lights.
        Assert.Throws<NotSupportedException>(() => ServiceLocator.Get<BadgeNotificationService>()!
            .RegisterBadgeNotification((BadgeNotificationType)0, new BadgeNotification(), null));
    }
}
