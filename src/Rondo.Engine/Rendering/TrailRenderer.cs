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
    // How far (pixels) a dropped point may lie off the straight piece drawn for it, and how far its place along the
    // piece may be from its age (a share of the piece, which moves its colour).
    private const float StraightTolerance = 0.3f;
    private const float PaceTolerance = 0.02f;

    private readonly List<(Vector2 Position, float Time)> _points = new();
    private Vector2[] _screen = new Vector2[32];
    private float[] _ages = new float[32];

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
        int total = _points.Count + (Emitting ? 1 : 0);
        if (_screen.Length < total)
        {
            _screen = new Vector2[total * 2];
            _ages = new float[total * 2];
        }

        int n = 0;
        if (Emitting)
        {
            _screen[n] = Vector2.Transform(Transform.Position2D, toScreen);
            _ages[n++] = 0f;
        }

        for (int i = _points.Count - 1; i >= 0; i--)
        {
            _screen[n] = Vector2.Transform(_points[i].Position, toScreen);
            _ages[n++] = Math.Clamp((now - _points[i].Time) / Duration, 0f, 1f);
        }

        // A run of points that lie on one line at an even pace draws the same as its two ends: only the ends are kept
        // (where the colour runs evenly from head to tail, as a plain fade does).
        var keys = ColorGradient.Keys;
        bool even = keys.Count == 1 || (keys.Count == 2 && keys[0].Time <= 0f && keys[1].Time >= 1f);
        float widthChange = MathF.Abs(EndWidth - StartWidth) * ppu;
        _strip.Clear();
        int anchor = 0;
        AddPoint(anchor, ppu);
        for (int i = 1; i < n - 1; i++)
        {
            if (!even || !Replaces(anchor, i + 1, widthChange))
            {
                anchor = i;
                AddPoint(anchor, ppu);
            }
        }

        if (n > 1)
        {
            AddPoint(n - 1, ppu);
        }

        _strip.Draw(context.Graphics, closed: false);
    }

    /// <summary>
    /// True when the straight piece from point <paramref name="from"/> to <paramref name="to"/> draws every point
    /// between them within a fraction of a pixel of where it is, at its own width and very nearly its colour.
    /// </summary>
    private bool Replaces(int from, int to, float widthChange)
    {
        var a = _screen[from];
        var chord = _screen[to] - a;
        float length2 = chord.LengthSquared();
        float span = _ages[to] - _ages[from];
        if (length2 < 1e-6f)
        {
            return false;
        }

        for (int k = from + 1; k < to; k++)
        {
            var d = _screen[k] - a;
            float along = Vector2.Dot(d, chord) / length2;
            float off = MathF.Abs(d.X * chord.Y - d.Y * chord.X) / MathF.Sqrt(length2);
            float paced = span > 1e-6f ? (_ages[k] - _ages[from]) / span : 0f;
            float slip = MathF.Abs(along - paced);
            if (off > StraightTolerance || slip * widthChange > StraightTolerance || slip > PaceTolerance)
            {
                return false;
            }
        }

        return true;
    }

    private void AddPoint(int i, float ppu)
    {
        float t = _ages[i];
        float width = (StartWidth + (EndWidth - StartWidth) * t) * ppu;
        _strip.Add(_screen[i], width, ColorGradient.Evaluate(t) * Color);
    }
}
