using Newtonsoft.Json;
using Rondo.Engine;

namespace Rondo.Persistence.Settings;

/// <summary>
/// Base of the settings assets: designer-made look-up tables shipped under "Settings/", one per class, read once
/// by class on first use and kept for the run. A missing or unreadable asset is logged and looked for again at the
/// next access.
/// </summary>
public abstract class SettingsScriptableObject<T> where T : SettingsScriptableObject<T>
{
    private static T? _asset;
    private static EngineHost? _assetHost;

    /// <summary>The resource path of the asset: "Settings/" and the class's simple name.</summary>
    public static string FileName => "Settings/" + typeof(T).Name;

    /// <summary>The asset of class <typeparamref name="T"/>, loaded on first use; null while it cannot be found.</summary>
    public static T? Asset
    {
        get
        {
            var host = EngineHost.Current;
            if (_asset != null && ReferenceEquals(_assetHost, host))
            {
                return _asset;
            }

            Log.Info("SettingsScriptableObject. Loading from resources : " + FileName);
            _asset = host == null ? null : SettingsJson.Load<T>(host.Resources, FileName);
            _assetHost = host;
            return _asset;
        }
    }

    /// <summary>Forgets the loaded asset (a new run of the engine does so by itself).</summary>
    internal static void ResetCache()
    {
        _asset = null;
        _assetHost = null;
    }
}

/// <summary>How settings assets and the build information are read: enums by name or number, colours as "#RRGGBBAA".</summary>
public static class SettingsJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        CheckAdditionalContent = true,
        Converters = { new ColorJsonConverter() },
    });

    public static T? Parse<T>(string text) where T : class
    {
        using var reader = new JsonTextReader(new StringReader(text));
        return Serializer.Deserialize<T>(reader);
    }

    /// <summary>The asset at <paramref name="path"/>, or null (logged) when it is missing or does not read.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<object?>> Prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and parsing a settings asset on a worker thread; the first <see cref="Load{T}"/> of it from a
    /// store of the same folder takes the result instead of parsing on the main thread. One that fails on the
    /// worker is read again, and reported, by that load.
    /// </summary>
    public static void Prefetch<T>(ResourceStore resources, string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(resources);
        Prefetched.TryAdd(resources.Root + "|" + path, Task.Run(() =>
        {
            try
            {
                return resources.LoadText(path) is { } text ? (object?)Parse<T>(text) : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }));
    }

    public static T? Load<T>(ResourceStore resources, string path) where T : class
    {
        if (Prefetched.TryRemove(resources.Root + "|" + path, out var prefetched) && prefetched.GetAwaiter().GetResult() is T ready)
        {
            return ready;
        }

        var text = resources.LoadText(path);
        if (text == null)
        {
            Log.Error("Settings asset not found: " + path);
            return null;
        }

        try
        {
            var asset = Parse<T>(text);
            if (asset == null)
            {
                Log.Error("Settings asset is empty: " + path);
            }

            return asset;
        }
        catch (JsonException e)
        {
            Log.Error("Settings asset " + path + " does not read: " + e.Message);
            return null;
        }
    }
}

/// <summary>Reads and writes an RGBA colour as "#RRGGBBAA" (or "#RRGGBB", opaque).</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String && Color.TryParseHex((string?)reader.Value, out var color))
        {
            return color;
        }

        throw new JsonSerializationException($"Not a colour at {reader.Path}: {reader.Value} (expected \"#RRGGBBAA\").");
    }

    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) => writer.WriteValue(value.ToHex());
}
