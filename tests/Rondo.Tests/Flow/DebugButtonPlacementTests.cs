/*
 * Boots the game with the developer option on, waits for the campaign screen and compares the
 * screen rectangle of the tools button with that of every other active button. ScreenRect turns a
 * transform's world corners into a screen-space box for that comparison.
 */
using System.Numerics;
using Rondo.Engine.UI;
using Rondo.Flow;

namespace Rondo.Tests.GameFlow;

public sealed class DebugButtonPlacementTests
{
    [Fact]
    public void The_developer_tools_button_covers_no_button_of_the_menus()
    {
        using var game = new FlowGame();
        // Configured here rather than through Boot, which passes default launch options.
        game.Host.Boot(RondoGame.Configure(game.Host, new LaunchOptions { Developer = true })!);
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign));
        game.Step(30);

        var tools = ScreenRect(game.Find("DebugPanelButton"));
        var buttons = game.Host.Scenes.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.Name != "DebugPanelButton" && b.SceneObject.ActiveInHierarchy)
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var rect = ScreenRect((RectTransform)button.Transform);
            // Strict comparisons let two boxes share an edge without counting as overlapping.
            bool overlap = tools.Min.X < rect.Max.X && rect.Min.X < tools.Max.X && tools.Min.Y < rect.Max.Y && rect.Min.Y < tools.Max.Y;
            Assert.False(overlap, $"The tools button covers {button.SceneObject.Name}.");
        }
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        // Starting from the opposite extremes makes the first corner replace both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(rect, corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }
}
