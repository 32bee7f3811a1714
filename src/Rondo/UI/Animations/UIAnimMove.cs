/*
 * Slides one rect by its anchored position, one unscaled-time sequence per trigger. VInit stores
 * the position the rect has when Init runs, and Open ends there, so the layout must be in its
 * resting place by then. Both offscreen points pass through Randomize, which draws a new factor
 * for each trigger.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>Moves a rect in from <see cref="From"/> to its resting place on Open and out to <see cref="To"/> on Close.</summary>
public sealed class UIAnimMove : UIAnimation
{
    /// <summary>
    /// Compared with a squared length, so a factor shorter than about 0.00001 counts as zero.
    /// </summary>
    private const float ZeroFactor = 9.99999944e-11f;
    private Vector2 _defaultAnchorPos;
    private TweenSequence? _seq;

    public RectTransform? RectTransform { get; set; }

    public UIAnimMoveData? Data { get; set; } = new();

    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    /// <summary>The bounds (x lower, y upper) of a random factor r: the start point is From × (1 + r).</summary>
    public Vector2 FromRandomizeFactor { get; set; }

    public Vector2 ToRandomizeFactor { get; set; }

    public Vector2 DefaultAnchorPos => _defaultAnchorPos;

    /// <summary>The duration of the trigger; a move without data takes no part (−1).</summary>
    public override float GetTriggerDuration(UITransitionTrigger trigger)
    {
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
        var rect = Rect;
        if (Data == null || rect == null)
        {
            return;
        }

        Tweener<Vector2> move;
        if (trigger == UITransitionTrigger.Open)
        {
            var start = Randomize(From, FromRandomizeFactor);
            // The rect is put at the start first because the tween reads its starting value from
            // the rect; Close skips this and leaves from wherever the rect is.
            rect.AnchoredPosition = start;
            move = Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, _defaultAnchorPos, Data.DurationIn).SetEase(Data.CurveIn);
        }
        else
        {
            var end = Randomize(To, ToRandomizeFactor);
            move = Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, Data.DurationOut).SetEase(Data.CurveOut);
        }

        var seq = Tween.Sequence().SetUpdate(true);
        seq.Append(move.SetTarget(rect));
        seq.OnComplete(() => _seq = null);
        _seq = seq;
    }

    protected override void VInit()
    {
        if (Rect != null)
        {
            _defaultAnchorPos = Rect.AnchoredPosition;
        }
    }

    /// <summary>
    /// Falls back to the component's own transform and keeps the result; when that is not a
    /// RectTransform this stays null and HandleTrigger starts nothing.
    /// </summary>
    private RectTransform? Rect => RectTransform ??= Transform as RectTransform;

    private static Vector2 Randomize(Vector2 point, Vector2 factor)
    {
        if (factor.LengthSquared() < ZeroFactor)
        {
            return point;
        }

        // One r scales both axes. With a point of (0, -400) and r = 0.2 the result is (0, -480).
        float r = Rng.Range(factor.X, factor.Y);
        return point * (1f + r);
    }
}
