using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A hero or enemy ball on the field.</summary>
public interface ICharacter
{
    /// <summary><see cref="CharacterType.Hero"/> for heroes, <see cref="CharacterType.Enemy"/> for enemies.</summary>
    CharacterType Type();

    /// <summary>Handlers run once when the ball is destroyed and are then dropped.</summary>
    event Action OnNextDestroy;

    /// <summary>Takes the ball out of play. A ball already destroyed is left alone.</summary>
    void Destroy();

    /// <summary>The ball's view; its transform gives the ball's position. Null while no view is bound.</summary>
    ISortingGroupOrderView? GetSortingGroupOrderView();

    /// <summary>The ball's current value of a stat.</summary>
    float GetStat(StatType statType);
}

/// <summary>Anything weapons and projectiles can hurt: both ball kinds and the rescue levels' blocks and prisoners.</summary>
public interface IDamageReceiver
{
    /// <summary>
    /// Takes one hit. <paramref name="triggerGetHit"/> asks for the hit reaction (the flash and the "got hit" notice);
    /// <paramref name="needSlow"/> asks a ball to freeze for the level's ball-hit freeze within that reaction.
    /// </summary>
    void ApplyDamage(float damage, bool triggerGetHit, bool needSlow);

    /// <summary>Adds one endless poison entry; entries accumulate, one per poisoning hit.</summary>
    void ApplyPoison(PoisonDamageData data);

    /// <summary>Adds one finite damage-over-time entry.</summary>
    void ApplyDamageOverTime(DamageOverTimeData data);

    /// <summary>Advances every entry by the time step and applies the ticks that fall due.</summary>
    void CheckDamageOverTime(float deltaTime);

    /// <summary>True when the first entry of that kind is not yet completed.</summary>
    bool HasDamageOverTimeEffect(DamageOverTimeType type);
}

/// <summary>A damage receiver that fights for a side (the rescue levels' destructible blocks).</summary>
public interface ISidedDamageReceiver : IDamageReceiver
{
    CharacterType CharacterType { get; }
}

/// <summary>A view whose drawing order can be set; balls keep theirs as built.</summary>
public interface ISortingGroupOrderView
{
    Transform Transform { get; }

    void SetSortingGroupOrder(int order);
}
