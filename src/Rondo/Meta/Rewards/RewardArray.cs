using Newtonsoft.Json;
using Rondo.Monetization;

namespace Rondo.Meta;

/// <summary>
/// One bundle of things the player receives: a level's reward, a daily gift, a quest chest, a shop item.
/// Economy documents carry it as JSON with the short keys below; a list missing from the JSON stays empty.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RewardArray
{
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
}

/// <summary>Base of every reward entity: an amount of one kind and sub-type.</summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class RewardDataEntity
{
    public abstract int Amount { get; set; }

    public abstract RewardType RewardType { get; }

    /// <summary>The member name of the entity's sub-type; entities merge by it.</summary>
    public abstract string GetRewardSubType();

    public override string ToString() => RewardType.ToString();
}

/// <summary>An amount of one currency.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CurrencyRewardEntity : RewardDataEntity
{
    [JsonProperty("_type")]
    public CurrencyType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Currency;

    public override string GetRewardSubType() => Type.ToString();
}

/// <summary>An amount of one token.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TokenRewardEntity : RewardDataEntity
{
    [JsonProperty("_type")]
    public TokenType TokenType { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Token;

    public override string GetRewardSubType() => TokenType.ToString();

    public override string ToString() => RewardType + "_" + TokenType;
}

/// <summary>Pieces of one gear item at one rarity.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearRewardEntity : RewardDataEntity
{
    [JsonProperty("_type")]
    public GearType Type { get; set; }

    [JsonProperty("_rarityType")]
    public Battle.RarityType RarityType { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Gear;

    public override string GetRewardSubType() => Type.ToString();
}

/// <summary>Stored gear chests of one kind.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearChestRewardEntity : RewardDataEntity
{
    [JsonProperty("_type")]
    public GearChestType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.GearChest;

    public override string GetRewardSubType() => Type.ToString();
}

/// <summary>A bought permanent feature (ad removal).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ManagerRewardEntity : RewardDataEntity
{
    [JsonProperty("Type")]
    public ManagerOfferType Type { get; set; }

    [JsonProperty("_amount")]
    public override int Amount { get; set; }

    public override RewardType RewardType => RewardType.Manager;

    public override string GetRewardSubType() => Type.ToString();
}
