using Rondo.Engine;

namespace Rondo.Persistence.Settings;

/// <summary>
/// The colours of weapons (per kind and per team), rarities, chests, currencies, tokens and gear pieces, RGBA.
/// Every look-up takes the first row of its type and gives null when there is none.
/// </summary>
public sealed class ColorSettings : SettingsScriptableObject<ColorSettings>
{
    public WeaponColorData? EnemyWeaponColor;
    public WeaponColorData? HeroTeamWeaponColor;
    public List<WeaponColorData> WeaponColor = new();
    public List<RarityColorData> RarityColor = new();
    public List<ChestRarityColorData> ChestRarityColorData = new();
    public List<CurrencyColorData> CurrencyColor = new();
    public List<TokenColorData> TokenColor = new();
    public List<GearColorData> GearColor = new();

    // Look-ups run on the fight's hits and a screen's every refresh: a plain loop with a key and a static test, no
    // delegate made per call.
    public WeaponColorData? GetWeaponColor(WeaponType type) => First(WeaponColor, type, static (c, t) => c.WeaponType == t);

    public RarityColorData? GetRarityColor(RarityType type) => First(RarityColor, type, static (c, t) => c.RarityType == t);

    public ChestRarityColorData? GetChestColor(GearChestType type) => First(ChestRarityColorData, type, static (c, t) => c.ChestType == t);

    public CurrencyColorData? GetCurrencyColor(CurrencyType type) => First(CurrencyColor, type, static (c, t) => c.CurrencyType == t);

    public TokenColorData? GetTokenColor(TokenType type) => First(TokenColor, type, static (c, t) => c.TokenType == t);

    public GearColorData? GetGearColor(GearType type) => First(GearColor, type, static (c, t) => c.GearType == t);

    private static T? First<T, TKey>(List<T>? rows, TKey key, Func<T, TKey, bool> matches) where T : class
    {
        if (rows == null)
        {
            return null;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is { } row && matches(row, key))
            {
                return row;
            }
        }

        return null;
    }
}

public sealed class WeaponColorData
{
    public WeaponType WeaponType;
    public Color OutlineColor = Color.White;
    public Color BackColor = Color.White;
    public Color WeaponMaxHitColor = Color.White;
}

public sealed class RarityColorData
{
    public RarityType RarityType;
    public Color OutlineColor = Color.White;
    public Color BackColor = Color.White;
    public Color GlowColor = Color.White;
}

public sealed class ChestRarityColorData
{
    public GearChestType ChestType;
    public Color OutlineColor = Color.White;
    public Color BackColor = Color.White;
}

public sealed class CurrencyColorData
{
    public CurrencyType CurrencyType;
    public Color BackColor = Color.White;
}

public sealed class TokenColorData
{
    public TokenType TokenType;
    public Color BackColor = Color.White;
}

public sealed class GearColorData
{
    public GearType GearType;
    public Color BackColor = Color.White;
}
