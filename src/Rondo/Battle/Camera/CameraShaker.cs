using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// Shakes the camera's position when the view bus asks for it: a running shake is stopped and a new one of
/// <see cref="Duration"/> seconds starts, fading out. Listens only while enabled.
/// </summary>
public sealed class CameraShaker : Component
{
    private readonly Action<EventRequestShakeCamera> _onShake;
    private SubscriptionToken? _token;
    private PositionShake? _shake;

    public CameraShaker() => _onShake = _ => Shake();

    public float Duration { get; set; } = 0.25f;

    public Vector3 Strength { get; set; } = new(0.45f, 0.45f, 0f);

    public int Vibrato { get; set; } = 50;

    /// <summary>Game time (scaled) at which the running shake began.</summary>
    public float ShakeStartedAt { get; private set; } = -1f;

    public bool IsShaking => _shake is { IsShaking: true };

    /// <summary>Stops a running shake and starts a new one.</summary>
    public void Shake()
    {
        _shake ??= GetComponent<PositionShake>() ?? SceneObject.AddComponent<PositionShake>();
        _shake.Stop();
        _shake.Shake(Duration, Strength, Vibrato, 90f, fadeOut: true);
        ShakeStartedAt = Time.ScaledTime;
    }

    protected override void OnEnable() => _token ??= ViewEventBus.Subscribe(_onShake);

    protected override void OnDisable()
    {
        ViewEventBus.Unsubscribe(_token);
        _token = null;
        _shake?.Stop();
    }
}
