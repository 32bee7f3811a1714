using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// The root of the sandbox arena: the field, and the points where the first hero and the first enemy of a fresh
/// set-up stand. Other balls take the level's random spawn positions.
/// </summary>
public class LevelViewSimulation : LevelView
{
    /// <summary>The arena's middle (the HUD's team panels are placed around it).</summary>
    public Transform? Center { get; set; }

    public List<Transform> HeroSpawnPoint { get; } = new();

    public List<Transform> EnemySpawnPoint { get; } = new();
}
