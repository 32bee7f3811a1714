using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The battle harness's rewarded video: always available, watched to the end on the next frame.</summary>
public sealed class StandInRewardedVideo : IRewardedVideoPlayer
{
    public bool IsRewardedVideoAvailable => true;

    public int Shown { get; private set; }

    public void StartRewardedVideo(string placement, Action onReward)
    {
        Shown++;
        Log.Info($"Rewarded video \"{placement}\" (stand-in) watched.");
        CoroutineHelper.NextUpdate(onReward);
    }
}
