namespace Rondo.Core;

// The game's shared enumerations that the classifications of EnumUtils read. Their numbers are stored in saves and
// economy documents and never change.

/// <summary>The stats of a ball, a gear piece or a hero level.</summary>
public enum StatType
{
    Health = 1,
    Damage = 2,
    RotationSpeed = 3,
    SpawnInterval = 4,
    Defense = 5,
}

/// <summary>Power-up kinds; a weapon power-up is 100 plus the weapon kind it improves.</summary>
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

/// <summary>The kinds of level.</summary>
public enum LevelType
{
    Default = 1,
    RescueSpikes = 2,
    RescuePrison = 3,
    Simulation = 4,
    BossLevel = 5,
}

/// <summary>The sub-stages of a running level.</summary>
public enum SubStageName
{
    LevelLoad = 0,
    PowerUpSelection = 1,
    EnemySpawn = 2,
    Fight = 3,
    WaveComplete = 4,
    LevelComplete = 5,
    LastChance = 6,
    LevelFail = 7,
    LevelResume = 8,
    ScaleChange = 9,
    RescueSpikesFight = 10,
    RescuePrisonFight = 11,
    SwipeTutorAnimation = 12,
}
