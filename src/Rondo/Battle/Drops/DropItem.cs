using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A pickup an enemy left on the field: a coin or a hero-experience token worth <see cref="ResourceAmount"/>. A hero
/// ball or a hero's weapon touching it raises <see cref="OnPickup"/>; enemies and their weapons collect nothing.
/// </summary>
public sealed class DropItem : AbstractBaseView, IContactHandler
{
    public const float PickupFlySeconds = 0.7f;
    public const float CollectFlySeconds = 0.5f;

    private Vector3 _targetPosition;
    private Tween? _fly;
    private Action? _releaseAfterFly;

    public DropType DropType { get; set; } = DropType.Soft;

    public int ResourceAmount { get; set; }

    /// <summary>The world point of the pickup's HUD counter.</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>Is flying to its counter.</summary>
    public bool IsFlying => _fly != null && _fly.IsActive;

    public event Action<DropItem>? OnPickup;

    public void SetTarget(Vector3 target) => _targetPosition = new Vector3(target.X, target.Y, 0f);

    /// <summary>Stops listening for touches and flies to the counter, then goes back to its pool.</summary>
    public void FlyToTarget(float seconds)
    {
        OnPickup = null;
        SetCollectable(false);
        _fly?.Kill();
        _releaseAfterFly ??= ReleaseSelf;
        _fly = Transform.TweenPosition(_targetPosition, seconds).SetEase(Ease.InBack).OnComplete(_releaseAfterFly);
    }

    public void OnTriggerEnter(Contact2D contact)
    {
        if (!IsActive || OnPickup == null)
        {
            return;
        }

        var other = contact.Other;
        if (other.SceneObject.GetComponent<HeroCharacterView>() != null || IsHeroWeapon(other))
        {
            Collect();
        }
    }

    /// <summary>A hero reached the pickup.</summary>
    internal void Collect()
    {
        if (IsActive)
        {
            OnPickup?.Invoke(this);
        }
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        SetCollectable(true);
    }

    public override void OnReleased()
    {
        base.OnReleased();
        OnPickup = null;
        _fly?.Kill();
        _fly = null;
    }

    private static bool IsHeroWeapon(Collider other)
    {
        var weapon = other.SceneObject.GetComponentInParent<WeaponView>();
        return weapon?.Origin != null && weapon.Origin.CharacterType == CharacterType.Hero;
    }

    private void SetCollectable(bool on)
    {
        var collider = SceneObject.GetComponent<CircleCollider>();
        if (collider != null)
        {
            collider.Enabled = on;
        }
    }

    private void ReleaseSelf()
    {
        _fly = null;
        if (IsActive)
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}
