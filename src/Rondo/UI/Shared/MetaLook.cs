using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.UI;

/// <summary>
/// The look of the menus, in the interface's palette: deep navy rounded panels with soft shadows, cream type and a
/// bright accent per bar screen. Builders for the parts every meta popup is made of.
/// </summary>
public static class MetaLook
{
    public static readonly Color Background = UiPalette.Background;
    public static readonly Color BackgroundHigh = Color.Hex("#1B2850");
    public static readonly Color Panel = UiPalette.Panel;
    public static readonly Color PanelEdge = UiPalette.PanelEdge;
    public static readonly Color Row = UiPalette.Row;
    public static readonly Color Track = UiPalette.Track;
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color MutedText = UiPalette.MutedText;
    public static readonly Color DarkText = UiPalette.DarkText;
    public static readonly Color Coral = UiPalette.Coral;
    public static readonly Color Amber = UiPalette.Amber;
    public static readonly Color AmberDeep = Color.Hex("#C98A12");
    public static readonly Color Teal = UiPalette.Teal;
    public static readonly Color Sky = UiPalette.Sky;
    public static readonly Color Lavender = UiPalette.Lavender;
    public static readonly Color Dim = UiPalette.Dim;
    public static readonly Color ShadowColor = UiPalette.Shadow;

    /// <summary>The tint of an entry drawn in grey (the next, still closed level).</summary>
    public static readonly Color GreyTint = new(0.52f, 0.56f, 0.66f, 1f);

    /// <summary>The scene layer of interface objects: a press over them is not a world tap.</summary>
    public const int UiLayer = UiLayers.UI;

    /// <summary>Reference pixels the bottom bar takes at the bottom of the screen.</summary>
    public const float BarHeight = 236f;

    /// <summary>Reference pixels the wallet's counters take at the top of the menus; the screens' headers start below.</summary>
    public const float TopBarHeight = 118f;

    /// <summary>The accent of each bar screen.</summary>
    public static Color AccentOf(MetaHudScreenType screen) => screen switch
    {
        MetaHudScreenType.Shop => Amber,
        MetaHudScreenType.HeroCollection => Sky,
        MetaHudScreenType.Campaign => Teal,
        MetaHudScreenType.Dungeon => Coral,
        MetaHudScreenType.Talents => Lavender,
        _ => Teal,
    };

    public static string TitleOf(MetaHudScreenType screen) => screen switch
    {
        MetaHudScreenType.Shop => "Shop",
        MetaHudScreenType.HeroCollection => "Heroes",
        MetaHudScreenType.Campaign => "Campaign",
        MetaHudScreenType.Dungeon => "Challenges",
        MetaHudScreenType.Talents => "Talents",
        _ => screen.ToString(),
    };

    /// <summary>
    /// The root of a popup template: a stretched rect on the UI layer carrying the popup component, and its
    /// "Panel" child (stretched) that holds what the popup shows. Every popup stands above the advertising banner
    /// while it shows, because the popups' container leaves the banner's room.
    /// </summary>
    public static T CreatePopup<T>(string name, out RectTransform panel) where T : AbstractPopupBase, new()
    {
        var root = UIFactory.Create(name);
        root.SceneObject.Layer = UiLayer;
        root.Stretch();
        var popup = root.SceneObject.AddComponent<T>();
        panel = UIFactory.Create("Panel", root).Stretch();
        popup.Panel = panel.SceneObject;
        return popup;
    }

    /// <summary>A rounded panel with an edge and a soft shadow.</summary>
    public static Image Card(string name, Transform parent, Color color, float radius, bool shadow = true, float shadowDepth = 14f)
    {
        var image = UIFactory.CreateImage(name, parent, color, radius);
        image.OutlineWidth = 3;
        image.OutlineColor = Color.Lerp(color, Color.White, 0.14f);
        if (shadow)
        {
            var s = image.SceneObject.AddComponent<Shadow>();
            s.Offset = new Vector2(0, -shadowDepth);
            s.Softness = shadowDepth * 2.4f;
            s.EffectColor = ShadowColor;
        }

        return image;
    }

    public static Text Label(string name, Transform parent, string text, float size, Color color, Alignment alignment = Alignment.MiddleCenter, bool bold = true, bool shadow = false)
    {
        var label = UIFactory.CreateText(name, parent, text, size, color, alignment, bold);
        if (shadow)
        {
            var s = label.SceneObject.AddComponent<Shadow>();
            s.Offset = new Vector2(0, -4);
            s.Softness = 6;
            s.EffectColor = new Color(0, 0, 0, 0.45f);
        }

        return label;
    }

    /// <summary>A raised round button showing a glyph.</summary>
    public static Button GlyphButton(string name, Transform parent, string sprite, Color color, float size)
    {
        var image = Card(name, parent, color, 0, shadow: true, shadowDepth: 8);
        image.Shape = ImageShape.Ellipse;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var glyph = UIFactory.CreateSprite("Glyph", image.RectTransform, sprite, Text);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        image.RectTransform.SizeDelta = new Vector2(size, size);
        return button;
    }

    /// <summary>A wide raised button with a bold label.</summary>
    public static Button WideButton(string name, Transform parent, string label, Color color, Color labelColor, float fontSize = 64)
    {
        var button = UIFactory.CreateButton(name, parent, label, color, labelColor, fontSize, cornerRadius: 56);
        var image = button.GetComponent<Image>()!;
        image.OutlineWidth = 4;
        image.OutlineColor = Color.Lerp(color, Color.Black, 0.25f);
        var s = button.SceneObject.AddComponent<Shadow>();
        s.Offset = new Vector2(0, -14);
        s.Softness = 28;
        s.EffectColor = ShadowColor;
        return button;
    }

    /// <summary>The frame of a full bar screen: the backdrop over the screen above the bar, a title and a content card.</summary>
    public static RectTransform ScreenFrame(RectTransform panel, string title, Color accent, out RectTransform content)
    {
        var backdrop = UIFactory.CreateImage("Backdrop", panel, Background);
        backdrop.RectTransform.Stretch(0, 0, BarHeight - 40, 0);
        var header = Card("Header", backdrop.RectTransform, Panel, 44);
        header.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -TopBarHeight), new Vector2(-96, 150));
        var stripe = UIFactory.CreateImage("Accent", header.RectTransform, accent, 10);
        stripe.RaycastTarget = false;
        stripe.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(220, 14));
        Label("Title", header.RectTransform, title, 76, Text, shadow: true).RectTransform.Stretch();

        var card = Card("Content", backdrop.RectTransform, Panel, 48);
        card.RectTransform.Stretch(48, 48, 64, TopBarHeight + 188);
        content = card.RectTransform;
        return backdrop.RectTransform;
    }
}

/// <summary>A dialog in the middle of the screen over a dimmed backdrop: a rounded card with a title.</summary>
public static class MetaDialog
{
    public static RectTransform Build(RectTransform panel, string title, Color accent, Vector2 size, out Text titleText)
    {
        var dim = UIFactory.CreateImage("Dim", panel, MetaLook.Dim);
        dim.RectTransform.Stretch();
        var card = MetaLook.Card("Card", panel, MetaLook.Panel, 56, shadow: true, shadowDepth: 22);
        card.OutlineColor = MetaLook.PanelEdge;
        card.OutlineWidth = 5;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), size);
        var ribbon = MetaLook.Card("Ribbon", card.RectTransform, accent, 40, shadow: true, shadowDepth: 10);
        ribbon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(size.X * 0.78f, 130));
        titleText = MetaLook.Label("Title", ribbon.RectTransform, title, 64, MetaLook.DarkText);
        titleText.RectTransform.Stretch(20, 20, 0, 0);
        return card.RectTransform;
    }
}
