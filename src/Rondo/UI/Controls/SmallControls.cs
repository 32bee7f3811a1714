using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;

namespace Rondo.UI;

/// <summary>A content size fitter whose preferred size stops at a maximum (−1 or 0: no maximum).</summary>
public sealed class ContentSizeFitterWithMaxSize : ContentSizeFitter
{
    private float _maxWidth = -1f;
    private float _maxHeight = -1f;

    public float MaxWidth
    {
        get => _maxWidth;
        set
        {
            _maxWidth = value;
            SetDirty();
        }
    }

    public float MaxHeight
    {
        get => _maxHeight;
        set
        {
            _maxHeight = value;
            SetDirty();
        }
    }

    /// <summary>The preferred size held at the maximum when there is one.</summary>
    public static float Limit(float preferred, float max) => max > 0f && preferred > max ? max : preferred;

    protected override float GetFitSize(RectAxis axis, FitMode mode)
    {
        float size = base.GetFitSize(axis, mode);
        if (mode != FitMode.PreferredSize)
        {
            return size;
        }

        return Limit(size, axis == RectAxis.Horizontal ? _maxWidth : _maxHeight);
    }
}

/// <summary>
/// An outline drawn behind a graphic: the graphic's shape enlarged by <see cref="Size"/> units on each side, scaled
/// about the pivot, in the effect colour. A rect with no width or height has nothing to outline.
/// </summary>
public sealed class CustomUIOutline : GraphicEffect
{
    private Color _effectColor = new(0, 0, 0, 0.5f);

    public float Size { get; set; } = 1f;

    public Color EffectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The scale of the outline copy: 1 + 2 × size ÷ the side; 1 on an axis of zero length.</summary>
    public static Vector2 OutlineScale(Vector2 rectSize, float size)
    {
        float sx = rectSize.X > 0f && float.IsFinite(rectSize.X) ? 1f + 2f * size / rectSize.X : 1f;
        float sy = rectSize.Y > 0f && float.IsFinite(rectSize.Y) ? 1f + 2f * size / rectSize.Y : 1f;
        return new Vector2(sx, sy);
    }

    /// <summary>The outline colour of a vertex: the effect colour in 8-bit channels, its alpha times the vertex alpha ÷ 255.</summary>
    public static (byte R, byte G, byte B, byte A) OutlineColor(Color effect, byte vertexAlpha, bool useGraphicAlpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        byte a = B(effect.A);
        if (useGraphicAlpha)
        {
            a = (byte)(a * vertexAlpha / 255);
        }

        return (B(effect.R), B(effect.G), B(effect.B), a);
    }

    public override void DrawBehind(UIDrawContext context, Graphic graphic)
    {
        var rect = graphic.RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var scale = OutlineScale(new Vector2(rect.Width, rect.Height), Size);
        var grown = new Rect(rect.X * scale.X, rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y);
        var color = UseGraphicAlpha ? _effectColor.WithAlpha(_effectColor.A * graphic.DrawColor.A) : _effectColor;
        graphic.DrawShape(context, grown, context.Apply(color));
    }
}

/// <summary>An image with an outline whose two colours are set together (rarity colours, for example).</summary>
public sealed class ImageWithOutline : Component
{
    public Image? Image { get; set; }

    public CustomUIOutline? Outline { get; set; }

    public void SetColors(Color backColor, Color outlineColor)
    {
        if (Image != null)
        {
            Image.Color = backColor;
        }

        if (Outline != null)
        {
            Outline.EffectColor = outlineColor;
        }
    }

    public void SetRarityColors(RarityColorData colorData)
    {
        ArgumentNullException.ThrowIfNull(colorData);
        SetColors(colorData.BackColor, colorData.OutlineColor);
    }

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        Outline ??= GetComponent<CustomUIOutline>();
    }
}

/// <summary>An elastic scroll view that can be pulled at most <see cref="MaxOverscroll"/> units past its ends.</summary>
public sealed class LimitedElasticScrollRect : ScrollRect
{
    public float MaxOverscroll { get; set; } = 100f;

    /// <summary>The range of the content's anchored position on an axis.</summary>
    public static (float Min, float Max) Range(float viewportSize, float contentSize, float maxOverscroll) =>
        (MathF.Min(viewportSize - contentSize, 0f) - maxOverscroll, maxOverscroll);

    protected override void OnAfterLateUpdate()
    {
        base.OnAfterLateUpdate();
        if (MovementType != MovementType.Elastic || Content == null)
        {
            return;
        }

        var view = ViewRect.Size;
        var content = Content.Size;
        var p = Content.AnchoredPosition;
        if (Horizontal)
        {
            var (min, max) = Range(view.X, content.X, MaxOverscroll);
            p.X = Math.Clamp(p.X, min, max);
        }

        if (Vertical)
        {
            var (min, max) = Range(view.Y, content.Y, MaxOverscroll);
            p.Y = Math.Clamp(p.Y, min, max);
        }

        if (p != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = p;
        }
    }
}

/// <summary>Cycles its objects: only one is active, the next every <see cref="Delay"/> seconds (scaled), the first switch at once.</summary>
public sealed class ObjectSwitcher : Component
{
    private Routine? _routine;

    public List<SceneObject> Objects { get; } = new();

    public float Delay { get; set; } = 0.1f;

    public int CurrentIndex { get; private set; }

    protected override void OnEnable()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Cycle());
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Cycle()
    {
        while (Objects.Count > 0)
        {
            CurrentIndex = (CurrentIndex + 1) % Objects.Count;
            for (int i = 0; i < Objects.Count; i++)
            {
                Objects[i]?.SetActive(i == CurrentIndex);
            }

            yield return new WaitForSeconds(Delay);
        }
    }
}

/// <summary>Switches child objects on and off by index.</summary>
public sealed class ObjectToggler : Component
{
    public SceneObject?[] Objects { get; set; } = Array.Empty<SceneObject?>();

    /// <summary>Sets one object; an index outside the array (negative included) or a missing object is logged and changes nothing.</summary>
    public void Toggle(int index, bool active)
    {
        if (index < 0 || index >= Objects.Length || Objects[index] == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ObjectToggler: no object at index {0} on {1}", index, SceneObject.Name), this);
            return;
        }

        Objects[index]!.SetActive(active);
    }

    /// <summary>The first object gets <paramref name="active"/>, the second the opposite.</summary>
    public void Toggle(bool active)
    {
        if (Objects.Length > 0)
        {
            Objects[0]?.SetActive(active);
        }

        if (Objects.Length > 1)
        {
            Objects[1]?.SetActive(!active);
        }
    }
}

/// <summary>A pooled view that shows one icon.</summary>
public sealed class GenericIconView : AbstractBaseViewUI
{
    public Image? Icon { get; set; }

    public void SetIcon(string? icon)
    {
        Icon ??= GetComponent<Image>();
        if (Icon != null)
        {
            Icon.Sprite = icon;
        }
    }
}

/// <summary>Hides an object while the button is held (to peek behind a popup); the image fades in real time.</summary>
public sealed class HoldToHideButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private Tween? _fade;

    public SceneObject? DefaultContent { get; set; }

    public SceneObject? PressedContent { get; set; }

    public SceneObject? ObjectToHide { get; set; }

    public Image? ImageToClear { get; set; }

    public float ImageAlphaVisible { get; set; } = 1f;

    public float ImageAlphaHide { get; set; } = 0.25f;

    public float AlphaChangeDuration { get; set; } = 0.25f;

    public void OnPointerDown(PointerEventData eventData)
    {
        ObjectToHide?.SetActive(false);
        DefaultContent?.SetActive(false);
        PressedContent?.SetActive(true);
        Fade(ImageAlphaHide);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ObjectToHide?.SetActive(true);
        DefaultContent?.SetActive(true);
        PressedContent?.SetActive(false);
        Fade(ImageAlphaVisible);
    }

    protected override void OnEnable()
    {
        DefaultContent?.SetActive(true);
        PressedContent?.SetActive(false);
    }

    private void Fade(float alpha)
    {
        var image = ImageToClear;
        if (image == null)
        {
            return;
        }

        _fade?.Kill();
        _fade = Tween.To(() => image.Alpha, a => image.Alpha = a, alpha, AlphaChangeDuration).SetUpdate(true).SetTarget(image);
    }
}

/// <summary>Opens the publisher's support page when clicked.</summary>
public sealed class SupportButton : Component
{
    private Button? _button;

    protected override void Awake() => _button ??= GetComponent<Button>();

    protected override void OnEnable() => _button?.OnClick.AddListener(Open);

    protected override void OnDisable() => _button?.OnClick.RemoveListener(Open);

    private static void Open() => UiLinks.Platform.OpenSupportPage(string.Empty);
}

/// <summary>View-bus request to re-check whether a rewarded ad is available (the advertising service answers it).</summary>
public sealed class EventRequestRewardedVideoRefresh : EventBase
{
}

/// <summary>
/// The rewarded-ad button: shows an available or unavailable state and ad or ad-free content from the shared view
/// state. Its holder listens to <see cref="Button"/> and starts the ad itself.
/// </summary>
public sealed class UIAdsButton : Component
{
    private IEventVariable<bool>? _available;
    private IEventVariable<AdsControllerType>? _controller;

    public Button? Button { get; set; }

    public SceneObject? UnavailableState { get; set; }

    public SceneObject? AvailableState { get; set; }

    public SceneObject? AdsButtonContent { get; set; }

    public SceneObject? AdsOffButtonContent { get; set; }

    protected override void OnEnable()
    {
        ViewEventBus.Publish(new EventRequestRewardedVideoRefresh());
        var state = UiSharedState.Current;
        _available = state.IsRewardedVideoAvailable;
        _controller = state.CurrentAdsControllerType;
        _available.AddListener(OnAvailable, true);
        _controller.AddListener(OnController, true);
        OnAvailable(_available.Value);
    }

    protected override void OnDisable()
    {
        _available?.RemoveListener(OnAvailable);
        _controller?.RemoveListener(OnController);
        _available = null;
        _controller = null;
    }

    private void OnAvailable(bool available)
    {
        AvailableState?.SetActive(available);
        UnavailableState?.SetActive(!available);
    }

    private void OnController(AdsControllerType type)
    {
        AdsButtonContent?.SetActive(type == AdsControllerType.Ads);
        AdsOffButtonContent?.SetActive(type == AdsControllerType.AdsOff);
    }
}

/// <summary>The badge of a gear rarity: tinted with the rarity's back colour, its text the rarity's name.</summary>
public sealed class RarityNameBadge : Component
{
    public RectTransform? Layout { get; set; }

    public Image? RarityImage { get; set; }

    public Text? RarityText { get; set; }

    /// <summary>Needs a colour entry for every rarity in the colour settings; a missing one is logged and the tint stays.</summary>
    public void SetRarity(RarityType rarity)
    {
        var colors = SettingsScriptableObject<ColorSettings>.Asset?.GetRarityColor(rarity);
        if (colors == null)
        {
            Log.Error("No rarity colour for " + rarity, this);
        }
        else if (RarityImage != null)
        {
            RarityImage.Color = colors.BackColor;
        }

        if (RarityText != null)
        {
            RarityText.Value = rarity.ToString();
        }

        ScheduleRebuild();
    }

    protected override void OnEnable() => ScheduleRebuild();

    private void ScheduleRebuild() => CoroutineHelper.NextUpdate(() =>
    {
        if (Layout != null && !Layout.IsDestroyed)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(Layout);
        }
    });
}

/// <summary>One row of a stats table, striped odd and even.</summary>
public sealed class StatEntry : AbstractBaseViewUI
{
    public Image? BgImage { get; set; }

    public Color BgColorOdd { get; set; } = UiPalette.Row;

    public Color BgColorEven { get; set; } = UiPalette.Panel;

    public Text? StatNameText { get; set; }

    public Text? StatValueText { get; set; }

    public void SetStat(string statName, string statValue, bool isOdd)
    {
        if (StatNameText != null)
        {
            StatNameText.Value = statName;
        }

        if (StatValueText != null)
        {
            StatValueText.Value = statValue;
        }

        if (BgImage != null)
        {
            BgImage.Color = isOdd ? BgColorOdd : BgColorEven;
        }
    }
}

/// <summary>An invisible graphic that catches taps on an empty area (and counts as UI for the world-tap test).</summary>
public sealed class UIRaycastTarget : Graphic, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint) => IsActiveAndEnabled;

    public override void DrawShape(UIDrawContext context, Rect localRect, Color color, float grow = 0)
    {
    }

    protected override void OnDraw(UIDrawContext context)
    {
    }
}
