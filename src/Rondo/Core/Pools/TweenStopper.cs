using Rondo.Engine;

namespace Rondo.Core;

/// <summary>How the pools stop the tweens of a clone they take back: killed, never completed.</summary>
public static class TweenStopper
{
    internal static void Stop(object target)
    {
        if (EngineHost.Current != null)
        {
            Tween.Kill(target, complete: false);
        }
    }
}
