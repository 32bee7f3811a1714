
namespace Rondo.Persistence.Settings;

/// <summary>
/// Which sprite stands for a stat, a weapon, a currency, a token, a gear piece or set, a chest, a shop item, a talent,
/// a level type and an ultimate skill. Sprites are ids of the game's procedural drawings (see <see cref="SpriteIds"/>).
/// Every look-up takes the first entry of its type or id and gives null when there is none.
/// </summary>
public sealed class IconsSettings : SettingsScriptableObject<IconsSettings>
{
    public List<StatIconPair> StatIcons = new();
    public List<WeaponIconPair> WeaponIcons = new();
    public List<WeaponIconPair> SimulationWeaponIcons = new();
    public List<CurrencyIconPair> CurrencyRewardIcons = new();
    public List<CurrencyIconPair> CurrencyIcons = new();
    public List<TokenIconsPair> TokenIcons = new();
    public List<GearIconPair> GearIcons = new();
    public List<GearSetIconPair> GearSetIcons = new();
    public List<IdIconPair> ShopIcons = new();
    public List<IdIconPair> TalentIcons = new();
    public List<ChestIconPair> ChestIcons = new();
    public List<ChestIconPair> ChestRewardIcons = new();
    public List<DailyChestIconPair> DailyChestIcons = new();
    public List<LevelTypeIconPair> LevelTypeIcons = new();
    public List<UltimateSkillIconPair> UltimateSkillIcons = new();

    public string? GetStatIcon(StatType type) => StatIcons.Find(p => p.Type == type)?.Icon;

    public string? GetWeaponIcon(WeaponType type) => WeaponIcons.Find(p => p.Type == type)?.Icon;

    public string? GetSimulationWeaponIcon(WeaponType type) => SimulationWeaponIcons.Find(p => p.Type == type)?.Icon;

    public string? GetCurrencyIcon(CurrencyType type) => CurrencyIcons.Find(p => p.Type == type)?.Icon;

    public string? GetCurrencyRewardIcon(CurrencyType type) => CurrencyRewardIcons.Find(p => p.Type == type)?.Icon;

    public string? GetTokenIcon(TokenType type) => TokenIcons.Find(p => p.Type == type)?.Icon;

    public string? GetGearIcon(GearType type) => GearIcons.Find(p => p.Type == type)?.Icon;

    public string? GetGearSetIcon(GearThemeType type) => GearSetIcons.Find(p => p.Type == type)?.Icon;

    public string? GetShopIcon(string? id) => ShopIcons.Find(p => string.Equals(p.Id, id, StringComparison.Ordinal))?.Icon;

    public string? GetTalentIcon(string? id) => TalentIcons.Find(p => string.Equals(p.Id, id, StringComparison.Ordinal))?.Icon;

    public ChestIconPair? GetChestIcon(GearChestType type) => ChestIcons.Find(p => p.Type == type);

    public ChestIconPair? GetChestRewardIcon(GearChestType type) => ChestRewardIcons.Find(p => p.Type == type);

    public DailyChestIconPair? GetDailyChestIcon(QuestRewardCategory category) => DailyChestIcons.Find(p => p.Category == category);

    public LevelTypeIconPair? GetLevelTypeIcon(LevelType type) => LevelTypeIcons.Find(p => p.Type == type);

    public string? GetUltimateSkillIcon(UltimateSkillType type) => UltimateSkillIcons.Find(p => p.Type == type)?.Icon;
}

public sealed class StatIconPair
{
    public StatType Type;
    public string? Icon;
}

public sealed class WeaponIconPair
{
    public WeaponType Type;
    public string? Icon;
}

public sealed class CurrencyIconPair
{
    public CurrencyType Type;
    public string? Icon;
}

public sealed class TokenIconsPair
{
    public TokenType Type;
    public string? Icon;
}

public sealed class GearIconPair
{
    public GearType Type;
    public string? Icon;
}

public sealed class GearSetIconPair
{
    public GearThemeType Type;
    public string? Icon;
}

/// <summary>An icon by text id (shop items by store id or pack id, talents by their number written as text).</summary>
public sealed class IdIconPair
{
    public string? Id;
    public string? Icon;
}

public sealed class ChestIconPair
{
    public GearChestType Type;
    public string? Icon;
    public string? IconOpened;
}

public sealed class DailyChestIconPair
{
    public QuestRewardCategory Category;
    public string? Icon;
    public string? IconOpened;
}

public sealed class LevelTypeIconPair
{
    public LevelType Type;
    public string? Icon;
    public string? IconLight;
}

public sealed class UltimateSkillIconPair
{
    public UltimateSkillType Type;
    public string? Icon;
}
