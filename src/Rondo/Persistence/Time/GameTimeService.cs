using Rondo.Core;

namespace Rondo.Persistence;

/// <summary>
/// The game clock: turns the services' per-frame update into a tick on every whole second of accumulated
/// (scaled) time, a tick every minute, a tick every tenth of a second and the frame's delta. Time is accumulated
/// in double precision, so the seconds stay whole seconds after days of play.
/// </summary>
[ServiceInfo(Priority = 1100)]
public sealed class GameTimeService : Service
{
    private const double AiTickInterval = 0.1;

    private double _aiElapsedTime;

    /// <summary>Shared by every instance; raised after <see cref="OnRealTimeSecond"/>.</summary>
    public static event Action? OnRealTimeSecondUI;

    /// <summary>Once per whole second of accumulated time (at most once per update).</summary>
    public event Action? OnRealTimeSecond;

    public event Action? OnRealTimeMinute;

    public event Action? OnAiTimeUpdate;

    /// <summary>Every update, with its scaled frame time, after that update's other ticks.</summary>
    public event Action<float>? OnDeltaTime;

    /// <summary>The sum of every delta received since the service was made.</summary>
    public double Seconds { get; private set; }

    protected internal override void Update(float deltaTime, float totalTime) => Advance(deltaTime);

    /// <summary>One update of the clock by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        double old = Seconds;
        Seconds = old + deltaTime;
        long oldWhole = (long)Math.Truncate(old);
        long newWhole = (long)Math.Truncate(Seconds);
        if (oldWhole != newWhole)
        {
            OnRealTimeSecond?.Invoke();
            OnRealTimeSecondUI?.Invoke();
        }

        if (oldWhole / 60 != newWhole / 60)
        {
            OnRealTimeMinute?.Invoke();
        }

        _aiElapsedTime += deltaTime;
        if (_aiElapsedTime >= AiTickInterval)
        {
            OnAiTimeUpdate?.Invoke();
            _aiElapsedTime = 0;
        }

        OnDeltaTime?.Invoke(deltaTime);
    }
}
