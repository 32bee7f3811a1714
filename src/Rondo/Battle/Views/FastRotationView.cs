using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The look of a weapon that spins very fast: a ring of fading ghost copies turning at a drawn speed between two
/// limits, shown in place of the weapon's own picture. Its triggers hit as the weapon does.
/// </summary>
public sealed class FastRotationView : Component
{
    private readonly Action<int> _onHitsChanged;
    private float _currentWeaponRotationSpeed;
    private float _rotationSpeed;
    private float _rotationDirection = 1f;
    private bool _followPending;
    private bool _following;
    private bool _colourDue;
    private WeaponViewOrigin? _followed;

    public FastRotationView() => _onHitsChanged = OnHitsChanged;

    /// <summary>The weapon it stands in for.</summary>
    public WeaponView? TargetWeapon { get; set; }

    /// <summary>Turns per second: above x the look is used; at y or more it is drawn at its fastest.</summary>
    public Vector2 RotationSpeedLimits { get; set; } = new(10f, 25f);

    /// <summary>Drawn turns per second at the two limits.</summary>
    public Vector2 RotationAnimationSpeed { get; set; } = new(8f, 12f);

    public float WeaponPlaceRadius { get; set; } = 0.6f;

    public List<WeaponShadowView> Shadows { get; } = new();

    /// <summary>The body that carries the shadow triggers.</summary>
    public Body2D? Body { get; set; }

    public float RotationDirection => _rotationDirection;

    public float GetRotationLimitSpeed() => RotationSpeedLimits.X;

    public void SetWeaponRotationSpeed(float turnsPerSecond) => _currentWeaponRotationSpeed = turnsPerSecond;

    /// <summary>Drawn turns per second for the weapon's real speed.</summary>
    public float GetCurrentSpeed()
    {
        var limits = RotationSpeedLimits;
        float span = limits.Y - limits.X;
        float t = span == 0f ? 0f : Math.Clamp((_currentWeaponRotationSpeed - limits.X) / span, 0f, 1f);
        var anim = RotationAnimationSpeed;
        return anim.X + t * (anim.Y - anim.X);
    }

    public void SetRotationDirection(float direction)
    {
        _rotationDirection = direction;
        foreach (var shadow in Shadows)
        {
            shadow.SetMirrored(direction < 0f);
        }
    }

    public void SetSimulated(bool simulated)
    {
        if (Body != null)
        {
            Body.Simulated = simulated;
        }
    }

    /// <summary>Places shadow i of N on the circle at 90° − i × 360°/N, fading from 1 to 0.2.</summary>
    public void LayoutShadows()
    {
        int n = Shadows.Count;
        for (int i = 0; i < n; i++)
        {
            float angle = 90f - i * 360f / n;
            float rad = angle * MathF.PI / 180f;
            var t = Shadows[i].Transform;
            t.LocalPosition = new Vector3(MathF.Cos(rad) * WeaponPlaceRadius, MathF.Sin(rad) * WeaponPlaceRadius, 0f);
            t.LocalRotation = angle - 90f;
            Shadows[i].BaseAlpha = n == 1 ? 1f : 1f - 0.8f * i / (n - 1);
        }
    }

    protected override void OnEnable() => _followPending = true;

    /// <summary>
    /// The look comes and goes with every freeze of its ball: while it is off it stops following the weapon's hits,
    /// but stays subscribed to the same weapon, so turning it on again makes no new listener list.
    /// </summary>
    protected override void OnDisable()
    {
        _followPending = false;
        _following = false;
        _colourDue = false;
    }

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }

    /// <summary>The first update after it is turned on follows the weapon's hits from then on, starting with its colour now.</summary>
    protected override void Update()
    {
        if (!_followPending)
        {
            return;
        }

        _followPending = false;
        _following = true;
        var origin = TargetWeapon?.Origin;
        if (!ReferenceEquals(origin, _followed))
        {
            Unfollow();
            _followed = origin;
            origin?.WeaponHitsCount.AddListener(_onHitsChanged, false);
        }

        if (origin != null)
        {
            CopyWeaponColour();
        }
    }

    /// <summary>
    /// A hit retints the weapon; the ghosts take its colour once the frame's updates are done, so they match it
    /// whichever of the weapon's listeners retints it first.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_colourDue)
        {
            _colourDue = false;
            CopyWeaponColour();
        }
    }

    protected override void FixedUpdate()
    {
        _rotationSpeed = GetCurrentSpeed() * 360f;
        Transform.LocalRotation += _rotationSpeed * _rotationDirection * Time.FixedDeltaTime;
    }

    private void OnHitsChanged(int hits)
    {
        if (_following)
        {
            _colourDue = true;
        }
    }

    private void Unfollow()
    {
        _followed?.WeaponHitsCount.RemoveListener(_onHitsChanged);
        _followed = null;
    }

    private void CopyWeaponColour()
    {
        var colour = TargetWeapon?.SpriteRenderer?.Color ?? Color.White;
        foreach (var shadow in Shadows)
        {
            shadow.SetColour(colour);
        }
    }
}

/// <summary>One ghost copy of the weapon, with its own base alpha.</summary>
public sealed class WeaponShadowView : Component
{
    public SpriteRenderer? SpriteRenderer { get; set; }

    public float BaseAlpha { get; set; } = 1f;

    public void SetColour(Color colour)
    {
        if (SpriteRenderer != null)
        {
            SpriteRenderer.Color = colour.WithAlpha(BaseAlpha);
        }
    }

    public void SetMirrored(bool mirrored)
    {
        if (SpriteRenderer != null)
        {
            SpriteRenderer.FlipX = mirrored;
        }
    }
}

/// <summary>An extra hit area of a fast-spinning weapon: every entry is handled as an entry of the weapon's trigger.</summary>
public sealed class WeaponShadowTrigger : Component, IContactHandler
{
    public WeaponView? Weapon { get; set; }

    public void OnTriggerEnter(Contact2D contact) => Weapon?.HandleTriggerEnter(contact.Other);
}
