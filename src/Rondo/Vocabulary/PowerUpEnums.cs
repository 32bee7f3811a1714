namespace Rondo.Vocabulary;

/// <summary>Whether a power-up improves the whole team or one weapon kind.</summary>
public enum PowerUpGroup
{
    General = 0,
    Weapon = 1,
}

/// <summary>
/// A power-up kind. A weapon power-up is 100 plus the <see cref="WeaponType"/> it improves;
/// the heal kinds are exactly 3 to 5.
/// </summary>
public enum PowerUpType
{
    StatPowerUp = 0,
    AddCharacter = 1,
    DoubleCharacterAmount = 2,
    HealTeam1 = 3,
    HealTeam2 = 4,
    HealTeam3 = 5,
    Sword = 101,
    Dagger = 102,
    Staff = 103,
    Spear = 104,
    Bow = 105,
    Shield = 106,
    Shuriken = 107,
    Scythe = 108,
    Hammer = 109,
    Katana = 110,
    BubbleWand = 111,
    M16 = 112,
    Lightsaber = 113,
    Trident = 114,
}

/// <summary>The three ultimate skills.</summary>
public enum UltimateSkillType
{
    Lightning = 1,
    Shield = 2,
    Meteor = 3,
}
