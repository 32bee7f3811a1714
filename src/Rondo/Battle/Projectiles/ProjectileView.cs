using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A projectile of a ranged weapon: flies straight at constant speed, bounces off walls a limited number of times,
/// glances off weapons (a foe shield turns it against its own side) and hurts the first foe ball or block it reaches,
/// crediting its weapon. It goes back to its pool when its flight ends.
/// </summary>
public class ProjectileView : AbstractBaseView, IContactHandler
{
    public const string WallTag = "Wall";
    private const float MinDirection = 0.00001f;

    private float _ignoreRemaining;
    private float _flightTime;

    /// <summary>How far past the field's edge (world units) a projectile may fly before it is given up.</summary>
    public const float FieldMargin = 2f;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>The template's speed, used when the level has none for the kind.</summary>
    public float TemplateSpeed { get; set; } = 10f;

    public WeaponView? Weapon { get; private set; }

    /// <summary>The side the projectile fights for now.</summary>
    public CharacterType CharacterType { get; protected set; }

    public Vector2 Direction { get; protected set; }

    public float ProjectileDamage { get; private set; }

    public int MaxBounceCount { get; private set; }

    public int CurrentBounceCount { get; private set; }

    /// <summary>Seconds a projectile may fly before it is released, whatever it hit (set by its template).</summary>
    public float MaxFlightTime { get; set; } = 8f;

    public bool IsCollisionPossible => _ignoreRemaining <= 0f;

    /// <summary>Raised just before the projectile goes back to its pool.</summary>
    public event Action<ProjectileView>? OnBeforeRelease;

    /// <summary>It hit a foe ball or block.</summary>
    public event Action? CollisionWithEnemyBall;

    public virtual void Launch(WeaponView weapon, Vector2 direction)
    {
        Weapon = weapon ?? throw new ArgumentNullException(nameof(weapon));
        var origin = weapon.Origin;
        CharacterType = origin?.CharacterType ?? default;
        CurrentBounceCount = 0;
        _ignoreRemaining = 0f;
        _flightTime = 0f;
        ProjectileDamage = origin?.Damage.Value ?? 0f;
        MaxBounceCount = origin?.NumOfBounces.Value ?? 0;
        Direction = direction.Length() < MinDirection ? Vector2.Zero : Vector2.Normalize(direction);
        FaceDirection();
    }

    /// <summary>Ends the flight: tells the shooter, then goes back to the pool.</summary>
    public virtual void ReleaseProjectile(Collider? other)
    {
        if (!IsActive)
        {
            return;
        }

        OnBeforeRelease?.Invoke(this);
        ViewGenerator.ReleaseItemView(this);
    }

    public void OnTriggerEnter(Contact2D contact)
    {
        if (IsActive)
        {
            HandleTriggerEnter(contact.Other);
        }
    }

    /// <summary>Walls bounce it, weapons deflect it, a foe ball or block takes its damage.</summary>
    public virtual void HandleTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(WallTag))
        {
            CurrentBounceCount++;
            if (CurrentBounceCount > MaxBounceCount)
            {
                ReleaseProjectile(other);
            }
            else
            {
                ReflectProjectile(other);
            }

            return;
        }

        if (Weapon != null && Weapon.WeaponType != WeaponType.Staff
            && other.SceneObject.GetComponent<WeaponView>() is { } weapon && !ReferenceEquals(weapon, Weapon))
        {
            ReflectProjectile(other);
            BattleFeedback.PlaySound(BattleFeedback.WeaponCollide);
            if (weapon.WeaponType == WeaponType.Shield && weapon.Origin != null && weapon.Origin.CharacterType != CharacterType)
            {
                SwitchSide();
            }

            StartIgnoreWindow();
            return;
        }

        if (!IsCollisionPossible)
        {
            return;
        }

        if (BattleQueries.FindFoeBall(CharacterType, other) is { } ball)
        {
            HitFoeBall(ball, other, freezeVictim: true, needSlow: false);
            return;
        }

        if (BattleQueries.FindFoeBlock(CharacterType, other) is { } block)
        {
            HitFoeBlock(block, other, needSlow: true);
        }
    }

    /// <summary>Mirrors the direction about the normal from the touched collider's nearest point.</summary>
    public void ReflectProjectile(Collider other)
    {
        var position = Transform.Position2D;
        var n = position - other.ClosestPoint(position);
        if (n.Length() < MinDirection)
        {
            n = Direction;
        }

        if (n.Length() < MinDirection)
        {
            return;
        }

        n = Vector2.Normalize(n);
        var d = Direction.Length() < MinDirection ? Vector2.Zero : Vector2.Normalize(Direction);
        Direction = d - 2f * Vector2.Dot(d, n) * n;
        FaceDirection();
    }

    public override void OnReleased()
    {
        base.OnReleased();
        _ignoreRemaining = 0f;
        Weapon = null;
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_ignoreRemaining > 0f)
        {
            _ignoreRemaining -= dt;
        }

        if (dt > 0f)
        {
            _flightTime += dt;
            if (MaxFlightTime > 0f && _flightTime > MaxFlightTime)
            {
                ReleaseProjectile(null);
                return;
            }
        }

        if (Direction == Vector2.Zero || dt <= 0f)
        {
            return;
        }

        Transform.Position2D += Direction * (Speed * dt);
        Direction = Vector2.Normalize(Direction);
        FaceDirection();

        // A projectile that slipped past the walls (tunnelled at speed, or pushed out) is given up once it is clear of the field.
        if (IsOutsideField(Transform.Position2D))
        {
            ReleaseProjectile(null);
        }
    }

    /// <summary>True when the point lies farther than <see cref="FieldMargin"/> outside the current field.</summary>
    public static bool IsOutsideField(Vector2 p)
    {
        if (BattleLevelVars.Current.Field is not { } field || !field.TryGetFieldBounds(out var min, out var max))
        {
            return false;
        }

        return p.X < min.X - FieldMargin || p.X > max.X + FieldMargin || p.Y < min.Y - FieldMargin || p.Y > max.Y + FieldMargin;
    }

    protected void HitFoeBall(ICharacter ball, Collider other, bool freezeVictim, bool needSlow)
    {
        if (freezeVictim)
        {
            switch (ball)
            {
                case HeroCharacter hero:
                    hero.CurrentView?.SetHitByProjectile();
                    break;
                case EnemyCharacter enemy:
                    enemy.CurrentView?.SetHitByProjectile();
                    break;
            }
        }

        ((IDamageReceiver)ball).ApplyDamage(ProjectileDamage, true, needSlow);
        if (ball is EnemyCharacter)
        {
            Weapon?.Origin?.AddDealtDamage(ProjectileDamage);
        }

        CollisionWithEnemyBall?.Invoke();
        ReleaseProjectile(other);
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
    }

    protected void HitFoeBlock(ISidedDamageReceiver block, Collider other, bool needSlow)
    {
        block.ApplyDamage(ProjectileDamage, true, needSlow);
        Weapon?.Origin?.AddDealtDamage(ProjectileDamage);
        CollisionWithEnemyBall?.Invoke();
        ReleaseProjectile(other);
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
    }

    protected void RaiseCollisionWithEnemyBall() => CollisionWithEnemyBall?.Invoke();

    protected void SwitchSide() =>
        CharacterType = CharacterType == CharacterType.Hero ? CharacterType.Enemy : CharacterType.Hero;

    /// <summary>After a glance off a weapon the projectile hurts nothing for the level's ignore time.</summary>
    protected void StartIgnoreWindow()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            _ignoreRemaining = MathF.Max(0f, BattleLevelVars.Current.IgnoreCollisionsSeconds);
        }
    }

    private void FaceDirection()
    {
        if (Direction != Vector2.Zero)
        {
            Transform.Rotation = MathF.Atan2(Direction.Y, Direction.X) * (180f / MathF.PI);
        }
    }
}

/// <summary>A bubble lives a fixed time, pops on walls and foe weapons, and is turned by a foe shield.</summary>
public sealed class BubbleProjectileView : ProjectileView
{
    private float _lifeRemaining;
    private bool _lifeRunning;

    /// <summary>Seconds of game time a bubble lives.</summary>
    public float Lifetime { get; set; } = 2f;

    public override void Launch(WeaponView weapon, Vector2 direction)
    {
        base.Launch(weapon, direction);
        _lifeRemaining = Lifetime;
        _lifeRunning = true;
    }

    public override void ReleaseProjectile(Collider? other)
    {
        _lifeRunning = false;
        base.ReleaseProjectile(other);
    }

    public override void HandleTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(WallTag))
        {
            ReleaseProjectile(other);
            return;
        }

        if (other.SceneObject.GetComponent<WeaponView>() is { Origin: not null } weapon && weapon.Origin.CharacterType != CharacterType)
        {
            if (weapon.WeaponType == WeaponType.Shield)
            {
                SwitchSide();
            }
            else
            {
                ReleaseProjectile(other);
            }

            return;
        }

        if (!IsCollisionPossible)
        {
            return;
        }

        if (BattleQueries.FindFoeBall(CharacterType, other) is { } ball)
        {
            HitFoeBall(ball, other, freezeVictim: false, needSlow: false);
            return;
        }

        if (BattleQueries.FindFoeBlock(CharacterType, other) is { } block)
        {
            HitFoeBlock(block, other, needSlow: false);
        }
    }

    public override void OnReleased()
    {
        _lifeRunning = false;
        base.OnReleased();
    }

    protected override void Update()
    {
        base.Update();
        if (!_lifeRunning)
        {
            return;
        }

        _lifeRemaining -= Time.DeltaTime;
        if (_lifeRemaining <= 0f)
        {
            ReleaseProjectile(null);
        }
    }
}

/// <summary>A fireball passes through weapons and explodes whenever its flight ends, hurting every foe in its blast.</summary>
public sealed class FireballProjectileView : ProjectileView
{
    private static readonly Stack<List<Collider>> Lists = new();

    /// <summary>The blast radius, from the staff's value at launch.</summary>
    public float AeoRadius { get; set; } = 1f;

    public override void Launch(WeaponView weapon, Vector2 direction)
    {
        base.Launch(weapon, direction);
        AeoRadius = weapon.Origin?.AoeRadiusDamage.Value ?? AeoRadius;
    }

    public override void ReleaseProjectile(Collider? other)
    {
        if (!IsActive)
        {
            return;
        }

        var center = Transform.Position2D;
        Explode(center);
        var effect = ViewGenerator.GetOrCreateItemView<FireballExplosionEffect>(BattlePaths.FireballExplosionEffect);
        if (effect != null)
        {
            var at = other != null && !other.IsDestroyed ? other.ClosestPoint(center) : center;
            effect.SetPosition(new Vector3(at, 0f));
            float scale = BattleLevelVars.Current.CurrentScaleTier;
            effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
            effect.Animate(AeoRadius);
        }

        BattleFeedback.PlaySound(BattleFeedback.FireballExplode);
        base.ReleaseProjectile(other);
    }

    private void Explode(Vector2 center)
    {
        var found = Lists.Count > 0 ? Lists.Pop() : new List<Collider>();
        try
        {
            Physics2D.OverlapCircle(center, MathF.Max(0f, AeoRadius), found);
            bool hit = false;
            foreach (var collider in found)
            {
                if (collider.IsDestroyed)
                {
                    continue;
                }

                if (BattleQueries.FindFoeBall(CharacterType, collider) is { } ball)
                {
                    ((IDamageReceiver)ball).ApplyDamage(ProjectileDamage, true, true);
                    if (ball is EnemyCharacter)
                    {
                        Weapon?.Origin?.AddDealtDamage(ProjectileDamage);
                    }

                    hit = true;
                }
                else if (BattleQueries.FindFoeBlock(CharacterType, collider) is { } block)
                {
                    block.ApplyDamage(ProjectileDamage, true, true);
                    Weapon?.Origin?.AddDealtDamage(ProjectileDamage);
                    hit = true;
                }
            }

            if (hit)
            {
                RaiseCollisionWithEnemyBall();
            }
        }
        finally
        {
            found.Clear();
            Lists.Push(found);
        }
    }
}
