/*
 * Boots whole games through FlowGame and compares the screen rectangles of buttons, panels, walls
 * and hero cards with the banner's strip. The tests drive the interface by clicks and popups, step
 * the game so layouts settle, then call the shared assertions: AssertClearOfBanner for the
 * interface and AssertFieldClearOfBanner for a running level. Rectangles are in window pixels with
 * Y growing upwards, so "above the banner" means a YMin at or over the banner's YMax. Both
 * assertions need a BannerView in the scene, and tolerances of up to a pixel absorb rounding.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>The advertising banner covers no control: every screen, popup and HUD, and the fight's field, stand above it.</summary>
public sealed class BannerRoomTests
{
    /// <summary>A player past level 5 who has seen the rating request, so the menus show the banner.</summary>
    private static void PastTheRatingRequest(ProgressData p)
    {
        // Range(1, 5) yields the levels 1 to 5, its second argument being a count.
        p.CompletedLevels.AddRange(Enumerable.Range(1, 5));
        p.Currencies[CurrencyType.Soft] = 5000;
        p.Currencies[CurrencyType.Hard] = 800;
        p.Tokens[TokenType.HeroExp] = 100;
        p.CompletedTutorModules.Add("FirstStart");
        p.IsRateUsShowed = true;
    }

    [Fact]
    public void No_button_of_the_menus_the_hero_screen_or_an_offer_lies_under_the_banner()
    {
        // Registered two hours ago: the starter offer opens its window by itself.
        using var game = new FlowGame(p =>
        {
            PastTheRatingRequest(p);
            // The clock counts seconds, so 2 * 3600 puts the registration 7200 seconds back.
            p.ActionEventUnixTime["RegistrationDay"] = OfferClock.Now - 2 * 3600;
        }).BootToCampaign();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.NewBundlesWindow), 600), "The offer window never opened.");
        game.Step(30);
        Assert.True(ServiceLocator.Get<AdsService>()!.IsBannerShown);
        // Without this check the assertion below could pass just because the offer's button was
        // missing or hidden.
        Assert.Contains(VisibleButtons(game), b => b.SceneObject.Name == "SkipOffer");
        AssertClearOfBanner(game, "offer window");
        game.Click("SkipOffer");
        Assert.True(game.StepUntil(() => !game.Popups.IsPopupShowed(PopupType.NewBundlesWindow), 120));
        AssertClearOfBanner(game, "campaign screen");

        game.Click("MetaButton_HeroCollection");
        game.Step(5);
        AssertClearOfBanner(game, "hero collection");
        game.Click("HeroWidget_Sword");
        Assert.True(game.Popups.IsPopupShowed(PopupType.HeroCharacterScreen));
        game.Step(5);
        // Proves that the upgrade button is showing, so the overlap check really covers it.
        Assert.Contains(VisibleButtons(game), b => b.SceneObject.Name == "UpgradeHeroButton");
        AssertClearOfBanner(game, "hero screen");
        game.Click("HeroScreenCloseButton");

        game.Click("MetaButton_Shop");
        game.Step(30);
        AssertClearOfBanner(game, "shop");

    }

    [Theory]
    [InlineData(PopupType.DailyQuestsPopup)]
    [InlineData(PopupType.DailyRewardsPopup)]
    [InlineData(PopupType.PassiveIncomePopup)]
    public void A_tall_dialog_keeps_its_title_and_close_button_in_the_room_the_banner_leaves(PopupType type)
    {
        using var game = new FlowGame(PastTheRatingRequest).BootToCampaign();
        Assert.True(ServiceLocator.Get<AdsService>()!.IsBannerShown);
        game.Popups.ShowPopup(type);
        game.Step(5);
        var popup = (AbstractPopupBase)game.Popups.GetPopupByType(type)!;
        Assert.True(popup.IsShowed);
        // The popup's own rectangle is the room it was given; the ribbon and the close button have
        // to fit in it with half a pixel to spare.
        var room = RectTransformUtility.GetScreenRect(RectTransform.Of(popup.SceneObject));
        foreach (var name in new[] { "Ribbon", "CloseButton" })
        {
            var r = RectTransformUtility.GetScreenRect(RectTransform.Of(FindUnder(popup.Transform, name)!.SceneObject));
            Assert.True(r.YMin >= room.YMin - 0.5f && r.YMax <= room.YMax + 0.5f, $"The {type}'s {name} spans {r.YMin:F0}..{r.YMax:F0}, the room {room.YMin:F0}..{room.YMax:F0}.");
        }

        AssertClearOfBanner(game, type.ToString());
    }

    /// <summary>
    /// Searches depth first and returns the first descendant with that name, or null if there is
    /// none. The parent itself is not tested.
    /// </summary>
    private static Transform? FindUnder(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            if (FindUnder(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// With Banner_at_meta at 0 the menus show no banner but the level does, so the level must make
    /// room by itself. The last case is a landscape window.
    /// </summary>
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(0, 540, 960)]
    [InlineData(1, 1280, 720)]
    public void A_level_lays_its_hud_and_field_above_the_banner_whatever_the_menus_do(int bannerAtMeta, int width, int height)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rondo-banner-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the game is built, since the configuration is read during start-up. For
        // bannerAtMeta 0 the text is {"Banner_at_meta": 0}.
        File.WriteAllText(Path.Combine(dir, Platform.RemoteConfigReader.OverrideFileName), "{\"Banner_at_meta\": " + bannerAtMeta + "}");
        using var game = new FlowGame(PastTheRatingRequest, dataDirectory: dir, width: width, height: height).BootToCampaign();
        Assert.Equal(bannerAtMeta == 1, ServiceLocator.Get<AdsService>()!.IsBannerShown);
        game.StartLevel();
        game.PickFirstCard();
        game.Step(5);
        Assert.True(ServiceLocator.Get<AdsService>()!.IsBannerShown);
        AssertClearOfBanner(game, "level HUD");
        AssertFieldClearOfBanner(game);
    }

    [Fact]
    public void A_banner_that_comes_on_mid_level_moves_the_hud_and_the_field_up_at_once()
    {
        // Unlike the other tests, this player has no completed levels and has not seen the rating
        // request, so the menus come up without a banner.
        using var game = new FlowGame(p => p.CompletedTutorModules.Add("FirstStart")).BootToCampaign();
        Assert.False(ServiceLocator.Get<AdsService>()!.IsBannerShown);
        game.StartLevel();
        game.PickFirstCard();
        game.Step(5);
        var hud = game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!;
        // Both values are taken while no banner shows; they are the baseline for the shift and for
        // the return at the end.
        float cardsBefore = RectTransformUtility.GetScreenRect(RectTransform.Of(hud.HeroWidgets[0].SceneObject)).Y;
        float sizeBefore = Camera.Main!.OrthographicSize;

        // What the wave step does when it asks for the rating.
        ServiceLocator.Get<AdsService>()!.ShowBanner();
        // One step is all the layout gets, which is what "at once" in the test's name demands.
        game.Step();
        Assert.True(RectTransformUtility.GetScreenRect(RectTransform.Of(hud.HeroWidgets[0].SceneObject)).Y > cardsBefore);
        // A larger orthographic size shows more of the world, so the field shrinks on screen and
        // leaves room for the banner.
        Assert.True(Camera.Main!.OrthographicSize > sizeBefore);
        AssertClearOfBanner(game, "level HUD after the banner came on");
        AssertFieldClearOfBanner(game);
        AssertScaleTextAtItsAnchor(game);

        // Hurling a hero (a drag across the field) leaves the frame where it is.
        var at = Camera.Main!.Transform.Position;
        // The points are fractions of the window, Y upwards. At 540 by 960 the drag runs from
        // (270, 432) to (324, 288).
        game.Input.Drag(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f), new Vector2(Screen.Width * 0.6f, Screen.Height * 0.3f));
        game.Step(90);
        Assert.Equal(at.Y, Camera.Main!.Transform.Position.Y, 3);
        AssertFieldClearOfBanner(game);

        ServiceLocator.Get<AdsService>()!.HideBanner();
        game.Step();
        // Hiding the banner must restore the view exactly, to four decimals; a lift that was added
        // up instead of recomputed would show here.
        Assert.Equal(sizeBefore, Camera.Main!.OrthographicSize, 4);
    }

    /// <summary>
    /// The text is an interface element while its anchor lives in the world, so it has to be placed
    /// again whenever the camera's framing changes. Its left edge at mid height must lie within a
    /// pixel of the projected anchor.
    /// </summary>
    private static void AssertScaleTextAtItsAnchor(FlowGame game)
    {
        var text = RectTransformUtility.GetScreenRect(game.Find("MapScale"));
        var anchor = Camera.Main!.WorldToScreen(Get.LevelViewVars.LevelView!.MapScaleTarget!.Position2D);
        Assert.True(Vector2.Distance(new Vector2(text.XMin, text.Center.Y), anchor) < 1f, $"The scale text stands at {text.XMin:F0},{text.Center.Y:F0}, its anchor at {anchor.X:F0},{anchor.Y:F0}.");
    }

    /// <summary>The window rectangle of the banner's strip.</summary>
    private static Rect BannerRect(FlowGame game)
    {
        // Single throws unless there is exactly one BannerView, so a missing or doubled banner
        // fails the test at this point.
        var banner = game.Host.Scenes.FindObjectsOfType<BannerView>().Single();
        return RectTransformUtility.GetScreenRect(RectTransform.Of(banner.Transform.Find("Strip")!.SceneObject));
    }

    /// <summary>The active buttons of the interface, with the part of each that a mask above it lets show.</summary>
    private static IEnumerable<Button> VisibleButtons(FlowGame game) =>
        game.Host.Scenes.FindObjectsOfType<Button>().Where(b => b.GetComponentInParent<BannerView>() == null && Visible(b.RectTransform).Width > 0.5f);

    /// <summary>
    /// Starts from the full rectangle and cuts it by each active mask among the ancestors, so a
    /// button scrolled out of a list does not count as covered.
    /// </summary>
    private static Rect Visible(RectTransform rect)
    {
        var r = RectTransformUtility.GetScreenRect(rect);
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Mask>() is { IsActiveAndEnabled: true } mask)
            {
                var m = RectTransformUtility.GetScreenRect(mask.RectTransform);
                var min = Vector2.Max(r.Min, m.Min);
                // The outer Max keeps the result from turning inside out. A button at Y 100 to 140
                // under a mask at 150 to 400 gets min 150 and max 150, hence height 0.
                var max = Vector2.Max(min, Vector2.Min(r.Max, m.Max));
                r = Rect.FromMinMax(min, max);
            }
        }

        return r;
    }

    private static void AssertClearOfBanner(FlowGame game, string where)
    {
        var banner = BannerRect(game);
        // A flat strip would overlap nothing and let the checks below pass without proving
        // anything.
        Assert.True(banner.Height > 10, "The banner has no height.");
        var under = VisibleButtons(game).Where(b =>
        {
            var r = Visible(b.RectTransform);
            // Two spans overlap when each starts before the other ends; half a pixel is forgiven.
            // With the banner's top at 100, a button starting at 99.6 passes and one starting at
            // 99.4 is reported. Only height is compared, not the horizontal position.
            return r.Height > 0.5f && r.YMin < banner.YMax - 0.5f && r.YMax > banner.YMin + 0.5f;
        }).Select(b => b.SceneObject.Name).ToList();
        Assert.True(under.Count == 0, $"On the {where} the banner covers: {string.Join(", ", under)}.");

        // Each screen reaches down to the banner: lifted once, not twice (which would leave a gap above it).
        foreach (var popup in game.Popups.LoadedPopups.OfType<AbstractPopupBase>().Where(p => p.IsShowed && p.Panel != null))
        {
            var panel = RectTransformUtility.GetScreenRect(RectTransform.Of(popup.Panel!));
            // Panels narrower than half the banner are left out, as they need not reach down to
            // it.
            if (panel.Width >= banner.Width * 0.5f)
            {
                // The distance counts both ways: a panel that ends too high fails just like one
                // that runs into the banner.
                Assert.True(Math.Abs(panel.YMin - banner.YMax) < 1f, $"On the {where} the {popup.Type} panel ends at {panel.YMin:F0}, the banner at {banner.YMax:F0}.");
            }
        }
    }

    /// <summary>
    /// Checks the order from bottom to top: banner, hero cards, then the field, with the two skill
    /// holders also below the field. It needs a running level, because it reads the level view and
    /// the GameHud popup.
    /// </summary>
    private static void AssertFieldClearOfBanner(FlowGame game)
    {
        var banner = BannerRect(game);
        var data = Get.LevelViewVars.LevelView!.Data!;
        var camera = Camera.Main!;
        // A wall's lower edge is its centre minus half its height: centre -8 and height 2 give -9.
        // The lowest edge of the walls, projected to the window, is the field's bottom.
        float fieldBottom = data.Walls.Min(w => camera.WorldToScreen(new Vector2(0, w.Center.y - w.Size.y * 0.5f)).Y);
        Assert.True(fieldBottom >= banner.YMax, $"The field reaches down to {fieldBottom:F0}, into the banner (its top at {banner.YMax:F0}).");
        var hud = game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!;
        // Both holders are switched on so that their places are measured even if this level does
        // not show them. They stay on afterwards.
        hud.UltimateSkillsPanel!.SceneObject.SetActive(true);
        hud.MagnetWidgetHolder!.SceneObject.SetActive(true);
        foreach (var button in new[] { hud.UltimateSkillsPanel, hud.MagnetWidgetHolder })
        {
            var r = RectTransformUtility.GetScreenRect(button);
            Assert.True(r.YMax <= fieldBottom + 0.5f, $"{button.SceneObject.Name} reaches {r.YMax:F0}, over the field's bottom at {fieldBottom:F0}.");
        }

        foreach (var card in hud.HeroWidgets)
        {
            var r = RectTransformUtility.GetScreenRect(RectTransform.Of(card.SceneObject));
            Assert.True(r.YMax <= fieldBottom + 0.5f, $"A hero card reaches {r.YMax:F0}, over the field's bottom at {fieldBottom:F0}.");
            // Cards are bounded on both sides: the field's bottom above them and the banner's top
            // below.
            Assert.True(r.YMin >= banner.YMax - 0.5f, $"A hero card reaches down to {r.YMin:F0}, under the banner's top at {banner.YMax:F0}.");
        }
    }
}
