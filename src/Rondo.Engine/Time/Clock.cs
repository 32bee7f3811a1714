using System.Diagnostics;

namespace Rondo.Engine;

/// <summary>A source of real (wall) time in seconds, monotonic.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; the headless host and tests advance it by the frame time.</summary>
public sealed class FakeClock : IClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The frame's times: scaled and unscaled, the fixed step, the frame count.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private readonly IClock _clock;
    private readonly double _start;
    private float _timeScale = 1f;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
    }

    /// <summary>Scaled seconds of the last frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as of this frame.</summary>
    public float ScaledTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float FixedTime { get; internal set; }

    /// <summary>The largest frame time the scaled clock and the fixed-step catch-up take in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>0 freezes the scaled clock (and with it physics and scaled waits); real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a number of at least 0.");
            }

            _timeScale = value;
        }
    }

    public int FrameCount { get; private set; }

    /// <summary>Seconds of real time since the engine started, read from the clock now.</summary>
    public float RealtimeSinceStartup => (float)(_clock.Now - _start);

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        unscaledDelta = MathF.Max(0, unscaledDelta);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        ScaledTime += FrameDeltaTime;
    }
}
