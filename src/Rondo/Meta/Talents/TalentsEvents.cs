using Rondo.Core;

namespace Rondo.Meta;

/// <summary>The talents screen's draw button: buy one random talent upgrade.</summary>
public sealed class EventRequestUpgradeTalent : EventBase
{
}

/// <summary>A talent rose by one level.</summary>
public sealed class EventTalentUpgraded : EventBase
{
}
