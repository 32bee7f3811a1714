using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A timed effect: it goes back to its pool <see cref="Duration"/> seconds of game time after it is handed out; its animation may run the end callback on its way.</summary>
public sealed class SimpleEffect : AbstractBaseView
{
    private Action? _endCallback;
    private float _remaining;

    public float Duration { get; set; } = 1f;

    public void SetEndCallback(Action? callback) => _endCallback = callback;

    /// <summary>The animation's cue: runs the end callback once.</summary>
    public void RaiseEndCallback()
    {
        var callback = _endCallback;
        _endCallback = null;
        callback?.Invoke();
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        _remaining = Duration;
    }

    public override void OnReleased()
    {
        _endCallback = null;
        base.OnReleased();
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f)
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}
