using Rondo.Core;

namespace Rondo.Battle;

/// <summary>
/// View bus: an enemy took a hit. <see cref="Exp"/> is the share of the enemy's experience the hit earned.
/// The enemy hands the same event object out again for a later hit once this delivery is over: a handler reads it
/// while it runs and keeps its values, never the event itself.
/// </summary>
public sealed class EventEnemyDamaged : EventBase
{
    public EventEnemyDamaged()
    {
    }

    public EventEnemyDamaged(EnemyCharacter? enemy, float damage, float healthLost, float exp)
    {
        Enemy = enemy;
        Damage = damage;
        HealthLost = healthLost;
        Exp = exp;
    }

    public EnemyCharacter? Enemy { get; set; }

    /// <summary>The damage the hit asked for.</summary>
    public float Damage { get; set; }

    /// <summary>What the enemy really lost.</summary>
    public float HealthLost { get; set; }

    public float Exp { get; set; }
}

/// <summary>View bus: a ball left the field.</summary>
public sealed class EventCharacterDestroyed : EventBase
{
    public EventCharacterDestroyed(ICharacter character) => Character = character;

    public ICharacter Character { get; }
}
