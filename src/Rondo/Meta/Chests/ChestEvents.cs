using Rondo.Core;

namespace Rondo.Meta;

/// <summary>View bus request of the chest card: buy one chest for gems and open it.</summary>
public sealed class EventRequestGearChestPurchase : EventBase
{
    public EventRequestGearChestPurchase(GearChestOrigin origin, OperationSourceType sourceType)
    {
        Origin = origin;
        SourceType = sourceType;
    }

    public GearChestOrigin Origin { get; }

    public OperationSourceType SourceType { get; }
}

/// <summary>View bus request: open every stored chest of a kind.</summary>
public sealed class EventOpenGearChestInventory : EventBase
{
    public EventOpenGearChestInventory(GearChestOrigin origin) => Origin = origin;

    public GearChestOrigin Origin { get; }
}

/// <summary>View bus request: the daily free opening.</summary>
public sealed class EventRequestGearChestFree : EventBase
{
    public EventRequestGearChestFree(GearChestOrigin origin) => Origin = origin;

    public GearChestOrigin Origin { get; }
}

/// <summary>View bus request: the drop-table popup of a chest.</summary>
public sealed class EventShowDropTablePopup : EventBase
{
    public EventShowDropTablePopup(GearChestOrigin origin) => Origin = origin;

    public GearChestOrigin Origin { get; }
}

/// <summary>Service bus: a chest was bought.</summary>
public sealed class EventGearChestPurchased : EventBase
{
    public EventGearChestPurchased(GearChestOrigin chest) => Chest = chest;

    public GearChestOrigin Chest { get; }
}

/// <summary>Service bus: one piece came out of a chest.</summary>
public sealed class EventOpenGearChest : EventBase
{
    public EventOpenGearChest(GearChestOrigin gearOrigin) => GearOrigin = gearOrigin;

    public GearChestOrigin GearOrigin { get; }
}
