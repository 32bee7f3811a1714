using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Draws the engine's frame into the raylib window. Callers speak in window pixels with y up from the
/// bottom-left; every call flips to raylib's y-down screen here, and nowhere else.
/// Sprites that hold still and text that does not change are drawn from pictures kept in a <see cref="PictureAtlas"/>
/// (made once at the size they are drawn), as textured quads in the same draw call as the shapes. The frame blends
/// premultiplied alpha. Clips cut geometry on the CPU; only text not yet kept, crossing a clip's edge, needs a
/// scissor (and so a flush of raylib's batch).
/// </summary>
public sealed class RaylibGraphics : IGraphics, IDisposable
{
    // The atlas side: room for a screen's icons and labels at 1080×1920 with space to spare.
    private const int AtlasWidth = 4096;
    private const int AtlasHeight = 2048;

    // Room round a sprite's unit square for what its drawing puts outside it (outlines, rims, shadows).
    private const float SpriteMargin = 0.14f;

    // Room round a line of text for glyphs that reach past its measured box.
    private const int TextMargin = 4;

    // The smallest side of a plain shape kept as a picture, in pixels.
    private const float MinKeptShape = 12f;

    // The largest circle whose outline is kept as a ring picture, in pixels of radius.
    private const float MaxKeptRing = 160f;

    // The name every kept plain shape shares; its kind and measures tell them apart.
    private const string ShapeName = "shape";

    private readonly Stack<Rect> _clips = new();
    private readonly SmoothShapes _shapes = new();
    private readonly PictureAtlas _atlas = new(AtlasWidth, AtlasHeight);
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private string? _captureTo;
    private bool _inFrame;
    private bool _painting;
    private float _targetHeight;
    private long _drawsAtClear;
    private bool _textSinceClear;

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

    /// <summary>Draw sprites and unchanging text from kept pictures (on by default; off draws every vector every frame).</summary>
    public bool KeepPictures { get; set; } = true;

    /// <summary>Pictures kept in the atlas now.</summary>
    public int PicturesKept => _atlas.Count;

    /// <summary>How many times the atlas filled up and started again.</summary>
    public int AtlasRestarts => _atlas.Restarts;

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            EndFrame();
        }

        _inFrame = true;
        _clips.Clear();
        _shapes.SetClip(null);
        Rl.BeginDrawing();

        // Shapes arrive in either winding once flipped to y-down; none of them should vanish.
        Rlgl.DisableBackfaceCulling();
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        MakePictures();
        Rl.ClearBackground(ToRl(clear));
        _drawsAtClear = _shapes.Draws;
        _textSinceClear = false;
        _targetHeight = Height;
        _shapes.SetHeight(_targetHeight);
        if (_atlas.IsOpen)
        {
            _shapes.SetTexture(_atlas.TextureId, _atlas.WhiteUv);
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        _clips.Clear();
        _shapes.SetClip(null);
        _shapes.Flush();
        if (_captureTo != null)
        {
            var path = _captureTo;
            _captureTo = null;
            Capture(path);
        }

        _inFrame = false;
        FramesEnded++;
        _atlas.NextFrame();
        Rl.EndBlendMode();
        Rl.EndDrawing();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || color.A <= 0 || Culled(center, radius + 1f))
        {
            return;
        }

        if (DrawKeptShape(PictureKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), 0, 0, null, color))
        {
            return;
        }

        _shapes.FillCircle(center, radius, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0 || thickness <= 0 || color.A <= 0 || Culled(center, radius + 1f))
        {
            return;
        }

        if (DrawKeptRing(center, radius, thickness, color))
        {
            return;
        }

        _shapes.StrokeCircle(center, radius, thickness, color);
    }

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= 0 || color.A <= 0 || startAngle == endAngle || innerRadius >= outerRadius || Culled(center, outerRadius + 1f))
        {
            return;
        }

        _shapes.FillArc(center, MathF.Max(0, innerRadius), outerRadius, startAngle, endAngle, color);
    }

    public void FillRect(Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || Culled(rect, 1f))
        {
            return;
        }

        if (CoversBlankFrame(rect, color))
        {
            // The first thing drawn hides the whole frame (a backdrop): clearing to its colour gives the same
            // pixels for a fraction of a blended fill's cost on a software renderer.
            Rl.ClearBackground(ToRl(color));
            return;
        }

        _shapes.FillRoundedRect(rect, 0, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || Culled(rect, 1f))
        {
            return;
        }

        if (radius > 0 && (DrawSliced(rect, radius, 0, color) || DrawKeptShape(PictureKind.RoundedRect, rect, radius, 0, null, color)))
        {
            return;
        }

        _shapes.FillRoundedRect(rect, radius, color);
    }

    public bool FillSoftRoundedRect(Rect rect, float radius, float softness, Color color, Rect? hidden = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || Culled(rect, softness * 0.5f + 1f))
        {
            return true;
        }

        if (softness <= 0.5f)
        {
            _shapes.FillRoundedRect(rect, radius, color);
            return true;
        }

        if (DrawKeptShape(PictureKind.SoftRoundedRect, rect, radius, softness, hidden, color))
        {
            return true;
        }

        _shapes.FillSoftRoundedRect(rect, radius, softness, color, hidden);
        return true;
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0 || color.A <= 0 || Culled(rect, 1f))
        {
            return;
        }

        if (DrawSliced(rect, radius, thickness, color))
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

        // Whole-pixel placement, as the fonts draw it; a kept picture of the line sits on the same pixels.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(_targetHeight - topLeft.Y));
        if (KeepPictures && !_painting)
        {
            var key = new PictureKey(text, 0, bold ? PictureKind.BoldText : PictureKind.Text, (int)MathF.Round(size * 64f), 0, 0, 0);
            bool known = _atlas.Find(key, out var region);
            if (!known)
            {
                var measured = Fonts.Measure(text, size, bold);
                int w = (int)MathF.Ceiling(measured.X) + TextMargin * 2;
                int h = (int)MathF.Ceiling(MathF.Max(measured.Y, size)) + TextMargin * 2;
                if (w <= PictureAtlas.MaxSide * 2 && h <= PictureAtlas.MaxSide)
                {
                    known = _atlas.TryGet(key, w, h, out region, out bool queued);
                    if (queued)
                    {
                        _atlas.Queue(new PictureAtlas.Pending(key, region, null, Matrix3x2.Identity, size));
                    }
                }
            }

            if (known)
            {
                var origin = new Vector2(at.X - TextMargin, _targetHeight - at.Y + TextMargin);
                Quad(region, origin, color);
                return;
            }
        }

        DrawTextDirect(text, at, size, color, bold);
    }

    public bool DrawCachedSprite(string id, int version, Matrix3x2 m, Color tint, Action<IGraphics, string, Matrix3x2> paint)
    {
        if (!KeepPictures || _painting || !_inFrame)
        {
            return false;
        }

        if (tint.A <= 0)
        {
            return true;
        }

        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f)
        {
            return DrawUpright(id, version, m, tint, paint);
        }

        return DrawTurned(id, version, m, tint, paint);
    }

    /// <summary>
    /// Copies of a line of text in one colour (a soft shadow's layers) as one kept picture: the copies painted into it
    /// at their whole-pixel places with their alphas, as <see cref="DrawText"/> would place each, and the picture
    /// drawn once in the colour, instead of a quad of the line for every copy.
    /// </summary>
    public bool DrawTextCopies(string text, float size, Color color, bool bold, ReadOnlySpan<Vector3> copies)
    {
        if (!KeepPictures || _painting || !_inFrame || !_atlas.IsOpen || string.IsNullOrEmpty(text) || size <= 0 || copies.Length == 0)
        {
            return false;
        }

        if (color.A <= 0)
        {
            return true;
        }

        // Each copy on the pixels DrawText would put it on (y down), relative to the top-left-most of them.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < copies.Length; i++)
        {
            int x = (int)MathF.Round(copies[i].X);
            int y = (int)MathF.Round(_targetHeight - copies[i].Y);
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }

        var hash = new HashCode();
        for (int i = 0; i < copies.Length; i++)
        {
            hash.Add((int)MathF.Round(copies[i].X) - minX);
            hash.Add((int)MathF.Round(_targetHeight - copies[i].Y) - minY);
            hash.Add(CopyAlpha(color, copies[i].Z));
        }

        var key = new PictureKey(
            text, hash.ToHashCode(), bold ? PictureKind.BoldTextCopies : PictureKind.TextCopies, (int)MathF.Round(size * 64f), copies.Length, maxX - minX, maxY - minY);
        bool known = _atlas.Find(key, out var region);
        if (!known)
        {
            var measured = Fonts.Measure(text, size, bold);
            int w = (int)MathF.Ceiling(measured.X) + TextMargin * 2 + maxX - minX;
            int h = (int)MathF.Ceiling(MathF.Max(measured.Y, size)) + TextMargin * 2 + maxY - minY;
            if (w > PictureAtlas.MaxSide * 2 || h > PictureAtlas.MaxSide)
            {
                return false;
            }

            known = _atlas.TryGet(key, w, h, out region, out bool queued);
            if (queued)
            {
                var places = new Vector3[copies.Length];
                for (int i = 0; i < copies.Length; i++)
                {
                    places[i] = new Vector3(
                        (int)MathF.Round(copies[i].X) - minX, (int)MathF.Round(_targetHeight - copies[i].Y) - minY, CopyAlpha(color, copies[i].Z) / 255f);
                }

                _atlas.Queue(new PictureAtlas.Pending(key, region, null, Matrix3x2.Identity, size, places));
            }
        }

        if (!known)
        {
            return false;
        }

        // The copies' alphas are in the picture; the colour tints it at full strength.
        Quad(region, new Vector2(minX - TextMargin, _targetHeight - minY + TextMargin), color with { A = 1f });
        return true;
    }

    /// <summary>A copy's alpha in 256ths, as its own quad would be drawn.</summary>
    private static int CopyAlpha(Color color, float alpha) => (color with { A = color.A * alpha }).A8;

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
        _shapes.SetClip(PixelClip(clip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        _shapes.SetClip(_clips.Count > 0 ? PixelClip(_clips.Peek()) : null);
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _atlas.Dispose();
        Fonts.Dispose();
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The colour multiplied by its alpha, as the frame's blending takes it.</summary>
    internal static RlColor Premultiplied(Color c)
    {
        int a = c.A8;
        return new RlColor((byte)((c.R8 * a + 127) / 255), (byte)((c.G8 * a + 127) / 255), (byte)((c.B8 * a + 127) / 255), (byte)a);
    }

    /// <summary>True when nothing was drawn since the clear and an opaque <paramref name="rect"/> covers the whole window, unclipped.</summary>
    private bool CoversBlankFrame(Rect rect, Color color) =>
        !_painting && _inFrame && _clips.Count == 0 && color.A8 == 255 && !_textSinceClear && _shapes.Draws == _drawsAtClear
        && rect.XMin <= 0 && rect.YMin <= 0 && rect.XMax >= Width && rect.YMax >= _targetHeight;

    /// <summary>True when a shape within <paramref name="bounds"/> grown by <paramref name="grow"/> cannot show: off the target, or outside the clip.</summary>
    private bool Culled(Rect bounds, float grow)
    {
        var r = new Rect(bounds.X - grow, bounds.Y - grow, bounds.Width + grow * 2, bounds.Height + grow * 2);
        if (!_painting && (r.XMax <= 0 || r.YMax <= 0 || r.XMin >= Width || r.YMin >= _targetHeight))
        {
            return true;
        }

        return _shapes.ClippedAway(r);
    }

    private bool Culled(Vector2 center, float radius) => Culled(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), 0f);

    /// <summary>Whole pixels that cover the rectangle (an empty clip hides everything).</summary>
    private static Rect PixelClip(Rect clip)
    {
        float x0 = MathF.Floor(clip.XMin);
        float y0 = MathF.Floor(clip.YMin);
        float x1 = MathF.Max(x0, MathF.Ceiling(clip.XMax));
        float y1 = MathF.Max(y0, MathF.Ceiling(clip.YMax));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawTextDirect(string text, Vector2 at, float size, Color color, bool bold)
    {
        // Glyphs go through raylib's own batch: the shapes asked for before them must reach the target first.
        _shapes.Flush();
        _textSinceClear = true;
        if (_painting)
        {
            var size2 = Fonts.Measure(text, size, bold);
            float top = _targetHeight - at.Y;
            _shapes.AddBounds(new Rect(at.X - TextMargin, top - size2.Y - TextMargin, size2.X + TextMargin * 2, size2.Y + TextMargin * 2));
        }

        if (_clips.Count == 0 || _painting)
        {
            Fonts.Draw(text, at, size, Premultiplied(color), bold);
            return;
        }

        // Glyph quads are raylib's own: a clip that cuts the line needs the scissor.
        var clip = PixelClip(_clips.Peek());
        var measured = Fonts.Measure(text, size, bold);
        var bounds = new Rect(at.X - TextMargin, _targetHeight - at.Y - measured.Y - TextMargin, measured.X + TextMargin * 2, measured.Y + TextMargin * 2);
        if (_shapes.ClippedAway(bounds))
        {
            return;
        }

        bool inside = bounds.XMin >= clip.XMin && bounds.XMax <= clip.XMax && bounds.YMin >= clip.YMin && bounds.YMax <= clip.YMax;
        if (inside)
        {
            Fonts.Draw(text, at, size, Premultiplied(color), bold);
            return;
        }

        Rl.BeginScissorMode((int)clip.XMin, (int)(Height - clip.YMax), (int)clip.Width, (int)clip.Height);
        Fonts.Draw(text, at, size, Premultiplied(color), bold);
        Rl.EndScissorMode();
    }

    /// <summary>
    /// A plain shape that was drawn the same size in the frame before: one textured quad from a picture of it painted
    /// in white, tinted with its colour (which composites exactly as the shape would), instead of the dozens of
    /// triangles of its outline and feathered rim. Kept at its size in eighths of a pixel and at its sub-pixel place in
    /// quarters, so the same shape moved by whole pixels is found again. False when the caller must draw it.
    /// </summary>
    private bool DrawKeptShape(PictureKind kind, Rect rect, float radius, float softness, Rect? hidden, Color color)
    {
        if (!KeepPictures || _painting || !_inFrame || !_atlas.IsOpen)
        {
            return false;
        }

        // Small shapes are a few triangles; large ones are cheaper as the triangles than as a quad of texels.
        float w = rect.Width;
        float h = rect.Height;
        if (MathF.Max(w, h) < MinKeptShape || w > PictureAtlas.MaxSide || h > PictureAtlas.MaxSide)
        {
            return false;
        }

        int hx = 0, hy = 0, hw = 0, hh = 0;
        if (hidden is Rect hole)
        {
            var cut = hole.Intersect(rect);
            if (cut.Width > 0 && cut.Height > 0)
            {
                hx = (int)MathF.Round((cut.X - rect.X) * 8f);
                hy = (int)MathF.Round((cut.Y - rect.Y) * 8f);
                hw = (int)MathF.Round(cut.Width * 8f);
                hh = (int)MathF.Round(cut.Height * 8f);
            }
        }

        var (x0, yTop, fx, fy, width, height) = Room(rect.Center, w, h, 2f + softness * 0.5f);
        // A soft edge's falloff is not linear in its alpha, so a soft shape is painted at its own alpha and tinted
        // with its colour at full strength; the others are linear and are painted opaque.
        int version = 0;
        if (kind == PictureKind.SoftRoundedRect)
        {
            version = color.A8;
            color = color with { A = 1f };
        }

        var key = new PictureKey(
            ShapeName, version, kind, (int)MathF.Round(w * 8f), (int)MathF.Round(h * 8f), (int)(fx * 4f), (int)(fy * 4f),
            (int)MathF.Round(radius * 8f), (int)MathF.Round(softness * 8f), hx | (hy << 16), hw | (hh << 16));
        if (!_atlas.TryGet(key, width, height, out var region, out bool queued))
        {
            if (queued)
            {
                _atlas.Queue(new PictureAtlas.Pending(key, region, null, Matrix3x2.Identity, 0));
            }

            return false;
        }

        if (region.Width <= 0)
        {
            return true;
        }

        // What something opaque will cover need not be drawn (whatever the picture holds there): only the cells
        // round it are, a pixel kept all round for the cover's feathered edge.
        var empty = kind == PictureKind.SoftRoundedRect && hidden is Rect shade ? shade.Intersect(rect) : default;
        int left = (int)x0 + region.TrimX;
        int top = (int)(_targetHeight - yTop) + region.TrimY;
        int c1 = Math.Max(0, (int)MathF.Ceiling(empty.XMin - left + 1f));
        int c2 = Math.Min(region.Width, (int)MathF.Floor(empty.XMax - left - 1f));
        int r1 = Math.Max(0, (int)MathF.Ceiling(_targetHeight - empty.YMax - top + 1f));
        int r2 = Math.Min(region.Height, (int)MathF.Floor(_targetHeight - empty.YMin - top - 1f));
        if (empty.Width > 0 && c2 - c1 >= 2 && r2 - r1 >= 2)
        {
            DrawAround(region, left, top, c1, c2, r1, r2, color);
        }
        else
        {
            Quad(region, new Vector2(x0 + region.TrimX, yTop - region.TrimY), color);
        }

        return true;
    }

    /// <summary>
    /// A rounded rectangle (filled, or its outline when <paramref name="thickness"/> is above 0) from a small picture of
    /// its corners and edges, drawn in nine cells (see <see cref="SliceLayout"/>): kept whatever its size, so one picture
    /// serves every card, button and panel with the same corners at the same sub-pixel places. False when the caller
    /// must draw it.
    /// </summary>
    private bool DrawSliced(Rect rect, float radius, float thickness, Color color)
    {
        if (!KeepPictures || _painting || !_inFrame || !_atlas.IsOpen)
        {
            return false;
        }

        int rq = (int)MathF.Round(MathF.Max(0, radius) * SliceLayout.Steps);
        int tq = (int)MathF.Round(MathF.Max(0, thickness) * SliceLayout.Steps);
        float corner = SliceCorner(rq, tq);
        if (!SliceLayout.TryMake(rect.XMin, _targetHeight - rect.YMax, rect.XMax, _targetHeight - rect.YMin, corner, out var layout, out var edges))
        {
            return false;
        }

        var key = new PictureKey(
            ShapeName, 0, tq > 0 ? PictureKind.SlicedOutline : PictureKind.SlicedFill, rq, tq, edges.Left, edges.Top, edges.Right, edges.Bottom);
        if (!_atlas.TryGet(key, layout.Width, layout.Height, out var region, out bool queued))
        {
            if (queued)
            {
                _atlas.Queue(new PictureAtlas.Pending(key, region, null, Matrix3x2.Identity, 0));
            }

            return false;
        }

        int c1 = layout.Column, c2 = layout.Column + 1, r1 = layout.Row, r2 = layout.Row + 1;
        if (tq == 0)
        {
            ReadOnlySpan<int> cols = stackalloc int[] { 0, c1, c2, layout.Width };
            ReadOnlySpan<int> rows = stackalloc int[] { 0, r1, r2, layout.Height };
            DrawCells(region, layout.Left, layout.Top, cols, rows, 1, layout.StretchX, 1, layout.StretchY, 0, 0, color);
            return true;
        }

        // An outline's inside is empty: the square within each corner's inner rim and all between them is left out,
        // so the cells cover little more than the rim.
        if (layout.TryInside(rq / (float)SliceLayout.Steps, tq / (float)SliceLayout.Steps, out int il, out int it, out int ir, out int ib))
        {
            ReadOnlySpan<int> cols = stackalloc int[] { 0, il, c1, c2, ir, layout.Width };
            ReadOnlySpan<int> rows = stackalloc int[] { 0, it, r1, r2, ib, layout.Height };
            DrawCells(region, layout.Left, layout.Top, cols, rows, 2, layout.StretchX, 2, layout.StretchY, 1, 4, color);
        }
        else
        {
            ReadOnlySpan<int> cols = stackalloc int[] { 0, c1, c2, layout.Width };
            ReadOnlySpan<int> rows = stackalloc int[] { 0, r1, r2, layout.Height };
            DrawCells(region, layout.Left, layout.Top, cols, rows, 1, layout.StretchX, 1, layout.StretchY, 1, 2, color);
        }

        return true;
    }

    /// <summary>How far in from its edges a sliced shape's corner reaches: its radius, or its outline's width if more.</summary>
    private static float SliceCorner(int radiusSteps, int thicknessSteps) => Math.Max(radiusSteps, thicknessSteps) / (float)SliceLayout.Steps;

    /// <summary>
    /// A circle's outline from a kept picture of the ring, drawn as the cells round its empty middle, so the inside
    /// blends nothing. Kept at its radius and width and its centre's place in 256ths of a pixel.
    /// </summary>
    private bool DrawKeptRing(Vector2 center, float radius, float thickness, Color color)
    {
        if (!KeepPictures || _painting || !_inFrame || !_atlas.IsOpen)
        {
            return false;
        }

        const int steps = SliceLayout.Steps;
        int rq = (int)MathF.Round(radius * steps);
        int tq = (int)MathF.Round(thickness * steps);
        float r = rq / (float)steps;
        if (r * 2 < MinKeptShape || r > MaxKeptRing)
        {
            return false;
        }

        int qx = (int)MathF.Round(center.X * steps);
        int qy = (int)MathF.Round((_targetHeight - center.Y) * steps);
        int left = (int)MathF.Floor(qx / (float)steps - r) - SliceLayout.Pad;
        int top = (int)MathF.Floor(qy / (float)steps - r) - SliceLayout.Pad;
        int fx = qx - left * steps;
        int fy = qy - top * steps;
        var key = new PictureKey(ShapeName, 0, PictureKind.Ring, rq, tq, fx, fy);
        var (width, height) = RingRoom(key);
        if (!_atlas.TryGet(key, width, height, out var region, out bool queued))
        {
            if (queued)
            {
                _atlas.Queue(new PictureAtlas.Pending(key, region, null, Matrix3x2.Identity, 0));
            }

            return false;
        }

        // The square inside the ring's inner rim holds nothing.
        if (!SliceLayout.TryRingInside(fx / (float)steps, fy / (float)steps, r, tq / (float)steps, out int c1, out int r1, out int c2, out int r2))
        {
            Quad(region, new Vector2(left, _targetHeight - top), color);
        }
        else
        {
            DrawAround(region, left, top, c1, c2, r1, r2, color);
        }

        return true;
    }

    /// <summary>A ring picture's room: the circle and the pad round it.</summary>
    private static (int Width, int Height) RingRoom(in PictureKey key)
    {
        float r = key.A / (float)SliceLayout.Steps;
        return ((int)MathF.Ceiling(key.C / (float)SliceLayout.Steps + r) + SliceLayout.Pad, (int)MathF.Ceiling(key.D / (float)SliceLayout.Steps + r) + SliceLayout.Pad);
    }

    /// <summary>
    /// A kept picture in cells, split at texel columns <paramref name="cols"/> and rows <paramref name="rows"/> of its
    /// region (from 0 to its width and height), its top-left corner on pixel (<paramref name="left"/>,
    /// <paramref name="top"/>) of the y-down screen. Cells are drawn texel for pixel, but column
    /// <paramref name="stretchCol"/> and row <paramref name="stretchRow"/> are stretched by <paramref name="stretchX"/> /
    /// <paramref name="stretchY"/> pixels more (their texels and the ones either side must then be alike, as filtering
    /// blends them in; a span of no texels at all is sampled off its texel's centre by the software renderer). Cells
    /// whose column and row both lie in [<paramref name="skipFrom"/>, <paramref name="skipTo"/>) are empty and not drawn.
    /// </summary>
    private void DrawCells(
        AtlasRegion region, int left, int top, ReadOnlySpan<int> cols, ReadOnlySpan<int> rows, int stretchCol, int stretchX, int stretchRow, int stretchY,
        int skipFrom, int skipTo, Color tint)
    {
        float sx = _atlas.Width;
        float sy = _atlas.Height;
        for (int j = 0; j + 1 < rows.Length; j++)
        {
            if (rows[j + 1] <= rows[j])
            {
                continue;
            }

            float y0 = _targetHeight - (top + rows[j] + (j > stretchRow ? stretchY : 0));
            float y1 = _targetHeight - (top + rows[j + 1] + (j >= stretchRow ? stretchY : 0));
            float v0 = 1f - (region.Y + rows[j]) / sy;
            float v1 = 1f - (region.Y + rows[j + 1]) / sy;
            bool skipRow = j >= skipFrom && j < skipTo;
            for (int i = 0; i + 1 < cols.Length; i++)
            {
                if (cols[i + 1] <= cols[i] || (skipRow && i >= skipFrom && i < skipTo))
                {
                    continue;
                }

                float x0 = left + cols[i] + (i > stretchCol ? stretchX : 0);
                float x1 = left + cols[i + 1] + (i >= stretchCol ? stretchX : 0);
                float u0 = (region.X + cols[i]) / sx;
                float u1 = (region.X + cols[i + 1]) / sx;
                _corners[0] = new Vector2(x0, y0);
                _corners[1] = new Vector2(x1, y0);
                _corners[2] = new Vector2(x1, y1);
                _corners[3] = new Vector2(x0, y1);
                _uvs[0] = new Vector2(u0, v0);
                _uvs[1] = new Vector2(u1, v0);
                _uvs[2] = new Vector2(u1, v1);
                _uvs[3] = new Vector2(u0, v1);
                _shapes.TexturedQuad(_atlas.TextureId, _corners, _uvs, tint);
            }
        }
    }

    /// <summary>Cells of a picture round an empty middle [c1, c2) × [r1, r2), nothing stretched.</summary>
    private void DrawAround(AtlasRegion region, int left, int top, int c1, int c2, int r1, int r2, Color tint)
    {
        ReadOnlySpan<int> cols = stackalloc int[] { 0, c1, c2, region.Width };
        ReadOnlySpan<int> rows = stackalloc int[] { 0, r1, r2, region.Height };
        DrawCells(region, left, top, cols, rows, -1, 0, -1, 0, 1, 2, tint);
    }

    /// <summary>Paints a sliced shape or a ring in white in its room, from its key alone.</summary>
    private void PaintOutlined(in PictureAtlas.Pending p)
    {
        var k = p.Key;
        float thickness = k.B / (float)SliceLayout.Steps;
        if (k.Kind == PictureKind.Ring)
        {
            var centre = new Vector2(p.Region.X + k.C / (float)SliceLayout.Steps, _atlas.Height - (p.Region.Y + k.D / (float)SliceLayout.Steps));
            _shapes.StrokeCircle(centre, k.A / (float)SliceLayout.Steps, thickness, Color.White);
            return;
        }

        var (l, t, r, b, _, _) = SliceLayout.Picture(new SliceKey(k.C, k.D, k.E, k.F), SliceCorner(k.A, k.B));
        var rect = new Rect(p.Region.X + l, _atlas.Height - (p.Region.Y + b), r - l, b - t);
        float radius = k.A / (float)SliceLayout.Steps;
        if (k.Kind == PictureKind.SlicedOutline)
        {
            _shapes.StrokeRoundedRect(rect, radius, thickness, Color.White);
        }
        else
        {
            _shapes.FillRoundedRect(rect, radius, Color.White);
        }
    }

    /// <summary>Paints a kept shape in white in its room, from the measures in its key alone.</summary>
    private void PaintShape(in PictureAtlas.Pending p)
    {
        var k = p.Key;
        float w = k.A / 8f;
        float h = k.B / 8f;
        var centre = new Vector2(p.Region.X + k.C / 4f, _atlas.Height - (p.Region.Y + k.D / 4f));
        var rect = new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        float radius = k.E / 8f;
        switch (k.Kind)
        {
            case PictureKind.Circle:
                _shapes.FillCircle(centre, w * 0.5f, Color.White);
                break;
            case PictureKind.RoundedRect:
                _shapes.FillRoundedRect(rect, radius, Color.White);
                break;
            case PictureKind.SoftRoundedRect:
                Rect? hidden = null;
                if ((k.H & 0xFFFF) > 0)
                {
                    hidden = new Rect(rect.X + (k.G & 0xFFFF) / 8f, rect.Y + (k.G >> 16) / 8f, (k.H & 0xFFFF) / 8f, (k.H >> 16) / 8f);
                }

                _shapes.FillSoftRoundedRect(rect, radius, k.F / 8f, Color.White with { A = k.Version / 255f }, hidden);
                break;
        }
    }

    /// <summary>
    /// The room of a picture drawn upright on the pixel grid: its top-left corner on whole pixels (window, y up), the
    /// centre's offset from that corner in quarter pixels, and its size in texels with <paramref name="pad"/> all round.
    /// </summary>
    private static (float X0, float YTop, float Fx, float Fy, int Width, int Height) Room(Vector2 centre, float w, float h, float pad)
    {
        float x0 = MathF.Floor(centre.X - w * 0.5f - pad);
        float yTop = MathF.Ceiling(centre.Y + h * 0.5f + pad);
        float fx = MathF.Round((centre.X - x0) * 4f) / 4f;
        float fy = MathF.Round((yTop - centre.Y) * 4f) / 4f;
        return (x0, yTop, fx, fy, (int)MathF.Ceiling(fx + w * 0.5f + pad), (int)MathF.Ceiling(fy + h * 0.5f + pad));
    }

    /// <summary>A sprite on the pixel grid: kept at its size and at its sub-pixel offset (in quarters), drawn texel for pixel.</summary>
    private bool DrawUpright(string id, int version, Matrix3x2 m, Color tint, Action<IGraphics, string, Matrix3x2> paint)
    {
        float sx = m.M11;
        float sy = m.M22;
        float w = MathF.Abs(sx);
        float h = MathF.Abs(sy);
        if (w < 1f || h < 1f || w > PictureAtlas.MaxSide || h > PictureAtlas.MaxSide)
        {
            return false;
        }

        var (x0, yTop, fx, fy, width, height) = Room(new Vector2(m.M31, m.M32), w, h, 2f + SpriteMargin * MathF.Max(w, h));
        var key = new PictureKey(id, version, PictureKind.Sprite, (int)MathF.Round(sx * 8f), (int)MathF.Round(sy * 8f), (int)(fx * 4f), (int)(fy * 4f));
        if (!_atlas.TryGet(key, width, height, out var region, out bool queued))
        {
            if (queued)
            {
                // Painted in the atlas's own y-up pixels, with the same offset from the corner as on screen.
                var at = new Vector2(region.X + fx, _atlas.Height - (region.Y + fy));
                _atlas.Queue(new PictureAtlas.Pending(key, region, paint, Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(at), 0));
            }

            return false;
        }

        if (region.Width > 0)
        {
            Quad(region, new Vector2(x0 + region.TrimX, yTop - region.TrimY), tint);
        }

        return true;
    }

    /// <summary>A turned (or skewed) sprite: kept upright at its size in half pixels, drawn as a turned quad.</summary>
    private bool DrawTurned(string id, int version, Matrix3x2 m, Color tint, Action<IGraphics, string, Matrix3x2> paint)
    {
        float w = MathF.Round(new Vector2(m.M11, m.M12).Length() * 2f) / 2f;
        float h = MathF.Round(new Vector2(m.M21, m.M22).Length() * 2f) / 2f;
        if (w < 1f || h < 1f || w > PictureAtlas.MaxSide || h > PictureAtlas.MaxSide)
        {
            return false;
        }

        float pad = 2f + SpriteMargin * MathF.Max(w, h);
        int width = (int)MathF.Ceiling(w + pad * 2);
        int height = (int)MathF.Ceiling(h + pad * 2);
        var key = new PictureKey(id, version, PictureKind.TurnedSprite, (int)(w * 2f), (int)(h * 2f), 0, 0);
        if (!_atlas.TryGet(key, width, height, out var region, out bool queued))
        {
            if (queued)
            {
                var at = new Vector2(region.X + width * 0.5f, _atlas.Height - (region.Y + height * 0.5f));
                _atlas.Queue(new PictureAtlas.Pending(key, region, paint, Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(at), 0));
            }

            return false;
        }

        if (region.Width <= 0)
        {
            return true;
        }

        // The region's corners in the sprite's unit square (its room is centred on the sprite), carried to the
        // screen by its own matrix.
        float left = (region.TrimX - width * 0.5f) / w;
        float right = (region.TrimX + region.Width - width * 0.5f) / w;
        float top = (height * 0.5f - region.TrimY) / h;
        float bottom = (height * 0.5f - region.TrimY - region.Height) / h;
        _corners[0] = Vector2.Transform(new Vector2(left, top), m);
        _corners[1] = Vector2.Transform(new Vector2(right, top), m);
        _corners[2] = Vector2.Transform(new Vector2(right, bottom), m);
        _corners[3] = Vector2.Transform(new Vector2(left, bottom), m);
        RegionUvs(region);
        _shapes.TexturedQuad(_atlas.TextureId, _corners, _uvs, tint);
        return true;
    }

    /// <summary>A kept picture texel for pixel, its top-left corner at <paramref name="topLeft"/> (window pixels, y up).</summary>
    private void Quad(AtlasRegion region, Vector2 topLeft, Color tint)
    {
        _corners[0] = topLeft;
        _corners[1] = new Vector2(topLeft.X + region.Width, topLeft.Y);
        _corners[2] = new Vector2(topLeft.X + region.Width, topLeft.Y - region.Height);
        _corners[3] = new Vector2(topLeft.X, topLeft.Y - region.Height);
        RegionUvs(region);
        _shapes.TexturedQuad(_atlas.TextureId, _corners, _uvs, tint);
    }

    private void RegionUvs(AtlasRegion r)
    {
        // The render texture's rows run bottom-up: y down from its top is 1 − v.
        float sx = _atlas.Width;
        float sy = _atlas.Height;
        _uvs[0] = new Vector2(r.X / sx, 1f - r.Y / sy);
        _uvs[1] = new Vector2((r.X + r.Width) / sx, 1f - r.Y / sy);
        _uvs[2] = new Vector2((r.X + r.Width) / sx, 1f - (r.Y + r.Height) / sy);
        _uvs[3] = new Vector2(r.X / sx, 1f - (r.Y + r.Height) / sy);
    }

    /// <summary>Paints the pictures asked for last frame into the atlas, in one pass before this frame draws.</summary>
    private void MakePictures()
    {
        if (!KeepPictures || _atlas.Waiting.Count == 0)
        {
            return;
        }

        bool clear = _atlas.BeginPass();
        _painting = true;
        _targetHeight = _atlas.Height;
        _shapes.SetHeight(_targetHeight);
        _shapes.SetTexture(0, default);
        _shapes.SetClip(null);
        _shapes.Flush();
        Rl.BeginTextureMode(_atlas.Target);
        try
        {
            if (clear)
            {
                Rl.ClearBackground(new RlColor(0, 0, 0, 0));
                Rl.DrawRectangle(0, 0, 4, 4, RlColor.White);
            }

            var waiting = _atlas.Waiting;
            for (int i = 0; i < waiting.Count; i++)
            {
                var p = waiting[i];
                if (p.Key.Kind is PictureKind.SlicedOutline or PictureKind.SlicedFill or PictureKind.Ring)
                {
                    // Drawn in cells at their room's own places: the room is kept whole.
                    PaintOutlined(p);
                }
                else if (p.Key.Kind is PictureKind.Circle or PictureKind.RoundedRect or PictureKind.SoftRoundedRect)
                {
                    _shapes.BeginBounds();
                    PaintShape(p);
                    _atlas.Trim(i, _shapes.EndBounds(out var shape)
                        ? p.Region.Trim(shape.XMin, _atlas.Height - shape.YMax, shape.XMax, _atlas.Height - shape.YMin)
                        : p.Region.Trim(0, 0, 0, 0));
                }
                else if (p.Paint != null)
                {
                    // Only what the painting covered is drawn from then on: a sprite's room is made generous for
                    // outlines and shadows, and blending its empty texels over the frame would cost fill for nothing.
                    _shapes.BeginBounds();
                    p.Paint(this, p.Key.Name, p.Matrix);
                    if (_shapes.EndBounds(out var covered))
                    {
                        _atlas.Trim(i, p.Region.Trim(covered.XMin, _atlas.Height - covered.YMax, covered.XMax, _atlas.Height - covered.YMin));
                    }
                    else
                    {
                        _atlas.Trim(i, p.Region.Trim(0, 0, 0, 0));
                    }
                }
                else if (p.Copies != null)
                {
                    bool bold = p.Key.Kind == PictureKind.BoldTextCopies;
                    foreach (var copy in p.Copies)
                    {
                        var at = new Vector2(p.Region.X + TextMargin + copy.X, p.Region.Y + TextMargin + copy.Y);
                        Fonts.Draw(p.Key.Name, at, p.TextSize, Premultiplied(Color.White with { A = copy.Z }), bold);
                    }
                }
                else
                {
                    var at = new Vector2(p.Region.X + TextMargin, p.Region.Y + TextMargin);
                    Fonts.Draw(p.Key.Name, at, p.TextSize, RlColor.White, p.Key.Kind == PictureKind.BoldText);
                }
            }
        }
        finally
        {
            _shapes.Flush();
            Rl.EndTextureMode();
            _atlas.EndPass();
            _painting = false;
        }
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

            // Everything drawn so far still sits in the batches; send it to the framebuffer first.
            _shapes.Flush();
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
