/*
 * Times a bare Aether world against the engine's physics layer on the same field. Before an
 * iteration, a set-up method builds a fresh world: SetUpRaw makes bodies directly, while
 * SetUpFacade boots a host whose scene builder is BuildFacadeField. Both take their geometry and
 * starting motion from Walls and Starts, so a change there reaches both sides. The benchmark
 * methods then advance that world by Steps and return a contact count. The facade side passes its
 * blade roots and its count through static fields, which have to be reset for each iteration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Rondo.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Rondo.Bench;

/// <summary>
/// One simulated second (50 fixed steps) of a walled field with 60 balls, each with a sensor blade spinning on
/// a child. <see cref="RawAether"/> is a bare Aether world holding the same bodies, its blades placed by hand and
/// its contacts only counted. <see cref="Facade"/> turns the blade roots the same way and runs the physics
/// world's fixed step (transform sync, gravity, the solver, write-back, contact delivery to handlers).
/// <see cref="EngineFrames"/> runs whole engine frames instead, the blades spun by a component, for scale.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
// Each iteration runs once on a fresh world; enough warm-up lets the JIT finish optimising both paths first.
[WarmupCount(30)]
[IterationCount(20)]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Starts lays out six balls to a row, so 60 fill ten rows up to y = 11.4; an eleventh row
    /// would begin at y = 14, on the top wall's face.
    /// </summary>
    private const int Balls = 60;
    private const int Steps = 50;
    private const float Step = 0.02f;
    private const float FieldHalfWidth = 8f;
    private const float FieldHalfHeight = 14f;
    private const float BallRadius = 0.45f;
    private const float BladeLength = 0.9f;
    private const float SpinDegreesPerSecond = 540f;

    /// <summary>
    /// Static because the static scene builder fills it; it is cleared on each build so that
    /// transforms of a disposed host are not turned.
    /// </summary>
    private static readonly List<Transform> _roots = new();
    private EngineHost? _host;
    private World? _raw;
    private Body[] _rawBalls = Array.Empty<Body>();
    private Body[] _rawBlades = Array.Empty<Body>();
    private float _rawAngle;
    private int _rawContacts;

    /// <summary>
    /// Counts handler calls, whereas _rawContacts counts Aether's begin and end callbacks, so the
    /// two results need not be equal.
    /// </summary>
    public static int Delivered;

    [IterationSetup(Targets = new[] { nameof(Facade), nameof(EngineFrames) })]
    public void SetUpFacade()
    {
        Log.ConsoleEnabled = false;
        string dir = Path.Combine(Path.GetTempPath(), "rondo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = dir, Clock = new FakeClock(), Seed = 7 });
        _host.Scenes.RegisterBuilder("Field", _ => BuildFacadeField());
        _host.Boot("Field");
        _host.Time.FixedDeltaTime = Step;
        // Bodies and shapes enter the world here, as the raw world's are made in its set-up.
        PhysicsWorld.Of(_host).SyncTransforms();
        // Zeroed last, so contacts reported during boot or the first sync are left out of the
        // result.
        Delivered = 0;
    }

    [IterationCleanup(Targets = new[] { nameof(Facade), nameof(EngineFrames) })]
    public void TearDownFacade()
    {
        string dir = _host!.Options.DataDirectory;
        _host.Dispose();
        _host = null;
        try
        {
            // Runs after the host is disposed, with the path read beforehand. An IOException,
            // which includes a missing directory, only leaves the folder behind; other exceptions
            // still fail the clean-up.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public int RawAether()
    {
        for (int i = 0; i < Steps; i++)
        {
            // Radians here: 540 * 0.02 = 10.8 degrees, about 0.188 rad a step, or one and a half
            // turns over the 50 steps.
            _rawAngle += SpinDegreesPerSecond * Step * MathF.PI / 180f;
            for (int b = 0; b < Balls; b++)
            {
                var ball = _rawBalls[b];
                float a = ball.Rotation + _rawAngle;
                // The blade's centre hangs 0.45 + 0.45 = 0.9 from the ball's centre. Subtracting a
                // quarter turn makes angle 0 point down, (0, -0.9), and 90 degrees point right,
                // (0.9, 0), as a child at local (0, -0.9) would turn.
                var offset = new AVector2(MathF.Cos(a - MathF.PI / 2), MathF.Sin(a - MathF.PI / 2)) * (BallRadius + BladeLength * 0.5f);
                _rawBlades[b].SetTransform(ball.Position + offset, a);
            }

            _raw!.Step(Step);
        }

        return _rawContacts;
    }

    [IterationSetup(Target = nameof(RawAether))]
    public void SetUpRaw()
    {
        Rng.Seed(7);
        _raw = new World(new AVector2(0, -9.81f));
        _rawContacts = 0;
        _raw.ContactManager.BeginContact = _ =>
        {
            _rawContacts++;
            // Returning false would disable the contact, and balls would stop bouncing.
            return true;
        };
        _raw.ContactManager.EndContact = _ => _rawContacts++;
        foreach (var (center, size) in Walls())
        {
            var wall = _raw.CreateBody(new AVector2(center.X, center.Y), 0, BodyType.Static);
            var f = wall.CreateRectangle(size.X, size.Y, 1, AVector2.Zero);
            f.Restitution = 0.9f;
            f.Friction = 0;
        }

        _rawBalls = new Body[Balls];
        _rawBlades = new Body[Balls];
        _rawAngle = 0;
        var starts = Starts();
        for (int i = 0; i < Balls; i++)
        {
            var (p, v) = starts[i];
            var ball = _raw.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            var f = ball.CreateCircle(BallRadius, 1);
            f.Restitution = 0.9f;
            f.Friction = 0;
            // Set after the circle is attached, because adding a fixture with density recomputes
            // the mass, here to about 0.64.
            ball.Mass = 1;
            ball.LinearVelocity = new AVector2(v.X, v.Y);
            _rawBalls[i] = ball;

            // Aether makes contacts only where at least one body is dynamic, so this type lets
            // blades meet walls and each other as well as balls.
            var blade = _raw.CreateBody(new AVector2(p.X, p.Y - BallRadius - BladeLength * 0.5f), 0, BodyType.Dynamic);
            blade.IgnoreGravity = true;
            // The blade is moved by SetTransform and has no velocity of its own, so it could
            // otherwise fall asleep and stop having its contacts updated.
            blade.SleepingAllowed = false;
            var bf = blade.CreateRectangle(0.15f, BladeLength, 0, AVector2.Zero);
            bf.IsSensor = true;
            _rawBlades[i] = blade;
        }
    }

    [Benchmark]
    public int Facade()
    {
        var world = PhysicsWorld.Of(_host!);
        for (int i = 0; i < Steps; i++)
        {
            foreach (var root in _roots)
            {
                // Degrees, unlike the raw run's angle. The loop calls the physics step directly,
                // so it does the turning that Spin does in whole frames.
                root.LocalRotation += SpinDegreesPerSecond * Step;
            }

            world.FixedStep(Step);
        }

        return Delivered;
    }

    [Benchmark]
    public int EngineFrames()
    {
        // The frame time equals the fixed step given in set-up, so this covers the same simulated
        // second.
        _host!.RunFrames(Steps, Step);
        return Delivered;
    }

    private static void BuildFacadeField()
    {
        _roots.Clear();
        foreach (var (center, size) in Walls())
        {
            var wall = new SceneObject("Wall") { Tag = "Wall" };
            wall.Transform.Position2D = center;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = size;
            box.Material = new PhysicsMaterial(0, 0.9f);
        }

        var starts = Starts();
        for (int i = 0; i < Balls; i++)
        {
            var (p, v) = starts[i];
            var ball = new SceneObject("Ball");
            ball.Transform.Position2D = p;
            var body = ball.AddComponent<Body2D>();
            body.Velocity = v;
            var circle = ball.AddComponent<CircleCollider>();
            circle.Radius = BallRadius;
            circle.Material = new PhysicsMaterial(0, 0.9f);
            ball.AddComponent<CountContacts>();

            // Sits at the ball's centre, so turning it swings the blade around the ball without
            // turning the ball.
            var root = new SceneObject("WeaponRoot", ball.Transform);
            root.AddComponent<Spin>();
            _roots.Add(root.Transform);
            var blade = new SceneObject("Blade", root.Transform);
            blade.Transform.LocalPosition = new Vector3(0, -(BallRadius + BladeLength * 0.5f), 0);
            blade.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
            var box = blade.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.15f, BladeLength);
            box.IsSensor = true;
            blade.AddComponent<CountContacts>();
        }
    }

    /// <summary>
    /// Sizes are full extents. Each wall is 1 thick and centred half a unit outside the field, so
    /// inner faces lie at x = ±8 and y = ±14; the extra 2 in length closes the corners.
    /// </summary>
    private static (Vector2 Center, Vector2 Size)[] Walls() => new[]
    {
        (new Vector2(0, -FieldHalfHeight - 0.5f), new Vector2(FieldHalfWidth * 2 + 2, 1)),
        (new Vector2(0, FieldHalfHeight + 0.5f), new Vector2(FieldHalfWidth * 2 + 2, 1)),
        (new Vector2(-FieldHalfWidth - 0.5f, 0), new Vector2(1, FieldHalfHeight * 2 + 2)),
        (new Vector2(FieldHalfWidth + 0.5f, 0), new Vector2(1, FieldHalfHeight * 2 + 2)),
    };

    /// <summary>Ball starts on a grid with the same random velocities for both runs.</summary>
    private static (Vector2 Position, Vector2 Velocity)[] Starts()
    {
        // A new generator with a fixed seed on each call gives every iteration the same
        // directions.
        var random = new Random(11);
        var list = new (Vector2, Vector2)[Balls];
        for (int i = 0; i < Balls; i++)
        {
            int col = i % 6;
            int row = i / 6;
            // Example: i = 13 gives column 1, row 2, so (-4, -6.8). Neighbours are 2.6 apart and a
            // blade tip reaches 1.35, so two blades pointing at each other already overlap.
            var p = new Vector2(-FieldHalfWidth + 1.4f + col * 2.6f, -FieldHalfHeight + 2f + row * 2.6f);
            float a = (float)(random.NextDouble() * Math.PI * 2);
            list[i] = (p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 6f);
        }

        return list;
    }

    private sealed class Spin : Component
    {
        protected internal override void FixedUpdate() => Transform.LocalRotation += SpinDegreesPerSecond * Time.DeltaTime;
    }

    /// <summary>
    /// Added to balls and blades but not to walls.
    /// </summary>
    private sealed class CountContacts : Component, IContactHandler
    {
        public void OnTriggerEnter(Contact2D contact) => Delivered++;

        public void OnTriggerExit(Contact2D contact) => Delivered++;

        public void OnCollisionEnter(Contact2D contact) => Delivered++;

        public void OnCollisionExit(Contact2D contact) => Delivered++;
    }
}
