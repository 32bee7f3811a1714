/*
 * Starts an endless relative rotation when enabled and kills it when disabled; the target,
 * direction, duration and curve are read at that start, so later changes take effect only at the
 * next enable.
 */
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>Turns a loading indicator endlessly, a full turn per loop, in unscaled time.</summary>
public sealed class LoadingCircleAnimation : Component
{
    private Tween? _tween;

    public Transform? TargetTransform { get; set; }

    public float LoopDuration { get; set; } = 2f;

    public bool Clockwise { get; set; }

    public bool UseCustomCurve { get; set; }

    public EaseCurve? CustomCurve { get; set; }

    protected override void OnEnable()
    {
        var target = TargetTransform ?? Transform;
        float turn = Clockwise ? -360f : 360f;
        var tween = target.TweenLocalRotation(turn, LoopDuration).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        // The curve replaces the linear ease set above, and needs both the flag and a curve.
        if (UseCustomCurve && CustomCurve != null)
        {
            tween.SetEase(CustomCurve);
        }

        _tween = tween;
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}
