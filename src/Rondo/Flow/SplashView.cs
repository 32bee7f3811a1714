using System.Numerics;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>The splash of the start-up scene; the loading stage destroys its object once the "Core" scene is in.</summary>
public sealed class SplashScreen : Core.MonoSingleton<SplashScreen>
{
}

/// <summary>What the start-up scene shows while the game gets ready: the camera, the title and a loading line.</summary>
internal static class SplashView
{
    public static readonly Color Background = UI.UiPalette.Background;

    public static SceneObject Build()
    {
        var root = new SceneObject("Splash");
        root.AddComponent<SplashScreen>();
        var cameraObject = new SceneObject("Splash Camera", root.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Background;

        var ball = new SceneObject("Ball", root.Transform);
        ball.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var disc = ball.AddComponent<ShapeRenderer>();
        disc.Kind = ShapeKind.Circle;
        disc.Radius = 0.9f;
        disc.Color = UI.UiPalette.Amber;
        disc.OutlineWidth = 0.08f;
        disc.OutlineColor = Color.Hex("#C98A12");

        AddText(root, "Title", "Rondo", new Vector2(0, -0.6f), 1.1f, UI.UiPalette.Text, bold: true);
        AddText(root, "Status", "Loading…", new Vector2(0, -1.6f), 0.32f, UI.UiPalette.MutedText, bold: false);
        return root;
    }

    private static void AddText(SceneObject parent, string name, string text, Vector2 at, float size, Color color, bool bold)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Bold = bold;
        t.ShadowOffset = bold ? 0.04f : 0f;
    }
}
