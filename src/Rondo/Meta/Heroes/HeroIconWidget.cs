using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>A hero's round icon: its weapon's glyph on two circles in the weapon's colours, and its health.</summary>
public sealed class HeroIconWidget : Component
{
    /// <summary>The health stat of the meta hero of a weapon type, or null when there is no such hero (the heroes service answers).</summary>
    public static Func<WeaponType, float?> MetaHeroHealth { get; set; } = static _ => null;

    public Image? BackCircle { get; set; }

    public Image? FrontCircle { get; set; }

    public Image? Icon { get; set; }

    public Text? Health { get; set; }

    public WeaponType Type { get; private set; }

    /// <summary>Shows the weapon's icon (none when the icon settings have none) on its outline and back colours (white when absent).</summary>
    public void SetType(WeaponType type)
    {
        Type = type;
        if (Icon != null)
        {
            Icon.Sprite = SettingsScriptableObject<IconsSettings>.Asset?.GetWeaponIcon(type);
        }

        var colors = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(type);
        if (BackCircle != null)
        {
            BackCircle.Color = colors?.OutlineColor ?? Color.White;
        }

        if (FrontCircle != null)
        {
            FrontCircle.Color = colors?.BackColor ?? Color.White;
        }
    }

    /// <summary>The health of the meta hero of the current type, rounded up; "00" when there is no such hero or stat.</summary>
    public void SetMetaHeroHealth()
    {
        if (Health == null)
        {
            return;
        }

        var health = MetaHeroHealth(Type);
        Health.Value = health is float h ? EnumUtils.HealthText(h) : "00";
    }

    /// <summary>A widget of <paramref name="size"/> reference pixels with its health line under it.</summary>
    public static HeroIconWidget Build(string name, Transform parent, float size)
    {
        var root = UIFactory.Create(name, parent);
        root.SizeDelta = new Vector2(size, size);
        var widget = root.SceneObject.AddComponent<HeroIconWidget>();
        var back = UIFactory.CreateImage("Back", root, Color.White);
        back.Shape = ImageShape.Ellipse;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var shadow = back.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -6);
        shadow.Softness = 14;
        var front = UIFactory.CreateImage("Front", root, Color.White);
        front.Shape = ImageShape.Ellipse;
        front.RaycastTarget = false;
        front.RectTransform.Stretch(size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f);
        var icon = UIFactory.CreateImage("Icon", root, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);

        // Weapons are drawn upright; a slant fills the round icon better.
        icon.RectTransform.LocalRotation = -40f;

        var healthRow = UIFactory.Create("HealthRow", root);
        healthRow.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(size * 1.3f, size * 0.3f));
        var heart = UIFactory.CreateSprite("Heart", healthRow, MetaSprites.Heart, MetaLook.Coral);
        heart.RaycastTarget = false;
        heart.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size * 0.28f, size * 0.28f));
        var health = UIFactory.CreateText("Health", healthRow, "00", size * 0.26f, MetaLook.Text, Alignment.MiddleLeft, bold: true);
        health.RectTransform.Stretch(size * 0.34f, 0, 0, 0);

        widget.BackCircle = back;
        widget.FrontCircle = front;
        widget.Icon = icon;
        widget.Health = health;
        return widget;
    }
}
