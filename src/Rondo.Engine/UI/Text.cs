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

        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            DrawText(context, offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * spread, color);
        }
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

    private readonly record struct LayoutKey(string Text, TextSettings Settings, Rect Rect, IFontMetrics? Metrics);
}
