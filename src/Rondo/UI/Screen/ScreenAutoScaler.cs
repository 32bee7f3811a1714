using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// Scales the screen canvas against the 1080 × 1920 portrait reference and lowers the rendering resolution of
/// screens denser than 350 dpi. The screen size is read once per run, the first time it is needed.
/// </summary>
public sealed class ScreenAutoScaler : Component
{
    public const int DpiCap = 350;

    private static readonly EngineScoped<Shared> Scoped = new(static () => new Shared());

    public CanvasScaler? CanvasScaler { get; set; }

    public (int X, int Y) DefaultResolution { get; set; } = (1080, 1920);

    public bool Enable { get; set; } = true;

    /// <summary>The screen size the scale was computed from (after the density rule).</summary>
    public static (int Width, int Height) ScreenSize => Scoped.Value.ScreenSize;

    /// <summary>The screen's height-to-width ratio is larger than the reference's 1920 / 1080.</summary>
    public bool IsLongDevice()
    {
        var (w, h) = ReadScreen();
        return IsLong(w, h, DefaultResolution.X, DefaultResolution.Y);
    }

    public static bool IsLong(float width, float height, float referenceWidth = 1080, float referenceHeight = 1920) =>
        width > 0 && height / width > referenceHeight / referenceWidth;

    /// <summary>
    /// The density rule and the canvas scale: above <see cref="DpiCap"/> the size is divided by dpi / 350 (in single
    /// precision, each side truncated) and the resolution is lowered to it; the scale is the smaller of the height and
    /// width ratios to the reference, computed as h − max(0, h − w).
    /// </summary>
    public static (int Width, int Height, float Scale, bool Lowered) Compute(float width, float height, float dpi, int referenceWidth = 1080, int referenceHeight = 1920)
    {
        int w;
        int h;
        bool lowered = false;
        if (dpi > DpiCap)
        {
            float f = dpi / DpiCap;
            w = (int)(width / f);
            h = (int)(height / f);
            lowered = true;
        }
        else
        {
            w = (int)width;
            h = (int)height;
        }

        float hr = h / (float)referenceHeight;
        float wr = w / (float)referenceWidth;
        float scale = hr - MathF.Max(0f, hr - wr);
        return (w, h, scale, lowered);
    }

    protected override void Start()
    {
        if (!Enable)
        {
            return;
        }

        CanvasScaler ??= GetComponent<CanvasScaler>();
        if (CanvasScaler != null)
        {
            CanvasScaler.Mode = CanvasScaleMode.ConstantPixelSize;
        }

        CoroutineHelper.NextUpdate(UpdateResolution);
    }

    private void UpdateResolution()
    {
        if (IsDestroyed)
        {
            return;
        }

        var (width, height) = ReadScreen();
        var result = Compute(width, height, Screen.Dpi, DefaultResolution.X, DefaultResolution.Y);
        if (result.Lowered)
        {
            Screen.SetResolution(result.Width, result.Height);
        }

        Scoped.Value.ScreenSize = (result.Width, result.Height);
        if (CanvasScaler != null)
        {
            CanvasScaler.ScaleFactor = result.Scale;
        }
    }

    private static (float Width, float Height) ReadScreen()
    {
        var shared = Scoped.Value;
        shared.Width ??= Screen.Width;
        shared.Height ??= Screen.Height;
        return (shared.Width.Value, shared.Height.Value);
    }

    private sealed class Shared
    {
        public float? Width;
        public float? Height;
        public (int, int) ScreenSize;
    }
}

/// <summary>Keeps a panel inside the screen's safe area; the left and bottom insets are divided by the divider.</summary>
public sealed class SafeAreaResizer : Component
{
    public float BottomZoneDivider { get; set; } = 2f;

    /// <summary>The anchors of the panel for a safe area on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (Vector2 Min, Vector2 Max) ComputeAnchors(Rect safeArea, float width, float height, float divider)
    {
        var min = new Vector2(safeArea.X / divider / width, safeArea.Y / divider / height);
        var max = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        return (min, max);
    }

    protected override void Start()
    {
        if (Transform is not RectTransform panel || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        var (min, max) = ComputeAnchors(Screen.SafeArea, Screen.Width, Screen.Height, BottomZoneDivider);
        panel.AnchorMin = min;
        panel.AnchorMax = max;
    }
}

/// <summary>
/// Whether the advertising banner is on screen, and the room it takes at the bottom. The banner sets it when it
/// shows or hides; everything laid out above the banner follows it, also when it appears while a screen is up.
/// </summary>
public static class BannerRoom
{
    /// <summary>The banner's height in reference pixels.</summary>
    public const float Height = 164f;

    private static readonly EngineScoped<EventVariable<bool>> Scoped = new(static () => new EventVariable<bool>(false));

    /// <summary>True while the banner strip is on screen.</summary>
    public static IEventVariable<bool> IsShown => Scoped.Value;

    /// <summary>The reference pixels to leave free at the bottom now: the banner's height while it shows, else 0.</summary>
    public static float BottomOffset => Scoped.Value.Value ? Height : 0f;

    public static void SetShown(bool shown) => Scoped.Value.Value = shown;
}

/// <summary>
/// Lifts a panel's bottom edge above the advertising banner while the banner is on screen, wherever it shows (the
/// menus, a level, the sandbox) and however it came on (entering the screen, or the rating request mid-level).
/// </summary>
public sealed class BannerResizer : AbstractBaseViewUI
{
    public const float BANNER_HEIGHT = BannerRoom.Height;

    private IEventVariable<bool>? _shown;
    private Action<bool>? _onShown;

    public RectTransform? Root { get; set; }

    protected override void OnEnable()
    {
        _onShown ??= OnBannerShown;
        _shown = BannerRoom.IsShown;
        _shown.AddListener(_onShown, true);
    }

    protected override void OnDisable()
    {
        _shown?.RemoveListener(_onShown);
        _shown = null;
    }

    private void OnBannerShown(bool shown)
    {
        var root = Root ?? Transform as RectTransform;
        if (root == null)
        {
            return;
        }

        root.OffsetMin = new Vector2(root.OffsetMin.X, shown ? BANNER_HEIGHT : 0f);
    }
}
