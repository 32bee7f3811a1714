/*
 * Draws the pictures of the lightning and meteor effects from circles, rings, lines and polygons,
 * and registers each under a constant name. EffectTemplates calls Register before it registers its
 * templates, and its builders refer to the pictures by the same constants. Shapes are laid out
 * around a centre at zero, and later shapes are painted over earlier ones.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The procedural sprites of the skill effects: the lightning crosshair and bolt, and the meteor.</summary>
public static class EffectSprites
{
    public const string Crosshair = "fx_crosshair";
    public const string Bolt = "fx_bolt";
    public const string Meteor = "fx_meteor";

    /// <summary>
    /// The points are an outline in order: down the right side to the tip at (-0.2, -0.5), then
    /// back up the left, so reordering them would make the edges cross.
    /// </summary>
    private static readonly Vector2[] BoltShape =
    {
        new(-0.08f, 0.5f), new(0.22f, 0.5f), new(0.04f, 0.16f), new(0.2f, 0.16f), new(-0.02f, -0.16f),
        new(0.12f, -0.16f), new(-0.2f, -0.5f), new(-0.04f, -0.22f), new(-0.18f, -0.22f), new(0.0f, 0.1f),
        new(-0.16f, 0.1f),
    };

    /// <summary>
    /// It has the same eleven corners as BoltShape, drawn in, so the bright core keeps a coloured
    /// rim on both sides.
    /// </summary>
    private static readonly Vector2[] BoltCore =
    {
        new(-0.03f, 0.46f), new(0.13f, 0.46f), new(-0.02f, 0.13f), new(0.12f, 0.13f), new(-0.06f, -0.12f),
        new(0.04f, -0.12f), new(-0.15f, -0.44f), new(-0.07f, -0.19f), new(-0.13f, -0.19f), new(-0.04f, 0.07f),
        new(-0.12f, 0.07f),
    };

    public static void Register()
    {
        SpriteLibrary.Register(Crosshair, p =>
        {
            var c = Color.Hex("#7FE0FF");
            p.Ring(Vector2.Zero, 0.36f, 0.05f, c);
            p.Ring(Vector2.Zero, 0.12f, 0.04f, c.WithAlpha(0.8f));
            // The four hairs run from 0.2 to 0.5, crossing the outer ring at 0.36 and leaving a
            // gap around the inner one.
            p.Line(new Vector2(0f, 0.2f), new Vector2(0f, 0.5f), 0.05f, c);
            p.Line(new Vector2(0f, -0.2f), new Vector2(0f, -0.5f), 0.05f, c);
            p.Line(new Vector2(0.2f, 0f), new Vector2(0.5f, 0f), 0.05f, c);
            p.Line(new Vector2(-0.2f, 0f), new Vector2(-0.5f, 0f), 0.05f, c);
        });
        SpriteLibrary.Register(Bolt, p =>
        {
            p.Polygon(BoltShape, Color.Hex("#5CC8FF").WithAlpha(0.55f));
            p.Polygon(BoltCore, Color.Hex("#F2FCFF"));
        }, 0.25f);
        SpriteLibrary.Register(Meteor, p =>
        {
            p.Circle(new Vector2(-0.12f, 0f), 0.42f, Color.Hex("#FF6A1F").WithAlpha(0.35f));
            p.Circle(Vector2.Zero, 0.3f, Color.Hex("#7A3B22"));
            // The lighter patch stays inside the body: its centre is about 0.08 off and its radius
            // 0.22, together just under 0.3.
            p.Circle(new Vector2(0.06f, 0.05f), 0.22f, Color.Hex("#A8552C"));
            p.Circle(new Vector2(0.1f, -0.08f), 0.06f, Color.Hex("#5A2A17"));
            p.Circle(new Vector2(-0.06f, 0.12f), 0.05f, Color.Hex("#5A2A17"));
            p.Ring(Vector2.Zero, 0.31f, 0.05f, Color.Hex("#FFB347"));
        });
    }
}
