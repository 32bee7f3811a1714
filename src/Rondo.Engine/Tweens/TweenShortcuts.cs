using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Tweens of a transform's placement and of a renderer's colour. Each one has the transform or renderer as its
/// target, so <c>Tween.Kill(transform)</c> stops them and they die with the object.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>Moves to a world position on the plane, keeping z.</summary>
    public static Tweener<Vector2> TweenPosition(this Transform transform, Vector2 end, float duration) =>
        Tween.To(() => transform.Position2D, v => transform.Position2D = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Moves to a local position on the plane, keeping z.</summary>
    public static Tweener<Vector2> TweenLocalPosition(this Transform transform, Vector2 end, float duration) =>
        Tween.To(
            () => new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y),
            v => transform.LocalPosition = new Vector3(v, transform.LocalPosition.Z),
            end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns to a world rotation in degrees (counter-clockwise), without wrapping: 0 to 360 is a full turn.</summary>
    public static Tweener<float> TweenRotation(this Transform transform, float degrees, float duration) =>
        Tween.To(() => transform.Rotation, v => transform.Rotation = v, degrees, duration).SetTarget(transform);

    /// <summary>Turns to a local rotation in degrees; with SetRelative the angle is added to the current one.</summary>
    public static Tweener<float> TweenLocalRotation(this Transform transform, float degrees, float duration) =>
        Tween.To(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration).SetTarget(transform);

    /// <summary>Shakes the local position on the plane by up to <paramref name="strength"/> and puts it back.</summary>
    public static ShakeTween ShakePosition(this Transform transform, float duration, float strength = 1f,
        int vibrato = ShakeTween.DefaultVibrato, float randomness = ShakeTween.DefaultRandomness, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    public static ShakeTween ShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = ShakeTween.DefaultVibrato, float randomness = ShakeTween.DefaultRandomness, bool fadeOut = true) =>
        Tween.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut)
            .SetTarget(transform);

    /// <summary>Shakes the local rotation by up to <paramref name="degrees"/> and puts it back.</summary>
    public static ShakeTween ShakeRotation(this Transform transform, float duration, float degrees = 15f,
        int vibrato = ShakeTween.DefaultVibrato, float randomness = ShakeTween.DefaultRandomness, bool fadeOut = true) =>
        Tween.Shake(() => transform.LocalRotation, v => transform.LocalRotation = v, duration, degrees, vibrato, randomness, fadeOut)
            .SetTarget(transform);

    public static Tweener<Color> TweenColor(this Renderer renderer, Color end, float duration) =>
        Tween.To(() => renderer.Color, c => renderer.Color = c, end, duration).SetTarget(renderer);

    public static Tweener<float> TweenAlpha(this Renderer renderer, float alpha, float duration) =>
        Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, alpha, duration).SetTarget(renderer);

    /// <summary>Kills the tweens of this transform (or any target), without completing them unless asked.</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tween.Kill(target, complete);
}
