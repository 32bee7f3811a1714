using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The look of the meta progression's screens in the interface's palette: full screens above the bottom bar,
/// rounded cards with soft shadows, bold labels, raised buttons; and the settings' colours and icons they read.
/// </summary>
public static class MetaUi
{
    /// <summary>Reference pixels the bottom bar takes at the bottom of the screen.</summary>
    public const float BarHeight = 236f;

    public const string LockSprite = "meta/lock";
    public const string HeartSprite = "meta/heart";
    public const string ComingSoonSprite = "meta/coming_soon";
    public const string PlaySprite = "meta/play";
    public const string DustSprite = "token_dust";
    public const string HeroExpSprite = "token_hero_exp";

    public static ColorSettings? Colors => SettingsScriptableObject<ColorSettings>.Asset;

    public static IconsSettings? Icons => SettingsScriptableObject<IconsSettings>.Asset;

    public static Color RarityBack(RarityType rarity) => Colors?.GetRarityColor(rarity)?.BackColor ?? Color.White;

    public static Color RarityOutline(RarityType rarity) => Colors?.GetRarityColor(rarity)?.OutlineColor ?? Color.White;

    public static Color WeaponBack(WeaponType type) => Colors?.GetWeaponColor(type)?.BackColor ?? Color.White;

    /// <summary>The root of a popup: a stretched rect on the UI layer with the popup class, and its stretched "Panel".</summary>
    public static T CreatePopup<T>(string name, out RectTransform panel) where T : AbstractPopupBase, new() =>
        MetaLook.CreatePopup<T>(name, out panel);

    /// <summary>A full screen above the bottom bar: a backdrop, a titled header with an accent stripe and a content area.</summary>
    public static RectTransform ScreenFrame(RectTransform panel, string title, Color accent, out RectTransform content, bool coverBar = false)
    {
        var backdrop = UIFactory.CreateImage("Backdrop", panel, UiPalette.Background);
        backdrop.RectTransform.Stretch(0, 0, coverBar ? 0 : BarHeight - 40, 0);
        var header = Card("Header", backdrop.RectTransform, UiPalette.Panel, 44);
        header.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -MetaLook.TopBarHeight), new Vector2(-96, 150));
        var stripe = UIFactory.CreateImage("Accent", header.RectTransform, accent, 10);
        stripe.RaycastTarget = false;
        stripe.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 14));
        Label("Title", header.RectTransform, title, 76, UiPalette.Text, shadow: true).RectTransform.Stretch();
        content = UIFactory.Create("Content", backdrop.RectTransform);
        content.Stretch(48, 48, 40, MetaLook.TopBarHeight + 182);
        return backdrop.RectTransform;
    }

    /// <summary>A rounded panel with a lighter edge and a soft shadow.</summary>
    public static Image Card(string name, Transform? parent, Color color, float radius, bool shadow = true, float shadowDepth = 12f) =>
        MetaLook.Card(name, parent!, color, radius, shadow, shadowDepth);

    public static Text Label(string name, Transform parent, string text, float size, Color color, Alignment alignment = Alignment.MiddleCenter, bool bold = true, bool shadow = false)
    {
        var label = MetaLook.Label(name, parent, text, size, color, alignment, bold, shadow);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A raised rounded button with a bold label.</summary>
    public static Button Button(string name, Transform parent, string label, Color color, Color labelColor, float fontSize = 52, float radius = 44)
    {
        var button = UIFactory.CreateButton(name, parent, label, color, labelColor, fontSize, radius);
        var image = button.GetComponent<Image>()!;
        image.OutlineWidth = 4;
        image.OutlineColor = Color.Lerp(color, Color.Black, 0.25f);
        var s = button.SceneObject.AddComponent<Shadow>();
        s.Offset = new Vector2(0, -10);
        s.Softness = 22;
        s.EffectColor = UiPalette.Shadow;
        return button;
    }

    /// <summary>A play-arrow glyph turned by <paramref name="degrees"/> (0 points right).</summary>
    public static Image Arrow(string name, Transform parent, Color color, float size, float degrees)
    {
        var arrow = UIFactory.CreateSprite(name, parent, PlaySprite, color);
        arrow.RaycastTarget = false;
        arrow.PreserveAspect = true;
        arrow.RectTransform.SizeDelta = new Vector2(size, size);
        arrow.RectTransform.LocalRotation = degrees;
        return arrow;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A small red notification dot in the top-right corner of <paramref name="parent"/>.</summary>
    public static SceneObject Dot(Transform parent, float size = 44)
    {
        var dot = UIFactory.CreateImage("Notification", parent, UiPalette.Coral);
        dot.Shape = ImageShape.Ellipse;
        dot.RaycastTarget = false;
        dot.OutlineWidth = 4;
        dot.OutlineColor = UiPalette.Text;
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(-size * 0.3f, -size * 0.3f), new Vector2(size, size));
        return dot.SceneObject;
    }

    /// <summary>A horizontal layout with fixed-size children.</summary>
    public static HorizontalLayoutGroup Row(RectTransform rect, float spacing, Alignment alignment = Alignment.MiddleCenter)
    {
        var row = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildAlignment = alignment;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>A vertical layout with fixed-size children.</summary>
    public static VerticalLayoutGroup Column(RectTransform rect, float spacing, Alignment alignment = Alignment.UpperCenter)
    {
        var column = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildAlignment = alignment;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>A stat value as the screens write it: health whole, rotation ×100 and defence ×10 with one decimal, others with two.</summary>
    public static string FormatStat(StatType type, float value) => type switch
    {
        StatType.Health => value.ToString("N0", CultureInfo.InvariantCulture),
        StatType.RotationSpeed => (value * 100f).ToString("N1", CultureInfo.InvariantCulture),
        StatType.Defense => (value * 10f).ToString("N1", CultureInfo.InvariantCulture),
        _ => value.ToString("N2", CultureInfo.InvariantCulture),
    };

    /// <summary>The display name of a stat.</summary>
    public static string StatName(StatType type) => type switch
    {
        StatType.Health => "Health",
        StatType.Damage => "Damage",
        StatType.RotationSpeed => "Spin",
        StatType.Defense => "Defense",
        StatType.SpawnInterval => "Fire rate",
        _ => type.ToString(),
    };

    /// <summary>Whether the list holds an entry of the stat.</summary>
    public static bool Has(IReadOnlyList<StatValueData>? stats, StatType type)
    {
        if (stats == null)
        {
            return false;
        }

        foreach (var stat in stats)
        {
            if (stat != null && stat.StatType == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>"{0}d {1}h", "{0}h {1}m", "{0}m {1}s" or "{0}s" by the largest whole unit; the smaller parts with two digits.</summary>
    public static string Timer(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (t.TotalDays >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}h", (int)t.TotalDays, t.Hours);
        }

        if (t.TotalHours >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m", (int)t.TotalHours, t.Minutes);
        }

        if (t.TotalMinutes >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}m {1:00}s", t.Minutes, t.Seconds);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:00}s", t.Seconds);
    }
}
