using Newtonsoft.Json;
using Rondo.Engine;

namespace Rondo.Persistence.Economy;

/// <summary>
/// A built-in economy document shipped with the game under "Economy/" (the resource holds the document's JSON,
/// the same text a remote configuration would serve). A missing or unreadable resource is logged and gives an
/// empty document.
/// </summary>
public abstract class EconomyFile
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<EconomyConfig?>> Prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and parsing the built-in economy documents on worker threads, so the game's first load of
    /// each finds it made instead of making it on the main thread; a document that does not read on the worker
    /// is read again, and reported, by that load.
    /// </summary>
    public static void PrefetchBuiltIn(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Prefetch<GameEconomy>(resources, GameEconomyFile.ResourcePath);
        Prefetch<ShopEconomy>(resources, ShopEconomyFile.ResourcePath);
        Prefetch<LevelsEconomy>(resources, LevelsEconomyFile.ResourcePath);
        Prefetch<HeroesEconomy>(resources, HeroesEconomyFile.ResourcePath);
        Prefetch<GearsEconomy>(resources, GearsEconomyFile.ResourcePath);
    }

    private static void Prefetch<TDocument>(ResourceStore resources, string path) where TDocument : EconomyConfig, new()
    {
        Prefetched.TryAdd(resources.Root + "|" + path, Task.Run(() =>
        {
            try
            {
                return resources.LoadText(path) is { } text ? (EconomyConfig?)EconomyJson.Parse<TDocument>(text) : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }));
    }

    /// <summary>The document this file holds.</summary>
    public abstract EconomyConfig GetConfigForJson();

    protected static TDocument LoadDocument<TDocument>(string resourcePath) where TDocument : EconomyConfig, new()
    {
        // A prefetched document serves its first load only: every later load gets a fresh copy, as before.
        if (Prefetched.TryRemove(Runtime.Resources.Root + "|" + resourcePath, out var prefetched) && prefetched.GetAwaiter().GetResult() is TDocument ready)
        {
            return ready;
        }

        var text = Runtime.Resources.LoadText(resourcePath);
        if (text == null)
        {
            Log.Error("Built-in economy document not found: " + resourcePath);
            return new TDocument();
        }

        try
        {
            return EconomyJson.Parse<TDocument>(text) ?? Empty<TDocument>(resourcePath, "it is empty");
        }
        catch (JsonException e)
        {
            return Empty<TDocument>(resourcePath, e.Message);
        }
    }

    private static TDocument Empty<TDocument>(string resourcePath, string reason) where TDocument : EconomyConfig, new()
    {
        Log.Error($"Built-in economy document {resourcePath} is unreadable ({reason}); using an empty document.");
        return new TDocument();
    }
}

public sealed class GameEconomyFile : EconomyFile
{
    public const string ResourcePath = "Economy/GameEconomy";

    public GameEconomy GameEconomy = new();

    public override EconomyConfig GetConfigForJson() => GameEconomy;

    public static GameEconomyFile Load() => new() { GameEconomy = LoadDocument<GameEconomy>(ResourcePath) };
}

public sealed class ShopEconomyFile : EconomyFile
{
    public const string ResourcePath = "Economy/ShopEconomy";

    public ShopEconomy ShopEconomy = new();

    public override EconomyConfig GetConfigForJson() => ShopEconomy;

    public static ShopEconomyFile Load() => new() { ShopEconomy = LoadDocument<ShopEconomy>(ResourcePath) };
}

public sealed class LevelsEconomyFile : EconomyFile
{
    public const string ResourcePath = "Economy/LevelsEconomy";

    public LevelsEconomy LevelsEconomy = new();

    public override EconomyConfig GetConfigForJson() => LevelsEconomy;

    public static LevelsEconomyFile Load() => new() { LevelsEconomy = LoadDocument<LevelsEconomy>(ResourcePath) };

    /// <summary>Logs every wave enemy whose id no enemy row has. A designer's check; the game does not call it.</summary>
    public void SanityCheck()
    {
        foreach (var level in LevelsEconomy.Levels)
        {
            foreach (var wave in level.Waves)
            {
                foreach (var setup in wave.EnemySetup)
                {
                    if (LevelsEconomy.GetEnemy(setup.EnemyId) == null)
                    {
                        Log.Error(string.Format(
                            System.Globalization.CultureInfo.InvariantCulture,
                            "Cannot find enemy economy for enemy ID: {0} in level {1}, wave {2}",
                            setup.EnemyId,
                            level.LevelId,
                            wave.WaveId));
                    }
                }
            }
        }
    }
}

public sealed class HeroesEconomyFile : EconomyFile
{
    public const string ResourcePath = "Economy/HeroesEconomy";

    public HeroesEconomy HeroesEconomy = new();

    public override EconomyConfig GetConfigForJson() => HeroesEconomy;

    public static HeroesEconomyFile Load() => new() { HeroesEconomy = LoadDocument<HeroesEconomy>(ResourcePath) };
}

public sealed class GearsEconomyFile : EconomyFile
{
    public const string ResourcePath = "Economy/GearsEconomy";

    public GearsEconomy GearsEconomy = new();

    public override EconomyConfig GetConfigForJson() => GearsEconomy;

    public static GearsEconomyFile Load() => new() { GearsEconomy = LoadDocument<GearsEconomy>(ResourcePath) };
}

/// <summary>
/// How economy documents are read: the JSON reader's default settings (no converters, no type names), and text
/// after the document is an error, as it is for the reader's one-call parse.
/// </summary>
public static class EconomyJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings { CheckAdditionalContent = true });

    public static T? Parse<T>(string text) where T : class
    {
        using var reader = new JsonTextReader(new StringReader(text));
        return Serializer.Deserialize<T>(reader);
    }
}
