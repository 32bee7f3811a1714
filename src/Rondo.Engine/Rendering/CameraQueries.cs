using System.Numerics;

namespace Rondo.Engine;

/// <summary>A ray in the world: the plane's x and y with the depth axis z (the camera looks along +z).</summary>
public readonly record struct Ray3(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The plane z = 0 that the game is played on.</summary>
public static class GamePlane
{
    /// <summary>The distance along <paramref name="ray"/> to the plane z = 0; false when the ray runs parallel to it or away from it.</summary>
    public static bool Raycast(Ray3 ray, out float enter)
    {
        enter = 0;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return false;
        }

        enter = -ray.Origin.Z / ray.Direction.Z;
        return enter >= 0;
    }
}

/// <summary>Screen and world conversions of the orthographic camera beyond its own members.</summary>
public static class CameraQueries
{
    /// <summary>The ray through a screen point (pixels, y up): it starts at the camera's depth and runs along +z.</summary>
    public static Ray3 ScreenPointToRay(this Camera camera, Vector2 screen, int screenWidth, int screenHeight)
    {
        var world = camera.ScreenToWorld(screen, screenWidth, screenHeight);
        return new Ray3(new Vector3(world, camera.Transform.Position.Z), Vector3.UnitZ);
    }

    public static Ray3 ScreenPointToRay(this Camera camera, Vector2 screen) => camera.ScreenPointToRay(screen, Screen.Width, Screen.Height);

    /// <summary>The point of the plane z = 0 under a screen point; false when the ray misses it.</summary>
    public static bool ScreenToPlane(this Camera camera, Vector2 screen, out Vector2 world)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (GamePlane.Raycast(ray, out float enter))
        {
            var p = ray.GetPoint(enter);
            world = new Vector2(p.X, p.Y);
            return true;
        }

        world = default;
        return false;
    }

    /// <summary>Width and height of the world the camera shows.</summary>
    public static Vector2 WorldViewSize(this Camera camera, int screenWidth, int screenHeight)
    {
        float height = 2f * camera.OrthographicSize;
        return new Vector2(height * screenWidth / Math.Max(1, screenHeight), height);
    }

    public static Vector2 WorldViewSize(this Camera camera) => camera.WorldViewSize(Screen.Width, Screen.Height);
}
