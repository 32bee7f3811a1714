using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// Gear chests (regular in the rare blue, epic in the epic purple of the colour settings) and the daily and weekly
/// quest chests, each shut and open; an open chest shows its dark inside, its lid thrown back, a glow and loot.
/// </summary>
internal static class ChestArt
{
    private readonly record struct Style(Color Body, Color Trim, Color TrimEdge, Color Edge, bool Ornate, Action<Icon, Vector2>? Emblem);

    public static void Register()
    {
        var regular = new Style(Color.Hex("#3D8BFF"), Ink.Steel, Ink.Slate, Color.Hex("#1D3F7A"), false, null);
        var epic = new Style(Color.Hex("#A855F7"), Ink.Gold, Ink.GoldEdge, Color.Hex("#4A2370"), true, null);
        var day = new Style(Ink.Wood, Ink.Steel, Ink.Slate, Ink.Dark(Ink.Wood, 0.65f), false, Sun);
        var week = new Style(Color.Hex("#D64545"), Ink.Gold, Ink.GoldEdge, Color.Hex("#6B1E25"), true, WeekStar);

        GameSprites.Add("chest_regular", Chest(regular, false));
        GameSprites.Add("chest_regular_open", Chest(regular, true));
        GameSprites.Add("chest_epic", Chest(epic, false));
        GameSprites.Add("chest_epic_open", Chest(epic, true));
        GameSprites.Add("quest_chest_day", Chest(day, false));
        GameSprites.Add("quest_chest_day_open", Chest(day, true));
        GameSprites.Add("quest_chest_week", Chest(week, false));
        GameSprites.Add("quest_chest_week_open", Chest(week, true));
    }

    private static Icon Chest(Style s, bool open)
    {
        var i = new Icon();
        Draw(i, s, open);
        return i;
    }

    /// <summary>A regular gear chest at the icon's current placement (for packs and shop items).</summary>
    public static void Regular(Icon i, bool open) =>
        Draw(i, new Style(Color.Hex("#3D8BFF"), Ink.Steel, Ink.Slate, Color.Hex("#1D3F7A"), false, null), open);

    /// <summary>An epic gear chest at the icon's current placement.</summary>
    public static void Epic(Icon i, bool open) =>
        Draw(i, new Style(Color.Hex("#A855F7"), Ink.Gold, Ink.GoldEdge, Color.Hex("#4A2370"), true, null), open);

    private static void Draw(Icon i, Style s, bool open)
    {
        var body = s.Body;
        var shade = Ink.Shade(body);
        var light = Ink.Light(body, 0.25f);
        var trimShade = Ink.Shade(s.Trim);

        // Soft ground shadow.
        i.Plain().Ellipse(V(0, -0.4f), 0.44f, 0.07f, Ink.Shadow);

        if (open)
        {
            // A warm glow rising from the chest's mouth.
            i.Disc(V(0, 0.2f), 0.3f, Ink.GoldLight.WithAlpha(0.25f))
                .Disc(V(0, 0.16f), 0.2f, Ink.GoldLight.WithAlpha(0.3f));

            // The lid thrown back: its inside faces us, with the rim band along the top.
            var lid = Geo.RoundRect(V(0, 0.3f), V(0.74f, 0.36f), 0.08f);
            i.Layer(s.Edge)
                .Poly(Ink.Dark(body, 0.3f), lid)
                .Plain()
                .Box(V(0, 0.28f), V(0.62f, 0.26f), 0.05f, Ink.Dark(body, 0.5f))
                .Box(V(0, 0.45f), V(0.74f, 0.06f), 0.03f, s.Trim)
                .Box(V(-0.25f, 0.3f), V(0.07f, 0.34f), 0.01f, s.Trim)
                .Box(V(0.25f, 0.3f), V(0.07f, 0.34f), 0.01f, s.Trim);
            Loot(i, s);
        }

        var box = Geo.RoundRect(V(0, -0.14f), V(0.84f, 0.5f), 0.06f);
        i.Layer(s.Edge)
            .Shaded(body, shade, 0.14f, box);
        if (!open)
        {
            var lid = Pts(-0.42f, 0.06f, 0.42f, 0.06f).Concat(Arc(V(0, 0.06f), 1, 0, 180, 20).Skip(1).SkipLast(1).Select(p => new Vector2(p.X * 0.42f, 0.06f + p.Y * 0.27f))).ToArray();
            i.Shaded(light, body, 0.22f, lid);
        }

        // Metal bands, the rim and the lock plate.
        i.Plain();
        foreach (var x in new[] { -0.25f, 0.25f })
        {
            i.Box(V(x, -0.15f), V(0.09f, 0.48f), 0.015f, s.Trim);
            i.Box(V(x + 0.02f, -0.15f), V(0.03f, 0.46f), 0.01f, trimShade);
            if (!open)
            {
                i.Poly(s.Trim, Pts(x - 0.045f, 0.06f, x + 0.045f, 0.06f, x + 0.045f * 0.8f, 0.28f, x - 0.045f * 0.8f, 0.28f));
            }
        }

        i.Box(V(0, 0.04f), V(0.86f, 0.08f), 0.02f, s.Trim)
            .Box(V(0, 0.02f), V(0.86f, 0.03f), 0.01f, trimShade);
        if (s.Ornate)
        {
            foreach (var x in new[] { -0.37f, 0.37f })
            {
                i.Poly(s.Trim, Pts(x - 0.06f, -0.39f, x + 0.06f, -0.39f, x + 0.06f * MathF.Sign(-x), -0.25f));
            }
        }

        var lockAt = V(0, open ? -0.08f : -0.02f);
        i.Layer(s.TrimEdge, 0.03f)
            .Box(lockAt, V(0.17f, 0.2f), 0.04f, s.Trim, trimShade, 0.2f)
            .Plain()
            .Disc(lockAt + V(0, 0.03f), 0.03f, Ink.Night)
            .Poly(Ink.Night, Pts(lockAt.X - 0.02f, lockAt.Y + 0.03f, lockAt.X + 0.02f, lockAt.Y + 0.03f, lockAt.X + 0.03f, lockAt.Y - 0.06f, lockAt.X - 0.03f, lockAt.Y - 0.06f));
        if (s.Ornate)
        {
            i.Poly(Ink.Red, Polygon(lockAt + V(0, 0.12f), 4, 0.045f));
        }

        s.Emblem?.Invoke(i, V(-0.25f, -0.15f));
        s.Emblem?.Invoke(i, V(0.25f, -0.15f));

        // Shine along the top.
        i.Plain();
        if (!open)
        {
            i.Poly(Ink.SoftShine, Pts(-0.36f, 0.12f, -0.3f, 0.12f, -0.2f, 0.3f, -0.28f, 0.28f));
        }

        i.Box(V(-0.34f, -0.14f), V(0.04f, 0.3f), 0.02f, Ink.SoftShine);
        if (open)
        {
            Pieces.Sparkle(i, V(0.3f, 0.4f), 0.08f);
            Pieces.Sparkle(i, V(-0.36f, 0.3f), 0.06f);
        }
    }

    private static void Loot(Icon i, Style s)
    {
        // Coins and a gem heaped above the rim, half sunk in the chest.
        i.At(V(-0.2f, 0.13f), 0.24f);
        Pieces.Coin(i);
        i.At(V(0.19f, 0.14f), 0.26f, -12f);
        Pieces.Gem(i, s.Ornate ? Ink.Red : null);
        i.At(V(0.0f, 0.17f), 0.26f);
        Pieces.Coin(i);
        i.Home();
    }

    private static void Sun(Icon i, Vector2 at)
    {
        // Drawn once, under the lock.
        if (at.X > 0)
        {
            return;
        }

        var c = V(0, -0.26f);
        i.Layer(Ink.GoldEdge, 0.025f)
            .Poly(Ink.Gold, Star(c, 8, 0.09f, 0.06f))
            .Plain()
            .Disc(c, 0.045f, Ink.GoldLight);
    }

    private static void WeekStar(Icon i, Vector2 at)
    {
        if (at.X > 0)
        {
            return;
        }

        i.Layer(Ink.GoldEdge, 0.025f)
            .Poly(Ink.GoldLight, Star(V(0, -0.27f), 5, 0.08f, 0.035f));
    }
}
