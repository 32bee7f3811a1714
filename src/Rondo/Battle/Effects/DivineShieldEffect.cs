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
    private readonly List<WeaponView> _inside = new();
    private readonly List<WeaponView> _stillInside = new();
    private Tween? _fade;

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float HideDuration { get; set; } = 2f;

    /// <summary>The radius within which an enemy weapon counts as touching the shield (at scale 1).</summary>
    public float TriggerRadius { get; set; } = 0.65f;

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

    /// <summary>
    /// Sparks at every enemy weapon that came into the shield since the last physics step. A weapon counts as in
    /// when its blade (the picture's long axis) comes within the shield's radius; the sparks go where its hit shape
    /// is closest to the shield's centre.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!IsActive)
        {
            return;
        }

        var centre = Transform.Position2D;
        float radius = TriggerRadius * MathF.Abs(Transform.LossyScale.X);
        _stillInside.Clear();
        var enemies = BattleLevelVars.Current.EnemiesOnLevel;
        for (int i = 0; i < enemies.Count; i++)
        {
            var weapon = enemies[i].CurrentView?.Weapon;
            if (weapon?.SpriteRenderer == null || !BladeReaches(weapon.SpriteRenderer, centre, radius))
            {
                continue;
            }

            _stillInside.Add(weapon);
            if (!_inside.Contains(weapon))
            {
                SpawnSparks(weapon, centre);
            }
        }

        _inside.Clear();
        _inside.AddRange(_stillInside);
    }

    /// <summary>Whether the segment along the weapon picture's length passes within <paramref name="radius"/> of the centre.</summary>
    public static bool BladeReaches(SpriteRenderer picture, Vector2 centre, float radius)
    {
        var m = picture.Transform.LocalToWorld;
        float half = picture.Size.Y * 0.5f;
        var a = Vector2.Transform(picture.Offset - new Vector2(0f, half), m);
        var b = Vector2.Transform(picture.Offset + new Vector2(0f, half), m);
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(centre - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, centre) <= radius * radius;
    }

    private void SpawnSparks(WeaponView weapon, Vector2 centre)
    {
        var other = weapon.SceneObject.GetComponent<Collider>();
        var effect = ViewGenerator.GetOrCreateItemView<SimpleVFX>(BattlePaths.WeaponCollisionWithShield);
        if (effect == null)
        {
            return;
        }

        var at = other != null ? other.ClosestPoint(centre) : weapon.Transform.Position2D;
        effect.SetPosition(new Vector3(at, 0f));
        float scale = BattleLevelVars.Current.CurrentScaleTier;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
