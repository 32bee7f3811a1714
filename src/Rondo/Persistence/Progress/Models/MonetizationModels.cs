using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>One open time-limited offer.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ActiveIapModel
{
    [JsonProperty("ID")]
    public string? StoreId;

    [JsonProperty("SUT")]
    public long StartUnixTime;

    [JsonProperty("Sh")]
    public bool IsShowed;

    [JsonProperty("Pr")]
    public bool IsPurchased;

    [JsonProperty("Pres")]
    public bool IsPresented;

    [JsonProperty("LShT")]
    public long LastShowUnixTime;

    [JsonProperty("RMC")]
    public int RemindCount;
}

/// <summary>Use of one daily-capped ad offer.</summary>
public sealed class AdsWatchModel
{
    [JsonProperty("AdsUsed")]
    public int AdsUsed;

    [JsonProperty("LastAdsUserDate")]
    public DateTime LastAdsDate = DateTime.MinValue;

    [JsonProperty("LastFreeUserDate")]
    public DateTime LastFreeDate = DateTime.MinValue;
}

/// <summary>A moment in Unix seconds (UTC, 64-bit, so past 2038): when a time-limited bundle expired.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class IapHistoryModel
{
    [JsonProperty("UD")]
    public long UnixDate;
}

/// <summary>How often a store product was bought, and when last.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class IapPurchaseHistoryModel : IapHistoryModel
{
    [JsonProperty("PC")]
    public int PurchaseCount;
}
