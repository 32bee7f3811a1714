using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// Fits the battle camera to tall screens when it is created: a screen taller than 9:16 gets a larger view so the
/// same width stays visible; other screens keep the template's size.
/// </summary>
public sealed class CameraResolutionFixer : Component
{
    /// <summary>The reference screen's height over its width (1920 / 1080).</summary>
    public const float ReferenceRatio = 1.7777778f;

    public Camera? Camera { get; set; }

    /// <summary>The orthographic size for a screen: the template's, or larger on screens taller than the reference.</summary>
    public static float FitSize(int screenWidth, int screenHeight, float templateSize)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return templateSize;
        }

        float size = (float)screenHeight / screenWidth / ReferenceRatio * templateSize;
        return size >= templateSize ? size : templateSize;
    }

    /// <summary>Applies the fit to the camera now (also when the window changed size).</summary>
    public void Apply(float templateSize)
    {
        var camera = Camera ?? GetComponent<Camera>();
        if (camera != null)
        {
            camera.OrthographicSize = FitSize(Screen.Width, Screen.Height, templateSize);
        }
    }

    protected override void Awake()
    {
        var camera = Camera ?? GetComponent<Camera>();
        if (camera != null)
        {
            Apply(camera.OrthographicSize);
        }
    }
}

/// <summary>The battle camera's template size for a field: its walled frame fills the width of a 9:16 screen.</summary>
public static class BattleCameraFit
{
    /// <summary>World units left beside the frame on each side.</summary>
    public const float SideMargin = 0.1f;

    /// <summary>The template size (half the visible height at 9:16) for a frame of this outer size.</summary>
    public static float TemplateSize(Vector2 frameSize) =>
        MathF.Max((frameSize.X * 0.5f + SideMargin) * CameraResolutionFixer.ReferenceRatio, frameSize.Y * 0.5f + SideMargin);

    /// <summary>Frames the field on a camera: centred on <paramref name="centre"/>, fitted to the screen it runs on.</summary>
    public static void Frame(Camera camera, Vector2 centre, Vector2 frameSize)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.Transform.Position = new Vector3(centre, camera.Transform.Position.Z);
        camera.OrthographicSize = CameraResolutionFixer.FitSize(Screen.Width, Screen.Height, TemplateSize(frameSize));
    }
}
