using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// Builds the remote game configuration the local SDK serves: the defaults, then the built-in document
/// "RemoteConfig" (the values a publisher would serve), then an override file — the one given on the command line,
/// else "remote_config.json" in the data directory when there is one. A broken document or member is logged and
/// skipped; the values read before it stay.
/// </summary>
public static class RemoteConfigReader
{
    public const string BuiltInResource = "RemoteConfig";
    public const string OverrideFileName = "remote_config.json";

    /// <summary>The largest override file read (the built-in documents together are well under a tenth of it).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly string[] EconomyMembers =
    {
        nameof(QuillKitGameConfig.GameEconomy),
        nameof(QuillKitGameConfig.ShopEconomy),
        nameof(QuillKitGameConfig.LevelsEconomy),
        nameof(QuillKitGameConfig.HeroesEconomy),
        nameof(QuillKitGameConfig.GearsEconomy),
    };

    public static QuillKitGameConfig Read(ResourceStore resources, string dataDirectory, string? overridePath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var config = new QuillKitGameConfig();

        var builtIn = resources.LoadText(BuiltInResource);
        if (builtIn == null)
        {
            Log.Warning("Remote configuration: no built-in document \"" + BuiltInResource + "\"; using the defaults.");
        }
        else
        {
            Apply(config, builtIn, "built-in " + BuiltInResource);
        }

        string? path = overridePath;
        bool explicitPath = !string.IsNullOrWhiteSpace(path);
        if (!explicitPath)
        {
            path = Path.Combine(dataDirectory, OverrideFileName);
        }

        if (!File.Exists(path) && !Directory.Exists(path))
        {
            if (explicitPath)
            {
                Log.Error("Remote configuration file not found: " + path);
            }

            return config;
        }

        // A device, a pipe, a directory or a huge file in its place is refused before anything is read.
        if (BoundedFile.TryReadText(path!, MaxFileBytes, out var problem) is not { } text)
        {
            Log.Error("Remote configuration file refused: " + problem);
            return config;
        }

        Log.Info("Remote configuration override: " + path);
        Apply(config, text, path!);
        return config;
    }

    /// <summary>
    /// Lays the members of one JSON document over <paramref name="config"/>. An economy member may hold the
    /// document as text (as a publisher serves it) or, for hand-written files, as the JSON object itself.
    /// </summary>
    public static bool Apply(QuillKitGameConfig config, string text, string source)
    {
        ArgumentNullException.ThrowIfNull(config);
        JObject root;
        try
        {
            var token = JToken.Parse(text);
            if (token is not JObject obj)
            {
                Log.Error($"Remote configuration {source} is not a JSON object; ignored.");
                return false;
            }

            root = obj;
        }
        catch (JsonException e)
        {
            Log.Error($"Remote configuration {source} is not valid JSON; ignored: {e.Message}");
            return false;
        }

        foreach (var name in EconomyMembers)
        {
            if (root.TryGetValue(name, StringComparison.Ordinal, out var value) && value is JObject or JArray)
            {
                root[name] = value.ToString(Formatting.None);
            }
        }

        var serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            Error = (_, args) =>
            {
                Log.Error($"Remote configuration {source}: member {args.ErrorContext.Path} ignored: {args.ErrorContext.Error.Message}");
                args.ErrorContext.Handled = true;
            },
        });
        using var reader = root.CreateReader();
        serializer.Populate(reader, config);
        return true;
    }
}
