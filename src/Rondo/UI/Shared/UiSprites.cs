/*
 * Draws the interface's icons from simple shapes and stores them in the sprite library under fixed
 * string ids, which other code passes when it creates an image or button. RegisterAll is the entry
 * point: it hands each id and its drawing callback to Register, which skips an id the library
 * already holds, so a repeated call leaves earlier drawings in place. Shapes are placed around the
 * centre (0, 0), with y pointing up and all points within half a unit, and later shapes cover
 * earlier ones. The inline text sprite table is filled last, from the coin and gem ids.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// The vector glyphs of the interface (close, sound, music, vibration, restore, privacy, tools, log) and, when no
/// other part of the game has drawn them yet, the coin and gem glyphs that prices show inline.
/// </summary>
public static class UiSprites
{
    public const string Close = "ui/close";
    public const string Sound = "ui/sound";
    public const string Music = "ui/music";
    public const string Vibration = "ui/vibration";
    public const string Restore = "ui/restore";
    public const string Privacy = "ui/privacy";
    public const string Tools = "ui/tools";
    public const string Log = "ui/log";
    public const string Check = "ui/check";
    public const string Info = "ui/info";
    public const string Spinner = "ui/spinner";

    /// <summary>The coin and gem glyphs of the inline price sprites: index 0 and 1 of the text sprite table.</summary>
    public const string Coin = "currency_coin";
    public const string Gem = "currency_gem";

    public static void RegisterAll()
    {
        Register(Close, p =>
        {
            p.Line(new Vector2(-0.26f, -0.26f), new Vector2(0.26f, 0.26f), 0.14f, Color.White);
            p.Line(new Vector2(-0.26f, 0.26f), new Vector2(0.26f, -0.26f), 0.14f, Color.White);
        });
        Register(Sound, p =>
        {
            // The outline runs anticlockwise from the small box on the left, 0.12 to either side
            // of the axis, and flares to 0.34 at x = 0.02, the mouth of the speaker.
            ReadOnlySpan<Vector2> body = stackalloc Vector2[] { new(-0.4f, -0.12f), new(-0.22f, -0.12f), new(0.02f, -0.34f), new(0.02f, 0.34f), new(-0.22f, 0.12f), new(-0.4f, 0.12f) };
            p.Polygon(body, Color.White);
            // Both waves are centred on the mouth and run from -50 to +50 degrees, so they open to
            // the right, symmetric about the axis.
            Arc(p, new Vector2(0.02f, 0), 0.2f, 0.06f, -50f, 100f);
            Arc(p, new Vector2(0.02f, 0), 0.36f, 0.06f, -50f, 100f);
        });
        Register(Music, p =>
        {
            p.Circle(new Vector2(-0.2f, -0.24f), 0.13f, Color.White);
            p.Circle(new Vector2(0.22f, -0.16f), 0.13f, Color.White);
            // Each stem stands 0.11 right of its note head's centre, inside the head's radius of
            // 0.13, so the two shapes join. Move a head and its stem together.
            p.Line(new Vector2(-0.09f, -0.24f), new Vector2(-0.09f, 0.34f), 0.07f, Color.White);
            p.Line(new Vector2(0.33f, -0.16f), new Vector2(0.33f, 0.42f), 0.07f, Color.White);
            p.Line(new Vector2(-0.09f, 0.32f), new Vector2(0.33f, 0.42f), 0.12f, Color.White);
        });
        Register(Vibration, p =>
        {
            p.RoundedRect(Vector2.Zero, new Vector2(0.34f, 0.66f), 0.08f, Color.White);
            // The dark screen has to come after the white body, or the body would hide it.
            p.RoundedRect(new Vector2(0, 0.02f), new Vector2(0.22f, 0.46f), 0.03f, new Color(0.1f, 0.14f, 0.27f, 1f));
            p.Line(new Vector2(-0.3f, -0.16f), new Vector2(-0.3f, 0.16f), 0.06f, Color.White);
            p.Line(new Vector2(-0.42f, -0.1f), new Vector2(-0.42f, 0.1f), 0.06f, Color.White);
            p.Line(new Vector2(0.3f, -0.16f), new Vector2(0.3f, 0.16f), 0.06f, Color.White);
            p.Line(new Vector2(0.42f, -0.1f), new Vector2(0.42f, 0.1f), 0.06f, Color.White);
        });
        Register(Restore, p =>
        {
            // Starting at 60 degrees and sweeping 330 ends at 390, which is 30, so a gap of 30
            // degrees stays open before the arrowhead.
            Arc(p, Vector2.Zero, 0.3f, 0.08f, 60f, 330f);
            // The arrowhead is built around the arc's starting point, so this angle and the 0.3
            // radius must match the arc call above.
            float a = 60f * MathF.PI / 180f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.3f;
            ReadOnlySpan<Vector2> head = stackalloc Vector2[] { tip + new Vector2(0.16f, 0.06f), tip + new Vector2(-0.1f, 0.16f), tip + new Vector2(-0.04f, -0.14f) };
            p.Polygon(head, Color.White);
        });
        Register(Privacy, p =>
        {
            ReadOnlySpan<Vector2> shield = stackalloc Vector2[] { new(0, -0.44f), new(0.34f, -0.14f), new(0.34f, 0.34f), new(0, 0.44f), new(-0.34f, 0.34f), new(-0.34f, -0.14f) };
            p.Polygon(shield, Color.White);
            // The two strokes share the point (-0.03, -0.12), which makes them one dark tick on
            // the white shield.
            p.Line(new Vector2(-0.14f, 0), new Vector2(-0.03f, -0.12f), 0.08f, new Color(0.1f, 0.14f, 0.27f, 1f));
            p.Line(new Vector2(-0.03f, -0.12f), new Vector2(0.17f, 0.14f), 0.08f, new Color(0.1f, 0.14f, 0.27f, 1f));
        });
        Register(Tools, p =>
        {
            p.Line(new Vector2(-0.3f, -0.3f), new Vector2(0.16f, 0.16f), 0.12f, Color.White);
            p.Ring(new Vector2(0.22f, 0.22f), 0.14f, 0.08f, Color.White);
            p.Circle(new Vector2(-0.3f, -0.3f), 0.08f, Color.White);
        });
        Register(Log, p =>
        {
            p.RoundedRect(Vector2.Zero, new Vector2(0.66f, 0.8f), 0.08f, Color.White);
            var ink = new Color(0.1f, 0.14f, 0.27f, 1f);
            for (int i = 0; i < 4; i++)
            {
                // Four lines of writing at y = 0.22, 0.07, -0.08 and -0.23; the odd ones stop at x
                // = 0.08 instead of 0.2, giving a ragged right edge.
                float y = 0.22f - i * 0.15f;
                p.Line(new Vector2(-0.2f, y), new Vector2(i % 2 == 0 ? 0.2f : 0.08f, y), 0.05f, ink);
            }
        });
        Register(Check, p =>
        {
            p.Line(new Vector2(-0.3f, 0.02f), new Vector2(-0.08f, -0.22f), 0.13f, Color.White);
            p.Line(new Vector2(-0.08f, -0.22f), new Vector2(0.32f, 0.26f), 0.13f, Color.White);
        });
        Register(Info, p =>
        {
            p.Ring(Vector2.Zero, 0.42f, 0.07f, Color.White);
            p.Circle(new Vector2(0, 0.2f), 0.06f, Color.White);
            p.Line(new Vector2(0, -0.24f), new Vector2(0, 0.06f), 0.1f, Color.White);
        });
        Register(Spinner, p =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight dots, 45 degrees apart. From first to last the radius grows from 0.05 to
                // 0.106 and the alpha from 0.3 to 0.93, so the ring has a visible head and tail.
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Circle(d * 0.34f, 0.05f + i * 0.008f, Color.White.WithAlpha(0.3f + i * 0.09f));
            }
        });

        RegisterIfMissing(Coin, p =>
        {
            p.Circle(Vector2.Zero, 0.46f, Color.Hex("#C98A12"));
            // The bright face is smaller than the disc beneath and raised by 0.03, so the dark rim
            // shows 0.07 at the bottom but only 0.01 at the top.
            p.Circle(new Vector2(0, 0.03f), 0.42f, UiPalette.Amber);
            p.Ring(new Vector2(0, 0.03f), 0.3f, 0.06f, Color.Hex("#E0A52A"));
            p.Circle(new Vector2(-0.14f, 0.18f), 0.07f, Color.White.WithAlpha(0.7f));
        });
        RegisterIfMissing(Gem, p =>
        {
            ReadOnlySpan<Vector2> outline = stackalloc Vector2[] { new(0, -0.46f), new(0.44f, 0.08f), new(0.26f, 0.36f), new(-0.26f, 0.36f), new(-0.44f, 0.08f) };
            ReadOnlySpan<Vector2> top = stackalloc Vector2[] { new(-0.26f, 0.36f), new(0.26f, 0.36f), new(0.44f, 0.08f), new(-0.44f, 0.08f) };
            p.Polygon(outline, Color.Hex("#2F7BD0"));
            // Covers the outline from y = 0.08 upwards with the lighter blue, leaving the pointed
            // lower part dark.
            p.Polygon(top, UiPalette.Sky);
            ReadOnlySpan<Vector2> shine = stackalloc Vector2[] { new(-0.12f, 0.3f), new(0.04f, 0.3f), new(-0.06f, 0.14f) };
            p.Polygon(shine, Color.White.WithAlpha(0.75f));
        });

        // Prices write "<sprite=0>" for coins and "<sprite=1>" for gems.
        if (TextSprites.Ids.Count < 2)
        {
            // The argument order sets the numbers used in prices, so swapping the two would show
            // gems for coins. A table that already has two or more entries is kept, whatever it
            // lists.
            TextSprites.SetTable(Coin, Gem);
        }
    }

    /// <summary>An arc from <paramref name="start"/> through <paramref name="sweep"/> degrees, as line pieces.</summary>
    private static void Arc(SpritePainter p, Vector2 center, float radius, float thickness, float start, float sweep)
    {
        // One piece per 15 degrees, rounded down, but at least four: a sweep of 100 gives 6
        // pieces, 330 gives 22. The absolute value keeps the count right for a negative sweep,
        // which draws clockwise.
        int pieces = Math.Max(4, (int)(MathF.Abs(sweep) / 15f));
        for (int i = 0; i < pieces; i++)
        {
            // Both ends are computed from the index, so each piece starts exactly where the
            // previous one ended and the last one reaches start + sweep.
            float a0 = (start + sweep * i / pieces) * MathF.PI / 180f;
            float a1 = (start + sweep * (i + 1) / pieces) * MathF.PI / 180f;
            p.Line(center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, thickness, Color.White);
        }
    }

    /// <summary>
    /// The first drawing registered under an id wins; a later one is dropped without an error.
    /// </summary>
    private static void Register(string id, Action<SpritePainter> draw)
    {
        if (!SpriteLibrary.Exists(id))
        {
            SpriteLibrary.Register(id, draw);
        }
    }

    /// <summary>
    /// Behaves exactly like Register; the separate name marks the ids that another part of the game
    /// may have drawn first.
    /// </summary>
    private static void RegisterIfMissing(string id, Action<SpritePainter> draw) => Register(id, draw);
}
