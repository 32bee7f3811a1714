/*
 * Builds the template paths of balls and projectiles from a weapon kind and holds the fixed paths
 * of effects and board props. The projectile switch also decides which kinds count as ranged, so
 * the two answers cannot drift apart.
 */
namespace Rondo.Battle;

/// <summary>Template paths of the fight's pooled views.</summary>
public static class BattlePaths
{
    /// <summary>
    /// HeroBall spells out this same prefix instead of reading the constant, so a moved folder
    /// means editing both; the enemy pair works alike.
    /// </summary>
    public const string HeroBallFormat = "Prefabs/Characters/Heroes/HeroBall_{0}";
    public const string EnemyBallFormat = "Prefabs/Characters/Enemies/EnemyBall_{0}";

    /// <summary>
    /// The projectile paths must stay non-empty, since IsRanged judges a kind by the length of its
    /// path.
    /// </summary>
    public const string ProjectileArrow = "Prefabs/Projectiles/Projectile_Arrow";
    public const string ProjectileFireball = "Prefabs/Projectiles/Projectile_Fireball";
    public const string ProjectileShuriken = "Prefabs/Projectiles/Projectile_Shuriken";
    public const string ProjectileBullet = "Prefabs/Projectiles/Projectile_Bullet";
    public const string ProjectileBubble = "Prefabs/Projectiles/Projectile_Bubble";

    public const string BallDeathEffect = "VFX/BallDeathEffect";
    public const string KatanaSlashEffect = "VFX/KatanaSlashEffect";
    public const string FireballExplosionEffect = "VFX/FireballExplosionEffect";
    public const string SkillEffectShield = "VFX/SkillEffectShield";
    public const string WeaponCollision = "VFX/VFX_WeaponCollision";
    public const string WeaponCollisionWithShield = "VFX/VFX_WeaponCollisionWithShield";
    public const string SkillEffectLightning = "VFX/SkillEffectLightning";
    public const string MeteorEffect = "VFX/MeteorEffect";
    public const string MeteorExplosion = "VFX/MeteorExplosion";
    public const string DonutEffect = "VFX/DonutEffect";
    public const string Magnet = "Prefabs/2D/Magnet";
    public const string BallSwipe = "Prefabs/2D/BallSwipe";
    public const string BallSwipeTutorAnim = "Prefabs/2D/BallSwipeTutorAnim";

    /// <summary>
    /// The enum member's name becomes the path's ending, so Bow gives
    /// "Prefabs/Characters/Heroes/HeroBall_Bow", and renaming a member changes the template looked
    /// for.
    /// </summary>
    public static string HeroBall(WeaponType weaponType) => "Prefabs/Characters/Heroes/HeroBall_" + weaponType;

    public static string EnemyBall(WeaponType weaponType) => "Prefabs/Characters/Enemies/EnemyBall_" + weaponType;

    /// <summary>The projectile a ranged kind fires; empty for the other kinds.</summary>
    public static string ProjectileOf(WeaponType weaponType) => weaponType switch
    {
        WeaponType.Staff => ProjectileFireball,
        WeaponType.Bow => ProjectileArrow,
        WeaponType.Shuriken => ProjectileShuriken,
        WeaponType.BubbleWand => ProjectileBubble,
        WeaponType.M16 => ProjectileBullet,
        _ => string.Empty,
    };

    /// <summary>
    /// A new ranged kind needs only its own arm in ProjectileOf; without one it falls to the empty
    /// default and yields false here.
    /// </summary>
    public static bool IsRanged(WeaponType weaponType) => ProjectileOf(weaponType).Length > 0;
}
