using Rondo.Core;

namespace Rondo.Retention;

/// <summary>
/// The tutorial's shared flags, one set per run of the engine (<see cref="Current"/>); the shared-state accessor
/// hands out the same set.
/// </summary>
public sealed class TutorialCommonVars
{
    private static readonly EngineScoped<TutorialCommonVars> Scoped = new(static () => new TutorialCommonVars());

    public static TutorialCommonVars Current => Scoped.Value;

    /// <summary>True while the tutorial system runs a module.</summary>
    public EventVariable<bool> IsTutorialActive { get; } = new(false);
}
