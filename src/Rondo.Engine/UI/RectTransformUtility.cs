using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>Conversions between window pixels (y up from the bottom-left) and the spaces of UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The canvas whose mapping the rectangle is drawn with (the nearest enabled one above it).</summary>
    public static Canvas? CanvasOf(Transform rect) => rect.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>World points of the rectangle's tree to window pixels; identity when it is under no canvas.</summary>
    public static Matrix3x2 WorldToScreen(Transform rect) => CanvasOf(rect)?.WorldToScreen ?? Matrix3x2.Identity;

    public static Vector2 WorldToScreenPoint(Transform rect, Vector2 world) => Vector2.Transform(world, WorldToScreen(rect));

    public static Vector2 ScreenToWorldPoint(Transform rect, Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreen(rect), out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>The point of the rectangle's local space under a window pixel.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var m = rect.LocalToWorld * WorldToScreen(rect);
        if (!Matrix3x2.Invert(m, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>The window-pixel bounds of the rectangle.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        var m = rect.LocalToWorld * WorldToScreen(rect);
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetLocalCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var s = Vector2.Transform(p, m);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.FromMinMax(min, max);
    }
}
