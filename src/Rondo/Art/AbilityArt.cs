/*
 * Draws the ability icons as vector shapes and adds each one to GameSprites under a string id.
 * Register is the way in: it hands a drawing method to Build, which creates an Icon, lets the
 * method paint on it and returns it finished. The drawing methods share nothing but the colours
 * and small helpers, so one can change without disturbing another. Inside a method order matters,
 * because later shapes cover earlier ones and the calls to Layer, Plain, At and Home set the edge
 * and frame for the shapes after them.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>The hero stats, the talents and the three ultimate skills.</summary>
internal static class AbilityArt
{
    private static readonly Color Fire = Color.Hex("#FF7A29");
    /// <summary>
    /// Shared by Damage, Rocket, Lightning and Meteor, so a change here recolours four icons.
    /// </summary>
    private static readonly Color Flame = Color.Hex("#FFB020");
    private static readonly Color Wind = Color.Hex("#7FD8F0");
    private static readonly Color Energy = Color.Hex("#4DA3FF");

    /// <summary>
    /// Drawing happens during this call, not on first use: Build has run the method by the time Add
    /// receives the icon. An exception in one drawing leaves the ids after it unregistered.
    /// </summary>
    public static void Register()
    {
        GameSprites.Add("stat_health", Build(i => Pieces.Heart(i)));
        GameSprites.Add("stat_damage", Build(Damage));
        GameSprites.Add("stat_rotation_speed", Build(Spin));
        GameSprites.Add("stat_spawn_interval", Build(Hourglass));
        // Shield takes two colours besides the icon, so a lambda binds them to fit Action<Icon>.
        GameSprites.Add("stat_defense", Build(i => Pieces.Shield(i, Ink.Blue, Ink.Steel)));

        GameSprites.Add("talent_vitality", Build(Vitality));
        GameSprites.Add("talent_sharp_edges", Build(SharpEdges));
        GameSprites.Add("talent_thick_skin", Build(Shell));
        GameSprites.Add("talent_whirlwind", Build(Tornado));
        GameSprites.Add("talent_second_wind", Build(WingedHeart));
        GameSprites.Add("talent_head_start", Build(Rocket));
        GameSprites.Add("talent_fresh_odds", Build(Dice));
        GameSprites.Add("talent_treasure_hunter", Build(TreasureMap));
        GameSprites.Add("talent_giants_blood", Build(BloodDrop));

        GameSprites.Add("skill_lightning", Build(Lightning));
        GameSprites.Add("skill_shield", Build(EnergyShield));
        GameSprites.Add("skill_meteor", Build(Meteor));
    }

    /// <summary>
    /// A fresh Icon per drawing keeps a frame or edge colour left set by one method from reaching
    /// the next.
    /// </summary>
    private static Icon Build(Action<Icon> draw)
    {
        var i = new Icon();
        draw(i);
        return i;
    }

    // --- Stats ------------------------------------------------------------------------------------------

    private static void Damage(Icon i)
    {
        // A sword striking out of an impact burst.
        i.Layer(Ink.Dark(Fire))
            .Poly(Flame, Star(V(0.1f, 0.1f), 9, 0.36f, 0.22f, 10))
            .Plain()
            .Poly(Ink.GoldLight, Star(V(0.1f, 0.1f), 9, 0.22f, 0.13f, 10));
        // The sword is laid out upright around its own origin, then shrunk and turned as a whole.
        // Its pommel reaches down to 0.52 + 0.07 = 0.59, which the 0.82 scale brings to about
        // 0.48. The darker polygon covers just the half of the blade right of x = 0, which gives
        // it a ridge.
        i.At(V(-0.04f, -0.04f), 0.82f, -45f)
            .Layer(Ink.Night)
            .Stroke(V(0, -0.5f), V(0, -0.24f), 0.1f, Ink.Leather, round: false)
            .Disc(V(0, -0.52f), 0.07f, Ink.Gold)
            .Poly(Ink.Steel, Pts(-0.08f, -0.2f, 0.08f, -0.2f, 0.08f, 0.42f, 0, 0.56f, -0.08f, 0.42f))
            .Box(V(0, -0.21f), V(0.38f, 0.08f), 0.03f, Ink.Gold)
            .Plain()
            .Poly(Ink.SteelShade, Pts(0, -0.17f, 0.08f, -0.17f, 0.08f, 0.42f, 0, 0.56f))
            .Home();
    }

    private static void Spin(Icon i)
    {
        // Two arrows chasing each other round a circle.
        var hue = Color.Hex("#3DB8FF");
        i.Layer(Ink.Dark(hue));
        // Each arc covers 130 degrees, run backwards so that its last point is the arrow's front:
        // 150 down to 20, then 330 down to 200. That leaves two gaps of 50 degrees for the heads.
        foreach (var start in new[] { 20f, 200f })
        {
            var arc = Arc(Vector2.Zero, 0.3f, start + 130f, start, 16);
            i.Path(0.12f, hue, arc);
            var tip = arc[^1];
            // The head follows the arc's last segment, so the last two points must differ or
            // Normalize yields NaN. Side is that direction turned by 90 degrees, (1, 0) becoming
            // (0, 1); the triangle is 0.26 wide at the arc's end and its point lies 0.15 further
            // on.
            var along = Vector2.Normalize(arc[^1] - arc[^2]);
            var side = new Vector2(-along.Y, along.X);
            i.Poly(hue, new[] { tip + side * 0.13f, tip + along * 0.15f, tip - side * 0.13f });
        }

        i.Plain();
        foreach (var start in new[] { 20f, 200f })
        {
            // The highlight sits outside the arrow's centre line (0.32 against 0.3) and stops 10
            // degrees short of the tail and 30 short of the head.
            i.Path(0.035f, Ink.Light(hue, 0.5f), Arc(Vector2.Zero, 0.32f, start + 120f, start + 30f, 10));
        }

        i.Layer(Ink.Dark(hue))
            .Disc(Vector2.Zero, 0.08f, Ink.White);
    }

    private static void Hourglass(Icon i)
    {
        var glass = Color.Hex("#D6F1FF").WithAlpha(0.9f);
        var sand = Ink.Gold;
        // Sand goes on after the glass, and its falling stream ends at -0.14, below the heap's top
        // at -0.12, so the two join. The wooden caps come later and begin at 0.36 - 0.05 = 0.31,
        // hiding the glass ends at 0.32.
        i.Layer(Ink.Dark(Ink.Wood, 0.6f))
            .Poly(glass, Pts(-0.26f, 0.32f, 0.26f, 0.32f, 0.2f, 0.12f, 0.04f, 0.0f, 0.2f, -0.12f, 0.26f, -0.32f, -0.26f, -0.32f, -0.2f, -0.12f, -0.04f, 0.0f, -0.2f, 0.12f))
            .Plain()
            .Poly(sand, Pts(-0.15f, 0.1f, 0.15f, 0.1f, 0.03f, 0.01f, -0.03f, 0.01f))
            .Poly(sand, Pts(-0.24f, -0.3f, 0.24f, -0.3f, 0.14f, -0.16f, 0, -0.12f, -0.14f, -0.16f))
            .Stroke(V(0, 0.01f), V(0, -0.14f), 0.025f, sand)
            .Poly(Ink.Shine, Pts(-0.18f, 0.28f, -0.12f, 0.28f, -0.14f, 0.16f))
            .Layer(Ink.Dark(Ink.Wood, 0.6f))
            .Box(V(0, 0.36f), V(0.66f, 0.1f), 0.04f, Ink.Wood, Ink.WoodShade, 0.3f)
            .Box(V(0, -0.36f), V(0.66f, 0.1f), 0.04f, Ink.Wood, Ink.WoodShade, 0.3f)
            .Plain()
            .Box(V(-0.26f, 0), V(0.04f, 0.6f), 0.02f, Ink.WoodShade)
            .Box(V(0.26f, 0), V(0.04f, 0.6f), 0.02f, Ink.WoodShade);
    }

    // --- Talents ----------------------------------------------------------------------------------------

    private static void Vitality(Icon i)
    {
        i.At(V(-0.04f, 0.02f), 0.95f);
        Pieces.Heart(i, Ink.Green);
        // Back to the icon's own frame first, since Plus draws in whichever frame is current.
        i.Home();
        Plus(i, V(0.24f, -0.18f), 0.15f, Ink.White, Ink.Dark(Ink.Green));
    }

    /// <summary>
    /// Draws two crossed bars reaching r from the centre c, each 0.6 r thick: r = 0.15 gives a
    /// cross 0.3 across with bars of 0.09. The edge colour stays set on the icon afterwards.
    /// </summary>
    private static void Plus(Icon i, Vector2 c, float r, Color fill, Color edge)
    {
        i.Layer(edge)
            .Stroke(c - V(r, 0), c + V(r, 0), r * 0.6f, fill, round: false)
            .Stroke(c - V(0, r), c + V(0, r), r * 0.6f, fill, round: false);
    }

    private static void SharpEdges(Icon i)
    {
        // Two blades crossed, a glint on their edges.
        foreach (var angle in new[] { -45f, 45f })
        {
            // There is no Home between the two passes, so the crossing relies on At replacing the
            // previous frame instead of adding to it.
            i.At(V(0, 0), 0.82f, angle)
                .Layer(Ink.Night)
                .Stroke(V(0, -0.52f), V(0, -0.28f), 0.09f, Ink.Leather, round: false)
                .Poly(Ink.Steel, Pts(-0.09f, -0.26f, 0.09f, -0.26f, 0.07f, 0.4f, 0, 0.56f, -0.07f, 0.4f))
                .Box(V(0, -0.26f), V(0.34f, 0.07f), 0.03f, Ink.Gold)
                .Plain()
                .Poly(Ink.SteelShade, Pts(0, -0.23f, 0.09f, -0.23f, 0.07f, 0.4f, 0, 0.56f));
        }

        i.Home();
        Pieces.Sparkle(i, V(0.24f, 0.3f), 0.13f);
        Pieces.Sparkle(i, V(-0.26f, 0.28f), 0.08f);
    }

    private static void Shell(Icon i)
    {
        // A tortoise shell: a dome of plates.
        var hue = Color.Hex("#5BAA4A");
        // A half circle of radius 1 squashed into a dome. The points still include the centre's
        // -0.2 when y is scaled, so the outline runs from -0.44 to 0.44 in x and from -0.312 to
        // 0.248 in y.
        var dome = Arc(V(0, -0.2f), 1, 0, 180, 24).Select(p => new Vector2(p.X * 0.44f, -0.2f + p.Y * 0.56f - 0.0f)).ToArray();
        i.Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.12f, dome)
            .Box(V(0, -0.24f), V(0.94f, 0.1f), 0.05f, Color.Hex("#C9A227"))
            .Plain();
        var plate = Ink.Light(hue, 0.25f);
        i.Poly(plate, Polygon(V(0, 0.08f), 6, 0.13f, 0))
            .Poly(plate, Polygon(V(-0.25f, -0.04f), 6, 0.1f, 0))
            .Poly(plate, Polygon(V(0.25f, -0.04f), 6, 0.1f, 0))
            .Poly(plate, Polygon(V(-0.14f, 0.25f), 6, 0.07f, 0))
            .Poly(plate, Polygon(V(0.14f, 0.25f), 6, 0.07f, 0))
            .Poly(Ink.SoftShine, Pts(-0.28f, 0.18f, -0.18f, 0.28f, -0.34f, 0.04f));
    }

    private static void Tornado(Icon i)
    {
        i.At(V(0, 0), 0.92f).Layer(Ink.Dark(Wind, 0.55f));
        // Centre x, centre y and half width of each ring, from the wide top to the narrow foot;
        // the uneven x values make the funnel sway.
        var rings = new[] { (0.0f, 0.3f, 0.38f), (0.04f, 0.12f, 0.3f), (0.0f, -0.04f, 0.22f), (-0.06f, -0.18f, 0.15f), (-0.02f, -0.3f, 0.09f) };
        foreach (var (x, y, r) in rings)
        {
            // Subtracting the centre leaves a unit offset, which r scales in x and r * 0.28 in y:
            // the top ring is 0.38 by about 0.106. The sweep from 200 to 520 degrees leaves 40
            // degrees open on the left.
            i.Path(0.09f, Wind, Arc(V(x, y), 1, 200, 340 + 180, 20).Select(p => new Vector2(x + (p.X - x) * r, y + (p.Y - y) * r * 0.28f)).ToArray());
        }

        i.Plain();
        foreach (var (x, y, r) in rings)
        {
            // Same flattening as above, so the highlight stays on the ring; 210 to 300 degrees is
            // its lower, near side.
            i.Path(0.03f, Ink.Light(Wind, 0.6f), Arc(V(x, y), 1, 210, 300, 8).Select(p => new Vector2(x + (p.X - x) * r, y + (p.Y - y) * r * 0.28f)).ToArray());
        }

        i.Home();
    }

    private static void WingedHeart(Icon i)
    {
        // Only the right wing is listed; FlipX supplies the left. Both go on before the heart,
        // which covers their roots.
        var wing = Pts(0.1f, 0.06f, 0.24f, 0.24f, 0.46f, 0.3f, 0.4f, 0.18f, 0.48f, 0.14f, 0.38f, 0.04f, 0.44f, -0.02f, 0.3f, -0.08f, 0.12f, -0.06f);
        i.Layer(Ink.Dark(Wind, 0.6f))
            .Poly(Ink.White, wing)
            .Poly(Ink.White, FlipX(wing))
            .Plain()
            .Poly(Color.Hex("#D8F2FB"), Pts(0.16f, 0.0f, 0.4f, 0.1f, 0.3f, -0.04f))
            .Poly(Color.Hex("#D8F2FB"), FlipX(Pts(0.16f, 0.0f, 0.4f, 0.1f, 0.3f, -0.04f)));
        i.At(V(0, -0.02f), 0.68f);
        Pieces.Heart(i, Ink.Red);
        i.Home()
            .Layer(Ink.GoldEdge, 0.03f)
            .Ring(V(0, 0.34f), 0.12f, 0.04f, Ink.Gold);
    }

    private static void Rocket(Icon i)
    {
        i.At(V(0.02f, 0.02f), 0.9f, -40f);
        // Half an outline, from the nose down the right side to the middle of the base, for
        // MirrorX to complete. Skip(1) drops the curve's first point, which repeats the nose.
        var body = MirrorX(new[] { V(0, 0.5f) }.Concat(Curve(V(0, 0.5f), V(0.16f, 0.36f), V(0.14f, -0.24f), 8).Skip(1)).Concat(new[] { V(0.1f, -0.3f), V(0f, -0.3f) }).ToArray());
        i.Plain()
            .Poly(Flame, Pts(-0.08f, -0.3f, 0.08f, -0.3f, 0.0f, -0.6f))
            .Poly(Ink.GoldLight, Pts(-0.04f, -0.3f, 0.04f, -0.3f, 0.0f, -0.46f))
            .Layer(Ink.Dark(Ink.Crimson))
            .Poly(Ink.Crimson, Pts(-0.12f, -0.08f, -0.28f, -0.3f, -0.24f, -0.38f, -0.1f, -0.26f))
            .Poly(Ink.Crimson, Pts(0.12f, -0.08f, 0.1f, -0.26f, 0.24f, -0.38f, 0.28f, -0.3f))
            .Layer(Ink.Slate)
            .Shaded(Ink.White, Ink.Steel, 0.1f, body)
            .Plain()
            .Poly(Ink.Crimson, Pts(0, 0.5f, 0.1f, 0.38f, 0.13f, 0.3f, -0.13f, 0.3f, -0.1f, 0.38f))
            .Disc(V(0, 0.1f), 0.075f, Ink.Slate)
            .Disc(V(0, 0.1f), 0.05f, Ink.Sky)
            .Box(V(0, -0.26f), V(0.22f, 0.06f), 0.02f, Ink.Slate);
        i.Home();
    }

    private static void Dice(Icon i)
    {
        var face = Geo.RoundRect(V(-0.04f, -0.06f), V(0.58f, 0.58f), 0.12f);
        i.At(V(0, 0), 1f, 10f)
            .Layer(Ink.Dark(Ink.Red))
            .Shaded(Ink.White, Color.Hex("#E3D9F0"), 0.1f, face)
            .Plain();
        // The five pips are spaced 0.14 around (-0.04, -0.04) and drawn before Home so that they
        // tilt with the face.
        foreach (var (x, y) in new[] { (-0.18f, 0.1f), (0.1f, -0.18f), (-0.04f, -0.04f), (-0.18f, -0.18f), (0.1f, 0.1f) })
        {
            i.Disc(V(x, y), 0.06f, Ink.Crimson);
        }

        // A circling arrow for the fresh roll.
        var hue = Ink.Green;
        // The points are plain vectors that know nothing of the icon's frame; Home comes before
        // they are drawn, so the arrow does not take the die's 10 degree tilt.
        var arc = Arc(V(0.0f, 0.0f), 0.4f, 170, 50, 14);
        i.Home()
            .Layer(Ink.Dark(hue))
            .Path(0.08f, hue, arc);
        var tip = arc[^1];
        var along = Vector2.Normalize(arc[^1] - arc[^2]);
        var side = new Vector2(-along.Y, along.X);
        i.Poly(hue, new[] { tip + side * 0.1f, tip + along * 0.12f, tip - side * 0.1f });
    }

    private static void TreasureMap(Icon i)
    {
        var paper = Ink.Paper;
        var map = Pts(-0.4f, 0.3f, -0.14f, 0.36f, 0.14f, 0.3f, 0.4f, 0.36f, 0.4f, -0.3f, 0.14f, -0.36f, -0.14f, -0.3f, -0.4f, -0.36f);
        // The shaded middle panel reuses the map's corners at x = -0.14 and 0.14, so move them
        // together.
        i.Layer(Ink.Dark(Ink.Wood, 0.55f))
            .Poly(paper, map)
            .Plain()
            .Poly(Ink.PaperShade, Pts(-0.14f, 0.36f, 0.14f, 0.3f, 0.14f, -0.36f, -0.14f, -0.3f))
            .Poly(Color.Hex("#9ED3A0"), Ellipse(V(-0.2f, 0.12f), 0.12f, 0.09f))
            .Poly(Color.Hex("#9ED3A0"), Ellipse(V(0.22f, -0.14f), 0.1f, 0.08f));
        var trail = Curve(V(-0.3f, -0.22f), V(-0.1f, 0.2f), V(0.16f, 0.08f), 10);
        // Stepping by two draws one segment and skips the next, making dashes; the bound keeps k +
        // 1 inside the array.
        for (int k = 0; k < trail.Length - 1; k += 2)
        {
            i.Stroke(trail[k], trail[k + 1], 0.03f, Ink.WoodShade);
        }

        i.Layer(Ink.Dark(Ink.Crimson), 0.03f)
            .Stroke(V(0.14f, 0.24f), V(0.32f, 0.06f), 0.07f, Ink.Crimson)
            .Stroke(V(0.14f, 0.06f), V(0.32f, 0.24f), 0.07f, Ink.Crimson);
        i.At(V(-0.28f, -0.28f), 0.34f);
        Pieces.Coin(i);
        i.Home();
    }

    private static void BloodDrop(Icon i)
    {
        var hue = Color.Hex("#D92B4A");
        // One closed outline: tip, right flank, round belly, left flank. The arc's ends at 25 and
        // -205 degrees, about (0.29, 0.015) and (-0.29, 0.015), nearly meet the flanks at (0.3,
        // 0.02) and (-0.3, 0.02). The skips drop points repeated at the joints, and SkipLast drops
        // the second tip.
        var drop = new[] { V(0, 0.46f) }.Concat(Curve(V(0, 0.46f), V(0.1f, 0.3f), V(0.3f, 0.02f), 8).Skip(1))
            .Concat(Arc(V(0, -0.12f), 0.32f, 25, -205, 24).Skip(1))
            .Concat(Curve(V(-0.3f, 0.02f), V(-0.1f, 0.3f), V(0, 0.46f), 8).Skip(1).SkipLast(1)).ToArray();
        i.Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.14f, drop)
            .Plain()
            .Ellipse(V(-0.13f, -0.02f), 0.06f, 0.11f, Ink.Shine, -20)
            .Layer(Ink.GoldEdge, 0.03f)
            .Poly(Ink.Gold, Pts(-0.16f, -0.24f, 0.16f, -0.24f, 0.19f, -0.06f, 0.09f, -0.14f, 0, -0.03f, -0.09f, -0.14f, -0.19f, -0.06f));
    }

    // --- Ultimate skills --------------------------------------------------------------------------------

    private static void Lightning(Icon i)
    {
        var cloud = Color.Hex("#A7B4D6");
        i.Plain().Poly(Flame.WithAlpha(0.45f), Star(V(0.0f, -0.1f), 8, 0.42f, 0.22f, 20));
        i.Layer(Ink.Dark(cloud))
            .Disc(V(-0.18f, 0.2f), 0.16f, cloud)
            .Disc(V(0.04f, 0.28f), 0.2f, cloud)
            .Disc(V(0.24f, 0.18f), 0.15f, cloud)
            .Box(V(0.03f, 0.1f), V(0.6f, 0.16f), 0.08f, cloud)
            .Plain()
            .Disc(V(0.0f, 0.32f), 0.12f, Ink.Light(cloud, 0.4f));
        // Bolt returns an outline and does not draw, so the bolt and its highlight are both
        // painted in this frame, over the cloud.
        i.At(V(0.0f, -0.12f), 0.78f)
            .Layer(Ink.GoldEdge)
            .Shaded(Ink.Gold, Ink.GoldShade, 0.1f, Pieces.Bolt())
            .Plain()
            .Poly(Ink.GoldLight, Pts(0.06f, 0.4f, -0.2f, -0.02f, -0.1f, -0.02f))
            .Home();
    }

    private static void EnergyShield(Icon i)
    {
        var light = Ink.Light(Energy, 0.5f);
        i.Layer(Ink.Dark(Energy))
            .Disc(Vector2.Zero, 0.43f, Energy.WithAlpha(1f))
            .Plain()
            .Disc(V(0, 0.02f), 0.36f, Ink.Light(Energy, 0.2f));

        // Hexagon cells across the bubble.
        foreach (var (x, y) in new[] { (0f, 0f), (0.18f, 0.1f), (-0.18f, 0.1f), (0.18f, -0.1f), (-0.18f, -0.1f), (0f, 0.21f), (0f, -0.21f) })
        {
            // The 0.02 shift centres the cells on the inner disc. The farthest reach about 0.31
            // from its centre, inside its radius of 0.36.
            i.Loop(0.025f, light, Polygon(V(x, y + 0.02f), 6, 0.1f, 0));
        }

        i.At(V(0, 0.01f), 0.52f);
        Pieces.Shield(i, Ink.Blue, Ink.White);
        i.Home()
            .Plain()
            .Poly(Ink.Shine, Band(Arc(V(0, 0.02f), 0.38f, 110, 160, 10), Arc(V(0, 0.02f), 0.32f, 110, 160, 10)));
    }

    private static void Meteor(Icon i)
    {
        // A flaming rock falling from the top-right.
        var tail = Pts(0.46f, 0.46f, 0.26f, 0.36f, 0.3f, 0.46f, 0.06f, 0.26f, 0.08f, 0.34f, -0.22f, 0.08f, -0.3f, -0.06f, -0.1f, -0.3f, 0.06f, -0.22f, 0.34f, 0.06f, 0.26f, 0.08f, 0.46f, 0.3f, 0.36f, 0.26f);
        // Three nested flames, darkest first. The tail's four lower-left points lie within 0.24 of
        // (-0.14, -0.14), so the rock drawn afterwards hides them and the fire seems to stream
        // from behind it.
        i.Layer(Ink.Dark(Fire))
            .Poly(Fire, tail)
            .Plain()
            .Poly(Flame, Pts(0.34f, 0.34f, 0.04f, 0.18f, -0.14f, 0.0f, -0.02f, -0.12f, 0.16f, 0.04f))
            .Poly(Ink.GoldLight, Pts(0.2f, 0.2f, -0.02f, 0.06f, 0.04f, 0.0f));
        var rock = Color.Hex("#8A6A5A");
        // The glowing rim lies between two arcs whose centres differ by 0.02 on each axis, so it
        // widens from about 0.02 at 10 degrees to 0.06 at 100.
        i.Layer(Ink.Dark(rock))
            .Disc(V(-0.14f, -0.14f), 0.24f, rock, Ink.Shade(rock), 0.2f)
            .Plain()
            .Disc(V(-0.2f, -0.08f), 0.06f, Ink.Shade(rock))
            .Disc(V(-0.06f, -0.2f), 0.045f, Ink.Shade(rock))
            .Disc(V(-0.2f, -0.24f), 0.035f, Ink.Shade(rock))
            .Poly(Flame.WithAlpha(0.85f), Band(Arc(V(-0.14f, -0.14f), 0.24f, 10, 100, 10), Arc(V(-0.12f, -0.16f), 0.2f, 10, 100, 10)));
    }
}
