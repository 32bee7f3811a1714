using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The divine shield around a hero: opaque white at first, fading out over its last <see cref="HideDuration"/>
/// seconds in real time. An enemy weapon reaching into it throws sparks where it touches. The protection itself is
/// the hero's flag; this only shows it.
/// </summary>
public sealed class DivineShieldEffect : AbstractBaseView
{
    private readonly List<Collider> _overlaps = new();
    private readonly List<Collider> _inside = new();
    private readonly List<Collider> _stillInside = new();
    private Tween? _fade;

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float HideDuration { get; set; } = 2f;

    /// <summary>The radius within which an enemy weapon counts as touching the shield (at scale 1).</summary>
    public float TriggerRadius { get; set; } = 0.65f;

    /// <summary>Layers searched for enemy weapons.</summary>
    public int WeaponLayerMask { get; set; } = 1 << BattleLayers.Weapons;

    public void SetDuration(float duration)
    {
        _fade?.Kill();
        _fade = null;
        if (SpriteRenderer == null)
        {
            return;
        }

        var renderer = SpriteRenderer;
        renderer.Color = Color.White;
        float delay = MathF.Max(0f, duration - HideDuration);
        _fade = renderer.TweenAlpha(0f, HideDuration).SetDelay(delay).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(this);
    }

    public override void OnReleased()
    {
        _fade?.Kill();
        _fade = null;
        _inside.Clear();
        base.OnReleased();
    }

    /// <summary>Sparks at every enemy weapon that came into the shield since the last physics step.</summary>
    protected override void FixedUpdate()
    {
        if (!IsActive)
        {
            return;
        }

        var centre = Transform.Position2D;
        float radius = TriggerRadius * MathF.Abs(Transform.LossyScale.X);
        _overlaps.Clear();
        Physics2D.OverlapCircle(centre, radius, _overlaps, WeaponLayerMask);
        _stillInside.Clear();
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var other = _overlaps[i];
            if (!IsEnemyWeapon(other))
            {
                continue;
            }

            _stillInside.Add(other);
            if (!_inside.Contains(other))
            {
                SpawnSparks(other, centre);
            }
        }

        _inside.Clear();
        _inside.AddRange(_stillInside);
    }

    private static bool IsEnemyWeapon(Collider other)
    {
        var weapon = other.GetComponent<WeaponView>();
        return weapon?.Origin != null && weapon.Origin.CharacterType == CharacterType.Enemy;
    }

    private void SpawnSparks(Collider other, Vector2 centre)
    {
        var effect = ViewGenerator.GetOrCreateItemView<SimpleVFX>(BattlePaths.WeaponCollisionWithShield);
        if (effect == null)
        {
            return;
        }

        var at = other.ClosestPoint(centre);
        effect.SetPosition(new Vector3(at, 0f));
        float scale = BattleLevelVars.Current.CurrentScaleTier;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
