using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// Plays a trigger on every animation of a popup at once and calls back when the transition is over. The wait is
/// the sum of the animations' durations (not the longest), counted in unscaled time. A new trigger first brings
/// the running one to its end, so the earlier callback always fires before anything of the new one.
/// </summary>
public class UIAnimationContainer : Component
{
    private TweenSequence? _transitionRoutine;

    public List<UIAnimation> Animations { get; } = new();

    /// <summary>A transition is waiting for its end.</summary>
    public bool IsTransitionRunning => _transitionRoutine is { IsActive: true, IsComplete: false };

    /// <summary>Collects every animation among the active children (what the editor's reset did).</summary>
    public void CollectAnimations()
    {
        Animations.Clear();
        Animations.AddRange(SceneObject.GetComponentsInChildren<UIAnimation>());
    }

    /// <summary>−1 without animations, else the sum of the animations' durations, a negative one counted as 0.</summary>
    public virtual float GetDuration(UITransitionTrigger trigger)
    {
        if (Animations.Count == 0)
        {
            return -1f;
        }

        float sum = 0f;
        foreach (var animation in Animations)
        {
            if (animation == null)
            {
                continue;
            }

            sum += Math.Max(0f, animation.GetTriggerDuration(trigger));
        }

        return sum;
    }

    /// <summary>Completes the transition still running: its callback runs now.</summary>
    public void CompleteRunning()
    {
        var running = _transitionRoutine;
        if (running is { IsActive: true, IsComplete: false })
        {
            running.Complete();
        }
    }

    public void TriggerOpen() => Trigger(UITransitionTrigger.Open, false, null);

    public void TriggerClose() => Trigger(UITransitionTrigger.Close, false, null);

    public void Trigger(UITransitionTrigger trigger, bool instantly, Action? callback, float? customDuration = null)
    {
        try
        {
            CompleteRunning();
            foreach (var animation in Animations)
            {
                animation?.HandleTrigger(trigger);
            }

            if (instantly)
            {
                foreach (var animation in Animations)
                {
                    animation?.EndInstantly();
                }

                callback?.Invoke();
                return;
            }

            float delay = customDuration ?? GetDuration(trigger);
            TweenSequence? sequence = null;
            sequence = Tween.Sequence().AppendInterval(Math.Max(0f, delay)).SetUpdate(true).OnComplete(() =>
            {
                if (IsDestroyed)
                {
                    return;
                }

                try
                {
                    callback?.Invoke();
                }
                catch (Exception)
                {
                    LogPath();
                    throw;
                }

                if (ReferenceEquals(_transitionRoutine, sequence))
                {
                    _transitionRoutine = null;
                }
            });
            _transitionRoutine = sequence;
        }
        catch (Exception)
        {
            LogPath();
            throw;
        }
    }

    protected override void OnDestroy()
    {
        _transitionRoutine?.Kill();
        _transitionRoutine = null;
    }

    /// <summary>Names the container in the log: "-->" + its path below the root + "/" + its name.</summary>
    private void LogPath()
    {
        var transform = Transform;
        string path;
        if (transform.Parent == null)
        {
            path = "root";
        }
        else
        {
            var names = new List<string>();
            for (var t = transform; t.Parent != null; t = t.Parent)
            {
                names.Add(t.SceneObject.Name);
            }

            names.Reverse();
            path = string.Join("/", names);
        }

        Log.Info("-->" + path + "/" + SceneObject.Name);
    }
}
