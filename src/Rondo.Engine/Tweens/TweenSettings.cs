namespace Rondo.Engine;

/// <summary>Chained settings and callbacks of a tween: <c>Tween.To(...).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(...)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.Curve = null;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A Back ease with its own overshoot (the default is 1.70158).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.Overshoot = float.IsFinite(overshoot) ? overshoot : Eases.DefaultOvershoot;
        return tween;
    }

    /// <summary>A keyed curve as the ease: the tween's progress 0..1 is looked up on the curve.</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.Curve = curve;
        tween.CustomEase = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.CustomEase = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Seconds before it starts (counted in the tween's own time, so unscaled tweens wait in real time).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Unscaled tweens advance by real time and run while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Binds the tween to a target: found by Kill(target), and killed when the target is a destroyed engine object.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>With false the tween stays in the manager when complete, to be restarted, until it is killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddStart(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddUpdate(callback);
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddStepComplete(callback);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddComplete(callback);
        return tween;
    }

    /// <summary>Runs when the tween leaves the manager for any reason: killed, completed or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddKill(callback);
        return tween;
    }
}
