using Rondo.Core;

namespace Rondo.Retention;

/// <summary>The tutorial's shared flags, reached through the shared-state accessor.</summary>
public sealed class TutorialCommonVars
{
    /// <summary>True while the tutorial system runs a module.</summary>
    public EventVariable<bool> IsTutorialActive { get; } = new(false);
}
