using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Rondo.Engine;

/// <summary>
/// A shape in the 2D world. It belongs to the nearest enabled <see cref="Body2D"/> on its object or above it;
/// without one it is static and follows its own transform. A sensor (trigger) reports overlaps without pushing;
/// a solid collider pushes and reports collisions. The shape follows the transform's scale (a change rebuilds it).
/// Contact events go to the <see cref="IContactHandler"/> components of its object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isSensor;
    private Vector2 _offset;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    internal readonly List<Fixture> Fixtures = new();

    // The fixtures last taken off, kept to be put back as they are when the collider attaches again unchanged
    // (a pooled object switched off and on), with what they were built from.
    internal readonly List<Fixture> SpareFixtures = new();
    internal int ShapeVersion;
    internal int BakedVersion;
    internal int SpareVersion;
    internal Vector3 SpareScale;
    internal Matrix3x2 SpareRelative;
    internal PhysicsWorld? World;
    internal Body2D? Owner;
    internal Body? StaticBody;
    internal int Index = -1;
    internal bool PendingAttach;
    internal int CachedLayer;
    internal Vector3 BakedScale;
    internal Matrix3x2 BakedRelative;
    internal Vector2 StaticPosition;
    internal float StaticRotation;
    internal HashSet<Collider>? Ignored;

    // For each corner of a single convex fixture, the point of the outline it was made from; null where the shape
    // cannot be resized in place (a circle needs none, a split or cleaned-up outline gets none).
    internal int[]? CornerSources;
    private List<(Fixture Fixture, DistanceProxy Proxy)>? _proxies;

    /// <summary>A sensor reports enter and exit as triggers and never pushes.</summary>
    public bool IsSensor
    {
        get => _isSensor;
        set
        {
            if (_isSensor == value)
            {
                return;
            }

            _isSensor = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value)
            {
                return;
            }

            _offset = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value ?? PhysicsMaterial.Default;
            foreach (var f in Fixtures)
            {
                f.Friction = _material.Friction;
                f.Restitution = _material.Bounciness;
            }
        }
    }

    /// <summary>The body this collider belongs to now; null for a static collider or one not in the world.</summary>
    public Body2D? AttachedBody => Owner;

    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider has a shape in the world (enabled, active and its body simulated).</summary>
    public bool IsInWorld => Fixtures.Count > 0 && Fixtures[0].Body is { Enabled: true };

    /// <summary>The world bounding box of the shape (empty when it is not in the world).</summary>
    public Rect Bounds
    {
        get
        {
            return World?.BoundsOf(this) ?? new Rect(Transform.Position2D.X, Transform.Position2D.Y, 0, 0);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (World == null)
        {
            return Transform.Position2D;
        }

        return World.ClosestPoint(this, point);
    }

    public bool OverlapPoint(Vector2 point)
    {
        if (World == null)
        {
            return false;
        }

        return World.TestPoint(this, point);
    }

    /// <summary>Adds the shape's fixtures to <paramref name="body"/>; <paramref name="toBody"/> maps the object's local points into the body's frame.</summary>
    internal abstract void BuildFixtures(Body body, Matrix3x2 toBody, float radiusScale, PhysicsWorld world);

    /// <summary>
    /// Gives a fixture taken off this collider the shape it would be built with now, when only the scale changed
    /// since it was built (<paramref name="wasToBody"/> then, <paramref name="toBody"/> now); false where it must be
    /// built anew. The result is the shape a new fixture would have, so a growing shape costs no new objects.
    /// </summary>
    internal virtual bool TryReshape(Fixture fixture, Matrix3x2 wasToBody, Matrix3x2 toBody, float radiusScale) => false;

    internal Fixture AddFixture(Body body, nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        var f = body.CreateFixture(shape);
        ConfigureFixture(f);
        Fixtures.Add(f);
        return f;
    }

    /// <summary>
    /// The distance proxy of one of this collider's single-child fixtures, made on first use and kept while the
    /// fixture lives (the physics library builds a new outline array for every proxy).
    /// </summary>
    internal DistanceProxy ProxyOf(Fixture fixture)
    {
        var proxies = _proxies ??= new List<(Fixture, DistanceProxy)>(1);
        for (int i = 0; i < proxies.Count; i++)
        {
            if (ReferenceEquals(proxies[i].Fixture, fixture))
            {
                return proxies[i].Proxy;
            }
        }

        var proxy = new DistanceProxy(fixture.Shape, 0);
        proxies.Add((fixture, proxy));
        return proxy;
    }

    /// <summary>Drops the kept proxies (the fixtures are being built anew).</summary>
    internal void ForgetProxies() => _proxies?.Clear();

    /// <summary>
    /// Gives a fixture just added to a body its material and tag. A sensor's fixture is solid to the physics
    /// library: the world turns off each of its contacts before the solver sees them (see PhysicsWorld's pre-solve),
    /// so it still never pushes, while its overlap is found by the same garbage-free contact test as every other
    /// pair (the library's own sensor test builds two vertex arrays per pair every step).
    /// </summary>
    internal void ConfigureFixture(Fixture f)
    {
        f.IsSensor = false;
        f.Friction = _material.Friction;
        f.Restitution = _material.Bounciness;
        f.Tag = this;
    }

    internal float Density => _isSensor ? 0f : 1f;

    /// <summary>Called by subclasses when a property of the shape changes; the fixtures are rebuilt now.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.Rebuild(this);
    }

    internal override void EngineEnable(EngineHost host) => PhysicsWorld.Of(host).AddCollider(this);

    internal override void EngineDisable(EngineHost host) => World?.RemoveCollider(this);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (Ignored == null)
        {
            return;
        }

        foreach (var other in Ignored)
        {
            other.Ignored?.Remove(this);
        }

        Ignored = null;
    }
}
