using Rondo.Engine.UI;

namespace Rondo.Retention;

/// <summary>
/// The tutorial's button over the pointed control. The control shows through it, and every state the tutorial
/// button goes through (highlighted under the pointer, pressed, released) is shown on the control itself with this
/// button's own state colours, so the player sees the real control react to the tap.
/// </summary>
public sealed class TutorialButton : Button
{
    /// <summary>The colours of its five states, pushed to the mimicked control (the engine's default tints).</summary>
    public ColorBlock MimicColors { get; set; } = ColorBlock.Default;

    /// <summary>The control whose look this button drives, or null.</summary>
    public Selectable? MimicButton { get; private set; }

    /// <summary>
    /// Drives <paramref name="control"/> from now on. The control driven before is put back in its own state's
    /// colour, so a control released by the tutorial never stays tinted as pressed.
    /// </summary>
    public void SetMimicButton(Selectable? control)
    {
        var previous = MimicButton;
        MimicButton = control;
        if (previous != null && !ReferenceEquals(previous, control) && !previous.IsDestroyed
            && previous.Transition == Transition.ColorTint && previous.TargetGraphic is { } graphic)
        {
            var own = previous.Colors;
            graphic.CrossFadeColor(own.For(previous.CurrentState) * own.ColorMultiplier, 0, ignoreTimeScale: true);
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var mimic = MimicButton;
        if (mimic == null || mimic.IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Colour tint is the mimic's only mode that takes another button's colours; other modes keep their own look.
        if (mimic.Transition == Transition.ColorTint && mimic.TargetGraphic is { } graphic)
        {
            var colors = MimicColors;
            graphic.CrossFadeColor(colors.For(state) * colors.ColorMultiplier, instant ? 0 : colors.FadeDuration, ignoreTimeScale: true);
        }
    }
}
