using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// Changes the game's time scale smoothly, in real time, keeping the physics step in proportion so physics takes the
/// same number of steps per second of game time.
/// </summary>
public sealed class SlowMotionManager : BaseManager
{
    /// <summary>The smallest physics step it sets: a step of 0 would stall the frame loop.</summary>
    public const float MinFixedDelta = 0.0001f;

    private float _defaultFixedDelta = 0.02f;
    private Tween? _tween;

    public float DefaultFixedDelta => _defaultFixedDelta;

    public bool IsTweening => _tween is { IsActive: true, IsComplete: false };

    public override void Init()
    {
        base.Init();
        _defaultFixedDelta = Time.FixedDeltaTime;
    }

    /// <summary>Tweens the time scale from where it stands to <paramref name="targetScale"/> over <paramref name="duration"/> real seconds.</summary>
    public void SetSlowMotion(float targetScale, float duration)
    {
        KillSlowMotionTween();
        _tween = Tween.Value(Time.TimeScale, MathF.Max(0f, targetScale), duration, Apply)
            .SetEase(Tween.DefaultEase)
            .SetUpdate(true);
    }

    public void ResetSlowMotion(float duration) => SetSlowMotion(1f, duration);

    /// <summary>Stops a running tween, leaving the time scale where it is.</summary>
    public void KillSlowMotionTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void Apply(float scale)
    {
        scale = MathF.Max(0f, scale);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = MathF.Max(MinFixedDelta, _defaultFixedDelta * scale);
    }
}
