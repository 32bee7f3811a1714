/*
 * Gives the fight's pictures their names and hands SpriteLibrary a painter callback for each one.
 * The painters draw around the origin, roughly within −0.5 to 0.5, and a renderer's Size later
 * sets the real measure. BattleTemplates.Register calls Register here, and its ball and projectile
 * builders then refer to the pictures by these constants alone. The ball fill, rings, shadow and
 * disc are painted in white, so that the colour of the renderer using them decides how they look.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The fight's procedural sprites other than the weapons: balls, projectiles and effects.</summary>
public static class BattleSprites
{
    public const string BallFill = "ball_fill";
    public const string BallRing = "ball_ring";
    public const string BallRingThick = "ball_ring_thick";

    /// <summary>The pips under an enemy's health that show its tier ("enemy_tier_1" to "enemy_tier_5").</summary>
    public const string TierPipsPrefix = "enemy_tier_";
    /// <summary>
    /// Bounds the registration loop and also sets the pip spacing in the painter, so raising it
    /// adds names and moves the pips of every tier closer together.
    /// </summary>
    public const int MaxTierPips = 5;
    public const string BallGloss = "ball_gloss";
    public const string BallShadow = "ball_shadow";
    public const string Disc = "fx_disc";
    public const string Arrow = "proj_arrow";
    public const string Bullet = "proj_bullet";
    public const string ShurikenStar = "proj_shuriken";
    public const string Fireball = "proj_fireball";
    public const string Bubble = "proj_bubble";
    public const string Slash = "fx_slash";
    public const string ShieldBubble = "fx_shield";

    public static void Register()
    {
        // Radius 0.5 fills the unit square, so a renderer's Size is the ball's diameter:
        // BuildBall's size of 2r draws a disc of radius r, equal to its collider.
        SpriteLibrary.Register(BallFill, p => p.Circle(Vector2.Zero, 0.5f, Color.White));
        SpriteLibrary.Register(BallRing, p => p.Ring(Vector2.Zero, 0.47f, 0.07f, Color.White));
        SpriteLibrary.Register(BallRingThick, p => p.Ring(Vector2.Zero, 0.49f, 0.13f, Color.White));
        for (int n = 1; n <= MaxTierPips; n++)
        {
            // A for loop has one variable for all its turns; a painter that captured n and ran
            // after the loop would see 6. The copy keeps each painter's own count.
            int count = n;
            SpriteLibrary.Register(TierPipsPrefix + n, p =>
            {
                const float step = 1f / MaxTierPips;
                // Centres the row on the origin: three pips start at −0.2 and stand at −0.2, 0 and
                // 0.2, while five run from −0.4 to 0.4. A single pip starts at 0.
                float start = -(count - 1) * step * 0.5f;
                for (int i = 0; i < count; i++)
                {
                    var at = new Vector2(start + i * step, 0f);
                    p.Circle(at, 0.38f, Color.Black.WithAlpha(0.45f));
                    p.Circle(at, 0.28f, Color.Hex("#FFE27A"));
                }
            }, 4f);
        }

        SpriteLibrary.Register(BallGloss, p =>
        {
            p.Circle(new Vector2(-0.16f, 0.18f), 0.17f, Color.White.WithAlpha(0.32f));
            p.Circle(new Vector2(-0.2f, 0.23f), 0.07f, Color.White.WithAlpha(0.5f));
            p.Ring(Vector2.Zero, 0.37f, 0.05f, Color.Black.WithAlpha(0.08f));
        });
        SpriteLibrary.Register(BallShadow, p =>
        {
            // The half-clear disc reaches 0.08 past the solid one, which gives the shadow a softer
            // rim. BuildBall tints the whole to a faint black.
            p.Circle(Vector2.Zero, 0.5f, Color.White.WithAlpha(0.5f));
            p.Circle(Vector2.Zero, 0.42f, Color.White);
        });
        SpriteLibrary.Register(Disc, p => p.Circle(Vector2.Zero, 0.5f, Color.White));

        // The arrow points along +x, as do the bullet and the fireball. The ranged weapons' spawn
        // point is turned by 90 degrees to match, so art drawn in another direction would fly
        // sideways.
        var arrowHead = new[] { new Vector2(0.5f, 0f), new Vector2(0.3f, 0.09f), new Vector2(0.3f, -0.09f) };
        var fletchTop = new[] { new Vector2(-0.5f, 0.1f), new Vector2(-0.3f, 0.02f), new Vector2(-0.4f, 0.02f) };
        var fletchBottom = new[] { new Vector2(-0.5f, -0.1f), new Vector2(-0.4f, -0.02f), new Vector2(-0.3f, -0.02f) };
        SpriteLibrary.Register(Arrow, p =>
        {
            p.Line(new Vector2(-0.45f, 0), new Vector2(0.32f, 0), 0.045f, Color.Hex("#8A5A32"));
            p.Polygon(arrowHead, Color.Hex("#DDE3EC"));
            p.Polygon(fletchTop, Color.Hex("#6BC24A"));
            p.Polygon(fletchBottom, Color.Hex("#6BC24A"));
        });
        SpriteLibrary.Register(Bullet, p =>
        {
            p.Line(new Vector2(-0.5f, 0), new Vector2(0.1f, 0), 0.16f, Color.Hex("#FFD27A").WithAlpha(0.45f));
            p.RoundedRect(new Vector2(0.12f, 0), new Vector2(0.5f, 0.26f), 0.12f, Color.Hex("#F2C14E"));
            p.Circle(new Vector2(0.3f, 0), 0.13f, Color.Hex("#C98A12"));
        });
        var star = Shapes.Star(4, 0.48f, 0.15f, 0f);
        SpriteLibrary.Register(ShurikenStar, p =>
        {
            p.Polygon(star, Color.Hex("#E6EAF2"));
            p.Outline(star, 0.03f, Color.Hex("#7A6BA8"));
            p.Circle(Vector2.Zero, 0.1f, Color.Hex("#9B5DE5"));
        });
        SpriteLibrary.Register(Fireball, p =>
        {
            // Painted from back to front: each smaller, brighter circle sits further towards +x,
            // from −0.12 to 0.14, so that the glow trails behind the hot core.
            p.Circle(new Vector2(-0.12f, 0), 0.36f, Color.Hex("#FF7A29").WithAlpha(0.35f));
            p.Circle(new Vector2(0.05f, 0), 0.3f, Color.Hex("#FF7A29"));
            p.Circle(new Vector2(0.1f, 0), 0.2f, Color.Hex("#FFC145"));
            p.Circle(new Vector2(0.14f, 0.02f), 0.1f, Color.Hex("#FFF3B0"));
        });
        SpriteLibrary.Register(Bubble, p =>
        {
            p.Circle(Vector2.Zero, 0.48f, Color.Hex("#9FE8FF").WithAlpha(0.25f));
            p.Ring(Vector2.Zero, 0.46f, 0.05f, Color.Hex("#C9F4FF").WithAlpha(0.9f));
            p.Circle(new Vector2(-0.17f, 0.18f), 0.1f, Color.White.WithAlpha(0.85f));
        });
        SpriteLibrary.Register(Slash, p =>
        {
            p.Line(new Vector2(-0.5f, 0), new Vector2(0.5f, 0), 0.9f, Color.White.WithAlpha(0.35f));
            p.Line(new Vector2(-0.45f, 0), new Vector2(0.45f, 0), 0.45f, Color.White);
        }, 6f);
        SpriteLibrary.Register(ShieldBubble, p =>
        {
            p.Circle(Vector2.Zero, 0.5f, Color.Hex("#FFE58A").WithAlpha(0.22f));
            p.Ring(Vector2.Zero, 0.47f, 0.06f, Color.Hex("#FFD43B"));
            p.Ring(Vector2.Zero, 0.38f, 0.02f, Color.White.WithAlpha(0.6f));
        });
    }
}
