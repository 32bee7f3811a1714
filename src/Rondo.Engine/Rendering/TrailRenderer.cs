using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// A fading ribbon behind a moving object: it keeps the object's world positions for <see cref="Duration"/>
/// seconds of scaled time and draws them from the head (width <see cref="StartWidth"/>, gradient at 0) to the
/// tail (<see cref="EndWidth"/>, gradient at 1), each width times <see cref="WidthMultiplier"/>.
/// Switching the renderer on starts a fresh trail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly StripBuilder _strip = new();
    private readonly List<(Vector2 Position, float Time)> _points = new();

    /// <summary>Seconds a point stays.</summary>
    public float Duration { get; set; } = 1f;

    public float StartWidth { get; set; } = 0.5f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour along the trail, head (0) to tail (1), multiplied by <see cref="Renderer.Color"/>.</summary>
    public Gradient ColorGradient { get; set; } = Gradient.Fade(Color.White, 1f, 0f);

    /// <summary>A new point is kept once the object has moved this far (world units).</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Off: no new points, the old ones fade out.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;

    public void Clear() => _points.Clear();

    /// <summary>Sets the gradient to one colour with alpha from <paramref name="startAlpha"/> at the head to <paramref name="endAlpha"/> at the tail.</summary>
    public void SetColor(Color color, float startAlpha = 1f, float endAlpha = 0f) => ColorGradient = Gradient.Fade(color, startAlpha, endAlpha);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Time.ScaledTime;
        while (_points.Count > 0 && now - _points[0].Time > Duration)
        {
            _points.RemoveAt(0);
        }

        if (!Emitting)
        {
            return;
        }

        var p = Transform.Position2D;
        if (_points.Count == 0 || Vector2.Distance(_points[^1].Position, p) >= MinVertexDistance)
        {
            _points.Add((p, now));
        }
    }

    public override void Render(RenderContext context)
    {
        if (_points.Count == 0 || Duration <= 0)
        {
            return;
        }

        var toScreen = context.WorldToScreen();
        float now = Time.ScaledTime;
        float ppu = context.PixelsPerUnit * WidthMultiplier;
        _strip.Clear();
        if (Emitting)
        {
            AddPoint(toScreen, Transform.Position2D, 0, ppu);
        }

        for (int i = _points.Count - 1; i >= 0; i--)
        {
            AddPoint(toScreen, _points[i].Position, Math.Clamp((now - _points[i].Time) / Duration, 0f, 1f), ppu);
        }

        _strip.Draw(context.Graphics, closed: false);
    }

    private void AddPoint(Matrix3x2 toScreen, Vector2 world, float t, float ppu)
    {
        float width = (StartWidth + (EndWidth - StartWidth) * t) * ppu;
        _strip.Add(Vector2.Transform(world, toScreen), width, ColorGradient.Evaluate(t) * Color);
    }
}
