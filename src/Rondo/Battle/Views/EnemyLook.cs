using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// Tells enemy balls apart at a glance, team first: the red body is shaded by tier (deeper for stronger rows) and its
/// thick ring is a darker red of the same shade, never a weapon's colour (a teal ring would read as the teal hero);
/// the weapon it swings says its kind, and gold pips under the health show the tier. The tier is the number after
/// the last underscore of the enemy's id ("sword_3" is tier 3); an id without one is tier 1.
/// </summary>
public static class EnemyLook
{
    private static readonly Color[] TierShades =
    {
        Color.Hex("#F07A6E"),
        Color.Hex("#E5484D"),
        Color.Hex("#C72F3E"),
        Color.Hex("#A11E3A"),
        Color.Hex("#7A1638"),
    };

    public static int TierOf(string? enemyId)
    {
        if (string.IsNullOrEmpty(enemyId))
        {
            return 1;
        }

        int cut = enemyId.LastIndexOf('_');
        return cut >= 0 && int.TryParse(enemyId.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int tier) && tier > 0
            ? tier
            : 1;
    }

    public static Color BodyColourOf(int tier) => TierShades[Math.Clamp(tier, 1, TierShades.Length) - 1];

    /// <summary>The enemy team's ring: the body's shade, darkened.</summary>
    public static Color RimColourOf(int tier) => Color.Lerp(BodyColourOf(tier), Color.Black, 0.5f);

    public static void Apply(EnemyCharacterView view, string? enemyId, WeaponType kind)
    {
        ArgumentNullException.ThrowIfNull(view);
        int tier = TierOf(enemyId);
        var body = BodyColourOf(tier);
        if (view.BackRenderer != null)
        {
            view.BackRenderer.Color = body;
        }

        if (view.OutlineRenderer != null)
        {
            view.OutlineRenderer.Color = RimColourOf(tier);
        }

        if (view.TierPips != null)
        {
            view.TierPips.Sprite = BattleSprites.TierPipsPrefix + Math.Clamp(tier, 1, BattleSprites.MaxTierPips);
        }

        view.WeaponColor = body;
        view.UpdateTrailColor();
    }
}
