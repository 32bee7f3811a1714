/*
 * Assembles the rescue levels' objects in code, each as a small tree of scene objects under the
 * caller's parent, and returns the view component on its root. Each Build method fills the view's
 * references (collider, label, effects, markers) as it creates the children, so the view can drive
 * them later without searching the tree. Shape and Debris hold the setup that several pieces
 * share. Nothing is kept between calls: the class has only colours and a radius. Debris switches
 * PlayOnEnable on, so its callers must afterwards deactivate the holding object or switch the flag
 * off again.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Modes;

/// <summary>
/// The look of the rescue levels' objects, drawn like the arena: rounded blocks with a shadow, a bevel and their
/// health, in the colours of the side they belong to; the crowned ball to rescue; a spiked crusher with its rod.
/// </summary>
public static class RescueLevelLook
{
    /// <summary>The blocks the heroes break (they belong to the enemies).</summary>
    public static readonly Color EnemyBlock = Color.Hex("#D9544F");
    /// <summary>
    /// Lighter than the body: it colours the bevel and the sparks of a hit, while the final burst
    /// takes the body colour.
    /// </summary>
    public static readonly Color EnemyBlockTop = Color.Hex("#F08A6C");

    /// <summary>The blocks the heroes defend.</summary>
    public static readonly Color HeroBlock = Color.Hex("#3F8FE0");
    public static readonly Color HeroBlockTop = Color.Hex("#78B8F5");

    /// <summary>
    /// Sizes the collider and the sprites together, so the drawn ball and the solid one match at
    /// 0.96 across. The crown's points are fixed numbers and do not scale with it.
    /// </summary>
    public const float RescueeRadius = 0.48f;

    /// <summary>A breakable block of <paramref name="side"/> at <paramref name="center"/>, with its collider, label, flash and burst.</summary>
    public static DestructibleBlockView BuildBlock(Transform parent, string name, Vector2 center, Vector2 size, float angle, CharacterType side)
    {
        // Only Enemy gets the red pair; every other side falls to the hero colours.
        var (body, top) = side == CharacterType.Enemy ? (EnemyBlock, EnemyBlockTop) : (HeroBlock, HeroBlockTop);
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = new Vector3(center, 0f);
        // The angle sits on the root, so collider, drawing, label and effects turn as one.
        root.Transform.LocalRotation = angle;
        var view = root.AddComponent<DestructibleBlockView>();
        view.CharacterType = side;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        view.BoxCollider2d = box;

        var main = new SceneObject("Block", root.Transform);
        view.MainObject = main;
        // Taken from the shorter side so thin blocks stay rounded bars: a 2 by 0.5 block gets
        // 0.15.
        float corner = MathF.Min(size.X, size.Y) * 0.3f;
        var shadow = Shape(main, "Shadow", size, corner, Color.Black.WithAlpha(0.3f), BattleOrder.Floor + 6);
        shadow.Transform.LocalPosition = new Vector3(0.06f, -0.1f, 0f);
        // Fill, bevel and rivets sit under their own node because the hit flash swells that node;
        // the shadow and the label stay outside it and keep their size.
        var visual = new SceneObject("Visual", main.Transform);
        var fill = Shape(visual, "Fill", size, corner, body, BattleOrder.Floor + 7);
        fill.OutlineWidth = 0.05f;
        fill.OutlineColor = Color.Lerp(body, Color.Black, 0.45f);
        var bevel = Shape(visual, "Bevel", new Vector2(size.X - 0.16f, size.Y * 0.42f), corner * 0.6f, top, BattleOrder.Floor + 8);
        // For a height of 0.5 the bevel is 0.21 high and centred at 0.09, so it ends at 0.195,
        // just below the top edge at 0.25.
        bevel.Transform.LocalPosition = new Vector3(0f, size.Y * 0.18f, 0f);

        // Rivets at the ends, so a block reads as a built thing rather than a plain bar.
        for (int i = -1; i <= 1; i += 2)
        {
            var rivet = new SceneObject("Rivet", visual.Transform).AddComponent<ShapeRenderer>();
            rivet.Kind = ShapeKind.Circle;
            rivet.Radius = MathF.Min(size.X, size.Y) * 0.1f;
            rivet.Color = Color.Lerp(body, Color.Black, 0.35f);
            rivet.SortingOrder = BattleOrder.Floor + 9;
            // The index takes only -1 and 1, giving one rivet 0.18 in from each end: at -0.82 and
            // 0.82 on a block 2 wide.
            rivet.Transform.LocalPosition = new Vector3(i * (size.X * 0.5f - 0.18f), 0f, 0f);
        }

        var label = new SceneObject("Health", main.Transform).AddComponent<TextRenderer>();
        // Follows the height of low blocks (0.3 for a height of 0.5) and stops growing at 0.4.
        label.Size = MathF.Min(0.4f, size.Y * 0.6f);
        label.Bold = true;
        label.Color = Color.White;
        label.ShadowOffset = 0.03f;
        label.ShadowColor = Color.Black.WithAlpha(0.6f);
        label.SortingOrder = BattleOrder.Label;
        view.HealthText = label;

        // A child of the root, beside the block's main object rather than under it, so the effect
        // does not depend on whether that object is active. The same goes for the destroy burst.
        var hit = new SceneObject("HitEffect", root.Transform);
        var flash = hit.AddComponent<HitFlash>();
        // Starts fully transparent, so nothing covers the block until the flash colours it.
        flash.Disc = Shape(hit, "Overlay", size, corner, Color.Clear, BattleOrder.HitFlash);
        flash.Swell = visual.Transform;
        flash.Duration = 0.18f;
        flash.SwellAmount = 0.06f;
        flash.PeakAlpha = 0.75f;
        var sparks = new SceneObject("Sparks", hit.Transform).AddComponent<ParticleSystem>();
        Debris(sparks, top, 8, 0.06f, size);
        // The sparks play on enable, so the object is left inactive and activating it sets them
        // off. This comes last, once its children are set up.
        hit.SetActive(false);
        view.HitEffect = hit;

        var burst = new SceneObject("DestroyEffect", root.Transform).AddComponent<ParticleSystem>();
        Debris(burst, body, 26, 0.16f, size);
        // Must follow the Debris call, which sets the flag to true. The burst's object stays
        // active, so it has to be played explicitly.
        burst.PlayOnEnable = false;
        view.DestroyEffect = burst;
        return view;
    }

    /// <summary>The crowned ball to rescue, a dynamic body that rests under gravity and is pushed by the spikes.</summary>
    public static RescueeView BuildRescuee(Transform parent, Vector2 position, Vector2 drag, float dragDuration)
    {
        float r = RescueeRadius;
        var root = new SceneObject("Rescuee", parent) { Layer = BattleLayers.Balls };
        root.Transform.LocalPosition = new Vector3(position, 0f);
        var view = root.AddComponent<RescueeView>();
        var body = root.AddComponent<Body2D>();
        // Crown, label and shadow are children of this body; without the lock a rolling ball would
        // turn them with it.
        body.FixedRotation = true;
        // World gravity does not act on this body, so it does not fall by itself.
        body.GravityScale = 0f;
        var circle = root.AddComponent<CircleCollider>();
        circle.Radius = r;
        circle.Material = new PhysicsMaterial(0.2f, 0.45f);
        view.RB = body;
        view.Drag = drag;
        view.DragDuration = dragDuration;

        var shadow = new SceneObject("Shadow", root.Transform).AddComponent<SpriteRenderer>();
        shadow.Sprite = BattleSprites.BallShadow;
        // Slightly wider than the ball (1.03 against 0.96) and shifted down and right, so a rim of
        // shadow shows around it.
        shadow.Size = new Vector2(r * 2.15f, r * 2.15f);
        shadow.Offset = new Vector2(0.05f, -0.09f);
        shadow.Color = Color.Black.WithAlpha(0.28f);
        shadow.SortingOrder = BattleOrder.BallShadow;
        var visual = new SceneObject("Visual", root.Transform);
        var back = new SceneObject("Back", visual.Transform).AddComponent<SpriteRenderer>();
        back.Sprite = BattleSprites.BallFill;
        back.Size = new Vector2(r * 2f, r * 2f);
        back.Color = Color.Hex("#FFD35C");
        back.SortingOrder = BattleOrder.Ball;
        var ring = new SceneObject("Outline", visual.Transform).AddComponent<SpriteRenderer>();
        ring.Sprite = BattleSprites.BallRing;
        ring.Size = new Vector2(r * 2f, r * 2f);
        ring.Color = Color.Hex("#B07A12");
        ring.SortingOrder = BattleOrder.BallOutline;
        var gloss = new SceneObject("Gloss", visual.Transform).AddComponent<SpriteRenderer>();
        gloss.Sprite = BattleSprites.BallGloss;
        gloss.Size = new Vector2(r * 2f, r * 2f);
        gloss.SortingOrder = BattleOrder.BallGloss;
        var crown = new SceneObject("Crown", visual.Transform).AddComponent<ShapeRenderer>();
        crown.Kind = ShapeKind.Polygon;
        // The points run around the outline from the lower left: a base 0.6 wide, then three tips
        // with two notches at 0.14. Their order matters, as swapping two would make the edges
        // cross.
        crown.Points = new[]
        {
            new Vector2(-0.3f, 0f), new Vector2(0.3f, 0f), new Vector2(0.36f, 0.3f), new Vector2(0.17f, 0.14f),
            new Vector2(0f, 0.36f), new Vector2(-0.17f, 0.14f), new Vector2(-0.36f, 0.3f),
        };
        crown.Color = Color.Hex("#FFE9A8");
        crown.OutlineWidth = 0.035f;
        crown.OutlineColor = Color.Hex("#B07A12");
        crown.SortingOrder = BattleOrder.BallGloss + 1;
        // The base lies 0.374 above the centre, where a circle of radius 0.48 is 0.3 wide to each
        // side, so the crown's lower corners meet the rim. A changed radius needs new points to
        // keep that fit.
        crown.Transform.LocalPosition = new Vector3(0f, r * 0.78f, 0f);

        var hit = new SceneObject("HitEffect", root.Transform);
        // Unlike the block's flash, this one keeps the component's own duration, swell and peak
        // values.
        var flash = hit.AddComponent<HitFlash>();
        var disc = hit.AddComponent<SpriteRenderer>();
        disc.Sprite = BattleSprites.Disc;
        disc.Size = new Vector2(r * 2f, r * 2f);
        disc.Color = Color.Clear;
        disc.SortingOrder = BattleOrder.HitFlash;
        flash.Disc = disc;
        flash.Swell = visual.Transform;
        var sparks = new SceneObject("Sparks", hit.Transform).AddComponent<ParticleSystem>();
        Debris(sparks, Color.Hex("#FF6B6B"), 10, 0.06f, new Vector2(r, r));
        hit.SetActive(false);
        view.HitEffect = hit;

        var label = new SceneObject("Health", root.Transform).AddComponent<TextRenderer>();
        label.Size = 0.34f;
        label.Bold = true;
        label.Color = Color.White;
        label.ShadowOffset = 0.03f;
        label.ShadowColor = Color.Black.WithAlpha(0.6f);
        label.SortingOrder = BattleOrder.Label;
        label.Offset = new Vector2(0f, -0.05f);
        view.HealthText = label;
        return view;
    }

    /// <summary>
    /// The moving spikes between <paramref name="start"/> and <paramref name="end"/>: a toothed bar of
    /// <paramref name="size"/> facing along <paramref name="direction"/> that hurts the ball to rescue, and the rod behind it.
    /// </summary>
    public static MovingSpikesView BuildSpikes(Transform parent, Vector2 start, Vector2 end, Vector2 size, bool isVertical, Vector2 direction)
    {
        var root = new SceneObject("MovingSpikes", parent);
        // Duration is not set here. At zero, FractionAt puts the spikes at their end as soon as
        // any time has passed, so the caller has to set it for a gradual travel, and then start
        // them with SetSpikesMoving.
        var moving = root.AddComponent<MovingSpikesView>();
        // Both markers hang from the root, not from the moving part; otherwise the path would
        // shift along with the spikes.
        var from = new SceneObject("StartPosition", root.Transform);
        from.Transform.LocalPosition = new Vector3(start, 0f);
        var to = new SceneObject("EndPosition", root.Transform);
        to.Transform.LocalPosition = new Vector3(end, 0f);
        moving.StartPosition = from.Transform;
        moving.EndPosition = to.Transform;
        moving.IsVertical = isVertical;

        var rod = new SceneObject("Rod", root.Transform).AddComponent<ShapeRenderer>();
        rod.Kind = ShapeKind.Rectangle;
        // Only the thickness is final. The side along the travel starts at zero, and
        // MovingSpikesView rewrites it with the distance covered, so isVertical has to agree with
        // the direction.
        rod.Size = isVertical ? new Vector2(size.X * 0.22f, 0f) : new Vector2(0f, size.Y * 0.22f);
        rod.Color = Color.Hex("#6E7385");
        rod.OutlineWidth = 0.04f;
        rod.OutlineColor = Color.Hex("#3C3F4C");
        rod.SortingOrder = BattleOrder.Floor + 6;
        moving.FillRenderer = rod;

        // The rod's mount behind the start, so the rod hangs from the wall the spikes come out of.
        var backward = direction == Vector2.Zero ? new Vector2(-1f, 0f) : -Vector2.Normalize(direction);
        var mount = new SceneObject("Mount", root.Transform).AddComponent<ShapeRenderer>();
        mount.Kind = ShapeKind.RoundedRectangle;
        mount.CornerRadius = 0.06f;
        mount.Size = isVertical ? new Vector2(size.X * 0.4f, 0.6f) : new Vector2(0.6f, size.Y * 0.4f);
        mount.Color = Color.Hex("#55596A");
        mount.OutlineWidth = 0.04f;
        mount.OutlineColor = Color.Hex("#3C3F4C");
        mount.SortingOrder = BattleOrder.Floor + 7;
        // The mount is 0.6 long on the travel axis, so moving its centre 0.3 back puts its front
        // face exactly at the start.
        mount.Transform.LocalPosition = new Vector3(start + backward * 0.3f, 0f);

        var holder = new SceneObject("Spikes", root.Transform);
        holder.Transform.LocalPosition = new Vector3(start, 0f);
        moving.SpikesHolder = holder.Transform;
        var spikes = holder.AddComponent<SpikesView>();
        // Normalizing a zero vector would give NaN, so a missing direction means right, matching
        // the mount's fallback to the left.
        var dir = direction == Vector2.Zero ? new Vector2(1f, 0f) : Vector2.Normalize(direction);
        spikes.ForceDirection = dir;
        var body = holder.AddComponent<Body2D>();
        // Its position is written by MovingSpikesView, so contacts and gravity must not move it.
        body.Kind = BodyKind.Kinematic;
        var box = holder.AddComponent<BoxCollider>();
        // A sensor reports overlaps but does not block, so the ball is not pushed by solid contact
        // with this box.
        box.IsSensor = true;
        box.Size = size;

        // The bar, and its teeth along the side that faces the way it travels.
        var bar = new SceneObject("Bar", holder.Transform).AddComponent<ShapeRenderer>();
        bar.Kind = ShapeKind.RoundedRectangle;
        bar.CornerRadius = 0.08f;
        // The axis across the travel. With size (0.6, 1.8) and direction (1, 0) it is (0, 1),
        // which makes the length 1.8 and the depth 0.6. These sums are exact for directions along
        // an axis.
        var side = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
        float length = Vector2.Dot(size, side);
        float depth = Vector2.Dot(size, new Vector2(MathF.Abs(dir.X), MathF.Abs(dir.Y)));
        bar.Size = side * length + (Vector2.One - side) * (depth * 0.45f);
        // The bar takes the rear 45% of the depth, from -0.5 to -0.05 of it; in that example x
        // runs from -0.3 to -0.03.
        bar.Offset = -dir * depth * 0.275f;
        bar.Color = Color.Hex("#7C8194");
        bar.OutlineWidth = 0.05f;
        bar.OutlineColor = Color.Hex("#3C3F4C");
        bar.SortingOrder = BattleOrder.Floor + 7;
        // Teeth are about 0.36 wide, then stretched or squeezed to fill the length: 1.8 gives 5 of
        // 0.36, while 0.6 would round to 2 and is raised to 3 of 0.2.
        int teeth = Math.Max(3, (int)MathF.Round(length / 0.36f));
        float w = length / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float along = -length * 0.5f + w * (i + 0.5f);
            // Each base lies on the bar's front edge and the tip reaches 55% of the depth further,
            // so the points end at the front of the collider, 0.3 in the example.
            var baseCentre = side * along - dir * depth * 0.05f;
            var tooth = new SceneObject("Tooth", holder.Transform).AddComponent<ShapeRenderer>();
            tooth.Kind = ShapeKind.Polygon;
            tooth.Points = new[] { baseCentre - side * (w * 0.5f), baseCentre + dir * (depth * 0.55f), baseCentre + side * (w * 0.5f) };
            tooth.Color = Color.Hex("#D9DDE8");
            tooth.OutlineWidth = 0.03f;
            tooth.OutlineColor = Color.Hex("#555A6B");
            tooth.SortingOrder = BattleOrder.Floor + 8;
        }

        return moving;
    }

    /// <summary>
    /// The piece sits at its parent's origin without an outline; callers add an offset or outline
    /// to the returned renderer.
    /// </summary>
    private static ShapeRenderer Shape(SceneObject parent, string name, Vector2 size, float corner, Color colour, int order)
    {
        var shape = new SceneObject(name, parent.Transform).AddComponent<ShapeRenderer>();
        shape.Kind = ShapeKind.RoundedRectangle;
        shape.Size = size;
        shape.CornerRadius = corner;
        shape.Color = colour;
        shape.SortingOrder = order;
        return shape;
    }

    /// <summary>
    /// Sets up one burst at time zero; the callers differ only in tint, count, particle size and
    /// area.
    /// </summary>
    private static void Debris(ParticleSystem ps, Color tint, int count, float size, Vector2 area)
    {
        ps.PlayOnEnable = true;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.LifetimeMin = 0.3f;
        ps.LifetimeMax = 0.7f;
        ps.SpeedMin = 1.5f;
        ps.SpeedMax = 5f;
        ps.SizeMin = size * 0.6f;
        ps.SizeMax = size * 1.4f;
        ps.EndSizeFactor = 0.3f;
        ps.Drag = 2.5f;
        ps.GravityModifier = 0.6f;
        ps.Shape = ParticleShape.Square;
        // Half the shorter side keeps the particles' start within the object: 0.25 for a 2 by 0.5
        // block, around its middle rather than along its whole length.
        ps.ShapeRadius = MathF.Min(area.X, area.Y) * 0.5f;
        ps.StartColor = tint;
        ps.StartColorAlt = Color.Lerp(tint, Color.White, 0.5f);
        ps.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        // Room for two full bursts, as a second can start while the first still lives: 26 gives
        // 52, while 8 and 10 get the minimum of 40.
        ps.MaxParticles = Math.Max(40, count * 2);
        ps.SortingOrder = BattleOrder.Sparks;
    }
}
