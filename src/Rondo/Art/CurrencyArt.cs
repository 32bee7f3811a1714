/*
 * Describes the coin, gem, reward pile and token icons as stacked flat shapes and hands each to
 * GameSprites.Add under a fixed id. Register is the entry point and runs inside
 * GameSprites.Describe; the helpers below it each build and return one new Icon and share no
 * fields. Shapes are painted from back to front, so the order of calls is the depth. The coin and
 * gem come from Pieces, which draws at the icon's current placement, so At comes before such a
 * call and Home after it.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>Coins, gems, their reward piles and the tokens (gear shards, hero experience, tickets, dust, quest points).</summary>
internal static class CurrencyArt
{
    public static void Register()
    {
        var coin = new Icon();
        Pieces.Coin(coin);
        GameSprites.Add("currency_coin", coin);

        var gem = new Icon();
        Pieces.Gem(gem);
        GameSprites.Add("currency_gem", gem);

        GameSprites.Add("reward_coins", CoinPile());
        GameSprites.Add("reward_gems", GemPile());

        GameSprites.Add("token_gear_shard", GearShard());
        GameSprites.Add("token_hero_exp", HeroExp());
        GameSprites.Add("token_prison_ticket", Ticket(Color.Hex("#C08A3E"), PrisonMark));
        GameSprites.Add("token_spikes_ticket", Ticket(Color.Hex("#D94F4F"), SpikesMark));
        GameSprites.Add("token_dust", Dust());
        GameSprites.Add("token_quest", QuestToken());
    }

    /// <summary>
    /// The stacks stand on one baseline, y -0.44, and the large coin is painted after them to stand
    /// in front. Home must precede the sparkle, whose position is meant for the whole icon and not
    /// for the coin's 0.62 frame.
    /// </summary>
    private static Icon CoinPile()
    {
        var i = new Icon();
        Pieces.CoinStack(i, V(-0.2f, -0.44f), 3, 0.19f, 0.08f, 0.08f);
        Pieces.CoinStack(i, V(0.2f, -0.44f), 2, 0.19f, 0.08f, 0.08f);
        i.At(V(0.02f, 0.12f), 0.62f);
        Pieces.Coin(i);
        i.Home();
        Pieces.Sparkle(i, V(0.32f, 0.34f), 0.09f);
        return i;
    }

    private static Icon GemPile()
    {
        var i = new Icon();
        // The side gems lean by 12 degrees in opposite directions and go first; the larger middle
        // gem follows and covers their inner edges.
        i.At(V(-0.22f, -0.16f), 0.56f, 12);
        Pieces.Gem(i);
        i.At(V(0.23f, -0.17f), 0.56f, -12);
        Pieces.Gem(i);
        i.At(V(0, 0.08f), 0.7f);
        Pieces.Gem(i);
        i.Home();
        Pieces.Sparkle(i, V(0.3f, 0.36f), 0.09f);
        return i;
    }

    private static Icon GearShard()
    {
        var hue = Color.Hex("#7FA8C9");
        var light = Ink.Light(hue, 0.55f);
        var shade = Ink.Shade(hue);
        // The facets drawn later reuse these corners and meet at (-0.05, 0), so a corner moved
        // here must move there too. The two triangles left uncovered, upper right and lower left,
        // show the plain hue.
        var big = Pts(-0.06f, 0.46f, 0.2f, 0.12f, 0.1f, -0.4f, -0.2f, -0.3f, -0.24f, 0.1f);
        var small = Pts(0.3f, 0.16f, 0.42f, -0.08f, 0.3f, -0.4f, 0.16f, -0.26f);
        var i = new Icon()
            .Layer(Ink.Dark(hue))
            .Poly(hue, small)
            .Plain()
            .Poly(shade, Pts(0.3f, 0.16f, 0.3f, -0.4f, 0.16f, -0.26f))
            .Layer(Ink.Dark(hue))
            .Poly(hue, big)
            .Plain()
            .Poly(light, Pts(-0.06f, 0.46f, -0.24f, 0.1f, -0.05f, 0.0f))
            .Poly(shade, Pts(-0.05f, 0.0f, 0.1f, -0.4f, 0.2f, 0.12f))
            .Poly(Ink.Mix(hue, shade, 0.5f), Pts(-0.05f, 0.0f, -0.2f, -0.3f, 0.1f, -0.4f))
            .Poly(Ink.Shine, Pts(-0.09f, 0.34f, -0.16f, 0.13f, -0.06f, 0.12f));
        Pieces.Sparkle(i, V(-0.32f, 0.34f), 0.08f);
        return i;
    }

    private static Icon HeroExp()
    {
        var hue = Color.Hex("#5BD16A");
        // Corners are 45 degrees apart, so a turn of 22.5 puts flat sides at the top and bottom.
        // The inner octagon sits 0.03 higher, which leaves a rim of about 0.14 below it and 0.08
        // above.
        var orb = Geo.Polygon(Vector2.Zero, 8, 0.42f, 22.5f);
        var i = new Icon()
            .Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.14f, orb)
            .Plain()
            .Poly(Ink.Light(hue, 0.3f), Geo.Polygon(V(0, 0.03f), 8, 0.3f, 22.5f))
            .Layer(Ink.Dark(hue, 0.7f), 0.035f)
            .Poly(Ink.White, Pts(0, 0.27f, 0.2f, 0.04f, 0.08f, 0.04f, 0.08f, -0.22f, -0.08f, -0.22f, -0.08f, 0.04f, -0.2f, 0.04f))
            .Plain()
            .Ellipse(V(-0.2f, 0.24f), 0.07f, 0.04f, Ink.Shine, 40);
        return i;
    }

    private static Icon Ticket(Color hue, Action<Icon, Color> mark)
    {
        // A ticket: a rounded card with a half-round notch cut into each end and a dashed tear line.
        var outline = new List<Vector2>();
        // The outline runs counter-clockwise from the lower left corner; each arc starts where the
        // next straight edge should end, so the order of these calls shapes the card.
        outline.AddRange(Arc(V(-0.4f, -0.2f), 0.06f, 180, 270, 4));
        outline.AddRange(Arc(V(0.4f, -0.2f), 0.06f, 270, 360, 4));
        // The falling angles bend the notch inwards: (0.46, -0.09), then (0.37, 0), then (0.46,
        // 0.09). A sweep from -90 to 90 would bulge out to 0.55 instead.
        outline.AddRange(Arc(V(0.46f, 0), 0.09f, -90, -270, 10));
        outline.AddRange(Arc(V(0.4f, 0.2f), 0.06f, 0, 90, 4));
        outline.AddRange(Arc(V(-0.4f, 0.2f), 0.06f, 90, 180, 4));
        outline.AddRange(Arc(V(-0.46f, 0), 0.09f, 90, -90, 10));
        var card = outline.ToArray();
        var i = new Icon()
            .At(V(0, 0), 0.9f, 12f)
            .Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.16f, card)
            .Plain()
            .Poly(Ink.Light(hue, 0.25f), Geo.RoundRect(V(0.06f, 0.02f), V(0.52f, 0.3f), 0.04f));
        for (int k = 0; k < 4; k++)
        {
            // Dashes start at -0.17, -0.06, 0.05 and 0.16; the last ends at 0.21, inside the
            // card's top edge at 0.26.
            float y = -0.17f + k * 0.11f;
            i.Stroke(V(-0.26f, y), V(-0.26f, y + 0.05f), 0.025f, Ink.Dark(hue, 0.35f));
        }

        // Runs while the 0.9 scale and 12 degree tilt still apply, so a mark is drawn in the
        // card's own coordinates and leans with it.
        mark(i, hue);
        return i;
    }

    private static void PrisonMark(Icon i, Color hue)
    {
        // A key across the ticket's face.
        var metal = Ink.Gold;
        i.Layer(Ink.GoldEdge, 0.03f)
            .Ring(V(-0.06f, 0.02f), 0.085f, 0.045f, metal)
            .Stroke(V(0.02f, 0.02f), V(0.26f, 0.02f), 0.045f, metal, round: false)
            .Stroke(V(0.2f, 0.02f), V(0.2f, -0.07f), 0.04f, metal, round: false)
            .Stroke(V(0.26f, 0.02f), V(0.26f, -0.07f), 0.04f, metal, round: false);
    }

    private static void SpikesMark(Icon i, Color hue)
    {
        var steel = Ink.Steel;
        i.Layer(Ink.Slate, 0.03f);
        for (int k = 0; k < 3; k++)
        {
            // Spikes centre on -0.07, 0.06 and 0.19, each 0.11 wide, leaving gaps of 0.02.
            float x = -0.07f + k * 0.13f;
            i.Poly(steel, Pts(x - 0.055f, -0.1f, x + 0.055f, -0.1f, x, 0.14f));
        }

        // Painted last, centred under the middle spike, to cover all three bases at y -0.1.
        i.Box(V(0.06f, -0.11f), V(0.42f, 0.05f), 0.01f, Ink.Iron);
    }

    private static Icon Dust()
    {
        var hue = Color.Hex("#B48CF2");
        var light = Ink.Light(hue, 0.5f);
        // A mound of dust, peaked a little left of the middle.
        var heap = new Vector2[26];
        // Both ends are sampled, so 25 points run from x 0.44 to -0.44 and fill slots 0 to 24;
        // slot 25 is kept for the base.
        for (int k = 0; k <= 24; k++)
        {
            float t = k / 24f;
            float x = 0.44f - t * 0.88f;
            // A bell curve: 1 at x -0.04, about 0.37 at 0.24 to either side, and only 0.02 at the
            // right end, where the heap is about -0.35 high against 0.12 at its peak.
            float bump = MathF.Exp(-MathF.Pow((x + 0.04f) / 0.24f, 2));
            heap[k] = new Vector2(x, -0.36f + 0.06f * MathF.Sin(t * MathF.PI) + 0.42f * bump);
        }

        // Closes the heap underneath, slightly below both ends, so its bottom bows a little.
        heap[25] = V(0, -0.38f);
        var i = new Icon()
            .Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.2f, heap)
            .Plain();
        foreach (var (x, y, r) in new[] { (-0.16f, -0.16f, 0.035f), (0.1f, -0.1f, 0.03f), (0.02f, -0.26f, 0.03f), (-0.06f, 0.0f, 0.025f), (0.26f, -0.26f, 0.025f), (-0.3f, -0.3f, 0.025f) })
        {
            i.Disc(V(x, y), r, light);
        }

        i.Poly(Ink.SoftShine, Pts(-0.12f, 0.0f, -0.06f, 0.08f, -0.2f, -0.16f, -0.26f, -0.2f));
        Pieces.Sparkle(i, V(0.24f, 0.3f), 0.13f, Ink.White);
        Pieces.Sparkle(i, V(-0.3f, 0.18f), 0.09f, light);
        Pieces.Sparkle(i, V(0.36f, 0.02f), 0.06f, Ink.White);
        return i;
    }

    private static Icon QuestToken()
    {
        var hue = Color.Hex("#F5C542");
        var ribbon = Ink.Crimson;
        // The ribbon tails go first so the rosette hides their tops. The pale disc is 0.02 smaller
        // and 0.02 higher than the dark one, so their tops meet and a 0.04 crescent of shadow
        // shows below.
        var i = new Icon()
            .Layer(Ink.Dark(ribbon))
            .Poly(ribbon, Pts(-0.2f, -0.1f, -0.04f, -0.1f, -0.1f, -0.46f, -0.17f, -0.36f, -0.26f, -0.42f))
            .Poly(ribbon, Pts(0.04f, -0.1f, 0.2f, -0.1f, 0.26f, -0.42f, 0.17f, -0.36f, 0.1f, -0.46f))
            .Layer(Ink.GoldEdge)
            .Poly(hue, Geo.Star(V(0, 0.1f), 12, 0.36f, 0.31f, 90))
            .Plain()
            .Disc(V(0, 0.1f), 0.26f, Ink.GoldShade)
            .Disc(V(0, 0.12f), 0.24f, Ink.Mix(hue, Ink.GoldLight, 0.4f))
            .Layer(Ink.GoldEdge, 0.03f)
            .Poly(Ink.White, Geo.Star(V(0, 0.11f), 5, 0.17f, 0.08f))
            .Plain()
            .Ellipse(V(-0.14f, 0.27f), 0.06f, 0.035f, Ink.Shine, 35);
        return i;
    }
}
