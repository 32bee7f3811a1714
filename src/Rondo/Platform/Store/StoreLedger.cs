using Newtonsoft.Json;

namespace Rondo.Platform;

/// <summary>Where a purchase stands in the store's ledger.</summary>
public enum StoreLedgerState
{
    /// <summary>Paid for later (a deferred payment): nothing is delivered until it clears, at the next start.</summary>
    Pending = 0,

    /// <summary>Paid and delivered to the game, but the game has not confirmed it yet: delivered again at each start.</summary>
    Unconfirmed = 1,

    /// <summary>Confirmed by the game. A confirmed non-consumable stays owned.</summary>
    Confirmed = 2,
}

/// <summary>One purchase the store knows of.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class StoreLedgerEntry
{
    internal const StoreLedgerState Unread = (StoreLedgerState)(-1);

    [JsonProperty("T")]
    public string TransactionId = string.Empty;

    [JsonProperty("P")]
    public string ProductId = string.Empty;

    [JsonProperty("NC")]
    public bool NonConsumable;

    /// <summary>Starts outside the enumeration, so an entry read without a readable state shows as damaged.</summary>
    [JsonProperty("S")]
    public StoreLedgerState State = Unread;

    /// <summary>Unix seconds (UTC) of the purchase.</summary>
    [JsonProperty("At")]
    public long UnixTime;
}

/// <summary>The simulated store's own records: its signing key, owned non-consumables and purchases not yet confirmed.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class StoreLedger
{
    [JsonProperty("Key")]
    public string SigningKey = string.Empty;

    [JsonProperty("Tx")]
    public List<StoreLedgerEntry> Transactions = new();
}

/// <summary>Where the ledger is kept: read once at set-up, written whole after every change, never partly.</summary>
public interface IStoreLedgerFile
{
    /// <summary>The saved ledger; null when there is none yet (a damaged file is set aside by the reader).</summary>
    StoreLedger? Load();

    /// <summary>Writes the whole ledger as it is now.</summary>
    void Save(StoreLedger ledger);

    /// <summary>Keeps a copy of the file as it was read (once), before a mended ledger is written over it.</summary>
    void KeepCopy()
    {
    }
}

/// <summary>A ledger kept in memory only (tests, or a run without a data directory).</summary>
public sealed class MemoryStoreLedgerFile : IStoreLedgerFile
{
    private string? _json;

    public StoreLedger? Load() => _json == null ? null : JsonConvert.DeserializeObject<StoreLedger>(_json);

    public void Save(StoreLedger ledger) => _json = JsonConvert.SerializeObject(ledger);
}
