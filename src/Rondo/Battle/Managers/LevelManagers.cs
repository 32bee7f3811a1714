
namespace Rondo.Battle;

// The per-level managers of the battle that the level stage makes once and keeps in the level state. Their work
// arrives with the level loop; until then each is the bare manager contract.

/// <summary>Power-up offers and effects of the running level.</summary>
public sealed class PowerUpManager : BaseManager
{
}

/// <summary>Resource drops and their pick-up in the running level.</summary>
public sealed class DropManager : BaseManager
{
}
