using Rondo.Engine;

namespace Rondo.UI;

/// <summary>Which transition a popup plays.</summary>
public enum UITransitionTrigger
{
    Open = 0,
    Close = 1,
}

/// <summary>
/// One piece of a popup's open and close transition (a fade, a move, a scale). Animations run in unscaled time,
/// so transitions also play while the game is paused.
/// </summary>
public abstract class UIAnimation : Component
{
    private bool _initialized;

    /// <summary>Captures the start values once; a second call does nothing.</summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        VInit();
    }

    protected virtual void VInit()
    {
    }

    /// <summary>Jumps the running transition to its end.</summary>
    public abstract void EndInstantly();

    public abstract void HandleTrigger(UITransitionTrigger trigger);

    /// <summary>Seconds the trigger takes; −1 when the animation does not take part in it.</summary>
    public virtual float GetTriggerDuration(UITransitionTrigger trigger) => -1f;
}
