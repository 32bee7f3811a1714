using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Rondo.Engine;

/// <summary>
/// The engine's 2D world over Aether. Each fixed step it places bodies whose transforms were moved by code,
/// applies each body's share of gravity, steps the solver, writes dynamic bodies back to their transforms and
/// then delivers the contact events that the step produced (Aether reports them while its world is locked, so
/// they are queued). One world per engine; <see cref="Of"/> makes it on first use.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    public const int AllLayers = ~0;
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;
    private const float MaxRayLength = 100000f;

    private static PhysicsWorld? _last;

    private readonly EngineHost _host;
    private readonly World _native;
    private readonly List<Body2D> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private List<Collider> _pending = new();
    private List<Collider> _sparePending = new();
    private bool _attaching;
    private readonly uint[] _layerMasks = new uint[32];
    private readonly Dictionary<long, Pair> _touching = new();
    private readonly Dictionary<long, Pair> _suspended = new();
    private readonly HashSet<Collider> _suppressed = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<IContactHandler> _handlers = new();
    private readonly HashSet<Collider> _found = new(ReferenceEqualityComparer.Instance);
    private List<ContactEvent> _queue = new();
    private List<ContactEvent> _batch = new();
    private bool _reattach;
    private bool _delivering;

    // Bodies were placed by a sync that left their new pairs unfound.
    private bool _pairsOwed;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        _native = new World(AVector2.Zero);
        _native.ContactManager.BeginContact = OnBeginContact;
        _native.ContactManager.EndContact = OnEndContact;
        _native.ContactManager.PreSolve = OnPreSolve;
        _native.ContactManager.ContactFilter = ShouldCollide;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    /// <summary>The world of <paramref name="host"/>, added to its frame on first use.</summary>
    public static PhysicsWorld Of(EngineHost host)
    {
        var last = _last;
        if (last != null && ReferenceEquals(last._host, host))
        {
            return last;
        }

        var world = host.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld(host);
            host.AddSystem(world);
        }

        _last = world;
        return world;
    }

    /// <summary>The running engine's world.</summary>
    public static PhysicsWorld Current => Of(EngineHost.RequireCurrent());

    public int Order => 0;

    /// <summary>World units per second squared; each dynamic body feels mass × gravity × its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Whether the queries report sensors.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int StepCount { get; private set; }

    /// <summary>Bytes the physics library's own step has allocated so far (benchmarks set its garbage apart from ours).</summary>
    public long SolverBytes { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs of colliders touching now.</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>Bodies in the physics library's world (ours and the static bodies of loose colliders).</summary>
    public int NativeBodyCount => _native.BodyList.Count;

    /// <summary>Contacts the physics library keeps now: every pair of fixtures whose bounds overlap.</summary>
    public int NativeContactCount => _native.ContactCount;

    /// <summary>
    /// Of <see cref="NativeContactCount"/>, the contacts with a sensor collider on either side (solid to the
    /// library, kept from its solver).
    /// </summary>
    public int NativeSensorContactCount
    {
        get
        {
            int count = 0;
            foreach (var c in _native.ContactList)
            {
                if (IsTrigger(c))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Proxies in the physics library's broad phase (one per fixture child).</summary>
    public int ProxyCount => _native.ContactManager.BroadPhase.ProxyCount;

    /// <summary>The physics library's world itself, for benchmarks that step a copy of it.</summary>
    internal World Native => _native;

    /// <summary>Called just before the library steps, the world brought up to date (benchmarks record from it).</summary>
    internal Action<PhysicsWorld>? BeforeNativeStep;

    /// <summary>Called just after the library steps, before anything is written back.</summary>
    internal Action<PhysicsWorld>? AfterNativeStep;

    /// <summary>Stopwatch ticks spent in <see cref="FixedStep"/> so far, the contact handlers included.</summary>
    internal long StepTicks;

    /// <summary>Of <see cref="StepTicks"/>, the ticks spent delivering contact events (the handlers run there).</summary>
    internal long DeliverTicks;

    public void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0 || _host.Time.TimeScale <= 0)
        {
            return;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTransforms();
        ApplyGravity();
        BeforeNativeStep?.Invoke(this);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _native.Step(deltaTime);
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepCount++;
        AfterNativeStep?.Invoke(this);
        WriteBack();
        EndSuspendedPairs();
        long delivering = System.Diagnostics.Stopwatch.GetTimestamp();
        Deliver();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverTicks += end - delivering;
        StepTicks += end - start;
    }

    public void Shutdown()
    {
        _queue.Clear();
        _batch.Clear();
        _touching.Clear();
        _suspended.Clear();
        if (ReferenceEquals(_last, this))
        {
            _last = null;
        }
    }

    // ---- layers and ignored pairs ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }

        foreach (var c in _colliders)
        {
            Refilter(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_layerMasks[layer]);
    }

    /// <summary>Makes two colliders pass through each other (no contact, no events) or meet again.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.IsDestroyed || b.IsDestroyed || ReferenceEquals(a, b))
        {
            return;
        }

        if (ignore)
        {
            (a.Ignored ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance)).Add(b);
            (b.Ignored ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance)).Add(a);
        }
        else
        {
            a.Ignored?.Remove(b);
            b.Ignored?.Remove(a);
        }

        Refilter(a);
        Refilter(b);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.Ignored != null && a.Ignored.Contains(b);

    /// <summary>
    /// Brings the world up to date with the scene now: colliders waiting for a body are attached, shapes whose
    /// scale changed are rebuilt, and bodies whose transforms were moved by code are placed. The step and the
    /// queries call it; call it yourself only to read fresh bounds.
    /// </summary>
    public void SyncTransforms() => SyncTransforms(findContacts: true);

    /// <summary>
    /// The sync; without <paramref name="findContacts"/> the moved bodies' new pairs are left for the next sync
    /// that looks for them (a query needs the broad phase's boxes where the bodies stand, not their contacts).
    /// </summary>
    internal void SyncTransforms(bool findContacts)
    {
        SyncCount++;
        _syncedPlacements = Transform.PlacementChanges;
        if (_reattach)
        {
            _reattach = false;
            foreach (var c in _colliders)
            {
                if (!c.PendingAttach && !ReferenceEquals(FindBody(c), c.Owner))
                {
                    Detach(c);
                    MarkPending(c);
                }
            }
        }

        if (_pending.Count > 0)
        {
            // Attaching may mark others pending: take the list and leave the spare in its place (a copy when
            // this runs inside another attach).
            var pending = _pending;
            bool nested = _attaching;
            _pending = nested ? new List<Collider>() : _sparePending;
            _attaching = true;
            try
            {
                for (int i = 0; i < pending.Count; i++)
                {
                    var c = pending[i];
                    if (c.PendingAttach && ReferenceEquals(c.World, this))
                    {
                        Attach(c);
                    }
                }
            }
            finally
            {
                _attaching = nested;
                pending.Clear();
                if (!nested)
                {
                    _sparePending = pending;
                }
            }
        }

        foreach (var c in _colliders)
        {
            if (c.PendingAttach)
            {
                continue;
            }

            int layer = c.SceneObject.Layer;
            if (layer != c.CachedLayer)
            {
                c.CachedLayer = layer;
                Refilter(c);
            }

            if (NeedsRebuild(c))
            {
                Rebuild(c);
            }

            if (c.StaticBody != null)
            {
                var t = c.Transform;
                var p = t.Position2D;
                float r = t.Rotation;
                if (p != c.StaticPosition || r != c.StaticRotation)
                {
                    c.StaticPosition = p;
                    c.StaticRotation = r;
                    c.StaticBody.SetTransform(new AVector2(p.X, p.Y), r * DegreesToRadians);
                }
            }
        }

        // Bodies are placed without asking the broad phase for new pairs one by one: it is asked once, when the
        // last of them is placed again where it already stands, for the moves of all of them together.
        Body2D? last = null;
        foreach (var b in _bodies)
        {
            if (PlaceFromTransform(b, force: false, findContacts: false))
            {
                last = b;
            }
        }

        if (last != null)
        {
            _pairsOwed = true;
        }

        if (findContacts && _pairsOwed)
        {
            _pairsOwed = false;
            var native = (last ?? FirstPlaced())?.Native;
            if (native != null)
            {
                var at = native.Position;
                native.SetTransform(ref at, native.Rotation);
            }
        }
    }

    private Body2D? FirstPlaced()
    {
        foreach (var b in _bodies)
        {
            if (b.Native != null)
            {
                return b;
            }
        }

        return null;
    }

    // ---- registration (components call these) ----

    internal void AddBody(Body2D body)
    {
        var t = body.Transform;
        var p = t.Position2D;
        float r = t.Rotation;
        var native = ReuseSpare(body, new AVector2(p.X, p.Y), r * DegreesToRadians)
            ?? _native.CreateBody(new AVector2(p.X, p.Y), r * DegreesToRadians, NativeType(body));
        native.Tag = body;
        body.Native = native;
        body.World = this;
        body.LastPosition = p;
        body.LastRotation = r;
        body.ApplySettings();
        ConfigureForKind(body);
        body.Index = _bodies.Count;
        _bodies.Add(body);
        _reattach = true;
    }

    /// <summary>
    /// The body's native body of an earlier enable, put back into the world as a new one would be made (placed,
    /// typed, then added, so it takes the same place in the world's order); null when there is none.
    /// </summary>
    private Body? ReuseSpare(Body2D body, AVector2 position, float rotation)
    {
        var spare = body.SpareNative;
        body.SpareNative = null;
        if (spare == null || spare.World != null || spare.FixtureList.Count > 0)
        {
            return null;
        }

        spare.ResetDynamics();
        spare.Position = position;
        spare.Rotation = rotation;
        spare.BodyType = NativeType(body);
        spare.SleepingAllowed = true;
        spare.Awake = true;
        _native.Add(spare);
        return spare;
    }

    internal void RemoveBody(Body2D body)
    {
        if (body.Native == null)
        {
            return;
        }

        var attached = body.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            RemoveFixtures(c);
            c.Owner = null;
            MarkPending(c);
        }

        body.Attached.Clear();
        _native.Remove(body.Native);
        if (body.Native.FixtureList.Count == 0)
        {
            // A pooled object switched off and on again gets this body back instead of a new one.
            body.SpareNative = body.Native;
        }

        body.Native = null;
        body.World = null;
        body.ClearPendingMotion();
        SwapRemove(_bodies, body.Index, static (b, i) => b.Index = i);
        body.Index = -1;
        _reattach = true;
    }

    internal void AddCollider(Collider c)
    {
        c.World = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        Detach(c);
        c.PendingAttach = false;
        _pending.Remove(c);
        SwapRemove(_colliders, c.Index, static (x, i) => x.Index = i);
        c.Index = -1;
        c.World = null;
    }

    /// <summary>Rebuilds a collider's fixtures in place (a property or the scale changed), keeping its contacts continuous.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.PendingAttach || !ReferenceEquals(c.World, this))
        {
            return;
        }

        var body = c.Owner?.Native ?? c.StaticBody;
        if (body == null)
        {
            return;
        }

        _suppressed.Add(c);
        try
        {
            RemoveFixtures(c);
            Bake(c, body);
            if (c.Owner != null)
            {
                c.Owner.ApplyMass();
                RefreshBodyType(c.Owner);
            }
        }
        finally
        {
            _suppressed.Remove(c);
        }
    }

    internal void RefreshBodyType(Body2D body)
    {
        var native = body.Native;
        if (native == null)
        {
            return;
        }

        var wanted = NativeType(body);
        if (native.BodyType != wanted)
        {
            foreach (var c in body.Attached)
            {
                _suppressed.Add(c);
            }

            try
            {
                native.BodyType = wanted;
            }
            finally
            {
                foreach (var c in body.Attached)
                {
                    _suppressed.Remove(c);
                }
            }
        }

        ConfigureForKind(body);
        body.ApplyMass();
    }

    /// <summary>Puts the native body where its transform is, when code moved the transform (or always, when forced).</summary>
    internal bool PlaceFromTransform(Body2D body, bool force, bool findContacts = true)
    {
        var native = body.Native;
        if (native == null)
        {
            return false;
        }

        var t = body.Transform;
        var p = t.Position2D;
        float r = t.Rotation;
        if (!force && p == body.LastPosition && r == body.LastRotation)
        {
            return false;
        }

        body.LastPosition = p;
        body.LastRotation = r;
        var at = new AVector2(p.X, p.Y);
        if (findContacts)
        {
            native.SetTransform(at, r * DegreesToRadians);
        }
        else
        {
            native.SetTransformIgnoreContacts(ref at, r * DegreesToRadians);
        }

        if (body.Kind == BodyKind.Kinematic)
        {
            native.LinearVelocity = AVector2.Zero;
            native.AngularVelocity = 0;
        }
        else if (body.Kind == BodyKind.Dynamic && body.Simulated)
        {
            native.Awake = true;
        }

        return true;
    }

    // ---- internals ----

    private static BodyType NativeType(Body2D body)
    {
        switch (body.Kind)
        {
            case BodyKind.Static:
                return BodyType.Static;
            case BodyKind.Kinematic:
                // Aether makes contacts only where a body is dynamic: a code-moved body with only sensors is a
                // dynamic body that feels nothing (no gravity, no solid contacts) so that it still meets other
                // sensors. With a solid shape it is a true kinematic body that pushes dynamic ones.
                foreach (var c in body.Attached)
                {
                    if (!c.IsSensor)
                    {
                        return BodyType.Kinematic;
                    }
                }

                return BodyType.Dynamic;
            default:
                return BodyType.Dynamic;
        }
    }

    private static void ConfigureForKind(Body2D body)
    {
        var native = body.Native!;
        native.IgnoreGravity = true;
        if (body.Kind == BodyKind.Kinematic)
        {
            // Two sleeping bodies are never tested against each other; a code-moved sensor must stay awake.
            native.SleepingAllowed = false;
            native.Awake = true;
            native.LinearVelocity = AVector2.Zero;
            native.AngularVelocity = 0;
        }
        else
        {
            native.SleepingAllowed = true;
        }
    }

    private Body2D? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            // Walked by index: this runs for every collider whenever a body comes or goes, and an enumerator over
            // the read-only list would be boxed each time.
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Body2D b && b.Native != null && ReferenceEquals(b.World, this))
                {
                    return b;
                }
            }
        }

        return null;
    }

    private void MarkPending(Collider c)
    {
        if (!c.PendingAttach)
        {
            c.PendingAttach = true;
            _pending.Add(c);
        }
    }

    private void Attach(Collider c)
    {
        c.PendingAttach = false;
        c.CachedLayer = c.SceneObject.Layer;
        var owner = FindBody(c);
        if (owner != null)
        {
            c.Owner = owner;
            owner.Attached.Add(c);
            Bake(c, owner.Native!);
            RefreshBodyType(owner);
            return;
        }

        var t = c.Transform;
        c.StaticPosition = t.Position2D;
        c.StaticRotation = t.Rotation;
        var native = _native.CreateBody(new AVector2(c.StaticPosition.X, c.StaticPosition.Y), c.StaticRotation * DegreesToRadians, BodyType.Static);
        c.StaticBody = native;
        Bake(c, native);
    }

    private void Detach(Collider c)
    {
        RemoveFixtures(c);
        if (c.Owner != null)
        {
            var owner = c.Owner;
            owner.Attached.Remove(c);
            c.Owner = null;
            if (owner.Native != null)
            {
                RefreshBodyType(owner);
            }
        }

        if (c.StaticBody != null)
        {
            _native.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    private static void RemoveFixtures(Collider c)
    {
        foreach (var f in c.Fixtures)
        {
            f.Body?.Remove(f);
        }

        if (c.Fixtures.Count > 0)
        {
            c.SpareFixtures.Clear();
            c.SpareFixtures.AddRange(c.Fixtures);
            c.SpareVersion = c.BakedVersion;
            c.SpareScale = c.BakedScale;
            c.SpareRelative = c.BakedRelative;
        }

        c.Fixtures.Clear();
    }

    /// <summary>Creates the fixtures from the shape as it stands in the scene, in the native body's frame.</summary>
    private void Bake(Collider c, Body native)
    {
        var toBody = RelativeToBody(c, native);
        var scale = c.Transform.LossyScale;
        c.BakedScale = scale;
        c.BakedRelative = toBody;
        var spare = c.SpareFixtures;
        if (spare.Count > 0 && c.SpareVersion == c.ShapeVersion && c.SpareScale == scale && c.SpareRelative == toBody)
        {
            // Unchanged since they were taken off: the same fixtures go back, as new ones would be added.
            for (int i = 0; i < spare.Count; i++)
            {
                var f = spare[i];
                native.Add(f);
                c.ConfigureFixture(f);
                c.Fixtures.Add(f);
            }

            spare.Clear();
            c.BakedVersion = c.ShapeVersion;
            return;
        }

        if (spare.Count == 1 && c.SpareVersion == c.ShapeVersion && c.TryReshape(spare[0], c.SpareRelative, toBody, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))))
        {
            // Only the size changed: the same fixture goes back with its corners moved, as a new one would be added.
            var f = spare[0];
            spare.Clear();
            native.Add(f);
            c.ConfigureFixture(f);
            c.Fixtures.Add(f);
            c.ForgetProxies();
            c.BakedVersion = c.ShapeVersion;
            return;
        }

        spare.Clear();
        c.ForgetProxies();
        c.BakedVersion = c.ShapeVersion;
        c.BuildFixtures(native, toBody, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), this);
    }

    /// <summary>The collider's local space mapped into the frame of its body: scale, and for a child its offset and turn.</summary>
    private static Matrix3x2 RelativeToBody(Collider c, Body native)
    {
        var ct = c.Transform;
        var world = ct.LocalToWorld;
        Transform bodyTransform = c.Owner != null ? c.Owner.Transform : ct;
        if (ReferenceEquals(bodyTransform, ct))
        {
            var s = ct.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }

        var frame = Matrix3x2.CreateRotation(bodyTransform.Rotation * DegreesToRadians)
                    * Matrix3x2.CreateTranslation(bodyTransform.Position2D);
        Matrix3x2.Invert(frame, out var inverse);
        return world * inverse;
    }

    private static bool NeedsRebuild(Collider c)
    {
        var ct = c.Transform;
        if (c.Owner == null || ReferenceEquals(c.Owner.Transform, ct))
        {
            return ct.LossyScale != c.BakedScale;
        }

        var now = RelativeToBody(c, c.Owner.Native!);
        var was = c.BakedRelative;
        const float tolerance = 1e-4f;
        return MathF.Abs(now.M11 - was.M11) > tolerance || MathF.Abs(now.M12 - was.M12) > tolerance
            || MathF.Abs(now.M21 - was.M21) > tolerance || MathF.Abs(now.M22 - was.M22) > tolerance
            || MathF.Abs(now.M31 - was.M31) > tolerance || MathF.Abs(now.M32 - was.M32) > tolerance;
    }

    private static void Refilter(Collider c)
    {
        // Aether re-tests a fixture's contacts against the filter when its filter data changes; a change there and
        // back flags them without altering anything.
        foreach (var f in c.Fixtures)
        {
            short group = f.CollisionGroup;
            f.CollisionGroup = (short)(group == short.MaxValue ? group - 1 : group + 1);
            f.CollisionGroup = group;
        }
    }

    private void ApplyGravity()
    {
        var g = Gravity;
        if (g == Vector2.Zero)
        {
            return;
        }

        foreach (var b in _bodies)
        {
            var native = b.Native!;
            if (b.Kind != BodyKind.Dynamic || !b.Simulated || b.GravityScale == 0 || !native.Awake)
            {
                continue;
            }

            var f = g * (b.Mass * b.GravityScale);
            native.ApplyForce(new AVector2(f.X, f.Y));
        }
    }

    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            var native = b.Native!;
            if (b.Kind != BodyKind.Dynamic || !b.Simulated || !native.Awake)
            {
                continue;
            }

            var p = native.Position;
            var pos = new Vector2(p.X, p.Y);
            float rot = b.FixedRotation ? b.LastRotation : native.Rotation * RadiansToDegrees;
            if (pos == b.LastPosition && rot == b.LastRotation)
            {
                continue;
            }

            var t = b.Transform;
            t.SetPositionAndRotation(new Vector3(pos, t.Position.Z), rot);
            b.LastPosition = t.Position2D;
            b.LastRotation = t.Rotation;
        }
    }

    private bool ShouldCollide(Fixture fixtureA, Fixture fixtureB)
    {
        if (fixtureA.Tag is not Collider a || fixtureB.Tag is not Collider b)
        {
            return true;
        }

        int la = a.SceneObject.Layer & 31;
        int lb = b.SceneObject.Layer & 31;
        if ((_layerMasks[la] & (1u << lb)) == 0)
        {
            return false;
        }

        return a.Ignored == null || !a.Ignored.Contains(b);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
        {
            return;
        }

        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        }
    }
}
