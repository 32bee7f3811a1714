using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>A world object that accepts taps; among several under a tap the highest priority wins.</summary>
public interface IClickableView
{
    int Priority { get; }

    void ProcessClick();
}

/// <summary>Service-bus event: a tap reached nothing clickable (nothing at all, or a UI graphic).</summary>
public sealed class EventMissClick : EventBase
{
}

/// <summary>
/// World taps and the input lock. The UI toolkit delivers taps on its own controls; this service decides once a
/// frame whether the primary pointer made a tap on the world (press not over the UI, release less than 15 pixels
/// away) and hands it to the clickable world object with the highest priority, or announces a miss. The lock is a
/// set of blocker objects compared by identity: one holder's unlock never releases another's, and locking twice
/// with the same blocker needs one unlock. While the input is locked no world object receives a tap.
/// </summary>
public sealed class InputService : Service
{
    /// <summary>A release at least this far (in pixels) from its press is a drag, not a tap.</summary>
    public const float TapDistance = 15f;

    private readonly HashSet<object> _inputBlockers = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaycastResult> _hits = new();
    private ProgressService? _progressService;
    private bool _isValidMouseDown;
    private Vector3 _mouseDownPos;

    public bool IsInputLocked => _inputBlockers.Count > 0;

    /// <summary>The blockers holding the lock now.</summary>
    public IReadOnlyCollection<object> Blockers => _inputBlockers;

    /// <summary>Adds the blocker unless it is already there.</summary>
    public void LockInput(object blocker)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        _inputBlockers.Add(blocker);
    }

    /// <summary>Removes the blocker; one that is not there changes nothing.</summary>
    public void UnlockInput(object? blocker)
    {
        if (blocker != null)
        {
            _inputBlockers.Remove(blocker);
        }
    }

    /// <summary>True when the event system's raycast at the pointer hits an interface object (the "UI" layer or a canvas graphic).</summary>
    public static bool IsClickOnUI()
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            return false;
        }

        return IsOverUI(host.Input.PointerPosition);
    }

    /// <summary>True when the raycast at <paramref name="screen"/> hits an interface object.</summary>
    public static bool IsOverUI(Vector2 screen)
    {
        var system = EventSystem.Find(EngineHost.Current);
        if (system == null)
        {
            return false;
        }

        var hits = new List<RaycastResult>();
        system.RaycastAll(screen, hits);
        foreach (var hit in hits)
        {
            if (hit.IsUI || hit.Object.Layer == UiLayers.UI)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
    }

    protected internal override void Update(float deltaTime, float totalTime)
    {
        if (_progressService is not { IsProgressInited: true })
        {
            return;
        }

        var input = Runtime.Input;
        var position = new Vector3(input.PointerPosition, 0f);
        if (input.PointerDown)
        {
            _isValidMouseDown = !IsOverUI(input.PointerPosition);
            _mouseDownPos = position;
        }

        if (!input.PointerUp || !_isValidMouseDown || Vector3.Distance(_mouseDownPos, position) >= TapDistance)
        {
            return;
        }

        var system = EventSystem.Find(EngineHost.Current);
        _hits.Clear();
        system?.RaycastAll(input.PointerPosition, _hits);
        bool worldHit = _hits.Count > 0;
        foreach (var hit in _hits)
        {
            if (hit.Object.GetComponents<ICanvasRaycastFilter>().Count > 0)
            {
                worldHit = false;
                break;
            }
        }

        if (!worldHit)
        {
            Publish(new EventMissClick());
            return;
        }

        IClickableView? best = null;
        foreach (var hit in _hits)
        {
            var clickable = hit.Object.GetComponent<IClickableView>();
            if (clickable != null && (best == null || clickable.Priority > best.Priority))
            {
                best = clickable;
            }
        }

        if (best != null && !IsInputLocked)
        {
            best.ProcessClick();
        }
    }
}
