using Rondo.Core;

namespace Rondo.Modes;

/// <summary>
/// The view state the side modes keep: the rescue lines and the sandbox's editable weapon templates. One per run
/// of the engine; the game flow's application-wide view state hands these very objects to its readers.
/// </summary>
public sealed class ModesViewVars
{
    private static readonly EngineScoped<ModesViewVars> Scoped = new(static () => new ModesViewVars());

    public static ModesViewVars Current => Scoped.Value;

    /// <summary>The rescue lines, spikes first (the rescue-level service).</summary>
    public EventVariable<List<DungeonViewOrigin>> DungeonOrigins { get; } = new(new List<DungeonViewOrigin>());

    /// <summary>One editable template per sandbox weapon row, kept for the whole run (the sandbox energy service).</summary>
    public List<SimulationWeaponEditOrigin> SimulationOrigins { get; } = new();
}
