using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// A text label in its object's rectangle: size, colour, bold, alignment, wrapping, vertical overflow and rich
/// text (colour, bold, size and inline sprites, see <see cref="TextLayoutEngine"/>). Its preferred width is
/// the unwrapped width and its preferred height the wrapped height at the current width, so layout groups
/// and size fitters can size to it. Sizes are canvas units; the window sees them times the canvas scale.
/// </summary>
public class Text : Graphic, ILayoutElement, IRectTransformDimensionsHandler
{
    private string _text = string.Empty;
    private float _fontSize = 40f;
    private bool _bold;
    private Alignment _alignment = Alignment.MiddleCenter;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1.2f;
    private bool _richText = true;

    private TextLayout? _layout;

    /// <summary>Eight directions round a copy, from +x counter-clockwise.</summary>
    private static readonly Vector2[] Around = MakeAround();

    private Vector3[]? _copies;
    private Vector3[]? _placed;
    private LayoutKey _layoutKey;
    private Vector2 _measured;
    private LayoutKey _measureKey;

    public string Value
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(1f, value));
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    public Alignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, MathF.Max(0.1f, value));
    }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The metrics used when none is given: the event system's (the backend's font when it has one).</summary>
    public static IFontMetrics CurrentMetrics => EventSystem.Find(EngineHost.Current)?.FontMetrics ?? ApproximateFontMetrics.Instance;

    /// <summary>The layout settings; the colour is left white, since untagged runs take <see cref="Graphic.Color"/> when drawn.</summary>
    public TextSettings Settings => new(_fontSize, Color.White, _bold, _alignment, _horizontal, _vertical, _lineSpacing, _richText);

    /// <summary>The layout in the current rectangle with the current metrics.</summary>
    public TextLayout GetLayout() => GetLayout(CurrentMetrics);

    public TextLayout GetLayout(IFontMetrics metrics)
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_text, Settings, rect, metrics);
        if (_layout == null || !_layoutKey.Equals(key))
        {
            _layout = TextLayoutEngine.Layout(_text, Settings, rect, metrics);
            _layoutKey = key;
        }

        return _layout;
    }

    /// <summary>The unwrapped width of the text.</summary>
    public float PreferredWidth => Measure().X;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Measure().Y;

    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public void OnRectTransformDimensionsChange()
    {
        if (!LayoutRebuilder.IsRebuilding && _horizontal == HorizontalWrapMode.Wrap)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected internal override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnDraw(UIDrawContext ctx) => DrawText(ctx, Vector2.Zero, null);

    /// <summary>Effects draw copies of the text in their colour; a copy grown by some units is drawn eight times around.</summary>
    public override void DrawShape(UIDrawContext context, Rect localRect, Color color, float grow = 0)
    {
        var rect = RectTransform.Rect;
        var offset = localRect.Center - rect.Center;
        float spread = MathF.Max(grow, MathF.Max(localRect.Width - rect.Width, localRect.Height - rect.Height) * 0.5f);
        if (spread < 0.01f)
        {
            DrawText(context, offset, color);
            return;
        }

        for (int i = 0; i < Around.Length; i++)
        {
            DrawText(context, offset + Around[i] * spread, color);
        }
    }

    /// <summary>
    /// A soft shadow of the text: the same copies, in the same colours, as the layers of <see cref="Shadow"/> drawn
    /// one by one, handed to the backend line by line so that it can keep them as one picture.
    /// </summary>
    public override bool DrawSoftShape(UIDrawContext context, Rect localRect, Color color, float softness)
    {
        var rect = RectTransform.Rect;
        if (localRect.Width != rect.Width || localRect.Height != rect.Height)
        {
            return false;
        }

        var offset = localRect.Center - rect.Center;
        float each = Shadow.LayerAlpha(color.A);
        var copies = _copies ??= new Vector3[Shadow.Layers * Around.Length];
        int n = 0;
        for (int i = Shadow.Layers; i >= 1; i--)
        {
            // As DrawShape places a copy grown by this much: one moved copy when it does not grow, else eight around.
            float spread = MathF.Max(Shadow.LayerGrow(softness, i), 0f);
            if (spread < 0.01f)
            {
                copies[n++] = new Vector3(offset, each);
                continue;
            }

            for (int k = 0; k < Around.Length; k++)
            {
                copies[n++] = new Vector3(offset + Around[k] * spread, each);
            }
        }

        DrawCopies(context, color, n);
        return true;
    }

    private void DrawText(UIDrawContext ctx, Vector2 offset, Color? only)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var layout = GetLayout(ctx.Metrics);
        var scale = ctx.Scale;
        var own = DrawColor;
        float alpha = own.A * ctx.Alpha;
        if (alpha <= 0.001f)
        {
            return;
        }

        var tint = TintColor;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                var topLeft = ctx.ToScreen(run.TopLeft + offset);
                if (run.SpriteId != null)
                {
                    if (only != null)
                    {
                        continue;
                    }

                    var local = Rect.FromMinMax(new Vector2(run.TopLeft.X, run.TopLeft.Y - run.Size) + offset, run.TopLeft + new Vector2(run.Width, 0) + offset);
                    var unitToLocal = Matrix3x2.CreateScale(local.Width, local.Height) * Matrix3x2.CreateTranslation(local.Center);
                    SpriteLibrary.Draw(ctx.Graphics, run.SpriteId, unitToLocal * ctx.LocalToScreen, Color.White.WithAlpha(alpha));
                    continue;
                }

                if (string.IsNullOrWhiteSpace(run.Text))
                {
                    continue;
                }

                Color c;
                if (only is Color o)
                {
                    c = o with { A = o.A * ctx.Alpha };
                }
                else if (run.HasTagColor)
                {
                    c = new Color(run.Color.R * tint.R, run.Color.G * tint.G, run.Color.B * tint.B, run.Color.A * alpha);
                }
                else
                {
                    c = own with { A = alpha };
                }

                ctx.Graphics.DrawText(run.Text, topLeft, run.Size * scale.Y, c, run.Bold);
            }
        }
    }

    /// <summary>
    /// Draws the first <paramref name="count"/> copies of <see cref="_copies"/> (a local offset and an alpha each)
    /// in <paramref name="color"/>, run by run: all of a run's copies at once where the backend keeps them together.
    /// </summary>
    private void DrawCopies(UIDrawContext ctx, Color color, int count)
    {
        if (_text.Length == 0 || count == 0)
        {
            return;
        }

        var layout = GetLayout(ctx.Metrics);
        if (DrawColor.A * ctx.Alpha <= 0.001f)
        {
            return;
        }

        var scale = ctx.Scale;
        var copies = _copies!;
        var placed = _placed ??= new Vector3[copies.Length];
        var c = color with { A = ctx.Alpha };
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.SpriteId != null || string.IsNullOrWhiteSpace(run.Text))
                {
                    continue;
                }

                float size = run.Size * scale.Y;
                for (int i = 0; i < count; i++)
                {
                    var copy = copies[i];
                    placed[i] = new Vector3(ctx.ToScreen(run.TopLeft + new Vector2(copy.X, copy.Y)), copy.Z);
                }

                if (ctx.Graphics.DrawTextCopies(run.Text, size, c, run.Bold, placed.AsSpan(0, count)))
                {
                    continue;
                }

                for (int i = 0; i < count; i++)
                {
                    var p = placed[i];
                    ctx.Graphics.DrawText(run.Text, new Vector2(p.X, p.Y), size, color with { A = p.Z * ctx.Alpha }, run.Bold);
                }
            }
        }
    }

    private Vector2 Measure()
    {
        var metrics = CurrentMetrics;
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_text, Settings, new Rect(0, 0, rect.Width, 0), metrics);
        if (!_measureKey.Equals(key) || _measureKey.Metrics == null)
        {
            _measured = TextLayoutEngine.Measure(_text, Settings, rect.Width, metrics);
            _measureKey = key;
        }

        return _measured;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    private static Vector2[] MakeAround()
    {
        var around = new Vector2[8];
        for (int i = 0; i < around.Length; i++)
        {
            float a = i * MathF.PI / 4f;
            around[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return around;
    }

    private readonly record struct LayoutKey(string Text, TextSettings Settings, Rect Rect, IFontMetrics? Metrics);
}
