using System.Globalization;
using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>
/// The JSON rules of the game's files: compact, never a type name (and none read back), enumerations as numbers,
/// enumeration map keys as member names, date-times as ISO 8601 round-trip text, floats that read back exactly,
/// members read by key with unknown keys skipped, constructor-made lists and maps filled in place.
/// </summary>
internal static class JsonFormat
{
    public static JsonSerializerSettings WriteSettings(IEnumerable<JsonConverter>? additionalConverters) => new()
    {
        Formatting = Formatting.None,
        TypeNameHandling = TypeNameHandling.None,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        FloatFormatHandling = FloatFormatHandling.String,
        NullValueHandling = NullValueHandling.Include,
        Culture = CultureInfo.InvariantCulture,
        Converters = Combine(additionalConverters),
    };

    public static JsonSerializerSettings ReadSettings(IEnumerable<JsonConverter>? additionalConverters) => new()
    {
        TypeNameHandling = TypeNameHandling.None,
        // "$type", "$id" and "$ref" in a file are ordinary unknown members, never instructions.
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        // Strings stay strings (a date-like text in a text map is kept as written); date-time members still parse.
        DateParseHandling = DateParseHandling.None,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        FloatParseHandling = FloatParseHandling.Double,
        ObjectCreationHandling = ObjectCreationHandling.Auto,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // A null in a file keeps the constructor's value (a fresh record or an empty list), never a hole.
        NullValueHandling = NullValueHandling.Ignore,
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 64,
        Converters = Combine(additionalConverters),
    };

    private static List<JsonConverter> Combine(IEnumerable<JsonConverter>? additional) =>
        additional == null ? new List<JsonConverter>() : new List<JsonConverter>(additional);
}
