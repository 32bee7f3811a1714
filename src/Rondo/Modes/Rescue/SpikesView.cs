using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Modes;

/// <summary>
/// The spikes' collider. Touching the ball to rescue hurts and pushes it, then the spikes rest for the level's
/// ignore time; a ball still held against them when the rest ends is hurt again, so a pinned ball cannot outlast them.
/// </summary>
public sealed class SpikesView : Component, IContactHandler
{
    private float _damage;
    private float _collisionImpulse;
    private float _pauseLeft;
    private RescueeView? _touching;

    /// <summary>The direction the ball is pushed on a hit.</summary>
    public Vector2 ForceDirection { get; set; } = new(1f, 0f);

    public bool IsCollisionPossible { get; private set; } = true;

    public float Damage => _damage;

    public float CollisionImpulse => _collisionImpulse;

    public void SetDamage(float damage, float collisionImpulse)
    {
        _damage = damage;
        _collisionImpulse = collisionImpulse;
    }

    public void OnTriggerEnter(Contact2D contact) => Touch(contact.Other);

    public void OnCollisionEnter(Contact2D contact) => Touch(contact.Other);

    public void OnTriggerExit(Contact2D contact) => Untouch(contact.Other);

    public void OnCollisionExit(Contact2D contact) => Untouch(contact.Other);

    /// <summary>A collider met the spikes: a ball to rescue is hit unless the spikes are resting.</summary>
    public void Touch(Collider other)
    {
        var rescuee = other.SceneObject.GetComponent<RescueeView>();
        if (rescuee == null)
        {
            return;
        }

        _touching = rescuee;
        if (IsCollisionPossible)
        {
            Hit(rescuee);
        }
    }

    protected override void Update()
    {
        if (IsCollisionPossible)
        {
            return;
        }

        _pauseLeft -= Time.DeltaTime;
        if (_pauseLeft > 0f)
        {
            return;
        }

        IsCollisionPossible = true;
        if (_touching != null && _touching.SceneObject.ActiveInHierarchy && _touching.IsRescueeAlive)
        {
            Hit(_touching);
        }
    }

    protected override void OnDisable()
    {
        IsCollisionPossible = true;
        _touching = null;
    }

    private void Untouch(Collider other)
    {
        if (_touching != null && ReferenceEquals(other.SceneObject, _touching.SceneObject))
        {
            _touching = null;
        }
    }

    private void Hit(RescueeView rescuee)
    {
        rescuee.ApplyDamage(_damage, true, false);
        Log.Info("Hit on RescueeView");
        rescuee.AddForce(ForceDirection * _collisionImpulse, ForceMode.Impulse);
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
        if (SceneObject.ActiveInHierarchy)
        {
            IsCollisionPossible = false;
            _pauseLeft = BattleLevelVars.Current.IgnoreCollisionsSeconds;
        }
    }
}
