using Rondo.Core;

namespace Rondo.Battle;

/// <summary>Observable state of the magnet skill, published by the skills manager for the level HUD.</summary>
public sealed class MagnetViewOrigin
{
    public EventVariable<bool> IsFeatureAvailable { get; } = new(false);
}
