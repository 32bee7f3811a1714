using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The main menu's background component: it knows the meta HUD and the main camera, can find a random point just
/// outside the camera's view, and can fit a box or circle collider to a UI rectangle so balls could bounce off the
/// menu's buttons. Nothing spawns balls from it.
/// </summary>
public sealed class MainMenuBackground : Component
{
    private Routine? _spawnRoutine;

    public float SpawnRate { get; set; } = 0.5f;

    public int MaxBalls { get; set; } = 10;

    public float PushForce { get; set; } = 5f;

    public BoxCollider? StartButtonCollider { get; set; }

    public CircleCollider? SettingsButtonCollider { get; set; }

    public Camera? MainCamera { get; private set; }

    public IPopup? MetaHud { get; private set; }

    protected override void Start()
    {
        MetaHud = PopupManager.Instance?.GetPopupByType(PopupType.MetaHud);
        MainCamera = Camera.Main;
    }

    protected override void OnDestroy()
    {
        if (_spawnRoutine != null)
        {
            StopRoutine(_spawnRoutine);
            _spawnRoutine = null;
        }

        base.OnDestroy();
    }

    /// <summary>A random point one unit outside the view, on its left, right or top edge (picked uniformly).</summary>
    public static Vector2 RandomPointOutsideView(Rect view)
    {
        float along = Rng.Range(0f, 1f);
        return Rng.Range(0, 3) switch
        {
            0 => new Vector2(view.X - 1f, view.Y + along * view.Height),
            1 => new Vector2(view.X + view.Width + 1f, view.Y + along * view.Height),
            _ => new Vector2(view.X + along * view.Width, view.Y + view.Height + 1f),
        };
    }

    /// <summary>Sets a box collider to cover the world rectangle between two corners.</summary>
    public static void FitBox(BoxCollider box, Vector2 bottomLeft, Vector2 topRight)
    {
        ArgumentNullException.ThrowIfNull(box);
        box.Transform.Position2D = (bottomLeft + topRight) * 0.5f;
        box.Size = Vector2.Abs(topRight - bottomLeft);
    }

    /// <summary>Sets a circle collider to the circle inside the world rectangle between two corners.</summary>
    public static void FitCircle(CircleCollider circle, Vector2 bottomLeft, Vector2 topRight)
    {
        ArgumentNullException.ThrowIfNull(circle);
        circle.Transform.Position2D = (bottomLeft + topRight) * 0.5f;
        var size = Vector2.Abs(topRight - bottomLeft);
        circle.Radius = MathF.Min(size.X, size.Y) * 0.5f;
    }
}
