/*
 * Builds the fight's balls and projectiles as trees of scene objects and registers a factory for
 * each under its BattlePaths key. Register first sets the feedback handlers, the sprites and the
 * weapon art, because BuildBall reads a weapon's picture, size and hit shapes from
 * WeaponArtLibrary. BuildBall then assembles body, visuals, weapon, hit effect and labels, and
 * Wire hands those parts to the hero or enemy view. BattleLayers and BattleOrder hold the physics
 * layers and drawing orders that the builders share.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>The physics layers of the fight.</summary>
public static class BattleLayers
{
    /// <summary>
    /// Layers part projectiles from each other only. A ball and its own weapon are parted pair by
    /// pair with IgnoreCollision in the builders, since a weapon must still meet the other balls.
    /// </summary>
    public const int Balls = 8;
    public const int Weapons = 9;
    public const int Projectiles = 10;

    /// <summary>Projectiles pass through each other; everything else meets. Set once per physics world.</summary>
    public static void Configure()
    {
        // Asking first makes a repeated call do nothing once the pair is already ignored.
        if (!Physics2D.GetIgnoreLayerCollision(Projectiles, Projectiles))
        {
            Physics2D.IgnoreLayerCollision(Projectiles, Projectiles);
        }
    }
}

/// <summary>Drawing orders of the fight's renderers (one sorting layer, back to front).</summary>
public static class BattleOrder
{
    /// <summary>
    /// Lies below ClipBegin, so the floor falls outside the clipped range of −50 to 49, as the
    /// labels at 60 and 61 do at the other end.
    /// </summary>
    public const int Floor = -100;
    public const int BallShadow = -10;
    public const int Trail = -5;

    /// <summary>Everything from here up to <see cref="ClipEnd"/> is drawn only inside the arena's frame.</summary>
    public const int ClipBegin = -50;
    /// <summary>
    /// The order just below is taken too: the turning copies made by BuildFastRotation draw at
    /// Weapon − 1, so 3 must stay free for them.
    /// </summary>
    public const int Weapon = 4;
    public const int Ball = 10;
    public const int BallOutline = 11;
    public const int BallGloss = 12;
    public const int HitFlash = 13;
    /// <summary>
    /// Projectile trails draw at Projectile − 1, which is 23, and so stay behind their own picture
    /// yet above the balls.
    /// </summary>
    public const int Projectile = 24;

    /// <summary>The walls stand above the balls, their weapons and the projectiles: a blade swung into a wall goes behind it.</summary>
    public const int Wall = 26;
    public const int WallTop = 27;
    public const int Sparks = 30;
    public const int Effects = 34;
    /// <summary>
    /// A new order for something that must be cut at the arena's frame has to stay at or below this
    /// number.
    /// </summary>
    public const int ClipEnd = 49;

    /// <summary>Health numbers sit above every effect, so no burst or flash hides them.</summary>
    public const int Label = 60;
    public const int TierPips = 61;
}

/// <summary>
/// The fight's templates, built in code: a hero and an enemy ball per weapon kind, the five projectiles and the
/// combat effects. Each weapon is its own vector picture in its kind's colours; every ball flashes and sparks when
/// hit. <see cref="Register"/> puts them in the engine's template registry.
/// </summary>
public static class BattleTemplates
{
    /// <summary>The radius of a ball's body at scale 1.</summary>
    public const float BallRadius = 0.48f;

    /// <summary>Registers the sprites and every template of the fight on <paramref name="host"/>, and sends the fight's sounds and pulses to the interface's audio handler and vibration.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Only fills an empty slot, so a player set before this call is kept, and a second
        // Register changes nothing here.
        BattleFeedback.SoundPlayer ??= PlayThroughAudioHandler;
        BattleFeedback.HapticPlayer ??= VibrationManager.HapticVibrate;
        BattleSprites.Register();
        var colours = SettingsScriptableObject<ColorSettings>.Asset;
        // Must come before a ball is built: BuildBall asks WeaponArtLibrary.Get for the art, and
        // Get has not even its sword to fall back on while the library is empty.
        WeaponArtLibrary.Register(kind =>
        {
            // With no colour asset, or no entry for the kind, the blue pair below is used.
            // BuildBall repeats the same two colours, so change both places together or a weapon
            // will no longer match its ball.
            var data = colours?.GetWeaponColor(kind);
            return (data?.BackColor ?? Color.Hex("#4F8CFF"), data?.OutlineColor ?? Color.Hex("#2B4D8C"));
        });

        var templates = host.Templates;
        // Every kind but None gets a hero and an enemy template. A value newly added to WeaponType
        // is picked up here by itself, but it needs a case in WeaponArtLibrary first, whose
        // Register runs earlier and throws without one.
        foreach (var kind in Enum.GetValues<WeaponType>())
        {
            if (kind == WeaponType.None)
            {
                continue;
            }

            var k = kind;
            templates.Register(BattlePaths.HeroBall(kind), () => BuildBall(k, enemy: false));
            templates.Register(BattlePaths.EnemyBall(kind), () => BuildBall(k, enemy: true));
        }

        // The hit circle sits in the arrow's head: at size 0.55 the head spans 0.165 to 0.275
        // along x, and a circle of radius 0.07 at 0.2 reaches 0.27, just short of the tip.
        templates.Register(BattlePaths.ProjectileArrow, () => BuildProjectile<ProjectileView>("Projectile_Arrow", BattleSprites.Arrow, 0.55f, 0.07f, new Vector2(0.2f, 0f), trail: null));
        templates.Register(BattlePaths.ProjectileBullet, () => BuildProjectile<ProjectileView>("Projectile_Bullet", BattleSprites.Bullet, 0.28f, 0.07f, Vector2.Zero, trail: Color.Hex("#FFD27A")));
        // A spin of 900 degrees a second is two and a half turns; the other projectiles leave it
        // at 0 and get no SpinVisual.
        templates.Register(BattlePaths.ProjectileShuriken, () => BuildProjectile<ProjectileView>("Projectile_Shuriken", BattleSprites.ShurikenStar, 0.36f, 0.14f, Vector2.Zero, trail: Color.Hex("#B58CF0"), spin: 900f));
        templates.Register(BattlePaths.ProjectileFireball, () => BuildProjectile<FireballProjectileView>("Projectile_Fireball", BattleSprites.Fireball, 0.42f, 0.15f, Vector2.Zero, trail: Color.Hex("#FF8A3D")));
        templates.Register(BattlePaths.ProjectileBubble, () => BuildProjectile<BubbleProjectileView>("Projectile_Bubble", BattleSprites.Bubble, 0.42f, 0.2f, Vector2.Zero, trail: null));

        EffectTemplates.Register(templates);
        SkillTemplates.Register(templates);
        BackgroundTemplates.Register(templates);
    }

    /// <summary>Plays on the audio handler of the loaded scenes; silent where there is none (the harness, tests).</summary>
    private static void PlayThroughAudioHandler(string key)
    {
        if (AudioHandler.HasInstance)
        {
            AudioHandler.Instance?.Play(key);
        }
    }

    /// <summary>
    /// Makes one ball of the given kind. Hero and enemy share everything but the name, the ring's
    /// thickness, the tier pips and the view type. Parts are created first and wired last, because
    /// the view needs references to nearly all of them.
    /// </summary>
    private static SceneObject BuildBall(WeaponType kind, bool enemy)
    {
        var colours = SettingsScriptableObject<ColorSettings>.Asset;
        var colourData = colours?.GetWeaponColor(kind);
        var back = colourData?.BackColor ?? Color.Hex("#4F8CFF");
        var outline = colourData?.OutlineColor ?? Color.Hex("#2B4D8C");
        float r = BallRadius;

        var root = new SceneObject((enemy ? "EnemyBall_" : "HeroBall_") + kind) { Layer = BattleLayers.Balls };
        var body = root.AddComponent<Body2D>();
        // The ball's body never turns, so its gloss, shadow and health number stay upright while
        // the weapon spins under a root of its own.
        body.FixedRotation = true;
        body.GravityScale = 0f;
        var circle = root.AddComponent<CircleCollider>();
        circle.Radius = r;
        circle.Material = PhysicsMaterial.Bouncy;
        var hitbox = root.AddComponent<CharacterHitbox>();

        var shadow = Child(root, "Shadow").AddComponent<SpriteRenderer>();
        shadow.Sprite = BattleSprites.BallShadow;
        // The shadow's radius is 1.075r, about 0.516 against the ball's 0.48, and it is shifted
        // right and down so that a dark edge shows on that side.
        shadow.Size = new Vector2(r * 2.15f, r * 2.15f);
        shadow.Offset = new Vector2(0.05f, -0.09f);
        shadow.Color = Color.Black.WithAlpha(0.28f);
        shadow.SortingOrder = BattleOrder.BallShadow;
        shadow.SnapWhileMoving = true;

        var trailObject = Child(root, "Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Duration = 0.6f;
        trail.StartWidth = r * 1.25f;
        trail.EndWidth = 0f;
        // Starts switched off, so a newly made ball draws no trail until emission is turned on.
        trail.Emitting = false;
        trail.SortingOrder = BattleOrder.Trail;
        // Has to sit on the same object as the TrailRenderer: Wire finds it again through the
        // trail's SceneObject.
        var trailView = trailObject.AddComponent<BallTrailView>();
        trailView.TrailRenderer = trail;
        trailView.ParentTransform = root.Transform;
        trailView.Body = body;

        // Groups fill, ring and gloss so that the hit flash can take this transform as its Swell.
        // The collider is on the root, so scaling this object leaves the ball's physical size
        // alone.
        var visual = Child(root, "Visual");
        var fill = Child(visual, "Back").AddComponent<SpriteRenderer>();
        fill.Sprite = BattleSprites.BallFill;
        fill.Size = new Vector2(r * 2f, r * 2f);
        fill.Color = back;
        fill.SortingOrder = BattleOrder.Ball;
        fill.SnapWhileMoving = true;
        var ring = Child(visual, "Outline").AddComponent<SpriteRenderer>();
        ring.Sprite = enemy ? BattleSprites.BallRingThick : BattleSprites.BallRing;
        ring.Size = new Vector2(r * 2f, r * 2f);
        ring.Color = outline;
        ring.SortingOrder = BattleOrder.BallOutline;
        ring.SnapWhileMoving = true;
        var gloss = Child(visual, "Gloss").AddComponent<SpriteRenderer>();
        gloss.Sprite = BattleSprites.BallGloss;
        gloss.Size = new Vector2(r * 2f, r * 2f);
        gloss.SortingOrder = BattleOrder.BallGloss;
        gloss.SnapWhileMoving = true;

        // The weapon's hit shapes sit on its own body under the spinning root; only its picture is under the holder
        // that mirrors it to face the spin, so turning round never reshapes the colliders.
        var rotateRoot = Child(root, "WeaponRoot");
        var art = WeaponArtLibrary.Get(kind);
        var weaponObject = Child(rotateRoot, "Weapon");
        weaponObject.Layer = BattleLayers.Weapons;
        var weapon = AddWeaponView(weaponObject, kind);
        weapon.WeaponType = kind;
        weapon.CollisionApplyDamage = true;
        var weaponBody = weaponObject.AddComponent<Body2D>();
        // Kinematic, so the weapon is moved by code and not by forces, and a hit cannot push it
        // off its path.
        weaponBody.Kind = BodyKind.Kinematic;
        weapon.Body = weaponBody;
        foreach (var shape in art.Shapes)
        {
            var sensor = AddShape(weaponObject, shape);
            // The weapon must not hit the ball that carries it. The M16's box, for one, begins
            // 0.442 from the centre, inside the ball's radius of 0.48.
            Physics2D.IgnoreCollision(sensor, circle);
        }

        var holder = Child(weaponObject, "WeaponHolder");
        var picture = Child(holder, "Picture").AddComponent<SpriteRenderer>();
        picture.Sprite = art.Sprite;
        picture.Size = new Vector2(art.Length, art.Length);
        // Puts the square's lower edge at Base: the sword's centre lies at 0.22 + 0.66 = 0.88, so
        // it spans 0.22 to 1.54. WeaponArt.FromSprite uses the same mapping, which keeps the hit
        // shapes on the picture.
        picture.Offset = new Vector2(0f, art.Base + art.Length * 0.5f);
        picture.SortingOrder = BattleOrder.Weapon;
        weapon.SpriteRenderer = picture;
        if (weapon is RangedWeaponView ranged)
        {
            // Hangs under the weapon and not under the mirrored holder, so turning the picture
            // round does not move the muzzle. The 90 degrees turn the spawn point's +x to the
            // weapon's +y, outwards from the ball.
            var spawn = Child(weaponObject, "SpawnPoint");
            spawn.Transform.LocalPosition = new Vector3(art.Muzzle, 0f);
            spawn.Transform.LocalRotation = 90f;
            ranged.SpawnPoint = spawn.Transform;
        }

        if (weapon is TridentWeaponView trident)
        {
            trident.DashPosition = new Vector3(0f, 0.55f, 0f);
            trident.DashTime = 0.25f;
        }

        var hitEffect = Child(root, "HitEffect");
        var flash = hitEffect.AddComponent<HitFlash>();
        var disc = hitEffect.AddComponent<SpriteRenderer>();
        disc.Sprite = BattleSprites.Disc;
        disc.Size = new Vector2(r * 2f, r * 2f);
        // Invisible at first; the flash component holds this renderer as its Disc.
        disc.Color = Color.Clear;
        disc.SortingOrder = BattleOrder.HitFlash;
        flash.Disc = disc;
        flash.Swell = visual.Transform;
        var sparks = Child(hitEffect, "Sparks").AddComponent<ParticleSystem>();
        ConfigureHitSparks(sparks, back);
        // The sparks play when enabled, so the effect is left inactive here. Activating the object
        // is what lets a burst go; left active, each new ball would spark at once.
        hitEffect.SetActive(false);

        var label = Child(root, "Health").AddComponent<TextRenderer>();
        // Wire sets the same 0.36 as the view's HealthTextSize; keep the two equal.
        label.Size = 0.36f;
        label.Bold = true;
        label.Color = Color.White;
        label.ShadowOffset = 0.03f;
        label.ShadowColor = Color.Black.WithAlpha(0.55f);
        label.SortingOrder = BattleOrder.Label;
        SpriteRenderer? pips = null;
        if (enemy)
        {
            var tier = Child(root, "Tier");
            tier.Transform.LocalPosition = new Vector3(0f, -r * 0.58f, 0f);
            // No sprite is chosen here, as the tier is not known yet; the enemy view receives the
            // renderer. The size is 0.96 by 0.24, half a ball's height in the lower part of the
            // body.
            pips = tier.AddComponent<SpriteRenderer>();
            pips.Size = new Vector2(r * 2f, r * 0.5f);
            pips.SortingOrder = BattleOrder.TierPips;
        }

        FastRotationView? fast = null;
        var shadowTriggers = new List<WeaponShadowTrigger>();
        // Only these two kinds get the turning copies. For the others fast stays null and the
        // trigger list empty, and Wire passes both on as they are.
        if (kind is WeaponType.Dagger or WeaponType.Hammer)
        {
            fast = BuildFastRotation(root, weapon, art, circle, shadowTriggers);
        }

        if (enemy)
        {
            // Hero and enemy views close GenericCharacterView over different types, so Wire is
            // generic and each branch calls it with its own concrete view.
            var enemyView = root.AddComponent<EnemyCharacterView>();
            enemyView.TierPips = pips;
            Wire(enemyView, flash, weapon, hitbox, circle, body, label, hitEffect, sparks, ring, fill, rotateRoot, holder, trail, fast, shadowTriggers, back, art.FacingRight);
        }
        else
        {
            Wire(root.AddComponent<HeroCharacterView>(), flash, weapon, hitbox, circle, body, label, hitEffect, sparks, ring, fill, rotateRoot, holder, trail, fast, shadowTriggers, back, art.FacingRight);
        }

        return root;
    }

    /// <summary>
    /// Copies the finished parts into the view's fields and creates nothing itself. A part added to
    /// BuildBall that the view must reach has to be passed through here, for hero and enemy alike.
    /// </summary>
    private static void Wire<T>(GenericCharacterView<T> view, HitFlash flash, WeaponView weapon, CharacterHitbox hitbox, CircleCollider circle, Body2D body,
        TextRenderer label, SceneObject hitEffect, ParticleSystem sparks, SpriteRenderer ring, SpriteRenderer fill, SceneObject rotateRoot,
        SceneObject holder, TrailRenderer trail, FastRotationView? fast, List<WeaponShadowTrigger> shadows, Color back, bool facingRight)
        where T : CharacterViewOrigin
    {
        view.Weapon = weapon;
        view.Hitbox = hitbox;
        view.BodyCollider = circle;
        view.Body = body;
        view.HealthText = label;
        view.HealthTextSize = 0.36f;
        view.HitEffect = hitEffect;
        view.HitFlashEffect = flash;
        view.HitVfx = sparks;
        view.OutlineRenderer = ring;
        view.BackRenderer = fill;
        view.WeaponRotateRoot = rotateRoot.Transform;
        view.WeaponHolder = holder.Transform;
        view.IsWeaponFacingRight = facingRight;
        view.BallTrail = trail;
        view.TrailView = trail.SceneObject.GetComponent<BallTrailView>();
        view.FastRotation = fast;
        view.WeaponShadowTriggers.AddRange(shadows);
        view.WeaponColor = back;
    }

    /// <summary>
    /// Picks the component that drives the weapon; kinds without a special one get the plain
    /// WeaponView. A kind listed as ranged also needs a Muzzle in its WeaponArt, since BuildBall
    /// places the spawn point there and an unset one would lie at the ball's centre.
    /// </summary>
    private static WeaponView AddWeaponView(SceneObject target, WeaponType kind) => kind switch
    {
        WeaponType.Katana => target.AddComponent<KatanaWeaponView>(),
        WeaponType.Shield => target.AddComponent<ShieldWeaponView>(),
        WeaponType.Trident => target.AddComponent<TridentWeaponView>(),
        WeaponType.Staff or WeaponType.Bow or WeaponType.Shuriken or WeaponType.BubbleWand or WeaponType.M16 => target.AddComponent<RangedWeaponView>(),
        _ => target.AddComponent<WeaponView>(),
    };

    /// <summary>
    /// Adds four copies of the weapon's picture around the ball, each with a sensor and a trigger
    /// that leads back to the real weapon. The triggers go into the caller's list, which Wire later
    /// gives to the view.
    /// </summary>
    private static FastRotationView BuildFastRotation(SceneObject root, WeaponView weapon, WeaponArt art, CircleCollider ball, List<WeaponShadowTrigger> triggers)
    {
        var holder = Child(root, "FastRotation");
        holder.Layer = BattleLayers.Weapons;
        var fast = holder.AddComponent<FastRotationView>();
        var body = holder.AddComponent<Body2D>();
        body.Kind = BodyKind.Kinematic;
        fast.Body = body;
        fast.TargetWeapon = weapon;
        // The copies' pictures have no offset and are centred on their objects, so half a length
        // beyond the ball's edge makes them start at that edge: 0.48 + 0.47 = 0.95 for the dagger,
        // 0.48 + 0.63 = 1.11 for the hammer.
        fast.WeaponPlaceRadius = BallRadius + art.Length * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var shadowObject = Child(holder, "Shadow" + i);
            shadowObject.Layer = BattleLayers.Weapons;
            var picture = shadowObject.AddComponent<SpriteRenderer>();
            picture.Sprite = art.Sprite;
            picture.Size = new Vector2(art.Length, art.Length);
            picture.SortingOrder = BattleOrder.Weapon - 1;
            var shadow = shadowObject.AddComponent<WeaponShadowView>();
            shadow.SpriteRenderer = picture;
            fast.Shadows.Add(shadow);
            var trigger = shadowObject.AddComponent<WeaponShadowTrigger>();
            trigger.Weapon = weapon;
            var box = shadowObject.AddComponent<BoxCollider>();
            box.IsSensor = true;
            // One simple box serves both kinds instead of the art's own shapes: for the dagger
            // 0.188 wide and 0.658 long.
            box.Size = new Vector2(art.Length * 0.2f, art.Length * 0.7f);
            Physics2D.IgnoreCollision(box, ball);
            triggers.Add(trigger);
        }

        // Called only after the radius is set and all four copies are in the list.
        fast.LayoutShadows();
        foreach (var shadow in fast.Shadows)
        {
            shadow.SetColour(Color.White);
        }

        return fast;
    }

    /// <summary>
    /// Turns one shape of the art into a sensor, which reports overlaps without pushing. For a
    /// circle Size.X is the diameter and Size.Y is not read, so 0.26 gives a radius of 0.13.
    /// </summary>
    private static Collider AddShape(SceneObject target, WeaponHitShape shape)
    {
        if (shape.IsCircle)
        {
            var circle = target.AddComponent<CircleCollider>();
            circle.IsSensor = true;
            circle.Radius = shape.Size.X * 0.5f;
            circle.Offset = shape.Center;
            return circle;
        }

        var box = target.AddComponent<BoxCollider>();
        box.IsSensor = true;
        box.Size = shape.Size;
        box.Offset = shape.Center;
        return box;
    }

    private static void ConfigureHitSparks(ParticleSystem ps, Color tint)
    {
        // Enabling the object fires the single burst of 12 at time 0, which is why BuildBall
        // leaves the effect inactive.
        ps.PlayOnEnable = true;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.LifetimeMin = 0.18f;
        ps.LifetimeMax = 0.38f;
        ps.SpeedMin = 2.5f;
        ps.SpeedMax = 6f;
        ps.SizeMin = 0.05f;
        ps.SizeMax = 0.1f;
        ps.EndSizeFactor = 0.2f;
        ps.Drag = 3f;
        ps.Shape = ParticleShape.Streak;
        ps.StreakLength = 0.08f;
        ps.ShapeRadius = BallRadius * 0.6f;
        ps.StartColor = tint;
        ps.StartColorAlt = Color.White;
        ps.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        // Room for three full bursts (36 sparks), so quick hits in a row do not starve each other
        // while older sparks live out their 0.38 seconds at most.
        ps.MaxParticles = 40;
        ps.SortingOrder = BattleOrder.Sparks;
    }

    /// <summary>
    /// Makes a kinematic object with a round sensor, a picture and, where a colour is given, a
    /// trail. Size measures the picture and radius the hit circle; the two are independent, so a
    /// changed picture needs its radius and offset checked by hand.
    /// </summary>
    private static SceneObject BuildProjectile<T>(string name, string sprite, float size, float radius, Vector2 colliderOffset, Color? trail, float spin = 0f)
        where T : ProjectileView, new()
    {
        var root = new SceneObject(name) { Layer = BattleLayers.Projectiles };
        var view = root.AddComponent<T>();
        view.TemplateSpeed = 10f;
        view.Speed = 10f;
        var body = root.AddComponent<Body2D>();
        body.Kind = BodyKind.Kinematic;
        var circle = root.AddComponent<CircleCollider>();
        circle.IsSensor = true;
        circle.Radius = radius;
        circle.Offset = colliderOffset;
        // A null colour means no trail object at all. Otherwise the trail's width follows the hit
        // radius: 0.07 gives 0.112 at the start, narrowing to nothing.
        if (trail is { } trailColour)
        {
            var t = Child(root, "Trail").AddComponent<TrailRenderer>();
            t.Duration = 0.16f;
            t.StartWidth = radius * 1.6f;
            t.EndWidth = 0f;
            t.MinVertexDistance = 0.05f;
            t.SetColor(trailColour, 0.7f, 0f);
            t.SortingOrder = BattleOrder.Projectile - 1;
        }

        // The picture has its own object so that a spin turns only what is seen; turning the root
        // would also turn the projectile's heading and its collider offset.
        var pictureObject = Child(root, "Picture");
        var picture = pictureObject.AddComponent<SpriteRenderer>();
        picture.Sprite = sprite;
        picture.Size = new Vector2(size, size);
        picture.SortingOrder = BattleOrder.Projectile;
        if (spin != 0f)
        {
            pictureObject.AddComponent<SpinVisual>().DegreesPerSecond = spin;
        }

        return root;
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}

/// <summary>Turns its object at a steady rate (a thrown star's picture).</summary>
public sealed class SpinVisual : Component
{
    public float DegreesPerSecond { get; set; } = 720f;

    /// <summary>
    /// Scaled by the frame time, so the rate does not depend on the frame rate: 900 degrees a
    /// second is 15 degrees in a frame of 1/60 second.
    /// </summary>
    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
