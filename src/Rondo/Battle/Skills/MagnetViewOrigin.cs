using Rondo.Core;

namespace Rondo.Battle;

/// <summary>Observable state of the magnet skill, published by the skills manager for the level HUD.</summary>
public sealed class MagnetViewOrigin
{
    public EventVariable<bool> IsFeatureAvailable { get; } = new(false);

    public EventVariable<bool> IsReady { get; } = new(false);

    /// <summary>Seconds of fight time since the last magnet.</summary>
    public EventVariable<float> Timer { get; } = new(0f);

    public float CooldownTime { get; set; }
}

/// <summary>View bus: the player released a swipe.</summary>
public sealed class EventBallSwipePerformed : EventBase
{
}
