
namespace Rondo.Battle;

// The per-level managers of the battle that the level stage makes once and keeps in the level state. Their work
// arrives with the level loop; until then each is the bare manager contract.

/// <summary>The swipe and magnet skills of the running level.</summary>
public sealed class SkillsManager : BaseManager
{
}

/// <summary>The three ultimate skills in the running level.</summary>
public sealed class UltimateSkillsManager : BaseManager
{
}
