using Rondo.Core;

namespace Rondo.Battle.Board;

// The peg board's events. Nothing in the game publishes or answers them: the board is not part of any level.

/// <summary>View bus: drop a ball from the launcher.</summary>
public sealed class EventRequestSpawnPegvaleBall : EventBase
{
}

/// <summary>View bus: the player started aiming the launcher.</summary>
public sealed class EventRequestStartAiming : EventBase
{
}

/// <summary>View bus: a skill place was picked.</summary>
public sealed class EventSelectPlaceSkillReward : EventBase
{
    public EventSelectPlaceSkillReward(int placeId) => PlaceId = placeId;

    public int PlaceId { get; }
}

public sealed class EventBallHitWall : EventBase
{
}

public sealed class EventPegvaleSkillsReshuffled : EventBase
{
}

public sealed class EventRequestReshufflePegvaleSkills : EventBase
{
}

public sealed class EventRequestStartPegvaleBattle : EventBase
{
}
