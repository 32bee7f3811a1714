using System.Numerics;

namespace Rondo.Engine;

public enum TextAnchor
{
    Left,
    Center,
    Right,
}

/// <summary>One line of text in the world, centred on the object (or aligned to it), upright whatever the rotation.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 0.4f;

    public bool Bold { get; set; }

    public TextAnchor Anchor { get; set; } = TextAnchor.Center;

    public Vector2 Offset { get; set; }

    /// <summary>A dark copy drawn behind, offset down-right, when above 0 (world units).</summary>
    public float ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    public override void Render(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(Text))
        {
            return;
        }

        var g = ctx.Graphics;
        var scale = Transform.LossyScale;
        float px = Size * ctx.PixelsPerUnit * MathF.Abs(scale.Y);
        if (px < 1)
        {
            return;
        }

        var anchor = ctx.ToScreen(Transform.TransformPoint(Offset));
        var size = g.MeasureText(Text, px, Bold);
        float x = Anchor switch
        {
            TextAnchor.Left => anchor.X,
            TextAnchor.Right => anchor.X - size.X,
            _ => anchor.X - size.X * 0.5f,
        };
        var topLeft = new Vector2(x, anchor.Y + px * 0.5f);
        if (ShadowOffset > 0)
        {
            float s = ShadowOffset * ctx.PixelsPerUnit;
            g.DrawText(Text, topLeft + new Vector2(s, -s), px, ShadowColor, Bold);
        }

        g.DrawText(Text, topLeft, px, Color, Bold);
    }
}
