/*
 * Builds the scene objects for field pickups and for a one-shot spark burst, each a root with its
 * behaviour component and visuals already wired together. A pickup's root carries both DropItem
 * and the circle collider, because DropItem looks the collider up on its own object to switch
 * touching on and off. DropManager fills in the amount, position and target when it puts a pickup
 * on the field. A burst leaves its playing and its return to the pool to SimpleVFX.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The pickup and power-up effect templates, built in code.</summary>
internal static class DropTemplates
{
    public const float PickupRadius = 0.3f;

    /// <summary>A coin or a hero-experience token lying on the field: its glyph on a soft glow, a trigger to be picked up.</summary>
    public static SceneObject BuildDrop(string name, DropType type)
    {
        var root = new SceneObject(name) { Layer = BattleLayers.Projectiles };
        var item = root.AddComponent<DropItem>();
        item.DropType = type;
        var body = root.AddComponent<Body2D>();
        body.Kind = BodyKind.Kinematic;
        var circle = root.AddComponent<CircleCollider>();
        // As a sensor the circle reports touches to DropItem.OnTriggerEnter without pushing the
        // balls that roll over it.
        circle.IsSensor = true;
        circle.Radius = PickupRadius;

        var glow = new SceneObject("Glow").AddComponent<SpriteRenderer>();
        glow.SceneObject.Transform.SetParent(root.Transform, false);
        glow.Sprite = BattleSprites.BallShadow;
        glow.Size = new Vector2(0.85f, 0.85f);
        glow.Color = (type == DropType.Soft ? Color.Hex("#FFD84D") : Color.Hex("#7FD6FF")).WithAlpha(0.45f);
        // The glow sits one step under the icon, and both stay under the labels.
        glow.SortingOrder = BattleOrder.Label - 2;

        var icon = new SceneObject("Icon").AddComponent<SpriteRenderer>();
        icon.SceneObject.Transform.SetParent(root.Transform, false);
        icon.Sprite = type == DropType.Soft ? "currency_coin" : "token_hero_exp";
        icon.Size = new Vector2(0.56f, 0.56f);
        icon.SortingOrder = BattleOrder.Label - 1;
        return root;
    }

    /// <summary>A short burst of sparks and a ring in one colour, around a ball.</summary>
    public static SceneObject BuildBurst(string name, Color colour)
    {
        var root = new SceneObject(name);
        var effect = root.AddComponent<SimpleVFX>();
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Duration = 0.1f;
        sparks.Bursts.Add(new ParticleBurst(0f, 18));
        sparks.LifetimeMin = 0.35f;
        sparks.LifetimeMax = 0.6f;
        sparks.SpeedMin = 1.2f;
        sparks.SpeedMax = 3f;
        sparks.SizeMin = 0.08f;
        sparks.SizeMax = 0.16f;
        sparks.EndSizeFactor = 0.2f;
        sparks.Drag = 2f;
        sparks.GravityModifier = -0.4f;
        sparks.StartColor = Color.White;
        sparks.StartColorAlt = colour;
        sparks.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        sparks.SortingOrder = BattleOrder.Effects;
        // SimpleVFX.SwitchOn plays the first system of this list, so PlayOnEnable stays off, and
        // takes its 0.1 s as the shortest time before release.
        effect.ParticleSystems.Add(sparks);
        return root;
    }
}
