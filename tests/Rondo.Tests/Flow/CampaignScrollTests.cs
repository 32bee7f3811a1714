/*
 * Checks which levels the campaign scroll lists, how it colours them, how its unlock animation
 * ends and what hiding the screen does to the entries. A test boots a FlowGame to the campaign,
 * fetches the scroll from the open campaign popup and, except in the hiding test, refills it
 * through Fill. The next level travels through the global Get.ViewVars rather than as an argument,
 * so a game has to be booted before Fill can run. Shown and Placeholders then reduce the scroll to
 * level ids and a count that can be compared.
 */
using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class CampaignScrollTests
{
    private static MetaLevelsScroll Scroll(FlowGame game) =>
        game.Popups.GetPopupByType<CampaignScreen>(PopupType.CampaignScreen)!.LevelsScroll!;

    /// <summary>
    /// Booting has already filled the scroll, so it is emptied first, then the next level is
    /// replaced, then Init builds the entries from it. Setting the level after Init would leave the
    /// entries of the old one. A null id clears the next level; an id missing from LevelOrigins, or
    /// present twice, makes Single throw.
    /// </summary>
    private static void Fill(MetaLevelsScroll scroll, int? next, bool animate, Action? callback = null)
    {
        scroll.Deinit();
        Get.ViewVars.NextLevelToPlay = next is int id ? Get.ViewVars.LevelOrigins.Single(o => o.LevelId == id) : null;
        scroll.Init(animate, callback);
    }

    private static int[] Shown(MetaLevelsScroll scroll) => scroll.Entries.Select(e => e.Origin!.LevelId).ToArray();

    private static int Placeholders(MetaLevelsScroll scroll) => scroll.ComingSoonWidgets.Count(w => w.SceneObject.ActiveSelf);

    /// <summary>
    /// The normal height holds four places and the taller screen five; animating adds one more for
    /// the level just completed. From 25 the data ends at 26, so two levels leave 2 of four places
    /// to placeholders. From 26, tall and animated, there are six places: 25 and 26 take two and 4
    /// stay for placeholders.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, "5,6,7,8", 0)]
    [InlineData(5, true, false, "5,6,7,8,9", 0)]
    [InlineData(5, false, true, "4,5,6,7,8", 0)]
    [InlineData(25, false, false, "25,26", 2)]
    [InlineData(26, true, true, "25,26", 4)]
    public void The_scroll_shows_the_next_levels_then_coming_soon_places(int next, bool longScreen, bool animate, string expected, int placeholders)
    {
        using var game = new FlowGame(height: longScreen ? 1170 : FlowGame.Height).BootToCampaign();
        var scroll = Scroll(game);
        Fill(scroll, next, animate);
        Assert.Equal(expected.Split(',').Select(int.Parse), Shown(scroll));
        Assert.Equal(placeholders, Placeholders(scroll));
        Assert.Equal(0f, scroll.ScrollRect!.VerticalNormalizedPosition);
    }

    [Fact]
    public void Entries_are_grey_for_the_next_level_and_light_further_ahead()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        Fill(scroll, 5, false);
        var looks = scroll.Entries.ToDictionary(e => e.Origin!.LevelId, e => (Grey: e.CurrentMaterial == e.GreyMaterial, e.IsLightIcon));
        Assert.Equal((false, false), looks[5]);
        // Grey covers the level right after the next one too; the light icon starts two levels
        // ahead.
        Assert.Equal((true, false), looks[6]);
        Assert.Equal((false, true), looks[7]);
        Assert.Equal((false, true), looks[8]);
        var seven = scroll.Entries.Single(e => e.Origin!.LevelId == 7);
        Assert.Equal(seven.Origin!.IconLight, seven.Icon!.Sprite);
        Assert.Equal("7. Mossy Ruins", seven.NameText!.Value);
    }

    [Fact]
    public void An_entry_whose_level_unlocks_a_hero_shows_that_hero()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        // The level is looked up in the data, so the test does not depend on which level unlocks a
        // hero.
        var unlocking = Get.ViewVars.LevelOrigins.First(o => o.HasWeaponUnlock);
        Fill(scroll, unlocking.LevelId, false);
        var entry = scroll.Entries.Single(e => e.Origin == unlocking);
        Assert.True(entry.NewWeaponHolder!.ActiveSelf);
        Assert.Equal(unlocking.NewWeaponType, entry.NewWeaponIconWidget!.Type);
        Assert.Equal(Get.Settings.IconsSettings!.GetWeaponIcon(unlocking.NewWeaponType), entry.NewWeaponIconWidget.Icon!.Sprite);
        Assert.NotEqual(string.Empty, entry.NewWeaponIconWidget.Health!.Value);
    }

    [Fact]
    public void The_unlock_animation_opens_the_next_level_drops_the_completed_one_and_then_calls_back()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        int calls = 0;
        Fill(scroll, 5, true, () => calls++);
        // The widget is kept in a local because the same object is checked again after the
        // animation, when its lock is gone and its material has changed.
        var next = scroll.WidgetToScrollTo!;
        Assert.Equal(5, next.Origin!.LevelId);
        Assert.True(next.Lock!.ActiveSelf);
        game.Step(60);
        // Sixty frames in, the callback must still be waiting; it then has 180 more frames to
        // arrive.
        Assert.Equal(0, calls);
        Assert.True(game.StepUntil(() => calls > 0, 180));
        Assert.Equal(1, calls);
        // The animated fill began at the completed level 4, which has been dropped by the time the
        // callback runs.
        Assert.Equal(new[] { 5, 6, 7, 8 }, Shown(scroll));
        Assert.False(next.Lock.ActiveSelf);
        Assert.False(next.IsLightIcon);
        Assert.Equal(next.ColorMaterial, next.CurrentMaterial);
    }

    [Fact]
    public void With_nothing_to_scroll_to_the_animation_still_calls_back()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        int calls = 0;
        using var log = Log.Capture();
        Fill(scroll, null, true, () => calls++);
        // No frame is stepped after Fill, so the callback has to run inside Init itself.
        Assert.Equal(1, calls);
        Assert.Null(scroll.WidgetToScrollTo);
        Assert.True(log.Contains("unlock animation is skipped", LogLevel.Warning));
    }

    [Fact]
    public void More_empty_places_than_placeholders_leave_the_rest_empty()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        var all = scroll.ComingSoonWidgets;
        // With one placeholder left, level 26 fills one of four places and the placeholder a
        // second, which leaves two empty and logs the warning.
        scroll.ComingSoonWidgets = all.Take(1).ToArray();
        using var log = Log.Capture();
        Fill(scroll, 26, false);
        Assert.Equal(new[] { 26 }, Shown(scroll));
        Assert.Equal(1, Placeholders(scroll));
        Assert.True(log.Contains("places stay empty", LogLevel.Warning));
        scroll.ComingSoonWidgets = all;
    }

    [Fact]
    public void Hiding_the_campaign_screen_gives_every_entry_back()
    {
        using var game = new FlowGame().BootToCampaign();
        var scroll = Scroll(game);
        // Copied before the click, since hiding the screen empties Entries and the released
        // widgets could not be reached through it afterwards.
        var entries = scroll.Entries.ToArray();
        Assert.NotEmpty(entries);
        game.Click("MetaButton_HeroCollection");
        Assert.Empty(scroll.Entries);
        Assert.All(entries, e => Assert.False(e.IsActive));
    }
}
