using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>The saved state of the campaign level being played, written after every completed wave.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelModel
{
    [JsonProperty("Level")]
    public int Level;

    [JsonProperty("Wave")]
    public int Wave;

    [JsonProperty("ExpMilestone")]
    public int ExpMilestone;

    [JsonProperty("CurrentExp")]
    public float CurrentExp;

    [JsonProperty("TalentsLevelModel")]
    public TalentsLevelModel TalentsLevelModel;

    [JsonProperty("IsLastChanceUsed")]
    public bool IsLastChanceUsed;

    [JsonProperty("LuckyChances")]
    public int LuckyChances;

    [JsonProperty("Heroes")]
    public List<LevelHeroModel> Heroes = new();

    [JsonProperty("PowerUps")]
    public List<LevelPowerUpModel> PowerUps = new();
}

/// <summary>One hero of a running level: its weapon kind, health and what its weapon has done.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelHeroModel
{
    [JsonProperty("WT")]
    public WeaponType WeaponType;

    [JsonProperty("Hp")]
    public float Health;

    [JsonProperty("DamageDealt")]
    public float DamageDealt;

    [JsonProperty("WeaponHitsCount")]
    public int WeaponHitsCount;
}

/// <summary>One active power-up of a running level.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelPowerUpModel
{
    [JsonProperty("PowerUpGroup")]
    public PowerUpGroup PowerUpGroup;

    [JsonProperty("PowerUpType")]
    public PowerUpType PowerUpType;

    [JsonProperty("P1")]
    public string? P1;

    [JsonProperty("Level")]
    public int Level;
}

/// <summary>The talents' per-level counters (a value: copying it copies the counters).</summary>
[JsonObject(MemberSerialization.OptIn)]
public struct TalentsLevelModel
{
    [JsonProperty("HeroRevivesUsed")]
    public int HeroRevivesUsed;

    [JsonProperty("FreeRerollsUsed")]
    public int FreeRerollsUsed;

    [JsonProperty("IsFreePowerUpApplied")]
    public bool IsFreePowerUpApplied;
}
