namespace Rondo.Vocabulary;

/// <summary>The four gear slots of a battle-deck hero.</summary>
public enum GearSlotType
{
    Hat = 1,
    Boots = 2,
    Necklace = 3,
    Armor = 4,
}

/// <summary>The eight gear themes (sets).</summary>
public enum GearThemeType
{
    Mage = 1,
    Defender = 2,
    Warrior = 3,
    Rogue = 4,
    Enchanter = 5,
    Noble = 6,
    Barbarian = 7,
    Jester = 8,
}

/// <summary>
/// The 32 gear pieces: 4 × (theme − 1) + slot. Theme and slot are read from a piece's economy row,
/// never worked out from this number.
/// </summary>
public enum GearType
{
    GearMageHat = 1,
    GearMageBoots = 2,
    GearMageNecklace = 3,
    GearMageArmor = 4,
    GearDefenderHat = 5,
    GearDefenderBoots = 6,
    GearDefenderNecklace = 7,
    GearDefenderArmor = 8,
    GearWarriorHat = 9,
    GearWarriorBoots = 10,
    GearWarriorNecklace = 11,
    GearWarriorArmor = 12,
    GearRogueHat = 13,
    GearRogueBoots = 14,
    GearRogueNecklace = 15,
    GearRogueArmor = 16,
    GearEnchanterHat = 17,
    GearEnchanterBoots = 18,
    GearEnchanterNecklace = 19,
    GearEnchanterArmor = 20,
    GearNobleHat = 21,
    GearNobleBoots = 22,
    GearNobleNecklace = 23,
    GearNobleArmor = 24,
    GearBarbarianHat = 25,
    GearBarbarianBoots = 26,
    GearBarbarianNecklace = 27,
    GearBarbarianArmor = 28,
    GearJesterHat = 29,
    GearJesterBoots = 30,
    GearJesterNecklace = 31,
    GearJesterArmor = 32,
}

/// <summary>The gear-chest kinds.</summary>
public enum GearChestType
{
    Regular = 0,
    Epic = 1,
}
