/*
 * Builds the scenery chunks in code and assembles the spawner that scrolls them. Register stores
 * one builder per theme and variant under the path PathOf gives, and Create later instantiates
 * chunks by those same paths, so Register has to run first. The spawner then picks among the
 * theme's paths whenever it needs another chunk, and each pick ends up in Build.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The chunks of the endless scenery behind each arena theme ("Prefabs/Backgrounds/meadow_1"): a tall strip in the
/// theme's dusk colours with soft stones, tufts and lights scattered over it, so the space around the field is
/// never an empty band on any screen.
/// </summary>
public static class BackgroundTemplates
{
    public const string Folder = "Prefabs/Backgrounds/";
    public const int VariantsPerTheme = 2;
    public const float ChunkWidth = 20f;
    public const float ChunkHeight = 64f;

    public static readonly string[] Themes = { "meadow", "forest", "cave", "castle", "volcano", "arena", "sandbox" };

    public static string PathOf(string theme, int variant) => Folder + theme + "_" + variant;

    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var theme in Themes)
        {
            for (int v = 1; v <= VariantsPerTheme; v++)
            {
                // The lambda runs long after the loop. A for variable is shared by all its passes,
                // so capturing v directly would make each builder see its final value, 3.
                string t = theme;
                int variant = v;
                templates.Register(PathOf(theme, v), () => Build(t, variant));
            }
        }
    }

    /// <summary>The chunk paths of a theme (meadow's for an unknown one).</summary>
    public static IEnumerable<string> PathsOf(string? theme)
    {
        // Matching ignores case: "Cave" gives cave_1 and cave_2, while null or an unlisted name
        // gives the meadow pair.
        string t = theme != null && Array.IndexOf(Themes, theme.ToLowerInvariant()) >= 0 ? theme.ToLowerInvariant() : "meadow";
        for (int v = 1; v <= VariantsPerTheme; v++)
        {
            yield return PathOf(t, v);
        }
    }

    /// <summary>A spawner of the theme's scenery under <paramref name="parent"/>, following <paramref name="target"/> (the main camera when null).</summary>
    public static BackgroundSpawner Create(Transform parent, string? theme, Transform? target = null, Camera? camera = null)
    {
        var root = new SceneObject("Background", parent);
        var holder = new SceneObject("Holder", root.Transform);
        var spawner = root.AddComponent<BackgroundSpawner>();
        spawner.BgHolder = holder.Transform;
        spawner.Target = target;
        spawner.Camera = camera;
        // The holder sits at the target's local position times this, so a target at x = 10 puts
        // the scenery at x = -1.5 and it seems far away.
        spawner.ChunkSpeed = -0.15f;
        spawner.ChunkPrefabs.AddRange(PathsOf(theme));
        // Has to be set before the spawner's Start, which takes its first left and right edges
        // from this chunk.
        var start = Runtime.Templates.Instantiate(spawner.ChunkPrefabs[0], holder.Transform)?.GetComponent<BackgroundChunk>();
        spawner.StartChunk = start;
        return spawner;
    }

    private static SceneObject Build(string theme, int variant)
    {
        var (baseColour, accent, detail) = ArenaLook.SceneryOf(theme);
        var root = new SceneObject(theme + "_" + variant);
        root.AddComponent<BackgroundChunk>().Width = ChunkWidth;
        var fill = root.AddComponent<ShapeRenderer>();
        fill.Kind = ShapeKind.Rectangle;
        // Chunks are laid 20 units apart, so the extra 0.05 makes neighbours overlap slightly and
        // hides the seam.
        fill.Size = new Vector2(ChunkWidth + 0.05f, ChunkHeight);
        fill.Color = baseColour;
        fill.SortingOrder = BattleOrder.Floor - 60;
        // String hashes differ between runs of the program, so a variant's layout is the same for
        // each copy within one run only.
        var random = new Random(theme.GetHashCode(StringComparison.Ordinal) ^ (variant * 7919));
        for (int i = 0; i < 46; i++)
        {
            var o = new SceneObject("Deco" + i, root.Transform);
            float x = (float)(random.NextDouble() - 0.5) * ChunkWidth;
            float y = (float)(random.NextDouble() - 0.5) * ChunkHeight;
            o.Transform.LocalPosition = new Vector3(x, y, 0f);
            var shape = o.AddComponent<ShapeRenderer>();
            bool stone = random.NextDouble() < 0.6;
            shape.Kind = stone ? ShapeKind.RoundedRectangle : ShapeKind.Circle;
            // Ranges from 0.5 up to 2.1, so a stone is at most about 3.4 wide and may stick out
            // past the chunk's edge.
            float size = 0.5f + (float)random.NextDouble() * 1.6f;
            shape.Size = new Vector2(size * 1.6f, size);
            shape.CornerRadius = size * 0.45f;
            shape.Radius = size * 0.5f;
            shape.Color = (stone ? accent : detail).WithAlpha(0.35f + (float)random.NextDouble() * 0.35f);
            // One above the fill, so the decoration draws over it while both stay below the floor.
            shape.SortingOrder = BattleOrder.Floor - 59;
        }

        return root;
    }
}
