/*
 * Builds the combat effects as scene objects and registers a builder for each under its
 * BattlePaths name, which is the name the spawning code asks ViewGenerator for. Each builder makes
 * a root with the effect's view component, adds renderers and particle systems to it or to
 * children, and hands the view the references it drives. The views own the timing: most particle
 * systems have PlayOnEnable off and wait for their view, and the few that start themselves say so.
 * FadeOut is a small helper that the lightning bolt uses to vanish after it is shown.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The combat effects' templates, built in code: the death burst, the clash sparks, the katana's slash, the
/// fireball's shock ring, the divine shield, the lightning strike and the meteor with its blast.
/// </summary>
public static class EffectTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // The sprite names must be known before a template that uses them is shown, so they are
        // registered along with the templates.
        EffectSprites.Register();
        templates.Register(BattlePaths.BallDeathEffect, BuildDeathEffect);
        // Both clash effects share one builder; the lambdas only bind the name and the spark
        // colour.
        templates.Register(BattlePaths.WeaponCollision, () => BuildClashEffect("VFX_WeaponCollision", Color.Hex("#FFE27A")));
        templates.Register(BattlePaths.WeaponCollisionWithShield, () => BuildClashEffect("VFX_WeaponCollisionWithShield", Color.Hex("#FFD43B")));
        templates.Register(BattlePaths.KatanaSlashEffect, BuildSlashEffect);
        templates.Register(BattlePaths.FireballExplosionEffect, BuildExplosionEffect);
        templates.Register(BattlePaths.SkillEffectShield, BuildShieldEffect);
        templates.Register(BattlePaths.SkillEffectLightning, BuildLightningEffect);
        templates.Register(BattlePaths.MeteorEffect, BuildMeteorEffect);
        templates.Register(BattlePaths.MeteorExplosion, BuildMeteorExplosion);
    }

    private static SceneObject BuildDeathEffect()
    {
        var root = new SceneObject("BallDeathEffect");
        var effect = root.AddComponent<BallDeathEffect>();
        var chunks = root.AddComponent<ParticleSystem>();
        // BallDeathEffect.SwitchOn starts the particles, so they must not start on their own.
        chunks.PlayOnEnable = false;
        chunks.Duration = 0.1f;
        chunks.Bursts.Add(new ParticleBurst(0f, 22));
        chunks.LifetimeMin = 0.35f;
        chunks.LifetimeMax = 0.75f;
        chunks.SpeedMin = 2f;
        chunks.SpeedMax = 6.5f;
        chunks.SizeMin = 0.08f;
        chunks.SizeMax = 0.2f;
        chunks.EndSizeFactor = 0.1f;
        chunks.Drag = 2.5f;
        chunks.ShapeRadius = BallRadius * 0.5f;
        chunks.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        chunks.SortingOrder = BattleOrder.Effects;
        var ringObject = Child(root, "Ring");
        // The ring is a single motionless particle that only grows: from 2.2 ball radii to 2.2
        // times that, about 4.8, within 0.3 s.
        var ring = ringObject.AddComponent<ParticleSystem>();
        ring.PlayOnEnable = false;
        ring.Duration = 0.05f;
        ring.Bursts.Add(new ParticleBurst(0f, 1));
        ring.LifetimeMin = ring.LifetimeMax = 0.3f;
        ring.SpeedMin = ring.SpeedMax = 0f;
        ring.SizeMin = ring.SizeMax = BallRadius * 2.2f;
        ring.EndSizeFactor = 2.2f;
        ring.ColorOverLife = Gradient.Fade(Color.White, 0.7f, 0f);
        ring.SortingOrder = BattleOrder.Effects - 1;
        effect.Particles = chunks;
        // Neither system gets a start colour here; both are listed so that SetColor tints the
        // chunks and the ring alike.
        effect.Tinted.Add(chunks);
        effect.Tinted.Add(ring);
        // One second outlasts the longest chunk, which lives 0.75 s from a burst at time zero, so
        // the release does not cut the burst short.
        effect.Duration = 1f;
        return root;
    }

    private static SceneObject BuildClashEffect(string name, Color colour)
    {
        var root = new SceneObject(name);
        var effect = root.AddComponent<SimpleVFX>();
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Duration = 0.1f;
        sparks.Bursts.Add(new ParticleBurst(0f, 16));
        sparks.LifetimeMin = 0.15f;
        sparks.LifetimeMax = 0.35f;
        sparks.SpeedMin = 3f;
        sparks.SpeedMax = 8f;
        sparks.SizeMin = 0.05f;
        sparks.SizeMax = 0.1f;
        sparks.EndSizeFactor = 0.2f;
        sparks.Drag = 3f;
        sparks.GravityModifier = 0.3f;
        sparks.Shape = ParticleShape.Streak;
        sparks.StreakLength = 0.1f;
        sparks.StartColor = Color.White;
        sparks.StartColorAlt = colour;
        sparks.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        sparks.SortingOrder = BattleOrder.Effects;
        var glow = Child(root, "Glow").AddComponent<ParticleSystem>();
        // SimpleVFX calls Play on the first system of its list, the sparks; the glow is second and
        // starts itself when the object is enabled.
        glow.PlayOnEnable = true;
        glow.Duration = 0.05f;
        glow.Bursts.Add(new ParticleBurst(0f, 1));
        glow.LifetimeMin = glow.LifetimeMax = 0.16f;
        glow.SpeedMin = glow.SpeedMax = 0f;
        glow.SizeMin = glow.SizeMax = 0.55f;
        glow.EndSizeFactor = 1.8f;
        glow.StartColor = colour.WithAlpha(0.7f);
        glow.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        glow.SortingOrder = BattleOrder.Effects - 1;
        // The order matters: the first entry is the one SimpleVFX plays and whose Duration sets
        // the earliest release. The later entries still count, because the release waits until no
        // listed system is running.
        effect.ParticleSystems.Add(sparks);
        effect.ParticleSystems.Add(glow);
        return root;
    }

    private static SceneObject BuildSlashEffect()
    {
        var root = new SceneObject("KatanaSlashEffect");
        var effect = root.AddComponent<KatanaSlashEffect>();
        // The picture sits on a child because KatanaSlashEffect turns the renderer's own transform
        // to a random angle, while KatanaSlash places and scales the root.
        var line = Child(root, "Slash").AddComponent<SpriteRenderer>();
        line.Sprite = BattleSprites.Slash;
        // The width starts at zero since the effect grows it to 1; the height equals the effect's
        // Thickness, which it writes again on each step.
        line.Size = new Vector2(0f, 0.15f);
        line.SortingOrder = BattleOrder.Effects;
        effect.Renderer = line;
        return root;
    }

    private static SceneObject BuildExplosionEffect()
    {
        var root = new SceneObject("FireballExplosionEffect");
        var effect = root.AddComponent<FireballExplosionEffect>();
        var ring = root.AddComponent<RingRenderer>();
        ring.Width = 0.12f;
        ring.Segments = 48;
        ring.SortingOrder = BattleOrder.Effects;
        // The ring's radius and colours are left unset, as FireballExplosionEffect.Draw writes
        // them from the start of Animate.
        effect.Ring = ring;
        // The ring's time also limits the flash, since the view is released when the ring is done.
        // The longest flash particle lives the same 0.45 s, so a longer lifetime there would be
        // cut off.
        effect.Duration = 0.45f;
        var flash = Child(root, "Flash").AddComponent<ParticleSystem>();
        // Animate plays the flash together with the ring, once the blast radius is known.
        flash.PlayOnEnable = false;
        flash.Duration = 0.1f;
        flash.Bursts.Add(new ParticleBurst(0f, 14));
        flash.LifetimeMin = 0.2f;
        flash.LifetimeMax = 0.45f;
        flash.SpeedMin = 1.5f;
        flash.SpeedMax = 4.5f;
        flash.SizeMin = 0.12f;
        flash.SizeMax = 0.26f;
        flash.EndSizeFactor = 0.1f;
        flash.Drag = 2f;
        flash.StartColor = Color.Hex("#FFC145");
        flash.StartColorAlt = Color.Hex("#FF5A1F");
        flash.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        flash.SortingOrder = BattleOrder.Effects - 1;
        effect.Flash = flash;
        return root;
    }

    private static SceneObject BuildShieldEffect()
    {
        var root = new SceneObject("SkillEffectShield");
        var effect = root.AddComponent<DivineShieldEffect>();
        var bubble = root.AddComponent<SpriteRenderer>();
        bubble.Sprite = BattleSprites.ShieldBubble;
        // The size is a diameter, so the bubble reaches 1.35 ball radii from the centre. The
        // distance at which weapons spark is DivineShieldEffect.TriggerRadius, which does not
        // follow this size; keep the two in step.
        bubble.Size = new Vector2(BallRadius * 2.7f, BallRadius * 2.7f);
        bubble.SortingOrder = BattleOrder.Effects;
        effect.SpriteRenderer = bubble;
        return root;
    }

    /// <summary>
    /// Taken from the ball template, so the death burst and the shield keep their proportions when
    /// the ball's size changes.
    /// </summary>
    private const float BallRadius = BattleTemplates.BallRadius;

    private static SceneObject BuildLightningEffect()
    {
        var root = new SceneObject("SkillEffectLightning");
        var effect = root.AddComponent<LightningSkillEffect>();
        var crosshair = Child(root, "Crosshair");
        var cross = crosshair.AddComponent<SpriteRenderer>();
        cross.Sprite = EffectSprites.Crosshair;
        cross.Size = new Vector2(1.5f, 1.5f);
        cross.SortingOrder = BattleOrder.Effects + 2;
        // The crosshair and the bolt start switched off, so a fresh strike shows neither until it
        // is turned on.
        crosshair.SetActive(false);
        var bolt = Child(root, "Bolt");
        var boltPicture = bolt.AddComponent<SpriteRenderer>();
        boltPicture.Sprite = EffectSprites.Bolt;
        boltPicture.Size = new Vector2(1.4f, 5.6f);
        // The offset lifts the picture so that it spans from 2.6 - 2.8 = -0.2 to 2.6 + 2.8 = 5.4:
        // the tip lands just below the object's origin and the rest rises above it.
        boltPicture.Offset = new Vector2(0f, 2.6f);
        boltPicture.SortingOrder = BattleOrder.Effects + 3;
        // FadeOut restarts whenever its object is enabled, so switching the bolt on is enough to
        // show it at full strength and fade it within 0.28 s.
        bolt.AddComponent<FadeOut>().Duration = 0.28f;
        bolt.SetActive(false);
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Duration = 0.45f;
        sparks.Bursts.Add(new ParticleBurst(0f, 26));
        sparks.LifetimeMin = 0.2f;
        sparks.LifetimeMax = 0.45f;
        sparks.SpeedMin = 3f;
        sparks.SpeedMax = 9f;
        sparks.SizeMin = 0.05f;
        sparks.SizeMax = 0.12f;
        sparks.EndSizeFactor = 0.2f;
        sparks.Drag = 3f;
        sparks.Shape = ParticleShape.Streak;
        sparks.StreakLength = 0.14f;
        sparks.StartColor = Color.Hex("#B9F3FF");
        sparks.StartColorAlt = Color.White;
        sparks.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        // From back to front the strike is layered as flash, sparks, crosshair and bolt.
        sparks.SortingOrder = BattleOrder.Effects + 1;
        var flash = Child(root, "Flash").AddComponent<ParticleSystem>();
        flash.PlayOnEnable = false;
        flash.Duration = 0.05f;
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.LifetimeMin = flash.LifetimeMax = 0.25f;
        flash.SpeedMin = flash.SpeedMax = 0f;
        flash.SizeMin = flash.SizeMax = 1.1f;
        flash.EndSizeFactor = 2.4f;
        flash.StartColor = Color.Hex("#8FE3FF").WithAlpha(0.8f);
        flash.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        flash.SortingOrder = BattleOrder.Effects;
        effect.Crosshair = crosshair.Transform;
        effect.Bolt = bolt;
        effect.Effect = sparks;
        effect.Delay = 0.5f;
        return root;
    }

    private static SceneObject BuildMeteorEffect()
    {
        var root = new SceneObject("MeteorEffect");
        var meteor = root.AddComponent<ProjectileWithExplosion>();
        // This is the name under which Register stores BuildMeteorExplosion, so the two must
        // change together.
        meteor.ExplosionEffectName = BattlePaths.MeteorExplosion;
        meteor.ExplosionScale = 1f;
        var body = Child(root, "Meteor");
        var trail = body.AddComponent<TrailRenderer>();
        trail.Duration = 0.25f;
        trail.StartWidth = 1.3f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        trail.SetColor(Color.Hex("#FF8A3D"), 0.85f, 0f);
        trail.SortingOrder = BattleOrder.Effects + 4;
        // The picture is a child of the body that carries the trail, so switching the body hides
        // or shows both; it is drawn one step above the trail.
        var picture = Child(body, "Picture").AddComponent<SpriteRenderer>();
        picture.Sprite = EffectSprites.Meteor;
        picture.Size = new Vector2(1.8f, 1.8f);
        picture.SortingOrder = BattleOrder.Effects + 5;
        meteor.ParticleObject = body;
        // The body starts hidden, and the projectile holds it as ParticleObject.
        body.SetActive(false);
        return root;
    }

    private static SceneObject BuildMeteorExplosion()
    {
        var root = new SceneObject("MeteorExplosion");
        var effect = root.AddComponent<SimpleVFX>();
        var fire = root.AddComponent<ParticleSystem>();
        fire.PlayOnEnable = false;
        // As the first listed system, the fire keeps the effect out of the pool for at least 0.6
        // s, even if the wave ends sooner.
        fire.Duration = 0.6f;
        fire.Bursts.Add(new ParticleBurst(0f, 60));
        fire.LifetimeMin = 0.35f;
        fire.LifetimeMax = 0.9f;
        fire.SpeedMin = 3f;
        fire.SpeedMax = 13f;
        fire.SizeMin = 0.15f;
        fire.SizeMax = 0.45f;
        fire.EndSizeFactor = 0.1f;
        fire.Drag = 2.5f;
        fire.StartColor = Color.Hex("#FFC145");
        fire.StartColorAlt = Color.Hex("#FF4D1F");
        fire.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        fire.SortingOrder = BattleOrder.Effects + 1;
        var wave = Child(root, "Wave").AddComponent<ParticleSystem>();
        // The wave is second in the list, so it starts itself on enable, like the glow of a clash.
        wave.PlayOnEnable = true;
        wave.Duration = 0.05f;
        wave.Bursts.Add(new ParticleBurst(0f, 1));
        wave.LifetimeMin = wave.LifetimeMax = 0.45f;
        wave.SpeedMin = wave.SpeedMax = 0f;
        wave.SizeMin = wave.SizeMax = 2f;
        // The single wave particle grows from 2 to 2 x 6 = 12 units across while it fades.
        wave.EndSizeFactor = 6f;
        wave.StartColor = Color.Hex("#FFE9A8").WithAlpha(0.75f);
        wave.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        wave.SortingOrder = BattleOrder.Effects;
        effect.ParticleSystems.Add(fire);
        effect.ParticleSystems.Add(wave);
        return root;
    }

    /// <summary>
    /// The new object is created directly under its parent, so it moves, scales and switches with
    /// the effect's root.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}

/// <summary>Fades its object's sprites out over <see cref="Duration"/> seconds each time it is switched on (game time).</summary>
public sealed class FadeOut : Component
{
    private float _elapsed;
    private SpriteRenderer? _sprite;

    public float Duration { get; set; } = 0.3f;

    protected override void OnEnable()
    {
        // The sprite is looked up on the first enable and kept; without one the component only
        // counts time.
        _sprite ??= GetComponent<SpriteRenderer>();
        _elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        // The step that passes Duration still calls Apply, with the time clamped to 1, so the
        // sprite ends fully transparent before this check stops the work. The object itself stays
        // enabled.
        if (_elapsed >= Duration)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_sprite != null)
        {
            // A Duration of zero or less counts as finished, which avoids dividing by zero and
            // hides the sprite at once.
            float t = Duration <= 0f ? 1f : Math.Clamp(_elapsed / Duration, 0f, 1f);
            // The fade starts slowly and ends fast: halfway through, alpha is 1 - 0.25 = 0.75. The
            // colour is written as white each time, so a tint set on the sprite elsewhere is lost.
            _sprite.Color = Color.White.WithAlpha(1f - t * t);
        }
    }
}
