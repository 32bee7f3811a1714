using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The gear chests: one record per chest row, bought for gems, rolled on the drop table in use with the rarity
/// guarantees, counted, and opened into the reward window with their extra reward. Every check that can refuse an
/// opening (a row that cannot serve one, a piece the gear rows cannot build, too few gems) runs before anything is
/// spent or removed.
/// </summary>
[ServiceInfo(Priority = 45)]
public sealed class GearChestsService : Service
{
    private ProgressService? _progressService;
    private CurrencySystem? _currencies;
    private GearService? _gear;
    private RewardArrayApplierService? _rewards;

    /// <summary>True while some chest is free or has stored chests.</summary>
    public EventVariable<bool> HasFreeOrInventoryChest { get; } = new(false);

    public static List<GearChestOrigin> Chests => MetaViewVars.Current.GearChests.Value;

    public GearChestOrigin? GetChest(GearChestType type) => Chests.Find(c => c.ChestType == type);

    /// <summary>Builds the chest records from the rows and the saved opening counts (at load, and in tests).</summary>
    public void LoadFrom(ProgressData progress, GearsEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(economy);
        var list = Chests;
        foreach (var old in list)
        {
            old.IsFreeOffer.RemoveListener(OnChestStateChanged);
            old.InventoryCount.RemoveListener(OnChestCountChanged);
        }

        list.Clear();
        foreach (var row in economy.GearChests ?? new List<GearChestEconomy>())
        {
            if (row == null)
            {
                continue;
            }

            var chest = new GearChestOrigin(row);
            if (chest.ValidationError != null)
            {
                Log.Error($"Gear chest {row.Type} cannot be opened: {chest.ValidationError}.");
            }

            chest.SetOpenedCountAndUpdateDropTable(progress.GearChests.TryGetValue(row.Type, out int count) ? count : 0);
            chest.IsFreeOffer.AddListener(OnChestStateChanged, false);
            chest.InventoryCount.AddListener(OnChestCountChanged, false);
            list.Add(chest);
        }

        MetaViewVars.Current.GearChests.ForceEvent();
    }

    /// <summary>One rolled piece of the chest: a rarity by the drop table in use, a piece it drops, level 1.</summary>
    public GearItemModel? GenerateCostumeModelFromChest(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var table = chest.CurrentDropTable?.DropTable;
        if (table == null || table.Count == 0 || chest.CostumesDrop.Count == 0)
        {
            return null;
        }

        var weights = new float[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            weights[i] = table[i]?.Chance ?? 0f;
        }

        int index = Math.Max(0, RandomUtil.RollChances(weights));
        var type = chest.CostumesDrop[Rng.Range(0, chest.CostumesDrop.Count)];
        return new GearItemModel { Type = type, Rarity = table[index].Rarity, Level = 1 };
    }

    /// <summary>Counts one more opening of the chest's kind and moves its table or guarantees on.</summary>
    public void IncrementOpenedCount(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var counts = _progressService?.ProgressData.GearChests;
        int count = 1;
        if (counts != null)
        {
            count = (counts.TryGetValue(chest.ChestType, out int saved) ? saved : 0) + 1;
            counts[chest.ChestType] = count;
        }

        chest.SetOpenedCountAndUpdateDropTable(count);
    }

    /// <summary>Shows the reward window and grants the extra rewards (which saves at once).</summary>
    public void OpenChest(GearChestOrigin chest, List<GearViewOrigin> pieces, RewardDataEntity[] extraRewards, int chestsOpened = 1)
    {
        PopupManager.Instance?.ShowPopup(PopupType.GearRewardWindow, new ChestRewardWindowArgs(chest, pieces, extraRewards, chestsOpened));
        _rewards?.ApplyRewardWithoutAnimation(OperationSourceType.GearChestOpen, extraRewards);
        foreach (var _ in pieces)
        {
            Publish(new EventOpenGearChest(chest));
        }
    }

    /// <summary>Buys one chest for gems and opens it; false when it cannot be opened or the gems are short (the shop opens at its gems).</summary>
    public bool Purchase(GearChestOrigin chest, OperationSourceType sourceType)
    {
        ArgumentNullException.ThrowIfNull(chest);
        using var batch = _progressService?.BatchSaves();
        var model = RollChecked(chest, withGuarantee: true);
        if (model == null || _currencies == null || _gear == null)
        {
            return false;
        }

        if (!_currencies.TryWasteCurrency(CurrencyType.Hard, chest.Economy.Price, OperationSourceType.ChestPurchase))
        {
            WalletNotice.NotEnough(CurrencyType.Hard, chest.Economy.Price, _currencies.GetCurrency(CurrencyType.Hard));
            ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Gems });
            return false;
        }

        var piece = _gear.GiveGearToUser(model, chest.ChestType.ToString(), sourceType);
        IncrementOpenedCount(chest);
        OpenChest(chest, piece == null ? new List<GearViewOrigin>() : new List<GearViewOrigin> { piece }, ExtraRewardsCopy(chest));
        Publish(new EventGearChestPurchased(chest));
        return true;
    }

    /// <summary>
    /// Opens every stored chest of the kind at once. The stored chests leave the inventory and the save before
    /// anything is granted, so a second request (or a crash and a reload) cannot open them again.
    /// </summary>
    public bool OpenCostumeChestInventory(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (chest.Inventory.Count == 0 || _gear == null)
        {
            return false;
        }

        if (!CanOpen(chest))
        {
            return false;
        }

        var stored = chest.Inventory.ToList();
        var saved = _progressService?.ProgressData.ChestsInventory;
        for (int i = stored.Count - 1; i >= 0; i--)
        {
            saved?.RemoveAll(m => ReferenceEquals(m, stored[i]));
            chest.Inventory.Remove(stored[i]);
        }

        chest.UpdateInventory();
        var pieces = new List<GearViewOrigin>();
        var extras = new RewardArray();
        foreach (var box in stored)
        {
            var model = GenerateCostumeModelFromChest(chest);
            if (model == null)
            {
                continue;
            }

            ApplyGuarantee(chest, model);
            var piece = _gear.GiveGearToUser(model, chest.ChestType.ToString(), box.Source);
            if (piece != null)
            {
                pieces.Add(piece);
            }

            foreach (var entity in ExtraRewardsCopy(chest))
            {
                extras.AddRewardEntity(entity);
            }

            IncrementOpenedCount(chest);
        }

        OpenChest(chest, pieces, extras.GetArray(), stored.Count);
        _progressService?.SaveProgress();
        return true;
    }

    /// <summary>The daily free opening: a rolled piece without the guarantees; false when the chest cannot be opened.</summary>
    public bool SetFreeOfferUsed(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        using var batch = _progressService?.BatchSaves();
        var model = RollChecked(chest, withGuarantee: false);
        if (model == null || _gear == null)
        {
            return false;
        }

        var piece = _gear.GiveGearToUser(model, chest.ChestType.ToString(), OperationSourceType.FreeChest);
        IncrementOpenedCount(chest);
        OpenChest(chest, piece == null ? new List<GearViewOrigin>() : new List<GearViewOrigin> { piece }, ExtraRewardsCopy(chest));
        return true;
    }

    /// <summary>Whether the chest can serve an opening now (logged when not).</summary>
    public bool CanOpen(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        string? error = chest.CanOpen ? UnbuildableDrop(chest) : chest.ValidationError ?? "it drops no piece";
        if (error == null)
        {
            return true;
        }

        Log.Error($"Gear chest {chest.ChestType} cannot be opened: {error}.");
        return false;
    }

    /// <summary>A piece and rarity the chest can drop that the gear rows cannot build, described; null when every drop builds.</summary>
    private string? UnbuildableDrop(GearChestOrigin chest)
    {
        if (_gear == null)
        {
            return null;
        }

        var rarities = new HashSet<RarityType>();
        foreach (var table in chest.Economy.DropTables)
        {
            foreach (var entry in table.DropTable)
            {
                if (entry.Chance > 0f)
                {
                    rarities.Add(entry.Rarity);
                }
            }
        }

        foreach (var guarantee in chest.Economy.GuaranteedData ?? new List<GuaranteedData>())
        {
            rarities.Add(guarantee.Rarity);
        }

        foreach (var type in chest.CostumesDrop)
        {
            foreach (var rarity in rarities)
            {
                if (!_gear.CanBuildGear(type, rarity))
                {
                    return $"it can drop {type} ({rarity}), which the gear rows cannot build";
                }
            }
        }

        return null;
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _currencies = ServiceLocator.Get<CurrencySystem>();
        _gear = ServiceLocator.Get<GearService>();
        _rewards = ServiceLocator.Get<RewardArrayApplierService>();
        Subscribe<EventProgressLoaded>(e =>
        {
            if (e.Progress != null)
            {
                LoadFrom(e.Progress, EconomyUtils.GetEconomy<GearsEconomy>());
            }
        });
        SubscribeOnView<EventRequestGearChestPurchase>(e => Purchase(e.Origin, e.SourceType));
        SubscribeOnView<EventShowDropTablePopup>(OnShowDropTable);
    }

    private static void ApplyGuarantee(GearChestOrigin chest, GearItemModel model)
    {
        if (chest.DueGuarantee() is { } rarity)
        {
            model.Rarity = rarity;
        }
    }

    private static RewardDataEntity[] ExtraRewardsCopy(GearChestOrigin chest) =>
        StorageUtils.CloneObjectSerializable(chest.ExtraRewards)?.GetArray() ?? Array.Empty<RewardDataEntity>();

    /// <summary>Every chest's (i) opens its table; a chest whose chances change with its openings shows those of its next one.</summary>
    private static void OnShowDropTable(EventShowDropTablePopup request)
    {
        if (request.Origin.Economy.DropTables.Count > 0)
        {
            PopupManager.Instance?.ShowPopup(PopupType.RarityDropTablePopup, request.Origin);
        }
    }

    /// <summary>A rolled piece the gear rows can build, or null (logged) when the chest cannot serve an opening.</summary>
    private GearItemModel? RollChecked(GearChestOrigin chest, bool withGuarantee)
    {
        if (!CanOpen(chest))
        {
            return null;
        }

        var model = GenerateCostumeModelFromChest(chest);
        if (model == null)
        {
            return null;
        }

        if (withGuarantee)
        {
            ApplyGuarantee(chest, model);
        }

        if (_gear != null && !_gear.CanBuildGear(model.Type, model.Rarity))
        {
            Log.Error($"Gear chest {chest.ChestType} rolled {model.Type} ({model.Rarity}), which the gear rows cannot build; nothing was spent.");
            return null;
        }

        return model;
    }

    private void OnChestStateChanged(bool _) => RecomputeNotification();

    private void OnChestCountChanged(int _) => RecomputeNotification();

    private void RecomputeNotification()
    {
        bool any = false;
        foreach (var chest in Chests)
        {
            any |= chest.IsFreeOffer.Value || chest.InventoryCount.Value > 0;
        }

        HasFreeOrInventoryChest.Value = any;
    }
}
