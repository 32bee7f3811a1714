using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// Starts drawing only inside the arena's frame: every renderer sorted between this one and its
/// <see cref="ArenaClipEnd"/> (balls, weapons, projectiles, combat effects) is cut at the frame's outer edge, so a
/// weapon poking past a wall never shows beyond it or over the HUD around the field.
/// </summary>
public sealed class ArenaClipBegin : Renderer
{
    /// <summary>The frame in world units (the walls' outer edges).</summary>
    public Rect Frame { get; set; }

    public override void Render(RenderContext context)
    {
        var a = context.ToScreen(new Vector2(Frame.X, Frame.Y));
        var b = context.ToScreen(new Vector2(Frame.X + Frame.Width, Frame.Y + Frame.Height));
        context.Graphics.PushClip(new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
    }
}

/// <summary>Ends the clip its <see cref="ArenaClipBegin"/> started.</summary>
public sealed class ArenaClipEnd : Renderer
{
    public override void Render(RenderContext context) => context.Graphics.PopClip();
}

/// <summary>The arena's frame: the rectangle around its field and its walls.</summary>
public static class ArenaFrame
{
    public static Rect Of(LevelTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var min = data.FieldBounds.Min;
        var max = data.FieldBounds.Max;
        foreach (var wall in data.Walls)
        {
            var half = wall.Size.ToVector() * 0.5f;
            var c = wall.Center.ToVector();
            min = Vector2.Min(min, c - half);
            max = Vector2.Max(max, c + half);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Adds the clip pair to an arena object.</summary>
    public static void AddClip(SceneObject root, Rect frame)
    {
        var begin = new SceneObject("ClipBegin", root.Transform).AddComponent<ArenaClipBegin>();
        begin.Frame = frame;
        begin.SortingOrder = BattleOrder.ClipBegin;
        new SceneObject("ClipEnd", root.Transform).AddComponent<ArenaClipEnd>().SortingOrder = BattleOrder.ClipEnd;
    }
}
