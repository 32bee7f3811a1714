using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>
/// The first read of each save file pays for the JSON library learning its model's shape (contracts, getters and
/// setters made at run time) on the main thread. Started before the window opens, a worker round-trips a fresh
/// model of each file through the same reading path, so that work is already done (and cached, process-wide) when the
/// services load the real files. It reads and writes nothing on disk; any failure only leaves the cache cold.
/// </summary>
internal static class SaveFormatWarmUp
{
    /// <summary>The models of the files the services load at start-up.</summary>
    internal static readonly Type[] Models = { typeof(ProgressData), typeof(GeneralStatistic), typeof(InstallationDataModel) };

    public static Task Start() => Task.Run(static () =>
    {
        foreach (var type in Models)
        {
            RoundTrip(type);
        }
    });

    /// <summary>Writes a fresh model and reads it back; false when that failed (the real load reports its own problems).</summary>
    internal static bool RoundTrip(Type type)
    {
        try
        {
            var json = JsonConvert.SerializeObject(Activator.CreateInstance(type), JsonFormat.WriteSettings(StorageUtils.GetWriteConverters()));
            var serializer = JsonSerializer.Create(JsonFormat.ReadSettings(StorageUtils.GetReadConverters()));
            return MemberwiseReader.Prepare(json, type, serializer, new MemberwiseReader.Problems()).ToObject(type, serializer) != null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or MissingMethodException or NotSupportedException)
        {
            return false;
        }
    }
}
