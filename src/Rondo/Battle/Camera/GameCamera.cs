using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The battle camera: drag scrolling along the height with smoothing and a little inertia. The height is held
/// between <see cref="BottomY"/> and <see cref="TopY"/>, both 0 unless a level sets them, so a drag brings the
/// camera to height 0 and keeps it there. While there is no input service or the input is locked the camera stays
/// where it is.
/// </summary>
public sealed class GameCamera : MonoSingleton<GameCamera>
{
    private Vector3 _currentTargetPoint;
    private Vector2 _prevCursorPos;
    private bool _prevIsFocused = true;
    private bool _moved;
    private Vector3 _currentDampVelocity;
    private float _currentDampSmoothTime;

    public Camera? Camera { get; set; }

    public float DefaultDampSmoothTime { get; set; } = 0.2f;

    public float SuccessiveVelocityMult { get; set; } = 0.2f;

    public float SuccessiveVelocityThreshold { get; set; } = 1f;

    public float SmoothTimeVelocityDependenceModif { get; set; } = 15f;

    public float SmoothTimeVelocityDependenceClamp { get; set; } = 0.5f;

    public float TopY { get; set; }

    public float BottomY { get; set; }

    /// <summary>The input service whose lock holds the camera; found among the services when the camera starts.</summary>
    public InputService? InputService { get; set; }

    public Vector3 TargetPoint => _currentTargetPoint;

    public float CurrentSmoothTime => _currentDampSmoothTime;

    public Vector3 DampVelocity => _currentDampVelocity;

    /// <summary>The point of the plane z = 0 under a screen point (pixels, y up), or null when the ray misses it.</summary>
    public Vector2? PlanePosition(Vector2 screenPoint)
    {
        var camera = Camera;
        if (camera == null || !camera.ScreenToPlane(screenPoint, out var world))
        {
            return null;
        }

        return world;
    }

    /// <summary>Moves the target point by a world delta (its height clamped).</summary>
    public void AddDelta(Vector3 delta) => _currentTargetPoint = ClampHeight(_currentTargetPoint + delta);

    public void CenterCameraOnTransform(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _currentTargetPoint = ClampHeight(new Vector3(Transform.Position.X, target.Position.Y, Transform.Position.Z));
    }

    public void CenterCameraOnTransformImmediately(Transform target)
    {
        CenterCameraOnTransform(target);
        Transform.Position = _currentTargetPoint;
        _currentDampVelocity = Vector3.Zero;
    }

    protected override void Init()
    {
        base.Init();
        Camera ??= GetComponent<Camera>();
        _currentTargetPoint = Transform.Position;
        _currentDampSmoothTime = DefaultDampSmoothTime;
    }

    protected override void Start() => InputService ??= ServiceLocator.Get<InputService>();

    protected override void Update()
    {
        if (InputService == null || InputService.IsInputLocked)
        {
            _currentTargetPoint = Transform.Position;
            return;
        }

        ReadMouse(Runtime.Input);
        Move(Time.DeltaTime);
        float speed = _currentDampVelocity.Length();
        float share = speed > 0f ? MathF.Min(SmoothTimeVelocityDependenceModif / speed, SmoothTimeVelocityDependenceClamp) : SmoothTimeVelocityDependenceClamp;
        _currentDampSmoothTime = DefaultDampSmoothTime * (1f - share);
    }

    private void ReadMouse(InputState input)
    {
        bool focused = Application.IsFocused;
        if (input.PointerDown)
        {
            _prevCursorPos = input.PointerPosition;
            _moved = false;
        }
        else if (input.PointerHeld)
        {
            if (focused != _prevIsFocused)
            {
                _prevCursorPos = input.PointerPosition;
            }

            if (input.PointerPosition != _prevCursorPos)
            {
                var delta = DragDelta(_prevCursorPos, input.PointerPosition);
                _currentTargetPoint = ClampHeight(_currentTargetPoint + new Vector3(0f, delta.Y, 0f));
                _moved = true;
            }
        }

        if (input.PointerUp && _moved)
        {
            _moved = false;
            Inertia();
        }

        _prevCursorPos = input.PointerPosition;
        _prevIsFocused = focused;
    }

    /// <summary>The plane point under the previous position minus the one under the current: the content follows the finger.</summary>
    private Vector2 DragDelta(Vector2 previous, Vector2 current)
    {
        if (previous == current)
        {
            return Vector2.Zero;
        }

        var a = PlanePosition(previous);
        var b = PlanePosition(current);
        return a is { } from && b is { } to ? from - to : Vector2.Zero;
    }

    private void Inertia()
    {
        if (_currentDampVelocity.Length() > SuccessiveVelocityThreshold)
        {
            _currentTargetPoint = ClampHeight(_currentTargetPoint + _currentDampVelocity * SuccessiveVelocityMult);
        }
    }

    private void Move(float deltaTime)
    {
        var position = Transform.Position;
        Transform.Position = SmoothDamp(position, _currentTargetPoint, ref _currentDampVelocity, _currentDampSmoothTime, deltaTime);
    }

    private Vector3 ClampHeight(Vector3 point) => point with { Y = Math.Clamp(point.Y, MathF.Min(BottomY, TopY), MathF.Max(BottomY, TopY)) };

    /// <summary>Critically damped spring towards a target, the usual game-camera smoothing.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (deltaTime <= 0f)
        {
            return current;
        }

        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }
}
