using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>The parts of a built popup window that its class wires up.</summary>
public sealed class PopupFrame
{
    public required SceneObject Root { get; init; }

    /// <summary>The object that holds the visible content (switched on and off by the popup).</summary>
    public required SceneObject Panel { get; init; }

    /// <summary>The rounded window in the middle of the screen.</summary>
    public required Image Window { get; init; }

    /// <summary>The area below the title, inside the window's margins.</summary>
    public required RectTransform Content { get; init; }

    public Text? Title { get; init; }

    public Button? Close { get; init; }

    public Button? DarkBackground { get; init; }
}

/// <summary>
/// Builds the common look of a popup in code: a dimmed background, a rounded navy window with a soft shadow, a
/// title, a round close button, and an open/close transition (the window scales in while the whole fades in).
/// </summary>
public static class PopupTemplate
{
    public const float TitleHeight = 150f;

    /// <summary>Makes the root with the popup class <typeparamref name="T"/> and its frame; the caller fills <see cref="PopupFrame.Content"/>.</summary>
    public static (T Popup, PopupFrame Frame) Build<T>(PopupType type, Vector2 windowSize, string? title, bool closeButton = true, bool darkBackground = true)
        where T : AbstractPopupBase, new()
    {
        var root = UIFactory.Create(type.ToString());
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();

        Button? dark = null;
        if (darkBackground)
        {
            var dim = UIFactory.CreateImage("DarkBackground", root, UiPalette.Dim);
            dim.RectTransform.Stretch();
            dark = dim.SceneObject.AddComponent<Button>();
            dark.Transition = Transition.None;
            dark.TargetGraphic = dim;
        }

        var panel = UIFactory.Create("Panel", root).Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        var window = UIFactory.CreateImage("Window", panel, UiPalette.Panel, 48);
        window.OutlineWidth = 4;
        window.OutlineColor = UiPalette.PanelEdge;
        var shadow = window.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -18);
        shadow.Softness = 40;
        shadow.EffectColor = UiPalette.Shadow;
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, windowSize);
        var w = window.RectTransform;

        Text? titleText = null;
        if (title != null)
        {
            titleText = UIFactory.CreateText("Title", w, title, 68, UiPalette.Text, Alignment.MiddleCenter, bold: true);
            titleText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-240, 100));
            titleText.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -4);
        }

        Button? close = null;
        if (closeButton)
        {
            close = CreateRoundButton("Close", w, UiSprites.Close, UiPalette.Coral, 92);
            close.RectTransform.Place(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(92, 92));
        }

        var content = UIFactory.Create("Content", w);
        content.Stretch(48, 48, 48, title != null ? TitleHeight : 48);

        var popup = root.SceneObject.AddComponent<T>();
        popup.Panel = panel.SceneObject;
        popup.DarkBackground = dark;
        popup.CloseButton = close;

        // Open: the window grows from 0.9 while the panel and the dim fade in; close reverses it.
        var container = root.SceneObject.AddComponent<UIAnimationContainer>();
        var fade = root.SceneObject.AddComponent<UIAnimFade>();
        fade.Data = new UIAnimFadeData { DurationIn = 0.12f, DurationOut = 0.1f };
        fade.CanvasGroups = new[] { group };
        fade.Graphics = dark != null ? new Graphic[] { dark.TargetGraphic! } : Array.Empty<Graphic>();
        var scale = root.SceneObject.AddComponent<UIAnimScale>();
        scale.Target = w;
        scale.ScaleFromStart = new Vector3(0.9f, 0.9f, 1f);
        scale.Data = new UIAnimScaleData
        {
            DurationIn = 0.14f,
            DurationOut = 0.1f,
            ScaleIn = Vector3.One,
            ScaleOut = new Vector3(0.9f, 0.9f, 1f),
            CurveIn = EaseCurve.EaseInOut(),
            CurveOut = EaseCurve.EaseInOut(),
        };
        container.Animations.Add(fade);
        container.Animations.Add(scale);
        popup.Animations.Add(fade);
        popup.Animations.Add(scale);
        popup.AnimationContainer = container;

        return (popup, new PopupFrame
        {
            Root = root.SceneObject,
            Panel = panel.SceneObject,
            Window = window,
            Content = content,
            Title = titleText,
            Close = close,
            DarkBackground = dark,
        });
    }

    /// <summary>A round button showing a glyph.</summary>
    public static Button CreateRoundButton(string name, Transform parent, string glyph, Color color, float size)
    {
        var image = UIFactory.CreateImage(name, parent, color);
        image.Shape = ImageShape.Ellipse;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        image.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -6);
        var icon = UIFactory.CreateSprite("Icon", image.RectTransform, glyph, UiPalette.Text);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        return button;
    }

    /// <summary>A wide rounded button with a glyph at its left and a bold label.</summary>
    public static Button CreateWideButton(string name, Transform parent, string label, string? glyph, Color background, Color textColor, float height = 120)
    {
        var button = UIFactory.CreateButton(name, parent, label, background, textColor, fontSize: 46, cornerRadius: height * 0.36f);
        button.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -8);
        if (glyph != null)
        {
            var icon = UIFactory.CreateSprite("Icon", button.RectTransform, glyph, textColor);
            icon.RaycastTarget = false;
            icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(height * 0.5f, height * 0.5f));
        }

        return button;
    }
}
