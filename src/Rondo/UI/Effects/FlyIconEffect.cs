using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// A pooled flying icon: after its start delay (scaled time) it flies to a target's position, calls back and is
/// given back to the view generator. A flight given back early is cancelled: its pending start and its move stop,
/// so it can never give back a view that has been handed out again meanwhile.
/// </summary>
public sealed class FlyIconEffect : AbstractBaseViewUI
{
    /// <summary>The template path of the flying icon.</summary>
    public const string PrefabPath = "Prefabs/UI/FlyIconEffect";

    private Routine? _pending;
    private Tween? _flight;

    public Transform? Root { get; set; }

    public Image? Icon { get; set; }

    public float FlyDelay { get; set; } = 1f;

    public float FlyDuration { get; set; } = 0.5f;

    public Ease FlyEase { get; set; } = Ease.InQuad;

    /// <summary>A flight is waiting or under way.</summary>
    public bool IsFlying => _pending != null || _flight != null;

    public void SetIcon(string? sprite)
    {
        if (Icon != null)
        {
            Icon.Sprite = sprite;
        }
    }

    public void Animate(Transform flyTarget, Action? flyCallback)
    {
        ArgumentNullException.ThrowIfNull(flyTarget);
        Cancel();
        _pending = CoroutineHelper.After(FlyDelay, () =>
        {
            _pending = null;
            var root = Root ?? Transform;
            var target = flyTarget.IsDestroyed ? root.Position : flyTarget.Position;
            _flight = root.TweenPosition(target, FlyDuration).SetEase(FlyEase).OnComplete(() =>
            {
                _flight = null;
                flyCallback?.Invoke();
                ViewGenerator.ReleaseItemView(this);
            });
        });
    }

    public override void OnReleased()
    {
        base.OnReleased();
        Cancel();
    }

    private void Cancel()
    {
        CoroutineHelper.Stop(_pending);
        _pending = null;
        _flight?.Kill();
        _flight = null;
    }
}

/// <summary>A named target of flying icons in a HUD ("Soft", "HeroExp").</summary>
public sealed record FlyTargets(string Key, Transform Transform);
