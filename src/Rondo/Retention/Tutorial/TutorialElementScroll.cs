using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Retention;

/// <summary>Scrolling a marked control of a list into view, so that the tutorial never points at a hidden card.</summary>
public static class TutorialElementScroll
{
    /// <summary>Seconds the scroll takes.</summary>
    public const float Duration = 0.25f;

    /// <summary>
    /// Animates the nearest enclosing scroll view, over a quarter of a second with a decelerating ease, to the
    /// position that centres the element in its viewport. Null when the element is in no scroll view.
    /// </summary>
    public static Tween? ScrollToMe(this TutorialElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.SceneObject.GetComponent<RectTransform>();
        var scroll = element.SceneObject.GetComponentInParent<ScrollRect>();
        if (rect == null || scroll == null || scroll.Content == null)
        {
            return null;
        }

        var goal = ScrollRectUtils.GetRectNormalizedPosition(rect, scroll, scroll.ViewRect, ScrollRectUtils.ScrollRectCentering.Center, Vector3.Zero);
        scroll.StopMovement();
        Tween.Kill(scroll);
        return Tween.To(() => scroll.NormalizedPosition, p => scroll.NormalizedPosition = p, goal, Duration)
            .SetEase(Ease.OutCubic)
            .SetUpdate(true)
            .SetTarget(scroll);
    }

    /// <summary>Scrolls the element into view when part of it lies outside its scroll view's viewport; true when it scrolls.</summary>
    public static bool ScrollIntoViewIfHidden(this TutorialElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.SceneObject.GetComponent<RectTransform>();
        var scroll = element.SceneObject.GetComponentInParent<ScrollRect>();
        if (rect == null || scroll == null || IsInside(rect, scroll.ViewRect))
        {
            return false;
        }

        return element.ScrollToMe() != null;
    }

    /// <summary>Every corner of <paramref name="rect"/> lies inside <paramref name="viewport"/> (a pixel of slack).</summary>
    public static bool IsInside(RectTransform rect, RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(viewport);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var bounds = viewport.Rect;
        for (int i = 0; i < corners.Length; i++)
        {
            var local = viewport.InverseTransformPoint(corners[i]);
            if (local.X < bounds.XMin - 1 || local.X > bounds.XMax + 1 || local.Y < bounds.YMin - 1 || local.Y > bounds.YMax + 1)
            {
                return false;
            }
        }

        return true;
    }
}
