/*
 * Draws an animated scene of shapes and text without any physics. Build creates the renderers and
 * hands the moving ones to a ShapesDirector, whose Start launches a separate routine for each
 * motion. The routines share only those renderers, and each changes different properties: the
 * ring's radius and colour, for example, belong to two independent routines. The director must be
 * filled in before its routines first run, because those that loop on a null check end for good if
 * their shape is missing.
 */
using System.Collections;
using System.Numerics;
using Rondo.Engine;
using Palette = Rondo.UI.UiPalette;

namespace Rondo.Desktop.Demos;

/// <summary>
/// The backend's showcase: a star turning inside a pulsing ring, balls on an orbit, tiles that pop in turn,
/// a moving wave and two lines of world text, all driven by routines.
/// </summary>
internal static class ShapesDemo
{
    public static string Register(EngineHost host)
    {
        var name = DemoScenes.SceneName("shapes");
        // The builder ignores its argument and runs Build when the scene is built; until then only
        // the name is taken.
        host.Scenes.RegisterBuilder(name, _ => Build());
        return name;
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Palette.Background;

        var root = new SceneObject("Shapes");
        var director = root.AddComponent<ShapesDirector>();

        Text(root, "Title", "Rondo", new Vector2(0, 3.75f), 1.15f, Palette.Text, bold: true, shadow: 0.05f);
        Text(root, "Subtitle", "Shapes · routines · text", new Vector2(0, 2.95f), 0.34f, Palette.MutedText, bold: false, shadow: 0f);

        Text(root, "Footer", "Escape is the back key · close the window to quit", new Vector2(0, -4.72f), 0.16f, Palette.MutedText, bold: false, shadow: 0f);

        // Sorting orders stack the scene: panel 0, ring, tiles and wave 1, spokes and tile dots 2,
        // star 3, balls 4 and text 10.
        var panel = Shape(root, "Panel", ShapeKind.RoundedRectangle, new Vector2(0, 0.2f), Palette.Panel, order: 0);
        panel.Size = new Vector2(4.9f, 4.7f);
        panel.CornerRadius = 0.35f;
        panel.OutlineWidth = 0.04f;
        panel.OutlineColor = Palette.PanelEdge;

        var center = new Vector2(0, 0.2f);
        var ring = Shape(root, "Ring", ShapeKind.Ring, center, Palette.Teal, order: 1);
        ring.Radius = 1.3f;
        ring.Thickness = 0.09f;
        director.Ring = ring;

        var star = Shape(root, "Star", ShapeKind.Polygon, center, Palette.Amber, order: 3);
        star.Points = Shapes.Star(5, 0.95f, 0.42f);
        star.OutlineWidth = 0.05f;
        star.OutlineColor = Color.Hex("#C98A12");
        director.Star = star;

        var orbitColors = new[] { Palette.Coral, Palette.Sky, Palette.Lavender };
        for (int i = 0; i < orbitColors.Length; i++)
        {
            // The spoke's object stays at the root's origin, so its points are in the same space
            // as the balls' local positions. Both ends start at the centre, giving a line of no
            // length until Orbit moves the outer one.
            var spoke = Shape(root, $"Spoke {i}", ShapeKind.Line, Vector2.Zero, orbitColors[i].WithAlpha(0.35f), order: 2);
            spoke.Thickness = 0.03f;
            spoke.Points = new[] { center, center };

            var ball = Shape(root, $"Ball {i}", ShapeKind.Circle, center, orbitColors[i], order: 4);
            ball.Radius = 0.24f;
            ball.OutlineWidth = 0.04f;
            ball.OutlineColor = Color.White.WithAlpha(0.85f);
            director.Orbiters.Add((ball, spoke));
        }

        director.Center = center;

        var tileColors = new[] { Palette.Coral, Palette.Teal, Palette.Lavender };
        for (int i = 0; i < tileColors.Length; i++)
        {
            // The tiles sit at x of -1.65, 0 and 1.65, which leaves a gap of 0.5 between them for
            // the pop to grow into.
            var tile = Shape(root, $"Tile {i}", ShapeKind.RoundedRectangle, new Vector2(-1.65f + 1.65f * i, -3.05f), tileColors[i], order: 1);
            tile.Size = new Vector2(1.15f, 1.15f);
            tile.CornerRadius = 0.26f;
            director.Tiles.Add(tile);

            // The dot is a child of the tile, so it scales and turns with it, and at the tile's
            // centre the turn doesn't move it.
            var dot = Shape(tile.SceneObject, $"Tile Dot {i}", ShapeKind.Circle, Vector2.Zero, Palette.Text.WithAlpha(0.9f), order: 2);
            dot.Radius = 0.16f;
        }

        var wave = Shape(root, "Wave", ShapeKind.Line, new Vector2(0, -4.3f), Palette.Sky, order: 1);
        wave.Thickness = 0.07f;
        // This sets the number of points only; MoveWave fills in their positions.
        wave.Points = new Vector2[48];
        director.Wave = wave;
    }

    private static ShapeRenderer Shape(SceneObject parent, string name, ShapeKind kind, Vector2 position, Color color, int order)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.Kind = kind;
        shape.Color = color;
        shape.SortingOrder = order;
        return shape;
    }

    private static void Text(SceneObject parent, string name, string text, Vector2 position, float size, Color color, bool bold, float shadow)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var label = o.AddComponent<TextRenderer>();
        label.Text = text;
        label.Size = size;
        label.Bold = bold;
        label.Color = color;
        label.SortingOrder = 10;
        label.ShadowOffset = shadow;
        label.ShadowColor = new Color(0, 0, 0, 0.45f);
    }
}

/// <summary>Moves the shapes demo: one routine per motion, each waiting on frames or seconds.</summary>
internal sealed class ShapesDirector : Component
{
    /// <summary>
    /// The first entry must match the colour Build gives the ring, because CycleRingColour starts
    /// its fades at the second.
    /// </summary>
    private static readonly Color[] RingColors =
    {
        Palette.Teal, Palette.Sky, Palette.Lavender, Palette.Coral,
    };

    public ShapeRenderer? Star { get; set; }

    public ShapeRenderer? Ring { get; set; }

    public ShapeRenderer? Wave { get; set; }

    public Vector2 Center { get; set; }

    public List<(ShapeRenderer Ball, ShapeRenderer Spoke)> Orbiters { get; } = new();

    public List<ShapeRenderer> Tiles { get; } = new();

    protected override void Start()
    {
        StartRoutine(Spin());
        StartRoutine(Orbit());
        StartRoutine(PulseRing());
        StartRoutine(CycleRingColour());
        StartRoutine(PopTiles());
        StartRoutine(MoveWave());
    }

    private IEnumerator Spin()
    {
        while (Star != null)
        {
            // Scaling by frame time gives 40 degrees a second, a full turn in nine seconds,
            // whatever the frame rate.
            Star.Transform.LocalRotation += 40f * Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator Orbit()
    {
        float angle = 0;
        while (true)
        {
            angle += 55f * Time.DeltaTime;
            for (int i = 0; i < Orbiters.Count; i++)
            {
                var (ball, spoke) = Orbiters[i];
                // The balls are spread evenly over the circle and the angle is turned into
                // radians. With three balls and an angle of 0 they stand at 0, 120 and 240
                // degrees, so the first is 1.85 to the right of the centre.
                float a = (angle + 360f * i / Orbiters.Count) * MathF.PI / 180f;

                // A slightly flattened orbit reads as depth.
                var p = Center + new Vector2(MathF.Cos(a) * 1.85f, MathF.Sin(a) * 1.55f);
                ball.Transform.LocalPosition = new Vector3(p, 0);
                spoke.Points = new[] { Center, p };
            }

            yield return null;
        }
    }

    private IEnumerator PulseRing()
    {
        float t = 0;
        while (Ring != null)
        {
            t += Time.DeltaTime;
            // The radius swings between 1.22 and 1.38 around the 1.3 set in Build, once every 2.6
            // seconds or so. It is worked out from total time, so errors don't build up.
            Ring.Radius = 1.3f + 0.08f * MathF.Sin(t * 2.4f);
            yield return null;
        }
    }

    private IEnumerator CycleRingColour()
    {
        int next = 1;
        while (Ring != null)
        {
            yield return new WaitForSeconds(1.5f);
            // The fade starts from the ring's present colour. Here t is the share of the fade
            // done, and dividing the frame time by 0.4 makes it take 0.4 seconds.
            var from = Ring.Color;
            var to = RingColors[next];
            next = (next + 1) % RingColors.Length;
            for (float t = 0; t < 1f; t += Time.DeltaTime / 0.4f)
            {
                Ring.Color = Color.Lerp(from, to, t);
                yield return null;
            }

            // The loop ends without drawing t at 1, so the exact target is set here and the next
            // fade starts from a clean colour.
            Ring.Color = to;
        }
    }

    private IEnumerator PopTiles()
    {
        yield return new WaitForSeconds(0.3f);
        while (true)
        {
            foreach (var tile in Tiles)
            {
                // Each pop runs as its own routine and lasts 0.5 s, so it overlaps the next tile's
                // by about 0.05 s. With three tiles a round takes about 1.95 s, so a tile's pop is
                // over before its next one starts.
                StartRoutine(Pop(tile));
                yield return new WaitForSeconds(0.45f);
            }

            yield return new WaitForSeconds(0.6f);
        }
    }

    private static IEnumerator Pop(ShapeRenderer tile)
    {
        const float duration = 0.5f;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            float k = t / duration;

            // Up quickly, settle back with a small overshoot; a quarter turn over the pop.
            float s = 1f + 0.22f * MathF.Sin(k * MathF.PI) * (1f - 0.4f * k);
            // Halfway through, k is 0.5 and the scale is 1.176; the sine brings it back to 1 at
            // the end. The rotation eases in and out, passing about 14 degrees at a quarter of the
            // time and 45 at half.
            tile.Transform.LocalScale = new Vector3(s, s, 1);
            tile.Transform.LocalRotation = 90f * (k * k * (3f - 2f * k));
            yield return null;
        }

        tile.Transform.LocalScale = Vector3.One;
        // Going from 90 degrees back to 0 doesn't show, because a square tile with a centred dot
        // looks the same after a quarter turn. Each pop can therefore start from 0.
        tile.Transform.LocalRotation = 0;
    }

    private IEnumerator MoveWave()
    {
        float phase = 0;
        while (Wave != null)
        {
            phase += Time.DeltaTime * 2.2f;
            // The points are changed in the array that Points returns and nothing is assigned
            // back, so the motion depends on the renderer seeing those edits.
            var pts = Wave.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                // Spreads the points evenly from -2.6 to 2.6, about 0.11 apart for 48 of them.
                // Dividing by the length less one puts the last point on the end, and needs at
                // least two points.
                float x = -2.6f + 5.2f * i / (pts.Length - 1);
                // The cosine is nearly 0 at x of 2.6 either way, so the ends stay almost still
                // while the middle swings by up to 0.22. A growing phase moves the crests to the
                // left.
                pts[i] = new Vector2(x, 0.22f * MathF.Sin(x * 2.1f + phase) * MathF.Cos(x * 0.6f));
            }

            yield return null;
        }
    }
}
