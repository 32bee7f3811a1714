using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle.Board;

/// <summary>A kind of waypoint; it only colours the editor's marker.</summary>
public enum MapWaypointType
{
    Default = 0,
    Spawn = 1,
    Target = 2,
}

/// <summary>A typed value of a waypoint.</summary>
public sealed class MapWaypointParam
{
    public string Type { get; set; } = string.Empty;

    public float Value { get; set; }
}

/// <summary>A node of the waypoint graph; its links are kept symmetric, unique and without empty entries.</summary>
public sealed class MapWaypoint
{
    private readonly List<MapWaypoint> _neighbors = new();

    public MapWaypoint(Vector2 position) => Position = position;

    public Vector2 Position { get; set; }

    public MapWaypointType Type { get; set; }

    public IReadOnlyList<MapWaypoint> Neighbors => _neighbors;

    public List<MapWaypointParam> Params { get; } = new();

    public MapWaypointParam? GetParam(string type) => Params.Find(p => p.Type == type);

    /// <summary>Links two waypoints both ways, once.</summary>
    public void Link(MapWaypoint? other)
    {
        if (other == null || ReferenceEquals(other, this))
        {
            return;
        }

        if (!_neighbors.Contains(other))
        {
            _neighbors.Add(other);
        }

        if (!other._neighbors.Contains(this))
        {
            other._neighbors.Add(this);
        }
    }

    public void Unlink(MapWaypoint other)
    {
        _neighbors.Remove(other);
        other._neighbors.Remove(this);
    }
}

/// <summary>
/// Moves a position along a path of waypoints at walk speed (the default speed × the custom multiplier when it is
/// not 1, else × the walk multiplier), each leg linear over distance / speed. A new order first ends the running
/// one with its callback given false. Driven by <see cref="Tick"/>.
/// </summary>
public sealed class WaypointMovement
{
    private readonly Stack<Vector2> _path = new();
    private Action<bool>? _callback;
    private Vector2 _legStart;
    private Vector2 _legEnd;
    private float _legTime;
    private float _legElapsed;
    private bool _moving;

    public float DefaultSpeed { get; set; } = 2f;

    public float WalkSpeedMultiplier { get; set; } = 1f;

    public float CustomSpeedMultiplier { get; set; } = 1f;

    public EventVariable<Vector2> CurrentPosition { get; } = new(Vector2.Zero);

    public EventVariable<Vector2> MovingDirection { get; } = new(Vector2.Zero);

    public EventVariable<MapWaypoint?> CurrentStartMapWaypoint { get; } = new(null);

    public EventVariable<MapWaypoint?> CurrentEndMapWaypoint { get; } = new(null);

    public bool IsMoving => _moving;

    public float WalkSpeed => DefaultSpeed * (CustomSpeedMultiplier != 1f ? CustomSpeedMultiplier : WalkSpeedMultiplier);

    /// <summary>Walks the waypoints in order (the first is visited first).</summary>
    public void GoPath(IReadOnlyList<MapWaypoint> waypoints, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        EndOrder(false);
        for (int i = waypoints.Count - 1; i >= 0; i--)
        {
            _path.Push(waypoints[i].Position);
        }

        CurrentStartMapWaypoint.Value = waypoints.Count > 0 ? waypoints[0] : null;
        CurrentEndMapWaypoint.Value = waypoints.Count > 0 ? waypoints[^1] : null;
        Begin(callback);
    }

    /// <summary>Asks for a path to a waypoint; no path search is done, so it ends at once with success.</summary>
    public void GoTo(MapWaypoint target, Action<bool>? callback)
    {
        EndOrder(false);
        callback?.Invoke(true);
    }

    /// <summary>Walks straight to a point.</summary>
    public void GoToDirect(Vector2 target, Action<bool>? callback)
    {
        EndOrder(false);
        _path.Push(target);
        Begin(callback);
    }

    public void Teleport(Vector2 position)
    {
        EndOrder(false);
        CurrentPosition.Value = position;
    }

    public void Stop() => EndOrder(false);

    /// <summary>Advances the walk by <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        while (_moving && deltaTime > 0f)
        {
            float left = _legTime - _legElapsed;
            float used = MathF.Min(left, deltaTime);
            _legElapsed += used;
            deltaTime -= used;
            float t = _legTime <= 0f ? 1f : _legElapsed / _legTime;
            CurrentPosition.Value = Vector2.Lerp(_legStart, _legEnd, Math.Clamp(t, 0f, 1f));
            if (_legElapsed >= _legTime && !NextLeg())
            {
                Finish(true);
            }
        }
    }

    private void Begin(Action<bool>? callback)
    {
        _callback = callback;
        _moving = true;
        if (!NextLeg())
        {
            Finish(true);
        }
    }

    private bool NextLeg()
    {
        float speed = WalkSpeed;
        while (_path.Count > 0)
        {
            var next = _path.Pop();
            float distance = Vector2.Distance(CurrentPosition.Value, next);
            if (distance <= 0f)
            {
                continue;
            }

            _legStart = CurrentPosition.Value;
            _legEnd = next;
            _legElapsed = 0f;
            _legTime = speed > 0f ? distance / speed : 0f;
            MovingDirection.Value = Vector2.Normalize(next - _legStart);
            return true;
        }

        return false;
    }

    private void EndOrder(bool success)
    {
        if (_moving || _callback != null)
        {
            Finish(success);
        }

        _path.Clear();
    }

    private void Finish(bool success)
    {
        _moving = false;
        _path.Clear();
        MovingDirection.Value = Vector2.Zero;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(success);
    }
}
