/*
 * Finds what lies under a window point. Raycast stops at the first UI hit and asks the world hook
 * only when there is none, while RaycastAll gathers both kinds. Both go through RaycastUI, which
 * walks the canvases and each canvas's draw list from the end, since what is drawn last lies on
 * top. It calls Collect for each canvas, so it does not depend on an earlier draw.
 */
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>Hits at a window point: the canvases' graphics top-most first, then the world through the raycast hooks.</summary>
public sealed partial class EventSystem
{
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Canvas> _raycastEntries = new();
    private readonly List<SceneObject> _worldHits = new();

    /// <summary>The top-most hit at a window point: a UI graphic, else a world object; null for none.</summary>
    public RaycastResult? Raycast(Vector2 screen)
    {
        _hits.Clear();
        RaycastUI(screen, _hits, firstOnly: true);
        if (_hits.Count > 0)
        {
            return _hits[0];
        }

        var world = WorldRaycast?.Invoke(screen);
        if (world is not null && !world.IsDestroyed)
        {
            return new RaycastResult(world, null, null, screen, 0);
        }

        return null;
    }

    /// <summary>Every hit at a window point, top-most first: UI graphics, then world objects.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        // Hits are appended; entries already in the caller's list stay in front.
        RaycastUI(screen, results, firstOnly: false);
        var world = _worldHits;
        world.Clear();
        if (WorldRaycastAll != null)
        {
            WorldRaycastAll(screen, world);
        }
        else if (WorldRaycast?.Invoke(screen) is { } one)
        {
            world.Add(one);
        }

        // World hits count down from 0 (0, -1, -2), while UI hits count down from 1,000,000, so
        // the depths follow the order of the list.
        int depth = 0;
        for (int i = 0; i < world.Count; i++)
        {
            var w = world[i];
            if (!w.IsDestroyed)
            {
                results.Add(new RaycastResult(w, null, null, screen, depth--));
            }
        }

        world.Clear();
    }


    private void RaycastUI(Vector2 screen, List<RaycastResult> results, bool firstOnly)
    {
        // A copy, kept between frames: a hit test or filter may look at the canvases' order itself.
        var entries = _raycastEntries;
        entries.Clear();
        entries.AddRange(SortedEntries());
        int depth = 0;
        for (int e = entries.Count - 1; e >= 0; e--)
        {
            var canvas = entries[e];
            var w2s = canvas.WorldToScreen;
            Collect(canvas, w2s);
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                // Clip items can be passed over because each graphic's item carries its own clip.
                if (item.Kind != ItemKind.Graphic)
                {
                    continue;
                }

                var g = item.Graphic!;
                // Alpha and Visible are not asked, so a fully faded graphic, or one its mask
                // hides, can still be hit.
                if (!g.RaycastTarget || !item.Blocks || g.IsDestroyed)
                {
                    continue;
                }

                if (item.Clipped && !item.Clip.Contains(screen))
                {
                    continue;
                }

                var rt = g.RectTransform;
                var m = rt.LocalToWorld * w2s;
                // A scale of zero has no inverse, and such a graphic covers no area to hit.
                if (!Matrix3x2.Invert(m, out var inverse))
                {
                    continue;
                }

                var local = Vector2.Transform(screen, inverse);
                // The rectangle is tested first, so shape tests and filters run only for points
                // inside it.
                if (!rt.Rect.Contains(local) || !g.HitTest(local) || !PassesFilters(g, screen, local))
                {
                    continue;
                }

                results.Add(new RaycastResult(g.SceneObject, g, canvas, screen, 1_000_000 - depth++));
                if (firstOnly)
                {
                    entries.Clear();
                    return;
                }
            }
        }

        entries.Clear();
    }

    private static bool PassesFilters(Graphic g, Vector2 screen, Vector2 local)
    {
        var components = g.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Only enabled filters on the graphic's own object are asked, and one refusal is
            // enough. The graphic is left out even if it is a filter itself.
            if (components[i] is ICanvasRaycastFilter f && components[i].IsActiveAndEnabled && !ReferenceEquals(f, g) && !f.IsRaycastLocationValid(screen, local))
            {
                return false;
            }
        }

        return true;
    }
}
