using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>What the glow window is shown with: a point of the game world, or a control to glow around.</summary>
public sealed class TutorialGlowWindowData
{
    /// <summary>The glowed point of the game world, used when no element is given.</summary>
    public Vector3 WorldGlowPosition;

    /// <summary>The glow's size in reference pixels; zero around an element means the element's size with a margin.</summary>
    public Vector2 GlowSize;

    public string MessageKey = string.Empty;

    /// <summary>The pointer; its element, when set, is the control the glow surrounds and follows.</summary>
    public TutorialPointerData PointerData = new();
}

/// <summary>
/// Glow window (popup 11): darkens the screen except a glowing hole around a control or a point of the game world,
/// follows it every frame, and shows an optional pointer and speech bubble. It holds no input: a tap
/// or a swipe in the hole reaches the control or the field under it; taps on the dark part are swallowed. The
/// tutorial hides it (the misc action, a stopped module); the back key closes it too.
/// </summary>
public sealed class TutorialGlowWindow : AbstractPopupBase
{
    /// <summary>The margin around an element when no glow size is given.</summary>
    public const float ElementMargin = 60f;

    private TutorialGlowWindowData? _data;
    private Tween? _pulse;

    public override PopupType Type => PopupType.TutorialGlowWindow;

    /// <summary>The glow points at something the player must use: the world input stays open.</summary>
    public override bool IsLockInput => false;

    public TutorialPointerWidget? Pointer { get; set; }

    public RectTransform? GlowRect { get; set; }

    /// <summary>The glowing rings around the hole, pulsed while shown.</summary>
    public RectTransform? GlowRings { get; set; }

    public RectTransform? SpeechPanelRoot { get; set; }

    public Text? SpeechText { get; set; }

    public TutorialGlowWindowData? Data => _data;

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _data = args as TutorialGlowWindowData;
        if (_data == null)
        {
            Log.Error("TutorialGlowWindow shown without its glow data; it shows nothing.");
            return;
        }

        _data.PointerData.TutorElement?.ScrollIntoViewIfHidden();
        Place();
        var pointer = _data.PointerData;
        Pointer?.SceneObject.SetActive(pointer.HasPointer);
        Pointer?.SetScale(pointer.PointerFlippedVert ? new Vector3(1, -1, 1) : Vector3.One);
        FollowPointer();
        TutorialWindowParts.ShowSpeech(SpeechPanelRoot, SpeechText, _data.MessageKey);
        PlaceSpeech();
        StartPulse();
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        if (_data == null)
        {
            Hide();
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        _pulse?.Kill();
        _pulse = null;
        _data = null;
    }

    /// <summary>Puts the glow on its control or world point; false when its control is gone.</summary>
    private bool Place()
    {
        if (_data == null || GlowRect == null)
        {
            return false;
        }

        var element = _data.PointerData.TutorElement;
        if (element is not null)
        {
            if (TutorialWindowParts.IsGone(element))
            {
                return false;
            }

            GlowRect.Position = TutorialWindowParts.CenterOf(element);
            var size = _data.GlowSize;
            if ((size.X <= 0 || size.Y <= 0) && element.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                size = new Vector2(rect.Rect.Width + ElementMargin, rect.Rect.Height + ElementMargin);
            }

            Resize(size);
            return true;
        }

        Resize(_data.GlowSize);
        GlowRect.Position = TutorialWindowParts.FromWorld(_data.WorldGlowPosition, GlowRect);
        return true;
    }

    /// <summary>Sizes the glow only on a real change: a resize lays out the cover and the rings again.</summary>
    private void Resize(Vector2 size)
    {
        if (GlowRect != null && GlowRect.SizeDelta != size)
        {
            GlowRect.SizeDelta = size;
        }
    }

    private void FollowPointer()
    {
        if (_data != null && _data.PointerData.HasPointer && GlowRect != null)
        {
            Pointer?.SetPointerPos(GlowRect.Position);
        }
    }

    private void PlaceSpeech()
    {
        if (SpeechPanelRoot != null && GlowRect != null && SpeechPanelRoot.SceneObject.ActiveSelf)
        {
            SpeechPanelRoot.AnchoredPosition = TutorialWindowParts.SpeechPosition(GlowRect.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// Follows the control (or the camera's view of the point) once a frame, after everything has moved and before
    /// the frame is drawn, so the glow never trails what it surrounds.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_data == null || !IsShowed)
        {
            return;
        }

        if (!Place())
        {
            Log.Error("[Tutorial] The glowed tutorial element is gone; the glow window hides.");
            Hide();
            return;
        }

        FollowPointer();
        PlaceSpeech();
    }

    private void StartPulse()
    {
        _pulse?.Kill();
        var rings = GlowRings;
        if (rings == null)
        {
            return;
        }

        rings.LocalScale = Vector3.One;
        _pulse = Tween.To(() => rings.LocalScale, s => rings.LocalScale = s, new Vector3(1.06f, 1.06f, 1f), 0.6f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .SetTarget(rings);
    }

    public static SceneObject BuildTemplate()
    {
        var root = UIFactory.Create(nameof(PopupType.TutorialGlowWindow));
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var panel = UIFactory.Create("Panel", root).Stretch();

        var glow = UIFactory.Create("GlowRect", panel);
        glow.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        TutorialWindowParts.BuildCoverAround(glow);

        // Rings of amber fading outwards read as a soft glow around the hole; none of them takes a tap.
        var rings = UIFactory.Create("GlowRings", glow).Stretch();
        for (int i = 0; i < 4; i++)
        {
            float grow = 6 + i * 14;
            var ring = UIFactory.CreateImage("Glow" + i.ToString(CultureInfo.InvariantCulture), rings, Color.White.WithAlpha(0f), 30 + grow);
            ring.RaycastTarget = false;
            ring.OutlineWidth = i == 0 ? 8 : 14;
            ring.OutlineColor = UiPalette.Amber.WithAlpha(i == 0 ? 1f : 0.42f - i * 0.1f);
            ring.RectTransform.Stretch(-grow, -grow, -grow, -grow);
        }

        var pointer = TutorialPointerWidget.Build(panel);
        var (speech, speechText) = TutorialWindowParts.BuildSpeech(panel);

        var window = root.SceneObject.AddComponent<TutorialGlowWindow>();
        window.Panel = panel.SceneObject;
        window.GlowRect = glow;
        window.GlowRings = rings;
        window.Pointer = pointer;
        window.SpeechPanelRoot = speech;
        window.SpeechText = speechText;
        return root.SceneObject;
    }
}

/// <summary>
/// Reads the argument a module gives when it shows the glow window: "key=value" pairs separated by ';', for
/// example "Element=HeroCard; Arg=Sword; Message=Pick this one". Keys: Element (a tutorial element type) with
/// optional Arg (its collection argument) and Popup (the popup to look in, as the ask-click does); or World ("x,y",
/// a point of the game world) with Size; Size ("WxH" reference pixels); Message (the speech bubble's text, no ';');
/// Pointer and Flip (true or false; a pointer is shown unless told otherwise).
/// </summary>
public static class TutorialGlowArgs
{
    /// <summary>Whether <paramref name="args"/> reads as a glow argument (its control is not looked for); a module check uses it.</summary>
    public static bool IsWellFormed(string? args, out string error) => Read(args, null, out error) != null;

    /// <summary>The glow data for <paramref name="args"/>, its control found through <paramref name="host"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static TutorialGlowWindowData? Parse(string? args, ITutorialHost host, out string error)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Read(args, host, out error);
    }

    private static TutorialGlowWindowData? Read(string? args, ITutorialHost? host, out string error)
    {
        error = string.Empty;
        var data = new TutorialGlowWindowData { PointerData = new TutorialPointerData { HasPointer = true } };
        TutorialElementType? type = null;
        string arg = string.Empty;
        var popup = PopupType.None;
        bool world = false;
        foreach (var part in (args ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? part : part[..eq].Trim();
            string value = eq < 0 ? string.Empty : part[(eq + 1)..].Trim();
            switch (key)
            {
                case "Element" when IsName(value, out TutorialElementType t):
                    type = t;
                    break;
                case "Arg":
                    arg = value;
                    break;
                case "Popup" when IsName(value, out PopupType p):
                    popup = p;
                    break;
                case "Message":
                    data.MessageKey = value;
                    break;
                case "Pointer" when bool.TryParse(value, out bool has):
                    data.PointerData.HasPointer = has;
                    break;
                case "Flip" when bool.TryParse(value, out bool flip):
                    data.PointerData.PointerFlippedVert = flip;
                    break;
                case "Size" when TryPair(value, 'x', out var size) && size.X > 0 && size.Y > 0:
                    data.GlowSize = size;
                    break;
                case "World" when TryPair(value, ',', out var point):
                    data.WorldGlowPosition = new Vector3(point, 0);
                    world = true;
                    break;
                default:
                    error = $"[Tutorial] Glow window argument '{part}' is not understood.";
                    return null;
            }
        }

        if (type is { } elementType)
        {
            if (host == null)
            {
                return data;
            }

            data.PointerData.TutorElement = TutorialElementLookup.Find(host, popup, elementType, arg);
            if (data.PointerData.TutorElement == null)
            {
                error = $"[Tutorial] Tutor element '{elementType}' not found. Glow window skipped.";
                return null;
            }

            return data;
        }

        if (world && data.GlowSize.X > 0)
        {
            return data;
        }

        error = "[Tutorial] Glow window argument names neither an Element nor a World point with a Size.";
        return null;
    }

    private static bool IsName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, false, out value) && Enum.IsDefined(value) && !int.TryParse(text, out _);

    private static bool TryPair(string text, char separator, out Vector2 value)
    {
        value = default;
        var parts = text.Split(separator, StringSplitOptions.TrimEntries);
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float b)
            && float.IsFinite(a) && float.IsFinite(b))
        {
            value = new Vector2(a, b);
            return true;
        }

        return false;
    }
}
