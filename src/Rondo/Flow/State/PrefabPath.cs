/*
 * Holds the template keys shared across the game and turns a level name taken from data into such
 * a key. Level checks the form of the name first, then asks the template registry whether the
 * joined path exists, and gives null if either step fails. The fixed keys below skip that check,
 * so a mistyped one shows up only where it is used. The class keeps no mutable state, but the
 * result of Level depends on which templates are registered when it is called.
 */
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// Template paths that several subsystems load. Each resolves only through the template registry; the matching
/// template is registered in code by the subsystem that draws it.
/// </summary>
public static class PrefabPath
{
    /// <summary>The folder of the level templates; a level's economy row names its template inside it.</summary>
    public const string LevelsFolder = "Prefabs/Levels/";

    /// <summary>
    /// The template path of a level named by data: <see cref="LevelsFolder"/> + the name, only for a plain name
    /// (no folder part) of a registered template; otherwise null, logged. A name from data never reaches a file.
    /// </summary>
    public static string? Level(string? name)
    {
        // The null test comes first and short-circuits, so Contains never runs on null. Either
        // slash is refused because a name like "Sub/Forest" would point below the levels folder
        // instead of at a direct entry in it.
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal))
        {
            // The quotes make a blank name visible in the log; a null name concatenates as empty
            // text and prints as ''.
            Log.Error("Not a level template name: '" + name + "'");
            // A bad name is reported by null, not by an exception, so the caller has to handle
            // null.
            return null;
        }

        // The folder constant already ends in a slash, so "Forest" becomes
        // "Prefabs/Levels/Forest". The name is not trimmed: a stray space stays in the key and
        // takes part in the lookup.
        string path = LevelsFolder + name;
        // The registry is asked on each call and nothing is cached, so a level's template must be
        // registered before its name is resolved here.
        if (!Runtime.Templates.Exists(path))
        {
            // Logs the joined path, not the bare name, which tells this failure apart from a
            // malformed name.
            Log.Error("Level template not found: " + path);
            return null;
        }

        return path;
    }

    /// <summary>
    /// These keys are static readonly, not const, so they are read at run time and cannot serve as
    /// case labels or attribute arguments.
    /// </summary>
    public static readonly string WorldUI_HeroCharacterWorldWidget = "Prefabs/WorldUI/HeroCharacterWorldWidget";

    public static readonly string WorldUI_EnemyCharacterWorldWidget = "Prefabs/WorldUI/EnemyCharacterWorldWidget";

    public static readonly string WorldUI_BossCharacterWorldWidget = "Prefabs/WorldUI/BossCharacterWorldWidget";

    public static readonly string UI_ScoreIncreaseFeedback = "Prefabs/UI/ScoreIncreaseFeedback";

    public static readonly string UI_ScoreWidgetBubble = "Prefabs/UI/ScoreWidgetBubble";

    public static readonly string VFX_Confetti = "VFX/VFX_Confetti";

    /// <summary>
    /// Lies inside LevelsFolder, so Level("MainMenuBackground") builds this same key.
    /// </summary>
    public static readonly string META_BACKGROUND = "Prefabs/Levels/MainMenuBackground";

    /// <summary>
    /// The fight feedback keys share a FightFeedback subfolder, and their last segment drops the
    /// field's UI_FightAction prefix.
    /// </summary>
    public static readonly string UI_FightActionEnemyDamage = "Prefabs/UI/FightFeedback/EnemyDamage";

    public static readonly string UI_FightActionHeroDamage = "Prefabs/UI/FightFeedback/HeroDamage";

    public static readonly string UI_FightActionHeal = "Prefabs/UI/FightFeedback/Heal";

    public static readonly string UI_FightActionShield = "Prefabs/UI/FightFeedback/Shield";

    public static readonly string UI_FightActionAtkBuff = "Prefabs/UI/FightFeedback/AtkBuff";

    public static readonly string UI_GenericIconWidget = "Prefabs/UI/GenericIcon";

    public static readonly string UI_SkillRewardWidget = "Prefabs/UI/SkillReward";

    public static readonly string UI_HeroIconView = "Prefabs/UI/HeroIconView";

    public static readonly string UI_GearEquipWidget = "Prefabs/UI/GearEquipWidget";

    public static readonly string UI_GearSetBonusWidget = "Prefabs/UI/GearSetBonusWidget";

    public static readonly string UI_PowerUpIcon = "Prefabs/UI/PowerUpIcon";

    public static readonly string UI_PowerUpInfoButton = "Prefabs/UI/PowerUpInfoButton";

    public static readonly string UI_RewardItemView = "Prefabs/UI/RewardItemView";

    public static readonly string UI_RewardItemLargeView = "Prefabs/UI/RewardItemLargeView";

    public static readonly string UI_RewardItemFirstClearView = "Prefabs/UI/RewardItemFirstClearView";

    public static readonly string UI_TalentCardView = "Prefabs/UI/TalentCardView";

    /// <summary>
    /// A different key from CampaignScreen.TemplatePath, which is "Popups/CampaignScreen"; changing
    /// one does not affect the other.
    /// </summary>
    public static readonly string UI_CAMPAIGN_SCREEN = "Prefabs/UI/CampaignScreen";

    public static readonly string UI_DAILY_QUEST_CHEST_WIDGET = "Prefabs/UI/DailyQuestChestWidget";

    public static readonly string UI_DAILY_QUEST_TASK_VIEW = "Prefabs/UI/DailyQuestTaskView";

    public static readonly string UI_DungeonStageWidget = "Prefabs/UI/DungeonStageWidget";

    public static readonly string VFX_PowerUp = "VFX/VFX_PowerUp";

    public static readonly string VFX_SkillCombo = "VFX/VFX_SkillCombo";

    public static readonly string VFX_BombHero = "VFX/VFX_BombHero";

    public static readonly string VFX_BombEnemy = "VFX/VFX_BombEnemy";

    public static readonly string VFX_TeleportHero = "VFX/VFX_TeleportHero";

    public static readonly string VFX_TeleportEnemy = "VFX/VFX_TeleportEnemy";

    public static readonly string VFX_LightningMassAttack = "VFX/VFX_LightningMassAttack";

    public static readonly string VFX_RainbowMassAttack = "VFX/VFX_RainbowMassAttack";

    public static readonly string VFX_Heal = "VFX/VFX_Heal";

    public static readonly string VFX_AttackBuff = "VFX/VFX_AttackBuff";

    public static readonly string VFX_HitEnemy = "VFX/VFX_HitEnemy";

    public static readonly string VFX_HitHero = "VFX/VFX_HitHero";

    public static readonly string VFX_RockThrowMassAttack = "VFX/VFX_RockThrowMassAttack";

    public static readonly string VFX_WeaponCollisionWithShield = "VFX/VFX_WeaponCollisionWithShield";

    public static readonly string VFX_WeaponCollision = "VFX/VFX_WeaponCollision";

    public static readonly string VFX_WeaponPowerUp = "VFX/VFX_WeaponPowerUp";

    public static readonly string VFX_TeamHeal = "VFX/VFX_TeamHeal";

    public static readonly string VFX_TeamPowerUp = "VFX/VFX_TeamPowerUp";

    /// <summary>
    /// From here the effect paths lack the VFX_ prefix in their last segment, so a path cannot be
    /// derived from its field name.
    /// </summary>
    public static readonly string VFX_FireballExplosion = "VFX/FireballExplosionEffect";

    public static readonly string VFX_BallDeathEffect = "VFX/BallDeathEffect";

    public static readonly string VFX_KatanaSlashEffect = "VFX/KatanaSlashEffect";

    public static readonly string VFX_DonutEffect = "VFX/DonutEffect";

    public static readonly string Projectile_Arrow = "Prefabs/Projectiles/Projectile_Arrow";

    public static readonly string Projectile_Fireball = "Prefabs/Projectiles/Projectile_Fireball";

    public static readonly string Projectile_Shuriken = "Prefabs/Projectiles/Projectile_Shuriken";

    public static readonly string Projectile_Bullet = "Prefabs/Projectiles/Projectile_Bullet";

    public static readonly string Projectile_Bubble = "Prefabs/Projectiles/Projectile_Bubble";

    /// <summary>
    /// Shop items sit in their own Shop subfolder, unlike the chest reward widgets below.
    /// </summary>
    public static readonly string UI_ShopHcItem = "Prefabs/UI/Shop/ShopHcItem";

    public static readonly string UI_ShopScItem = "Prefabs/UI/Shop/ShopScItem";

    public static readonly string UI_ChestRewardFlyWidget = "Prefabs/UI/ChestRewardFlyWidget";

    public static readonly string UI_ChestExtraRewardFlyWidget = "Prefabs/UI/ChestExtraRewardFlyWidget";

    public static readonly string UI_RarityDropChance = "Prefabs/UI/RarityDropChance";

    public static readonly string UI_ShopChestItem = "Prefabs/UI/Shop/ShopChestItem";

    /// <summary>
    /// The template's name differs from the field's, so search by the path string when looking for
    /// its registration.
    /// </summary>
    public static readonly string UI_SalvageItem = "Prefabs/UI/SalvageGearIconWidget";

    public static readonly string UI_FlyIconEffect = "Prefabs/UI/FlyIconEffect";

    public static readonly string Magnet = "Prefabs/2D/Magnet";

    public static readonly string BallSwipe = "Prefabs/2D/BallSwipe";

    public static readonly string BallSwipeTutorAnim = "Prefabs/2D/BallSwipeTutorAnim";

    /// <summary>
    /// Stored under the VFX folder although the field carries no VFX_ prefix.
    /// </summary>
    public static readonly string SkillEffectShield = "VFX/SkillEffectShield";

    public static readonly string SkillEffectLightning = "VFX/SkillEffectLightning";

    /// <summary>
    /// Both drop keys end in DropItem, and this one's template is named for a coin.
    /// </summary>
    public static readonly string Drop_Soft = "Prefabs/Drops/CoinDropItem";

    public static readonly string Drop_HeroExp = "Prefabs/Drops/HeroExpDropItem";
}
