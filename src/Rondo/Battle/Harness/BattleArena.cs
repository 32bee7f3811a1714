using System.Numerics;
using Newtonsoft.Json;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A level template as data: its field, camera, spawn rectangles and walls.</summary>
public sealed class LevelTemplateData
{
    public string? Root;
    public string? Theme;
    public Point CameraPosition = new();
    public Area FieldBounds = new();
    public Area HeroSpawnBounds = new();
    public Area EnemySpawnBounds = new();
    public List<WallData> Walls = new();

    public sealed class Point
    {
        public float x;
        public float y;

        public Vector2 ToVector() => new(x, y);
    }

    public sealed class Area
    {
        public Point BottomLeft = new();
        public Point TopRight = new();

        public Vector2 Min => BottomLeft.ToVector();

        public Vector2 Max => TopRight.ToVector();

        /// <summary>The inside test, edges included.</summary>
        public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    }

    public sealed class WallData
    {
        public Point Center = new();
        public Point Size = new();
        public float Angle;
    }

    /// <summary>The template's data; null (logged) when it does not read.</summary>
    public static LevelTemplateData? Parse(string text, string name)
    {
        try
        {
            return JsonConvert.DeserializeObject<LevelTemplateData>(text);
        }
        catch (JsonException e)
        {
            Log.Error($"Level template {name} does not read: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// A walled field built from a level template: the floor in its theme's colours, the walls (tagged "Wall", solid and
/// bouncy) and the two spawn areas. It is the fight's <see cref="IBattleField"/> in the battle harness.
/// </summary>
public sealed class BattleArena : Component, IBattleField
{
    public const string TemplateFolder = "Battle/Arenas/";
    public const string LevelDataFolder = "Prefabs/Levels";

    private static readonly IReadOnlyList<IDamageReceiver> NoReceivers = Array.Empty<IDamageReceiver>();

    public LevelTemplateData Data { get; private set; } = new();

    public string? LevelName { get; private set; }

    /// <summary>The endless scenery around the field, in the theme's colours; it follows the main camera.</summary>
    public BackgroundSpawner? Scenery { get; private set; }

    /// <summary>Registers one arena template per level template in the built-in data ("Battle/Arenas/Level_Meadow").</summary>
    public static void RegisterTemplates(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var path in host.Resources.List(LevelDataFolder))
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            string resource = path;
            host.Templates.Register(TemplateFolder + name, () => Build(name, resource));
        }
    }

    /// <summary>
    /// The arena of a level template named by data ("Level_Castle"); it resolves only among the registered arenas,
    /// so a name from data never becomes a file path. Null (logged) for an unknown name.
    /// </summary>
    public static BattleArena? Instantiate(string? levelPrefab, Transform? parent = null)
    {
        string path = TemplateFolder + (levelPrefab ?? string.Empty);
        if (string.IsNullOrEmpty(levelPrefab) || levelPrefab.Contains('/') || !Runtime.Templates.Exists(path))
        {
            Log.Error($"No level template named \"{levelPrefab}\".");
            return null;
        }

        return Runtime.Templates.Instantiate(path, parent)?.GetComponent<BattleArena>();
    }

    public Vector3 GetRandomPositionFor(bool isHeroSpawn)
    {
        var area = isHeroSpawn ? Data.HeroSpawnBounds : Data.EnemySpawnBounds;
        var min = area.Min;
        var max = area.Max;
        return new Vector3(Rng.Range(min.X, max.X), Rng.Range(min.Y, max.Y), 0f);
    }

    public IReadOnlyList<IDamageReceiver> GetDamageReceivers() => NoReceivers;

    public bool TryGetFieldBounds(out Vector2 min, out Vector2 max)
    {
        min = Vector2.Min(Data.FieldBounds.Min, Data.FieldBounds.Max);
        max = Vector2.Max(Data.FieldBounds.Min, Data.FieldBounds.Max);
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>The field's area (for the scale tiers).</summary>
    public float GetFieldArea()
    {
        var size = Data.FieldBounds.Max - Data.FieldBounds.Min;
        return MathF.Abs(size.X * size.Y);
    }

    private static SceneObject Build(string name, string resource)
    {
        var root = new SceneObject(name);
        var arena = root.AddComponent<BattleArena>();
        arena.LevelName = name;
        var text = Runtime.Resources.LoadText(resource);
        var data = text == null ? null : LevelTemplateData.Parse(text, name);
        if (data == null)
        {
            Log.Error($"Level template {name} is missing or broken; an empty field is used.");
            data = new LevelTemplateData();
        }

        arena.Data = data;
        ArenaLook.Build(root, data);
        ArenaFrame.AddClip(root, ArenaFrame.Of(data));
        arena.Scenery = BackgroundTemplates.Create(root.Transform, data.Theme);
        foreach (var wall in data.Walls)
        {
            var o = new SceneObject("Wall", root.Transform) { Tag = ProjectileView.WallTag };
            o.Transform.Position2D = wall.Center.ToVector();
            o.Transform.LocalRotation = wall.Angle;
            var box = o.AddComponent<BoxCollider>();
            box.Size = wall.Size.ToVector();
            box.Material = PhysicsMaterial.Bouncy;
        }

        return root;
    }
}
