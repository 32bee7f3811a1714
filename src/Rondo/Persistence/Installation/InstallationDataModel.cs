/*
 * Plain data that InstallationDataStorageService loads in PreInit, writes back in Init and queues
 * for writing on Save. Opt-in serialization puts only members marked with JsonProperty in the
 * file, so the quoted keys are the saved format. Changing a key loses what old files hold under
 * it; renaming a field does not.
 */
using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>What was bought on this installation; it outlives progress resets.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class InstallationDataModel
{
    [JsonProperty("InstallationId")]
    public string? InstallationId;

    [JsonProperty("IapPurchaseHistoryData")]
    public Dictionary<string, IapPurchaseHistoryModel> IapPurchaseHistoryData = new();

    [JsonProperty("BundleExpiredHistoryData")]
    public Dictionary<string, IapHistoryModel> BundleExpiredHistoryData = new();

    [JsonProperty("EventsPurchases")]
    public List<string> EventsPurchases = new();

    [JsonProperty("ChestPurchaseData")]
    public Dictionary<string, int> ChestPurchaseData = new();

    [JsonProperty("LastBuyID")]
    public string? LastBuyID;

    [JsonProperty("LastBuySubId")]
    public string? LastBuySubId;

    [JsonProperty("Managers")]
    public List<ManagerOfferType> Managers = new();

    [JsonProperty("LastTenIaps")]
    public List<string> LastTenIaps = new();
}
