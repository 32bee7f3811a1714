/*
 * Draws the gear icons in code: for each entry of Themes, Register adds four pieces and a set
 * badge, forty sprites in all, through GameSprites.Add. Hat, Boots, Necklace and Armor each paint
 * into an icon they are given and switch on the theme name, with the jester as the default branch.
 * Register wraps them in Single, which supplies a new icon, while SetBadge places a small Hat on a
 * banner. Later shapes cover earlier ones, so the order of calls is the depth. Placement set with
 * At lasts until Home, so code that borrows a shape from Pieces restores it before drawing in
 * whole-icon coordinates.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// The gear: a hat, boots, a necklace and an armour for each of the eight themes, in the theme's colour from the
/// colour settings, and a badge per theme for its set (the theme's hat on a banner of its colour).
/// </summary>
internal static class GearArt
{
    /// <summary>
    /// The name is both part of the sprite id, as in gear_mage_hat, and the key of the switches
    /// below. Renaming an entry without its cases gives no error: the piece is drawn as the
    /// jester's, in this entry's hue.
    /// </summary>
    private static readonly (string Name, Color Hue)[] Themes =
    {
        ("mage", Color.Hex("#6C5CE7")),
        ("defender", Color.Hex("#748CA6")),
        ("warrior", Color.Hex("#D64545")),
        ("rogue", Color.Hex("#3A3F58")),
        ("enchanter", Color.Hex("#E06CC8")),
        ("noble", Color.Hex("#E5B83A")),
        ("barbarian", Color.Hex("#9C5A2E")),
        ("jester", Color.Hex("#2EB88A")),
    };

    /// <summary>
    /// Material colours that stay the same whatever hue is passed in: Fur trims the barbarian's
    /// boots and vest, Bone makes his horns and teeth, and JesterGold is the second colour of all
    /// four jester pieces.
    /// </summary>
    private static readonly Color Fur = Color.Hex("#E9D8B8");
    private static readonly Color Bone = Color.Hex("#F4ECD8");
    private static readonly Color JesterGold = Color.Hex("#FFC83D");

    public static void Register()
    {
        foreach (var (name, hue) in Themes)
        {
            // Single runs the lambda before it returns, so each drawing is finished by the time
            // Add receives the icon.
            GameSprites.Add($"gear_{name}_hat", Single(i => Hat(i, name, hue)));
            GameSprites.Add($"gear_{name}_boots", Single(i => Boots(i, name, hue)));
            GameSprites.Add($"gear_{name}_necklace", Single(i => Necklace(i, name, hue)));
            GameSprites.Add($"gear_{name}_armor", Single(i => Armor(i, name, hue)));
            GameSprites.Add($"gear_set_{name}", SetBadge(name, hue));
        }
    }

    /// <summary>
    /// Lets the drawing methods paint into an icon they do not own. That is what allows Hat to
    /// serve both as a sprite of its own and as a part of another picture.
    /// </summary>
    private static Icon Single(Action<Icon> draw)
    {
        var i = new Icon();
        draw(i);
        return i;
    }

    private static Icon SetBadge(string name, Color hue)
    {
        // A pennant banner with a gold rim, the theme's hat small on it.
        var banner = Pts(-0.36f, 0.44f, 0.36f, 0.44f, 0.36f, -0.22f, 0, -0.46f, -0.36f, -0.22f);
        // The banner's face is shaded from this tint to the hue itself, over a slightly larger
        // gold copy that remains visible as the rim.
        var light = Ink.Light(hue, 0.25f);
        var i = new Icon()
            .Layer(Ink.GoldEdge)
            .Poly(Ink.Gold, banner)
            .Plain()
            .Shaded(light, hue, 0.12f, Scale(banner, 0.84f, V(0, 0.03f)))
            .Poly(Ink.SoftShine, Pts(-0.27f, 0.36f, -0.14f, 0.36f, -0.27f, 0.12f));
        // The hat shares its hue with the banner behind it. The rogue's hue is so dark that it is
        // lightened by 0.2 here; the test compares colours, so this literal must stay equal to the
        // rogue's entry in Themes. Place confines the 0.62 scale to the hat.
        i.Place(V(0, 0.04f), 0.62f, h => Hat(h, name, hue == Color.Hex("#3A3F58") ? Ink.Light(hue, 0.2f) : hue));
        return i;
    }

    // --- Hats -------------------------------------------------------------------------------------------

    /// <summary>A theme's hat at the icon's current placement; other icons borrow it (set badges, the gear feature).</summary>
    public static void Hat(Icon i, string theme, Color hue)
    {
        var edge = Ink.Dark(hue);
        var shade = Ink.Shade(hue);
        var light = Ink.Light(hue, 0.3f);
        // A name without a case of its own ends in the jester's cap, so callers get a picture for
        // every string.
        switch (theme)
        {
            case "mage":
            {
                // The left side curves up to the bent tip at (0.3, 0.44) and the right side curves
                // back down from it. The gold ball drawn last is centred on that same point, so
                // the two must move together.
                var cone = new[] { V(-0.26f, -0.18f) }.Concat(Curve(V(-0.18f, 0.0f), V(0.02f, 0.3f), V(0.3f, 0.44f), 10))
                    .Concat(Curve(V(0.3f, 0.44f), V(0.08f, 0.24f), V(0.24f, -0.18f), 10)).ToArray();
                // The brim is painted twice. The larger, darker ellipse lies behind the cone; the
                // smaller one covers the cone's foot so that it seems to sit in the brim, and the
                // gold band then hides the seam.
                i.Layer(edge)
                    .Ellipse(V(0, -0.24f), 0.46f, 0.13f, shade)
                    .Poly(hue, cone)
                    .Plain()
                    .Ellipse(V(0, -0.22f), 0.42f, 0.1f, hue)
                    .Poly(light, Pts(-0.2f, -0.05f, -0.12f, -0.05f, 0.1f, 0.3f))
                    .Layer(Ink.GoldEdge, 0.03f)
                    .Poly(Ink.Gold, Pts(-0.25f, -0.2f, 0.24f, -0.2f, 0.21f, -0.08f, -0.22f, -0.08f))
                    .Poly(Ink.Gold, Star(V(0.04f, 0.07f), 5, 0.1f, 0.045f))
                    .Plain()
                    .Disc(V(0.3f, 0.44f), 0.05f, Ink.Gold);
                break;
            }

            case "defender":
            {
                // A closed helm with a visor slit and a rivet line.
                var dome = Arc(V(0, 0.02f), 0.36f, 0, 180, 24).Concat(Pts(-0.36f, -0.3f, -0.22f, -0.42f, 0.22f, -0.42f, 0.36f, -0.3f)).ToArray();
                // The shine is the strip between two arcs of radius 0.31 and 0.24 around the
                // dome's own centre, so it follows the curve of the helm; angles 110 to 160 put it
                // at the upper left.
                i.Layer(Ink.Dark(hue))
                    .Shaded(Ink.Light(hue, 0.4f), hue, 0.15f, dome)
                    .Plain()
                    .Box(V(0, -0.08f), V(0.56f, 0.09f), 0.04f, Ink.Night)
                    .Box(V(0, -0.23f), V(0.06f, 0.2f), 0.02f, Ink.Dark(hue, 0.3f))
                    .Stroke(V(0, 0.04f), V(0, 0.36f), 0.05f, Ink.Light(hue, 0.6f), round: false)
                    .Poly(Ink.SoftShine, Band(Arc(V(0, 0.02f), 0.31f, 110, 160, 8), Arc(V(0, 0.02f), 0.24f, 110, 160, 8)));
                foreach (var x in new[] { -0.26f, 0.26f })
                {
                    i.Disc(V(x, -0.28f), 0.025f, Ink.Light(hue, 0.6f));
                }

                break;
            }

            case "warrior":
            {
                // A steel helm with cheek guards and a crest of the theme's red.
                var steel = Ink.Steel;
                // The crest goes before the helm, which hides its lower edge. The middle of its
                // curve lies near y 0.4 and the stroke is 0.13 wide, so it rises to about 0.46
                // over a helm that ends at 0.32.
                i.Layer(Ink.Dark(hue))
                    .Path(0.13f, hue, Curve(V(-0.3f, 0.12f), V(-0.1f, 0.58f), V(0.36f, 0.3f), 12))
                    .Plain()
                    .Path(0.04f, Ink.Light(hue, 0.3f), Curve(V(-0.26f, 0.18f), V(-0.1f, 0.52f), V(0.3f, 0.32f), 12));
                // After the half circle the outline drops down the left cheek guard, climbs to y
                // -0.12, crosses, and goes round the right guard. The face opening between x -0.12
                // and 0.12 is thus left out of the shape, and the narrow steel box drawn later
                // hangs in it as a nose guard.
                var helm = Arc(V(0, 0), 0.32f, 0, 180, 20).Concat(Pts(-0.32f, -0.36f, -0.16f, -0.44f, -0.12f, -0.12f, 0.12f, -0.12f, 0.16f, -0.44f, 0.32f, -0.36f)).ToArray();
                i.Layer(Ink.Slate)
                    .Shaded(steel, Ink.SteelShade, 0.1f, helm)
                    .Plain()
                    .Box(V(0, -0.05f), V(0.64f, 0.06f), 0.02f, Ink.Gold)
                    .Box(V(0, -0.2f), V(0.05f, 0.17f), 0.02f, Ink.SteelShade)
                    .Poly(Ink.SoftShine, Band(Arc(V(0, 0), 0.27f, 110, 160, 8), Arc(V(0, 0), 0.2f, 110, 160, 8)));
                break;
            }

            case "rogue":
            {
                // A hood with a dark opening and two gleaming eyes.
                var hood = new[] { V(0, 0.46f) }.Concat(Curve(V(0, 0.46f), V(0.44f, 0.34f), V(0.38f, -0.42f), 12).Skip(1))
                    .Concat(Pts(0.0f, -0.3f)).Concat(Curve(V(-0.38f, -0.42f), V(-0.44f, 0.34f), V(0, 0.46f), 12).SkipLast(1)).ToArray();
                // The opening is a dark shape laid over the hood and not a hole in it, so it has
                // to be painted after the hood and before the eyes.
                var face = Ellipse(V(0, -0.02f), 0.22f, 0.24f);
                i.Layer(Ink.Dark(hue, 0.5f))
                    .Shaded(Ink.Light(hue, 0.2f), hue, 0.14f, hood)
                    .Plain()
                    .Poly(Ink.Dark(hue, 0.75f), face)
                    .Ellipse(V(-0.08f, 0.0f), 0.05f, 0.025f, Color.Hex("#8FF0FF"), -12)
                    .Ellipse(V(0.08f, 0.0f), 0.05f, 0.025f, Color.Hex("#8FF0FF"), 12)
                    .Path(0.03f, Ink.Light(hue, 0.45f), Curve(V(-0.12f, 0.34f), V(-0.24f, 0.28f), V(-0.3f, 0.0f), 8));
                break;
            }

            case "enchanter":
            {
                // A circlet with a heart-cut gem and two side gems.
                var band = Band(Arc(V(0, -0.3f), 0.46f, 150, 30, 16), Arc(V(0, -0.36f), 0.44f, 150, 30, 16));
                // Mirrored about x 0, with the tall peak at y 0.3 in the middle and lower ones of
                // 0.1 at x -0.2 and 0.2. A change on one side needs the same change on the other.
                var tiara = Pts(-0.38f, -0.08f, -0.2f, 0.1f, -0.1f, 0.02f, 0, 0.3f, 0.1f, 0.02f, 0.2f, 0.1f, 0.38f, -0.08f, 0.3f, -0.14f, 0, -0.08f, -0.3f, -0.14f);
                // The heart gem and its shine are drawn in a frame scaled to 0.42, so the shine at
                // (-0.17, 0.15) lands near (-0.07, 0.08) on the icon. Home has to come before the
                // side gems, whose positions are in whole-icon units.
                i.Layer(Ink.GoldEdge)
                    .Poly(Ink.Gold, tiara)
                    .Poly(Ink.Gold, band)
                    .Plain()
                    .Poly(Ink.GoldLight, Pts(-0.3f, -0.08f, -0.2f, 0.04f, -0.12f, -0.02f))
                    .At(V(0, 0.02f), 0.42f)
                    .Layer(Ink.Dark(hue))
                    .Shaded(hue, Ink.Shade(hue), 0.16f, Pieces.HeartOutline())
                    .Plain()
                    .Ellipse(V(-0.17f, 0.15f), 0.07f, 0.045f, Ink.Shine, 35)
                    .Home()
                    .Layer(Ink.Dark(hue), 0.03f)
                    .Disc(V(-0.22f, -0.02f), 0.05f, light)
                    .Disc(V(0.22f, -0.02f), 0.05f, light);
                Pieces.Sparkle(i, V(0.28f, 0.32f), 0.09f);
                Pieces.Sparkle(i, V(-0.3f, 0.26f), 0.06f);
                break;
            }

            case "noble":
            {
                // Three points, at x -0.42, 0 and 0.42, with valleys at y 0.02. The balls drawn
                // below sit 0.02 to 0.03 above these points and have to follow them if the crown
                // changes.
                var crown = Pts(-0.38f, -0.3f, 0.38f, -0.3f, 0.42f, 0.22f, 0.22f, 0.02f, 0, 0.34f, -0.22f, 0.02f, -0.42f, 0.22f);
                i.Layer(Ink.GoldEdge)
                    .Shaded(Ink.Gold, Ink.GoldShade, 0.15f, crown)
                    .Box(V(0, -0.28f), V(0.84f, 0.14f), 0.04f, Ink.GoldShade)
                    .Disc(V(-0.42f, 0.24f), 0.05f, Ink.GoldLight)
                    .Disc(V(0.42f, 0.24f), 0.05f, Ink.GoldLight)
                    .Disc(V(0, 0.37f), 0.055f, Ink.GoldLight)
                    .Plain()
                    .Disc(V(0, -0.27f), 0.05f, Ink.Crimson)
                    .Disc(V(-0.24f, -0.27f), 0.035f, Ink.Blue)
                    .Disc(V(0.24f, -0.27f), 0.035f, Ink.Blue)
                    .Poly(Ink.GoldLight, Pts(-0.3f, -0.16f, -0.34f, 0.08f, -0.24f, -0.04f, -0.16f, -0.16f));
                break;
            }

            // The horns come first so that the cap and fur rim cover their roots. Each is made of
            // two curves that meet at the tip, (-0.42, 0.42) on the left and its mirror image on
            // the right.
            case "barbarian":
            {
                // An iron cap with a fur rim and two horns.
                i.Layer(Ink.Dark(Bone))
                    .Poly(Bone, Curve(V(-0.24f, -0.02f), V(-0.5f, 0.0f), V(-0.42f, 0.42f), 10).Concat(Curve(V(-0.42f, 0.42f), V(-0.36f, 0.14f), V(-0.18f, 0.14f), 8)).ToArray())
                    .Poly(Bone, Curve(V(0.18f, 0.14f), V(0.36f, 0.14f), V(0.42f, 0.42f), 8).Concat(Curve(V(0.42f, 0.42f), V(0.5f, 0.0f), V(0.24f, -0.02f), 10)).ToArray())
                    .Plain()
                    .Stroke(V(-0.34f, 0.02f), V(-0.4f, 0.1f), 0.02f, Ink.PaperShade)
                    .Stroke(V(0.34f, 0.02f), V(0.4f, 0.1f), 0.02f, Ink.PaperShade);
                // A half disc whose flat edge lies at y -0.08. The fur rim reaches from -0.26 to
                // -0.06 and is drawn over it, hiding that edge.
                var cap = Arc(V(0, -0.08f), 0.3f, 0, 180, 20);
                i.Layer(Ink.Slate)
                    .Shaded(Ink.Iron, Ink.Slate, 0.1f, cap)
                    .Plain()
                    .Stroke(V(0, -0.06f), V(0, 0.2f), 0.05f, Ink.SteelShade, round: false)
                    .Layer(Ink.Dark(hue))
                    .Box(V(0, -0.16f), V(0.72f, 0.2f), 0.1f, Ink.Light(hue, 0.15f), hue, 0.3f)
                    .Plain();
                for (int k = 0; k < 6; k++)
                {
                    // Six tufts from -0.28 to 0.28. The step is the width 0.56 divided by 5, so a
                    // different count needs a different step to stay centred.
                    float x = -0.28f + k * 0.112f;
                    i.Stroke(V(x, -0.22f), V(x + 0.03f, -0.1f), 0.025f, Ink.Dark(hue, 0.3f));
                }

                break;
            }

            default:
            {
                // The jester's three-pointed cap, panels of the theme's green and gold, bells at the tips.
                var band = Geo.RoundRect(V(0, -0.3f), V(0.7f, 0.14f), 0.06f);
                // The gold side panels lie underneath, the coloured ones overlap them, and the
                // light band comes after both to cover the uneven lower ends.
                i.Layer(Ink.Dark(hue))
                    .Poly(JesterGold, Pts(-0.3f, -0.26f, -0.05f, -0.22f, -0.36f, 0.26f))
                    .Poly(JesterGold, Pts(0.05f, -0.22f, 0.3f, -0.26f, 0.36f, 0.26f))
                    .Poly(hue, Pts(-0.2f, -0.24f, 0.2f, -0.24f, 0.0f, 0.34f))
                    .Poly(hue, Pts(-0.34f, -0.26f, -0.22f, -0.26f, -0.44f, 0.16f, -0.36f, 0.26f))
                    .Poly(hue, Pts(0.22f, -0.26f, 0.34f, -0.26f, 0.36f, 0.26f, 0.44f, 0.16f))
                    .Poly(light, band)
                    .Plain()
                    .Poly(Ink.Light(hue, 0.35f), Pts(-0.12f, -0.2f, -0.04f, -0.2f, 0, 0.28f));
                // The bells cover the ends of the panels: the middle panel ends at (0, 0.34) under
                // the bell at (0, 0.38), and the side panels end around the bells at x -0.4 and
                // 0.4.
                i.Layer(Ink.GoldEdge, 0.03f)
                    .Disc(V(-0.4f, 0.24f), 0.065f, JesterGold, Ink.GoldShade, 0.3f)
                    .Disc(V(0.4f, 0.24f), 0.065f, JesterGold, Ink.GoldShade, 0.3f)
                    .Disc(V(0, 0.38f), 0.065f, JesterGold, Ink.GoldShade, 0.3f)
                    .Plain();
                foreach (var x in new[] { -0.24f, 0f, 0.24f })
                {
                    // A diamond 0.1 wide and 0.12 high, centred on y -0.3, the middle line of the
                    // band.
                    i.Poly(JesterGold, Pts(x, -0.36f, x + 0.05f, -0.3f, x, -0.24f, x - 0.05f, -0.3f));
                }

                break;
            }
        }
    }

    // --- Boots ------------------------------------------------------------------------------------------

    private static void Boots(Icon i, string theme, Color hue)
    {
        var shade = Ink.Shade(hue);
        var edge = Ink.Dark(hue);
        // A boot seen from the side, toe to the right; the back one a step behind.
        Vector2[] Boot(bool curled, float toeLength)
        {
            // The outline starts along the top of the shaft and comes down the front to the ankle;
            // one of the two toes follows, then the sole and the heel, and the closing edge runs
            // up the back.
            var pts = new List<Vector2> { V(-0.2f, 0.4f), V(0.05f, 0.4f), V(0.06f, 0.04f) };
            // The x position the toe is built around. A plain toe reaches 0.06 beyond it and a
            // curled one 0.1, so with a toeLength of 0 they end at 0.30 and 0.34.
            float tx = 0.24f + toeLength;
            if (curled)
            {
                // The toe runs out long and curls up into a point.
                pts.AddRange(Curve(V(0.06f, 0.04f), V(0.12f, -0.12f), V(tx, -0.12f), 8).Skip(1));
                // Rises to the point of the toe at (tx + 0.1, 0.02); the next curve returns
                // beneath it to the sole at y -0.32. Skip(1) drops the joint, which the curve
                // before has already added.
                pts.AddRange(Curve(V(tx, -0.12f), V(tx + 0.1f, -0.12f), V(tx + 0.1f, 0.02f), 6).Skip(1));
                pts.AddRange(Curve(V(tx + 0.1f, 0.02f), V(tx + 0.12f, -0.32f), V(tx - 0.12f, -0.32f), 8).Skip(1));
            }
            else
            {
                pts.AddRange(Curve(V(0.06f, 0.04f), V(0.1f, -0.1f), V(tx - 0.04f, -0.12f), 8).Skip(1));
                // A half circle from (tx - 0.04, -0.12) round the front of the toe to the sole at
                // y -0.32, the same height at which the heel begins.
                pts.AddRange(Arc(V(tx - 0.04f, -0.22f), 0.1f, 90, -90, 10).Skip(1));
            }

            pts.Add(V(-0.17f, -0.32f));
            // Rounds the back of the heel from the sole up to (-0.22, -0.2).
            pts.AddRange(Curve(V(-0.17f, -0.32f), V(-0.23f, -0.32f), V(-0.22f, -0.2f), 4).Skip(1));
            return pts.ToArray();
        }

        bool curl = theme is "mage" or "jester";
        // Lengthens the rogue's toe from 0.30 to 0.36.
        float toe = theme is "rogue" ? 0.06f : 0.0f;
        var boot = Boot(curl, toe);
        // The defender and rogue get a lightened body, while edge and sole are still derived from
        // the bare hue, so those parts keep more contrast with the leather. The shade below is
        // chosen to match.
        var body = theme switch { "defender" => Ink.Light(hue, 0.35f), "rogue" => Ink.Light(hue, 0.32f), _ => hue };
        var bodyShade = theme switch { "defender" => hue, "rogue" => Ink.Light(hue, 0.12f), _ => shade };
        // The curled value repeats the point that Boot computes for a toeLength of 0: 0.24 + 0.1
        // and 0.02. The mage's and jester's balls are placed on it, so it must change with the toe
        // curve.
        var tip = curl ? V(0.34f, 0.02f) : V(0.3f, -0.2f);

        // The back boot is painted first, 0.14 to the left of the front one and 0.14 higher. Its
        // leather is mixed with a quarter of Ink.Night so that the front boot stands out against
        // it.
        foreach (var (offset, dim) in new[] { (V(-0.14f, 0.02f), true), (V(0.0f, -0.12f), false) })
        {
            var b = Move(boot, offset);
            var fill = dim ? Ink.Mix(body, Ink.Night, 0.25f) : body;
            var fillShade = dim ? Ink.Mix(bodyShade, Ink.Night, 0.25f) : bodyShade;
            i.Layer(edge).Shaded(fill, fillShade, 0.1f, b).Plain();

            // The sole and heel.
            i.Poly(Ink.Dark(hue, 0.45f), Move(Pts(-0.19f, -0.32f, -0.02f, -0.32f, -0.02f, -0.24f, -0.21f, -0.24f), offset));
            // The middle of the shaft's upper edge for this boot. Trim is measured down from here,
            // so one set of numbers fits both boots.
            var top = V(-0.07f, 0.4f) + offset;
            switch (theme)
            {
                case "mage":
                    i.Box(top + V(0, -0.04f), V(0.3f, 0.08f), 0.02f, Ink.Gold)
                        .Disc(tip + offset, 0.045f, Ink.Gold);
                    break;
                case "defender":
                    // Three plates at 0.2, 0.32 and 0.44 below the top. The lowest is moved 0.12
                    // to the right because the boot widens towards the toe there.
                    i.Box(top + V(0, -0.2f), V(0.28f, 0.05f), 0.01f, Ink.Dark(hue, 0.3f))
                        .Box(top + V(0, -0.32f), V(0.28f, 0.05f), 0.01f, Ink.Dark(hue, 0.3f))
                        .Box(top + V(0.12f, -0.44f), V(0.22f, 0.05f), 0.01f, Ink.Dark(hue, 0.3f))
                        .Disc(top + V(-0.08f, -0.08f), 0.03f, Ink.Light(hue, 0.7f));
                    break;
                case "warrior":
                    i.Box(top + V(0, -0.08f), V(0.28f, 0.14f), 0.04f, Ink.Steel)
                        .Box(top + V(0, -0.3f), V(0.28f, 0.05f), 0.01f, Ink.Leather)
                        .Box(top + V(0, -0.42f), V(0.28f, 0.05f), 0.01f, Ink.Leather);
                    break;
                case "rogue":
                    // Each buckle must follow its strap, since both are centred at the same height
                    // and the buckle lies on top.
                    i.Box(top + V(0, -0.16f), V(0.28f, 0.05f), 0.01f, Ink.Night)
                        .Box(top + V(0.02f, -0.16f), V(0.07f, 0.07f), 0.01f, Ink.Steel)
                        .Box(top + V(0, -0.32f), V(0.28f, 0.05f), 0.01f, Ink.Night)
                        .Box(top + V(0.02f, -0.32f), V(0.07f, 0.07f), 0.01f, Ink.Steel);
                    break;
                case "enchanter":
                    i.Box(top + V(0, -0.04f), V(0.3f, 0.08f), 0.03f, Ink.White);
                    break;
                case "noble":
                    i.Box(top + V(0, -0.04f), V(0.32f, 0.12f), 0.03f, Ink.Crimson)
                        .Box(top + V(0, -0.12f), V(0.3f, 0.04f), 0.01f, Ink.GoldShade)
                        .Disc(top + V(0.12f, -0.3f), 0.035f, Ink.Crimson);
                    break;
                case "barbarian":
                    // At 0.34 the cuff is wider than the 0.25 shaft, so the fur stands out on both
                    // sides.
                    i.Box(top + V(0, -0.05f), V(0.34f, 0.14f), 0.07f, Fur);
                    for (int k = 0; k < 3; k++)
                    {
                        // The laces slope down to the right by 0.06 and repeat every 0.08,
                        // starting below the fur cuff.
                        i.Stroke(top + V(-0.1f, -0.18f - k * 0.08f), top + V(0.1f, -0.24f - k * 0.08f), 0.025f, Ink.Dark(hue, 0.3f));
                    }

                    break;
                default:
                    // Covers the back half of the boot with gold for the two-coloured look. Its
                    // left corners repeat those of Boot's outline, so a change to the shaft or
                    // heel has to be made here as well.
                    i.Poly(JesterGold, Move(Pts(-0.2f, 0.4f, -0.07f, 0.4f, -0.07f, -0.24f, -0.21f, -0.24f, -0.22f, -0.2f), offset))
                        .Disc(tip + offset, 0.055f, JesterGold);
                    break;
            }
        }

        // Stands outside the loop so that only one wing is drawn, over both boots. Its coordinates
        // are already those of the front boot, and the wing and its tint share one shift to stay
        // aligned.
        if (theme == "enchanter")
        {
            // A small wing at the front boot's ankle.
            var wing = Pts(-0.02f, 0.12f, 0.14f, 0.3f, 0.34f, 0.34f, 0.26f, 0.24f, 0.36f, 0.22f, 0.24f, 0.12f, 0.3f, 0.08f, 0.08f, 0.04f);
            i.Layer(Ink.Dark(hue))
                .Poly(Ink.White, Move(wing, V(0.04f, -0.02f)))
                .Plain()
                .Poly(Ink.Light(hue, 0.7f), Move(Pts(0.0f, 0.1f, 0.24f, 0.12f, 0.1f, 0.04f), V(0.04f, -0.02f)));
        }
    }

    // --- Necklaces --------------------------------------------------------------------------------------

    private static void Necklace(Icon i, string theme, Color hue)
    {
        var edge = Ink.Dark(hue);
        var light = Ink.Light(hue, 0.4f);
        var chainColor = theme switch
        {
            "barbarian" => Ink.Leather,
            "rogue" => Ink.SteelShade,
            "defender" => Ink.SteelShade,
            _ => Ink.Gold,
        };
        // Pairs each chain colour with a darker edge of the same material: leather with leather,
        // steel with slate, gold with dark gold. A theme added to the choice above needs its
        // partner here.
        var chainEdge = theme is "barbarian" ? Ink.Dark(Ink.Leather) : theme is "rogue" or "defender" ? Ink.Slate : Ink.GoldEdge;

        // The chain: beads along a loop, open at the top behind the neck.
        var loop = Arc(V(0, 0.12f), 0.34f, 200, 340, 14).ToList();
        var left = Curve(V(-0.32f, 0.0f), V(-0.36f, 0.34f), V(-0.16f, 0.42f), 6);
        var right = Curve(V(0.16f, 0.42f), V(0.36f, 0.34f), V(0.32f, 0.0f), 6);
        // The barbarian wears a leather cord, stroked as a path; the other themes get separate
        // beads.
        if (theme == "barbarian")
        {
            i.Layer(chainEdge, 0.03f)
                .Path(0.04f, chainColor, left.Concat(loop.Skip(1)).Concat(right.Reverse().Skip(1)).ToArray());
        }
        else
        {
            i.Layer(chainEdge, 0.03f);
            // Takes every second point, counted across the three joined pieces. Bead spacing
            // therefore depends on the point counts given to Arc and Curve, and raising those puts
            // the beads closer together.
            foreach (var p in left.Concat(loop).Concat(right.Reverse()).Where((_, k) => k % 2 == 0))
            {
                // The noble's beads are larger and white, like pearls, and leave chainColor aside.
                i.Disc(p, theme == "noble" ? 0.04f : 0.03f, theme == "noble" ? Ink.White : chainColor);
            }
        }

        i.Plain();
        // The lowest point of the loop: its centre at y 0.12 less its radius of 0.34. Pendants are
        // placed around it, and moving the loop means moving this too.
        var pend = V(0, -0.22f);
        switch (theme)
        {
            case "mage":
                // The gold cap is drawn before the orb. The orb's top at y -0.06 overlaps the
                // cap's lower edge at -0.12, so the two look joined.
                i.Layer(Ink.GoldEdge, 0.035f)
                    .Poly(Ink.Gold, Pts(-0.1f, -0.04f, 0.1f, -0.04f, 0.06f, -0.12f, -0.06f, -0.12f))
                    .Layer(edge)
                    .Disc(pend, 0.16f, hue, Ink.Shade(hue), 0.25f)
                    .Plain()
                    .Disc(pend + V(0, 0.02f), 0.08f, light)
                    .Ellipse(pend + V(-0.06f, 0.07f), 0.045f, 0.025f, Ink.Shine, 35);
                Pieces.Sparkle(i, pend + V(0.03f, 0.01f), 0.05f);
                break;
            case "defender":
                // Pieces.Shield draws in the current placement, so position and size are set here
                // and undone straight after.
                i.At(pend + V(0, 0.01f), 0.44f);
                Pieces.Shield(i, hue, Ink.Steel);
                i.Home();
                break;
            case "warrior":
                // Two nested triangles pointing down: the steel one ends at y -0.42 and the
                // coloured one at -0.32, which leaves a steel border around it.
                i.Layer(Ink.Slate, 0.035f)
                    .Poly(Ink.Steel, Pts(-0.13f, -0.06f, 0.13f, -0.06f, 0.0f, -0.42f))
                    .Layer(edge, 0.035f)
                    .Shaded(hue, Ink.Shade(hue), 0.2f, Pts(-0.08f, -0.1f, 0.08f, -0.1f, 0.0f, -0.32f))
                    .Plain()
                    .Poly(Ink.Shine, Pts(-0.05f, -0.12f, -0.01f, -0.12f, -0.01f, -0.22f));
                break;
            case "rogue":
            {
                // A crescent between two arcs, the inner one smaller and moved 0.08 to the right.
                // At the left it is 0.12 thick, from x -0.16 to -0.04, and it narrows towards both
                // horns. The sparkle sits in the open right side.
                var moon = Band(Arc(pend, 0.16f, 60, 300, 16), Arc(pend + V(0.08f, 0.0f), 0.12f, 70, 290, 16));
                i.Layer(Ink.Slate, 0.035f)
                    .Poly(Color.Hex("#CFE3F5"), moon);
                Pieces.Sparkle(i, pend + V(0.1f, 0.02f), 0.06f, Color.Hex("#8FF0FF"));
                break;
            }

            case "enchanter":
                // The heart is drawn at 0.42 of its size; Home must come before the sparkle, which
                // is placed relative to pend in whole-icon units.
                i.At(pend + V(0, 0.0f), 0.42f);
                Pieces.Heart(i, hue);
                i.Home();
                Pieces.Sparkle(i, pend + V(0.2f, 0.12f), 0.06f);
                break;
            case "noble":
                i.Layer(Ink.GoldEdge)
                    .Disc(pend, 0.17f, Ink.Gold, Ink.GoldShade, 0.25f)
                    .Plain()
                    .Ring(pend + V(0, 0.01f), 0.12f, 0.025f, Ink.GoldShade)
                    .Poly(Ink.Crimson, Polygon(pend + V(0, 0.01f), 6, 0.07f, 90))
                    .Poly(Ink.Shine, Pts(-0.03f, -0.17f, 0.0f, -0.17f, -0.03f, -0.22f));
                break;
            case "barbarian":
                i.Layer(Ink.Dark(Bone), 0.035f);
                // Each entry is a tooth's x, length and tilt. The middle one is longest and hangs
                // straight from y -0.22, the outer two from -0.18, where the loop has begun to
                // rise.
                foreach (var (x, len, tilt) in new[] { (-0.2f, 0.14f, -20f), (0f, 0.2f, 0f), (0.2f, 0.14f, 20f) })
                {
                    // The root is at the origin while the tooth is turned, so the tilt swings its
                    // point and leaves the root in place. Moving it first would swing the whole
                    // tooth away from the chain.
                    var tooth = Rotate(Pts(-0.045f, 0, 0.045f, 0, 0.01f, -len), tilt);
                    i.Poly(Bone, Move(tooth, V(x, x == 0 ? -0.22f : -0.18f)));
                }

                i.Layer(Ink.Dark(hue), 0.035f)
                    .Disc(V(-0.1f, -0.21f), 0.035f, hue)
                    .Disc(V(0.1f, -0.21f), 0.035f, hue);
                break;
            default:
                // A round bell with a slot and a hole. The coloured diamond comes later because
                // its lower tip at y -0.18 overlaps the bell's top at -0.10.
                i.Layer(Ink.GoldEdge, 0.035f)
                    .Disc(pend + V(0, -0.02f), 0.14f, JesterGold, Ink.GoldShade, 0.3f)
                    .Plain()
                    .Box(pend + V(0, -0.06f), V(0.2f, 0.03f), 0.01f, Ink.GoldEdge)
                    .Disc(pend + V(0, -0.11f), 0.03f, Ink.GoldEdge)
                    .Layer(Ink.Dark(hue), 0.03f)
                    .Poly(hue, Pts(0, 0.0f, 0.06f, -0.1f, 0, -0.2f, -0.06f, -0.1f).Select(p => p + V(0, 0.02f)).ToArray())
                    .Plain()
                    .Ellipse(pend + V(-0.06f, 0.04f), 0.035f, 0.02f, Ink.Shine, 35);
                break;
        }
    }

    // --- Armour -----------------------------------------------------------------------------------------

    private static Vector2[] Torso(float waist = 0.28f, float hem = -0.42f, float flare = 0.0f) =>
        MirrorX(Pts(0, 0.26f, 0.13f, 0.38f, 0.34f, 0.32f, 0.44f, 0.14f, 0.36f, 0.02f, waist, -0.02f, waist - 0.02f, -0.28f, waist + flare, hem, 0, hem - 0.02f));

    /// <summary>
    /// Most themes start from Torso, which mirrors one half of an outline. Its arguments are the
    /// half width at the waist, the height of the hem, and how much wider the hem is than the
    /// waist. Trim is laid on top with fixed coordinates that do not follow these arguments, so a
    /// new waist or hem means checking the trim as well.
    /// </summary>
    private static void Armor(Icon i, string theme, Color hue)
    {
        var edge = Ink.Dark(hue);
        var shade = Ink.Shade(hue);
        var light = Ink.Light(hue, 0.3f);
        switch (theme)
        {
            case "mage":
            {
                // The half width grows from 0.26 at the waist to 0.36 at the hem. The hem's middle
                // lies at y -0.48, 0.02 below its corners, and the gold front strip is drawn down
                // to that height.
                var robe = Torso(0.26f, -0.46f, 0.1f);
                i.Layer(edge)
                    .Shaded(hue, shade, 0.1f, robe)
                    .Plain()
                    .Poly(Ink.Gold, Pts(-0.05f, 0.26f, 0.05f, 0.26f, 0.07f, -0.48f, -0.07f, -0.48f))
                    .Poly(Ink.Gold, Pts(-0.13f, 0.38f, 0.0f, 0.26f, 0.13f, 0.38f, 0.18f, 0.36f, 0.0f, 0.18f, -0.18f, 0.36f))
                    .Box(V(0, -0.1f), V(0.5f, 0.07f), 0.02f, Ink.GoldShade)
                    .Poly(Ink.Gold, Star(V(-0.18f, 0.12f), 5, 0.07f, 0.03f))
                    .Poly(Ink.Gold, Star(V(0.2f, -0.28f), 5, 0.06f, 0.025f))
                    .Poly(Ink.SoftShine, Pts(-0.34f, 0.28f, -0.26f, 0.32f, -0.26f, 0.04f, -0.38f, 0.12f));
                break;
            }

            case "defender":
            {
                var plate = Torso(0.28f, -0.4f);
                var steel = Ink.Light(hue, 0.45f);
                // The shoulder plates come before Plain so that they get the same edge as the
                // breastplate; the ridge and the bands after it have none.
                i.Layer(edge)
                    .Shaded(steel, hue, 0.12f, plate)
                    .Ellipse(V(-0.34f, 0.22f), 0.14f, 0.12f, Ink.Light(hue, 0.2f), 20)
                    .Ellipse(V(0.34f, 0.22f), 0.14f, 0.12f, Ink.Light(hue, 0.2f), -20)
                    .Plain()
                    .Stroke(V(0, 0.22f), V(0, -0.38f), 0.03f, hue, round: false)
                    .Box(V(0, -0.24f), V(0.54f, 0.05f), 0.01f, hue)
                    .Box(V(0, -0.33f), V(0.54f, 0.05f), 0.01f, hue)
                    .Poly(Ink.SoftShine, Pts(-0.2f, 0.2f, -0.08f, 0.2f, -0.08f, -0.16f, -0.2f, -0.1f));
                foreach (var x in new[] { -0.42f, -0.26f, 0.26f, 0.42f })
                {
                    // The rivets follow the tilted shoulder plates: the outer pair at x -0.42 and
                    // 0.42 sits at y 0.19, the inner pair at 0.25.
                    i.Disc(V(x, 0.22f + (MathF.Abs(x) > 0.3f ? -0.03f : 0.03f)), 0.022f, Ink.Light(hue, 0.7f));
                }

                break;
            }

            case "warrior":
            {
                var plate = Torso(0.28f, -0.4f);
                // The steel collar repeats Torso's neck and shoulder corners, such as (0.34, 0.32)
                // and (0.44, 0.14), so that it meets the edge of the plate. If Torso changes
                // there, these points must change with it.
                i.Layer(Ink.Dark(hue))
                    .Shaded(hue, shade, 0.12f, plate)
                    .Plain()
                    .Poly(Ink.Steel, Pts(-0.13f, 0.38f, 0, 0.26f, 0.13f, 0.38f, 0.34f, 0.32f, 0.44f, 0.14f, 0.36f, 0.04f, 0.2f, 0.16f, 0, 0.1f, -0.2f, 0.16f, -0.36f, 0.04f, -0.44f, 0.14f, -0.34f, 0.32f))
                    .Path(0.03f, Ink.Dark(hue, 0.3f), Curve(V(-0.2f, 0.0f), V(-0.1f, -0.12f), V(0, -0.04f), 6).Concat(Curve(V(0, -0.04f), V(0.1f, -0.12f), V(0.2f, 0.0f), 6).Skip(1)).ToArray())
                    .Stroke(V(0, -0.06f), V(0, -0.3f), 0.03f, Ink.Dark(hue, 0.3f))
                    .Box(V(0, -0.34f), V(0.56f, 0.08f), 0.02f, Ink.Leather)
                    .Box(V(0, -0.34f), V(0.1f, 0.08f), 0.02f, Ink.Gold)
                    .Poly(Ink.SoftShine, Pts(-0.3f, 0.3f, -0.16f, 0.34f, -0.3f, 0.14f));
                break;
            }

            case "rogue":
            {
                var vest = Torso(0.28f, -0.4f);
                var leather = Ink.Light(hue, 0.15f);
                // The strap runs from (-0.3, 0.3) to (0.26, -0.26), so y is -x along it; the studs
                // at (-0.12, 0.12) and (0.06, -0.06) keep to that line. The buckle is a steel
                // square with a smaller leather one on top, which makes it look like a frame.
                i.Layer(Ink.Dark(hue, 0.5f))
                    .Shaded(leather, hue, 0.12f, vest)
                    .Plain()
                    .Poly(Ink.Dark(hue, 0.4f), Pts(-0.13f, 0.38f, 0, 0.06f, 0.13f, 0.38f, 0.06f, 0.38f, 0, 0.2f, -0.06f, 0.38f))
                    .Path(0.06f, Ink.Leather, V(-0.3f, 0.3f), V(0.26f, -0.26f))
                    .Box(V(0, -0.3f), V(0.56f, 0.08f), 0.02f, Ink.Leather)
                    .Box(V(0.02f, -0.3f), V(0.1f, 0.1f), 0.02f, Ink.Steel)
                    .Box(V(0.02f, -0.3f), V(0.05f, 0.05f), 0.01f, Ink.Leather)
                    .Disc(V(-0.12f, 0.12f), 0.03f, Ink.Steel)
                    .Disc(V(0.06f, -0.06f), 0.03f, Ink.Steel)
                    .Poly(Ink.SoftShine, Pts(-0.34f, 0.28f, -0.24f, 0.32f, -0.36f, 0.1f));
                break;
            }

            case "enchanter":
            {
                // The narrowest waist and widest flare of the set: 0.22 at the waist and 0.38 at
                // the hem.
                var gown = Torso(0.22f, -0.46f, 0.16f);
                // The chain ends with At, so the heart that follows is drawn at 0.26 of its size
                // on the chest. Nothing in whole-icon coordinates may come between that call and
                // Home.
                i.Layer(edge)
                    .Shaded(hue, shade, 0.1f, gown)
                    .Plain()
                    .Poly(Ink.White, Pts(-0.13f, 0.38f, 0, 0.16f, 0.13f, 0.38f, 0.08f, 0.38f, 0, 0.26f, -0.08f, 0.38f))
                    .Box(V(0, -0.06f), V(0.46f, 0.06f), 0.03f, Ink.White)
                    .Poly(light, Pts(-0.2f, -0.1f, -0.08f, -0.1f, -0.2f, -0.46f, -0.34f, -0.46f))
                    .Poly(light, Pts(0.08f, -0.1f, 0.2f, -0.1f, 0.34f, -0.46f, 0.2f, -0.46f))
                    .At(V(0, 0.06f), 0.26f);
                Pieces.Heart(i, Ink.Light(hue, 0.5f));
                i.Home();
                Pieces.Sparkle(i, V(-0.2f, 0.2f), 0.06f);
                Pieces.Sparkle(i, V(0.18f, -0.28f), 0.05f);
                break;
            }

            case "noble":
            {
                var coat = Torso(0.28f, -0.44f, 0.04f);
                // The coat has a red of its own. The noble's hue appears only in the sash, so
                // changing the theme colour leaves the cloth as it is.
                var cloth = Color.Hex("#B33A4A");
                i.Layer(Ink.Dark(cloth))
                    .Shaded(cloth, Ink.Shade(cloth), 0.1f, coat)
                    .Plain()
                    .Poly(Ink.Gold, Pts(-0.05f, 0.26f, 0.05f, 0.26f, 0.05f, -0.46f, -0.05f, -0.46f))
                    .Poly(Ink.White, Pts(-0.13f, 0.38f, 0, 0.22f, 0.13f, 0.38f, 0.04f, 0.16f, 0, 0.08f, -0.04f, 0.16f))
                    .Path(0.07f, hue, V(-0.36f, 0.1f), V(0.26f, -0.3f))
                    .Ellipse(V(-0.34f, 0.26f), 0.1f, 0.06f, Ink.Gold, 25)
                    .Ellipse(V(0.34f, 0.26f), 0.1f, 0.06f, Ink.Gold, -25);
                // The buttons are drawn after the sash so that it cannot cover them, and at x 0.12
                // they clear the gold strip, which ends at 0.05.
                foreach (var y in new[] { 0.0f, -0.14f, -0.28f })
                {
                    i.Disc(V(0.12f, y), 0.025f, Ink.Gold);
                }

                i.Poly(Ink.SoftShine, Pts(-0.32f, 0.24f, -0.22f, 0.3f, -0.34f, 0.06f));
                break;
            }

            case "barbarian":
            {
                // Takes the place of Torso because the neck is cut down to y 0.08 and the hem is
                // ragged. The half outline has to begin and end at x 0, where its mirror image
                // joins it.
                var vest = MirrorX(Pts(0.0f, 0.08f, 0.14f, 0.38f, 0.34f, 0.32f, 0.44f, 0.14f, 0.36f, 0.02f, 0.28f, -0.02f, 0.26f, -0.28f, 0.3f, -0.42f, 0.12f, -0.36f, 0.0f, -0.42f));
                // Fur borders, bare chest, strap, belt and buckle are stacked in that order, so
                // the strap crosses the chest and the belt covers the strap's lower end.
                i.Layer(Ink.Dark(hue))
                    .Shaded(hue, Ink.Shade(hue), 0.1f, vest)
                    .Plain()
                    .Path(0.1f, Fur, V(-0.14f, 0.34f), V(-0.2f, 0.1f), V(-0.14f, -0.38f))
                    .Path(0.1f, Fur, V(0.14f, 0.34f), V(0.2f, 0.1f), V(0.14f, -0.38f))
                    .Poly(Color.Hex("#F0B48A"), Pts(-0.08f, 0.22f, 0.08f, 0.22f, 0.08f, -0.34f, -0.08f, -0.34f))
                    .Path(0.05f, Ink.Leather, V(-0.34f, 0.28f), V(0.28f, -0.26f))
                    .Box(V(0, -0.26f), V(0.56f, 0.08f), 0.02f, Ink.Leather)
                    .Disc(V(0.0f, -0.26f), 0.05f, Ink.Iron);
                for (int k = 0; k < 5; k++)
                {
                    // Five pairs of stitches from y 0.24 down to -0.28. Both strokes of a pair use
                    // the same y and opposite x, so the two sides stay mirrored.
                    float y = 0.24f - k * 0.13f;
                    i.Stroke(V(-0.24f, y), V(-0.18f, y - 0.05f), 0.02f, Ink.PaperShade)
                        .Stroke(V(0.24f, y), V(0.18f, y - 0.05f), 0.02f, Ink.PaperShade);
                }

                break;
            }

            default:
            {
                // Motley: halves of green and gold, a zigzag collar with bells.
                var tunic = Torso(0.28f, -0.42f, 0.02f);
                // The left side of the tunic's outline written out by hand, with the hem at 0.28 +
                // 0.02 = 0.30 from the middle. It must match the Torso arguments above, or gold
                // will show along the left edge.
                var leftHalf = Pts(0, 0.26f, 0, -0.44f, -0.3f, -0.42f, -0.26f, -0.28f, -0.28f, -0.02f, -0.36f, 0.02f, -0.44f, 0.14f, -0.34f, 0.32f, -0.13f, 0.38f);
                // Gold fills the whole tunic and the left half is then covered with the hue. Below
                // y -0.2 the darker shades are swapped, hue on the right and gold on the left,
                // which gives a chequered pattern.
                i.Layer(Ink.Dark(hue))
                    .Poly(JesterGold, tunic)
                    .Plain()
                    .Poly(hue, leftHalf)
                    .Poly(Ink.Shade(hue), Pts(0.0f, -0.2f, 0.0f, -0.44f, 0.3f, -0.42f, 0.27f, -0.2f))
                    .Poly(Ink.GoldShade, Pts(0.0f, -0.2f, 0.0f, -0.44f, -0.3f, -0.42f, -0.27f, -0.2f));
                i.Layer(Ink.Dark(hue), 0.035f)
                    .Poly(Ink.Light(hue, 0.2f), Pts(-0.3f, 0.34f, 0.3f, 0.34f, 0.22f, 0.14f, 0.1f, 0.24f, 0, 0.1f, -0.1f, 0.24f, -0.22f, 0.14f));
                // Each bell hangs 0.02 below one of the collar's downward points, at x -0.22, 0
                // and 0.22, and has to move with it.
                i.Layer(Ink.GoldEdge, 0.025f)
                    .Disc(V(-0.22f, 0.12f), 0.04f, JesterGold)
                    .Disc(V(0, 0.08f), 0.04f, JesterGold)
                    .Disc(V(0.22f, 0.12f), 0.04f, JesterGold);
                break;
            }
        }
    }
}
