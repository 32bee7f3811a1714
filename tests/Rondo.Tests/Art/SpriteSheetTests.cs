/*
 * Draws the sprites of the settings and the interface and checks that they are registered, draw
 * without logged problems, stay inside their square and use the configured weapon colours. Two
 * kinds of graphics serve this: NullGraphics counts draw calls, while the nested RecordingGraphics
 * gathers the extent and colours of what it is asked to draw. Most tests collect the failing ids
 * in a list and assert at the end, so one run names them all.
 */
using System.Numerics;
using Rondo.Art;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Persistence.Settings;
using Rondo.Tests.Economy;

namespace Rondo.Tests.Art;

public sealed class SpriteSheetTests
{
    private static readonly IReadOnlyList<string> Everything = SpriteIds.All.Concat(GameSprites.UiIds).ToArray();

    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before each one and RegisterAll has
    /// to bear being repeated.
    /// </summary>
    public SpriteSheetTests()
    {
        Log.ConsoleEnabled = false;
        GameSprites.RegisterAll();
    }

    [Fact]
    public void Every_sprite_the_settings_name_and_every_interface_glyph_is_registered()
    {
        var missing = Everything.Where(id => !SpriteLibrary.Exists(id)).ToList();

        Assert.Empty(missing);
        // The counts agree only if no interface id is listed twice.
        Assert.Equal(GameSprites.UiIds.Count, GameSprites.UiIds.Distinct().Count());
        Assert.All(GameSprites.UiIds, id => Assert.StartsWith("ui_", id, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_sprite_draws_without_an_error_or_a_placeholder_in_a_slot_and_turned_in_the_world()
    {
        // Drawing problems are looked for in the log, so the capture must be open before the first
        // Draw.
        using var log = Log.Capture();
        var graphics = new NullGraphics(1080, 1920);
        // Matrix3x2 products apply from left to right: mirrored in x and scaled to 64, turned by
        // 0.7 radians (about 40 degrees), then moved to (300, 400). Moving comes last so that the
        // position is neither scaled nor turned.
        var turned = Matrix3x2.CreateScale(-64, 64) * Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(300, 400);

        var silent = new List<string>();
        foreach (var id in Everything)
        {
            graphics.BeginFrame(Color.Black);
            SpriteLibrary.Draw(graphics, id, new Rect(10, 10, 48, 48), Color.White);
            SpriteLibrary.Draw(graphics, id, turned, Color.White.WithAlpha(0.5f));
            // The threshold covers the slot drawing and the turned drawing together.
            if (graphics.DrawCalls < 6)
            {
                silent.Add(id);
            }
        }

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(silent);
    }

    [Fact]
    public void Every_sprite_stays_inside_its_square()
    {
        // Drawn into a 100-pixel square at the origin: the outer edge of every shape, outline and glow must stay
        // within it (a pixel or two of feathered rim aside), or icons spill over their neighbours in a grid.
        const float Tolerance = 3f;
        var spills = new List<string>();
        foreach (var id in Everything)
        {
            // The recorded extent only ever grows, so each sprite needs a recorder of its own.
            var bounds = new RecordingGraphics();
            SpriteLibrary.Draw(bounds, id, new Rect(0, 0, 100, 100), Color.White);
            // With the tolerance, coordinates from -3 to 103 pass on both axes.
            if (bounds.Min.X < -Tolerance || bounds.Min.Y < -Tolerance || bounds.Max.X > 100 + Tolerance || bounds.Max.Y > 100 + Tolerance)
            {
                spills.Add($"{id} {bounds.Min} {bounds.Max}");
            }
        }

        Assert.True(spills.Count == 0, "Spilling out of the square:\n" + string.Join("\n", spills));
    }

    [Fact]
    public void Each_weapon_icon_is_drawn_in_its_weapon_colours_from_the_colour_settings()
    {
        using var engine = new EconomyTestEngine();
        var colors = SettingsScriptableObject<ColorSettings>.Asset!;
        var icons = SettingsScriptableObject<IconsSettings>.Asset!;

        var wrong = new List<string>();
        foreach (var type in Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None))
        {
            var icon = icons.GetWeaponIcon(type)!;
            var expected = colors.GetWeaponColor(type)!;
            var drawn = new RecordingGraphics();
            SpriteLibrary.Draw(drawn, icon, new Rect(0, 0, 100, 100), Color.White);
            foreach (var (name, c) in new[] { ("back", expected.BackColor), ("outline", expected.OutlineColor) })
            {
                // One matching shape is enough for each of the two colours; the icon may use
                // others as well.
                if (!drawn.Colors.Any(d => SameHue(d, c)))
                {
                    wrong.Add($"{type} {icon}: no {name} colour {c.ToHex()}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Compares the 8-bit channels and leaves alpha out, so a half-transparent shape in the
    /// weapon's colour still matches.
    /// </summary>
    private static bool SameHue(Color a, Color b) => a.R8 == b.R8 && a.G8 == b.G8 && a.B8 == b.B8;

    /// <summary>Draws nothing; keeps the extent of everything drawn and every colour used.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        /// <summary>
        /// Min starts at the largest float and Max at the lowest, so the first recorded point sets
        /// both.
        /// </summary>
        public Vector2 Min { get; private set; } = new(float.MaxValue);

        public Vector2 Max { get; private set; } = new(float.MinValue);

        public HashSet<Color> Colors { get; } = new();

        public int Width => 1000;

        public int Height => 1000;

        public void BeginFrame(Color clear)
        {
        }

        public void EndFrame()
        {
        }

        public void FillCircle(Vector2 center, float radius, Color color) => Box(center, radius, color);

        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Box(center, radius, color);

        /// <summary>
        /// The angles are ignored and the full outer circle is counted, so a short arc may be given
        /// more room than it fills but never less.
        /// </summary>
        public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
            Box(center, outerRadius, color);

        public void FillRect(Rect rect, Color color) => Points(new[] { rect.Min, rect.Max }, 0, color);

        /// <summary>
        /// Rounded corners lie inside the plain rectangle, so its extent serves.
        /// </summary>
        public void FillRoundedRect(Rect rect, float radius, Color color) => FillRect(rect, color);

        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => FillRect(rect, color);

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Points(points, 0, color);

        /// <summary>
        /// The first vertex colour stands for the whole batch, so its alpha also decides whether
        /// the vertices count at all.
        /// </summary>
        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) =>
            Points(vertices, 0, colors.Length > 0 ? colors[0] : Color.Clear);

        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Points(new[] { a, b }, thickness * 0.5f, color);

        // Half the width either side of the points: the icons chamfer their sharp corners, so mitres reach little further.
        public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) => Points(points, thickness * 0.5f, color);

        public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
        {
            var extent = MeasureText(text, size, bold);
            // The text's height is subtracted from its top edge, as y grows upwards here.
            Points(new[] { topLeft, topLeft + new Vector2(extent.X, -extent.Y) }, 0, color);
        }

        public Vector2 MeasureText(string text, float size, bool bold = false) => ApproximateText.Measure(text, size, bold);

        /// <summary>
        /// Clipping has no effect on the record: shapes count in full even where a clip would cut
        /// them.
        /// </summary>
        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }

        private void Box(Vector2 center, float reach, Color color) =>
            Points(new[] { center - new Vector2(reach), center + new Vector2(reach) }, 0, color);

        /// <summary>
        /// Each point counts as a square reaching the given distance along both axes. A line from
        /// (10, 10) to (90, 10) of thickness 4 has reach 2 and gives Min (8, 8) and Max (92, 12).
        /// </summary>
        private void Points(ReadOnlySpan<Vector2> points, float reach, Color color)
        {
            // Fully transparent shapes cannot be seen, so they add neither extent nor colour.
            if (color.A <= 0)
            {
                return;
            }

            Colors.Add(color);
            foreach (var p in points)
            {
                Min = Vector2.Min(Min, p - new Vector2(reach));
                Max = Vector2.Max(Max, p + new Vector2(reach));
            }
        }
    }
}
