using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

/// <summary>
/// What a kept picture is: a sprite upright on the pixel grid, a sprite turned or skewed, a line of text, or one of
/// the plain shapes (a circle, a rounded rectangle, a soft one) painted in white and drawn in its colour.
/// </summary>
internal enum PictureKind : byte
{
    Sprite,
    TurnedSprite,
    Text,
    BoldText,
    TextCopies,
    BoldTextCopies,
    Circle,
    RoundedRect,
    SoftRoundedRect,
    SlicedOutline,
    SlicedFill,
    Ring,
}

/// <summary>
/// A picture's identity: its sprite id (or text), the sprite's version, and its size and sub-pixel placement in
/// fixed point, so a picture drawn again at the same size is found again and one drawn at a new size is made anew.
/// A shape's further measures (corner, softness, the part left out) are in E to H.
/// </summary>
internal readonly record struct PictureKey(string Name, int Version, PictureKind Kind, int A, int B, int C, int D, int E = 0, int F = 0, int G = 0, int H = 0);

/// <summary>
/// Where a picture sits in the atlas: its top-left corner (y down) and size in texels. A kept picture's region is cut
/// down to what its painting covered; <paramref name="TrimX"/> and <paramref name="TrimY"/> say how far its corner lies
/// from the corner of the room it was painted in, so it is drawn on the same pixels.
/// </summary>
internal readonly record struct AtlasRegion(int X, int Y, int Width, int Height, int TrimX = 0, int TrimY = 0)
{
    /// <summary>
    /// This room cut down to <paramref name="covered"/> (texels, y down, in the atlas) grown by a texel for the
    /// filtering of turned pictures; empty when the painting covered nothing in it.
    /// </summary>
    public AtlasRegion Trim(float xMin, float yMin, float xMax, float yMax)
    {
        int x0 = Math.Max(X, (int)MathF.Floor(xMin) - 1);
        int y0 = Math.Max(Y, (int)MathF.Floor(yMin) - 1);
        int x1 = Math.Min(X + Width, (int)MathF.Ceiling(xMax) + 1);
        int y1 = Math.Min(Y + Height, (int)MathF.Ceiling(yMax) + 1);
        if (x1 <= x0 || y1 <= y0)
        {
            return new AtlasRegion(X, Y, 0, 0, 0, 0);
        }

        return new AtlasRegion(x0, y0, x1 - x0, y1 - y0, x0 - X, y0 - Y);
    }
}

/// <summary>
/// One render texture that keeps rasterised pictures (sprites that hold still, text that does not change), packed
/// along the outline of what is filled, with a white block in its corner that shapes draw with, so shapes and pictures share one texture and one draw
/// call. A picture is made only once it was asked for in two frames running, so anything that animates its size
/// stays vector; a few are made per frame, all in one pass at the start of the next frame. When the atlas is full it
/// is cleared and fills again with what is still drawn.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    /// <summary>The largest picture side kept; bigger ones are drawn as vectors.</summary>
    public const int MaxSide = 640;

    // A transparent texel between pictures, so turned pictures filter nothing of their neighbours in.
    private const int Gap = 2;
    private const int WhiteBlock = 4;
    private const int MadePerFrame = 64;
    private const int SeenLimit = 8192;

    private readonly Dictionary<PictureKey, AtlasRegion> _pictures = new();
    private readonly Dictionary<PictureKey, long> _seen = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Run> _skyline = new();
    private readonly int _width;
    private readonly int _height;
    private RenderTexture2D _target;
    private bool _clearNeeded = true;
    private long _frame;

    public PictureAtlas(int width, int height)
    {
        _width = width;
        _height = height;
        Reset();
    }

    public PictureAtlas(int size)
        : this(size, size)
    {
    }

    public int Width => _width;

    public int Height => _height;

    /// <summary>How many times the atlas filled up and started again.</summary>
    public int Restarts { get; private set; }

    public bool IsOpen => _target.Id != 0;

    public uint TextureId => _target.Texture.Id;

    /// <summary>The texture coordinates of the middle of the white block.</summary>
    public Vector2 WhiteUv => new(WhiteBlock * 0.5f / _width, 1f - WhiteBlock * 0.5f / _height);

    /// <summary>Pictures waiting to be made at the start of the next frame.</summary>
    public IReadOnlyList<Pending> Waiting => _pending;

    public int Count => _pictures.Count;

    /// <summary>
    /// The region of a kept picture. When it is not kept yet, it is noted; if it was also asked for in the frame
    /// before, it is queued to be made (at <paramref name="width"/> × <paramref name="height"/> texels) and
    /// <paramref name="queued"/> tells the caller to hand over how to paint it.
    /// </summary>
    public bool TryGet(in PictureKey key, int width, int height, out AtlasRegion region, out bool queued)
    {
        queued = false;
        if (_pictures.TryGetValue(key, out region))
        {
            return true;
        }

        if (_seen.TryGetValue(key, out long last))
        {
            if (last == long.MaxValue || last < _frame - 1)
            {
                // Already queued, or a picture seen long ago: wait for it to be asked for again.
                if (last != long.MaxValue)
                {
                    _seen[key] = _frame;
                }

                return false;
            }

            if (_pending.Count < MadePerFrame && width + Gap <= _width && height + Gap <= _height && Allocate(width, height, out region))
            {
                _seen[key] = long.MaxValue;
                queued = true;
            }

            return false;
        }

        if (_seen.Count >= SeenLimit)
        {
            _seen.Clear();
        }

        _seen[key] = _frame;
        return false;
    }

    /// <summary>The region of a kept picture, without noting anything.</summary>
    public bool Find(in PictureKey key, out AtlasRegion region) => _pictures.TryGetValue(key, out region);

    public void Queue(in Pending pending) => _pending.Add(pending);

    /// <summary>Keeps only part of a waiting picture's room, once it is painted (see <see cref="AtlasRegion.Trim"/>).</summary>
    public void Trim(int index, AtlasRegion trimmed) => _pending[index] = _pending[index] with { Region = trimmed };

    /// <summary>Makes the texture on first use; true when the caller must clear it and paint the white block.</summary>
    public bool BeginPass()
    {
        if (_target.Id == 0)
        {
            _target = LoadColourTarget(_width, _height);
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _clearNeeded = true;
        }

        bool clear = _clearNeeded;
        _clearNeeded = false;
        return clear;
    }

    public RenderTexture2D Target => _target;

    /// <summary>
    /// A render target with a colour texture and nothing else: pictures are painted flat, so a depth buffer (as
    /// raylib's own render textures carry, as big again as the colour) would only take memory.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return Rl.LoadRenderTexture(width, height);
        }

        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(colour);
            return Rl.LoadRenderTexture(width, height);
        }

        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>The queued pictures were painted: they are kept from now on.</summary>
    public void EndPass()
    {
        foreach (var p in _pending)
        {
            _pictures[p.Key] = p.Region;
            _seen.Remove(p.Key);
        }

        _pending.Clear();
    }

    /// <summary>Advances the frame count the two-frames-running rule counts by.</summary>
    public void NextFrame() => _frame++;

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Rl.UnloadRenderTexture(_target);
            _target = default;
        }
    }

    private bool Allocate(int width, int height, out AtlasRegion region)
    {
        if (!Place(width, height, out region))
        {
            // Full: start again from an empty atlas. What is still drawn comes back over the next frames.
            Reset();
            Restarts++;
            return Place(width, height, out region);
        }

        return true;
    }

    /// <summary>
    /// Bottom-left skyline packing: the atlas keeps the outline of what is filled, as runs of equal height across its
    /// width, and a picture goes where it sits lowest (then leftmost) on that outline. Tall and flat pictures mix
    /// without leaving rows of empty texels beside them, as shelves would.
    /// </summary>
    private bool Place(int width, int height, out AtlasRegion region)
    {
        int w = width + Gap;
        int h = height + Gap;
        int bestIndex = -1;
        int bestY = int.MaxValue;
        int bestX = 0;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int x = _skyline[i].X;
            if (x + w > _width)
            {
                break;
            }

            // The lowest this picture can sit with its left edge here: on the highest run it spans.
            int y = 0;
            int reach = x + w;
            for (int k = i; k < _skyline.Count && _skyline[k].X < reach; k++)
            {
                y = Math.Max(y, _skyline[k].Y);
            }

            if (y + h <= _height && y < bestY)
            {
                bestIndex = i;
                bestY = y;
                bestX = x;
            }
        }

        if (bestIndex < 0)
        {
            region = default;
            return false;
        }

        region = new AtlasRegion(bestX, bestY, width, height);
        Raise(bestIndex, bestX, w, bestY + h);
        return true;
    }

    /// <summary>Lifts the outline to <paramref name="top"/> from <paramref name="x"/> across <paramref name="w"/> texels.</summary>
    private void Raise(int index, int x, int w, int top)
    {
        int end = x + w;

        // The runs wholly under the new one go; one that reaches past its right edge keeps its remainder.
        int k = index;
        while (k < _skyline.Count && _skyline[k].X < end)
        {
            int runEnd = k + 1 < _skyline.Count ? _skyline[k + 1].X : _width;
            if (runEnd > end)
            {
                _skyline[k] = _skyline[k] with { X = end };
                break;
            }

            _skyline.RemoveAt(k);
        }

        _skyline.Insert(index, new Run(x, top));

        // Neighbours of one height are one run.
        if (index + 1 < _skyline.Count && _skyline[index + 1].Y == top)
        {
            _skyline.RemoveAt(index + 1);
        }

        if (index > 0 && _skyline[index - 1].Y == top)
        {
            _skyline.RemoveAt(index);
        }
    }

    private void Reset()
    {
        _pictures.Clear();
        _pending.Clear();
        _seen.Clear();
        _clearNeeded = true;
        _skyline.Clear();

        // The white block sits at the top-left corner; the rest of the first row is empty.
        _skyline.Add(new Run(0, WhiteBlock + Gap));
        _skyline.Add(new Run(WhiteBlock + Gap, 0));
    }

    /// <summary>A run of the filled outline: from X to the next run's X (or the atlas's edge), filled up to Y.</summary>
    private readonly record struct Run(int X, int Y);

    /// <summary>A picture to make: where, and how (a sprite's painter and matrix, or a text's size and face, and for copies of a text each one's place and alpha).</summary>
    internal readonly record struct Pending(
        PictureKey Key,
        AtlasRegion Region,
        Action<IGraphics, string, Matrix3x2>? Paint,
        Matrix3x2 Matrix,
        float TextSize,
        Vector3[]? Copies = null);
}
