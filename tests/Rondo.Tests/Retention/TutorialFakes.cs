/*
 * Plays the game's side of ITutorialHost for the action tests, with public fields to read results
 * from and to set up answers. Deferred work enters one queue through NextFrame or After and leaves
 * it through Stop or Advance. Only Advance moves the clock.
 */
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>A host that records what the actions ask for and runs deferred work only when the test says so.</summary>
public sealed class FakeTutorialHost : ITutorialHost
{
    /// <summary>
    /// At is a point on the _now clock, not a remaining delay. Handle is a bare object that serves
    /// as identity.
    /// </summary>
    private readonly List<(object Handle, float At, Action Action)> _pending = new();
    private float _now;

    public bool InputActive = true;
    public bool SavingEnabled = true;
    public int Saves;
    public int ClosedEscapable;
    public readonly List<PopupType> Hidden = new();
    public readonly Dictionary<(TutorialElementType, string), TutorialElement?> Elements = new();
    public readonly List<TutorialAskClickWindowData> Windows = new();
    public bool WindowAvailable = true;
    public Action? OnCompleteCurrent;

    public void SetInputActive(bool active) => InputActive = active;
    public void SetSavingEnabled(bool enabled) => SavingEnabled = enabled;
    /// <summary>
    /// The callback runs before the count goes up, so it still sees the old value of Saves.
    /// </summary>
    public void CompleteCurrentModuleAndSave() { OnCompleteCurrent?.Invoke(); Saves++; }
    public TutorialElement? GetTutorialElement(TutorialElementType type, string? collectionArg) =>
        Elements.TryGetValue((type, collectionArg ?? string.Empty), out var e) ? e : null;
    public bool IsPopupShowing(PopupType type) => false;
    public IPopup? GetPopup(PopupType type) => null;
    public void HidePopup(PopupType type) => Hidden.Add(type);
    public void CloseEscapablePopups() => ClosedEscapable++;

    public bool ShowAskClickWindow(TutorialAskClickWindowData data)
    {
        if (WindowAvailable)
        {
            Windows.Add(data);
        }

        return WindowAvailable;
    }

    public void PressAskClickContinue(TutorialAskClickWindowData data)
    {
        // Removing first means a second press on the same window does nothing.
        if (Windows.Remove(data))
        {
            data.ContinueCallback?.Invoke();
        }
    }

    /// <summary>
    /// With a delay of 0 it is due at once, but runs only at the next Advance.
    /// </summary>
    public object? NextFrame(Action action) => After(0, action);

    public object? After(float seconds, Action action)
    {
        var handle = new object();
        _pending.Add((handle, _now + seconds, action));
        return handle;
    }

    /// <summary>
    /// A null or already finished handle matches no entry and is ignored.
    /// </summary>
    public void Stop(object? handle) => _pending.RemoveAll(p => p.Handle == handle);

    public int PendingCount => _pending.Count;

    /// <summary>Moves time on and runs what came due, in order, as one frame.</summary>
    public void Advance(float seconds = 0)
    {
        // Like a frame: what is queued while this runs waits for the next call.
        _now += seconds;
        foreach (var due in _pending.Where(p => p.At <= _now).ToList())
        {
            // False when an earlier action in this frame stopped this one.
            if (_pending.Remove(due))
            {
                due.Action();
            }
        }
    }
}
