using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// The pooled view of one ball: a circular body with a spinning weapon, a health label, a hit flash, colours by
/// weapon kind, an optional fast-spin look and a trail. It binds to the ball's state and its weapon view, launches
/// the ball at a random angle, spins the weapon every physics step, freezes the ball for a moment when it is hit or
/// its weapon clashes (reversing the spin on a clash) and goes back to its pool when the ball is destroyed.
/// </summary>
public abstract class GenericCharacterView<TViewOrigin> : AbstractBaseView, ISortingGroupOrderView, IPointerClickHandler, IContactHandler
    where TViewOrigin : CharacterViewOrigin
{
    public const int MAX_HITS = 100;

    /// <summary>Below this speed into a wall the physics library ends a bounce without rebounding.</summary>
    public const float LibraryBounceThreshold = 1f;

    /// <summary>Below this speed across a wall it still touches, a ball counts as stuck to it.</summary>
    private const float MinWallLeaveSpeed = 0.01f;

    /// <summary>Used as the limit when the view has no fast-spin look: never exceeded.</summary>
    private const float NoSpeedLimit = 2147483648f;

    private static readonly (float Min, float Max)[] Bounds = { (20f, 70f), (110f, 160f), (200f, 250f), (290f, 340f) };

    private readonly Action _onOriginDestroy;
    private readonly Action<bool> _onGetHitByEnemy;
    private readonly Action<float> _onHealthChanged;
    private readonly Action<float> _onRotationSpeedChanged;
    private readonly Action<int> _onWeaponHitsCountChanged;
    private readonly Action<Collider> _onCollisionWithEnemyWeapon;
    private readonly Action _onCollisionWithEnemyBall;

    private float _rotationDirection = 1f;
    private float _rotationSpeed;
    private float _rotationSpeedLimit = NoSpeedLimit;
    private bool _isRotationSpeedAboveTheLimit;
    private bool _isMovementStopped;
    private Vector2 _velocityBeforeSlow;
    private float _freezeRemaining;
    private bool _freezeRunning;
    private float _facingFrom;
    private float _facingTo;
    private float _facingElapsed;
    private float _facingDuration;
    private bool _facingRunning;
    private float _gravity;
    private WeaponColorData? _currentWeaponColorData;
    private string? _healthShown;
    private Collider? _wall;
    private Vector2 _wallNormal;
    private float _wallArrivalSpeed;

    protected GenericCharacterView()
    {
        _onOriginDestroy = ReleaseToPool;
        _onGetHitByEnemy = OnGetHitByEnemy;
        _onHealthChanged = OnHealthChanged;
        _onRotationSpeedChanged = OnRotationSpeedChanged;
        _onWeaponHitsCountChanged = OnWeaponHitsCountChanged;
        _onCollisionWithEnemyWeapon = OnCollisionWithEnemyWeapon;
        _onCollisionWithEnemyBall = OnCollisionWithEnemyBall;
    }

    // ---- set by the ball's template ----

    /// <summary>The weapon's collider view.</summary>
    public WeaponView? Weapon { get; set; }

    /// <summary>The marker on the ball's own collider: weapons and projectiles recognise the ball by its object.</summary>
    public CharacterHitbox? Hitbox { get; set; }

    public CircleCollider? BodyCollider { get; set; }

    public Body2D? Body { get; set; }

    public TextRenderer? HealthText { get; set; }

    /// <summary>The health label's full size.</summary>
    public float HealthTextSize { get; set; } = 0.34f;

    /// <summary>Re-activated to flash on every hit.</summary>
    public SceneObject? HitEffect { get; set; }

    /// <summary>The flash on the hit effect's object, restarted on every hit.</summary>
    public HitFlash? HitFlashEffect { get; set; }

    /// <summary>Hit particles, tinted with the ball's back colour.</summary>
    public ParticleSystem? HitVfx { get; set; }

    public SpriteRenderer? OutlineRenderer { get; set; }

    public SpriteRenderer? BackRenderer { get; set; }

    /// <summary>Spun every physics step.</summary>
    public Transform? WeaponRotateRoot { get; set; }

    /// <summary>Mirrored on the x axis to face the spin direction.</summary>
    public Transform? WeaponHolder { get; set; }

    public bool IsWeaponFacingRight { get; set; }

    public TrailRenderer? BallTrail { get; set; }

    /// <summary>The trail's switch after a swipe; the bare renderer is switched when there is none.</summary>
    public BallTrailView? TrailView { get; set; }

    public FastRotationView? FastRotation { get; set; }

    /// <summary>Extra weapon hit areas shown only in fast-spin mode.</summary>
    public List<WeaponShadowTrigger> WeaponShadowTriggers { get; } = new();

    /// <summary>Colour of the death burst; the back colour whenever the colours are applied.</summary>
    public Color WeaponColor { get; set; } = Color.White;

    // ---- run-time state ----

    public TViewOrigin? Origin { get; private set; }

    public float RotationDirection => _rotationDirection;

    public bool IsMovementStopped => _isMovementStopped;

    public bool IsFastRotationActive => FastRotation != null && FastRotation.SceneObject.ActiveSelf;

    public Vector2 VelocityBeforeSlow => _velocityBeforeSlow;

    /// <summary>The label's text as shown.</summary>
    public string? HealthLabel => _healthShown;

    public abstract bool IsEnemy();

    public virtual void SetSortingGroupOrder(int order)
    {
    }

    /// <summary>Binds the view to a ball's state: listeners, spin direction, colours, launch and the weapon view.</summary>
    public virtual void SetOrigin(TViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        UnsubscribeFromOrigin();
        Origin = origin;
        origin.OnDestroy += _onOriginDestroy;
        origin.OnGetHitByEnemy += _onGetHitByEnemy;
        origin.Health.AddListener(_onHealthChanged, true);
        origin.WeaponOrigin.RotationSpeed.AddListener(_onRotationSpeedChanged, false);
        origin.WeaponOrigin.WeaponHitsCount.AddListener(_onWeaponHitsCountChanged, false);

        _rotationDirection = IsEnemy() ? 1f : -1f;
        _facingRunning = false;
        ApplyHolderFacing();

        _rotationSpeedLimit = FastRotation != null ? FastRotation.GetRotationLimitSpeed() : NoSpeedLimit;
        _isRotationSpeedAboveTheLimit = _rotationSpeedLimit < origin.WeaponOrigin.RotationSpeed.Value;
        OnRotationSpeedValue(origin.WeaponOrigin.RotationSpeed.Value);

        var weaponType = Weapon?.WeaponType ?? origin.WeaponType;
        _currentWeaponColorData = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(weaponType);

        foreach (var shadow in WeaponShadowTriggers)
        {
            shadow.SceneObject.SetActive(false);
        }

        if (FastRotation != null)
        {
            FastRotation.SceneObject.SetActive(false);
            FastRotation.SetRotationDirection(_rotationDirection);
            TryActiveFastRotationMode(true);
        }

        ActivateTrail(false);
        _freezeRunning = false;
        _freezeRemaining = 0f;
        _wall = null;
        SetBodySimulated(true);
        _isMovementStopped = false;
        SetWeaponRotation(0f, 0f, 180f);
        LaunchRandom();

        if (Weapon != null)
        {
            Weapon.SetOrigin(origin.WeaponOrigin);
            Weapon.SetUpdating(true);
            Weapon.CollisionWithEnemyWeapon += _onCollisionWithEnemyWeapon;
            Weapon.CollisionWithEnemyBall += _onCollisionWithEnemyBall;
        }

        if (HitVfx != null && BackRenderer != null)
        {
            HitVfx.StartColor = BackRenderer.Color;
        }

        UpdateTrailColor();
    }

    /// <summary>Undoes <see cref="SetOrigin"/>: listeners off, the weapon view cleared.</summary>
    public virtual void UnsubscribeFromOrigin()
    {
        var origin = Origin;
        if (origin == null)
        {
            return;
        }

        origin.OnDestroy -= _onOriginDestroy;
        origin.OnGetHitByEnemy -= _onGetHitByEnemy;
        origin.Health.RemoveListener(_onHealthChanged);
        origin.WeaponOrigin.RotationSpeed.RemoveListener(_onRotationSpeedChanged);
        origin.WeaponOrigin.WeaponHitsCount.RemoveListener(_onWeaponHitsCountChanged);
        if (Weapon != null)
        {
            Weapon.CollisionWithEnemyWeapon -= _onCollisionWithEnemyWeapon;
            Weapon.CollisionWithEnemyBall -= _onCollisionWithEnemyBall;
            Weapon.ClearOrigin();
        }

        _facingRunning = false;
        Origin = null;
    }

    public override void OnReleased()
    {
        UnsubscribeFromOrigin();
        _freezeRunning = false;
        _wall = null;
        base.OnReleased();
    }

    public void SetWeaponRotation(float x, float y, float z)
    {
        if (WeaponRotateRoot != null)
        {
            WeaponRotateRoot.LocalEulerAngles = new Vector3(x, y, z);
        }
    }

    /// <summary>Recolours the ball: a team's colour set, or the settings' set of its weapon kind; none found changes nothing.</summary>
    public void ApplyWeaponColorData(bool isTeamColor, WeaponColorData? teamColorData)
    {
        var data = isTeamColor
            ? teamColorData
            : SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(Weapon?.WeaponType ?? Origin?.WeaponType ?? WeaponType.None);
        if (data == null)
        {
            return;
        }

        if (BackRenderer != null)
        {
            BackRenderer.Color = data.BackColor;
        }

        if (OutlineRenderer != null)
        {
            OutlineRenderer.Color = data.OutlineColor;
        }

        if (HitVfx != null)
        {
            HitVfx.StartColor = data.BackColor;
        }

        WeaponColor = data.BackColor;
        UpdateTrailColor();
    }

    /// <summary>Holds the ball still for the sandbox editor: no spin, no gravity, draggable.</summary>
    public void PrepareForSimulation()
    {
        StopMovement();
        SetWeaponRotation(0f, 0f, -45f);
        Weapon?.SetUpdating(false);
        if (Body != null)
        {
            _gravity = Body.GravityScale;
            Body.GravityScale = 0f;
        }

        SetBodySimulated(true);
    }

    public void StartSimulation()
    {
        if (Body != null)
        {
            Body.GravityScale = _gravity;
        }

        ResumeMovement();
        LaunchRandom();
        Weapon?.SetUpdating(true);
    }

    public void OnPointerClick(PointerEventData eventData) => Origin?.OnBallClicked?.Invoke();

    /// <summary>
    /// A ball that reaches a wall too slowly for the physics library to rebound it would slide along the wall for
    /// good; it is bounced off here, mirrored about the wall as a bouncy ball is at any speed. The wall and the speed
    /// the ball came in at are kept while the ball touches it, so a ball that still loses its rebound is sent off
    /// again in a later physics step.
    /// </summary>
    public void OnCollisionEnter(Contact2D contact)
    {
        if (Body == null || _isMovementStopped || !Body.Simulated || !contact.CompareTag(ProjectileView.WallTag))
        {
            return;
        }

        var n = contact.Normal;
        if (n.LengthSquared() < 1e-6f)
        {
            return;
        }

        n = Vector2.Normalize(n);
        var before = _velocityBeforeSlow;
        float into = Vector2.Dot(before, n);
        _wall = contact.Other;
        _wallNormal = n;
        _wallArrivalSpeed = Math.Max(into, 0f);
        if (into > 0f && into < LibraryBounceThreshold)
        {
            Body.Velocity = before - 2f * into * n;
        }
    }

    public void OnCollisionExit(Contact2D contact)
    {
        if (ReferenceEquals(contact.Other, _wall))
        {
            _wall = null;
        }
    }

    public void ActivateTrail(bool active)
    {
        if (TrailView != null)
        {
            TrailView.SetTrailEnabled(active);
            return;
        }

        if (BallTrail == null)
        {
            return;
        }

        BallTrail.Emitting = active;
        if (!active)
        {
            BallTrail.Clear();
        }
    }

    public void UpdateTrailColor()
    {
        if (TrailView != null && BackRenderer != null)
        {
            TrailView.SetTrailColor(BackRenderer.Color);
            return;
        }

        if (BallTrail != null && BackRenderer != null)
        {
            BallTrail.SetColor(BackRenderer.Color, 0.6f, 0f);
        }
    }

    /// <summary>π r² of the body collider; 0 below a radius of 0.01.</summary>
    public virtual float GetAreaValue()
    {
        float r = BodyCollider?.Radius ?? 0f;
        return r < 0.01f ? 0f : MathF.PI * r * r;
    }

    /// <summary>A projectile struck the ball: it freezes for the level's projectile-hit time.</summary>
    public void SetHitByProjectile() => SlowDown(BattleLevelVars.Current.FreezeWhenHitProjectileSeconds);

    /// <summary>
    /// Restarts the hit flash: switched on the first time; afterwards its parts start again in place, which shows the
    /// same as switching it off and on without rebuilding its object's state on every hit.
    /// </summary>
    public void ActivateHitEffect()
    {
        if (HitEffect == null)
        {
            return;
        }

        if (!HitEffect.ActiveSelf || HitFlashEffect == null)
        {
            HitEffect.SetActive(false);
            HitEffect.SetActive(true);
            return;
        }

        HitFlashEffect.Restart();
        HitVfx?.Play(false);
    }

    /// <summary>Switches fast-spin mode on while the weapon spins above the limit (when the view has the look).</summary>
    public void TryActiveFastRotationMode(bool active)
    {
        if (FastRotation == null)
        {
            return;
        }

        ActiveFastRotationMode(_isRotationSpeedAboveTheLimit && active);
    }

    /// <summary>Freezes the ball for <paramref name="duration"/> seconds of game time; a new freeze restarts the wait.</summary>
    public void SlowDown(float duration)
    {
        if (_freezeRunning)
        {
            _freezeRunning = false;
            _isMovementStopped = false;
            TryActiveFastRotationMode(true);
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StopMovement();
        _freezeRunning = true;
        _freezeRemaining = duration;
    }

    public void StopMovement()
    {
        _isMovementStopped = true;
        _wall = null;
        TryActiveFastRotationMode(false);
        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
        }

        SetBodySimulated(false);
    }

    public void ResumeMovement()
    {
        if (!_isMovementStopped)
        {
            return;
        }

        SetBodySimulated(true);
        if (Body != null)
        {
            Body.Velocity = _velocityBeforeSlow;
        }

        _isMovementStopped = false;
        TryActiveFastRotationMode(true);
    }

    protected override void Update()
    {
        if (_facingRunning)
        {
            AdvanceFacing(Time.DeltaTime);
        }

        if (!_freezeRunning)
        {
            return;
        }

        _freezeRemaining -= Time.DeltaTime;
        if (_freezeRemaining <= 0f)
        {
            _freezeRunning = false;
            ResumeMovement();
        }
    }

    protected override void FixedUpdate()
    {
        if (_isMovementStopped || Origin == null)
        {
            return;
        }

        if (Body != null)
        {
            KeepOffTheWall(Body);
            _velocityBeforeSlow = Body.Velocity;
        }

        if (WeaponRotateRoot != null)
        {
            WeaponRotateRoot.LocalRotation += _rotationSpeed * _rotationDirection * Time.FixedDeltaTime;
        }
    }

    protected override void OnDisable()
    {
        _freezeRunning = false;
        base.OnDisable();
    }

    private void ReleaseToPool() => ViewGenerator.ReleaseItemView(this);

    private void AdvanceFacing(float deltaTime)
    {
        _facingElapsed += deltaTime;
        float t = _facingDuration <= 0f ? 1f : Math.Clamp(_facingElapsed / _facingDuration, 0f, 1f);
        float x = _facingFrom + (_facingTo - _facingFrom) * t;
        WeaponHolder!.LocalScale = new Vector3(x, 1f, 1f);
        if (t >= 1f)
        {
            _facingRunning = false;
        }
    }

    private void LaunchRandom()
    {
        if (Body == null)
        {
            return;
        }

        var range = Bounds[Rng.Range(0, Bounds.Length)];
        float angle = Rng.Range(range.Min, range.Max) * (MathF.PI / 180f);
        var direction = Vector2.Normalize(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        Body.AddForce(direction * BattleLevelVars.Current.StartBallMomentum, ForceMode.Impulse);
    }

    private void OnRotationSpeedChanged(float speed)
    {
        OnRotationSpeedValue(speed);
        TryActiveFastRotationMode(true);
    }

    private void OnRotationSpeedValue(float speed)
    {
        _rotationSpeed = speed * 360f;
        _isRotationSpeedAboveTheLimit = _rotationSpeedLimit < speed;
        FastRotation?.SetWeaponRotationSpeed(speed);
    }

    private void OnGetHitByEnemy(bool needSlow)
    {
        ActivateHitEffect();
        if (needSlow)
        {
            SlowDown(BattleLevelVars.Current.FreezeWhenHitBallSeconds);
        }
    }

    private void OnCollisionWithEnemyBall() => SlowDown(BattleLevelVars.Current.FreezeWhenHitBallSeconds);

    private void OnCollisionWithEnemyWeapon(Collider enemyWeapon)
    {
        _rotationDirection = -_rotationDirection;
        FastRotation?.SetRotationDirection(_rotationDirection);
        float duration = BattleLevelVars.Current.FreezeWhenHitWeaponSeconds;
        SlowDown(duration);

        // The holder turns linearly to face the new spin over the freeze (a running turn starts again from where it is).
        if (WeaponHolder != null)
        {
            _facingFrom = WeaponHolder.LocalScale.X;
            _facingTo = IsWeaponFacingRight ? -_rotationDirection : _rotationDirection;
            _facingElapsed = 0f;
            _facingDuration = duration;
            _facingRunning = true;
            if (duration <= 0f)
            {
                AdvanceFacing(0f);
            }
        }

        if (!IsEnemy() && enemyWeapon != null && Weapon != null)
        {
            var effect = ViewGenerator.GetOrCreateItemView<SimpleVFX>(BattlePaths.WeaponCollision);
            if (effect != null)
            {
                var at = enemyWeapon.ClosestPoint(Weapon.Transform.Position2D);
                effect.SetPosition(new Vector3(at, 0f));
                float scale = BattleLevelVars.Current.CurrentScaleTier;
                effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
    }

    private void OnHealthChanged(float health)
    {
        if (HealthText == null)
        {
            return;
        }

        string text = HealthLabels.Of((long)MathF.Ceiling(health));
        _healthShown = text;
        HealthText.Text = text;
        HealthText.Size = text.Length < 4 ? HealthTextSize : HealthTextSize * 0.9f;
    }

    private void OnWeaponHitsCountChanged(int hits)
    {
        if (_currentWeaponColorData == null || Weapon?.SpriteRenderer == null)
        {
            return;
        }

        Weapon.SpriteRenderer.Color = GrowthTint(_currentWeaponColorData.WeaponMaxHitColor, hits);
    }

    /// <summary>White blended towards the full-growth colour: hits / 100, clamped to [0.01, 1].</summary>
    public static Color GrowthTint(Color maxHitColor, int hits)
    {
        float t = Math.Clamp(hits / (float)MAX_HITS, 0f, 1f);
        t = MathF.Max(t, 0.01f);
        return new Color(
            1f + (maxHitColor.R - 1f) * t,
            1f + (maxHitColor.G - 1f) * t,
            1f + (maxHitColor.B - 1f) * t,
            1f + (maxHitColor.A - 1f) * t);
    }

    private void ApplyHolderFacing()
    {
        if (WeaponHolder != null)
        {
            float x = IsWeaponFacingRight ? -_rotationDirection : _rotationDirection;
            WeaponHolder.LocalScale = new Vector3(x, 1f, 1f);
        }
    }

    private void ActiveFastRotationMode(bool isActive)
    {
        if (FastRotation == null)
        {
            return;
        }

        if (FastRotation.SceneObject.ActiveSelf != isActive)
        {
            FastRotation.SceneObject.SetActive(isActive);
        }

        foreach (var shadow in WeaponShadowTriggers)
        {
            if (shadow.SceneObject.ActiveSelf != isActive)
            {
                shadow.SceneObject.SetActive(isActive);
            }
        }

        if (Weapon?.SpriteRenderer != null)
        {
            Weapon.SpriteRenderer.Enabled = !isActive;
        }
    }

    /// <summary>
    /// A ball still touching the wall it met with nothing left of its speed across it (the library ate the rebound:
    /// gravity took an arrival just over the bounce threshold below it, or a push or a blow came at that moment)
    /// leaves the wall at the speed it came in; otherwise it would slide along the wall for good, out of every
    /// other ball's way.
    /// </summary>
    private void KeepOffTheWall(Body2D body)
    {
        if (_wall == null || _wallArrivalSpeed <= 0f)
        {
            return;
        }

        var velocity = body.Velocity;
        float away = -Vector2.Dot(velocity, _wallNormal);
        if (Math.Abs(away) < MinWallLeaveSpeed)
        {
            body.Velocity = velocity - (_wallArrivalSpeed - away) * _wallNormal;
        }
    }

    /// <summary>The ball's body and the weapon's own bodies enter and leave the world together.</summary>
    private void SetBodySimulated(bool simulated)
    {
        if (Body != null)
        {
            Body.Simulated = simulated;
        }

        Weapon?.SetSimulated(simulated);
        FastRotation?.SetSimulated(simulated);
    }
}

/// <summary>A hero ball's view.</summary>
public sealed class HeroCharacterView : GenericCharacterView<HeroCharacterViewOrigin>
{
    public override bool IsEnemy() => false;
}

/// <summary>An enemy ball's view; its area grows with the wave's scale factor.</summary>
public sealed class EnemyCharacterView : GenericCharacterView<EnemyCharacterViewOrigin>
{
    /// <summary>The pips that show the enemy's tier.</summary>
    public SpriteRenderer? TierPips { get; set; }

    public override bool IsEnemy() => true;

    public override float GetAreaValue()
    {
        float scale = Origin?.ScaleFactor ?? 1f;
        return base.GetAreaValue() * scale * scale;
    }
}

/// <summary>Marks the ball's own collider; weapons and projectiles recognise a ball by this object.</summary>
public sealed class CharacterHitbox : Component
{
}
