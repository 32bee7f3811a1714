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
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; drawing smaller reads from the mipmaps.</summary>
    public const int BaseSize = 96;

    private const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;
    private bool _disposed;

    private RaylibFonts(Font regular, bool regularLoaded, Font bold, bool boldLoaded)
    {
        _regular = regular;
        _regularLoaded = regularLoaded;
        _bold = bold;
        _boldLoaded = boldLoaded;
    }

    /// <summary>True when DejaVu Sans was found; false when the built-in font stands in.</summary>
    public bool HasSystemFont => _regularLoaded;

    /// <summary>
    /// The characters the game's texts use: ASCII, Latin-1 (with the no-break space), Latin Extended-A,
    /// Cyrillic, and a few symbols and punctuation marks. Others draw as '?'.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x100, 0x17F);
        AddRange(list, 0x400, 0x482);

        // U+0483–U+0489 are combining marks (titlo, the thousands and millions signs): never drawn on their own.
        AddRange(list, 0x48A, 0x4FF);
        list.AddRange(new[]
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
        });
        return list.ToArray();
    }

    /// <summary>Loads the faces; needs the window (and its GL context) to be open.</summary>
    public static RaylibFonts Load()
    {
        var codepoints = Codepoints();
        var regularFile = Find(RegularPath, "DejaVu Sans");
        var boldFile = Find(BoldPath, "DejaVu Sans:style=Bold");
        var fallback = Rl.GetFontDefault();

        bool regularOk = TryLoad(regularFile, codepoints, out var regular);
        bool boldOk = TryLoad(boldFile, codepoints, out var bold);
        if (!regularOk)
        {
            Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); the built-in bitmap font stands in.");
            regular = fallback;
        }
        else
        {
            Log.Info($"Font: {regularFile} ({regular.GlyphCount} glyphs at {BaseSize} px).");
        }

        if (!boldOk)
        {
            bold = regular;
        }

        return new RaylibFonts(regular, regularOk, bold, boldOk);
    }

    public unsafe void Draw(string text, Vector2 topLeftYDown, float size, RlColor color, bool bold)
    {
        var font = Pick(bold, out bool builtIn);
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
        var font = Pick(bold, out bool builtIn);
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
        if (_regularLoaded)
        {
            Rl.UnloadFont(_regular);
        }

        if (_boldLoaded)
        {
            Rl.UnloadFont(_bold);
        }
    }

    private Font Pick(bool bold, out bool builtIn)
    {
        if (bold && _boldLoaded)
        {
            builtIn = false;
            return _bold;
        }

        builtIn = !_regularLoaded;
        return _regular;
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

    private static bool TryLoad(string? file, int[] codepoints, out Font font)
    {
        font = default;
        if (file == null)
        {
            return false;
        }

        font = Rl.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"The font {file} could not be loaded.");
            return false;
        }

        // Mipmaps and trilinear filtering: glyphs rasterised at 96 px read cleanly when drawn at 14.
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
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
