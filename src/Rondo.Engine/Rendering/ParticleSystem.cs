using System.Numerics;

namespace Rondo.Engine;

public enum ParticleShape
{
    Circle,
    Square,

    /// <summary>A short streak along the particle's velocity (sparks).</summary>
    Streak,
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A small particle system: particles born by bursts and a steady rate within a circle around the object,
/// flying out in a cone with a random speed, pulled by gravity, slowed by drag, shrinking or growing and
/// changing colour over their life. <see cref="Play"/> and <see cref="Stop"/> also act on the systems below it
/// (its child systems). It runs in scaled time unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[32];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing whenever the system is switched on.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public float SpeedMin { get; set; } = 3f;

    public float SpeedMax { get; set; } = 3f;

    /// <summary>Diameter in world units at birth.</summary>
    public float SizeMin { get; set; } = 0.1f;

    public float SizeMax { get; set; } = 0.1f;

    /// <summary>The size at the end of life as a fraction of the size at birth (linear in between).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Multiplies the start colour over the life (0 to 1); null keeps it.</summary>
    public Gradient? ColorOverLife { get; set; }

    /// <summary>Times (0, −9.81): 1 falls like a body, 0 floats.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second (a fraction).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Birth places lie within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Centre of the cone of directions, degrees from the object's right axis.</summary>
    public float DirectionAngle { get; set; } = 90f;

    /// <summary>Width of the cone in degrees; 360 sends particles every way.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles keep moving with the object when true; by default they stay where they were born.</summary>
    public bool SimulateInLocalSpace { get; set; }

    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 500;

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Seconds of travel a streak shows behind the particle.</summary>
    public float StreakLength { get; set; } = 0.05f;

    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsRunning => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    public void Play(bool withChildren = true)
    {
        _playing = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Play(false);
            }
        }
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/> is true.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            _count = 0;
        }

        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Stop(false, clear);
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Clear(false);
            }
        }
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _count = 0;
        if (PlayOnEnable)
        {
            Play(false);
        }
        else
        {
            _playing = false;
        }
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        var gravity = PhysicsWorld.DefaultGravity * GravityModifier;
        float damping = Drag > 0 ? MathF.Max(0, 1f - Drag * dt) : 1f;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
        if (_playing)
        {
            Emit(dt);
        }
    }

    public override void Render(RenderContext context)
    {
        if (_count == 0)
        {
            return;
        }

        var g = context.Graphics;
        var origin = SimulateInLocalSpace ? Transform.Position2D : Vector2.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            float size = p.Size * (1f + (EndSizeFactor - 1f) * t);
            var color = p.Color * Color;
            if (ColorOverLife != null)
            {
                color *= ColorOverLife.Evaluate(t);
            }

            if (size <= 0 || color.A <= 0.001f)
            {
                continue;
            }

            var at = context.ToScreen(origin + p.Position);
            float px = size * context.PixelsPerUnit;
            switch (Shape)
            {
                case ParticleShape.Square:
                    g.FillRect(new Rect(at.X - px * 0.5f, at.Y - px * 0.5f, px, px), color);
                    break;
                case ParticleShape.Streak:
                    var tail = context.ToScreen(origin + p.Position - p.Velocity * StreakLength);
                    g.Line(tail, at, px, color);
                    break;
                default:
                    g.FillCircle(at, px * 0.5f, color);
                    break;
            }
        }
    }

    private void Emit(float dt)
    {
        float previous = _cycleTime;
        _cycleTime += dt;
        float duration = MathF.Max(1e-3f, Duration);
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= MathF.Min(_cycleTime, duration))
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }

        if (RateOverTime > 0)
        {
            float span = MathF.Min(_cycleTime, duration) - MathF.Min(previous, duration);
            _emitCarry += span * RateOverTime;
            int whole = (int)_emitCarry;
            _emitCarry -= whole;
            Emit(whole);
        }

        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime -= duration;
                _nextBurst = 0;
                // Bursts at the very start of the new cycle fire on its next frame, like the first cycle's.
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void Spawn()
    {
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(MaxParticles, _count * 2));
            if (_count == _particles.Length)
            {
                return;
            }
        }

        float angle = (Transform.Rotation + DirectionAngle + Rng.Range(-0.5f, 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = ShapeRadius > 0 ? Rng.InsideUnitCircle * ShapeRadius : Vector2.Zero;
        var color = StartColorAlt is Color alt ? Color.LerpUnclamped(StartColor, alt, Rng.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = (SimulateInLocalSpace ? Vector2.Zero : Transform.Position2D) + offset,
            Velocity = dir * Rng.Range(SpeedMin, SpeedMax),
            Lifetime = MathF.Max(1e-3f, Rng.Range(LifetimeMin, LifetimeMax)),
            Size = Rng.Range(SizeMin, SizeMax),
            Color = color,
        };
    }

    private List<ParticleSystem> Children()
    {
        var all = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        all.Remove(this);
        return all;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
