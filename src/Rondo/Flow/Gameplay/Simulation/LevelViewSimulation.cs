using System.Numerics;
using Newtonsoft.Json;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// The root of the sandbox arena: the field, and the points where the first hero and the first enemy of a fresh
/// set-up stand. Other balls take the level's random spawn positions.
/// </summary>
public class LevelViewSimulation : LevelView
{
    public const string TemplateName = "LevelSimulation";

    /// <summary>The arena's template path.</summary>
    public const string TemplatePath = TemplateFolder + TemplateName;

    /// <summary>The arena's middle (the HUD's team panels are placed around it).</summary>
    public Transform? Center { get; set; }

    public List<Transform> HeroSpawnPoint { get; } = new();

    public List<Transform> EnemySpawnPoint { get; } = new();

    /// <summary>Registers the arena's template over the plain level view the level templates get.</summary>
    public static void RegisterTemplate(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Templates.Register(TemplatePath, Build);
    }

    /// <summary>The position of the first spawn point of a side, or a random spot of its spawn area when it has none.</summary>
    public Vector3 GetFirstSpawnPosition(bool isHero)
    {
        var points = isHero ? HeroSpawnPoint : EnemySpawnPoint;
        return points.Count > 0 && points[0] != null ? points[0].Position with { Z = 0 } : GetRandomPositionFor(isHero);
    }

    private static SceneObject Build()
    {
        var arena = BattleArena.Instantiate(TemplateName);
        var root = arena != null ? arena.SceneObject : new SceneObject(TemplateName);
        var data = arena?.Data ?? new LevelTemplateData();
        var view = root.AddComponent<LevelViewSimulation>();
        Lay(view, root, data);

        var center = new SceneObject("Center", root.Transform);
        center.Transform.LocalPosition = new Vector3((data.FieldBounds.Min + data.FieldBounds.Max) * 0.5f, 0f);
        view.Center = center.Transform;

        var points = ReadPoints();
        AddPoints(view.HeroSpawnPoint, "HeroSpawnPoint", root.Transform, points?.HeroSpawnPoint);
        AddPoints(view.EnemySpawnPoint, "EnemySpawnPoint", root.Transform, points?.EnemySpawnPoint);
        return root;
    }

    private static void AddPoints(List<Transform> into, string name, Transform parent, List<LevelTemplateData.Point>? points)
    {
        if (points == null)
        {
            return;
        }

        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] == null)
            {
                continue;
            }

            var o = new SceneObject(name + "_" + i, parent);
            o.Transform.LocalPosition = new Vector3(points[i].ToVector(), 0f);
            into.Add(o.Transform);
        }
    }

    private static SpawnPoints? ReadPoints()
    {
        var text = Runtime.Resources.LoadText(BattleArena.LevelDataFolder + "/" + TemplateName);
        if (text == null)
        {
            Log.Error("The sandbox arena has no data; its balls start at random spots.");
            return null;
        }

        try
        {
            return JsonConvert.DeserializeObject<SpawnPoints>(text);
        }
        catch (JsonException e)
        {
            Log.Error("The sandbox arena's spawn points do not read: " + e.Message);
            return null;
        }
    }

    private sealed class SpawnPoints
    {
        [JsonProperty] public List<LevelTemplateData.Point>? HeroSpawnPoint { get; set; }
        [JsonProperty] public List<LevelTemplateData.Point>? EnemySpawnPoint { get; set; }
    }
}
