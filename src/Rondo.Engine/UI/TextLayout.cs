using System.Globalization;
using System.Numerics;
using System.Text;

namespace Rondo.Engine.UI;

/// <summary>Measures text: the width and line height of a string at a size. The UI lays out all text through it.</summary>
public interface IFontMetrics
{
    Vector2 Measure(string text, float size, bool bold);
}

/// <summary>The backend's real font metrics.</summary>
public sealed class GraphicsFontMetrics : IFontMetrics
{
    public GraphicsFontMetrics(IGraphics graphics) => Graphics = graphics;

    public IGraphics Graphics { get; }

    public Vector2 Measure(string text, float size, bool bold) => Graphics.MeasureText(text, size, bold);
}

/// <summary>Widths close to DejaVu Sans without a font (headless runs).</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public Vector2 Measure(string text, float size, bool bold) => ApproximateText.Measure(text, size, bold);
}

/// <summary>Every character <see cref="Advance"/> × size wide (bold ones too): exact numbers for tests.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public FixedWidthFontMetrics(float advance = 0.5f) => Advance = advance;

    public float Advance { get; }

    public Vector2 Measure(string text, float size, bool bold) => new(text.Length * size * Advance, size);
}

public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and inside words too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines break only at new-line characters and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are dropped (the first line always stays).</summary>
    Truncate,

    /// <summary>All lines show, past the rectangle if need be.</summary>
    Overflow,
}

/// <summary>
/// The table that turns the index of an inline <c>&lt;sprite=N&gt;</c> tag into a sprite id of
/// <see cref="SpriteLibrary"/>. The game sets it at start (0 the soft currency, 1 the hard currency, ...).
/// It lives in the running engine's sprite table.
/// </summary>
public static class TextSprites
{
    public static IReadOnlyList<string> Ids => SpriteLibrary.Table.TextSprites;

    public static void SetTable(params string[] spriteIds) => SpriteLibrary.Table.SetTextSprites(spriteIds);

    /// <summary>The sprite id of an index; an index outside the table gives a placeholder id (drawn as the missing-sprite box).</summary>
    public static string IdFor(int index)
    {
        var ids = Ids;
        return index >= 0 && index < ids.Count ? ids[index] : "text_sprite_" + index.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>What a text layout is asked for.</summary>
public readonly record struct TextSettings(
    float Size,
    Color Color,
    bool Bold,
    Alignment Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    bool RichText);

/// <summary>One piece of a laid-out line: text of one style, or an inline sprite.</summary>
public sealed class TextRun
{
    public string Text { get; init; } = string.Empty;

    /// <summary>The sprite id of an inline glyph; null for text.</summary>
    public string? SpriteId { get; init; }

    /// <summary>Top-left corner in the rectangle's local space (y up).</summary>
    public Vector2 TopLeft { get; internal set; }

    public float Width { get; init; }

    /// <summary>The run's font size (the line height it asks for, before spacing).</summary>
    public float Size { get; init; }

    /// <summary>The colour of a colour tag, else the text's colour.</summary>
    public Color Color { get; init; }

    /// <summary>The colour came from a colour tag (else it is the text's own colour).</summary>
    public bool HasTagColor { get; init; }

    public bool Bold { get; init; }

    public Rect Bounds => new(TopLeft.X, TopLeft.Y - Size, Width, Size);
}

public sealed class TextLine
{
    public List<TextRun> Runs { get; } = new();

    public float Width { get; internal set; }

    /// <summary>The line's height: its largest size times the line spacing.</summary>
    public float Height { get; internal set; }

    /// <summary>The top of the line in the rectangle's local space.</summary>
    public float Top { get; internal set; }

    /// <summary>The left end of the line in the rectangle's local space.</summary>
    public float Left { get; internal set; }
}

/// <summary>A laid-out text: lines of runs with their local positions, and the size of the whole block.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();

    /// <summary>The widest line and the sum of the line heights.</summary>
    public Vector2 Size { get; internal set; }

    public IEnumerable<TextRun> Runs => Lines.SelectMany(l => l.Runs);

    /// <summary>The visible characters joined (sprites as U+FFFC), for tests and logs.</summary>
    public string PlainText => string.Join("\n", Lines.Select(l => string.Concat(l.Runs.Select(r => r.SpriteId != null ? "\uFFFC" : r.Text))));
}

/// <summary>
/// Parses the rich-text tags (<c>&lt;color=#RRGGBB&gt;</c> or #RRGGBBAA, <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c>
/// (or N%), <c>&lt;sprite=N&gt;</c>, each closed by its end tag but sprite) and lays text out in a rectangle.
/// A tag it does not know shows as written. A no-break space (U+00A0) draws as a space and never breaks a line.
/// </summary>
public static class TextLayoutEngine
{
    public const char NoBreakSpace = '\u00A0';

    private enum TokenKind
    {
        Text,
        Space,
        NewLine,
        Sprite,
    }

    private readonly record struct Style(float Size, Color Color, bool Bold, bool Tagged);

    private readonly record struct Token(TokenKind Kind, string Text, Style Style);

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> (local space); wrapping uses the rectangle's width.</summary>
    public static TextLayout Layout(string text, in TextSettings settings, Rect rect, IFontMetrics metrics)
    {
        var tokens = Tokenize(text ?? string.Empty, settings);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var lines = BreakLines(tokens, settings, wrap ? MathF.Max(0, rect.Width) : float.PositiveInfinity, metrics);
        return Place(lines, settings, rect);
    }

    /// <summary>The size of the block without wrapping (width) and wrapped at <paramref name="width"/> (height).</summary>
    public static Vector2 Measure(string text, in TextSettings settings, float width, IFontMetrics metrics)
    {
        var tokens = Tokenize(text ?? string.Empty, settings);
        var free = BreakLines(tokens, settings, float.PositiveInfinity, metrics);
        float w = free.Count == 0 ? 0 : free.Max(l => l.Width);
        var wrapped = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? BreakLines(tokens, settings, MathF.Max(0, width), metrics) : free;
        return new Vector2(w, wrapped.Sum(l => l.Height));
    }

    /// <summary>Removes every tag the layout understands, leaving what a player would read (sprites dropped).</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var t in Tokenize(text, new TextSettings(10, Color.White, false, Alignment.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1, true)))
        {
            sb.Append(t.Kind switch
            {
                TokenKind.NewLine => "\n",
                TokenKind.Sprite => string.Empty,
                _ => t.Text,
            });
        }

        return sb.ToString();
    }

    private static List<Token> Tokenize(string text, in TextSettings settings)
    {
        var tokens = new List<Token>();
        var sizes = new Stack<float>();
        var colors = new Stack<(Color, bool)>();
        int bold = 0;
        var style = new Style(settings.Size, settings.Color, settings.Bold, false);
        var word = new StringBuilder();

        void Flush()
        {
            if (word.Length > 0)
            {
                tokens.Add(new Token(TokenKind.Text, word.ToString(), style));
                word.Clear();
            }
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && settings.RichText)
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    var before = style;
                    if (TryApplyTag(tag, settings, ref style, sizes, colors, ref bold, out bool isSprite, out string spriteId))
                    {
                        // The text so far keeps the style it was written in.
                        var after = style;
                        style = before;
                        Flush();
                        style = after;
                        if (isSprite)
                        {
                            tokens.Add(new Token(TokenKind.Sprite, spriteId, style));
                        }

                        i = close;
                        continue;
                    }
                }
            }

            switch (c)
            {
                case '\n':
                    Flush();
                    tokens.Add(new Token(TokenKind.NewLine, string.Empty, style));
                    break;
                case '\r':
                    break;
                case ' ':
                case '\t':
                    Flush();
                    tokens.Add(new Token(TokenKind.Space, " ", style));
                    break;
                default:
                    word.Append(c == NoBreakSpace ? ' ' : c);
                    break;
            }
        }

        Flush();
        return tokens;
    }

    private static bool TryApplyTag(string tag, in TextSettings settings, ref Style style, Stack<float> sizes, Stack<(Color, bool)> colors, ref int bold, out bool isSprite, out string spriteId)
    {
        isSprite = false;
        spriteId = string.Empty;
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                bold++;
                style = style with { Bold = true };
                return true;
            case "/b":
                bold = Math.Max(0, bold - 1);
                style = style with { Bold = settings.Bold || bold > 0 };
                return true;
            case "/color":
                var (previous, tagged) = colors.Count > 0 ? colors.Pop() : (settings.Color, false);
                style = style with { Color = previous, Tagged = tagged };
                return true;
            case "/size":
                style = style with { Size = sizes.Count > 0 ? sizes.Pop() : settings.Size };
                return true;
        }

        int eq = t.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        string name = lower[..eq].Trim();
        string value = t[(eq + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "color":
                if (!Color.TryParseHex(value, out var color) || !value.StartsWith('#'))
                {
                    return false;
                }

                colors.Push((style.Color, style.Tagged));
                style = style with { Color = color, Tagged = true };
                return true;
            case "size":
            {
                float size;
                if (value.EndsWith('%'))
                {
                    if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct))
                    {
                        return false;
                    }

                    size = style.Size * pct / 100f;
                }
                else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size))
                {
                    return false;
                }

                if (size <= 0 || float.IsNaN(size) || float.IsInfinity(size))
                {
                    return false;
                }

                sizes.Push(style.Size);
                style = style with { Size = size };
                return true;
            }

            case "sprite":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
                {
                    return false;
                }

                isSprite = true;
                spriteId = TextSprites.IdFor(index);
                return true;
            default:
                return false;
        }
    }

    private sealed class Piece
    {
        public required Token Token;
        public required string Text;
        public float Width;
    }

    private sealed class RawLine
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
        public float Height;
        public float MaxSize;
    }

    private static List<RawLine> BreakLines(List<Token> tokens, in TextSettings settings, float maxWidth, IFontMetrics metrics)
    {
        var lines = new List<RawLine>();
        var line = new RawLine();
        var pendingSpaces = new List<Piece>();
        float spacing = settings.LineSpacing <= 0 ? 1.2f : settings.LineSpacing;
        float baseSize = settings.Size;

        void EndLine()
        {
            pendingSpaces.Clear();
            float max = line.MaxSize > 0 ? line.MaxSize : baseSize;
            line.Height = max * spacing;
            lines.Add(line);
            line = new RawLine();
        }

        void Add(Piece p)
        {
            line.Pieces.Add(p);
            line.Width += p.Width;
            line.MaxSize = MathF.Max(line.MaxSize, p.Token.Style.Size);
        }

        int i = 0;
        while (i < tokens.Count)
        {
            var tok = tokens[i];
            if (tok.Kind == TokenKind.NewLine)
            {
                if (line.MaxSize <= 0)
                {
                    line.MaxSize = tok.Style.Size;
                }

                EndLine();
                i++;
                continue;
            }

            if (tok.Kind == TokenKind.Space)
            {
                if (line.Pieces.Count > 0)
                {
                    pendingSpaces.Add(new Piece { Token = tok, Text = " ", Width = metrics.Measure(" ", tok.Style.Size, tok.Style.Bold).X });
                }

                i++;
                continue;
            }

            // A word: the text and sprite tokens up to the next space or new line.
            var word = new List<Piece>();
            while (i < tokens.Count && tokens[i].Kind is TokenKind.Text or TokenKind.Sprite)
            {
                word.Add(MakePiece(tokens[i], metrics));
                i++;
            }

            float wordWidth = word.Sum(p => p.Width);
            float spaceWidth = pendingSpaces.Sum(p => p.Width);
            if (line.Pieces.Count > 0 && line.Width + spaceWidth + wordWidth > maxWidth + 0.01f)
            {
                EndLine();
            }

            foreach (var s in pendingSpaces)
            {
                Add(s);
            }

            pendingSpaces.Clear();
            if (wordWidth <= maxWidth + 0.01f)
            {
                foreach (var p in word)
                {
                    Add(p);
                }

                continue;
            }

            // A word longer than a whole line: break it between characters.
            foreach (var p in word)
            {
                if (p.Token.Kind == TokenKind.Sprite)
                {
                    if (line.Pieces.Count > 0 && line.Width + p.Width > maxWidth + 0.01f)
                    {
                        EndLine();
                    }

                    Add(p);
                    continue;
                }

                string rest = p.Text;
                while (rest.Length > 0)
                {
                    float room = maxWidth - line.Width;
                    int fit = FitChars(rest, p.Token.Style, room, metrics);
                    if (fit == 0)
                    {
                        if (line.Pieces.Count > 0)
                        {
                            EndLine();
                            continue;
                        }

                        fit = 1;
                    }

                    string part = rest[..fit];
                    Add(new Piece { Token = p.Token, Text = part, Width = metrics.Measure(part, p.Token.Style.Size, p.Token.Style.Bold).X });
                    rest = rest[fit..];
                    if (rest.Length > 0)
                    {
                        EndLine();
                    }
                }
            }
        }

        if (tokens.Count > 0 && (line.Pieces.Count > 0 || lines.Count == 0 || tokens[^1].Kind == TokenKind.NewLine))
        {
            EndLine();
        }

        return lines;
    }

    private static Piece MakePiece(Token t, IFontMetrics metrics)
    {
        if (t.Kind == TokenKind.Sprite)
        {
            float aspect = SpriteLibrary.AspectOf(t.Text);
            return new Piece { Token = t, Text = t.Text, Width = t.Style.Size * aspect };
        }

        return new Piece { Token = t, Text = t.Text, Width = metrics.Measure(t.Text, t.Style.Size, t.Style.Bold).X };
    }

    private static int FitChars(string text, Style style, float room, IFontMetrics metrics)
    {
        int n = 0;
        for (int k = 1; k <= text.Length; k++)
        {
            if (metrics.Measure(text[..k], style.Size, style.Bold).X > room + 0.01f)
            {
                break;
            }

            n = k;
        }

        return n;
    }

    private static TextLayout Place(List<RawLine> lines, in TextSettings settings, Rect rect)
    {
        var layout = new TextLayout();
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float used = 0;
            int keep = 0;
            foreach (var l in lines)
            {
                if (keep > 0 && used + l.Height > rect.Height + 0.01f)
                {
                    break;
                }

                used += l.Height;
                keep++;
            }

            lines = lines.Take(keep).ToList();
        }

        float total = lines.Sum(l => l.Height);
        int column = (int)settings.Alignment % 3;
        int row = (int)settings.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - total) * 0.5f,
            _ => rect.YMin + total,
        };

        float widest = 0;
        foreach (var raw in lines)
        {
            // Spaces at the end of a line take no room.
            while (raw.Pieces.Count > 0 && raw.Pieces[^1].Token.Kind == TokenKind.Space)
            {
                raw.Width -= raw.Pieces[^1].Width;
                raw.Pieces.RemoveAt(raw.Pieces.Count - 1);
            }

            float left = column switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - raw.Width) * 0.5f,
                _ => rect.XMax - raw.Width,
            };
            var line = new TextLine { Width = raw.Width, Height = raw.Height, Top = top, Left = left };
            float max = raw.MaxSize > 0 ? raw.MaxSize : settings.Size;
            float boxTop = top - (raw.Height - max) * 0.5f;
            float x = left;
            TextRun? merge = null;
            foreach (var p in raw.Pieces)
            {
                var st = p.Token.Style;
                if (p.Token.Kind == TokenKind.Sprite)
                {
                    float y = boxTop - (max - st.Size) * 0.6f;
                    line.Runs.Add(new TextRun { SpriteId = p.Text, TopLeft = new Vector2(x, y), Width = p.Width, Size = st.Size, Color = Color.White.WithAlpha(settings.Color.A), Bold = st.Bold });
                    merge = null;
                }
                else if (merge != null && merge.Size == st.Size && merge.Bold == st.Bold && merge.Color == st.Color && merge.HasTagColor == st.Tagged)
                {
                    // Consecutive pieces of one style (a word and its spaces) draw as one run.
                    var joined = new TextRun { Text = merge.Text + p.Text, TopLeft = merge.TopLeft, Width = merge.Width + p.Width, Size = st.Size, Color = st.Color, HasTagColor = st.Tagged, Bold = st.Bold };
                    line.Runs[^1] = joined;
                    merge = joined;
                }
                else
                {
                    float y = boxTop - (max - st.Size) * 0.78f;
                    merge = new TextRun { Text = p.Text, TopLeft = new Vector2(x, y), Width = p.Width, Size = st.Size, Color = st.Color, HasTagColor = st.Tagged, Bold = st.Bold };
                    line.Runs.Add(merge);
                }

                x += p.Width;
            }

            widest = MathF.Max(widest, raw.Width);
            layout.Lines.Add(line);
            top -= raw.Height;
        }

        layout.Size = new Vector2(widest, total);
        return layout;
    }
}
