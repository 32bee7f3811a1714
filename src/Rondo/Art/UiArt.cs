/*
 * Draws the interface icons and registers each one under its "ui_" id. Register passes a drawing
 * action to Build, which runs it on a new Icon and returns the result for GameSprites. The action
 * is a lambda, one of the private methods below, or a shared drawing from Pieces; Ad also starts
 * from a MenuArt badge. Drawing methods change the icon they are given, and the rim chosen by
 * Layer stays in force until the next Layer or Plain, even across statements.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// General interface glyphs. Controls (close, back, arrows, play, plus, minus, settings, sound, music, vibration,
/// home, refresh) are white with a dark rim so they sit on any coloured button and can be tinted by the image colour;
/// objects (lock, check, star, heart, shield, ad, info, timer, alert, pointing hand) keep their own colours.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Besides outlining the glyphs, this colour fills the ring round the cog's hole and the button
    /// on the vibrating phone.
    /// </summary>
    private static readonly Color Rim = Color.Hex("#222A4D");
    private static readonly Color Glyph = Ink.White;
    private static readonly Color Off = Color.Hex("#FF4D4D");

    /// <summary>
    /// Holds the same 25 ids that Register adds, in the same order. Nothing ties the two together,
    /// so a new icon must be entered in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Ids = new[]
    {
        "ui_close", "ui_back", "ui_lock", "ui_check", "ui_play", "ui_settings", "ui_plus", "ui_minus",
        "ui_arrow_left", "ui_arrow_right", "ui_star", "ui_heart", "ui_shield", "ui_ad", "ui_info",
        "ui_sound_on", "ui_sound_off", "ui_music_on", "ui_music_off", "ui_vibration",
        "ui_home", "ui_refresh", "ui_timer", "ui_alert", "ui_hand",
    };

    public static void Register()
    {
        GameSprites.Add("ui_close", Build(i => i.Layer(Rim)
            .Stroke(V(-0.26f, 0.26f), V(0.26f, -0.26f), 0.16f, Glyph)
            .Stroke(V(-0.26f, -0.26f), V(0.26f, 0.26f), 0.16f, Glyph)));
        GameSprites.Add("ui_back", Build(Back));
        GameSprites.Add("ui_lock", Build(Lock));
        GameSprites.Add("ui_check", Build(i => i.Layer(Ink.Dark(Ink.Green))
            .Path(0.17f, Ink.Green, V(-0.3f, 0.02f), V(-0.08f, -0.22f), V(0.32f, 0.24f))
            .Plain()
            .Path(0.05f, Ink.Light(Ink.Green, 0.45f), V(-0.28f, 0.06f), V(-0.08f, -0.16f))));
        GameSprites.Add("ui_play", Build(i => i.Layer(Rim)
            .Poly(Glyph, RoundedTriangle(V(0.06f, 0), 0.36f, 0.07f))));
        GameSprites.Add("ui_settings", Build(Settings));
        GameSprites.Add("ui_plus", Build(i => i.Layer(Rim)
            .Stroke(V(-0.3f, 0), V(0.3f, 0), 0.17f, Glyph)
            .Stroke(V(0, -0.3f), V(0, 0.3f), 0.17f, Glyph)));
        GameSprites.Add("ui_minus", Build(i => i.Layer(Rim)
            .Stroke(V(-0.3f, 0), V(0.3f, 0), 0.17f, Glyph)));
        GameSprites.Add("ui_arrow_left", Build(i => Chevron(i, -1)));
        GameSprites.Add("ui_arrow_right", Build(i => Chevron(i, 1)));
        GameSprites.Add("ui_star", Build(i => Pieces.StarShape(i, V(0, -0.01f), 0.46f, Ink.Gold)));
        GameSprites.Add("ui_heart", Build(i => Pieces.Heart(i)));
        GameSprites.Add("ui_shield", Build(i => Pieces.Shield(i, Ink.Blue, Ink.Steel)));
        GameSprites.Add("ui_ad", Build(Ad));
        GameSprites.Add("ui_info", Build(Info));
        GameSprites.Add("ui_sound_on", Build(i => Sound(i, on: true)));
        GameSprites.Add("ui_sound_off", Build(i => Sound(i, on: false)));
        GameSprites.Add("ui_music_on", Build(i => Music(i, on: true)));
        GameSprites.Add("ui_music_off", Build(i => Music(i, on: false)));
        GameSprites.Add("ui_vibration", Build(Vibration));
        GameSprites.Add("ui_home", Build(Home));
        GameSprites.Add("ui_refresh", Build(Refresh));
        GameSprites.Add("ui_timer", Build(i => Pieces.Clock(i, Ink.Sky, 0.42f)));
        GameSprites.Add("ui_alert", Build(Alert));
        GameSprites.Add("ui_hand", Build(i => i.Place(V(-0.02f, 0.0f), 0.9f, Hand)));
    }

    /// <summary>
    /// Runs the drawing on a fresh icon, so no two registered sprites share one. Home comes after
    /// the drawing so that a placement set by it does not carry over to later additions.
    /// </summary>
    private static Icon Build(Action<Icon> draw)
    {
        var i = new Icon();
        draw(i);
        i.Home();
        return i;
    }

    /// <summary>
    /// Puts each corner's arc centre at r - round from c, so the rounded tips still reach exactly
    /// r. Each arc turns 120 degrees, the outside angle of an equilateral triangle, so it runs
    /// smoothly into the straight sides. For the play icon the centres lie 0.29 from (0.06, 0) and
    /// the right tip reaches x = 0.42. Keep round no larger than r.
    /// </summary>
    private static Vector2[] RoundedTriangle(Vector2 c, float r, float round)
    {
        // Corners of a right-pointing triangle, each swept round a small arc.
        var pts = new List<Vector2>();
        foreach (var a in new[] { 0f, 120f, 240f })
        {
            var corner = c + new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * (r - round);
            pts.AddRange(Arc(corner, round, a - 60f, a + 60f, 6));
        }

        return pts.ToArray();
    }

    private static void Back(Icon i)
    {
        // A U-turn arrow: the hook curls back to the left.
        var path = new[] { V(-0.22f, -0.24f), V(0.06f, -0.24f) }.Concat(Arc(V(0.06f, -0.02f), 0.22f, -90, 90, 14).Skip(1)).Concat(new[] { V(-0.12f, 0.2f) }).ToArray();
        // The line ends at x = -0.12, just inside the arrowhead whose base is at -0.1, so no gap
        // shows between them. The arc's first point was skipped above because it equals the end of
        // the lower straight piece.
        i.Layer(Rim)
            .Path(0.14f, Glyph, path)
            .Poly(Glyph, Pts(-0.36f, 0.2f, -0.1f, 0.4f, -0.1f, 0.0f));
    }

    /// <summary>
    /// Only x is multiplied by dir, so 1 puts the point at x = 0.14 and -1 mirrors it to -0.14.
    /// </summary>
    private static void Chevron(Icon i, float dir)
    {
        i.Layer(Rim)
            .Path(0.18f, Glyph, V(-0.1f * dir, 0.28f), V(0.14f * dir, 0), V(-0.1f * dir, -0.28f));
    }

    private static void Lock(Icon i)
    {
        // The shackle is added first and its feet end at y = -0.02, below the body's top edge at
        // 0.06, so the body hides them. The keyhole is a disc with a widening slot beneath it.
        i.Layer(Ink.Slate)
            .Path(0.1f, Ink.Steel, new[] { V(-0.2f, -0.02f) }.Concat(Arc(V(0, 0.14f), 0.2f, 180, 0, 12)).Concat(new[] { V(0.2f, -0.02f) }).ToArray())
            .Layer(Ink.GoldEdge)
            .Box(V(0, -0.18f), V(0.62f, 0.48f), 0.1f, Ink.Gold, Ink.GoldShade, 0.14f)
            .Plain()
            .Disc(V(0, -0.14f), 0.065f, Ink.GoldEdge)
            .Poly(Ink.GoldEdge, Pts(-0.03f, -0.14f, 0.03f, -0.14f, 0.045f, -0.3f, -0.045f, -0.3f))
            .Box(V(-0.22f, -0.1f), V(0.05f, 0.24f), 0.025f, Ink.SoftShine);
    }

    private static void Settings(Icon i)
    {
        var teeth = new List<Vector2>();
        // Each tooth adds four points in rising angle, which keeps the 32-point outline from
        // crossing itself. The first has its foot at 7.5 degrees, its flat top from 13.5 to 31.5
        // and its other foot at 37.5; the next starts at 52.5, leaving a 15-degree valley.
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f + 22.5f;
            foreach (var (da, r) in new[] { (-15f, 0.3f), (-9f, 0.44f), (9f, 0.44f), (15f, 0.3f) })
            {
                float rad = (a + da) * MathF.PI / 180f;
                teeth.Add(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r);
            }
        }

        // A cog with a hole: the hole is drawn as a rimmed disc of the rim colour.
        i.Layer(Rim)
            .Poly(Glyph, teeth.ToArray())
            .Plain()
            .Disc(Vector2.Zero, 0.15f, Rim)
            .Disc(V(0, -0.01f), 0.12f, Color.Hex("#C9D2E6"));
    }

    private static void Ad(Icon i)
    {
        // The badge goes first so that the green play button can overlap its lower right part.
        MenuArt.AdBadge(i);
        i.Layer(Ink.Dark(Ink.Green), 0.03f)
            .Disc(V(0.3f, -0.26f), 0.14f, Ink.Green)
            .Plain()
            .Poly(Ink.White, RoundedTriangle(V(0.315f, -0.26f), 0.08f, 0.015f));
    }

    private static void Info(Icon i)
    {
        i.Layer(Ink.Dark(Ink.Blue))
            .Disc(Vector2.Zero, 0.42f, Ink.Blue, Ink.Shade(Ink.Blue), 0.12f)
            .Plain()
            .Disc(V(0, 0.2f), 0.065f, Ink.White)
            .Box(V(0, -0.1f), V(0.12f, 0.34f), 0.04f, Ink.White)
            .Ellipse(V(-0.2f, 0.2f), 0.08f, 0.045f, Ink.SoftShine, 40);
    }

    private static void Speaker(Icon i)
    {
        i.Layer(Rim)
            .Poly(Glyph, Pts(-0.38f, 0.12f, -0.22f, 0.12f, 0.02f, 0.32f, 0.02f, -0.32f, -0.22f, -0.12f, -0.38f, -0.12f));
    }

    private static void Sound(Icon i, bool on)
    {
        // The speaker is identical in both states, so switching sound on or off does not move it.
        // The waves are arcs centred on the cone's mouth at x = 0.02; the off state puts a red
        // cross in their place.
        Speaker(i);
        if (on)
        {
            i.Layer(Rim)
                .Path(0.07f, Glyph, Arc(V(0.02f, 0), 0.17f, -45, 45, 8))
                .Path(0.07f, Glyph, Arc(V(0.02f, 0), 0.31f, -50, 50, 10));
        }
        else
        {
            i.Layer(Ink.Dark(Off))
                .Stroke(V(0.14f, 0.14f), V(0.38f, -0.1f), 0.09f, Off)
                .Stroke(V(0.14f, -0.1f), V(0.38f, 0.14f), 0.09f, Off);
        }
    }

    private static void Music(Icon i, bool on)
    {
        // Two beamed notes.
        i.Layer(Rim)
            .Ellipse(V(-0.2f, -0.24f), 0.13f, 0.1f, Glyph, 20)
            .Ellipse(V(0.2f, -0.16f), 0.13f, 0.1f, Glyph, 20)
            .Stroke(V(-0.09f, -0.22f), V(-0.09f, 0.3f), 0.07f, Glyph, round: false)
            .Stroke(V(0.31f, -0.14f), V(0.31f, 0.38f), 0.07f, Glyph, round: false)
            .Poly(Glyph, Pts(-0.125f, 0.22f, 0.345f, 0.3f, 0.345f, 0.42f, -0.125f, 0.34f));
        // Added after the notes so that the red slash lies across them.
        if (!on)
        {
            i.Layer(Ink.Dark(Off))
                .Stroke(V(-0.36f, 0.36f), V(0.36f, -0.36f), 0.09f, Off);
        }
    }

    private static void Vibration(Icon i)
    {
        // The final Layer call draws nothing itself: it sets the rim for the zigzags added in the
        // loop below, which mirrors them by flipping the sign of x.
        i.Layer(Rim)
            .Box(V(0, 0), V(0.32f, 0.6f), 0.07f, Glyph)
            .Plain()
            .Box(V(0, 0.02f), V(0.22f, 0.42f), 0.03f, Color.Hex("#9FB4D8"))
            .Disc(V(0, -0.24f), 0.025f, Rim)
            .Layer(Rim, 0.035f);
        foreach (var s in new[] { -1f, 1f })
        {
            i.Path(0.05f, Glyph, V(0.25f * s, 0.2f), V(0.33f * s, 0.1f), V(0.25f * s, 0.0f), V(0.33f * s, -0.1f), V(0.25f * s, -0.2f));
        }
    }

    private static void Home(Icon i)
    {
        i.Layer(Rim)
            .Poly(Glyph, Pts(-0.42f, 0.02f, 0, 0.4f, 0.42f, 0.02f, 0.32f, 0.02f, 0.32f, -0.36f, -0.32f, -0.36f, -0.32f, 0.02f))
            .Box(V(0.22f, 0.26f), V(0.1f, 0.2f), 0.02f, Glyph)
            .Plain()
            .Box(V(0, -0.22f), V(0.16f, 0.28f), 0.04f, Color.Hex("#9FB4D8"));
    }

    private static void Refresh(Icon i)
    {
        i.Layer(Rim);
        // Two opposite arcs of 130 degrees leave gaps of 50 for the arrowheads. Each head takes
        // its direction from the arc's last two points and its base from the perpendicular, so it
        // follows the curve if the angles change. The arc therefore needs at least two distinct
        // points at its end.
        foreach (var start in new[] { 30f, 210f })
        {
            var arc = Arc(Vector2.Zero, 0.28f, start, start + 130f, 14);
            i.Path(0.12f, Glyph, arc);
            var tip = arc[^1];
            var along = Vector2.Normalize(arc[^1] - arc[^2]);
            var side = new Vector2(-along.Y, along.X);
            i.Poly(Glyph, new[] { tip + side * 0.14f, tip + along * 0.16f, tip - side * 0.14f });
        }
    }

    private static void Alert(Icon i)
    {
        i.Layer(Ink.Dark(Ink.Red))
            .Disc(Vector2.Zero, 0.4f, Ink.Red, Ink.Shade(Ink.Red), 0.12f)
            .Plain()
            .Box(V(0, 0.08f), V(0.12f, 0.36f), 0.05f, Ink.White)
            .Disc(V(0, -0.2f), 0.07f, Ink.White);
    }

    private static void Hand(Icon i)
    {
        // A pointing hand, index finger up, for tutorial hints.
        var skin = Ink.White;
        // Fingers and thumb come before the palm, which covers their lower ends, and the cuff then
        // covers the palm's bottom edge. The short creases are added last, between neighbouring
        // fingers. Register shrinks the whole hand to 0.9.
        i.Layer(Rim)
            .Stroke(V(-0.06f, -0.02f), V(-0.06f, 0.4f), 0.15f, skin)
            .Stroke(V(0.08f, -0.04f), V(0.08f, 0.06f), 0.14f, skin)
            .Stroke(V(0.2f, -0.06f), V(0.2f, 0.02f), 0.13f, skin)
            .Stroke(V(0.31f, -0.1f), V(0.31f, -0.04f), 0.12f, skin)
            .Stroke(V(-0.3f, 0.0f), V(-0.16f, -0.16f), 0.13f, skin)
            .Box(V(0.1f, -0.22f), V(0.5f, 0.4f), 0.16f, skin)
            .Box(V(0.1f, -0.44f), V(0.36f, 0.12f), 0.04f, Ink.Sky)
            .Plain()
            .Path(0.025f, Color.Hex("#C9D2E6"), V(0.02f, 0.0f), V(0.02f, -0.06f))
            .Path(0.025f, Color.Hex("#C9D2E6"), V(0.14f, -0.02f), V(0.14f, -0.08f))
            .Path(0.025f, Color.Hex("#C9D2E6"), V(0.26f, -0.06f), V(0.26f, -0.1f));
    }
}
