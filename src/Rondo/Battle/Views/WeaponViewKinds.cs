using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The katana leaves a series of slices on the struck ball instead of dealing its damage at once.</summary>
public sealed class KatanaWeaponView : WeaponView
{
    /// <summary>Seconds between two slices.</summary>
    public float SliceDelay { get; set; } = 0.25f;

    public override void ApplyDamageToReceiver(IDamageReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (receiver.HasDamageOverTimeEffect(DamageOverTimeType.KatanaSlice))
        {
            return;
        }

        var origin = Origin!;
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
        receiver.ApplyDamageOverTime(DamageOverTimeData.Rent(origin.Damage.Value, origin.NumOfSlices.Value, SliceDelay, origin));
        RaiseCollisionWithEnemyBall();
        StartIgnoreWindow();
    }
}

/// <summary>
/// The shield never strikes a ball by touching it: it damages blocks and the owners of foe shields, and reports
/// every other foe weapon as a clash. Weapons that strike it take their own damage (see <see cref="WeaponView"/>).
/// </summary>
public sealed class ShieldWeaponView : WeaponView
{
    public override void HandleTriggerEnter(Collider other)
    {
        if (!IsCollisionPossible || !IsUpdating || Origin == null)
        {
            return;
        }

        var side = Origin.CharacterType;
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

        BattleFeedback.PlaySound(BattleFeedback.WeaponCollide);
        if (foeWeapon.WeaponType == WeaponType.Shield && BattleQueries.FindOwner(foeWeapon, foeWeapon.Origin.CharacterType) is IDamageReceiver owner)
        {
            ApplyDamageToReceiver(owner);
            return;
        }

        RaiseCollisionWithEnemyWeapon(other);
        StartIgnoreWindow();
    }

    public override void ApplyDamageToReceiver(IDamageReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        receiver.ApplyDamage(Damage, true, true);
        Origin?.AddDealtDamage(Damage);
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
        RaiseCollisionWithEnemyBall();
        StartIgnoreWindow();
    }
}

/// <summary>The trident dashes forward every interval; strikes during a dash neither freeze its ball nor count.</summary>
public sealed class TridentWeaponView : WeaponView
{
    private readonly Action<float> _onSpawnInterval;
    private readonly Func<Vector3> _getPosition;
    private readonly Action<Vector3> _setPosition;
    private readonly Action _onDashEnd;
    private float _spawnInterval;
    private float _elapsedTime;
    private bool _isSlowDownIgnored;
    private TweenSequence? _dash;
    private (Vector3 From, Vector3 To, float Time) _dashLayout;

    public TridentWeaponView()
    {
        _onSpawnInterval = v => _spawnInterval = v;
        _getPosition = () => Transform.LocalPosition;
        _setPosition = p => Transform.LocalPosition = p;
        _onDashEnd = () => _isSlowDownIgnored = false;
    }

    public Vector3 DefaultPosition { get; set; } = Vector3.Zero;

    public Vector3 DashPosition { get; set; } = new(0f, 1.5f, 0f);

    public float DashTime { get; set; } = 0.25f;

    public bool IsDashing => _isSlowDownIgnored;

    public override void SetOrigin(WeaponViewOrigin origin)
    {
        base.SetOrigin(origin);
        origin.SpawnInterval.AddListener(_onSpawnInterval, true);
        _elapsedTime = 0f;
    }

    public override void ClearOrigin()
    {
        Origin?.SpawnInterval.RemoveListener(_onSpawnInterval);
        _dash?.Kill();
        _dash = null;
        _isSlowDownIgnored = false;
        Transform.LocalPosition = DefaultPosition;
        base.ClearOrigin();
    }

    public override bool IsSlowDownOnCollisionWithEnemyBall() => !_isSlowDownIgnored;

    /// <summary>
    /// Out along the prongs and back, in game time. The dash is laid out once and played again for every dash (it
    /// stays with the tweens when done); it is laid out anew when its positions or time change or it was killed.
    /// </summary>
    public void DashWeapon()
    {
        if (_dash != null && _dash.IsActive)
        {
            _dash.Complete();
        }

        _isSlowDownIgnored = true;
        var t = Transform;
        t.LocalPosition = DefaultPosition;
        var layout = (DefaultPosition, DashPosition, DashTime);
        if (_dash != null && _dash.IsActive && _dashLayout == layout)
        {
            _dash.Restart();
            return;
        }

        _dash?.Kill();
        _dashLayout = layout;
        _dash = Tween.Sequence()
            .Append(Tween.To(_getPosition, _setPosition, DashPosition, DashTime).SetEase(Ease.OutQuad))
            .Append(Tween.To(_getPosition, _setPosition, DefaultPosition, DashTime).SetEase(Ease.InOutQuad))
            .AppendCallback(_onDashEnd)
            .SetTarget(t)
            .SetAutoKill(false);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsUpdating)
        {
            return;
        }

        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime >= _spawnInterval + DashTime)
        {
            DashWeapon();
            _elapsedTime = 0f;
        }
    }
}

/// <summary>
/// A ranged weapon: every interval a burst of projectiles, a short delay apart, along its spawn point's right axis.
/// A hit by one of its projectiles counts for the weapon's growth.
/// </summary>
public sealed class RangedWeaponView : WeaponView
{
    private readonly Action<float> _onSpawnInterval;
    private readonly Action<int> _onNumOfProjectiles;
    private readonly Action<ProjectileView> _onProjectileReleased;
    private readonly Action _onProjectileHit;
    private readonly List<ProjectileView> _projectiles = new();
    private float _spawnInterval;
    private int _numOfProjectiles;
    private int _spawnedBurstCount;
    private float _elapsedTime;

    public RangedWeaponView()
    {
        _onSpawnInterval = v => _spawnInterval = v;
        _onNumOfProjectiles = n => _numOfProjectiles = n;
        _onProjectileReleased = OnProjectileReleased;
        _onProjectileHit = RaiseIncrementHitCounter;
    }

    /// <summary>Where projectiles appear; its right axis is the firing direction.</summary>
    public Transform? SpawnPoint { get; set; }

    /// <summary>Seconds between two shots of a burst.</summary>
    public float BurstDelay { get; set; } = 0.05f;

    public IReadOnlyList<ProjectileView> Projectiles => _projectiles;

    public override void SetOrigin(WeaponViewOrigin origin)
    {
        base.SetOrigin(origin);
        origin.SpawnInterval.AddListener(_onSpawnInterval, true);
        origin.NumOfProjectiles.AddListener(_onNumOfProjectiles, true);
        _elapsedTime = 0f;
        _spawnedBurstCount = 0;
    }

    public override void ClearOrigin()
    {
        var live = _projectiles.ToArray();
        _projectiles.Clear();
        foreach (var projectile in live)
        {
            Unsubscribe(projectile);
            ViewGenerator.ReleaseItemView(projectile);
        }

        Origin?.SpawnInterval.RemoveListener(_onSpawnInterval);
        Origin?.NumOfProjectiles.RemoveListener(_onNumOfProjectiles);
        base.ClearOrigin();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsUpdating || Origin == null)
        {
            return;
        }

        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime >= _spawnInterval && _elapsedTime >= _spawnInterval + BurstDelay * _spawnedBurstCount)
        {
            SpawnProjectile();
            _spawnedBurstCount++;
            // A burst of 0 or 1 projectiles is one shot per interval.
            if (_spawnedBurstCount >= _numOfProjectiles)
            {
                _spawnedBurstCount = 0;
                _elapsedTime = 0f;
            }
        }
    }

    private void SpawnProjectile()
    {
        string path = BattlePaths.ProjectileOf(WeaponType);
        if (path.Length == 0)
        {
            return;
        }

        var projectile = ViewGenerator.GetOrCreateItemView<ProjectileView>(path);
        if (projectile == null)
        {
            return;
        }

        var level = BattleLevelVars.Current;
        projectile.Speed = level.ProjectileSpeed.TryGetValue(WeaponType, out float speed) ? speed : projectile.TemplateSpeed;
        var spawn = SpawnPoint ?? Transform;
        projectile.Transform.Position = new Vector3(spawn.Position2D, 0f);
        float scale = level.CurrentScaleTier;
        projectile.Transform.LocalScale = new Vector3(scale, scale, 1f);
        projectile.Launch(this, spawn.Right);
        projectile.OnBeforeRelease += _onProjectileReleased;
        projectile.CollisionWithEnemyBall += _onProjectileHit;
        _projectiles.Add(projectile);
        BattleFeedback.PlaySound(BattleFeedback.RangedShoot);
    }

    private void OnProjectileReleased(ProjectileView projectile)
    {
        Unsubscribe(projectile);
        _projectiles.Remove(projectile);
    }

    private void Unsubscribe(ProjectileView projectile)
    {
        projectile.OnBeforeRelease -= _onProjectileReleased;
        projectile.CollisionWithEnemyBall -= _onProjectileHit;
    }
}
