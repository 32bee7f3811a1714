using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>Rescue-level progress: the day of the last ticket refill and each line's highest open stage.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RescueModel
{
    [JsonProperty("LastDate")]
    public DateTime LastDate;

    [JsonProperty("RescueLevelModels")]
    public List<RescueLevelModel> RescueLevelModels = new();
}

/// <summary>One rescue line.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RescueLevelModel
{
    [JsonProperty("LevelType")]
    public LevelType LevelType;

    [JsonProperty("LastAvailableStage")]
    public int LastAvailableStage;
}

/// <summary>Sandbox energy and the day it was last refilled.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SimulationModel
{
    [JsonProperty("LastDate")]
    public DateTime LastDate;

    [JsonProperty("Energy")]
    public int Energy;
}
