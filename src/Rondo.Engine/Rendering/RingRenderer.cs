using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// A closed ring of <see cref="Segments"/> points at <see cref="Radius"/> around the object (a line renderer bent
/// into a circle): shock waves and magnet pulses. Its colour runs from <see cref="StartColor"/> at angle 0 round
/// to <see cref="EndColor"/>, multiplied by <see cref="Renderer.Color"/>.
/// </summary>
public sealed class RingRenderer : Renderer
{
    private readonly StripBuilder _strip = new();
    private int _segments = 100;

    /// <summary>Local units.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Line width in local units.</summary>
    public float Width { get; set; } = 0.1f;

    public int Segments
    {
        get => _segments;
        set => _segments = Math.Clamp(value, 3, 2048);
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>The ring's points in local space: (r cos θ, r sin θ) with θ = 2π i / segments.</summary>
    public Vector2[] LocalPoints()
    {
        var pts = new Vector2[_segments];
        for (int i = 0; i < _segments; i++)
        {
            float a = MathF.PI * 2f * i / _segments;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
        }

        return pts;
    }

    public override void Render(RenderContext context)
    {
        if (Radius <= 0 || Width <= 0)
        {
            return;
        }

        var toScreen = context.LocalToScreen(Transform);
        float width = Width * context.PixelsPerUnit * LineRenderer.AverageScale(Transform);
        _strip.Clear();
        for (int i = 0; i < _segments; i++)
        {
            float a = MathF.PI * 2f * i / _segments;
            var local = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
            float t = (float)i / _segments;
            _strip.Add(Vector2.Transform(local, toScreen), width, Color.LerpUnclamped(StartColor, EndColor, t) * Color);
        }

        _strip.Draw(context.Graphics, closed: true);
    }
}
