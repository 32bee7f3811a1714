/*
 * Covers the in-level HUD in two ways: what it shows when the level's variables change, and where
 * it stands relative to the field. The first tests start a level, write to Get.LevelViewVars or
 * act on its heroes, and read the HUD back. The layout test projects walls and HUD rectangles to
 * screen pixels at several window sizes, while the camera test calls LevelView.FitCamera directly
 * and needs no game. Both layout checks rest on a 1080 by 1920 portrait column scaled to fit the
 * window.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class GameHudTests
{
    [Fact]
    public void The_hud_follows_the_level_counters_milestones_and_type()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        game.Step(5);
        var hud = game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!;
        var vars = Get.LevelViewVars;

        vars.CurrentMilestone.Value = new LevelMilestoneEconomy { MilestoneId = 1, RequiredExp = 100 };
        vars.CurrentLevelXp.Value = 0f;
        game.Step();
        Assert.Equal("Exp 0.0/100", hud.ProgressText);
        // Two writes fall within one frame; after the step the text must show the later one, 40.
        vars.CurrentLevelXp.Value = 12.5f;
        vars.CurrentLevelXp.Value = 40f;
        game.Step();
        Assert.Equal("Exp 40.0/100", hud.ProgressText);
        // The last milestone comes while the time stands still for the pick: the bar reads MAX and is full.
        vars.StopMovement("test");
        // The flag wins over the numbers: experience still stands at 40 of 100, yet the text reads
        // MAX. Both bars must fill although movement is stopped.
        vars.IsMaxExpMilestone.Value = true;
        game.Step(10);
        Assert.Equal("MAX", hud.ProgressText);
        Assert.Equal((1f, 1f), (hud.ExpProgressBar!.FrontBar!.FillAmount, hud.ExpProgressBar.BackBar!.FillAmount));
        vars.ResumeMovement("test");
        vars.IsMaxExpMilestone.Value = false;

        vars.Wave.Value = 3;
        // The total after the slash comes from the level's data, so the prefix alone is compared.
        Assert.StartsWith("wave 3/", hud.WaveText);
        // The reward texts are read without stepping a frame, so they must be up to date as soon
        // as the values are written.
        vars.CurrentSoftReward.Value = 1234;
        vars.CurrentHeroExpReward.Value = 56;
        Assert.Equal(("1234", "56"), (hud.SoftText, hud.HeroExpText));

        vars.LevelType.Value = LevelType.BossLevel;
        Assert.DoesNotContain(game.Host.Scenes.FindObjectsOfType<RectTransform>(), r => r.SceneObject.Name == "WaveName");
        vars.LevelType.Value = LevelType.RescueSpikes;
        Assert.DoesNotContain(game.Host.Scenes.FindObjectsOfType<RectTransform>(), r => r.SceneObject.Name is "MapScale" or "Currency");
        vars.LevelType.Value = LevelType.Default;
        Assert.Contains(game.Host.Scenes.FindObjectsOfType<RectTransform>(), r => r.SceneObject.Name == "WaveName");
    }

    [Fact]
    public void A_revived_hero_keeps_its_card_and_another_kind_gets_a_second_one()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        var hud = game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!;
        var vars = Get.LevelViewVars;
        Assert.Single(hud.HeroWidgets);
        var first = vars.HeroesOnLevel[0];
        var kind = first.Weapon.WeaponType;
        var card = hud.HeroWidgets[0];
        first.ForceDestroy();
        // The revive button is awaited for up to 120 frames, since it need not appear in the frame
        // in which the hero falls.
        Assert.True(game.StepUntil(() => card.IsReviveShown, 120), "The fallen hero's card shows no revive button.");
        Get.Service<HeroesService>()!.ReviveHero(kind, false);
        Assert.Single(hud.HeroWidgets);
        // Same object, not an equal one: reviving must reuse the card in place.
        Assert.Same(card, hud.HeroWidgets[0]);
        Assert.False(card.IsReviveShown);
        // Picks a kind that is not on the field: with a sword in play this gives the dagger.
        var other = new[] { WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow }.First(k => k != kind);
        Get.Service<HeroesService>()!.SpawnHero(other);
        Assert.Equal(2, hud.HeroWidgets.Count);
        Assert.Equal(other, hud.HeroWidgets[1].Origin!.WeaponType);
        // Damage is shown as a whole number, so 12.6 reads as 13.
        vars.HeroesOnLevel[0].Weapon.WeaponOrigin.DamageDealt.Value = 12.6f;
        Assert.Equal("Dmg Dealt:13", hud.HeroWidgets[0].DamageText);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    public void The_hud_covers_no_part_of_the_field(int width, int height)
    {
        using var game = new FlowGame(width: width, height: height).BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        game.Step(5);
        var hud = game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!;
        var data = Get.LevelViewVars.LevelView!.Data!;
        var camera = Camera.Main!;
        // The field's extent is the lowest bottom and highest top among the walls, in screen
        // pixels with y growing upwards, so both start at the opposite extreme.
        float fieldBottom = float.MaxValue;
        float fieldTop = float.MinValue;
        foreach (var wall in data.Walls)
        {
            fieldBottom = MathF.Min(fieldBottom, camera.WorldToScreen(new Vector2(0, wall.Center.y - wall.Size.y * 0.5f)).Y);
            fieldTop = MathF.Max(fieldTop, camera.WorldToScreen(new Vector2(0, wall.Center.y + wall.Size.y * 0.5f)).Y);
        }

        Assert.NotEmpty(data.Walls);
        // Both holders are switched on so that the space they take when shown is measured too; the
        // step after that lets the HUD settle.
        hud.UltimateSkillsPanel!.SceneObject.SetActive(true);
        hud.MagnetWidgetHolder!.SceneObject.SetActive(true);
        game.Step();
        var bottom = new[] { hud.UltimateSkillsPanel, hud.MagnetWidgetHolder, game.Find("HeroWidgets") };
        foreach (var root in bottom)
        {
            foreach (var rect in root.SceneObject.GetComponentsInChildren<RectTransform>())
            {
                var (_, max) = ScreenRect(rect);
                // Half a pixel of tolerance absorbs rounding in the projection.
                Assert.True(max.Y <= fieldBottom + 0.5f, $"{rect.SceneObject.Name} reaches {max.Y:F0}, over the field's bottom at {fieldBottom:F0} ({width}x{height}).");
            }
        }

        var (topMin, _) = ScreenRect(game.Find("TopBar"));
        Assert.True(topMin.Y >= fieldTop - 0.5f, $"The top bar reaches {topMin.Y:F0}, over the field's top at {fieldTop:F0} ({width}x{height}).");

        // Everything of the HUD, and the field, stand inside the portrait column in the middle of the window.
        float column = 1080f * MathF.Min(width / 1080f, height / 1920f);
        // The column is centred in the window. At 1280x720 the scale is min(1.185, 0.375) = 0.375,
        // so the column is 405 wide and runs from 437.5 to 842.5, widened by half a pixel on both
        // sides.
        float left = (width - column) / 2 - 0.5f;
        float right = (width + column) / 2 + 0.5f;
        foreach (var rect in hud.SceneObject.GetComponentsInChildren<RectTransform>())
        {
            var (min, max) = ScreenRect(rect);
            Assert.True(min.X >= left && max.X <= right, $"{rect.SceneObject.Name} spans {min.X:F0}..{max.X:F0}, outside the column {left:F0}..{right:F0} ({width}x{height}).");
        }

        foreach (var wall in data.Walls)
        {
            // Only X is read from the projected point, so the world Y passed in is simply 0.
            float l = camera.WorldToScreen(new Vector2(wall.Center.x - wall.Size.x * 0.5f, 0)).X;
            float r = camera.WorldToScreen(new Vector2(wall.Center.x + wall.Size.x * 0.5f, 0)).X;
            Assert.True(l >= left && r <= right, $"A wall spans {l:F0}..{r:F0}, outside the column {left:F0}..{right:F0} ({width}x{height}).");
        }
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 164f)]
    [InlineData(1080, 2400, 164f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 720, 164f)]
    public void The_camera_fit_keeps_the_field_inside_the_free_band(int width, int height, float banner)
    {
        // A field 10.6 wide and 13.9 high. It is symmetric in X, so checking max.X against half
        // the column covers both sides, but not in Y, so the camera's centre matters.
        var min = new Vector2(-5.3f, -6.9f);
        var max = new Vector2(5.3f, 7.0f);
        var (size, centerY) = LevelView.FitCamera(min, max, 0f, width, height, banner);
        float scale = MathF.Min(width / 1080f, height / 1920f);
        // Window height in canvas units: 1920 for 1920x1080 (scale 0.5625), 2400 for 1080x2400
        // (scale 1). The HUD bands and the banner are in these units, so dividing by this height
        // gives shares of the screen.
        float canvasHeight = height / scale;
        // Column width over window height, not the window's own aspect. As size is half the
        // visible height, size * aspect is half the column's width in world units.
        float aspect = 1080f * scale / height;
        Assert.True(size * aspect >= max.X - 1e-3f, "The field reaches past the portrait column.");
        // The view runs from centerY - size to centerY + size, so this is the gap below the field
        // as a share of the full height 2 * size; the next line does the same for the gap above.
        float bottomShare = (min.Y - centerY + size) / (2 * size);
        float topShare = (centerY + size - max.Y) / (2 * size);
        float bottomBand = (LevelView.HudBottomBand + banner) / canvasHeight;
        float topBand = LevelView.HudTopBand / canvasHeight;
        Assert.True(bottomShare >= bottomBand - 1e-4f, $"The field's bottom sits at {bottomShare:P1} of the screen.");
        Assert.True(topShare >= topBand - 1e-4f, $"The field's top sits {topShare:P1} below the screen's top.");

        // As large as fits: it touches the column's sides or fills the free band's height.
        bool fillsWidth = size * aspect <= max.X + 1e-3f;
        // The field's share of the visible height must reach what the two bands leave over.
        // Without this check a camera zoomed far out would satisfy the assertions above.
        bool fillsHeight = (max.Y - min.Y) / (2 * size) >= 1 - bottomBand - topBand - 1e-4f;
        Assert.True(fillsWidth || fillsHeight, "The field could be framed larger.");
    }

    /// <summary>
    /// Reduces the projected corners to an axis-aligned box in screen pixels.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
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
