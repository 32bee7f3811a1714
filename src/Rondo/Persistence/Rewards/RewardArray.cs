using System.Globalization;
using Newtonsoft.Json;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Persistence;

/// <summary>
/// One bundle of things the player receives: a level's reward, a daily gift, a quest chest, a shop item. Economy
/// documents carry it as JSON with the short keys below; a list missing from the JSON stays empty. Within one list
/// no two entries have the same sub-type: adding one of a sub-type already there adds its amount to that entry.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RewardArray
{
    public RewardArray()
    {
    }

    /// <summary>A record holding a copy of <paramref name="entity"/>.</summary>
    public RewardArray(RewardDataEntity entity) => AddRewardEntity(StorageUtils.CloneObjectSerializable(entity));

    [JsonProperty("CR")]
    public List<CurrencyRewardEntity> CurrencyRewards { get; set; } = new();

    [JsonProperty("TOK")]
    public List<TokenRewardEntity> TokenRewards { get; set; } = new();

    [JsonProperty("GeR")]
    public List<GearRewardEntity> GearRewards { get; set; } = new();

    [JsonProperty("GCR")]
    public List<GearChestRewardEntity> GearChestRewards { get; set; } = new();

    [JsonProperty("MR")]
    public List<ManagerRewardEntity> ManagerRewards { get; set; } = new();

    /// <summary>
    /// Merges the entity into its kind's list: the first entry of the same sub-type absorbs its amount (a gear entry
    /// keeps the first rarity), otherwise the entity itself is appended. A null entity or an unknown kind is ignored.
    /// </summary>
    public void AddRewardEntity(RewardDataEntity? entity)
    {
        if (entity is null)
        {
            return;
        }

        switch (entity)
        {
            case CurrencyRewardEntity currency when entity.RewardType == RewardType.Currency:
                Merge(CurrencyRewards ??= new(), currency);
                break;
            case TokenRewardEntity token when entity.RewardType == RewardType.Token:
                Merge(TokenRewards ??= new(), token);
                break;
            case GearRewardEntity gear when entity.RewardType == RewardType.Gear:
                Merge(GearRewards ??= new(), gear);
                break;
            case ManagerRewardEntity manager when entity.RewardType == RewardType.Manager:
                Merge(ManagerRewards ??= new(), manager);
                break;
            case GearChestRewardEntity chest when entity.RewardType == RewardType.GearChest:
                Merge(GearChestRewards ??= new(), chest);
                break;
        }
    }

    /// <summary>
    /// The entries for granting and display: currency, token, gear, gear chest, then manager. A list is taken whole
    /// when any of its entries has a non-zero amount, and left out otherwise.
    /// </summary>
    public RewardDataEntity[] GetArray()
    {
        var result = new List<RewardDataEntity>();
        Take(result, CurrencyRewards);
        Take(result, TokenRewards);
        Take(result, GearRewards);
        Take(result, GearChestRewards);
        Take(result, ManagerRewards);
        return result.ToArray();
    }

    private static void Merge<T>(List<T> list, T entity) where T : RewardDataEntity
    {
        string subType = entity.GetRewardSubType();
        foreach (var entry in list)
        {
            if (entry != null && string.Equals(entry.GetRewardSubType(), subType, StringComparison.Ordinal))
            {
                entry.Combine(entity);
                return;
            }
        }

        list.Add(entity);
    }

    private static void Take<T>(List<RewardDataEntity> result, List<T>? list) where T : RewardDataEntity
    {
        if (list == null || !list.Exists(e => e != null && e.Amount != 0))
        {
            return;
        }

        foreach (var entry in list)
        {
            if (entry != null)
            {
                result.Add(entry);
            }
        }
    }
}

/// <summary>How a reward entry is shown: its icons, texts, amount and background colour.</summary>
public sealed class RewardItemData
{
    public string? Icon { get; set; }

    public string? FlyIcon { get; set; }

    public string? Title { get; set; }

    public string? Category { get; set; }

    public string? Description { get; set; }

    public string? Amount { get; set; }

    public Color BgColor { get; set; } = Color.White;
}

/// <summary>Base of every reward entity: an amount of one kind and sub-type.</summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class RewardDataEntity
{
    protected RewardDataEntity()
    {
    }

    protected RewardDataEntity(int amount) => InitAmount(amount);

    public abstract int Amount { get; set; }

    public abstract RewardType RewardType { get; }

    public static bool operator ==(RewardDataEntity? left, RewardDataEntity? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(RewardDataEntity? left, RewardDataEntity? right) => !(left == right);

    /// <summary>Same concrete kind and reward type; amounts and sub-types are not compared.</summary>
    public override bool Equals(object? obj) =>
        obj is RewardDataEntity other && other.GetType() == GetType() && other.RewardType == RewardType;

    public override int GetHashCode() => HashCode.Combine(GetType(), RewardType);

    public override string ToString() => RewardType.ToString();

    /// <summary>The display record of the entry.</summary>
    public abstract RewardItemData GetRewardItemData();

    /// <summary>The member name of the entity's sub-type; entities merge by it.</summary>
    public abstract string GetRewardSubType();

    public virtual bool TryAffect() => true;

    public virtual void Consume(RewardDataEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Amount -= other.Amount;
    }

    public virtual void Combine(RewardDataEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Amount += other.Amount;
    }

    protected static IconsSettings? Icons => SettingsScriptableObject<IconsSettings>.Asset;

    protected static ColorSettings? Colors => SettingsScriptableObject<ColorSettings>.Asset;

    /// <summary>The first matching row's colour, else the first row's, else white.</summary>
    protected static Color ColorOf<T>(List<T>? rows, Predicate<T> match, Func<T, Color> colour, bool firstRowFallback = true)
    {
        if (rows == null || rows.Count == 0)
        {
            return Color.White;
        }

        var row = rows.Find(match);
        if (row != null)
        {
            return colour(row);
        }

        return firstRowFallback && rows[0] != null ? colour(rows[0]) : Color.White;
    }

    private void InitAmount(int amount) => Amount = amount;
}

/// <summary>An amount of one currency.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CurrencyRewardEntity : RewardDataEntity
{
    public CurrencyRewardEntity()
    {
    }

    public CurrencyRewardEntity(CurrencyType type, int amount)
        : base(amount) => Type = type;

    [JsonProperty("_type")]
    public CurrencyType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Currency;

    public override string GetRewardSubType() => Type.ToString();

    public override RewardItemData GetRewardItemData() => new()
    {
        Icon = Icons?.GetCurrencyRewardIcon(Type),
        FlyIcon = Icons?.GetCurrencyIcon(Type),
        Title = Type == CurrencyType.Soft ? "Coins" : "Gems",
        Category = "Currency",
        Description = Type == CurrencyType.Soft ? "Added Coins" : "Added Gems",
        Amount = StringUtils.GetStandardNumberWithSpaces(Amount),
        BgColor = ColorOf(Colors?.CurrencyColor, c => c.CurrencyType == Type, c => c.BackColor),
    };
}

/// <summary>An amount of one token.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TokenRewardEntity : RewardDataEntity
{
    public TokenRewardEntity()
    {
    }

    public TokenRewardEntity(TokenType type, int amount)
        : base(amount) => TokenType = type;

    [JsonProperty("_type")]
    public TokenType TokenType { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Token;

    public override string GetRewardSubType() => TokenType.ToString();

    public override string ToString() => RewardType + "_" + TokenType;

    public override RewardItemData GetRewardItemData() => new()
    {
        Icon = Icons?.GetTokenIcon(TokenType),
        FlyIcon = Icons?.GetTokenIcon(TokenType),
        Title = TokenType.ToString(),
        Category = "Token",
        Description = "Added Token",
        Amount = StringUtils.GetStandardNumberWithSpaces(Amount),
        BgColor = ColorOf(Colors?.TokenColor, c => c.TokenType == TokenType, c => c.BackColor),
    };
}

/// <summary>Pieces of one gear item at one rarity (one piece is given per entry, whatever the amount).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearRewardEntity : RewardDataEntity
{
    public GearRewardEntity()
    {
    }

    public GearRewardEntity(GearType type, RarityType rarity, int amount)
        : base(amount)
    {
        Type = type;
        RarityType = rarity;
    }

    [JsonProperty("_type")]
    public GearType Type { get; set; }

    [JsonProperty("_rarityType")]
    public RarityType RarityType { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Gear;

    public override string GetRewardSubType() => Type.ToString();

    public override RewardItemData GetRewardItemData() => new()
    {
        Icon = Icons?.GetGearIcon(Type),
        Title = Type.ToString(),
        Category = "Gear",
        Description = "Added Gear",
        BgColor = ColorOf(Colors?.GearColor, c => c.GearType == Type, c => c.BackColor),
    };
}

/// <summary>Stored gear chests of one kind.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearChestRewardEntity : RewardDataEntity
{
    public GearChestRewardEntity()
    {
    }

    public GearChestRewardEntity(GearChestType type, int amount)
        : base(amount) => Type = type;

    [JsonProperty("_type")]
    public GearChestType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.GearChest;

    public override string GetRewardSubType() => Type.ToString();

    public override RewardItemData GetRewardItemData() => new()
    {
        Icon = Icons?.GetChestRewardIcon(Type)?.Icon,
        Title = string.Format(CultureInfo.InvariantCulture, "{0} Chest", Type),
        Category = "Chests",
        Description = "Open chests to receive more gears",
        Amount = Amount.ToString(CultureInfo.InvariantCulture),
        BgColor = ColorOf(Colors?.ChestRarityColorData, c => c.ChestType == Type, c => c.BackColor, firstRowFallback: false),
    };
}

/// <summary>A bought permanent feature (ad removal).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ManagerRewardEntity : RewardDataEntity
{
    public ManagerRewardEntity()
    {
    }

    public ManagerRewardEntity(ManagerOfferType type, int amount)
        : base(amount) => Type = type;

    [JsonProperty("Type")]
    public ManagerOfferType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Manager;

    public override string GetRewardSubType() => Type.ToString();

    /// <summary>The background of a paid feature's card: the shop's violet, apart from every currency's.</summary>
    public static readonly Color FeatureBackColor = Color.Hex("#8E6CF0");

    /// <summary>The feature's name as the player reads it.</summary>
    public static string DisplayName(ManagerOfferType type) => type switch
    {
        ManagerOfferType.AdsOff => "No Ads",
        _ => type.ToString(),
    };

    /// <summary>A paid feature is shown by its own icon (the shop's) and its name; it has no amount to speak of.</summary>
    public override RewardItemData GetRewardItemData() => new()
    {
        Icon = Icons?.GetShopIcon(Type.ToString()),
        Title = DisplayName(Type),
        Category = "Paid feature",
        Description = Type == ManagerOfferType.AdsOff ? "No more ads between levels, for good" : DisplayName(Type),
        Amount = DisplayName(Type),
        BgColor = FeatureBackColor,
    };
}
