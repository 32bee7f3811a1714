/*
 * Registers a painter for each sandbox glyph under a string key, which screens then use to name
 * the sprite, as the pause popup does with Exit. RegisterAll has to run before those keys can give
 * a picture. The painters draw around a centre at zero and keep within half a unit of it on both
 * axes.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>The glyphs of the sandbox screens, drawn in white to be tinted.</summary>
public static class SimulationSprites
{
    public const string Plus = "sandbox/plus";
    public const string Minus = "sandbox/minus";
    public const string Edit = "sandbox/edit";
    public const string Energy = "sandbox/energy";
    public const string Exit = "sandbox/exit";
    public const string Marker = "sandbox/marker";
    public const string Size = "sandbox/size";

    private static readonly Color Ink = Color.White;

    public static void RegisterAll()
    {
        SpriteLibrary.Register(Plus, p =>
        {
            p.RoundedRect(Vector2.Zero, new Vector2(0.64f, 0.16f), 0.06f, Ink);
            p.RoundedRect(Vector2.Zero, new Vector2(0.16f, 0.64f), 0.06f, Ink);
        });
        // The same bar as the horizontal one of Plus, so the two glyphs match as a pair; change
        // both together.
        SpriteLibrary.Register(Minus, p => p.RoundedRect(Vector2.Zero, new Vector2(0.64f, 0.16f), 0.06f, Ink));
        SpriteLibrary.Register(Edit, p =>
        {
            // A pencil lying from the lower left to the upper right.
            p.Line(new Vector2(-0.2f, -0.2f), new Vector2(0.26f, 0.26f), 0.2f, Ink);
            // The tip's base is centred at (-0.21, -0.21), right by the shaft's lower end at
            // (-0.2, -0.2), so moving one means moving the other.
            Vector2[] tip = { new(-0.38f, -0.38f), new(-0.29f, -0.13f), new(-0.13f, -0.29f) };
            p.Polygon(tip, Ink);
            p.Line(new Vector2(-0.38f, -0.44f), new Vector2(0.3f, -0.44f), 0.05f, Ink);
        });
        SpriteLibrary.Register(Energy, p =>
        {
            // The points walk the outline in order: top, left, inner notch, lower tip, right,
            // inner notch. Swapping two would make the edges cross.
            Vector2[] bolt = { new(0.1f, 0.46f), new(-0.26f, -0.04f), new(-0.02f, -0.04f), new(-0.12f, -0.46f), new(0.26f, 0.08f), new(0.02f, 0.08f) };
            p.Polygon(bolt, Ink);
        });
        SpriteLibrary.Register(Exit, p =>
        {
            // A door frame with an arrow leaving it to the left.
            p.Line(new Vector2(0.06f, 0.36f), new Vector2(0.36f, 0.36f), 0.09f, Ink);
            p.Line(new Vector2(0.36f, 0.36f), new Vector2(0.36f, -0.36f), 0.09f, Ink);
            p.Line(new Vector2(0.36f, -0.36f), new Vector2(0.06f, -0.36f), 0.09f, Ink);
            // The shaft runs to x = -0.2, which is 0.04 past the head's base at -0.16, so the two
            // overlap and show no seam.
            p.Line(new Vector2(0.18f, 0f), new Vector2(-0.2f, 0f), 0.1f, Ink);
            Vector2[] head = { new(-0.42f, 0f), new(-0.16f, 0.2f), new(-0.16f, -0.2f) };
            p.Polygon(head, Ink);
        });
        SpriteLibrary.Register(Marker, p =>
        {
            // A chevron pointing down at the selected ball.
            Vector2[] arrow = { new(0f, -0.42f), new(0.4f, 0.06f), new(0.16f, 0.06f), new(0.16f, 0.42f), new(-0.16f, 0.42f), new(-0.16f, 0.06f), new(-0.4f, 0.06f) };
            p.Polygon(arrow, Ink);
        });
        SpriteLibrary.Register(Size, p =>
        {
            // A small ball inside a large one's outline.
            p.Ring(Vector2.Zero, 0.4f, 0.08f, Ink);
            p.Circle(new Vector2(-0.1f, -0.1f), 0.16f, Ink);
            // Bridges ball and outline: it starts about 0.17 from the small ball's centre (radius
            // 0.16) and ends about 0.34 from the middle, near the ring at 0.4.
            p.Line(new Vector2(0.02f, 0.02f), new Vector2(0.24f, 0.24f), 0.07f, Ink);
        });
    }
}
