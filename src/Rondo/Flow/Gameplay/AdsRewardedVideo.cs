using Rondo.Battle;
using Rondo.Monetization;

namespace Rondo.Flow;

/// <summary>The ultimate skills' rewarded videos, shown by the advertising service.</summary>
public sealed class AdsRewardedVideo : IRewardedVideoPlayer
{
    public bool IsRewardedVideoAvailable => Get.ViewVars.IsRewardedVideoAvailable.Value;

    public void StartRewardedVideo(string placement, Action onReward) =>
        Get.Service<AdsService>()?.StartRewardedVideo(placement, onReward, null, null);
}
