using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Meta;

/// <summary>A rarity guarantee of a chest: openings left until and including the guaranteed one.</summary>
public sealed class GuaranteeRarityData
{
    public GuaranteeRarityData(RarityType rarity) => Rarity = rarity;

    public RarityType Rarity { get; }

    public EventVariable<int> AmountLeft { get; } = new(0);
}

/// <summary>
/// The runtime record of one gear-chest kind: its row, the drop table in use, the guarantees, the stored chests of
/// its kind and, for the regular chest, the daily free opening. A row whose tables cannot serve an opening is marked
/// invalid at load and is never opened.
/// </summary>
public sealed class GearChestOrigin
{
    public GearChestOrigin(GearChestEconomy economy)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        ValidationError = Validate(economy);

        // A document with a list left out (null) reads as an empty list; the validation above has named it.
        economy.DropTables ??= new List<GearChestDropTable>();
        economy.DropTables.RemoveAll(t => t == null);
        economy.SlotDrop ??= new List<GearSlotType>();
        economy.GuaranteedData ??= new List<GuaranteedData>();
        ExtraRewards = economy.ExtraReward ?? new RewardArray();
        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        Icon = icons?.GetChestIcon(economy.Type)?.Icon;
        RewardIcon = icons?.GetChestRewardIcon(economy.Type)?.Icon;
    }

    public GearChestEconomy Economy { get; }

    public GearChestType ChestType => Economy.Type;

    /// <summary>The drop-table level, 1-based.</summary>
    public EventVariable<int> Level { get; } = new(1);

    /// <summary>The drop table at <see cref="Level"/>, or null when the row has none.</summary>
    public GearChestDropTable? CurrentDropTable =>
        Level.Value >= 1 && Level.Value <= Economy.DropTables.Count ? Economy.DropTables[Level.Value - 1] : null;

    public EventVariable<int> OpenCountTotal { get; } = new(0);

    public int OpenCountAtCurrentLevel { get; private set; }

    public EventVariable<int> OpenCountToday { get; } = new(0);

    public EventVariable<bool> IsFreeOffer { get; } = new(false);

    /// <summary>Seconds to the next local midnight (the free chest only).</summary>
    public EventVariable<int> FreeBagTimer { get; } = new(0);

    public EventVariable<int> InventoryCount { get; } = new(0);

    /// <summary>The stored chests of this kind (the same objects as in the save list).</summary>
    public List<GearChestModel> Inventory { get; } = new();

    /// <summary>The pieces it can drop: every gear row whose slot it drops, in row order.</summary>
    public List<GearType> CostumesDrop { get; } = new();

    public List<GuaranteeRarityData> GuaranteeRarities { get; } = new();

    public RewardArray ExtraRewards { get; }

    public string? Icon { get; }

    public string? RewardIcon { get; }

    public bool HasProgressiveDropTable => Economy.DropTables.Count > 1;

    /// <summary>Why the row cannot serve an opening, or null when it can.</summary>
    public string? ValidationError { get; private set; }

    /// <summary>The row can be opened: valid tables and at least one piece to drop.</summary>
    public bool CanOpen => ValidationError == null && CostumesDrop.Count > 0;

    /// <summary>Takes the drop table (or the guarantees' counters) that <paramref name="openCount"/> openings lead to.</summary>
    public void SetOpenedCountAndUpdateDropTable(int openCount)
    {
        var guarantees = Economy.GuaranteedData;
        if (guarantees == null || guarantees.Count == 0)
        {
            int sum = 0;
            for (int i = 0; i < Economy.DropTables.Count; i++)
            {
                OpenCountAtCurrentLevel = openCount - sum;
                Level.Value = i + 1;
                sum += Economy.DropTables[i]?.OpensAmount ?? 0;
                if (openCount < sum)
                {
                    break;
                }
            }

            OpenCountTotal.Value = openCount;
            return;
        }

        foreach (var row in guarantees)
        {
            if (row == null || row.Requirement < 1)
            {
                continue;
            }

            var data = GuaranteeRarities.Find(g => g.Rarity == row.Rarity);
            if (data == null)
            {
                data = new GuaranteeRarityData(row.Rarity);
                GuaranteeRarities.Add(data);
            }

            data.AmountLeft.Value = row.Requirement - (openCount % row.Requirement);
        }
    }

    public void UpdateInventory() => InventoryCount.Value = Inventory.Count;

    /// <summary>The rarity the guarantees impose on this opening (the last due one), or null.</summary>
    public RarityType? DueGuarantee()
    {
        RarityType? due = null;
        foreach (var data in GuaranteeRarities)
        {
            if (data.AmountLeft.Value == 1)
            {
                due = data.Rarity;
            }
        }

        return due;
    }

    private static string? Validate(GearChestEconomy economy)
    {
        if (economy.DropTables == null || economy.DropTables.Count == 0)
        {
            return "it has no drop table";
        }

        for (int i = 0; i < economy.DropTables.Count; i++)
        {
            var table = economy.DropTables[i];
            if (table?.DropTable == null || table.DropTable.Count == 0)
            {
                return $"drop table {i + 1} is empty";
            }

            float total = 0f;
            foreach (var entry in table.DropTable)
            {
                if (entry == null || entry.Chance < 0f || float.IsNaN(entry.Chance))
                {
                    return $"drop table {i + 1} has an entry without a chance";
                }

                total += entry.Chance;
            }

            if (total <= 0f)
            {
                return $"drop table {i + 1} has no chance above 0";
            }
        }

        if (economy.GuaranteedData != null && economy.GuaranteedData.Exists(g => g == null || g.Requirement < 1))
        {
            return "a guarantee needs a requirement of at least 1";
        }

        if (economy.SlotDrop == null || economy.SlotDrop.Count == 0)
        {
            return "it drops no gear slot";
        }

        return null;
    }
}

/// <summary>The daily free opening: the chest it serves and its saved record.</summary>
public sealed class FreeChestOrigin
{
    public FreeChestOrigin(GearChestOrigin gearChestOrigin, AdsWatchModel adsWatchModel)
    {
        GearChestOrigin = gearChestOrigin;
        AdsWatchModel = adsWatchModel;
    }

    public GearChestOrigin GearChestOrigin { get; }

    public AdsWatchModel AdsWatchModel { get; }
}

/// <summary>What the reward window shows of one opening.</summary>
public sealed class ChestRewardWindowArgs
{
    public ChestRewardWindowArgs(GearChestOrigin chestOrigin, List<GearViewOrigin> rewardCostumes, RewardDataEntity[] extraRewards, int chestsOpened = 1)
    {
        ChestOrigin = chestOrigin;
        RewardCostumes = rewardCostumes;
        ExtraRewards = extraRewards;
        ChestsOpened = Math.Max(1, chestsOpened);
    }

    /// <summary>How many chests this opening opened: the stored chests of a kind open together.</summary>
    public int ChestsOpened { get; }

    public GearChestOrigin ChestOrigin { get; }

    public List<GearViewOrigin> RewardCostumes { get; }

    public RewardDataEntity[] ExtraRewards { get; }
}
