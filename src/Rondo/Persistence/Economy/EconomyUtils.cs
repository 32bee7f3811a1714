using Newtonsoft.Json;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Platform;

namespace Rondo.Persistence.Economy;

/// <summary>
/// Makes each economy document once, on its first request after the progress was announced, and keeps it for
/// the rest of the run. A document comes from the remote configuration when its text there is filled, else from
/// the built-in copy; a remote text that does not read is logged and the built-in copy is used in its place,
/// and a remote row that does not read or is out of range is refused and the built-in row stands (<see cref="EconomyCheck"/>).
/// </summary>
public static class EconomyUtils
{
    public const string NotInitedMessage = "Try to load economy before progress is inited.";
    public const string UnknownTypeMessage = "Unknown economy type.";

    private static readonly Dictionary<string, EconomyConfig> CachedEconomies = new(StringComparer.Ordinal);
    private static EngineHost? _cacheHost;
    private static ProgressService? _progressService;
    private static EngineHost? _progressHost;

    /// <summary>
    /// Whether the progress has been announced. Looks at the progress service of the running game; tests may
    /// put their own probe here.
    /// </summary>
    internal static Func<bool> IsProgressInited { get; set; } = DefaultProgressProbe;

    /// <summary>Puts back the probe of the running game's progress service.</summary>
    internal static void UseProgressService() => IsProgressInited = DefaultProgressProbe;

    /// <summary>The document of class <paramref name="economyType"/> as a <typeparamref name="T"/> (null when it is not one).</summary>
    public static T? GetEconomy<T>(Type economyType) where T : class
    {
        ArgumentNullException.ThrowIfNull(economyType);
        if (!IsProgressInited())
        {
            throw new InvalidOperationException(NotInitedMessage);
        }

        var cache = Cache();
        string key = economyType.Name;
        if (cache.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        EconomyConfig document;
        if (economyType == typeof(GameEconomy))
        {
            document = GetGameEconomy();
        }
        else if (economyType == typeof(ShopEconomy))
        {
            document = GetShopEconomy();
        }
        else if (economyType == typeof(LevelsEconomy))
        {
            document = GetLevelsEconomy();
        }
        else if (economyType == typeof(HeroesEconomy))
        {
            document = GetHeroesEconomy();
        }
        else if (economyType == typeof(GearsEconomy))
        {
            document = GetGearsEconomy();
        }
        else
        {
            throw new ArgumentException(UnknownTypeMessage);
        }

        cache[key] = document;
        return document as T;
    }

    /// <summary>The document of class <typeparamref name="T"/>.</summary>
    public static T GetEconomy<T>() where T : EconomyConfig => GetEconomy<T>(typeof(T))!;

    public static GameEconomy GetGameEconomy() =>
        Make(nameof(QuillKitGameConfig.GameEconomy), QuillKit.GameConfig.GameEconomy, () => GameEconomyFile.Load().GameEconomy);

    public static ShopEconomy GetShopEconomy() =>
        Make(nameof(QuillKitGameConfig.ShopEconomy), QuillKit.GameConfig.ShopEconomy, () => ShopEconomyFile.Load().ShopEconomy);

    public static LevelsEconomy GetLevelsEconomy() =>
        Make(nameof(QuillKitGameConfig.LevelsEconomy), QuillKit.GameConfig.LevelsEconomy, () => LevelsEconomyFile.Load().LevelsEconomy);

    public static HeroesEconomy GetHeroesEconomy() =>
        Make(nameof(QuillKitGameConfig.HeroesEconomy), QuillKit.GameConfig.HeroesEconomy, () => HeroesEconomyFile.Load().HeroesEconomy);

    public static GearsEconomy GetGearsEconomy() =>
        Make(nameof(QuillKitGameConfig.GearsEconomy), QuillKit.GameConfig.GearsEconomy, () => GearsEconomyFile.Load().GearsEconomy);

    /// <summary>Forgets every document made so far (a new run starts empty by itself).</summary>
    internal static void ClearCache() => CachedEconomies.Clear();

    private static T Make<T>(string name, string? remoteText, Func<T> builtIn) where T : EconomyConfig, new()
    {
        if (string.IsNullOrWhiteSpace(remoteText))
        {
            Log.Info($"QuillKit.gameConfig.{name} is IsNullOrWhiteSpace");
            return builtIn();
        }

        Log.Info($"QuillKit.gameConfig.{name} is not empty");
        string reason;
        try
        {
            // Checked row by row: a row out of range is refused and the built-in row stands in its place.
            var document = EconomyCheck.Read(remoteText, builtIn, name);
            if (document != null)
            {
                return document;
            }

            reason = "the text holds no document";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            reason = e.Message;
        }

        // A broken remote document must not stop the game: the build's own copy stands in for it.
        Log.Error($"QuillKit.gameConfig.{name} could not be read, using the built-in copy: {reason}");
        return builtIn();
    }

    private static Dictionary<string, EconomyConfig> Cache()
    {
        var host = EngineHost.Current;
        if (!ReferenceEquals(host, _cacheHost))
        {
            CachedEconomies.Clear();
            _cacheHost = host;
        }

        return CachedEconomies;
    }

    /// <summary>The progress service of the running game, found once per run; false while there is none.</summary>
    private static bool DefaultProgressProbe()
    {
        var host = EngineHost.Current;
        if (_progressService == null || !ReferenceEquals(_progressHost, host))
        {
            _progressService = ServiceLocator.Get<ProgressService>();
            _progressHost = _progressService == null ? null : host;
        }

        return _progressService?.IsProgressInited ?? false;
    }
}
