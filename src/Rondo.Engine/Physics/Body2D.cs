using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Rondo.Engine;

/// <summary>
/// A rigid body in the 2D world. Colliders on its object and on descendants without a body of their own belong
/// to it. Its mass is its own (1 unless set), whatever the colliders' sizes; gravity pulls it by mass × gravity ×
/// <see cref="GravityScale"/>; <see cref="LinearDrag"/> slows it. Dynamic bodies write their placement back to the
/// transform after every step; a transform moved by code is read before the next one.
/// </summary>
public sealed class Body2D : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _fixedRotation;
    private bool _simulated = true;
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;

    internal Body? Native;

    /// <summary>The native body of an earlier enable, out of the world and without fixtures, kept to be used again.</summary>
    internal Body? SpareNative;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Attached = new();
    internal int Index = -1;
    internal Vector2 LastPosition;
    internal float LastRotation;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value)
            {
                return;
            }

            _kind = value;
            World?.RefreshBodyType(this);
        }
    }

    /// <summary>Kilograms; kept when colliders are added, removed or resized.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a number above 0.");
            }

            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly gravity pulls this body: 0 floats, 1 is normal, 0.5 falls half as fast.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Linear damping (per second): each step multiplies the velocity by 1 − step × drag, never below 0.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = MathF.Max(0, value);
            if (Native != null)
            {
                Native.LinearDamping = _linearDrag;
            }
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            if (Native != null)
            {
                Native.AngularDamping = _angularDrag;
            }
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Native != null)
            {
                Native.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Off takes the body and its colliders out of the world (no contacts, no queries); on again starts fresh contacts.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
            {
                return;
            }

            _simulated = value;
            if (Native != null)
            {
                if (value)
                {
                    // The transform may have been moved while the body was out of the world.
                    World!.PlaceFromTransform(this, force: true);
                }

                Native.Enabled = value;
            }
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Native != null ? Convert(Native.LinearVelocity) : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (Native != null)
            {
                Native.LinearVelocity = Convert(value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * (180f / MathF.PI) : _pendingAngularVelocity;
        set
        {
            _pendingAngularVelocity = value;
            if (Native != null)
            {
                Native.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>The body's world position (its transform's); setting it moves the body and its transform at once.</summary>
    public Vector2 Position
    {
        get => Transform.Position2D;
        set
        {
            Transform.Position2D = value;
            World?.PlaceFromTransform(this, force: true);
        }
    }

    /// <summary>The body's world rotation in degrees (its transform's); setting it turns the body and its transform at once.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.PlaceFromTransform(this, force: true);
        }
    }

    public Vector2 WorldCenterOfMass => Native != null ? Convert(Native.WorldCenter) : Transform.Position2D;

    public bool IsAwake => Native?.Awake ?? false;

    /// <summary>The colliders that belong to this body now.</summary>
    public IReadOnlyList<Collider> Colliders => Attached;

    public void WakeUp()
    {
        if (Native != null && Native.BodyType != BodyType.Static)
        {
            Native.Awake = true;
        }
    }

    public void Sleep()
    {
        if (Native != null)
        {
            Native.Awake = false;
        }
    }

    /// <summary>
    /// Pushes a dynamic body. An impulse given before the body is in the world (its object not active yet) is kept
    /// as a velocity it starts with; a force then does nothing, as it does while the body is not simulated.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Native == null && mode == ForceMode.Impulse && _kind == BodyKind.Dynamic)
        {
            _pendingVelocity += force / _mass;
            return;
        }

        if (Native == null || _kind != BodyKind.Dynamic || !_simulated)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Native.ApplyLinearImpulse(Convert(force));
        }
        else
        {
            Native.ApplyForce(Convert(force));
        }
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _kind != BodyKind.Dynamic || !_simulated)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Native.ApplyLinearImpulse(Convert(force), Convert(worldPoint));
        }
        else
        {
            Native.ApplyForce(Convert(force), Convert(worldPoint));
        }
    }

    /// <summary>A torque in newton-metres (or an angular impulse), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _kind != BodyKind.Dynamic || !_simulated)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Native.ApplyAngularImpulse(torque);
        }
        else
        {
            Native.ApplyTorque(torque);
        }
    }

    internal override void EngineEnable(EngineHost host) => PhysicsWorld.Of(host).AddBody(this);

    internal override void EngineDisable(EngineHost host) => World?.RemoveBody(this);

    /// <summary>Gives the native body this component's settings (when it is created).</summary>
    internal void ApplySettings()
    {
        var b = Native!;
        b.LinearDamping = _linearDrag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _fixedRotation;
        b.IgnoreGravity = true;
        b.LinearVelocity = Convert(_pendingVelocity);
        b.AngularVelocity = _pendingAngularVelocity * (MathF.PI / 180f);
        b.Enabled = _simulated;
    }

    /// <summary>
    /// Aether recomputes mass from the fixtures whenever they change; the body's own mass is put back here,
    /// with the rotational inertia scaled to match so that spin stays consistent with the shape.
    /// </summary>
    internal void ApplyMass()
    {
        var b = Native;
        if (b == null || b.BodyType != BodyType.Dynamic)
        {
            return;
        }

        b.ResetMassData();
        float shapeMass = b.Mass;
        float shapeInertia = b.Inertia;
        b.Mass = _mass;
        if (!_fixedRotation && shapeMass > 0 && shapeInertia > 0)
        {
            b.Inertia = shapeInertia * (_mass / shapeMass);
        }
    }

    internal void ClearPendingMotion()
    {
        _pendingVelocity = Vector2.Zero;
        _pendingAngularVelocity = 0;
    }

    private static Vector2 Convert(AVector2 v) => new(v.X, v.Y);

    private static AVector2 Convert(Vector2 v) => new(v.X, v.Y);
}
