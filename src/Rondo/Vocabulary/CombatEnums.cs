namespace Rondo.Vocabulary;

// The numbers are stored in save files and economy documents: never renumber a member.

/// <summary>The side a ball, weapon, projectile or block belongs to. 0 means "not set".</summary>
public enum CharacterType
{
    Hero = 1,
    Enemy = 2,
}

/// <summary>A stat of a ball, a gear piece or a hero level.</summary>
public enum StatType
{
    Health = 1,
    Damage = 2,
    RotationSpeed = 3,
    SpawnInterval = 4,
    Defense = 5,
}

/// <summary>The fourteen weapon kinds; the weapon kind is also the kind of ball.</summary>
public enum WeaponType
{
    None = 0,
    Sword = 1,
    Dagger = 2,
    Staff = 3,
    Spear = 4,
    Bow = 5,
    Shield = 6,
    Shuriken = 7,
    Scythe = 8,
    Hammer = 9,
    Katana = 10,
    BubbleWand = 11,
    M16 = 12,
    Lightsaber = 13,
    Trident = 14,
}

/// <summary>The grade of power-up levels, heroes, gear and talents.</summary>
public enum RarityType
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Mythic = 5,
}

/// <summary>Kinds of finite damage over time.</summary>
public enum DamageOverTimeType
{
    None = 0,
    KatanaSlice = 1,
}
