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

    public WeaponColorData? GetWeaponColor(WeaponType type) => WeaponColor.Find(c => c.WeaponType == type);

    public RarityColorData? GetRarityColor(RarityType type) => RarityColor.Find(c => c.RarityType == type);

    public ChestRarityColorData? GetChestColor(GearChestType type) => ChestRarityColorData.Find(c => c.ChestType == type);

    public CurrencyColorData? GetCurrencyColor(CurrencyType type) => CurrencyColor.Find(c => c.CurrencyType == type);

    public TokenColorData? GetTokenColor(TokenType type) => TokenColor.Find(c => c.TokenType == type);

    public GearColorData? GetGearColor(GearType type) => GearColor.Find(c => c.GearType == type);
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
