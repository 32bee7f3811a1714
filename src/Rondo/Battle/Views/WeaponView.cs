using System.Globalization;
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The weapon on the field: a trigger fixed to the ball's spinning weapon root. When something enters it, it
/// decides in a fixed order whether it struck a foe ball, a foe block or a foe weapon, applies the hit and tells its
/// own ball through three events. After a handled contact it ignores further contacts for a moment.
/// </summary>
public class WeaponView : Component, IContactHandler
{
    private readonly Action<float> _onDamage;
    private readonly Action<float> _onScaleX;
    private readonly Action<float> _onScaleY;
    private float _ignoreRemaining;
    private float _damage;

    public WeaponView()
    {
        _onDamage = d => _damage = d;
        _onScaleX = _ => ApplyScale();
        _onScaleY = _ => ApplyScale();
    }

    /// <summary>Contact with a ball or block deals the weapon's damage and counts a hit (set in the template).</summary>
    public bool CollisionApplyDamage { get; set; } = true;

    /// <summary>The kind this view draws (set in the template).</summary>
    public WeaponType WeaponType { get; set; }

    /// <summary>The weapon's picture, tinted by growth.</summary>
    public SpriteRenderer? SpriteRenderer { get; set; }

    /// <summary>The weapon's own body, which enters and leaves the world with the ball's.</summary>
    public Body2D? Body { get; set; }

    public WeaponViewOrigin? Origin { get; private set; }

    /// <summary>Contacts, shooting and dashing act only while true.</summary>
    public bool IsUpdating { get; private set; }

    public bool IsCollisionPossible => _ignoreRemaining <= 0f;

    protected float Damage => _damage;

    /// <summary>A projectile of this weapon hit a foe ball or block.</summary>
    public event Action? IncrementHitCounter;

    /// <summary>This weapon struck a foe ball or block.</summary>
    public event Action? CollisionWithEnemyBall;

    /// <summary>This weapon clashed with a foe weapon (its collider).</summary>
    public event Action<Collider>? CollisionWithEnemyWeapon;

    public virtual void SetOrigin(WeaponViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ClearOrigin();
        Origin = origin;
        origin.Damage.AddListener(_onDamage, true);
        origin.ScaleX.AddListener(_onScaleX, true);
        origin.ScaleY.AddListener(_onScaleY, true);
        _ignoreRemaining = 0f;
    }

    public virtual void ClearOrigin()
    {
        var origin = Origin;
        if (origin == null)
        {
            return;
        }

        origin.Damage.RemoveListener(_onDamage);
        origin.ScaleX.RemoveListener(_onScaleX);
        origin.ScaleY.RemoveListener(_onScaleY);
        Origin = null;
        IsUpdating = false;
    }

    public void SetUpdating(bool updating) => IsUpdating = updating;

    public void SetSimulated(bool simulated)
    {
        if (Body != null)
        {
            Body.Simulated = simulated;
        }
    }

    public void OnTriggerEnter(Contact2D contact) => HandleTriggerEnter(contact.Other);

    /// <summary>A collider entered the weapon's trigger (also reached through the fast-spin look's triggers).</summary>
    public virtual void HandleTriggerEnter(Collider other)
    {
        if (!IsCollisionPossible || !IsUpdating || Origin == null)
        {
            return;
        }

        var side = Origin.CharacterType;
        if (BattleQueries.FindFoeBall(side, other) is IDamageReceiver ball)
        {
            ApplyDamageToReceiver(ball);
            return;
        }

        if (BattleQueries.FindFoeBlock(side, other) is { } block)
        {
            ApplyDamageToReceiver(block);
            return;
        }

        var foeWeapon = other.SceneObject.GetComponent<WeaponView>();
        if (foeWeapon?.Origin == null || foeWeapon.Origin.CharacterType == side)
        {
            return;
        }

        float roll = Rng.Value;
        float chance = Origin.PenetrationChance.Value;
        if (roll <= chance)
        {
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"ChanceToPenetrate is {roll} <= {chance}, skip collision with weapon"));
            return;
        }

        BattleFeedback.PlaySound(BattleFeedback.WeaponCollide);
        if (foeWeapon.WeaponType == WeaponType.Shield)
        {
            ApplyDamageToSelf(foeWeapon);
        }

        RaiseCollisionWithEnemyWeapon(other);
        StartIgnoreWindow();
    }

    /// <summary>Whether a strike freezes the own ball and counts (a dashing trident's does not).</summary>
    public virtual bool IsSlowDownOnCollisionWithEnemyBall() => true;

    /// <summary>A strike: damage and a counted hit (when the template says so), the scythe's poison, the own ball's freeze.</summary>
    public virtual void ApplyDamageToReceiver(IDamageReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var origin = Origin!;
        if (CollisionApplyDamage)
        {
            receiver.ApplyDamage(_damage, true, true);
            origin.AddDealtDamage(_damage);
            BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
        }

        if (WeaponType == WeaponType.Scythe)
        {
            receiver.ApplyPoison(new PoisonDamageData(origin.Damage.Value, origin.PoisonTickDelay.Value, origin));
        }

        if (IsSlowDownOnCollisionWithEnemyBall())
        {
            RaiseCollisionWithEnemyBall();
        }

        StartIgnoreWindow();
    }

    /// <summary>This weapon struck a foe shield: the attacker takes its own weapon's damage.</summary>
    protected void ApplyDamageToSelf(WeaponView otherShield)
    {
        if (!CollisionApplyDamage || Origin == null)
        {
            return;
        }

        var side = Origin.CharacterType;
        var attacker = BattleQueries.FindOwner(this, side) as IDamageReceiver;
        var shieldSide = otherShield.Origin?.CharacterType ?? default;
        var shieldOwner = BattleQueries.FindOwner(otherShield, shieldSide);
        if (side == CharacterType.Enemy)
        {
            attacker?.ApplyDamage(_damage, true, true);
            otherShield.Origin?.AddDealtDamage(_damage);
            if (shieldOwner != null)
            {
                BattleQueries.WeaponOf(shieldOwner)?.OnHitEnemy();
            }
        }
        else if (side == CharacterType.Hero)
        {
            attacker?.ApplyDamage(_damage, true, true);
            if (shieldOwner != null && BattleLevelVars.Current.LevelType.Value == LevelType.Simulation)
            {
                BattleQueries.WeaponOf(shieldOwner)?.OnHitEnemy();
            }
        }
    }

    /// <summary>Ignores every contact for the level's ignore time (only while the view is in the scene).</summary>
    protected void StartIgnoreWindow()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            _ignoreRemaining = BattleLevelVars.Current.IgnoreCollisionsSeconds;
            if (_ignoreRemaining <= 0f)
            {
                _ignoreRemaining = 0f;
            }
        }
    }

    protected void RaiseCollisionWithEnemyBall() => CollisionWithEnemyBall?.Invoke();

    protected void RaiseCollisionWithEnemyWeapon(Collider other) => CollisionWithEnemyWeapon?.Invoke(other);

    protected void RaiseIncrementHitCounter() => IncrementHitCounter?.Invoke();

    protected override void Update()
    {
        if (_ignoreRemaining > 0f)
        {
            _ignoreRemaining -= Time.DeltaTime;
        }
    }

    protected override void OnDisable()
    {
        _ignoreRemaining = 0f;
        base.OnDisable();
    }

    private void ApplyScale()
    {
        if (Origin != null)
        {
            Transform.LocalScale = new Vector3(Origin.ScaleX.Value, Origin.ScaleY.Value, 1f);
        }
    }
}
