using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A pooled effect's particle system with every system under its object, looked up once: playing the family plays
/// the same systems as <see cref="ParticleSystem.Play(bool)"/> with its children, without looking them up again
/// on every play.
/// </summary>
public sealed class ParticleFamily
{
    private ParticleSystem? _root;
    private List<ParticleSystem>? _members;

    /// <summary>Plays <paramref name="root"/> and the systems under it (the lookup is redone when the root changes).</summary>
    public void Play(ParticleSystem root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!ReferenceEquals(root, _root) || _members == null)
        {
            _root = root;
            _members = root.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            _members.Remove(root);
        }

        root.Play(false);
        foreach (var member in _members)
        {
            member.Play(false);
        }
    }
}
