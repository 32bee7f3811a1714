using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Rondo.Persistence;

/// <summary>The per-device statistics record of "generalStatistic.bin"; it outlives the progress file.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GeneralStatistic
{
    public const string DefaultIdfa = "00000000-0000-0000-0000-000000000000";

    [JsonProperty("SessionCount")]
    public int SessionCount;

    [JsonProperty("SessionStartTime")]
    public DateTime SessionStartTime = DateTime.UtcNow;

    [JsonProperty("AppRatingUsingCount")]
    public int AppRatingUsingCount;

    /// <summary>The player answered the rate-us request.</summary>
    [JsonProperty("AppRatingUsed")]
    public bool AppRatingUsed;

    /// <summary>Named moments, e.g. "LastLoginDayKey".</summary>
    [JsonProperty("ActionTimeData")]
    public Dictionary<string, DateTime> ActionTimeData = new();

    [JsonProperty("AvailableData")]
    public Dictionary<string, bool> AvailableData = new();

    [JsonProperty("SfxMute")]
    public bool SfxMute;

    [JsonProperty("UiMute")]
    public bool UiMute;

    [JsonProperty("MusicMute")]
    public bool MusicMute;

    [JsonProperty("IsUseCloudSave")]
    public bool IsUseCloudSave;

    [JsonProperty("DeviceID")]
    public string? DeviceID;

    [JsonProperty("ConfigsVersion")]
    public string? ConfigsVersion;

    [JsonProperty("VirtualConfigsVersion")]
    [JsonConverter(typeof(VersionConverter))]
    public Version? VirtualConfigsVersion;

    [JsonProperty("GameConfigs")]
    public Dictionary<string, string> GameConfigs = new();

    [JsonProperty("KeyCountData")]
    public Dictionary<string, int> KeyCountData = new();

    /// <summary>Stored time snapshot: the system tick counter in seconds.</summary>
    [JsonProperty("EnvironmentTicks")]
    public int EnvironmentTicks;

    /// <summary>Stored time snapshot: the device's Unix time.</summary>
    [JsonProperty("CurrentUnixTime")]
    public int CurrentUnixTime;

    /// <summary>Stored time snapshot: the trusted Unix time; 0 means no snapshot.</summary>
    [JsonProperty("CurrentNetworkTime")]
    public int CurrentNetworkTime;

    [JsonProperty("RewardedVideoCounter")]
    public int RewardedVideoCounter;

    [JsonProperty("QuestAdditionalCountData")]
    public Dictionary<string, int> QuestAdditionalCountData = new();

    [JsonProperty("IsAdvertiseTrackingEnabled")]
    public bool IsAdvertiseTrackingEnabled = true;

    [JsonProperty("IDFA")]
    public string? IDFA = DefaultIdfa;

    [JsonProperty("SpendCounter")]
    public float SpendCounter;

    [JsonProperty("IsTestUser")]
    public bool IsTestUser;

    [JsonProperty("AdRevenue")]
    public double AdRevenue;

    [JsonProperty("MedianComfortPrice")]
    public float MedianComfortPrice;

    [JsonProperty("LastCloudUnixTime")]
    public int LastCloudSyncUnixTime;
}

/// <summary>What one run of the game remembers about itself; never saved.</summary>
public sealed class SessionStatistic
{
    public List<string> ShopPurchasedItems = new();

    /// <summary>The application version that ran before this start (the running one for a fresh progress).</summary>
    public string? LastAppVersion;

    public bool IsNewUser;

    /// <summary>Per offer store id: the Unix time at which a delayed offer popup may open.</summary>
    public Dictionary<string, long> BundleDelayArray = new();
}
