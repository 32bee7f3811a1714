/*
 * Works in two stages: VInit, run once through Init, records the alphas of the targets, and
 * HandleTrigger then tweens the targets side by side in one unscaled-time sequence. The recorded
 * alphas are what Open fades to, so Init has to run before the first Open. The sequence in
 * progress is kept in _seq, which a new trigger kills and EndInstantly completes.
 */
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>Fades canvas groups and graphics to nothing on Close and back to their captured alphas on Open.</summary>
public sealed class UIAnimFade : UIAnimation
{
    private readonly Dictionary<CanvasGroup, float> _standardCanvasGroupAlphas = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, float> _standardImageAlphas = new(ReferenceEqualityComparer.Instance);
    private TweenSequence? _seq;

    public UIAnimFadeData Data { get; set; } = new();

    public bool ZeroAlphaFromStart { get; set; } = true;

    public CanvasGroup[] CanvasGroups { get; set; } = Array.Empty<CanvasGroup>();

    public Graphic[] Graphics { get; set; } = Array.Empty<Graphic>();

    public override float GetTriggerDuration(UITransitionTrigger trigger) => trigger switch
    {
        UITransitionTrigger.Open => Data.DurationIn,
        UITransitionTrigger.Close => Data.DurationOut,
        _ => -1f,
    };

    public override void EndInstantly() => _seq?.Complete();

    public override void HandleTrigger(UITransitionTrigger trigger)
    {
        _seq?.Kill();
        _seq = null;
        bool open = trigger == UITransitionTrigger.Open;
        float duration = open ? Data.DurationIn : Data.DurationOut;
        var curve = open ? Data.CurveIn : Data.CurveOut;
        var seq = Tween.Sequence().SetUpdate(true);
        foreach (var group in CanvasGroups)
        {
            if (group == null)
            {
                continue;
            }

            // A group with no recorded alpha gets 0 here, so targets have to be listed before Init
            // for Open to bring them back.
            float target = open ? _standardCanvasGroupAlphas.GetValueOrDefault(group) : 0f;
            seq.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, target, duration).SetEase(curve).SetTarget(group));
        }

        foreach (var graphic in Graphics)
        {
            if (graphic == null)
            {
                continue;
            }

            float target = open ? _standardImageAlphas.GetValueOrDefault(graphic) : 0f;
            seq.Join(Tween.To(() => graphic.Alpha, a => graphic.Alpha = a, target, duration).SetEase(curve).SetTarget(graphic));
        }

        // Once the fade is over there is nothing left to complete, and EndInstantly does nothing.
        seq.OnComplete(() => _seq = null);
        _seq = seq;
    }

    protected override void VInit()
    {
        // A target listed twice (or a missing list) ends the capture; what was recorded so far stays.
        try
        {
            foreach (var graphic in Graphics)
            {
                // Recording comes before zeroing, or Open would fade to 0. A graphic at alpha 0.8
                // is stored as 0.8, set to 0, and brought back to 0.8 by Open.
                _standardImageAlphas.Add(graphic, graphic.Alpha);
                if (ZeroAlphaFromStart)
                {
                    graphic.Alpha = 0f;
                }
            }

            foreach (var group in CanvasGroups)
            {
                _standardCanvasGroupAlphas.Add(group, group.Alpha);
                if (ZeroAlphaFromStart)
                {
                    group.Alpha = 0f;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException)
        {
        }
    }
}
