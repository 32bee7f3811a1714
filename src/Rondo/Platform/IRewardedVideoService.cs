namespace Rondo.Platform;

/// <summary>
/// Rewarded videos as every feature asks for them: by placement name, with a reward callback that runs on the
/// main thread once per watched video. The advertising service implements it; features find it among the
/// services by this interface.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>A rewarded video can be offered now.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Shows a rewarded video for the placement; <paramref name="rewardCallback"/> runs only when it paid out.</summary>
    void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback);
}
