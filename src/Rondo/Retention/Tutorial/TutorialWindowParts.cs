using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// The pieces both tutorial windows are built from: the dark cover with a hole that follows the pointed control,
/// the speech bubble, and where a bubble goes relative to what it talks about.
/// </summary>
public static class TutorialWindowParts
{
    /// <summary>How far the speech bubble sits above or below the pointed control.</summary>
    public const float SpeechOffset = 350f;

    /// <summary>Enough to reach past every edge of the screen from anywhere on it.</summary>
    private const float CoverReach = 6000f;

    public static readonly Color CoverColor = new(0.02f, 0.03f, 0.08f, 0.62f);

    /// <summary>The bubble's anchored position for a control at anchored height <paramref name="y"/>: above it when it is low, else below.</summary>
    public static Vector2 SpeechPosition(float y) => new(0, y < 0 ? y + SpeechOffset : y - SpeechOffset);

    /// <summary>
    /// Four dark pieces around <paramref name="hole"/> (above, below, left, right), children of it so that they
    /// follow it. They take the taps that land on them; a tap in the hole reaches what lies under the window.
    /// </summary>
    public static void BuildCoverAround(RectTransform hole)
    {
        Piece(hole, "CoverTop", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(CoverReach * 2, CoverReach));
        Piece(hole, "CoverBottom", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(CoverReach * 2, CoverReach));
        Piece(hole, "CoverLeft", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(CoverReach, 0));
        Piece(hole, "CoverRight", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(CoverReach, 0));
    }

    /// <summary>The speech bubble: a rounded panel with a wrapped text; hidden until a window has something to say.</summary>
    public static (RectTransform Root, Text Text) BuildSpeech(RectTransform parent)
    {
        var panel = UIFactory.CreateImage("SpeechPanel", parent, UiPalette.Panel, 36);
        panel.RaycastTarget = false;
        panel.OutlineWidth = 5;
        panel.OutlineColor = UiPalette.Amber;
        var shadow = panel.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -12);
        shadow.Softness = 30;
        shadow.EffectColor = UiPalette.Shadow;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 200));
        var text = UIFactory.CreateText("SpeechText", panel.RectTransform, string.Empty, 48, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RectTransform.Stretch(36, 36, 20, 20);
        panel.SceneObject.SetActive(false);
        return (panel.RectTransform, text);
    }

    /// <summary>Shows the bubble with <paramref name="message"/>, or hides it when there is nothing to say.</summary>
    public static void ShowSpeech(RectTransform? root, Text? text, string? message)
    {
        bool show = !string.IsNullOrWhiteSpace(message);
        if (text != null && show)
        {
            text.Value = message!;
        }

        root?.SceneObject.SetActive(show);
    }

    /// <summary>The world centre of an element's rectangle (its position when it has none).</summary>
    public static Vector3 CenterOf(TutorialElement element)
    {
        var rect = element.SceneObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return element.Transform.Position;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector3(c, 0);
    }

    /// <summary>The world position, on <paramref name="uiObject"/>'s canvas, of what the main camera shows at <paramref name="world"/>.</summary>
    public static Vector3 FromWorld(Vector3 world, Transform uiObject)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        var screen = camera.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(RectTransformUtility.ScreenToWorldPoint(uiObject, screen), 0);
    }

    /// <summary>The element is gone for good (its object destroyed).</summary>
    public static bool IsGone(TutorialElement? element) => element == null || element.IsDestroyed || element.SceneObject.IsDestroyed;

    private static void Piece(RectTransform hole, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var image = UIFactory.CreateImage(name, hole, CoverColor);
        image.RectTransform.SetPlacement(anchorMin, anchorMax, pivot, Vector2.Zero, size);
        var swallow = image.SceneObject.AddComponent<Button>();
        swallow.Transition = Transition.None;
        swallow.TargetGraphic = image;
    }
}
