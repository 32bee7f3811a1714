using Rondo.Engine;

namespace Rondo.Art;

/// <summary>
/// The icons' palette: the hues of the colour settings (currencies, rarities, weapons, gear themes) and a few
/// materials, with the rules that derive an outline, a shade and a highlight from any hue.
/// </summary>
internal static class Ink
{
    /// <summary>Outline width in sprite units: about two and a half pixels on a 48-pixel icon.</summary>
    public const float Edge = 0.045f;

    /// <summary>The deep night blue every outline leans towards, so all icons share one ink.</summary>
    public static readonly Color Night = Color.Hex("#1D1834");

    public static readonly Color White = Color.Hex("#FFFFFF");
    public static readonly Color Cream = Color.Hex("#FFF6E0");
    public static readonly Color Shine = new(1, 1, 1, 0.75f);
    public static readonly Color SoftShine = new(1, 1, 1, 0.4f);
    public static readonly Color Shadow = new(0.08f, 0.06f, 0.16f, 0.28f);

    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldShade = Color.Hex("#E8972A");
    public static readonly Color GoldLight = Color.Hex("#FFE58F");
    public static readonly Color GoldEdge = Color.Hex("#8A4E12");

    public static readonly Color Gem = Color.Hex("#4DD8E8");
    public static readonly Color GemShade = Color.Hex("#2A9CD0");
    public static readonly Color GemLight = Color.Hex("#BFF6FB");
    public static readonly Color GemEdge = Color.Hex("#17507A");

    public static readonly Color Red = Color.Hex("#FF4D6D");
    public static readonly Color Crimson = Color.Hex("#E5484D");
    public static readonly Color Green = Color.Hex("#5BD16A");
    public static readonly Color Leaf = Color.Hex("#4CC25A");
    public static readonly Color Blue = Color.Hex("#3D8BFF");
    public static readonly Color Sky = Color.Hex("#5AA9F0");
    public static readonly Color Purple = Color.Hex("#A855F7");
    public static readonly Color Violet = Color.Hex("#6C5CE7");
    public static readonly Color Pink = Color.Hex("#E06CC8");
    public static readonly Color Orange = Color.Hex("#FF7A29");
    public static readonly Color Teal = Color.Hex("#2EC4B6");
    public static readonly Color Lilac = Color.Hex("#B48CF2");

    public static readonly Color Steel = Color.Hex("#DCE4EE");
    public static readonly Color SteelShade = Color.Hex("#9AAABD");
    public static readonly Color Iron = Color.Hex("#6F7C8F");
    public static readonly Color Slate = Color.Hex("#4A5468");
    public static readonly Color Wood = Color.Hex("#B9753F");
    public static readonly Color WoodShade = Color.Hex("#8A5328");
    public static readonly Color Leather = Color.Hex("#8E5A34");
    public static readonly Color Paper = Color.Hex("#F3E3C0");
    public static readonly Color PaperShade = Color.Hex("#D9BE8C");

    /// <summary>The outline for a hue: the hue sunk most of the way into the night ink.</summary>
    public static Color Dark(Color c, float amount = 0.6f) => Color.Lerp(c, Night, amount).WithAlpha(c.A);

    /// <summary>A shade of a hue for the lower, turned-away side.</summary>
    public static Color Shade(Color c) => Color.Lerp(c, Night, 0.22f).WithAlpha(c.A);

    /// <summary>A highlight of a hue for the side facing the light.</summary>
    public static Color Light(Color c, float amount = 0.45f) => Color.Lerp(c, White, amount).WithAlpha(c.A);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
