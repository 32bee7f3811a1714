using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// The component at the root of every level object and the fight's field; the level state destroys it when a
/// level ends. Its spawn rectangles arrive with the level loop; until then every spawn point is the level's origin.
/// </summary>
public class LevelView : Component, IBattleField
{
    private static readonly IReadOnlyList<IDamageReceiver> NoReceivers = Array.Empty<IDamageReceiver>();

    /// <summary>Runs before the level object is destroyed; nothing in the base.</summary>
    public virtual void ClearBeforeDestroy()
    {
    }

    public virtual Vector3 GetRandomPositionFor(bool isHeroSpawn) => Transform.Position with { Z = 0 };

    /// <summary>Receivers other than balls that damage over time must tick; none in the base.</summary>
    public virtual IReadOnlyList<IDamageReceiver> GetDamageReceivers() => NoReceivers;
}
