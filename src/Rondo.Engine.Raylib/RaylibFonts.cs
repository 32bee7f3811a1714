using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The two faces the game writes in, DejaVu Sans regular and bold, found on the system and rasterised once at a
/// large size with mipmaps, so text stays sharp from headlines down to small labels. Without the font files it
/// falls back to raylib's built-in bitmap font. Text sizes are line heights in pixels.
/// The glyphs, their atlas and its mipmaps are made on worker threads, started before the window opens; only the
/// upload of a finished atlas waits for the main thread. Each face comes in two atlases: the common glyphs (ASCII,
/// Latin-1 and the symbols the game writes), uploaded at the first text measured or drawn, and every glyph, made
/// on a worker after them and uploaded only when a text first needs a letter beyond the common ones, so the first
/// frame sends a third of the texels it otherwise would. Both atlases hold the same glyphs at the same size, so a
/// text measures and draws the same from either. The atlases are premultiplied by their alpha, as everything the
/// frame blends is.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; drawing smaller reads from the mipmaps.</summary>
    public const int BaseSize = 96;

    private const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly Face _regular;
    private readonly Face _bold;
    private Font _fallback;
    private bool _fallbackCopied;
    private bool _ready;
    private bool _disposed;

    private RaylibFonts(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>True when DejaVu Sans was found; false when the built-in font stands in.</summary>
    public bool HasSystemFont
    {
        get
        {
            EnsureReady();
            return _regular.Loaded;
        }
    }

    /// <summary>True once a text needed a letter beyond the common glyphs and the whole set went to the GPU.</summary>
    public bool FullSetLoaded => _regular.FullLoaded || _bold.FullLoaded;

    /// <summary>
    /// The characters the game's texts use: ASCII, Latin-1 (with the no-break space), Latin Extended-A,
    /// Cyrillic, and a few symbols and punctuation marks. Others draw as '?'.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(CommonCodepoints());
        AddRange(list, 0x100, 0x17F);
        AddRange(list, 0x400, 0x482);

        // U+0483–U+0489 are combining marks (titlo, the thousands and millions signs): never drawn on their own.
        AddRange(list, 0x48A, 0x4FF);
        return list.ToArray();
    }

    /// <summary>The glyphs of the first atlas: ASCII, Latin-1 and the symbols, everything the game's own texts use.</summary>
    public static int[] CommonCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    /// <summary>True when <paramref name="text"/> has a letter only the whole set holds (Latin Extended-A, Cyrillic).</summary>
    public static bool NeedsFullSet(string text)
    {
        foreach (char c in text)
        {
            if (c >= 0x100 && c <= 0x4FF && (c <= 0x17F || c >= 0x400) && (c < 0x483 || c > 0x489))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly int[] Symbols =
    {
        0x2022, // •
        0x2192, // →
        0x2190, // ←
        0x2605, // ★
        0x2606, // ☆
        0x2713, // ✓
        0x221E, // ∞
        0x2026, // …
        0x2013, // –
        0x2014, // —
        0x2018, 0x2019, 0x201C, 0x201D, // quotes
        0x20AC, // €
    };

    /// <summary>
    /// Starts making the faces on worker threads and returns at once; this part needs no window. The atlases go to
    /// the GPU at the first text measured or drawn, which needs the window (and its GL context) to be open.
    /// </summary>
    public static RaylibFonts Load() =>
        new(Face.Start(RegularPath, "DejaVu Sans"), Face.Start(BoldPath, "DejaVu Sans:style=Bold"));

    /// <summary>Waits for the workers and uploads the common atlases; on the main thread, with the window open.</summary>
    public void EnsureReady()
    {
        if (_ready)
        {
            return;
        }

        _ready = true;
        _regular.FinishCommon();
        _bold.FinishCommon();
        if (_regular.Loaded)
        {
            Log.Info($"Font: {_regular.CommonFont.GlyphCount} common glyphs at {BaseSize} px; {Codepoints().Length} when a text needs them.");
        }
        else
        {
            Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); the built-in bitmap font stands in.");
            _fallback = PremultipliedCopy(Rl.GetFontDefault());
            _fallbackCopied = true;
        }
    }

    public unsafe void Draw(string text, Vector2 topLeftYDown, float size, RlColor color, bool bold)
    {
        EnsureReady();
        var font = Pick(text, bold, out bool builtIn);
        float spacing = builtIn ? size / 10f : 0f;

        // Whole-pixel placement keeps the glyph edges sharp.
        var at = new Vector2(MathF.Round(topLeftYDown.X), MathF.Round(topLeftYDown.Y));
        byte[]? rented = null;
        int max = MaxUtf8Bytes(text);
        Span<byte> buffer = max <= StackLimit ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            ToUtf8(text, buffer);
            fixed (byte* p = buffer)
            {
                Rl.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
            }
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public unsafe Vector2 Measure(string text, float size, bool bold)
    {
        EnsureReady();
        var font = Pick(text, bold, out bool builtIn);
        float spacing = builtIn ? size / 10f : 0f;
        byte[]? rented = null;
        int max = MaxUtf8Bytes(text);
        Span<byte> buffer = max <= StackLimit ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            ToUtf8(text, buffer);
            Vector2 result;
            fixed (byte* p = buffer)
            {
                result = Rl.MeasureTextEx(font, (sbyte*)p, size, spacing);
            }

            return new Vector2(result.X, MathF.Max(result.Y, size));
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _regular.Dispose();
        _bold.Dispose();
        if (_fallbackCopied)
        {
            Rl.UnloadTexture(_fallback.Texture);
        }
    }

    private Font Pick(string text, bool bold, out bool builtIn)
    {
        var face = bold && _bold.Loaded ? _bold : _regular;
        if (!face.Loaded)
        {
            builtIn = true;
            return _fallback;
        }

        builtIn = false;
        return NeedsFullSet(text) && face.EnsureFull() ? face.FullFont : face.CommonFont;
    }

    private const int StackLimit = 1024;

    private static int MaxUtf8Bytes(string text) => Encoding.UTF8.GetMaxByteCount(text.Length) + 1;

    /// <summary>A NUL-terminated UTF-8 copy for raylib. Unpaired surrogates become U+FFFD, which raylib draws as its
    /// fallback glyph; a NUL inside the text ends it there.</summary>
    private static void ToUtf8(string text, Span<byte> buffer)
    {
        int written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
    }

    // Pixels of empty space round each glyph in the atlas, as raylib's own loader leaves.
    private const int GlyphPadding = 4;

    /// <summary>The glyphs of one face and their atlas, made on a worker: everything but the GPU upload.</summary>
    private sealed unsafe class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;

        public void Free()
        {
            if (Glyphs != null)
            {
                Rl.UnloadFontData(Glyphs, Count);
                Glyphs = null;
            }

            if (Recs != null)
            {
                Rl.MemFree(Recs);
                Recs = null;
            }

            if (Atlas.Data != null)
            {
                Rl.UnloadImage(Atlas);
                Atlas = default;
            }
        }
    }

    /// <summary>The font file's bytes, or null (with a log line) when it cannot be read.</summary>
    private static byte[]? Read(string? file)
    {
        if (file == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font {file} could not be read: {e.Message}");
            return null;
        }
    }

    private static unsafe Prepared? Prepare(byte[]? data, string file, int[] codepoints)
    {
        if (data == null)
        {
            return null;
        }

        var prepared = new Prepared { Count = codepoints.Length };
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            prepared.Glyphs = Rl.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (prepared.Glyphs == null)
        {
            Log.Warning($"The font {file} could not be loaded.");
            return null;
        }

        Rectangle* recs = null;
        prepared.Atlas = Rl.GenImageFontAtlas(prepared.Glyphs, &recs, prepared.Count, BaseSize, GlyphPadding, 0);
        prepared.Recs = recs;
        if (prepared.Atlas.Data == null || recs == null)
        {
            Log.Warning($"The font {file} could not be laid out.");
            prepared.Free();
            return null;
        }

        // Premultiplied, like everything the frame blends; then the mipmaps, so glyphs rasterised at 96 px read
        // cleanly when drawn at 14 (made here on the worker, not by the driver on the main thread).
        if (prepared.Atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            prepared.Atlas = PremultipliedWithMipmaps(prepared.Atlas);
        }
        else
        {
            Rl.ImageAlphaPremultiply(ref prepared.Atlas);
            Rl.ImageMipmaps(ref prepared.Atlas);
        }

        return prepared;
    }

    /// <summary>
    /// A grey-and-alpha atlas with its grey set to its alpha (premultiplied white) and its whole mipmap chain, each
    /// level the 2×2 average of the one above (the box filter a driver's mipmap generation uses). Frees the input.
    /// </summary>
    private static unsafe Image PremultipliedWithMipmaps(Image atlas)
    {
        int w = atlas.Width;
        int h = atlas.Height;
        int levels = 1;
        long total = (long)w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 2;
        }

        var data = (byte*)Rl.MemAlloc((uint)total);
        var src = (byte*)atlas.Data;
        long count = (long)w * h;
        for (long i = 0; i < count; i++)
        {
            byte a = src[i * 2 + 1];
            data[i * 2] = a;
            data[i * 2 + 1] = a;
        }

        Rl.UnloadImage(atlas);
        byte* above = data;
        byte* level = data + count * 2;
        int aw = w;
        int ah = h;
        for (int l = 1; l < levels; l++)
        {
            int lw = Math.Max(1, aw / 2);
            int lh = Math.Max(1, ah / 2);
            for (int y = 0; y < lh; y++)
            {
                int y0 = Math.Min(y * 2, ah - 1);
                int y1 = Math.Min(y * 2 + 1, ah - 1);
                for (int x = 0; x < lw; x++)
                {
                    int x0 = Math.Min(x * 2, aw - 1);
                    int x1 = Math.Min(x * 2 + 1, aw - 1);
                    for (int c = 0; c < 2; c++)
                    {
                        int sum = above[(y0 * aw + x0) * 2 + c] + above[(y0 * aw + x1) * 2 + c] + above[(y1 * aw + x0) * 2 + c] + above[(y1 * aw + x1) * 2 + c];
                        level[(y * lw + x) * 2 + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            above = level;
            level += (long)lw * lh * 2;
            aw = lw;
            ah = lh;
        }

        return new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static unsafe Font? Finish(Task<Prepared?>? work)
    {
        Prepared? prepared;
        try
        {
            prepared = work?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"A font could not be made: {e.Message}");
            return null;
        }

        if (prepared == null)
        {
            return null;
        }

        var texture = Rl.LoadTextureFromImage(prepared.Atlas);
        Rl.UnloadImage(prepared.Atlas);
        prepared.Atlas = default;
        if (texture.Id == 0)
        {
            Log.Warning("A font atlas could not be uploaded.");
            prepared.Free();
            return null;
        }

        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);

        // The font owns its glyphs and rectangles from here on; unloading it frees them.
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        prepared.Recs = null;
        prepared.Glyphs = null;
        return font;
    }

    /// <summary>The built-in font with a premultiplied copy of its texture (the copy is ours to unload).</summary>
    private static Font PremultipliedCopy(Font font)
    {
        var image = Rl.LoadImageFromTexture(font.Texture);
        Rl.ImageAlphaPremultiply(ref image);
        var copy = font;
        copy.Texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        return copy;
    }

    /// <summary>
    /// One face: its file read and its common atlas made on a worker and uploaded on the main thread when first
    /// needed; its whole atlas made only when a text first needs it.
    /// </summary>
    private sealed class Face : IDisposable
    {
        private Task<Prepared?>? _commonWork;
        private Task<(string File, byte[]? Data)>? _read;
        private bool _fullTried;

        public Font CommonFont;
        public Font FullFont;
        public bool Loaded;
        public bool FullLoaded;

        public static Face Start(string knownPath, string pattern)
        {
            var face = new Face();
            var common = CommonCodepoints();
            var read = Task.Run(() =>
            {
                var file = Find(knownPath, pattern);
                return (File: file ?? knownPath, Data: Read(file));
            });
            face._read = read;
            face._commonWork = read.ContinueWith(t => Prepare(t.Result.Data, t.Result.File, common), TaskScheduler.Default);
            return face;
        }

        public void FinishCommon()
        {
            var font = Finish(_commonWork);
            _commonWork = null;
            if (font is Font f)
            {
                CommonFont = f;
                Loaded = true;
            }
        }

        /// <summary>
        /// Makes and uploads the whole set the first time a text needs it (a wait of a moment, once); false when it
        /// could not be made. It is not made ahead: the game's own texts never need it, and its glyphs and atlas
        /// would take some twenty megabytes for nothing.
        /// </summary>
        public bool EnsureFull()
        {
            if (!_fullTried)
            {
                _fullTried = true;
                var clock = Stopwatch.StartNew();
                var read = _read;
                var font = read == null ? null : Finish(read.ContinueWith(t => Prepare(t.Result.Data, t.Result.File, Codepoints()), TaskScheduler.Default));
                if (font is Font f)
                {
                    FullFont = f;
                    FullLoaded = true;
                    Log.Info($"Font: all {f.GlyphCount} glyphs made and uploaded in {clock.ElapsedMilliseconds} ms for a text that needs them.");
                }
            }

            return FullLoaded;
        }

        public void Dispose()
        {
            // An atlas never uploaded: let its worker finish, then free what it made.
            var work = _commonWork;
            if (work != null && work.Wait(TimeSpan.FromSeconds(30)) && work.Result is Prepared p)
            {
                p.Free();
            }

            _commonWork = null;
            _read = null;
            if (Loaded)
            {
                Rl.UnloadFont(CommonFont);
                Loaded = false;
            }

            if (FullLoaded)
            {
                Rl.UnloadFont(FullFont);
                FullLoaded = false;
            }
        }
    }

    /// <summary>The usual Debian path first, then whatever fontconfig knows under the family name.</summary>
    private static string? Find(string knownPath, string pattern)
    {
        if (File.Exists(knownPath))
        {
            return knownPath;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            // fontconfig answers with its nearest match; take it only if it really is DejaVu Sans.
            var name = Path.GetFileName(output);
            bool wanted = name.StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase)
                && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase)
                && !name.Contains("Condensed", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && wanted && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static void AddRange(List<int> list, int from, int to)
    {
        for (int c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }
}
