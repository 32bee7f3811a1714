/*
 * Runs one unscaled-time scale tween per trigger on Target, or on the component's own transform
 * when none is set. VInit only applies ScaleFromStart and captures nothing, since both end scales
 * come from Data: with the defaults the target starts at 1, Open grows it to 1.25 and Close
 * returns it to 1.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>Scales a target to <c>ScaleIn</c> on Open and to <c>ScaleOut</c> on Close.</summary>
public sealed class UIAnimScale : UIAnimation
{
    private TweenSequence? _seq;

    public Transform? Target { get; set; }

    public UIAnimScaleData? Data { get; set; } = new();

    public Vector3 ScaleFromStart { get; set; } = Vector3.One;

    public override float GetTriggerDuration(UITransitionTrigger trigger)
    {
        // UIAnimationContainer counts this -1 as 0, which fits HandleTrigger starting no tween
        // without data.
        if (Data == null)
        {
            return -1f;
        }

        return trigger switch
        {
            UITransitionTrigger.Open => Data.DurationIn,
            UITransitionTrigger.Close => Data.DurationOut,
            _ => -1f,
        };
    }

    public override void EndInstantly() => _seq?.Complete();

    public override void HandleTrigger(UITransitionTrigger trigger)
    {
        _seq?.Kill();
        _seq = null;
        var target = Target ?? Transform;
        if (Data == null)
        {
            return;
        }

        bool open = trigger == UITransitionTrigger.Open;
        var seq = Tween.Sequence().SetUpdate(true);
        seq.Append(target.TweenScale(open ? Data.ScaleIn : Data.ScaleOut, open ? Data.DurationIn : Data.DurationOut)
            .SetEase(open ? Data.CurveIn : Data.CurveOut));
        seq.OnComplete(() => _seq = null);
        _seq = seq;
    }

    protected override void VInit() => (Target ?? Transform).LocalScale = ScaleFromStart;
}
