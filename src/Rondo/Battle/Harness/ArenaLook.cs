using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The look of an arena by theme: a tiled floor with a soft vignette, rounded walls with shadows.</summary>
internal static class ArenaLook
{
    private sealed record Theme(Color Background, Color Floor, Color Tile, Color Line, Color Wall, Color WallTop);

    private static readonly Dictionary<string, Theme> Themes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["meadow"] = new(Color.Hex("#1F3A2B"), Color.Hex("#7CC46A"), Color.Hex("#71B85F"), Color.Hex("#5FA24F"), Color.Hex("#5A3E2B"), Color.Hex("#8A6242")),
        ["forest"] = new(Color.Hex("#14281D"), Color.Hex("#4E9A5A"), Color.Hex("#468F52"), Color.Hex("#3A7C45"), Color.Hex("#3E2C1E"), Color.Hex("#6B4A30")),
        ["cave"] = new(Color.Hex("#15141E"), Color.Hex("#5C5870"), Color.Hex("#545066"), Color.Hex("#48445A"), Color.Hex("#2C2A38"), Color.Hex("#4A4760")),
        ["castle"] = new(Color.Hex("#1A1C2C"), Color.Hex("#B9B3A5"), Color.Hex("#ADA797"), Color.Hex("#958F80"), Color.Hex("#4C4A57"), Color.Hex("#77748A")),
        ["volcano"] = new(Color.Hex("#220F0C"), Color.Hex("#6B3A2C"), Color.Hex("#613427"), Color.Hex("#4F2A20"), Color.Hex("#2B1713"), Color.Hex("#FF6B2C")),
        ["arena"] = new(Color.Hex("#1B1E2E"), Color.Hex("#E2C48E"), Color.Hex("#D8B982"), Color.Hex("#C4A56E"), Color.Hex("#5B3F6B"), Color.Hex("#8C62A3")),
        ["prison"] = new(Color.Hex("#17161F"), Color.Hex("#8C8A93"), Color.Hex("#817F89"), Color.Hex("#6E6C77"), Color.Hex("#3A3742"), Color.Hex("#5E5A6B")),
        ["spikes"] = new(Color.Hex("#1D1420"), Color.Hex("#9C7FA3"), Color.Hex("#927598"), Color.Hex("#7B6182"), Color.Hex("#3F2A45"), Color.Hex("#6D4C77")),
        ["sandbox"] = new(Color.Hex("#172033"), Color.Hex("#8AA4C8"), Color.Hex("#7F9AC0"), Color.Hex("#6C87AE"), Color.Hex("#334766"), Color.Hex("#5676A3")),
    };

    private static Theme Of(string? theme) =>
        theme != null && Themes.TryGetValue(theme, out var t) ? t : Themes["meadow"];

    public static Color BackgroundOf(string? theme) => Of(theme).Background;

    /// <summary>The colours of the scenery around the arena: its base and two accents.</summary>
    public static (Color Base, Color Accent, Color Detail) SceneryOf(string? theme)
    {
        var t = Of(theme);
        return (Color.Lerp(t.Background, t.Wall, 0.35f), Color.Lerp(t.Background, t.Floor, 0.28f), Color.Lerp(t.Background, t.WallTop, 0.4f));
    }

    /// <summary>
    /// Dresses an arena: the floor with its checker of soft tiles, mid line and ring, and the walls' shadows as one
    /// picture under everything; each wall with its top as one over the balls.
    /// </summary>
    public static void Build(SceneObject root, LevelTemplateData data)
    {
        var theme = Of(data.Theme);
        var floor = Picture(root, "Floor", BattleOrder.Floor);
        var min = data.FieldBounds.Min;
        var max = data.FieldBounds.Max;
        var size = max - min;
        if (size.X > 0 && size.Y > 0)
        {
            var centre = (min + max) * 0.5f;
            floor.AddBox(centre, size + new Vector2(0.3f, 0.3f), 0.35f, theme.Floor);

            // A checker of soft tiles.
            float tile = 1.2f;
            int cols = (int)MathF.Ceiling(size.X / tile);
            int rows = (int)MathF.Ceiling(size.Y / tile);
            for (int y = 0; y < rows; y++)
            {
                for (int x = 0; x < cols; x++)
                {
                    if ((x + y) % 2 != 0)
                    {
                        continue;
                    }

                    var cellSize = new Vector2(MathF.Min(tile, max.X - (min.X + x * tile)), MathF.Min(tile, max.Y - (min.Y + y * tile)));
                    var cellCentre = new Vector2(min.X + x * tile + cellSize.X * 0.5f, min.Y + y * tile + cellSize.Y * 0.5f);
                    floor.AddBox(cellCentre, cellSize - new Vector2(0.06f, 0.06f), 0.12f, theme.Tile);
                }
            }

            floor.AddBox(centre, new Vector2(size.X - 0.6f, 0.08f), 0.04f, theme.Line.WithAlpha(0.8f));
            floor.AddRing(centre, MathF.Min(size.X, size.Y) * 0.16f, 0.08f, theme.Line.WithAlpha(0.8f));
        }

        // Each wall a picture of its own (its body and its top, set well inside it), so no picture spans the field's
        // empty middle.
        foreach (var wall in data.Walls)
        {
            Wall(floor, Picture(root, "WallLook", BattleOrder.Wall), wall.Center.ToVector(), wall.Size.ToVector(), wall.Angle, theme);
        }
    }

    private static ArenaPicture Picture(SceneObject root, string name, int order)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        var picture = o.AddComponent<ArenaPicture>();
        picture.SortingOrder = order;
        return picture;
    }

    /// <summary>A wall's shadow on the floor, its body and its lighter top.</summary>
    private static void Wall(ArenaPicture floor, ArenaPicture wall, Vector2 centre, Vector2 size, float angle, Theme theme)
    {
        float shorter = MathF.Min(size.X, size.Y);
        floor.AddTurnedBox(centre + Turn(new Vector2(0.06f, -0.1f), angle), size, shorter * 0.45f, angle, Color.Black.WithAlpha(0.3f));
        wall.AddTurnedBox(centre, size, shorter * 0.45f, angle, theme.Wall);
        wall.AddTurnedBox(centre + Turn(new Vector2(0f, shorter * 0.12f), angle), size * 0.7f, shorter * 0.3f, angle, theme.WallTop);
    }

    private static Vector2 Turn(Vector2 v, float angle) => Vector2.TransformNormal(v, Matrix3x2.CreateRotation(angle * MathF.PI / 180f));
}
