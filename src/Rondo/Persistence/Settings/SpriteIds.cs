/*
 * Holds the sprite ids as fixed text lists, one per kind of icon, and joins them into All for
 * callers that need the whole set. Static fields initialise in textual order, so All must stay
 * below the groups it reads: a group declared after it would still be null when the lists are
 * joined, and the type would fail to initialise. A new group must also be added to the array
 * inside All, or its ids stay out of the joined list. The twelve groups give 121 ids in All,
 * compared ordinally, so ids differing only in case count as two.
 */
namespace Rondo.Persistence.Settings;

/// <summary>
/// Every sprite id the settings assets name, grouped as the assets use them. The game registers a procedural
/// drawing for each of them with the engine's sprite library; the data test checks that the settings name no other.
/// </summary>
public static class SpriteIds
{
    public static readonly IReadOnlyList<string> Weapons = new[]
    {
        "weapon_sword",
        "weapon_dagger",
        "weapon_staff",
        "weapon_spear",
        "weapon_bow",
        "weapon_shield",
        "weapon_shuriken",
        "weapon_scythe",
        "weapon_hammer",
        "weapon_katana",
        "weapon_bubble_wand",
        "weapon_m16",
        "weapon_lightsaber",
        "weapon_trident",
    };

    public static readonly IReadOnlyList<string> Stats = new[]
    {
        "stat_health",
        "stat_damage",
        "stat_rotation_speed",
        "stat_spawn_interval",
        "stat_defense",
    };

    /// <summary>
    /// Two ids per currency, one with the "currency_" prefix and one with "reward_"; IconsSettings
    /// likewise keeps separate lists for plain and reward icons.
    /// </summary>
    public static readonly IReadOnlyList<string> Currencies = new[]
    {
        "currency_coin",
        "currency_gem",
        "reward_coins",
        "reward_gems",
    };

    public static readonly IReadOnlyList<string> Tokens = new[]
    {
        "token_gear_shard",
        "token_hero_exp",
        "token_prison_ticket",
        "token_spikes_ticket",
        "token_dust",
        "token_quest",
    };

    /// <summary>
    /// Eight sets of four pieces, each in the order hat, boots, necklace, armor, which makes 32
    /// ids. With both counted from zero, an id sits at set * 4 + piece: "gear_rogue_necklace" is 3
    /// * 4 + 2 = 14.
    /// </summary>
    public static readonly IReadOnlyList<string> Gear = new[]
    {
        "gear_mage_hat",
        "gear_mage_boots",
        "gear_mage_necklace",
        "gear_mage_armor",
        "gear_defender_hat",
        "gear_defender_boots",
        "gear_defender_necklace",
        "gear_defender_armor",
        "gear_warrior_hat",
        "gear_warrior_boots",
        "gear_warrior_necklace",
        "gear_warrior_armor",
        "gear_rogue_hat",
        "gear_rogue_boots",
        "gear_rogue_necklace",
        "gear_rogue_armor",
        "gear_enchanter_hat",
        "gear_enchanter_boots",
        "gear_enchanter_necklace",
        "gear_enchanter_armor",
        "gear_noble_hat",
        "gear_noble_boots",
        "gear_noble_necklace",
        "gear_noble_armor",
        "gear_barbarian_hat",
        "gear_barbarian_boots",
        "gear_barbarian_necklace",
        "gear_barbarian_armor",
        "gear_jester_hat",
        "gear_jester_boots",
        "gear_jester_necklace",
        "gear_jester_armor",
    };

    /// <summary>
    /// One id per set, in the same set order as Gear, so a new set needs one entry here and four
    /// there.
    /// </summary>
    public static readonly IReadOnlyList<string> GearSets = new[]
    {
        "gear_set_mage",
        "gear_set_defender",
        "gear_set_warrior",
        "gear_set_rogue",
        "gear_set_enchanter",
        "gear_set_noble",
        "gear_set_barbarian",
        "gear_set_jester",
    };

    /// <summary>
    /// These are drawing names, not look-up keys: GetShopIcon searches by store id or pack id and
    /// returns the Icon stored beside it.
    /// </summary>
    public static readonly IReadOnlyList<string> Shop = new[]
    {
        "shop_gems_1",
        "shop_gems_2",
        "shop_gems_3",
        "shop_gems_4",
        "shop_gems_5",
        "shop_gems_6",
        "shop_no_ads",
        "shop_starter_pack",
        "shop_comeback_pack",
        "shop_gear_pack",
        "shop_hero_pack",
        "shop_chest_pack",
        "shop_coins_1",
        "shop_coins_2",
        "shop_coins_3",
    };

    public static readonly IReadOnlyList<string> Talents = new[]
    {
        "talent_vitality",
        "talent_sharp_edges",
        "talent_thick_skin",
        "talent_whirlwind",
        "talent_second_wind",
        "talent_head_start",
        "talent_fresh_odds",
        "talent_treasure_hunter",
        "talent_giants_blood",
    };

    /// <summary>
    /// Closed and "_open" ids alternate, matching the Icon and IconOpened fields of the chest
    /// pairs, so a new chest needs both.
    /// </summary>
    public static readonly IReadOnlyList<string> Chests = new[]
    {
        "chest_regular",
        "chest_regular_open",
        "chest_epic",
        "chest_epic_open",
        "quest_chest_day",
        "quest_chest_day_open",
        "quest_chest_week",
        "quest_chest_week_open",
    };

    /// <summary>
    /// Each level type has a plain id followed by its "_light" variant, matching Icon and IconLight
    /// in LevelTypeIconPair.
    /// </summary>
    public static readonly IReadOnlyList<string> LevelTypes = new[]
    {
        "level_default",
        "level_default_light",
        "level_spikes",
        "level_spikes_light",
        "level_prison",
        "level_prison_light",
        "level_simulation",
        "level_simulation_light",
        "level_boss",
        "level_boss_light",
    };

    public static readonly IReadOnlyList<string> UltimateSkills = new[]
    {
        "skill_lightning",
        "skill_shield",
        "skill_meteor",
    };

    public static readonly IReadOnlyList<string> Features = new[]
    {
        "feature_gear",
        "feature_shop",
        "feature_rescue_levels",
        "feature_daily_rewards",
        "feature_talents",
        "feature_daily_quests",
        "feature_passive_income",
    };

    /// <summary>All of them, each once.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Weapons, Stats, Currencies, Tokens, Gear, GearSets, Shop, Talents, Chests, LevelTypes, UltimateSkills, Features }
        .SelectMany(g => g)
        .Distinct(StringComparer.Ordinal)
        .ToArray();
}
