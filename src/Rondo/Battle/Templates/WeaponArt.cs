/*
 * Describes each weapon kind once, as a picture and as sensor shapes taken from the same
 * coordinates, so that what is seen and what hits stay together. Register asks for a kind's two
 * colours, lets Make build its WeaponArt and painter, hands the painter to SpriteLibrary and keeps
 * the art in a shared dictionary. BattleTemplates reads it back through Get when it builds a ball.
 * Painters work in sprite units from −0.5 to 0.5, and FromSprite turns such points into the
 * weapon's local units by way of Length and Base.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A sensor shape of a weapon, in the weapon's local units.</summary>
public readonly record struct WeaponHitShape(Vector2 Center, Vector2 Size, bool IsCircle = false);

/// <summary>
/// How one weapon kind looks and where it hits: its picture (a square sprite of side <see cref="Length"/> whose
/// lower edge sits <see cref="Base"/> from the ball's centre, pointing outwards), its sensor shapes, and for ranged
/// kinds the muzzle, all in the weapon's local units with +y pointing away from the ball.
/// </summary>
public sealed record WeaponArt
{
    public required WeaponType Kind { get; init; }

    public required string Sprite { get; init; }

    /// <summary>
    /// Scales the picture and every hit shape made through Box, as well as the muzzle, so changing
    /// it also changes the weapon's reach.
    /// </summary>
    public required float Length { get; init; }

    /// <summary>
    /// May be smaller than the ball's radius of 0.48: the grip then starts beneath the ball, which
    /// is drawn above the weapon and hides it.
    /// </summary>
    public required float Base { get; init; }

    /// <summary>
    /// Make first creates each art with an empty array, because Box needs the finished Length and
    /// Base, and then replaces it in a copy.
    /// </summary>
    public required WeaponHitShape[] Shapes { get; init; }

    /// <summary>Where projectiles leave the weapon (ranged kinds).</summary>
    public Vector2 Muzzle { get; init; }

    /// <summary>Whether the picture is drawn facing right (the holder mirrors it the other way).</summary>
    public bool FacingRight { get; init; }

    /// <summary>A point of the sprite square (−0.5..0.5) in the weapon's local units.</summary>
    public Vector2 FromSprite(float x, float y) => new(x * Length, Base + (y + 0.5f) * Length);

    /// <summary>A box between two sprite points, in local units.</summary>
    public static WeaponHitShape Box(WeaponArt art, float x0, float y0, float x1, float y1)
    {
        // The corners may come in any order: the centre is their mean and the size uses absolute
        // differences. For the sword, y from −0.25 to 0.5 becomes 0.55 to 1.54, a box 0.99 long
        // centred at 1.045.
        var a = art.FromSprite(x0, y0);
        var b = art.FromSprite(x1, y1);
        return new WeaponHitShape((a + b) * 0.5f, new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
    }
}

/// <summary>The fourteen weapon pictures, drawn in code in the weapons' colours, and their hit shapes.</summary>
public static class WeaponArtLibrary
{
    /// <summary>
    /// These colours are the same for every owner of a weapon; only the back and outline colours
    /// passed to Make differ by kind.
    /// </summary>
    private static readonly Color Steel = Color.Hex("#E9EEF5");
    private static readonly Color SteelEdge = Color.Hex("#9AA7B8");
    private static readonly Color SteelDark = Color.Hex("#5D6878");
    private static readonly Color Wood = Color.Hex("#9A6235");
    private static readonly Color WoodDark = Color.Hex("#6B3F1F");
    private static readonly Color Gold = Color.Hex("#F2C14E");
    private static readonly Color Ink = Color.Hex("#2A2E38");

    private static readonly Dictionary<WeaponType, WeaponArt> Arts = new();

    /// <summary>
    /// A kind without art, None included, gets the sword's. Before Register has run there is no
    /// sword either, and the lookup throws KeyNotFoundException.
    /// </summary>
    public static WeaponArt Get(WeaponType kind) => Arts.TryGetValue(kind, out var art) ? art : Arts[WeaponType.Sword];

    /// <summary>Registers every weapon's sprite, coloured with each kind's back and outline colours.</summary>
    public static void Register(Func<WeaponType, (Color Back, Color Outline)> colours)
    {
        // Lets Register run again, for instance with other colours: the painters capture their
        // colours, so new ones need new painters.
        Arts.Clear();
        foreach (var kind in Enum.GetValues<WeaponType>())
        {
            if (kind == WeaponType.None)
            {
                continue;
            }

            var (back, outline) = colours(kind);
            // Picture and hit shapes come out of one call, since both use the same widening
            // factors.
            var art = Make(kind, back, outline, out var draw);
            SpriteLibrary.Register(art.Sprite, draw);
            Arts[kind] = art;
        }
    }

    /// <summary>
    /// Returns the art and, through draw, the painter that belongs to it. Each case sets up its
    /// outlines in sprite units, assigns the painter and then derives the hit boxes. When a picture
    /// is changed, its box numbers must be changed along with it, as nothing computes them from the
    /// outline.
    /// </summary>
    private static WeaponArt Make(WeaponType kind, Color back, Color outline, out Action<SpritePainter> draw)
    {
        // Invariant lower case keeps the name the same under every system language; M16 becomes
        // "weapon_m16".
        string sprite = "weapon_" + kind.ToString().ToLowerInvariant();
        // Slim weapons are drawn wider and bolder than their outlines' numbers, so that they read at a glance on a
        // phone-sized field; their hit boxes widen with them.
        bool wide = kind is WeaponType.Bow or WeaponType.Shield or WeaponType.Shuriken or WeaponType.Hammer;
        // Stretches x only, so slim weapons grow wider but not longer: the sword's half blade of
        // 0.065 becomes about 0.094 in sprite units.
        float wx = wide ? 1f : 1.45f;
        float th = wide ? 1.35f : 1.6f;
        // Used for sizes as well as points, as in the RoundedRect calls, so both widen alike.
        // Plain circle radii do not pass through it, which keeps circles round.
        Vector2 V(float x, float y) => new(x * wx, y);
        float Th(float thickness) => thickness * th;
        // Applies the same stretch to a hit box as V does to the picture; calling WeaponArt.Box
        // directly would leave the box narrower than a slim weapon.
        WeaponHitShape Bx(WeaponArt art, float x0, float y0, float x1, float y1) => WeaponArt.Box(art, x0 * wx, y0, x1 * wx, y1);
        switch (kind)
        {
            case WeaponType.Sword:
            {
                var blade = new[] { V(-0.065f, -0.27f), V(0.065f, -0.27f), V(0.065f, 0.36f), V(0f, 0.5f), V(-0.065f, 0.36f) };
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, -0.3f), Th(0.07f), outline);
                    p.Circle(V(0, -0.47f), 0.055f, Gold);
                    p.RoundedRect(V(0, -0.29f), V(0.32f, 0.065f), 0.03f, back);
                    p.Polygon(blade, Steel);
                    p.Outline(blade, Th(0.012f), SteelEdge);
                    p.Line(V(0, -0.24f), V(0, 0.38f), Th(0.018f), SteelEdge);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.32f, Base = 0.22f, Shapes = Array.Empty<WeaponHitShape>() };
                // Only the blade hits, from just above the guard to the point. The width is 0.14 ×
                // 1.45 × 1.32, about 0.27 local units.
                return With(art, Bx(art, -0.07f, -0.25f, 0.07f, 0.5f));
            }

            case WeaponType.Dagger:
            {
                var blade = new[] { V(-0.085f, -0.12f), V(0.095f, -0.12f), V(0.07f, 0.25f), V(-0.01f, 0.5f), V(-0.085f, 0.22f) };
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, -0.16f), Th(0.085f), outline);
                    p.Line(V(-0.04f, -0.42f), V(0.04f, -0.38f), Th(0.02f), back);
                    p.Line(V(-0.04f, -0.3f), V(0.04f, -0.26f), Th(0.02f), back);
                    p.RoundedRect(V(0, -0.14f), V(0.3f, 0.07f), 0.035f, back);
                    p.Polygon(blade, Steel);
                    p.Outline(blade, Th(0.014f), SteelEdge);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 0.94f, Base = 0.25f, Shapes = Array.Empty<WeaponHitShape>() };
                // The blade is slightly lopsided, but its box is symmetric, so mirroring the
                // picture does not call for another box.
                return With(art, Bx(art, -0.09f, -0.12f, 0.09f, 0.5f));
            }

            case WeaponType.Staff:
            {
                var claw = new[] { V(-0.1f, 0.2f), V(0.1f, 0.2f), V(0.05f, 0.28f), V(-0.05f, 0.28f) };
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.24f), Th(0.055f), Wood);
                    p.Line(V(0.012f, -0.5f), V(0.012f, 0.22f), Th(0.015f), WoodDark);
                    p.Polygon(claw, Gold);
                    // A faint, larger disc beneath the orb serves as its glow, so it has to be
                    // painted before it.
                    p.Circle(V(0, 0.36f), 0.15f, back.WithAlpha(0.35f));
                    p.Circle(V(0, 0.36f), 0.105f, back);
                    p.Circle(V(-0.03f, 0.39f), 0.035f, Color.White.WithAlpha(0.8f));
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.38f, Base = 0.2f, Shapes = Array.Empty<WeaponHitShape>() };
                // The box ends at 0.47, just past the orb's upper edge of 0.465. Shots leave from
                // inside the orb, at 0.2 + 0.92 × 1.38, about 1.47 from the ball's centre.
                return With(art, Bx(art, -0.1f, -0.05f, 0.1f, 0.47f)) with { Muzzle = art.FromSprite(0, 0.42f) };
            }

            case WeaponType.Spear:
            {
                var head = new[] { V(0f, 0.5f), V(0.075f, 0.3f), V(0.03f, 0.2f), V(-0.03f, 0.2f), V(-0.075f, 0.3f) };
                var socket = new[] { V(-0.04f, 0.2f), V(0.04f, 0.2f), V(0.02f, 0.1f), V(-0.02f, 0.1f) };
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.22f), Th(0.04f), Wood);
                    p.Polygon(head, Steel);
                    p.Outline(head, Th(0.012f), SteelEdge);
                    p.Polygon(socket, back);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.65f, Base = 0.1f, Shapes = Array.Empty<WeaponHitShape>() };
                // Begins at the middle of the picture, so the lower half of the shaft passes
                // through others without a hit: the sensor spans 0.925 to 1.75 from the ball's
                // centre.
                return With(art, Bx(art, -0.06f, 0.0f, 0.06f, 0.5f));
            }

            case WeaponType.Bow:
            {
                var arc = new Vector2[13];
                for (int i = 0; i < arc.Length; i++)
                {
                    // Thirteen points on a parabola bulging outwards: x runs from −0.44 to 0.44,
                    // and y rises from −0.1 at both ends to 0.2 in the middle. At i = 3, x is
                    // −0.22, t is −0.5 and y is 0.125.
                    float x = -0.44f + 0.88f * i / (arc.Length - 1);
                    float t = x / 0.44f;
                    arc[i] = V(x, -0.1f + 0.3f * (1f - t * t));
                }

                var tip = new[] { V(0, 0.48f), V(0.05f, 0.38f), V(-0.05f, 0.38f) };
                var grip = new[] { V(0, -0.1f), V(0.05f, -0.18f), V(-0.05f, -0.18f) };
                draw = p =>
                {
                    // The string joins the two ends of the arc and is painted first, so that the
                    // wood covers its ends.
                    p.Line(arc[0], arc[^1], Th(0.012f), Color.Hex("#F4F1E8"));
                    for (int i = 0; i < arc.Length - 1; i++)
                    {
                        // Twelve pieces join the thirteen points; numbers 0, 4 and 8 are darker
                        // and read as bindings.
                        p.Line(arc[i], arc[i + 1], Th(0.05f), i % 4 == 0 ? WoodDark : Wood);
                    }

                    p.Line(V(0, -0.16f), V(0, 0.4f), Th(0.022f), WoodDark);
                    p.Polygon(tip, SteelEdge);
                    p.Polygon(grip, back);
                    p.Circle(V(0, 0.2f), 0.035f, back);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.04f, Base = 0.32f, Shapes = Array.Empty<WeaponHitShape>() };
                // The sensor covers the bow's limbs but not the arrow's head beyond them. The
                // muzzle lies at 0.45, within that head, so a shot appears where the drawn arrow
                // is.
                return With(art, Bx(art, -0.44f, -0.1f, 0.44f, 0.22f)) with { Muzzle = art.FromSprite(0, 0.45f) };
            }

            case WeaponType.Shield:
            {
                var face = Shapes.RoundedRectangle(V(0, -0.12f), V(0.9f, 0.36f), 0.12f, 5);
                var rim = face;
                var boss = Shapes.RoundedRectangle(V(0, -0.12f), V(0.8f, 0.27f), 0.09f, 5);
                draw = p =>
                {
                    // The whole face is painted in the outline colour and the smaller boss over
                    // it, which leaves a border of 0.05 at the sides and 0.045 above and below.
                    p.Polygon(face, outline);
                    p.Polygon(boss, back);
                    p.Line(V(-0.36f, -0.12f), V(0.36f, -0.12f), Th(0.035f), Color.White.WithAlpha(0.35f));
                    p.Circle(V(0, -0.12f), 0.075f, Steel);
                    p.Circle(V(0, -0.12f), 0.035f, SteelEdge);
                    p.Outline(rim, Th(0.02f), Ink.WithAlpha(0.6f));
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.10f, Base = 0.34f, Shapes = Array.Empty<WeaponHitShape>() };
                // Exactly the face's rectangle: its centre of −0.12 plus and minus half the height
                // of 0.36 gives −0.3 and 0.06. Only the rounded corners are left out of account.
                return With(art, Bx(art, -0.45f, -0.3f, 0.45f, 0.06f));
            }

            case WeaponType.Shuriken:
            {
                var star = Shapes.Star(4, 0.42f, 0.13f, 45f);
                draw = p =>
                {
                    p.Polygon(star, Steel);
                    p.Outline(star, Th(0.025f), SteelEdge);
                    p.Circle(Vector2.Zero, 0.11f, back);
                    p.Circle(Vector2.Zero, 0.045f, Ink);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 0.68f, Base = 0.3f, Shapes = Array.Empty<WeaponHitShape>() };
                var centre = art.FromSprite(0, 0);
                // The one round sensor. Its centre is mapped from the sprite to 0.64, but the
                // diameter of 0.26 is already in local units and does not follow Length. The
                // star's tips reach about 0.286, so they stick out beyond the circle's 0.13.
                return art with { Shapes = new[] { new WeaponHitShape(centre, new Vector2(0.26f, 0.26f), true) }, Muzzle = art.FromSprite(0, 0.3f) };
            }

            case WeaponType.Scythe:
            {
                // The two circles have different centres and radii, which makes the blade taper:
                // it is about 0.15 thick at 355 degrees and 0.03 at 200. Only the centres go
                // through V, so the arcs stay circular.
                var crescent = Crescent(V(-0.02f, 0.42f), 0.36f, 0.27f, V(-0.06f, 0.37f), 200f, 355f, 14);
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.46f), Th(0.045f), WoodDark);
                    p.Line(V(-0.03f, -0.1f), V(0.03f, -0.08f), Th(0.06f), back);
                    p.Triangles(crescent, Color.Lerp(Steel, back, 0.55f));
                    p.Circle(V(0.0f, 0.44f), 0.04f, Ink);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.49f, Base = 0.15f, Shapes = Array.Empty<WeaponHitShape>() };
                // One box for the blade and a thin one for the shaft. They overlap between 0.12
                // and 0.46, so a target there can touch both sensors at once.
                return With(art, Bx(art, -0.4f, 0.12f, 0.4f, 0.5f), Bx(art, -0.03f, -0.1f, 0.03f, 0.46f));
            }

            case WeaponType.Hammer:
            {
                // Three rectangles about one centre, painted from the largest to the smallest
                // width, so the coloured band ends up on top of the steel.
                var head = Shapes.RoundedRectangle(V(0, 0.33f), V(0.56f, 0.3f), 0.05f, 4);
                var face = Shapes.RoundedRectangle(V(0, 0.33f), V(0.5f, 0.22f), 0.04f, 4);
                var band = Shapes.RoundedRectangle(V(0, 0.33f), V(0.14f, 0.3f), 0.02f, 3);
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.2f), Th(0.07f), Wood);
                    p.Line(V(-0.05f, -0.42f), V(0.05f, -0.38f), Th(0.025f), WoodDark);
                    p.Polygon(head, SteelDark);
                    p.Polygon(face, SteelEdge);
                    p.Polygon(band, back);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.26f, Base = 0.2f, Shapes = Array.Empty<WeaponHitShape>() };
                // The first box equals the head's rectangle, 0.33 plus and minus 0.15. The
                // handle's box runs up to 0.2, past the head's lower edge at 0.18, so there is no
                // gap between them.
                return With(art, Bx(art, -0.28f, 0.18f, 0.28f, 0.48f), Bx(art, -0.04f, -0.2f, 0.04f, 0.2f));
            }

            case WeaponType.Katana:
            {
                // CurvedBlade builds its points without V, so the half width is widened by hand
                // here; the bend of 0.06 is not widened.
                var blade = CurvedBlade(-0.2f, 0.5f, 0.045f * wx, 0.06f, 12);
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, -0.25f), Th(0.06f), Ink);
                    for (int i = 0; i < 4; i++)
                    {
                        // Four slanted bands at −0.47, −0.41, −0.35 and −0.29, all on the grip,
                        // which ends at −0.25.
                        float y = -0.47f + i * 0.06f;
                        p.Line(V(-0.03f, y), V(0.03f, y + 0.03f), Th(0.018f), back);
                    }

                    p.Circle(V(0, -0.22f), 0.06f, Gold);
                    p.Triangles(blade, Steel);
                    p.Line(V(0.012f, -0.18f), V(0.05f, 0.45f), Th(0.01f), SteelEdge);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.59f, Base = 0.15f, Shapes = Array.Empty<WeaponHitShape>() };
                // A straight box over a curved blade: widened, it reaches 0.116 to each side,
                // enough to hold the point that the bend carries to x = 0.06.
                return With(art, Bx(art, -0.08f, -0.18f, 0.08f, 0.5f));
            }

            case WeaponType.BubbleWand:
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.16f), Th(0.045f), Color.Hex("#F7A8D3"));
                    p.Line(V(0.01f, -0.5f), V(0.01f, 0.14f), Th(0.012f), Color.Hex("#FFFFFF").WithAlpha(0.7f));
                    p.Circle(V(0, 0.32f), 0.15f, back.WithAlpha(0.22f));
                    p.Ring(V(0, 0.32f), Th(0.15f), 0.045f, back);
                    p.Circle(V(-0.05f, 0.37f), 0.03f, Color.White.WithAlpha(0.85f));
                };
                {
                    // The sections of a switch share one scope, and other cases declare an art of
                    // their own, so this block keeps the name local.
                    var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.16f, Base = 0.22f, Shapes = Array.Empty<WeaponHitShape>() };
                    return With(art, Bx(art, -0.17f, 0.14f, 0.17f, 0.5f)) with { Muzzle = art.FromSprite(0, 0.35f) };
                }

            case WeaponType.M16:
                draw = p =>
                {
                    p.RoundedRect(V(0, -0.4f), V(0.14f, 0.2f), 0.03f, Ink);
                    p.RoundedRect(V(0, -0.12f), V(0.12f, 0.42f), 0.02f, Color.Hex("#3B414C"));
                    p.RoundedRect(V(0.085f, -0.14f), V(0.08f, 0.16f), 0.015f, Ink);
                    p.RoundedRect(V(0, 0.15f), V(0.1f, 0.16f), 0.02f, back);
                    p.Line(V(0, 0.22f), V(0, 0.48f), Th(0.035f), Ink);
                    p.Line(V(-0.03f, 0.0f), V(-0.03f, 0.1f), Th(0.02f), SteelEdge);
                };
                {
                    var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.21f, Base = 0.2f, Shapes = Array.Empty<WeaponHitShape>() };
                    // Shots leave at the barrel's very end, 0.2 + 0.98 × 1.21, about 1.39 from the
                    // ball's centre. The box starts low enough to lie partly inside the owner's
                    // ball, which BuildBall therefore tells it to ignore.
                    return With(art, Bx(art, -0.08f, -0.3f, 0.08f, 0.48f)) with { Muzzle = art.FromSprite(0, 0.48f) };
                }

            case WeaponType.Lightsaber:
                draw = p =>
                {
                    // Three strokes of falling width, a clear halo, the kind's colour and a white
                    // core, make the blade seem to glow; the order matters, as each covers the
                    // middle of the one before.
                    p.Line(V(0, -0.28f), V(0, 0.48f), Th(0.13f), back.WithAlpha(0.35f));
                    p.Line(V(0, -0.28f), V(0, 0.47f), Th(0.075f), back);
                    p.Line(V(0, -0.27f), V(0, 0.46f), Th(0.032f), Color.White);
                    p.RoundedRect(V(0, -0.39f), V(0.085f, 0.22f), 0.02f, SteelEdge);
                    p.Line(V(-0.045f, -0.42f), V(0.045f, -0.42f), Th(0.025f), Ink);
                    p.Line(V(-0.045f, -0.35f), V(0.045f, -0.35f), Th(0.025f), Ink);
                    p.Circle(V(0.03f, -0.3f), 0.018f, Color.Hex("#FF5D5D"));
                };
                {
                    var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.65f, Base = 0.12f, Shapes = Array.Empty<WeaponHitShape>() };
                    // Covers the blade and leaves out the hilt, which ends at −0.28. The halo is
                    // wider than the box, so its faint rim does not hit.
                    return With(art, Bx(art, -0.05f, -0.25f, 0.05f, 0.48f));
                }

            case WeaponType.Trident:
            {
                var prong = new[] { V(0, 0.5f), V(0.035f, 0.4f), V(-0.035f, 0.4f) };
                var left = new[] { V(-0.16f, 0.44f), V(-0.125f, 0.35f), V(-0.195f, 0.35f) };
                var right = new[] { V(0.16f, 0.44f), V(0.195f, 0.35f), V(0.125f, 0.35f) };
                draw = p =>
                {
                    p.Line(V(0, -0.5f), V(0, 0.2f), Th(0.045f), Color.Hex("#1E8C8C"));
                    p.Line(V(-0.17f, 0.2f), V(0.17f, 0.2f), Th(0.045f), Gold);
                    p.Line(V(-0.16f, 0.2f), V(-0.16f, 0.37f), Th(0.035f), Gold);
                    p.Line(V(0.16f, 0.2f), V(0.16f, 0.37f), Th(0.035f), Gold);
                    p.Line(V(0, 0.2f), V(0, 0.42f), Th(0.04f), Gold);
                    p.Polygon(prong, Steel);
                    p.Polygon(left, Steel);
                    p.Polygon(right, Steel);
                    p.Circle(V(0, 0.17f), 0.04f, back);
                };
                var art = new WeaponArt { Kind = kind, Sprite = sprite, Length = 1.59f, Base = 0.12f, Shapes = Array.Empty<WeaponHitShape>() };
                // The wide box takes in all three prongs, whose outer corners lie at 0.195, and
                // the gaps between them; the narrow one covers the upper shaft and overlaps it
                // from 0.18 to 0.2.
                return With(art, Bx(art, -0.2f, 0.18f, 0.2f, 0.5f), Bx(art, -0.03f, -0.1f, 0.03f, 0.2f));
            }

            default:
                // Reached by a WeaponType without a case. Register then stops part way: kinds
                // earlier in the enum's order already have their art, later ones have none.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a weapon kind.");
        }
    }

    /// <summary>
    /// Replaces the shapes instead of adding to them, in a copy of the record; the art passed in
    /// keeps its empty array.
    /// </summary>
    private static WeaponArt With(WeaponArt art, params WeaponHitShape[] shapes) => art with { Shapes = shapes };


    /// <summary>Triangles of a crescent between an outer and an inner arc.</summary>
    private static Vector2[] Crescent(Vector2 outerCentre, float outerRadius, float innerRadius, Vector2 innerCentre, float fromDeg, float toDeg, int segments)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < segments; i++)
        {
            // Each step is a four-sided piece between two angles, split into two triangles, so 14
            // segments give 84 points. One step's a1 comes from the same formula as the next one's
            // a0, so neighbouring pieces share their edge without a crack.
            float a0 = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / segments) * MathF.PI / 180f;
            var o0 = outerCentre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outerRadius;
            var o1 = outerCentre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * outerRadius;
            var i0 = innerCentre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * innerRadius;
            var i1 = innerCentre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * innerRadius;
            list.Add(o0);
            list.Add(o1);
            list.Add(i1);
            list.Add(o0);
            list.Add(i1);
            list.Add(i0);
        }

        return list.ToArray();
    }

    /// <summary>Triangles of a slightly curved blade from <paramref name="y0"/> to its point at <paramref name="y1"/>.</summary>
    private static Vector2[] CurvedBlade(float y0, float y1, float halfWidth, float bend, int segments)
    {
        var list = new List<Vector2>();
        // The centre line leans towards +x with the square of t: upright at the base, a quarter of
        // the bend at half height, and the full bend at the point.
        Vector2 Centre(float t) => new(bend * t * t, y0 + (y1 - y0) * t);
        for (int i = 0; i < segments; i++)
        {
            float t0 = (float)i / segments;
            float t1 = (float)(i + 1) / segments;
            float w0 = halfWidth * (1f - 0.6f * t0 * t0 * t0);
            // The half width shrinks slowly, to 0.925 of itself at half height, and is forced to 0
            // at the end. For the katana the last of 12 segments goes from about 0.035 to a sharp
            // point, where a1 and b1 coincide and the second triangle has no area.
            float w1 = i == segments - 1 ? 0f : halfWidth * (1f - 0.6f * t1 * t1 * t1);
            var c0 = Centre(t0);
            var c1 = Centre(t1);
            var a0 = c0 + new Vector2(-w0, 0);
            var b0 = c0 + new Vector2(w0, 0);
            var a1 = c1 + new Vector2(-w1, 0);
            var b1 = c1 + new Vector2(w1, 0);
            list.Add(a0);
            list.Add(b0);
            list.Add(b1);
            list.Add(a0);
            list.Add(b1);
            list.Add(a1);
        }

        return list.ToArray();
    }
}
