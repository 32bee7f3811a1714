using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Rondo.Bench;

/// <summary>
/// The physics layer's own cost against raw Aether stepping the same world: a fight of N balls (half heroes, half
/// enemies, kept alive) runs until it is under way; then the library's world is copied (bodies, shapes, sensors,
/// layer filters, velocities, masses) into a bare Aether world, and while the fight runs on, every pose, velocity,
/// force, body and shape that the layer hands the library before a step is recorded. The copy is then stepped the
/// same number of steps with that record replayed through Aether's own calls (its contacts only counted, sensor
/// contacts kept from its solver as the layer keeps them). The layer's figure is the whole fixed step: placing
/// bodies, gravity, the solver, write-back and the delivery of contact events (the game's contact rules run there,
/// and are also given apart).
/// </summary>
internal static class PhysicsRatio
{
    /// <summary>Steps of the measured fight run before measuring.</summary>
    public const int WarmSteps = 150;

    /// <summary>
    /// Steps of a first, unmeasured fight of the same setup. Run flat out, the measured fight's warm steps are a third
    /// of a second of wall time: too short for the runtime to finish re-compiling the hot contact rules, so the layer
    /// was measured partly on its first, slower code, while raw Aether (the same library code, warmed by then) was not.
    /// A fight played for minutes runs the re-compiled code.
    /// </summary>
    public const int JitWarmSteps = 1000;

    public const int MeasuredSteps = 1000;
    private const float Step = 0.02f;
    /// <summary>What a copied fixture stands for: a sensor or not, and the collider it copies (for ignored pairs).</summary>
    private sealed record FixtureMark(bool Sensor, Collider? Source);

    public readonly record struct Result(int Balls, double LayerMs, double HandlersMs, double RawMs, int LayerSteps, double SyncsPerStep)
    {
        public double Ratio => LayerMs / RawMs;

        /// <summary>The layer without the game's contact rules, the queries they make still counted.</summary>
        public double LayerWithoutHandlersMs => LayerMs - HandlersMs;
    }

    /// <summary>One round: the fight with the layer, then the copy stepped raw. Times are milliseconds per step.</summary>
    public static Result Run(int balls)
    {
        Fight(balls, JitWarmSteps, measure: false);
        return Fight(balls, WarmSteps, measure: true);
    }

    private static Result Fight(int balls, int warmSteps, bool measure)
    {
        var host = HeadlessBattle.Open(11, "ratio");
        try
        {
            int heroes = balls / 2;
            var deck = BattleBenchmarks.HeroKinds.Take(Math.Min(heroes, BattleBenchmarks.HeroKinds.Length)).ToList();
            var harness = BattleHarness.Build(new BattleSetup
            {
                LevelPrefab = "Level_Arena",
                Heroes = deck,
                HeroLevel = 10,
                EnemyIds = Enumerable.Range(0, balls - heroes).Select(i => BattleBenchmarks.EnemyIds[i % BattleBenchmarks.EnemyIds.Length]).ToList(),
                WithCamera = false,
            });
            var vars = BattleLevelVars.Current;
            for (int i = 0; vars.HeroesOnLevel.Count < heroes; i++)
            {
                harness.Heroes.SpawnHero(BattleBenchmarks.HeroKinds[i % BattleBenchmarks.HeroKinds.Length]);
            }

            foreach (var hero in vars.HeroesOnLevel)
            {
                hero.ViewOrigin.Health.Value = 1_000_000f;
            }

            foreach (var enemy in vars.EnemiesOnLevel)
            {
                enemy.ViewOrigin.Health.Value = 1_000_000f;
            }

            var world = PhysicsWorld.Of(host);
            host.Time.FixedDeltaTime = Step;
            while (world.StepCount < warmSteps)
            {
                host.Frame(1f / 60f);
            }

            if (!measure)
            {
                return default;
            }

            var recorder = new Recorder(world);
            world.BeforeNativeStep = recorder.Before;
            world.AfterNativeStep = recorder.After;
            host.AddSystem(recorder);
            long stepTicks = world.StepTicks;
            long deliverTicks = world.DeliverTicks;
            int syncs = world.SyncCount;
            int from = world.StepCount;
            while (world.StepCount < from + MeasuredSteps)
            {
                host.Frame(1f / 60f);
            }

            world.BeforeNativeStep = null;
            world.AfterNativeStep = null;
            int steps = world.StepCount - from;
            double layer = (world.StepTicks - stepTicks - recorder.OwnTicks) * 1000.0 / Stopwatch.Frequency / steps;
            double handlers = (world.DeliverTicks - deliverTicks) * 1000.0 / Stopwatch.Frequency / steps;
            int onField = vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count;
            double raw = recorder.RawTicks * 1000.0 / Stopwatch.Frequency / recorder.RawSteps;
            return new Result(onField, layer, handlers, raw, steps, (double)(world.SyncCount - syncs) / steps);
        }
        finally
        {
            HeadlessBattle.Close(host);
        }
    }

    private enum Op
    {
        Place,
        Velocity,
        Force,
        Enable,
        Add,
        Remove,
        Refit,
    }

    private readonly record struct Change(Op Op, int Body, AVector2 A, float B, bool Flag, BodyCopy? Copy);

    private sealed class FixtureCopy
    {
        public required nkast.Aether.Physics2D.Collision.Shapes.Shape Shape;
        public Collider? Source;
        public float Friction;
        public float Restitution;
        public bool Sensor;
        public Category Categories;
        public Category CollidesWith;
        public short Group;
    }

    private sealed class BodyCopy
    {
        public BodyType Type;
        public AVector2 Position;
        public float Rotation;
        public AVector2 Velocity;
        public float Spin;
        public float Mass;
        public float Inertia;
        public float LinearDamping;
        public float AngularDamping;
        public bool FixedRotation;
        public bool Bullet;
        public bool SleepingAllowed;
        public bool Enabled;
        public List<FixtureCopy> Fixtures = new();
    }

    private sealed class Tracked
    {
        public required Body Native;
        public int Index;
        public AVector2 Position;
        public float Rotation;
        public AVector2 Velocity;
        public float Spin;
        public bool Enabled;
        public bool Gone;
        public Fixture[] Fixtures = Array.Empty<Fixture>();
    }

    /// <summary>
    /// Copies the world, then records what the layer hands the library before each step; after each of the layer's
    /// steps (as a frame system after the physics world's) it replays that on the copy and steps it, so the two
    /// alternate step by step and a change of the machine's load falls on both alike.
    /// </summary>
    private sealed class Recorder : IFrameSystem
    {
        private readonly PhysicsWorld _world;
        private readonly Dictionary<Body, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
        private readonly List<Tracked> _order = new();
        private readonly List<BodyCopy> _initial = new();
        private readonly List<List<Change>> _steps = new();
        private bool _anyIgnored;
        private readonly List<Body?> _bodies = new();
        private World _raw = null!;
        private int _replayed;
        public long OwnTicks;
        public long RawTicks;
        public int RawSteps;
        public int Contacts;

        public Recorder(PhysicsWorld world)
        {
            _world = world;
            foreach (var body in world.Native.BodyList)
            {
                _initial.Add(CopyOf(body));
                Track(body);
            }

            MakeCopy();
        }

        public int Order => int.MaxValue;

        public void FixedStep(float deltaTime)
        {
            if (_replayed >= _steps.Count)
            {
                return;
            }

            long start = Stopwatch.GetTimestamp();
            while (_replayed < _steps.Count)
            {
                Apply(_steps[_replayed++]);
                _raw.Step(Step);
                RawSteps++;
            }

            RawTicks += Stopwatch.GetTimestamp() - start;
        }

        public void Before(PhysicsWorld world)
        {
            long start = Stopwatch.GetTimestamp();
            var changes = new List<Change>();
            var native = world.Native;
            foreach (var t in _order)
            {
                if (!t.Gone && t.Native.World == null)
                {
                    t.Gone = true;
                    changes.Add(new Change(Op.Remove, t.Index, default, 0, false, null));
                }
            }

            foreach (var body in native.BodyList)
            {
                if (!_tracked.TryGetValue(body, out var t) || t.Gone)
                {
                    if (t != null)
                    {
                        // Back in the world after leaving it: a new body to the copy.
                        _tracked.Remove(body);
                    }

                    var copy = CopyOf(body);
                    t = Track(body);
                    changes.Add(new Change(Op.Add, t.Index, default, 0, false, copy));
                    continue;
                }

                if (body.Enabled != t.Enabled)
                {
                    changes.Add(new Change(Op.Enable, t.Index, default, 0, body.Enabled, null));
                }

                if (!SameFixtures(body, t))
                {
                    changes.Add(new Change(Op.Refit, t.Index, default, 0, false, CopyOf(body)));
                    t.Fixtures = body.FixtureList.ToArray();
                }

                if (body.Position != t.Position || body.Rotation != t.Rotation)
                {
                    changes.Add(new Change(Op.Place, t.Index, body.Position, body.Rotation, false, null));
                }

                if (body.LinearVelocity != t.Velocity || body.AngularVelocity != t.Spin)
                {
                    changes.Add(new Change(Op.Velocity, t.Index, body.LinearVelocity, body.AngularVelocity, false, null));
                }

                if (body.Tag is Body2D b && b.Kind == BodyKind.Dynamic && b.Simulated && b.GravityScale != 0 && body.Awake && world.Gravity != System.Numerics.Vector2.Zero)
                {
                    var f = world.Gravity * (b.Mass * b.GravityScale);
                    changes.Add(new Change(Op.Force, t.Index, new AVector2(f.X, f.Y), 0, false, null));
                }
            }

            _steps.Add(changes);
            OwnTicks += Stopwatch.GetTimestamp() - start;
        }

        public void After(PhysicsWorld world)
        {
            long start = Stopwatch.GetTimestamp();
            foreach (var t in _order)
            {
                Note(t);
            }

            OwnTicks += Stopwatch.GetTimestamp() - start;
        }

        private void MakeCopy()
        {
            var raw = new World(AVector2.Zero);
            raw.ContactManager.BeginContact = _ =>
            {
                Contacts++;
                return true;
            };
            raw.ContactManager.EndContact = _ => Contacts++;
            raw.ContactManager.PreSolve = (Contact c, ref nkast.Aether.Physics2D.Collision.Manifold _) =>
            {
                if (((FixtureMark)c.FixtureA.Tag).Sensor || ((FixtureMark)c.FixtureB.Tag).Sensor)
                {
                    c.Enabled = false;
                }
            };
            if (_anyIgnored)
            {
                // Pairs the game told apart are kept apart by the filter a raw user would write.
                raw.ContactManager.ContactFilter = static (a, b) =>
                    ((FixtureMark)a.Tag).Source is not { } ca || ((FixtureMark)b.Tag).Source is not { } cb
                    || ca.Ignored == null || !ca.Ignored.Contains(cb);
            }

            foreach (var copy in _initial)
            {
                _bodies.Add(Make(raw, copy));
            }

            _raw = raw;
        }

        private void Apply(List<Change> changes)
        {
            while (_bodies.Count < _order.Count)
            {
                _bodies.Add(null);
            }

            foreach (var c in changes)
            {
                var body = _bodies[c.Body];
                switch (c.Op)
                {
                    case Op.Add:
                        _bodies[c.Body] = Make(_raw, c.Copy!);
                        break;
                    case Op.Remove:
                        if (body != null)
                        {
                            _raw.Remove(body);
                            _bodies[c.Body] = null;
                        }

                        break;
                    case Op.Place:
                        body?.SetTransform(c.A, c.B);
                        break;
                    case Op.Velocity:
                        if (body != null)
                        {
                            body.LinearVelocity = c.A;
                            body.AngularVelocity = c.B;
                        }

                        break;
                    case Op.Force:
                        body?.ApplyForce(c.A);
                        break;
                    case Op.Enable:
                        if (body != null)
                        {
                            body.Enabled = c.Flag;
                        }

                        break;
                    case Op.Refit:
                        if (body != null)
                        {
                            while (body.FixtureList.Count > 0)
                            {
                                body.Remove(body.FixtureList[0]);
                            }

                            AddFixtures(body, c.Copy!);
                        }

                        break;
                }
            }
        }

        private Tracked Track(Body body)
        {
            var t = new Tracked { Native = body, Index = _order.Count };
            _order.Add(t);
            _tracked[body] = t;
            Note(t);
            t.Fixtures = body.FixtureList.ToArray();
            return t;
        }

        private static void Note(Tracked t)
        {
            var body = t.Native;
            t.Position = body.Position;
            t.Rotation = body.Rotation;
            t.Velocity = body.LinearVelocity;
            t.Spin = body.AngularVelocity;
            t.Enabled = body.Enabled;
        }

        private static bool SameFixtures(Body body, Tracked t)
        {
            var list = body.FixtureList;
            if (list.Count != t.Fixtures.Length)
            {
                return false;
            }

            for (int i = 0; i < list.Count; i++)
            {
                if (!ReferenceEquals(list[i], t.Fixtures[i]))
                {
                    return false;
                }
            }

            return true;
        }

        private BodyCopy CopyOf(Body body)
        {
            var copy = new BodyCopy
            {
                Type = body.BodyType,
                Position = body.Position,
                Rotation = body.Rotation,
                Velocity = body.LinearVelocity,
                Spin = body.AngularVelocity,
                Mass = body.Mass,
                Inertia = body.Inertia,
                LinearDamping = body.LinearDamping,
                AngularDamping = body.AngularDamping,
                FixedRotation = body.FixedRotation,
                Bullet = body.IsBullet,
                SleepingAllowed = body.SleepingAllowed,
                Enabled = body.Enabled,
            };
            foreach (var f in body.FixtureList)
            {
                var collider = f.Tag as Collider;
                _anyIgnored |= collider?.Ignored is { Count: > 0 };
                int layer = collider?.SceneObject.Layer ?? 0;
                copy.Fixtures.Add(new FixtureCopy
                {
                    Shape = f.Shape.Clone(),
                    Source = collider,
                    Friction = f.Friction,
                    Restitution = f.Restitution,
                    Sensor = collider?.IsSensor ?? f.IsSensor,
                    Categories = (Category)(1 << (layer & 31)),
                    CollidesWith = (Category)_world.GetLayerCollisionMask(layer & 31),
                    Group = f.CollisionGroup,
                });
            }

            return copy;
        }

        private static Body Make(World raw, BodyCopy copy)
        {
            var body = raw.CreateBody(copy.Position, copy.Rotation, copy.Type);
            body.IgnoreGravity = true;
            body.LinearDamping = copy.LinearDamping;
            body.AngularDamping = copy.AngularDamping;
            body.FixedRotation = copy.FixedRotation;
            body.IsBullet = copy.Bullet;
            body.SleepingAllowed = copy.SleepingAllowed;
            AddFixtures(body, copy);
            if (copy.Type == BodyType.Dynamic && copy.Mass > 0)
            {
                body.Mass = copy.Mass;
                if (!copy.FixedRotation && copy.Inertia > 0)
                {
                    body.Inertia = copy.Inertia;
                }
            }

            body.LinearVelocity = copy.Velocity;
            body.AngularVelocity = copy.Spin;
            body.Enabled = copy.Enabled;
            return body;
        }

        private static void AddFixtures(Body body, BodyCopy copy)
        {
            foreach (var fc in copy.Fixtures)
            {
                var f = body.CreateFixture(fc.Shape.Clone());
                f.Friction = fc.Friction;
                f.Restitution = fc.Restitution;
                f.CollisionCategories = fc.Categories;
                f.CollidesWith = fc.CollidesWith;
                f.CollisionGroup = fc.Group;
                f.Tag = new FixtureMark(fc.Sensor, fc.Source);
            }
        }
    }
}
