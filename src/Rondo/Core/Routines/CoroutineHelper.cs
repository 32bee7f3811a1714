using System.Collections;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>Where a deferred routine was started from; every caller uses <see cref="Undefined"/>.</summary>
public enum CoroutinePlace
{
    Undefined = 0,
}

/// <summary>
/// The one persistent runner of deferred actions and routines for code that is not a scene component (services,
/// stages, popups, level managers). It is made on first use, kept across scene changes, and reactivated when
/// something switched it off. Every operation returns the routine's handle, which <see cref="Stop"/> cancels.
/// </summary>
public sealed class CoroutineHelper : MonoSingleton<CoroutineHelper>
{
    /// <summary>Starts <paramref name="routine"/> on the runner (its first step runs now) and returns its handle.</summary>
    public static Routine? Coroutine(IEnumerator routine, CoroutinePlace place = CoroutinePlace.Undefined)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = Runner();
        return runner.StartRoutine(routine);
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="delay"/> seconds of scaled game time have passed (frozen while the time scale is 0).</summary>
    public static Routine? After(float delay, Action? action, CoroutinePlace place = CoroutinePlace.Undefined) =>
        Coroutine(Deferred(new WaitForSeconds(delay), action), place);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of real time.</summary>
    public static Routine? AfterUnscaled(float delay, Action? action, CoroutinePlace place = CoroutinePlace.Undefined) =>
        Coroutine(Deferred(new WaitForSecondsRealtime(delay), action), place);

    /// <summary>Runs <paramref name="action"/> on the next frame.</summary>
    public static Routine? NextUpdate(Action? action, CoroutinePlace place = CoroutinePlace.Undefined) =>
        NextUpdate(action, 1, place);

    /// <summary>Runs <paramref name="action"/> after <paramref name="count"/> frames; at once, inside this call, when the count is 0 or less.</summary>
    public static Routine? NextUpdate(Action? action, int count, CoroutinePlace place = CoroutinePlace.Undefined) =>
        Coroutine(AfterFrames(count, action), place);

    /// <summary>Cancels a routine; nothing for a missing handle, a finished routine or when no runner exists.</summary>
    public static void Stop(Routine? handle)
    {
        if (handle == null || !HasInstance)
        {
            return;
        }

        handle.Stop();
    }

    private static CoroutineHelper Runner()
    {
        var runner = Instance ?? CreateInstance(true);
        if (!runner.SceneObject.ActiveSelf)
        {
            runner.SceneObject.SetActive(true);
        }

        runner.Enabled = true;
        return runner;
    }

    private static IEnumerator Deferred(object wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }

    private static IEnumerator AfterFrames(int count, Action? action)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }

        action?.Invoke();
    }
}

/// <summary>Deferred actions run by a given component: they die with it (disabled, deactivated or destroyed).</summary>
public static class CoroutineExtensions
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time on <paramref name="behaviour"/>; nothing (null) when it is missing, inactive or disabled.</summary>
    public static Routine? After(this Component? behaviour, float delay, Action? action)
    {
        if (behaviour == null || !behaviour.IsActiveAndEnabled)
        {
            return null;
        }

        return behaviour.StartRoutine(Wait(delay, action));
    }

    private static IEnumerator Wait(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }
}
