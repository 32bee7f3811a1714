using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Meta;

/// <summary>The stored, unopened gear chests that rewards put aside, opened all at once per kind.</summary>
[ServiceInfo(Priority = -1)]
public sealed class GearChestInventoryService : Service, IGearChestReceiver
{
    private ProgressService? _progressService;
    private GearChestsService? _chests;

    /// <summary>Stores <paramref name="amount"/> chests of the kind; it does not save (the reward service does).</summary>
    public void AddChestToInventory(GearChestType chestType, int amount, OperationSourceType source)
    {
        var chest = _chests?.GetChest(chestType);
        if (chest == null)
        {
            Log.Error("Cannot find chest " + chestType + " to add to inventory");
            return;
        }

        for (int i = 0; i < amount; i++)
        {
            var model = new GearChestModel { Type = chestType, Source = source };
            _progressService?.ProgressData.ChestsInventory.Add(model);
            chest.Inventory.Add(model);
        }

        chest.UpdateInventory();
    }

    /// <summary>The saved stored chests of that kind only.</summary>
    public List<GearChestModel> GetInventoryListForChest(GearChestType type) =>
        _progressService?.ProgressData.ChestsInventory.FindAll(m => m != null && m.Type == type) ?? new List<GearChestModel>();

    /// <summary>Hands the saved stored chests to their kinds' records (at load, and in tests).</summary>
    public void LoadFrom(ProgressData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        progress.ChestsInventory.RemoveAll(m => m == null);
        foreach (var chest in GearChestsService.Chests)
        {
            chest.Inventory.Clear();
        }

        foreach (var model in progress.ChestsInventory)
        {
            var chest = _chests?.GetChest(model.Type);
            if (chest == null)
            {
                Log.Error("Cannot find chest " + model.Type + " to add to inventory");
                continue;
            }

            chest.Inventory.Add(model);
        }

        foreach (var chest in GearChestsService.Chests)
        {
            chest.UpdateInventory();
        }
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _chests = ServiceLocator.Get<GearChestsService>();
        Subscribe<EventProgressLoaded>(e =>
        {
            if (e.Progress != null)
            {
                LoadFrom(e.Progress);
            }
        });
        SubscribeOnView<EventOpenGearChestInventory>(e =>
        {
            if (e.Origin.InventoryCount.Value > 0)
            {
                _chests?.OpenCostumeChestInventory(e.Origin);
            }
        });
    }
}
