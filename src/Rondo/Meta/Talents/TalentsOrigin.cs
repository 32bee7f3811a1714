namespace Rondo.Meta;

/// <summary>The talents' view model kept in the shared view state; the talents service fills it.</summary>
public sealed class TalentsOrigin
{
}
