using System.Numerics;

namespace Rondo.Engine;

/// <summary>An orthographic camera looking at the plane; it shows <see cref="OrthographicSize"/> world units above and below its centre.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(0.1f, 0.1f, 0.14f);

    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => EngineHost.Current?.Cameras.Main;

    public float PixelsPerUnit(int screenHeight) => screenHeight / (2f * MathF.Max(1e-4f, OrthographicSize));

    public Vector2 WorldToScreen(Vector2 world, int screenWidth, int screenHeight)
    {
        float ppu = PixelsPerUnit(screenHeight);
        var c = Transform.Position2D;
        return new Vector2((world.X - c.X) * ppu + screenWidth * 0.5f, (world.Y - c.Y) * ppu + screenHeight * 0.5f);
    }

    public Vector2 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        float ppu = PixelsPerUnit(screenHeight);
        var c = Transform.Position2D;
        return new Vector2((screen.X - screenWidth * 0.5f) / ppu + c.X, (screen.Y - screenHeight * 0.5f) / ppu + c.Y);
    }

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, Screen.Width, Screen.Height);

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Screen.Width, Screen.Height);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect ViewRect(int screenWidth, int screenHeight)
    {
        float halfH = OrthographicSize;
        float halfW = halfH * screenWidth / Math.Max(1, screenHeight);
        var c = Transform.Position2D;
        return new Rect(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
    }

    internal override void EngineEnable(EngineHost host) => host.Cameras.Add(this);

    internal override void EngineDisable(EngineHost host) => host.Cameras.Remove(this);
}

internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    private Camera[] _ordered = Array.Empty<Camera>();
    private int[] _orderedDepths = Array.Empty<int>();
    private bool _orderDirty;

    public void Add(Camera c)
    {
        _cameras.Add(c);
        _orderDirty = true;
    }

    public void Remove(Camera c)
    {
        if (_cameras.Remove(c))
        {
            _orderDirty = true;
        }
    }

    /// <summary>
    /// The cameras by ascending depth, ties in the order they were enabled. Kept between frames and rebuilt only
    /// when a camera comes, goes or changes its depth; a rebuild makes a new array, so a walk of the old one
    /// (a draw pass) is never disturbed.
    /// </summary>
    public IReadOnlyList<Camera> InDrawOrder()
    {
        if (!_orderDirty)
        {
            for (int i = 0; i < _ordered.Length; i++)
            {
                if (_ordered[i].Depth != _orderedDepths[i])
                {
                    _orderDirty = true;
                    break;
                }
            }
        }

        if (_orderDirty)
        {
            _orderDirty = false;
            var ordered = _cameras.ToArray();
            var depths = new int[ordered.Length];
            for (int i = 0; i < ordered.Length; i++)
            {
                depths[i] = ordered[i].Depth;
            }

            // Stable by depth, as the cameras were enabled.
            var keys = new (int Depth, int Index)[ordered.Length];
            for (int i = 0; i < ordered.Length; i++)
            {
                keys[i] = (depths[i], i);
            }

            Array.Sort(keys, ordered);
            for (int i = 0; i < ordered.Length; i++)
            {
                depths[i] = ordered[i].Depth;
            }

            _ordered = ordered;
            _orderedDepths = depths;
        }

        return _ordered;
    }
}
