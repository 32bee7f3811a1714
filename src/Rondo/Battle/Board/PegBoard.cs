using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle.Board;

/// <summary>What one peg slot holds.</summary>
public sealed class LevelPegSetup
{
    public int SlotId { get; set; }

    public bool IsAvailable { get; set; }

    public int PegType { get; set; }
}

/// <summary>The launcher of the peg board: its tip follows the pointer across the middle of the screen while aiming.</summary>
public sealed class PegvaleBallSpawner : Component
{
    private bool _aiming;

    /// <summary>Degrees the launcher turns at full deflection.</summary>
    public float TipRotateBounds { get; set; } = 60f;

    /// <summary>World units a second the launcher slides in the tutorial.</summary>
    public float TipRotateSpeed { get; set; } = 4f;

    public float SpawnForce { get; set; } = 10f;

    public Transform? Tip { get; set; }

    public AimLinePhysics? AimLine { get; set; }

    public bool IsAiming => _aiming;

    /// <summary>−1 left of 20 % of the screen's width, +1 right of 80 %, linear in between.</summary>
    public static float AimFactor(float pointerX, float screenWidth)
    {
        if (screenWidth <= 0f)
        {
            return 0f;
        }

        float t = (pointerX / screenWidth - 0.2f) / 0.6f;
        return Math.Clamp(t, 0f, 1f) * 2f - 1f;
    }

    /// <summary>The launch velocity for a launcher turned by <paramref name="rotation"/> degrees (0 shoots straight down).</summary>
    public static Vector2 LaunchVelocity(float rotation, float spawnForce)
    {
        float radians = (rotation - 90f) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * spawnForce;
    }

    public void SetAiming(bool aiming)
    {
        _aiming = aiming;
        Tip?.SceneObject.SetActive(aiming);
        if (!aiming)
        {
            AimLine?.Clear();
        }
    }

    public (Vector2 Position, Vector2 Velocity) GetBallSpawnPosition() =>
        (Tip?.Position2D ?? Transform.Position2D, LaunchVelocity(Transform.Rotation, SpawnForce));

    /// <summary>Slides the launcher to <paramref name="x"/> at <see cref="TipRotateSpeed"/>, then calls back.</summary>
    public void TutorialMoveTo(float x, Action? callback)
    {
        float distance = MathF.Abs(x - Transform.LocalPosition.X);
        float duration = TipRotateSpeed > 0f ? distance / TipRotateSpeed : 0f;
        Tween.To(() => Transform.LocalPosition.X, v => Transform.LocalPosition = Transform.LocalPosition with { X = v }, x, duration)
            .SetEase(Ease.Linear)
            .OnComplete(() => callback?.Invoke());
    }

    protected override void Update()
    {
        if (!_aiming)
        {
            return;
        }

        Transform.Rotation = AimFactor(Runtime.Input.PointerPosition.X, Screen.Width) * TipRotateBounds;
        var (position, velocity) = GetBallSpawnPosition();
        AimLine?.Draw(position, velocity);
    }
}

/// <summary>The aim line: a straight path from the fire point in steps of <see cref="TimeStep"/> until <see cref="MaxLength"/>.</summary>
public sealed class AimLinePhysics : Component
{
    private readonly List<Vector2> _points = new();

    public float TimeStep { get; set; } = 0.1f;

    public float MaxLength { get; set; } = 5f;

    public LineRenderer? Line { get; set; }

    public Transform? ArrowTip { get; set; }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The path's points: one per step, the last cut so the path is exactly <paramref name="maxLength"/> long.</summary>
    public static void Trajectory(Vector2 start, Vector2 velocity, float timeStep, float maxLength, List<Vector2> into)
    {
        into.Clear();
        into.Add(start);
        float step = velocity.Length() * timeStep;
        if (step <= 0f || maxLength <= 0f)
        {
            return;
        }

        var direction = Vector2.Normalize(velocity);
        float length = 0f;
        while (length < maxLength)
        {
            length = MathF.Min(length + step, maxLength);
            into.Add(start + direction * length);
        }
    }

    public void Draw(Vector2 start, Vector2 velocity)
    {
        Trajectory(start, velocity, TimeStep, MaxLength, _points);
        Line?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points));
        if (ArrowTip != null && _points.Count > 1)
        {
            var a = _points[^2];
            var b = _points[^1];
            ArrowTip.Position2D = b;
            ArrowTip.Rotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        }
    }

    public void Clear()
    {
        _points.Clear();
        Line?.SetPositions(ReadOnlySpan<Vector2>.Empty);
    }
}

/// <summary>One slot of the peg grid; its art shows only when the slot is available. Five slots make a row.</summary>
public sealed class PegvaleGridPlace : Component
{
    public const int RowLength = 5;

    public LevelPegSetup? Setup { get; private set; }

    public SceneObject? Art { get; set; }

    public int Index => Setup?.SlotId ?? 0;

    public (int Row, int Column) GridIndex => (Index / RowLength, Index % RowLength);

    public void Init(LevelPegSetup setup)
    {
        Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        Art?.SetActive(setup.IsAvailable);
    }
}

/// <summary>The peg board: its slots, its launcher and the two edge markers that order its drawing.</summary>
public sealed class PegvaleLevelView : Component
{
    public List<PegvaleGridPlace> Places { get; } = new();

    public PegvaleBallSpawner? BallSpawner { get; set; }

    public Transform? TopLeftEdge { get; set; }

    /// <summary>Fills the slots one to one; a count mismatch is logged and the shorter list decides.</summary>
    public void InitPegSetup(IReadOnlyList<LevelPegSetup> setups)
    {
        ArgumentNullException.ThrowIfNull(setups);
        if (setups.Count != Places.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "check your peg setup, expected {0} places but got {1} setups", Places.Count, setups.Count));
        }

        int n = Math.Min(setups.Count, Places.Count);
        for (int i = 0; i < n; i++)
        {
            Places[i].Init(setups[i]);
        }
    }

    public void SetSpawnerActive(bool active) => BallSpawner?.SceneObject.SetActive(active);

    /// <summary>Lower and further right draws later: (top − y) × 100 + (x − left), truncated.</summary>
    public static int SortingOrderOf(Vector2 position, float topY, float leftX) => (int)((topY - position.Y) * 100f + (position.X - leftX));
}

/// <summary>The board's bouncing ball: its speed is held between a floor and a ceiling, and it counts the pegs it hits.</summary>
public sealed class PegvaleProjectileView : AbstractBaseView
{
    public float BallSpeedMin { get; set; } = 2f;

    public float BallSpeedMax { get; set; } = 10f;

    public int PegCollisionLimit { get; set; } = 1;

    public int PegCollisions { get; private set; }

    public event Action<PegvaleProjectileView>? Destroyed;

    /// <summary>The velocity with its speed held between the floor and the ceiling (logged when changed).</summary>
    public Vector2 ClampVelocity(Vector2 velocity)
    {
        float speed = velocity.Length();
        if (speed <= 0f || (speed >= BallSpeedMin && speed <= BallSpeedMax))
        {
            return velocity;
        }

        var clamped = velocity / speed * Math.Clamp(speed, BallSpeedMin, BallSpeedMax);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Clamping velocity from {0} to {1}", velocity, clamped));
        return clamped;
    }

    /// <summary>Counts a peg hit; true while the ball may still hit pegs.</summary>
    public bool HitPeg()
    {
        PegCollisions++;
        return PegCollisions <= PegCollisionLimit;
    }

    /// <summary>The ball reached the board's destroyer: it says so and goes back to its pool.</summary>
    public void HitDestroyer()
    {
        Destroyed?.Invoke(this);
        ViewGenerator.ReleaseItemView(this);
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        PegCollisions = 0;
    }
}
