/*
 * Registers small vector glyphs with SpriteLibrary, as drawing callbacks filed under string keys.
 * RegisterAll is the one entry point; views such as the win and lose popups then ask for a glyph
 * by the same constant. The shapes are laid out around (0, 0) and stay within half a unit of it on
 * both axes.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>The glyphs of the level's HUD and popups, drawn in white to be tinted.</summary>
public static class GameplaySprites
{
    public const string Pause = "gameplay/pause";
    public const string Revive = "gameplay/revive";
    public const string Video = "gameplay/video";
    public const string Star = "gameplay/star";
    public const string Skull = "gameplay/skull";
    public const string HeroExp = "token_hero_exp";

    private static readonly Color Ink = Color.White;

    public static void RegisterAll()
    {
        SpriteLibrary.Register(Pause, p =>
        {
            p.RoundedRect(new Vector2(-0.16f, 0), new Vector2(0.18f, 0.62f), 0.06f, Ink);
            p.RoundedRect(new Vector2(0.16f, 0), new Vector2(0.18f, 0.62f), 0.06f, Ink);
        });
        SpriteLibrary.Register(Revive, p =>
        {
            p.Ring(Vector2.Zero, 0.32f, 0.1f, Ink);
            Vector2[] arrow = { new(0.2f, 0.42f), new(0.46f, 0.16f), new(0.12f, 0.1f) };
            p.Polygon(arrow, Ink);
            p.RoundedRect(Vector2.Zero, new Vector2(0.1f, 0.3f), 0.03f, Ink);
            p.RoundedRect(Vector2.Zero, new Vector2(0.3f, 0.1f), 0.03f, Ink);
        });
        SpriteLibrary.Register(Video, p =>
        {
            // The body is 0.6 wide and centred at -0.08, so its right edge is at 0.22; the lens
            // starts at 0.2 and overlaps it, leaving no gap.
            p.RoundedRect(new Vector2(-0.08f, 0), new Vector2(0.6f, 0.46f), 0.08f, Ink);
            Vector2[] lens = { new(0.2f, 0f), new(0.44f, 0.2f), new(0.44f, -0.2f) };
            p.Polygon(lens, Ink);
        });
        SpriteLibrary.Register(Star, p => p.Polygon(Shapes.Star(5, 0.46f, 0.2f), Ink));
        SpriteLibrary.Register(Skull, p =>
        {
            p.Circle(new Vector2(0, 0.08f), 0.34f, Ink);
            p.RoundedRect(new Vector2(0, -0.22f), new Vector2(0.36f, 0.2f), 0.05f, Ink);
            // The eyes are black at 0.6 alpha instead of Ink, and are drawn after the head so that
            // they lie over it.
            p.Circle(new Vector2(-0.13f, 0.06f), 0.09f, new Color(0, 0, 0, 0.6f));
            p.Circle(new Vector2(0.13f, 0.06f), 0.09f, new Color(0, 0, 0, 0.6f));
        });
    }
}
