/*
 * Checks on four window sizes that the campaign's level list keeps clear of the offer icons beside
 * it. The test boots to the campaign, switches on the root of each offer place, lets the layout
 * settle for two steps and compares screen rectangles. ScreenRect supplies these by projecting an
 * element's world corners and taking their bounds.
 */
using System.Numerics;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class CampaignLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    public void No_level_card_passes_under_an_offer_icon(int width, int height)
    {
        using var game = new FlowGame(width: width, height: height).BootToCampaign();
        var campaign = game.Popups.GetPopupByType<CampaignScreen>(PopupType.CampaignScreen)!;
        // The true argument includes inactive objects, so the controller is found even while it is
        // hidden.
        var controller = campaign.SceneObject.GetComponentInChildren<OfferButtonsController>(true)!;
        foreach (var place in controller.OfferButtonPlaces)
        {
            place.PlaceRoot!.SetActive(true);
        }

        game.Step(2);
        // The cards scroll through the whole of the list's window, so the window itself must stay clear of the
        // icons (whose timer strip is a little wider than their place).
        var list = ScreenRect(game.Find("LevelsScroll"));
        // With no places the loop below would pass without checking anything.
        Assert.NotEmpty(controller.OfferButtonPlaces);
        foreach (var place in controller.OfferButtonPlaces)
        {
            var icon = ScreenRect(place.RootTransform!);
            // Four units of a 1080 by 1920 layout, scaled by the tighter side: 2 pixels at 540 by
            // 960, and 1.5 at 1280 by 720, where the height decides.
            float slack = 4f * MathF.Min(width / 1080f, height / 1920f);
            // The slack widens the icon to the left and right only, to cover its timer strip.
            // Rectangles that merely touch do not count as overlapping.
            bool overlap = list.Min.X < icon.Max.X + slack && icon.Min.X - slack < list.Max.X && list.Min.Y < icon.Max.Y && icon.Min.Y < list.Max.Y;
            Assert.False(overlap, $"The offer place {place.PlaceId} ({icon.Min}..{icon.Max}) covers the level list ({list.Min}..{list.Max}) at {width}x{height}.");
        }

        var card = game.Host.Scenes.FindObjectsOfType<MetaLevelIconWidget>().First();
        var cardRect = ScreenRect((RectTransform)card.Transform);
        Assert.True(cardRect.Min.X >= list.Min.X - 0.5f && cardRect.Max.X <= list.Max.X + 0.5f, "A level card is wider than the list.");
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
        // The bounds start inside out, so the first corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in rect.GetWorldCorners())
        {
            var p = RectTransformUtility.WorldToScreenPoint(rect, corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }
}
