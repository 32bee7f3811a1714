using Newtonsoft.Json;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Turns models into file text and back. At its first use in a run it makes sure this install has its scramble
/// key: the "EncryptionKey" preference, the copy of it that reads the saves (see <see cref="ScrambleKeys"/>), or
/// a random UUID made at the first start and saved to disk before any file is written with it.
/// </summary>
public static class SerializationFactory
{
    public const string EncryptionKeyPreference = "EncryptionKey";

    private static readonly object Gate = new();
    private static EngineHost? _host;
    private static StringPlayerPrefWrapper? _encryptionKey;
    private static Encryptor? _encoder;

    /// <summary>Set at the first use and never cleared: every file of the game is scrambled.</summary>
    public static bool IsEncryptionEnabled { get; private set; }

    /// <summary>The preference that holds this install's key.</summary>
    public static StringPlayerPrefWrapper EncryptionKey
    {
        get
        {
            EnsureKey();
            return _encryptionKey!;
        }
    }

    /// <summary>The one scrambler of this run, built from the key.</summary>
    public static Encryptor Encoder
    {
        get
        {
            EnsureKey();
            return _encoder!;
        }
    }

    /// <summary>Replaces the whole file of <paramref name="writer"/> with the JSON of <paramref name="instance"/>, scrambled when asked.</summary>
    public static void SaveToJson(object instance, GameDataWriter writer, bool encoded, IEnumerable<JsonConverter>? additionalConverters = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var json = SerializeWithSettings(instance, additionalConverters);
        writer.WriteAll(encoded ? Encoder.Encrypt(json) : json);
    }

    public static T? CreateFromJson<T>(GameDataReader reader, bool encoded, IEnumerable<JsonConverter>? additionalConverters = null) =>
        (T?)CreateFromJson(typeof(T), reader, encoded, additionalConverters);

    public static object? CreateFromJson(Type type, GameDataReader reader, bool encoded, IEnumerable<JsonConverter>? additionalConverters = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var text = reader.ReadAll();
        if (encoded)
        {
            text = Encoder.Decrypt(text);
        }

        return JsonConvert.DeserializeObject(text, type, JsonFormat.ReadSettings(additionalConverters));
    }

    /// <summary>Fills an existing object from the file: members in the file replace the object's, others stay.</summary>
    public static void PopulateFromJson<T>(T instance, GameDataReader reader, bool encoded, IEnumerable<JsonConverter>? additionalConverters = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(reader);
        var text = reader.ReadAll();
        if (encoded)
        {
            text = Encoder.Decrypt(text);
        }

        JsonConvert.PopulateObject(text, instance, JsonFormat.ReadSettings(additionalConverters));
    }

    public static string SerializeWithSettings(object? instance, IEnumerable<JsonConverter>? additionalConverters = null) =>
        JsonConvert.SerializeObject(instance, JsonFormat.WriteSettings(additionalConverters));

    public static T? DeserializeWithSettings<T>(string dataAsJson, IEnumerable<JsonConverter>? additionalConverters = null) =>
        JsonConvert.DeserializeObject<T>(dataAsJson, JsonFormat.ReadSettings(additionalConverters));

    /// <summary>
    /// The reading settings. Type names are never honoured: a file is outside input, and a type name in it
    /// could make the reader build any class, so anything but <see cref="TypeNameHandling.None"/> is refused.
    /// </summary>
    public static JsonSerializerSettings GetSettings(TypeNameHandling typeNameHandling, IEnumerable<JsonConverter>? additionalConverters = null)
    {
        if (typeNameHandling != TypeNameHandling.None)
        {
            throw new NotSupportedException("The game's files never carry type names.");
        }

        return JsonFormat.ReadSettings(additionalConverters);
    }

    private static void EnsureKey()
    {
        var host = EngineHost.RequireCurrent();
        lock (Gate)
        {
            if (_encoder != null && ReferenceEquals(_host, host))
            {
                return;
            }

            IsEncryptionEnabled = true;

            // The key goes to disk now, before any file is scrambled with it. Where it cannot (a read-only disk),
            // nothing is scrambled with it until it can: the writer holds the saves meanwhile.
            ScrambleKeys.Choose(host, EncryptionKeyPreference);
            var wrapper = new StringPlayerPrefWrapper(EncryptionKeyPreference);
            _encryptionKey = wrapper;
            _encoder = new Encryptor(wrapper.Value!);
            _host = host;
            FileWriteQueue.Attach(host.Prefs);
        }
    }

    /// <summary>True when this run's key is in a file on disk, so that a file scrambled with it can be read again.</summary>
    internal static bool IsKeyOnDisk(Preferences prefs) => prefs.EnsureOnDisk(EncryptionKeyPreference);
}
