using Rondo.Core;

namespace Rondo.Battle;

/// <summary>
/// The observable state of one weapon: the numbers its rules compute and the weapon view, its projectiles, the
/// ball view and the HUD read. Every member notifies its listeners on a real change.
/// </summary>
public sealed class WeaponViewOrigin
{
    public WeaponViewOrigin(WeaponType weaponType) => WeaponType = new EventVariable<WeaponType>(weaponType);

    /// <summary>The owner's side, set by the character that carries the weapon.</summary>
    public CharacterType CharacterType { get; set; }

    public EventVariable<WeaponType> WeaponType { get; }

    public EventVariable<string?> WeaponName { get; } = new(null);

    /// <summary>Damage of one hit.</summary>
    public EventVariable<float> Damage { get; } = new(0f);

    /// <summary>Spin in whole turns per second.</summary>
    public EventVariable<float> RotationSpeed { get; } = new(0f);

    /// <summary>Seconds between two bursts or two dashes.</summary>
    public EventVariable<float> SpawnInterval { get; } = new(0f);

    public EventVariable<float> ScaleX { get; } = new(1f);

    public EventVariable<float> ScaleY { get; } = new(1f);

    public EventVariable<int> NumOfProjectiles { get; } = new(0);

    public EventVariable<int> NumOfBounces { get; } = new(0);

    /// <summary>Katana ticks per slash (not rounded).</summary>
    public EventVariable<float> NumOfSlices { get; } = new(0f);

    public EventVariable<float> AoeRadiusDamage { get; } = new(0f);

    public EventVariable<float> PoisonTickDelay { get; } = new(0f);

    /// <summary>Chance in [0, 1] to pass through an enemy weapon.</summary>
    public EventVariable<float> PenetrationChance { get; } = new(0f);

    /// <summary>Running total of the damage credited to this weapon.</summary>
    public EventVariable<float> DamageDealt { get; } = new(0f);

    /// <summary>The statistics line: label, colon, value.</summary>
    public EventVariable<string?> StatisticsDescription { get; } = new(null);

    public EventVariable<int> WeaponHitsCount { get; } = new(0);

    public void AddDealtDamage(float damage) => DamageDealt.Value += damage;
}
