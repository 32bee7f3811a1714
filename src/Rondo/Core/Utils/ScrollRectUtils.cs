using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Core;

/// <summary>The scroll position that brings an item of a scroll view into line with its mask.</summary>
public static class ScrollRectUtils
{
    /// <summary>Which point of the item and of the mask are lined up: the upper-right corner, the centre or the lower-left corner.</summary>
    public enum ScrollRectCentering
    {
        Top = 0,
        Center = 1,
        Bottom = 2,
    }

    /// <summary>The fraction of a rectangle's size a centring stands for.</summary>
    public static float FractionOf(ScrollRectCentering centering) => centering switch
    {
        ScrollRectCentering.Top => 1f,
        ScrollRectCentering.Center => 0.5f,
        _ => 0f,
    };

    /// <summary>
    /// The normalised position (0 to 1 on each axis, 1 at the top and right) at which the alignment point of
    /// <paramref name="target"/>, moved by <paramref name="shift"/>, meets the alignment point of
    /// <paramref name="maskRect"/>. An axis the view does not scroll, or along which the content is no larger than
    /// the view, keeps its current position; unless the view moves unrestricted both axes are clamped to 0 to 1.
    /// </summary>
    public static Vector2 GetRectNormalizedPosition(RectTransform target, ScrollRect scroll, RectTransform maskRect, ScrollRectCentering centering, Vector3 shift)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(scroll);
        ArgumentNullException.ThrowIfNull(maskRect);
        var current = scroll.NormalizedPosition;
        var content = scroll.Content;
        if (content == null)
        {
            return current;
        }

        var view = scroll.RectTransform;
        float f = FractionOf(centering);
        var t = view.InverseTransformPoint(GetWidgetWorldPoint(target, f, shift));
        var m = view.InverseTransformPoint(GetWidgetWorldPoint(maskRect, f, Vector3.Zero));
        var k = content.Rect.Size;
        var v = view.Rect.Size;
        float x = scroll.Horizontal ? Axis(current.X, m.X - t.X, k.X - v.X) : current.X;
        float y = scroll.Vertical ? Axis(current.Y, m.Y - t.Y, k.Y - v.Y) : current.Y;
        if (scroll.MovementType != MovementType.Unrestricted)
        {
            x = Math.Clamp(x, 0f, 1f);
            y = Math.Clamp(y, 0f, 1f);
        }

        return new Vector2(x, y);
    }

    /// <summary>The rectangle's point at <paramref name="fraction"/> of its size on both axes, plus the offset, in world space.</summary>
    public static Vector2 GetWidgetWorldPoint(RectTransform rect, float fraction, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = rect.Rect.Size;
        var pivot = rect.Pivot;
        var local = new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y)
            + new Vector2((fraction - pivot.X) * size.X, (fraction - pivot.Y) * size.Y)
            + new Vector2(offset.X, offset.Y);
        return rect.Parent != null ? rect.Parent.TransformPoint(local) : local;
    }

    private static float Axis(float current, float distance, float hidden) =>
        MathF.Abs(hidden) < 0.01f ? current : current - distance / hidden;
}
