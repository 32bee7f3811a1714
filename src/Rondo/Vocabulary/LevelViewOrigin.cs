
namespace Rondo.Vocabulary;

/// <summary>Names one level throughout the flow: its id in the level setups, name, type, entry token and campaign flag.</summary>
public class LevelViewOrigin
{
    public int LevelId { get; set; }

    public string? LevelName { get; set; }

    public LevelType LevelType { get; set; }

    /// <summary>The token that pays for entry (rescue levels).</summary>
    public TokenType TokenType { get; set; }

    /// <summary>The id of the level's row in the table of its level type.</summary>
    public int LevelTypeId { get; set; }

    public bool IsCampaignLevel { get; set; }

    public override string ToString() => $"{LevelType} {LevelId} ({LevelName})";
}

/// <summary>One campaign level's entry on the campaign screen.</summary>
public sealed class MetaLevelViewOrigin : LevelViewOrigin
{
    public bool IsLocked { get; set; }

    /// <summary>Completing the level unlocks a hero.</summary>
    public bool HasWeaponUnlock { get; set; }

    /// <summary>The hero (weapon) it unlocks; Sword when it unlocks none.</summary>
    public WeaponType NewWeaponType { get; set; } = WeaponType.Sword;

    /// <summary>The level type's icon, normal and light (sprite ids).</summary>
    public string? Icon { get; set; }

    public string? IconLight { get; set; }
}
