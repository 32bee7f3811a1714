using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// A thick polyline through <see cref="Points"/> (world points, or the object's local points when
/// <see cref="UseWorldSpace"/> is off), its width and colour running from the start values to the end values
/// along its length, each multiplied by <see cref="Renderer.Color"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly StripBuilder _strip = new();
    private Vector2[] _points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? Array.Empty<Vector2>();
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>World units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public void SetPositions(ReadOnlySpan<Vector2> points) => _points = points.ToArray();

    public override void Render(RenderContext context)
    {
        if (_points.Length < 2)
        {
            return;
        }

        var toScreen = UseWorldSpace ? context.WorldToScreen() : context.LocalToScreen(Transform);
        float widthScale = context.PixelsPerUnit * WidthMultiplier * (UseWorldSpace ? 1f : AverageScale(Transform));
        float total = 0;
        for (int i = 1; i < _points.Length; i++)
        {
            total += Vector2.Distance(_points[i - 1], _points[i]);
        }

        if (Loop)
        {
            total += Vector2.Distance(_points[^1], _points[0]);
        }

        _strip.Clear();
        float run = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            if (i > 0)
            {
                run += Vector2.Distance(_points[i - 1], _points[i]);
            }

            float t = total > 0 ? run / total : 0;
            float width = (StartWidth + (EndWidth - StartWidth) * t) * widthScale;
            _strip.Add(Vector2.Transform(_points[i], toScreen), width, Color.LerpUnclamped(StartColor, EndColor, t) * Color);
        }

        _strip.Draw(context.Graphics, Loop);
    }

    internal static float AverageScale(Transform t)
    {
        var s = t.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }
}
