/*
 * Draws the menu glyphs from simple shapes and registers each under a string id. RegisterAll hands
 * SpriteLibrary one painting callback per id, and it has to run before those ids can resolve to
 * these drawings; Of picks the id for a bar screen. The callbacks share a coordinate space centred
 * on zero, with y pointing up and shapes kept within about half a unit of the centre. Shapes are
 * painted in call order, so later ones cover earlier ones, and translucent black marks the dark
 * details.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// The vector glyphs of the menus: one per bar screen, the lock, the settings cog, the sandbox, the play arrow, the
/// coming-soon mark and the level-type badges (the latter only where no other drawing of those ids exists).
/// </summary>
public static class MetaSprites
{
    public const string Shop = "meta/shop";
    public const string Heroes = "meta/heroes";
    public const string Campaign = "meta/campaign";
    public const string Dungeon = "meta/dungeon";
    public const string Talents = "meta/talents";
    public const string Lock = "meta/lock";
    public const string Settings = "meta/settings";
    public const string Sandbox = "meta/sandbox";
    public const string Play = "meta/play";
    public const string ComingSoon = "meta/coming_soon";
    public const string Heart = "meta/heart";

    private static readonly Color Ink = Color.White;

    /// <summary>
    /// An unlisted screen falls back to the campaign glyph, matching MetaLook.AccentOf, whose
    /// fallback is the campaign's accent.
    /// </summary>
    public static string Of(MetaHudScreenType screen) => screen switch
    {
        MetaHudScreenType.Shop => Shop,
        MetaHudScreenType.HeroCollection => Heroes,
        MetaHudScreenType.Campaign => Campaign,
        MetaHudScreenType.Dungeon => Dungeon,
        MetaHudScreenType.Talents => Talents,
        _ => Campaign,
    };

    public static void RegisterAll()
    {
        SpriteLibrary.Register(Shop, p =>
        {
            // A shop awning over a counter.
            ReadOnlySpan<Vector2> awning = stackalloc Vector2[] { new(-0.42f, 0.12f), new(0.42f, 0.12f), new(0.34f, 0.36f), new(-0.34f, 0.36f) };
            p.Polygon(awning, Ink);
            // Four scallops centred at -0.315, -0.105, 0.105 and 0.315 with radius 0.105 touch
            // each other and span exactly the awning's lower edge, from -0.42 to 0.42.
            for (int i = 0; i < 4; i++)
            {
                p.Circle(new Vector2(-0.315f + i * 0.21f, 0.12f), 0.105f, Ink);
            }

            p.RoundedRect(new Vector2(0, -0.17f), new Vector2(0.7f, 0.44f), 0.06f, Ink.WithAlpha(0.9f));
            // Counter and door both end at y = -0.39 (-0.17 - 0.22 and -0.24 - 0.15), so moving or
            // resizing one means adjusting the other.
            p.RoundedRect(new Vector2(0, -0.24f), new Vector2(0.2f, 0.3f), 0.04f, new Color(0, 0, 0, 0.35f));
        });
        SpriteLibrary.Register(Heroes, p =>
        {
            // Two balls, the front one with a blade.
            p.Circle(new Vector2(-0.18f, 0.06f), 0.24f, Ink.WithAlpha(0.55f));
            p.Circle(new Vector2(0.1f, -0.08f), 0.28f, Ink);
            p.Line(new Vector2(0.22f, 0.08f), new Vector2(0.44f, 0.4f), 0.09f, Ink);
            // The guard runs at a right angle to the blade and crosses it near its lower end.
            p.Line(new Vector2(0.12f, 0.16f), new Vector2(0.32f, 0.02f), 0.07f, Ink);
        });
        SpriteLibrary.Register(Campaign, p =>
        {
            // Crossed swords over a banner.
            p.Line(new Vector2(-0.34f, -0.34f), new Vector2(0.3f, 0.36f), 0.1f, Ink);
            p.Line(new Vector2(0.34f, -0.34f), new Vector2(-0.3f, 0.36f), 0.1f, Ink);
            p.Line(new Vector2(-0.36f, -0.08f), new Vector2(-0.1f, -0.36f), 0.09f, Ink);
            p.Line(new Vector2(0.36f, -0.08f), new Vector2(0.1f, -0.36f), 0.09f, Ink);
            p.Circle(Vector2.Zero, 0.11f, Ink);
        });
        SpriteLibrary.Register(Dungeon, p =>
        {
            // A barred gate in an arch.
            p.Circle(new Vector2(0, 0.06f), 0.36f, Ink);
            // The width of 0.72 is twice the arch's radius of 0.36, and the top edge lies close to
            // the circle's centre, so the straight sides continue the curve without a step.
            p.RoundedRect(new Vector2(0, -0.2f), new Vector2(0.72f, 0.5f), 0.04f, Ink);
            for (int i = 0; i < 3; i++)
            {
                p.Line(new Vector2(-0.18f + i * 0.18f, -0.38f), new Vector2(-0.18f + i * 0.18f, 0.26f), 0.07f, new Color(0, 0, 0, 0.45f));
            }
        });
        // The star outlines are computed once per RegisterAll call and captured by the callback,
        // unlike the stack-allocated point lists, which are spans and so must be created inside
        // their callbacks.
        var spark = Shapes.Star(4, 0.46f, 0.15f);
        var smallSpark = Shapes.Star(4, 0.16f, 0.05f, 45f);
        SpriteLibrary.Register(Talents, p =>
        {
            // A four-pointed spark with a small one beside it.
            p.Polygon(spark, Ink);
            p.Polygon(smallSpark, Ink.WithAlpha(0.8f));
        });
        SpriteLibrary.Register(Lock, p =>
        {
            p.Ring(new Vector2(0, 0.14f), 0.2f, 0.09f, Ink);
            // Painted after the ring, the body hides the part of it below y = 0.11 and leaves just
            // the shackle's arc visible.
            p.RoundedRect(new Vector2(0, -0.14f), new Vector2(0.62f, 0.5f), 0.1f, Ink);
            p.Circle(new Vector2(0, -0.1f), 0.07f, new Color(0, 0, 0, 0.55f));
            p.Line(new Vector2(0, -0.1f), new Vector2(0, -0.26f), 0.06f, new Color(0, 0, 0, 0.55f));
        });
        SpriteLibrary.Register(Settings, p =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight teeth stand 45 degrees apart; i = 2 gives a quarter turn, so that tooth
                // points straight up. Each starts at 0.2, inside the 0.3 disc painted next, which
                // hides the inner ends.
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Line(d * 0.2f, d * 0.42f, 0.14f, Ink);
            }

            p.Circle(Vector2.Zero, 0.3f, Ink);
            p.Circle(Vector2.Zero, 0.12f, new Color(0, 0, 0, 0.5f));
        });
        SpriteLibrary.Register(Sandbox, p =>
        {
            // A flask.
            ReadOnlySpan<Vector2> flask = stackalloc Vector2[] { new(-0.08f, 0.2f), new(0.08f, 0.2f), new(0.36f, -0.32f), new(-0.36f, -0.32f) };
            p.Polygon(flask, Ink);
            // The neck reaches down to y = 0.17, overlapping the body's top edge at 0.2 so that no
            // seam shows.
            p.RoundedRect(new Vector2(0, 0.28f), new Vector2(0.18f, 0.22f), 0.03f, Ink);
            p.Circle(new Vector2(-0.08f, -0.16f), 0.06f, new Color(0, 0, 0, 0.35f));
            p.Circle(new Vector2(0.1f, -0.22f), 0.045f, new Color(0, 0, 0, 0.35f));
        });
        SpriteLibrary.Register(Play, p =>
        {
            ReadOnlySpan<Vector2> tri = stackalloc Vector2[] { new(-0.26f, 0.36f), new(0.38f, 0f), new(-0.26f, -0.36f) };
            p.Polygon(tri, Ink);
        });
        SpriteLibrary.Register(ComingSoon, p =>
        {
            // A clock face: both hands start at the centre and end short of the ring.
            p.Ring(Vector2.Zero, 0.38f, 0.08f, Ink);
            p.Line(Vector2.Zero, new Vector2(0, 0.24f), 0.08f, Ink);
            p.Line(Vector2.Zero, new Vector2(0.18f, -0.08f), 0.08f, Ink);
        });
        SpriteLibrary.Register(Heart, p =>
        {
            p.Circle(new Vector2(-0.17f, 0.1f), 0.2f, Ink);
            p.Circle(new Vector2(0.17f, 0.1f), 0.2f, Ink);
            // The upper corners at (±0.36, 0.04) lie almost on the outlines of the two lobes, so
            // the sides run on into the tip without a notch.
            ReadOnlySpan<Vector2> tip = stackalloc Vector2[] { new(-0.36f, 0.04f), new(0.36f, 0.04f), new(0, -0.4f) };
            p.Polygon(tip, Ink);
        });
    }
}
