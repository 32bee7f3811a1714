using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The game's four scenes and the templates of the game flow's popups. "Loading" holds the service ticker and the
/// splash; "Core", loaded once beside it and kept, holds the popup manager with its screen and world canvases, the
/// audio handler and the common pool; "Meta" and "Gameplay" each bring their main camera.
/// </summary>
public static class FlowScenes
{
    /// <summary>Registers the scene builders and the flow's templates on <paramref name="host"/>.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        MetaSprites.RegisterAll();
        host.Scenes.RegisterBuilder(nameof(Scenes.Loading), BuildLoading);
        host.Scenes.RegisterBuilder(nameof(Scenes.Core), BuildCore);
        host.Scenes.RegisterBuilder(nameof(Scenes.Meta), BuildMeta);
        host.Scenes.RegisterBuilder(nameof(Scenes.Gameplay), BuildGameplay);

        var templates = host.Templates;
        templates.Register(TransitionScreen.TemplatePath, TransitionScreen.Build);
        templates.Register(MetaHud.TemplatePath, MetaHud.Build);
        templates.Register(CampaignScreen.TemplatePath, CampaignScreen.Build);
        templates.Register(LevelResumePopup.TemplatePath, LevelResumePopup.Build);
        templates.Register(HeroCollectionScreen.TemplatePath, HeroCollectionScreen.Build);
        templates.Register(TalentsScreen.TemplatePath, TalentsScreen.Build);
        ModesTemplates.Register(host);
        templates.Register(HeroUnlockPopup.TemplatePath, HeroUnlockPopup.Build);
        templates.Register(MetaLevelIconWidget.ResourcePath, MetaLevelIconWidget.Build);
        templates.Register(PrefabPath.META_BACKGROUND, MetaBackground.Build);
        GameplayTemplates.Register(host);
        UiTemplates.RegisterPopup(templates, PopupType.TutorialGlowWindow, Retention.TutorialGlowWindow.BuildTemplate);
        UiTemplates.RegisterPopup(templates, PopupType.TutorialInfoPopup, Retention.TutorialInfoPopup.BuildTemplate);
        UiTemplates.RegisterPopup(templates, PopupType.TutorialAskClickWindow, Retention.TutorialAskClickWindow.BuildTemplate);
        TutorialMarks.Register(templates);
    }

    /// <summary>The start-up scene: the ticker that drives the services for the whole run, and the splash.</summary>
    public static void BuildLoading(Scene scene)
    {
        var ticker = new SceneObject(nameof(ServiceTicker));
        ticker.AddComponent<ServiceTicker>();
        SplashView.Build();
    }

    /// <summary>The scene kept for the whole run: popups, sound and the common pool.</summary>
    public static void BuildCore(Scene scene)
    {
        UiRoot.Create();
        new SceneObject(nameof(CommonLocalPool)).AddComponent<CommonLocalPool>();
    }

    /// <summary>The menus' scene: their camera and the backdrop behind the meta screens.</summary>
    public static void BuildMeta(Scene scene)
    {
        AddMainCamera("Meta Camera", MetaLook.Background);
        Runtime.Templates.Instantiate(PrefabPath.META_BACKGROUND);
    }

    /// <summary>The level's scene: the battle camera with its shake (the level itself is loaded by the level stage).</summary>
    public static void BuildGameplay(Scene scene)
    {
        var camera = AddMainCamera("Gameplay Camera", Color.Hex("#0E1428"));
        camera.SceneObject.AddComponent<PositionShake>();
        camera.SceneObject.AddComponent<Battle.CameraShaker>();
        camera.SceneObject.AddComponent<Battle.GameCamera>().Camera = camera;
    }

    private static Camera AddMainCamera(string name, Color background)
    {
        var cameraObject = new SceneObject(name) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Background = background;
        return camera;
    }
}

/// <summary>The world behind the meta screens: a few soft, slowly drifting balls.</summary>
public sealed class MetaBackground : Component
{
    private readonly List<(Transform Ball, Vector3 Home, float Phase)> _balls = new();

    public static SceneObject Build()
    {
        var root = new SceneObject("MainMenuBackground");
        var background = root.AddComponent<MetaBackground>();
        root.AddComponent<Battle.MainMenuBackground>();
        (float X, float Y, float R, string Hex)[] balls =
        {
            (-3.6f, 6.4f, 1.3f, "#38C6B4"),
            (3.9f, 3.6f, 0.9f, "#FFC145"),
            (-4.2f, -1.8f, 1.1f, "#A58BFF"),
            (3.4f, -5.6f, 1.5f, "#FF6F61"),
            (0.6f, 8.6f, 0.7f, "#5AA9F0"),
        };
        for (int i = 0; i < balls.Length; i++)
        {
            var (x, y, r, hex) = balls[i];
            var ball = new SceneObject("Ball" + i, root.Transform);
            ball.Transform.LocalPosition = new Vector3(x, y, 0);
            var shape = ball.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Circle;
            shape.Radius = r;
            shape.Color = Color.Hex(hex).WithAlpha(0.18f);
            background._balls.Add((ball.Transform, ball.Transform.LocalPosition, i * 1.7f));
        }

        return root;
    }

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        foreach (var (ball, home, phase) in _balls)
        {
            ball.LocalPosition = home + new Vector3(MathF.Sin(t * 0.35f + phase) * 0.4f, MathF.Cos(t * 0.27f + phase) * 0.5f, 0);
        }
    }
}
