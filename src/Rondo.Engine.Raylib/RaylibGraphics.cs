using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Draws the engine's frame into the raylib window. Callers speak in window pixels with y up from the
/// bottom-left; every call flips to raylib's y-down screen here, and nowhere else.
/// </summary>
public sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly Stack<Rect> _clips = new();
    private readonly SmoothShapes _shapes = new();
    private string? _captureTo;
    private bool _inFrame;

    public RaylibGraphics(RaylibFonts fonts)
    {
        Fonts = fonts;
    }

    public RaylibFonts Fonts { get; }

    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    /// <summary>Frames finished with <see cref="EndFrame"/> (the runner uses it to notice a frame that was never drawn).</summary>
    public long FramesEnded { get; private set; }

    /// <summary>The file the last capture went to, once it was written.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>Saves the next frame, as drawn, to a PNG file when it ends.</summary>
    public void CaptureNextFrame(string path) => _captureTo = path;

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            EndFrame();
        }

        _inFrame = true;
        _clips.Clear();
        Rl.BeginDrawing();
        Rl.ClearBackground(ToRl(clear));

        // Shapes arrive in either winding once flipped to y-down; none of them should vanish.
        Rlgl.DisableBackfaceCulling();
        _shapes.SetHeight(Height);
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.EndScissorMode();
        }

        if (_captureTo != null)
        {
            var path = _captureTo;
            _captureTo = null;
            Capture(path);
        }

        _inFrame = false;
        FramesEnded++;
        Rl.EndDrawing();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || color.A <= 0)
        {
            return;
        }

        _shapes.FillCircle(center, radius, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0 || thickness <= 0 || color.A <= 0)
        {
            return;
        }

        _shapes.StrokeCircle(center, radius, thickness, color);
    }

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= 0 || color.A <= 0 || startAngle == endAngle || innerRadius >= outerRadius)
        {
            return;
        }

        _shapes.FillArc(center, MathF.Max(0, innerRadius), outerRadius, startAngle, endAngle, color);
    }

    public void FillRect(Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
        {
            return;
        }

        _shapes.FillRoundedRect(rect, 0, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
        {
            return;
        }

        _shapes.FillRoundedRect(rect, radius, color);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0 || color.A <= 0)
        {
            return;
        }

        _shapes.StrokeRoundedRect(rect, radius, thickness, color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A <= 0)
        {
            return;
        }

        // A fan from the centroid: right for convex outlines and for stars, which a fan from a corner is not.
        _shapes.FillOutline(points, color);
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => _shapes.Triangles(vertices, colors);

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (thickness <= 0 || color.A <= 0)
        {
            return;
        }

        ReadOnlySpan<Vector2> pts = stackalloc Vector2[] { a, b };
        _shapes.StrokePath(pts, closed: false, thickness, color);
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed)
    {
        if (points.Length < 2 || thickness <= 0 || color.A <= 0)
        {
            return;
        }

        // One mitred strip, so a translucent outline has no darker overlaps at its corners.
        _shapes.StrokePath(points, closed, thickness, color);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A <= 0)
        {
            return;
        }

        Fonts.Draw(text, new Vector2(topLeft.X, Height - topLeft.Y), size, ToRl(color), bold);
    }

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return new Vector2(0, MathF.Max(0, size));
        }

        return Fonts.Measure(text, size, bold);
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    public void Dispose() => Fonts.Dispose();

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private void ApplyClip(Rect clip)
    {
        // Whole pixels that cover the rectangle; an empty clip hides everything.
        int x0 = (int)MathF.Floor(clip.XMin);
        int x1 = (int)MathF.Ceiling(clip.XMax);
        int yTop = (int)MathF.Floor(Height - clip.YMax);
        int yBottom = (int)MathF.Ceiling(Height - clip.YMin);
        Rl.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    private void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Everything drawn so far still sits in the batch; send it to the framebuffer first.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (Rl.ExportImage(image, path))
                {
                    LastCapture = path;
                    Log.Info($"Screenshot saved to {path} ({image.Width}×{image.Height}).");
                }
                else
                {
                    Log.Error($"The screenshot could not be written to {path}.");
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
