using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// One side's view of a contact: the receiving collider and the other one, with the other's object, body and
/// components at hand. For solid contacts the world point, the normal (pointing from this collider towards the
/// other) and the relative velocity (the other's minus this one's) at the moment they met; zero for triggers.
/// </summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider collider, Collider other, bool isTrigger, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        IsTrigger = isTrigger;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that receives the event.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it met.</summary>
    public Collider Other { get; }

    /// <summary>True when either collider is a sensor.</summary>
    public bool IsTrigger { get; }

    public Vector2 Point { get; }

    public Vector2 Normal { get; }

    public Vector2 RelativeVelocity { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject => Other.SceneObject;

    public Transform OtherTransform => Other.Transform;

    /// <summary>The body the other collider belongs to; null for a collider without one (a static collider).</summary>
    public Body2D? OtherBody => Other.AttachedBody;

    public T? GetComponent<T>() where T : class => Other.SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Other.SceneObject.TryGetComponent(out component);

    public bool CompareTag(string tag) => Other.SceneObject.CompareTag(tag);
}

/// <summary>
/// Contact events for the components on a collider's object (and on its body's object, when that is another one).
/// They arrive after the physics step in which the contact began or ended; implement only what you need.
/// </summary>
public interface IContactHandler
{
    void OnTriggerEnter(Contact2D contact)
    {
    }

    void OnTriggerExit(Contact2D contact)
    {
    }

    void OnCollisionEnter(Contact2D contact)
    {
    }

    void OnCollisionExit(Contact2D contact)
    {
    }
}

/// <summary>Surface properties of a collider: friction (mixed as the square root of the product) and bounciness (the larger wins).</summary>
public sealed record PhysicsMaterial(float Friction = 0.4f, float Bounciness = 0f)
{
    public static readonly PhysicsMaterial Default = new();

    /// <summary>No friction, full bounce: balls that keep their speed off the walls.</summary>
    public static readonly PhysicsMaterial Bouncy = new(0f, 1f);
}

/// <summary>What a ray hit: the collider, the world point and surface normal, the distance along the ray and its fraction of the length cast.</summary>
public readonly record struct RaycastHit2D(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Body2D? Body => Collider.AttachedBody;
}

public enum ForceMode
{
    /// <summary>A force over the next step (newtons): it changes the velocity by force / mass × step.</summary>
    Force,

    /// <summary>An instant change of momentum: it changes the velocity by impulse / mass.</summary>
    Impulse,
}

public enum BodyKind
{
    /// <summary>Moved by the simulation: gravity, forces, collisions.</summary>
    Dynamic,

    /// <summary>Moved by code through its transform, placed at every physics step; meets dynamic and other moved bodies.</summary>
    Kinematic,

    /// <summary>Never moves by itself (walls); placed again when its transform is moved.</summary>
    Static,
}
