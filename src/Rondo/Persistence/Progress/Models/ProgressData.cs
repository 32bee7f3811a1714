using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>
/// The whole saved progress of the player: one document, owned by the progress service and changed in place by
/// every service that keeps a part of it. Only the members below are in the file, under these keys.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ProgressData
{
    [JsonProperty("UserID")]
    public string? UserID;

    [JsonProperty("CLM")]
    public LevelModel? CurrentLevelModel;

    [JsonProperty("CL")]
    public List<int> CompletedLevels = new();

    [JsonProperty("Cur")]
    public Dictionary<CurrencyType, int> Currencies = new();

    [JsonProperty("Tokens")]
    public Dictionary<TokenType, int> Tokens = new();

    [JsonProperty("CompletedTutorModules")]
    public List<string> CompletedTutorModules = new();

    [JsonProperty("BattleDeck")]
    public List<BattleDeckSlotModel> BattleDeck = new();

    [JsonProperty("H")]
    public List<MetaHeroModel> Heroes = new();

    [JsonProperty("Gear")]
    public List<GearItemModel> Gear = new();

    [JsonProperty("LAV")]
    public string? LastAppVersion;

    [JsonProperty("Sfx")]
    public bool SfxMute;

    [JsonProperty("Music")]
    public bool MusicMute;

    [JsonProperty("UserTotalPlayTime")]
    public long UserTotalPlayTime;

    [JsonProperty("RateUs")]
    public bool IsRateUsShowed;

    [JsonProperty("TutorInfo")]
    public bool IsTutorInfoShowed;

    [JsonProperty("ActiveIapsModel")]
    public List<ActiveIapModel> ActiveIapsModel = new();

    [JsonProperty("ActionEventUnixTime")]
    public Dictionary<string, long> ActionEventUnixTime = new();

    [JsonProperty("AdsWatched")]
    public Dictionary<CooldownAdsOfferType, AdsWatchModel> AdsWatchedData = new();

    [JsonProperty("ChestsInventory")]
    public List<GearChestModel> ChestsInventory = new();

    [JsonProperty("GearChests")]
    public Dictionary<GearChestType, int> GearChests = new();

    [JsonProperty("DailyReward")]
    public DailyRewardModel DailyReward = new();

    [JsonProperty("UnlockedFeatures")]
    public List<FeatureContentType> UnlockedFeatures = new();

    [JsonProperty("KeyValueData")]
    public Dictionary<string, string> KeyValueData = new();

    [JsonProperty("RescueModel")]
    public RescueModel RescueModel = new();

    [JsonProperty("Managers")]
    public List<ManagerOfferType> Managers = new();

    /// <summary>
    /// One-way marks (SHA-256) of the store transactions whose rewards this progress holds, the latest last: a purchase
    /// the store delivers again because its confirmation never reached it is not granted twice.
    /// </summary>
    [JsonProperty("IapGr")]
    public List<string> GrantedPurchases = new();

    [JsonProperty("Talents")]
    public TalentsModel TalentsModel = new();

    [JsonProperty("DailyQuestsModel")]
    public DailyQuestsModel DailyQuestsModel = new();

    [JsonProperty("PassiveIncomeModel")]
    public PassiveIncomeModel PassiveIncomeModel = new();

    [JsonProperty("USM")]
    public UltimateSkillsModel UltimateSkillsModel = new();

    [JsonProperty("SimulationModel")]
    public SimulationModel SimulationModel = new();
}
