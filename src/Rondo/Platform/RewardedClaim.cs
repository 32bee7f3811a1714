using Rondo.Engine;
namespace Rondo.Platform;

/// <summary>
/// One rewarded video at a time for a claim. A press while the claim's video is still out (on screen, or its
/// close report still on its way) starts nothing, so one reward is never paid twice. The report ends it whatever
/// it says; a report for a video that is no longer the one out (the claim was reset, say when its level ended)
/// runs nothing.
/// </summary>
public sealed class RewardedClaim
{
    private object? _out;

    /// <summary>A video of this claim is on screen or its report has not come yet.</summary>
    public bool IsOut => _out != null;

    /// <summary>Forgets the video out, if any: its report, when it comes, runs nothing.</summary>
    public void Reset() => _out = null;

    /// <summary>Starts the video unless one is out; false when it started nothing. <paramref name="onFail"/> runs when it paid nothing.</summary>
    public bool TryStart(IRewardedVideoService? ads, string placement, Action onReward, Action? onFail = null)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (_out != null)
        {
            Log.Info("A rewarded video for " + placement + " is already out; the press is ignored.");
            return false;
        }

        if (ads == null)
        {
            Log.Warning("No rewarded videos for " + placement + ".");
            onFail?.Invoke();
            return false;
        }

        var token = new object();
        _out = token;
        ads.StartRewardedVideo(placement, () => End(token, onReward), null, () => End(token, onFail));
        return true;
    }

    private void End(object token, Action? then)
    {
        if (!ReferenceEquals(_out, token))
        {
            return;
        }

        _out = null;
        then?.Invoke();
    }
}
