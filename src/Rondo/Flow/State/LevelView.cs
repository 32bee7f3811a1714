using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The component at the root of every level object and the fight's field: where the camera looks, the playing
/// field, the hero and enemy spawn rectangles and the point under which the HUD puts its map-scale text. The level
/// state destroys it when a level ends.
/// </summary>
public class LevelView : Component, IBattleField
{
    public const string TemplateFolder = "Prefabs/Levels/";

    private static readonly IReadOnlyList<IDamageReceiver> NoReceivers = Array.Empty<IDamageReceiver>();

    /// <summary>Level roots of their own kind, by the template's "Root" name; each adds its root to a built field.</summary>
    private static readonly Dictionary<string, Func<SceneObject, string, LevelView>> Roots = new(StringComparer.Ordinal);

    private bool _cameraPlaced;
    private Action<bool>? _onBannerShown;

    public Vector2 CameraPosition { get; set; }

    /// <summary>How many times the camera has framed this field; what is anchored to the field follows each new frame.</summary>
    public int CameraFits { get; private set; }

    public SpawnBounds? FieldBounds { get; set; }

    public SpawnBounds? HeroSpawnBounds { get; set; }

    public SpawnBounds? EnemySpawnBounds { get; set; }

    public Transform? MapScaleTarget { get; set; }

    /// <summary>The template's data the field was built from (its theme and size frame the camera).</summary>
    public LevelTemplateData? Data { get; set; }

    /// <summary>Registers "Prefabs/Levels/NAME" for every level template in the built-in data.</summary>
    public static void RegisterTemplates(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var path in host.Resources.List(BattleArena.LevelDataFolder))
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            string resource = path;
            host.Templates.Register(TemplateFolder + name, () => Build(name, resource));
        }
    }

    /// <summary>
    /// A level root of its own kind for templates whose "Root" is <paramref name="rootName"/>: <paramref name="addRoot"/>
    /// adds it to the built field (given the template's resource path, to read what else the template holds).
    /// </summary>
    public static void RegisterRoot(string rootName, Func<SceneObject, string, LevelView> addRoot)
    {
        ArgumentNullException.ThrowIfNull(rootName);
        ArgumentNullException.ThrowIfNull(addRoot);
        Roots[rootName] = addRoot;
    }

    /// <summary>
    /// The level object of a template named by data ("Level_Meadow"); it resolves only among the registered level
    /// templates, so a name from data never becomes a file path. Null (logged) for an unknown name.
    /// </summary>
    public static LevelView? Instantiate(string? levelPrefab)
    {
        string path = TemplateFolder + (levelPrefab ?? string.Empty);
        if (string.IsNullOrEmpty(levelPrefab) || levelPrefab.Contains('/') || !Runtime.Templates.Exists(path))
        {
            Log.Error($"No level template named \"{levelPrefab}\".");
            return null;
        }

        return Runtime.Templates.Instantiate(path)?.GetComponent<LevelView>();
    }

    /// <summary>A random point inside the hero or the enemy spawn rectangle (z 0).</summary>
    public virtual Vector3 GetRandomPositionFor(bool isHeroSpawn)
    {
        var bounds = isHeroSpawn ? HeroSpawnBounds : EnemySpawnBounds;
        return bounds?.GetRandomPositionInside() ?? Transform.Position with { Z = 0 };
    }

    /// <summary>Runs before the level object is destroyed; nothing in the base.</summary>
    public virtual void ClearBeforeDestroy()
    {
    }

    /// <summary>Receivers other than balls that damage over time must tick; none in the base.</summary>
    public virtual IReadOnlyList<IDamageReceiver> GetDamageReceivers() => NoReceivers;

    /// <summary>The playing field's area (width × height of its rectangle); 0 without one.</summary>
    public float GetFieldArea()
    {
        if (FieldBounds?.BottomLeft == null || FieldBounds.TopRight == null)
        {
            return 0f;
        }

        var bl = FieldBounds.BottomLeft.Position;
        var tr = FieldBounds.TopRight.Position;
        return (tr.X - bl.X) * (tr.Y - bl.Y);
    }

    /// <summary>Reference pixels at the top of the screen that the level HUD covers (its top bar).</summary>
    public const float HudTopBand = 290f;

    /// <summary>Reference pixels at the bottom of the screen that the level HUD covers (hero cards and skill buttons).</summary>
    public const float HudBottomBand = 410f;

    /// <summary>
    /// The camera's half height and its centre's height that show the whole of <paramref name="min"/>..<paramref name="max"/>
    /// (world units) as large as fits, centred across at <paramref name="centerX"/>: no wider than the portrait column
    /// (the 1080-wide reference the canvas fits inside the window: the whole width of a phone-shaped window, the middle
    /// of a wide one), and between the HUD's top and bottom bands, in the middle of the room they leave, on a screen of
    /// the given size. The bottom band stands <paramref name="bannerHeight"/> higher while the advertising banner is on.
    /// </summary>
    public static (float Size, float CenterY) FitCamera(Vector2 min, Vector2 max, float centerX, int screenWidth, int screenHeight, float bannerHeight = 0f)
    {
        float width = screenWidth > 0 && screenHeight > 0 ? screenWidth : 9f;
        float height = screenWidth > 0 && screenHeight > 0 ? screenHeight : 16f;
        var reference = CanvasScaler.DefaultReference;
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        float column = MathF.Min(width, reference.X * scale);
        float aspect = column / height;
        float canvasHeight = height / scale;
        float top = Math.Clamp(HudTopBand / canvasHeight, 0f, 0.4f);
        float bottom = Math.Clamp((HudBottomBand + bannerHeight) / canvasHeight, 0f, 0.45f);
        float free = MathF.Max(0.1f, 1f - top - bottom);
        float halfWidth = MathF.Max(centerX - min.X, max.X - centerX);
        float size = MathF.Max(halfWidth / aspect, (max.Y - min.Y) / (2f * free));

        // The field's middle sits in the middle of the free band.
        float band = bottom + free * 0.5f;
        float centerY = (min.Y + max.Y) * 0.5f - (band - 0.5f) * 2f * size;
        return (size, centerY);
    }

    /// <summary>What the camera must show of a level: its walls (or the field with a wall's width around it) and the map-scale text above.</summary>
    private static void FieldExtent(LevelTemplateData data, out Vector2 min, out Vector2 max)
    {
        min = data.FieldBounds.Min - new Vector2(0.5f);
        max = data.FieldBounds.Max + new Vector2(0.5f);
        foreach (var wall in data.Walls)
        {
            var half = wall.Size.ToVector() * 0.5f;
            var c = wall.Center.ToVector();
            min = Vector2.Min(min, c - half);
            max = Vector2.Max(max, c + half);
        }

        max.Y += 0.5f;
    }

    /// <summary>
    /// Puts the main camera 10 units in front of the field, across at the level's camera position, and frames the
    /// field as large as it fits clear of the HUD and of the banner as it is now. The frame is fitted again whenever the banner comes or goes
    /// while the level is up (the rating request turns it on mid-level).
    /// </summary>
    public void UpdateCameraPosition()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            _cameraPlaced = true;
            camera.Transform.Position = new Vector3(CameraPosition.X, CameraPosition.Y, -10f);
            if (Data != null)
            {
                FieldExtent(Data, out var min, out var max);
                var (size, centerY) = FitCamera(min, max, CameraPosition.X, Screen.Width, Screen.Height, BannerRoom.BottomOffset);
                camera.OrthographicSize = size;
                camera.Transform.Position = new Vector3(CameraPosition.X, centerY, -10f);
                CameraFits++;

                // The drag-scrolling rig holds the camera at this height (a hurl's drag would pull it elsewhere).
                if (camera.GetComponent<GameCamera>() is { } rig)
                {
                    rig.TopY = centerY;
                    rig.BottomY = centerY;
                    rig.AddDelta(Vector3.Zero);
                }

                camera.Background = ArenaLook.BackgroundOf(Data.Theme);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onBannerShown ??= OnBannerShown;
        BannerRoom.IsShown.AddListener(_onBannerShown, false);
    }

    protected override void OnDisable()
    {
        BannerRoom.IsShown.RemoveListener(_onBannerShown);
        base.OnDisable();
    }

    private void OnBannerShown(bool shown)
    {
        if (_cameraPlaced)
        {
            UpdateCameraPosition();
        }
    }

    private static SceneObject Build(string name, string resource)
    {
        var arena = BattleArena.Instantiate(name);
        var root = arena != null ? arena.SceneObject : new SceneObject(name);
        var data = arena?.Data ?? new LevelTemplateData();
        var view = data.Root != null && Roots.TryGetValue(data.Root, out var addRoot) ? addRoot(root, resource) : root.AddComponent<LevelView>();
        Lay(view, root, data);
        return root;
    }

    /// <summary>Gives a level root its template's data, camera place, field and spawn bounds, and the map-scale target.</summary>
    protected static void Lay(LevelView view, SceneObject root, LevelTemplateData data)
    {
        view.Data = data;
        view.CameraPosition = data.CameraPosition.ToVector();
        view.FieldBounds = SpawnBounds.Create("FieldBounds", root.Transform, data.FieldBounds);
        view.HeroSpawnBounds = SpawnBounds.Create("HeroSpawnBounds", root.Transform, data.HeroSpawnBounds);
        view.EnemySpawnBounds = SpawnBounds.Create("EnemySpawnBounds", root.Transform, data.EnemySpawnBounds);
        var target = new SceneObject("MapScaleTarget", root.Transform);
        target.Transform.LocalPosition = new Vector3(data.FieldBounds.Min.X + 0.2f, data.FieldBounds.Max.Y + 0.6f, 0f);
        view.MapScaleTarget = target.Transform;
    }
}

/// <summary>An axis-aligned rectangle spanned by the world positions of two corner objects.</summary>
public sealed class SpawnBounds : Component
{
    public Transform? BottomLeft { get; set; }

    public Transform? TopRight { get; set; }

    public static SpawnBounds Create(string name, Transform parent, LevelTemplateData.Area area)
    {
        var o = new SceneObject(name, parent);
        var bounds = o.AddComponent<SpawnBounds>();
        var bl = new SceneObject("BottomLeft", o.Transform);
        bl.Transform.LocalPosition = new Vector3(area.Min, 0f);
        var tr = new SceneObject("TopRight", o.Transform);
        tr.Transform.LocalPosition = new Vector3(area.Max, 0f);
        bounds.BottomLeft = bl.Transform;
        bounds.TopRight = tr.Transform;
        return bounds;
    }

    /// <summary>A uniform point of the rectangle (both ends included), z 0.</summary>
    public Vector3 GetRandomPositionInside()
    {
        if (BottomLeft == null || TopRight == null)
        {
            return Transform.Position with { Z = 0 };
        }

        var bl = BottomLeft.Position;
        var tr = TopRight.Position;
        return new Vector3(Rng.Range(bl.X, tr.X), Rng.Range(bl.Y, tr.Y), 0f);
    }

    /// <summary>True when the point lies inside or on the edge; z is ignored.</summary>
    public bool IsPointInsideBounds(Vector3 position)
    {
        if (BottomLeft == null || TopRight == null)
        {
            return false;
        }

        var bl = BottomLeft.Position;
        var tr = TopRight.Position;
        return position.X >= bl.X && position.X <= tr.X && position.Y >= bl.Y && position.Y <= tr.Y;
    }
}

/// <summary>Gameplay helpers over the economy.</summary>
public static class GameplayUtils
{
    /// <summary>
    /// The ball size factor for the share of the field the balls cover: the first row whose threshold is strictly
    /// above <paramref name="areaTaken"/>, else the last row's; 1 for an economy without the table.
    /// </summary>
    public static float GetFieldScaleTier(float areaTaken) => GetFieldScaleTier(Get.GameEconomy.FieldScale, areaTaken);

    public static float GetFieldScaleTier(IReadOnlyList<FieldScaleData> rows, float areaTaken)
    {
        if (rows.Count == 0)
        {
            return 1f;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].AreaTaken > areaTaken)
            {
                return rows[i].ScaleTier;
            }
        }

        return rows[rows.Count - 1].ScaleTier;
    }

    /// <summary>Rounds to the nearest int, halves to even.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The share of a level amount earned after <paramref name="wave"/> of <paramref name="waves"/> waves (single precision, halves to even); 0 for a level without waves.</summary>
    public static int WaveShare(int amount, int waves, int wave) => waves <= 0 ? 0 : RoundToInt(amount / (float)waves * wave);

    /// <summary>Approximate float equality as the scale check uses it.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
