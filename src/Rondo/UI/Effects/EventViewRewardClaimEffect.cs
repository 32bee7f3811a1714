using Rondo.Core;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>View bus: play the claim effect of one granted entity (the HUD counts coins and gems up).</summary>
public sealed class EventViewRewardClaimEffect : EventBase
{
    public EventViewRewardClaimEffect(RewardDataEntity rewardDataEntity) => RewardDataEntity = rewardDataEntity;

    public RewardDataEntity RewardDataEntity { get; }
}
