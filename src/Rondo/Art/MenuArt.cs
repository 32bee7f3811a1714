/*
 * Registers the menu icons by name: Register runs once through the table of sprite names, and
 * Build runs a drawing routine straight away on a new Icon, which records layers and parts to be
 * painted later. Routines draw back to front, since later layers cover earlier ones and parts in
 * one layer share a rim. They steer the icon's current placement with At, Home and Place; At
 * replaces the previous placement instead of adding to it, so a forgotten Home shifts and shrinks
 * whatever is drawn next. Level and Feature draw a common backing and then run a glyph inside
 * Place, which makes the glyph's coordinates relative and restores the placement afterwards.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// Shop products (gem and coin packs growing with their size, bundles, ad removal), the level types on the map
/// (each in a normal and a light, lit-up form for the level being played) and the feature badges of the unlock popups.
/// </summary>
internal static class MenuArt
{
    /// <summary>
    /// Base hue of the sack. Its rim, lower shade and lit patch are derived from it through Ink, so
    /// changing it recolours them together.
    /// </summary>
    private static readonly Color Bag = Color.Hex("#B9753F");
    /// <summary>
    /// Base hue of the piggy bank; the snout, belly shade, nostrils and coin slot are derived from
    /// it.
    /// </summary>
    private static readonly Color Pig = Color.Hex("#FF9EB5");

    /// <summary>
    /// The names are the keys the sprites are registered under, so renaming one here means renaming
    /// it wherever it is looked up. The geometry is built during this call, not at the first draw,
    /// though polygon rims and triangles still wait for that draw.
    /// </summary>
    public static void Register()
    {
        GameSprites.Add("shop_gems_1", Build(i => Gems(i, 1)));
        GameSprites.Add("shop_gems_2", Build(i => Gems(i, 3)));
        GameSprites.Add("shop_gems_3", Build(i => Gems(i, 6)));
        // Place gives Sack its own frame, so the At and Home calls inside it stay within the
        // scaled, lowered sack. Its emblem at (0, -0.16) with scale 0.36 ends up at y = -0.16 *
        // 0.94 - 0.03 = -0.1804 with scale 0.3384.
        GameSprites.Add("shop_gems_4", Build(i => i.Place(V(0, -0.03f), 0.94f, p => Sack(p, gems: true))));
        GameSprites.Add("shop_gems_5", Build(i => Crate(i, gems: true, big: false)));
        GameSprites.Add("shop_gems_6", Build(i => Crate(i, gems: true, big: true)));
        GameSprites.Add("shop_coins_1", Build(i => Pieces.CoinStack(i, V(-0.04f, -0.42f), 4, 0.26f, 0.1f, 0.1f)));
        GameSprites.Add("shop_coins_2", Build(CoinHeap));
        GameSprites.Add("shop_coins_3", Build(i => i.Place(V(0, -0.03f), 0.94f, p => Sack(p, gems: false))));
        GameSprites.Add("shop_no_ads", Build(NoAds));
        GameSprites.Add("shop_starter_pack", Build(StarterPack));
        GameSprites.Add("shop_comeback_pack", Build(ComebackPack));
        GameSprites.Add("shop_gear_pack", Build(GearPack));
        GameSprites.Add("shop_hero_pack", Build(HeroPack));
        GameSprites.Add("shop_chest_pack", Build(ChestPack));

        // Two passes over five glyphs give ten names, for example "level_boss" and
        // "level_boss_light". The suffix and the flag passed to Level must agree, or the lit name
        // would show the normal form.
        foreach (var light in new[] { false, true })
        {
            string suffix = light ? "_light" : string.Empty;
            GameSprites.Add("level_default" + suffix, Build(i => Level(i, light, CrossedSwords)));
            GameSprites.Add("level_spikes" + suffix, Build(i => Level(i, light, Spikes)));
            GameSprites.Add("level_prison" + suffix, Build(i => Level(i, light, Cage)));
            GameSprites.Add("level_simulation" + suffix, Build(i => Level(i, light, Cog)));
            GameSprites.Add("level_boss" + suffix, Build(i => Level(i, light, Skull)));
        }

        GameSprites.Add("feature_gear", Build(i => Feature(i, Color.Hex("#D64545"), FeatureGear)));
        GameSprites.Add("feature_shop", Build(i => Feature(i, Color.Hex("#3D8BFF"), Shop)));
        GameSprites.Add("feature_rescue_levels", Build(i => Feature(i, Color.Hex("#C08A3E"), Key)));
        GameSprites.Add("feature_daily_rewards", Build(i => Feature(i, Color.Hex("#4CC25A"), Calendar)));
        GameSprites.Add("feature_talents", Build(i => Feature(i, Color.Hex("#A855F7"), Cards)));
        GameSprites.Add("feature_daily_quests", Build(i => Feature(i, Color.Hex("#F5A742"), Scroll)));
        GameSprites.Add("feature_passive_income", Build(i => Feature(i, Color.Hex("#2EC4B6"), PiggyBank)));
    }

    /// <summary>
    /// Turns a drawing routine into a finished icon. The routine gets a fresh Icon, so layers and
    /// placements cannot leak from one sprite to the next, and the closing Home clears a placement
    /// the routine left set.
    /// </summary>
    private static Icon Build(Action<Icon> draw)
    {
        var i = new Icon();
        draw(i);
        i.Home();
        return i;
    }

    // --- Shop -------------------------------------------------------------------------------------------

    private static void Gems(Icon i, int count)
    {
        // Spots are x, y, scale and rotation in degrees, listed back to front: the last gem is the
        // largest or level with none above it, and overlaps those before it. A count other than 1
        // or 3 falls into the last case and gives six gems.
        var spots = count switch
        {
            1 => new[] { (0f, 0f, 0.84f, 0f) },
            3 => new[] { (-0.22f, -0.16f, 0.52f, 12f), (0.22f, -0.17f, 0.52f, -12f), (0f, 0.1f, 0.64f, 0f) },
            _ => new[]
            {
                (-0.28f, -0.26f, 0.42f, 14f), (0.0f, -0.28f, 0.42f, 0f), (0.28f, -0.26f, 0.42f, -14f),
                (-0.15f, -0.02f, 0.46f, 8f), (0.15f, -0.02f, 0.46f, -8f), (0f, 0.22f, 0.5f, 0f),
            },
        };
        // At starts from the frame again for each spot, so no reset is needed between gems.
        foreach (var (x, y, s, r) in spots)
        {
            i.At(V(x, y), s, r);
            Pieces.Gem(i);
        }

        // Without this the sparkles would inherit the last gem's placement; for six gems that
        // means scale 0.5 around (0, 0.22).
        i.Home();
        Pieces.Sparkle(i, V(0.32f, 0.34f), 0.1f);
        if (count > 1)
        {
            Pieces.Sparkle(i, V(-0.34f, 0.2f), 0.07f);
        }
    }

    private static void CoinHeap(Icon i)
    {
        // The two side stacks come first and the middle one after them, so it stands in front; the
        // two tilted coins then go on top.
        Pieces.CoinStack(i, V(-0.26f, -0.44f), 3, 0.17f, 0.07f, 0.075f);
        Pieces.CoinStack(i, V(0.26f, -0.44f), 4, 0.17f, 0.07f, 0.075f);
        Pieces.CoinStack(i, V(0.0f, -0.46f), 2, 0.17f, 0.07f, 0.075f);
        i.At(V(-0.12f, 0.12f), 0.46f, 10);
        Pieces.Coin(i);
        i.At(V(0.14f, 0.2f), 0.4f, -10);
        Pieces.Coin(i);
        i.Home();
        Pieces.Sparkle(i, V(0.34f, 0.4f), 0.09f);
    }

    private static void Sack(Icon i, bool gems)
    {
        // A tied sack brimming with gems or coins.
        var sack = new[] { V(-0.16f, 0.14f) }.Concat(Curve(V(-0.16f, 0.14f), V(-0.5f, -0.1f), V(-0.3f, -0.42f), 10).Skip(1))
            .Concat(Curve(V(0.3f, -0.42f), V(0.5f, -0.1f), V(0.16f, 0.14f), 10)).ToArray();
        // The outline runs from the left of the neck down to (-0.3, -0.42), across the bottom and
        // up to (0.16, 0.14); closing the polygon makes the neck edge. The lit patch sits in a
        // Plain layer so that it gets no rim.
        i.Layer(Ink.Dark(Bag))
            .Shaded(Bag, Ink.Shade(Bag), 0.16f, sack)
            .Plain()
            .Poly(Ink.Light(Bag, 0.3f), Pts(-0.26f, -0.04f, -0.16f, 0.06f, -0.2f, -0.26f, -0.3f, -0.2f));
        // The emblem on the front of the sack. Its size shrinks to 0.36 but outline widths do not
        // scale, so its rim looks heavier in proportion.
        i.At(V(0, -0.16f), 0.36f);
        if (gems)
        {
            Pieces.Gem(i);
        }
        else
        {
            Pieces.Coin(i);
        }

        i.Home();
        // The contents at the mouth are drawn over the sack, with the middle piece last and so in
        // front.
        var spots = new[] { (-0.14f, 0.24f, 0.36f, 12f), (0.15f, 0.26f, 0.34f, -10f), (0.0f, 0.34f, 0.38f, 0f) };
        foreach (var (x, y, s, r) in spots)
        {
            i.At(V(x, y), s, r);
            if (gems)
            {
                Pieces.Gem(i);
            }
            else
            {
                Pieces.Coin(i);
            }
        }

        // The tie has to come after the contents: it spans y 0.08 to 0.16 and covers what hangs
        // down over the neck. At 0.4 wide it overlaps the 0.32 wide neck on both sides.
        i.Home()
            .Layer(Ink.Dark(Bag))
            .Box(V(0, 0.12f), V(0.4f, 0.08f), 0.04f, Ink.Crimson);
        Pieces.Sparkle(i, V(0.36f, 0.3f), 0.09f);
    }

    private static void Crate(Icon i, bool gems, bool big)
    {
        // An open chest full of gems; the biggest pack glows and spills over.
        if (big)
        {
            // The glow is drawn first so that it stays behind the chest, in a Plain layer so that
            // it has no rim.
            i.Plain()
                .Poly(Ink.GoldLight.WithAlpha(0.4f), Star(V(0, 0.02f), 12, 0.5f, 0.34f, 0));
        }

        // One factor sizes both the chest and the heap, which keeps the gems in proportion to the
        // opening.
        float s = big ? 1f : 0.9f;
        i.Place(V(0, -0.04f), s, c =>
        {
            if (big)
            {
                ChestArt.Epic(c, open: true);
            }
            else
            {
                ChestArt.Regular(c, open: true);
            }
        });

        // Spots are in the chest's coordinates and are mapped by hand below, because the chest's
        // Place has already ended. With s = 0.9, the gem at (0, 0.22) of size 0.32 goes to (0,
        // 0.162) with size 0.288.
        var heap = big
            ? new[] { (-0.22f, 0.14f, 0.3f, 10f), (0.0f, 0.2f, 0.34f, 0f), (0.22f, 0.14f, 0.3f, -10f), (-0.1f, 0.3f, 0.28f, -6f), (0.12f, 0.32f, 0.28f, 8f) }
            : new[] { (-0.16f, 0.14f, 0.3f, 10f), (0.16f, 0.14f, 0.3f, -10f), (0.0f, 0.22f, 0.32f, 0f) };
        foreach (var (x, y, gs, r) in heap)
        {
            i.At(V(x * s, (y - 0.04f) * s), gs * s, r);
            Pieces.Gem(i);
        }

        if (big)
        {
            // Spilled gems in front of the chest. They skip the factor s, which is 1 in this
            // branch.
            i.At(V(-0.36f, -0.34f), 0.22f, 20);
            Pieces.Gem(i);
            i.At(V(0.37f, -0.36f), 0.2f, -20);
            Pieces.Gem(i);
        }

        i.Home();
        Pieces.Sparkle(i, V(0.34f, 0.4f), 0.1f);
    }

    private static void NoAds(Icon i)
    {
        // The badge goes down first so that the ban sign crosses it. Ring and bar share one layer,
        // so no rim cuts them apart where they meet. The bar ends about 0.424 from the centre,
        // inside the ring's 0.44 radius, so its square ends do not stick out.
        AdBadge(i);
        i.Layer(Ink.Dark(Ink.Crimson))
            .Ring(Vector2.Zero, 0.44f, 0.08f, Ink.Crimson)
            .Stroke(V(-0.3f, 0.3f), V(0.3f, -0.3f), 0.07f, Ink.Crimson, round: false);
    }

    /// <summary>A video-ad badge: a screen with "AD" and a play mark.</summary>
    public static void AdBadge(Icon i)
    {
        // The letters get a second layer in the same edge colour but with a thinner rim, 0.03,
        // which also keeps them on top of the screen. Drawing uses whatever placement the caller
        // has set, and the letters' layer is still open on return.
        var screen = Color.Hex("#FFB020");
        i.Layer(Ink.Dark(screen))
            .Box(V(0, 0.0f), V(0.62f, 0.46f), 0.08f, screen, Ink.Shade(screen), 0.14f)
            .Layer(Ink.Dark(screen), 0.03f)
            .Text("AD", V(0, 0.02f), 0.3f, Ink.White);
    }

    private static void StarterPack(Icon i)
    {
        // The pale burst comes first and stays behind the gift; the small star is drawn last and
        // overlaps the gift's corner.
        i.Plain().Poly(Ink.GoldLight.WithAlpha(0.35f), Star(V(0, 0.02f), 10, 0.5f, 0.36f, 0));
        i.At(V(0, -0.04f), 0.92f);
        Pieces.Gift(i, Ink.Green, Ink.Gold);
        i.At(V(0.28f, 0.28f), 0.36f);
        Pieces.StarShape(i, Vector2.Zero, 0.42f, Ink.Gold);
        i.Home();
    }

    private static void ComebackPack(Icon i)
    {
        i.At(V(0.04f, -0.06f), 0.86f);
        Pieces.Gift(i, Ink.Purple, Ink.Gold);
        i.Home();

        // A returning arrow curling round the box.
        var hue = Color.Hex("#3DB8FF");
        // The angles run downwards from 200 to 105, so the arrow travels clockwise, and the last
        // point is where its head goes.
        var arc = Arc(V(0.02f, -0.02f), 0.36f, 200, 105, 14);
        i.Layer(Ink.Dark(hue))
            .Path(0.08f, hue, arc);
        var tip = arc[^1];
        // The last two arc points give the heading, and turning it a quarter gives the sideways
        // direction. For a heading of (1, 0) the side is (0, 1), and the corners are the tip moved
        // by (0, 0.11), (0.13, 0) and (0, -0.11).
        var along = Vector2.Normalize(arc[^1] - arc[^2]);
        var side = new Vector2(-along.Y, along.X);
        // Added to the arc's layer, so head and shaft share one rim.
        i.Poly(hue, new[] { tip + side * 0.11f, tip + along * 0.13f, tip - side * 0.11f });
    }

    private static void GearPack(Icon i)
    {
        // The shield is drawn first and the hat overlaps it. Place restores the placement after
        // each, so the sparkle needs no Home.
        i.Place(V(-0.16f, -0.12f), 0.7f, p => Pieces.Shield(p, Color.Hex("#D64545"), Ink.Steel));
        i.Place(V(0.14f, 0.08f), 0.72f, p => GearArt.Hat(p, "defender", Color.Hex("#748CA6")));
        Pieces.Sparkle(i, V(0.36f, 0.38f), 0.09f);
    }

    private static void HeroPack(Icon i)
    {
        // A hero: a ball with a face, carrying a sword.
        i.At(V(0.22f, 0.06f), 0.6f, -30f)
            .Layer(Color.Hex("#2B4D8C"))
            .Stroke(V(0, -0.4f), V(0, -0.18f), 0.1f, Ink.Leather, round: false)
            .Poly(Ink.Steel, Pts(-0.08f, -0.16f, 0.08f, -0.16f, 0.08f, 0.42f, 0, 0.56f, -0.08f, 0.42f))
            .Box(V(0, -0.16f), V(0.36f, 0.08f), 0.03f, Ink.Gold)
            .Home();
        // The sword above is already recorded, so the ball hides part of it. A turn of -30 degrees
        // leans the blade to the right: its tip (0, 0.56) lands near (0.39, 0.35). The pupils sit
        // 0.02 right of the eye whites, which makes the hero look sideways.
        var ball = Ink.Blue;
        i.Layer(Ink.Dark(ball))
            .Disc(V(-0.08f, -0.06f), 0.34f, ball, Ink.Shade(ball), 0.16f)
            .Plain()
            .Disc(V(-0.18f, 0.0f), 0.075f, Ink.White)
            .Disc(V(0.02f, 0.0f), 0.075f, Ink.White)
            .Disc(V(-0.16f, -0.0f), 0.04f, Ink.Night)
            .Disc(V(0.04f, -0.0f), 0.04f, Ink.Night)
            .Path(0.03f, Ink.Night, Curve(V(-0.14f, -0.14f), V(-0.08f, -0.2f), V(-0.02f, -0.14f), 6))
            .Ellipse(V(-0.24f, 0.14f), 0.07f, 0.04f, Ink.Shine, 30);
        i.At(V(0.3f, -0.32f), 0.3f);
        Pieces.StarShape(i, Vector2.Zero, 0.42f, Ink.Gold);
        i.Home();
    }

    private static void ChestPack(Icon i)
    {
        // The epic chest is drawn first and stands behind the regular one.
        i.Place(V(0.14f, 0.14f), 0.62f, c => ChestArt.Epic(c, open: false));
        i.Place(V(-0.14f, -0.12f), 0.7f, c => ChestArt.Regular(c, open: false));
        Pieces.Sparkle(i, V(-0.3f, 0.32f), 0.09f);
    }

    // --- Level types ------------------------------------------------------------------------------------

    /// <summary>A level type's glyph; the light form sits on a lit token and is drawn a step brighter.</summary>
    private static void Level(Icon i, bool light, Action<Icon, Func<Color, Color>> glyph)
    {
        // The gold disc plus its rim reaches 0.46 + 0.035 = 0.495, just inside the sprite's 0.5
        // border. The two cream discs both top out at y = 0.39, but their bottoms are at -0.41 and
        // -0.37, so the darker cream shows as a crescent below.
        if (light)
        {
            // Lit up: the glyph sits on a warm cream token with a gold rim.
            i.Layer(Ink.GoldEdge, 0.035f)
                .Disc(Vector2.Zero, 0.46f, Ink.Gold)
                .Plain()
                .Disc(V(0, -0.01f), 0.4f, Color.Hex("#FFE9A8"))
                .Disc(V(0, 0.01f), 0.38f, Color.Hex("#FFF6DA"));
        }

        // Glyphs pass the colours that should brighten through this function. The light form moves
        // them 30% towards white, so a channel of 0.5 becomes 0.65; the normal form returns them
        // unchanged.
        Color Tone(Color c) => light ? Ink.Light(c, 0.3f) : c;
        // The light form is smaller so that it fits on the token. Place also discards any
        // placement the glyph leaves behind.
        i.Place(Vector2.Zero, light ? 0.74f : 0.88f, g => glyph(g, Tone));
    }

    private static void CrossedSwords(Icon i, Func<Color, Color> t)
    {
        // Both swords are drawn upright and turned about the centre. Each opens its own outlined
        // layer, so the second sword's rim crosses visibly over the first. The guard follows the
        // blade to cover its joint with the grip, and the Plain polygon darkens the right half of
        // the blade.
        foreach (var angle in new[] { -45f, 45f })
        {
            i.At(V(0, 0), 0.92f, angle)
                .Layer(Color.Hex("#2B4D8C"))
                .Stroke(V(0, -0.52f), V(0, -0.28f), 0.1f, t(Ink.Leather), round: false)
                .Disc(V(0, -0.54f), 0.065f, t(Ink.Gold))
                .Poly(t(Ink.Steel), Pts(-0.085f, -0.26f, 0.085f, -0.26f, 0.085f, 0.4f, 0, 0.54f, -0.085f, 0.4f))
                .Box(V(0, -0.26f), V(0.36f, 0.08f), 0.03f, t(Color.Hex("#4F8CFF")))
                .Plain()
                .Poly(t(Ink.SteelShade), Pts(0, -0.22f, 0.085f, -0.22f, 0.085f, 0.4f, 0, 0.54f));
        }
    }

    private static void Spikes(Icon i, Func<Color, Color> t)
    {
        var steel = t(Ink.Steel);
        i.Layer(Ink.Slate);
        // The spikes are 0.26 wide and 0.28 apart, so their rims merge into one outline in the
        // shared layer.
        foreach (var (x, h) in new[] { (-0.28f, 0.5f), (0f, 0.66f), (0.28f, 0.5f) })
        {
            i.Poly(steel, Pts(x - 0.13f, -0.2f, x + 0.13f, -0.2f, x, -0.2f + h));
        }

        i.Plain();
        // Darkens the right half of each spike. The positions and heights repeat those of the loop
        // above and must change with them. A separate Plain pass keeps rims off the shading.
        foreach (var (x, h) in new[] { (-0.28f, 0.5f), (0f, 0.66f), (0.28f, 0.5f) })
        {
            i.Poly(t(Ink.SteelShade), Pts(x, -0.2f, x + 0.13f, -0.2f, x, -0.2f + h));
        }

        // Drawn last to cover the feet of the spikes: the bar spans y -0.37 to -0.19 and the
        // spikes start at -0.2.
        i.Layer(Ink.Dark(Ink.Crimson))
            .Box(V(0, -0.28f), V(0.86f, 0.18f), 0.05f, t(Ink.Crimson), Ink.Shade(t(Ink.Crimson)), 0.25f)
            .Plain()
            .Disc(V(-0.3f, -0.28f), 0.03f, t(Ink.Gold))
            .Disc(V(0.3f, -0.28f), 0.03f, t(Ink.Gold))
            .Disc(V(0, -0.28f), 0.03f, t(Ink.Gold));
    }

    private static void Cage(Icon i, Func<Color, Color> t)
    {
        var iron = t(Ink.SteelShade);
        var hero = t(Ink.Blue);
        // The prisoner is drawn before the bars so that they pass in front of him.
        i.Layer(Ink.Dark(hero))
            .Disc(V(0, -0.1f), 0.2f, hero, Ink.Shade(hero), 0.2f)
            .Plain()
            .Disc(V(-0.07f, -0.06f), 0.045f, Ink.White)
            .Disc(V(0.07f, -0.06f), 0.045f, Ink.White)
            .Disc(V(-0.07f, -0.07f), 0.022f, Ink.Night)
            .Disc(V(0.07f, -0.07f), 0.022f, Ink.Night);
        i.Layer(Ink.Slate);
        foreach (var x in new[] { -0.3f, -0.1f, 0.1f, 0.3f })
        {
            // The square bar ends at y -0.36 and 0.28 are hidden by the rails, which span -0.44 to
            // -0.32 and 0.24 to 0.36. Bars, rails and handle share one layer and read as one piece
            // of iron.
            i.Stroke(V(x, -0.36f), V(x, 0.28f), 0.06f, iron, round: false);
        }

        i.Box(V(0, 0.3f), V(0.8f, 0.12f), 0.05f, iron, Ink.Shade(iron), 0.3f)
            .Box(V(0, -0.38f), V(0.8f, 0.12f), 0.05f, iron, Ink.Shade(iron), 0.3f)
            .Path(0.06f, iron, Arc(V(0, 0.36f), 0.1f, 180, 0, 8))
            .Layer(Ink.GoldEdge, 0.03f)
            .Box(V(0.2f, -0.04f), V(0.16f, 0.14f), 0.03f, t(Ink.Gold))
            .Path(0.035f, t(Ink.Gold), Arc(V(0.2f, 0.03f), 0.055f, 180, 0, 8))
            .Plain()
            .Disc(V(0.2f, -0.03f), 0.02f, Ink.Night);
    }

    private static void Cog(Icon i, Func<Color, Color> t)
    {
        var hue = t(Color.Hex("#2EC4B6"));
        var teeth = new List<Vector2>();
        // Eight teeth, 45 degrees apart, with four corners each: foot, tip, tip, foot. The first
        // tooth spans -14 to 14 degrees and the next starts at 31. Angles must keep rising through
        // the 32 points, or the polygon would cross itself.
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f;
            foreach (var (da, r) in new[] { (-14f, 0.3f), (-9f, 0.42f), (9f, 0.42f), (14f, 0.3f) })
            {
                float rad = (a + da) * MathF.PI / 180f;
                teeth.Add(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r);
            }
        }

        i.Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.1f, teeth.ToArray())
            .Plain()
            .Disc(Vector2.Zero, 0.2f, Ink.Dark(hue, 0.35f));
        var ball = t(Ink.Gold);
        // Ball and rim reach 0.13 + 0.03 = 0.16, which leaves a 0.04 ring of the dark 0.2 hub
        // visible around them.
        i.Layer(Ink.GoldEdge, 0.03f)
            .Disc(V(0, 0), 0.13f, ball, Ink.Shade(ball), 0.25f)
            .Plain()
            .Ellipse(V(-0.04f, 0.05f), 0.035f, 0.02f, Ink.Shine, 30);
    }

    private static void Skull(Icon i, Func<Color, Color> t)
    {
        var bone = t(Color.Hex("#EDE6D6"));
        var horn = t(Color.Hex("#D64545"));
        // The horns come before the head, which covers their roots. The right horn mirrors the
        // left with its points in reverse order, so both polygons run the same way round.
        i.Layer(Ink.Dark(horn))
            .Poly(horn, Curve(V(-0.2f, 0.2f), V(-0.46f, 0.22f), V(-0.42f, 0.5f), 8).Concat(Curve(V(-0.42f, 0.5f), V(-0.32f, 0.32f), V(-0.12f, 0.32f), 8)).ToArray())
            .Poly(horn, Curve(V(0.12f, 0.32f), V(0.32f, 0.32f), V(0.42f, 0.5f), 8).Concat(Curve(V(0.42f, 0.5f), V(0.46f, 0.22f), V(0.2f, 0.2f), 8)).ToArray());
        // The arc runs from -20 degrees over the crown to 200, and the four jaw points continue
        // from left to right, so the closing edge returns to the arc's start without crossing.
        var head = Arc(V(0, 0.06f), 0.34f, -20, 200, 24).Concat(Pts(-0.2f, -0.22f, -0.18f, -0.38f, 0.18f, -0.38f, 0.2f, -0.22f)).ToArray();
        i.Layer(Ink.Dark(bone, 0.7f))
            .Shaded(bone, Color.Hex("#C9BFA8"), 0.1f, head)
            .Plain()
            .Ellipse(V(-0.13f, 0.02f), 0.095f, 0.1f, Ink.Night)
            .Ellipse(V(0.13f, 0.02f), 0.095f, 0.1f, Ink.Night)
            .Disc(V(-0.12f, 0.03f), 0.03f, Ink.Crimson)
            .Disc(V(0.14f, 0.03f), 0.03f, Ink.Crimson)
            .Poly(Ink.Night, Pts(0, -0.08f, 0.05f, -0.16f, -0.05f, -0.16f));
        // Gaps between the teeth. They land in the open Plain layer, so they get no rim, and they
        // stop at -0.36, above the jaw's lower edge at -0.38.
        foreach (var x in new[] { -0.09f, 0f, 0.09f })
        {
            i.Stroke(V(x, -0.26f), V(x, -0.36f), 0.03f, Ink.Dark(bone, 0.5f), round: false);
        }
    }

    // --- Features ---------------------------------------------------------------------------------------

    /// <summary>A feature badge: a round plate of the feature's colour with its glyph.</summary>
    private static void Feature(Icon i, Color hue, Action<Icon> glyph)
    {
        // The lightened hue fills the plate and the hue itself forms the crescent at the bottom.
        // With its rim the plate reaches 0.45 + 0.045 = 0.495, inside the 0.5 border.
        i.Layer(Ink.Dark(hue))
            .Disc(Vector2.Zero, 0.45f, Ink.Light(hue, 0.2f), hue, 0.14f)
            .Plain()
            .Poly(Ink.SoftShine, Band(Arc(Vector2.Zero, 0.4f, 100, 170, 12), Arc(V(0.02f, -0.02f), 0.34f, 100, 170, 12)));
        // Calendar, Cards and PiggyBank end with a placement still set; Place undoes it here.
        i.Place(Vector2.Zero, 0.7f, glyph);
    }

    private static void FeatureGear(Icon i) => GearArt.Hat(i, "warrior", Color.Hex("#D64545"));

    private static void Shop(Icon i)
    {
        var wall = Ink.Cream;
        i.Layer(Ink.Night)
            .Box(V(0, -0.14f), V(0.74f, 0.54f), 0.04f, wall, Ink.PaperShade, 0.1f)
            .Plain()
            .Box(V(-0.16f, -0.2f), V(0.24f, 0.4f), 0.03f, Ink.Wood)
            .Box(V(0.18f, -0.1f), V(0.24f, 0.2f), 0.03f, Ink.Sky)
            .Layer(Ink.Night);
        // Five awning stripes, 0.18 wide, cover x -0.45 to 0.45 and overhang the wall, which ends
        // at 0.37. A disc as wide as the stripe rounds its lower end into a scallop. Even indexes
        // are red, so both outer stripes match.
        for (int k = 0; k < 5; k++)
        {
            float x = -0.36f + k * 0.18f;
            var stripe = k % 2 == 0 ? Ink.Crimson : Ink.White;
            i.Poly(stripe, Pts(x - 0.09f, 0.36f, x + 0.09f, 0.36f, x + 0.09f, 0.14f, x - 0.09f, 0.14f));
            i.Disc(V(x, 0.14f), 0.09f, stripe);
        }
    }

    private static void Key(Icon i)
    {
        // A turn of 45 degrees puts the bow at the upper left and the bits at the lower right. The
        // shaft starts at y = 0.08, the ring's lowest point (0.26 - 0.18), and the bits start on
        // the shaft's centre line, which hides their inner ends.
        i.At(V(0.02f, 0.02f), 0.88f, 45f)
            .Layer(Ink.GoldEdge)
            .Ring(V(0, 0.26f), 0.18f, 0.09f, Ink.Gold)
            .Stroke(V(0, 0.08f), V(0, -0.5f), 0.1f, Ink.Gold, round: false)
            .Stroke(V(0, -0.36f), V(0.16f, -0.36f), 0.08f, Ink.Gold, round: false)
            .Stroke(V(0, -0.48f), V(0.12f, -0.48f), 0.08f, Ink.Gold, round: false)
            .Plain()
            .Path(0.03f, Ink.GoldLight, Arc(V(0, 0.26f), 0.15f, 110, 200, 8))
            .Home();
    }

    private static void Calendar(Icon i)
    {
        // The header is a rounded box with a square strip over its lower part. Both end at y =
        // 0.13, so the strip squares off the bottom corners while the top ones stay round.
        i.Layer(Ink.Night)
            .Box(V(0, -0.06f), V(0.76f, 0.72f), 0.08f, Ink.White, Color.Hex("#DCE3EE"), 0.08f)
            .Plain()
            .Poly(Ink.Crimson, Geo.RoundRect(V(0, 0.22f), V(0.76f, 0.18f), 0.06f))
            .Box(V(0, 0.16f), V(0.76f, 0.06f), 0.0f, Ink.Crimson)
            .Layer(Ink.Night, 0.03f)
            .Box(V(-0.2f, 0.34f), V(0.07f, 0.18f), 0.035f, Ink.Steel)
            .Box(V(0.2f, 0.34f), V(0.07f, 0.18f), 0.035f, Ink.Steel)
            .Plain();
        // Two rows of four day cells, with x from -0.24 to 0.24 and y at -0.02 and -0.18.
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                i.Box(V(-0.24f + c * 0.16f, -0.02f - r * 0.16f), V(0.1f, 0.1f), 0.02f, Color.Hex("#C7D0DD"));
            }
        }

        i.At(V(0.08f, -0.3f), 0.4f);
        Pieces.Gift(i, Ink.Purple, Ink.Gold);
    }

    private static void Cards(Icon i)
    {
        // A fan of talent cards held at the bottom, the front one face up with a star.
        foreach (var (angle, hue) in new[] { (24f, Ink.Blue), (-24f, Ink.Green), (0f, Ink.Cream) })
        {
            // The offset is the pivot at the bottom of the fan and the cards are drawn above it,
            // so turning them spreads their tops. Positive angles lean left. The unturned cream
            // card comes last and lies in front.
            i.At(V(0, -0.38f), 1f, angle)
                .Layer(Ink.Night)
                .Box(V(0, 0.34f), V(0.42f, 0.6f), 0.06f, hue, Ink.Shade(hue), 0.08f)
                .Plain()
                .Box(V(0, 0.36f), V(0.32f, 0.48f), 0.04f, Ink.Light(hue, 0.3f));
        }

        // Matches the centre of the front card's inner panel: -0.38 + 0.36 = -0.02.
        i.At(V(0, -0.02f), 1f);
        Pieces.StarShape(i, Vector2.Zero, 0.16f, Ink.Gold);
    }

    private static void Scroll(Icon i)
    {
        // The rolls are drawn after the sheet so that they cover its top and bottom edges.
        i.Layer(Ink.Dark(Ink.Wood))
            .Box(V(0, -0.02f), V(0.6f, 0.7f), 0.04f, Ink.Paper, Ink.PaperShade, 0.06f)
            .Box(V(0, 0.36f), V(0.74f, 0.12f), 0.06f, Ink.PaperShade)
            .Box(V(0, -0.38f), V(0.74f, 0.12f), 0.06f, Ink.PaperShade)
            .Plain();
        for (int k = 0; k < 3; k++)
        {
            float y = 0.18f - k * 0.18f;
            i.Box(V(0.08f, y), V(0.28f, 0.05f), 0.02f, Ink.WoodShade);
        }

        i.Layer(Ink.Dark(Ink.Green), 0.03f);
        for (int k = 0; k < 2; k++)
        {
            // The same row heights as the text lines above, 0.18 and 0; keep the two formulas
            // equal or the ticks drift off their lines. The third row, at -0.18, gets an empty
            // ring instead of a tick.
            float y = 0.18f - k * 0.18f;
            i.Path(0.05f, Ink.Green, V(-0.22f, y), V(-0.17f, y - 0.05f), V(-0.09f, y + 0.05f));
        }

        i.Plain().Ring(V(-0.16f, -0.18f), 0.05f, 0.025f, Ink.WoodShade);
    }

    private static void PiggyBank(Icon i)
    {
        // The belly shade is a dark ellipse mostly covered by a second one in the body colour.
        // Their bottoms are at -0.28 and -0.26, which leaves a thin crescent. The slot comes after
        // both so that it stays visible.
        i.Layer(Ink.Dark(Pig))
            .Ellipse(V(0, -0.06f), 0.4f, 0.3f, Pig)
            .Disc(V(0.36f, -0.06f), 0.1f, Ink.Light(Pig, 0.1f))
            .Poly(Pig, Pts(-0.08f, 0.16f, 0.1f, 0.2f, 0.0f, 0.36f))
            .Box(V(-0.22f, -0.34f), V(0.1f, 0.16f), 0.03f, Pig)
            .Box(V(0.16f, -0.34f), V(0.1f, 0.16f), 0.03f, Pig)
            .Path(0.035f, Pig, V(-0.4f, 0.0f), V(-0.48f, 0.06f), V(-0.44f, 0.12f))
            .Plain()
            .Ellipse(V(0, -0.14f), 0.3f, 0.14f, Ink.Shade(Pig))
            .Ellipse(V(0, -0.08f), 0.34f, 0.18f, Pig)
            .Disc(V(0.33f, -0.04f), 0.02f, Ink.Dark(Pig))
            .Disc(V(0.39f, -0.04f), 0.02f, Ink.Dark(Pig))
            .Disc(V(0.2f, 0.06f), 0.035f, Ink.Night)
            .Box(V(-0.04f, 0.16f), V(0.2f, 0.04f), 0.02f, Ink.Dark(Pig));
        i.At(V(-0.04f, 0.34f), 0.3f);
        Pieces.Coin(i);
    }
}
