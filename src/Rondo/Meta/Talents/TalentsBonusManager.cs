using Rondo.Battle;

namespace Rondo.Meta;

/// <summary>The talents' in-level perks; the level stage makes it once and initialises it with each level.</summary>
public sealed class TalentsBonusManager : BaseManager
{
    /// <summary>The soft-currency multiplier of the level reward: 1 while no talent raises it.</summary>
    public float GetBonusSCMultiplier() => 1f;
}
