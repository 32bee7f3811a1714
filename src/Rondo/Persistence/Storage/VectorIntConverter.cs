/*
 * Lets Json.NET save and load integer vectors, plain or nullable, as small JSON objects.
 * CanConvert claims the four types; the serializer then calls WriteJson with the boxed value or
 * ReadJson with the target type. ReadJson walks the tokens itself and hands each component to
 * ReadInt. The converter holds no state between calls.
 */
using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>
/// Writes integer vectors as {"x":X,"y":Y} and {"x":X,"y":Y,"z":Z}; an empty (null) vector as null.
/// Reading a null token gives the zero vector; members other than x, y and z are skipped.
/// </summary>
public sealed class VectorIntConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) =>
        objectType == typeof(Vector2Int) || objectType == typeof(Vector3Int)
        || objectType == typeof(Vector2Int?) || objectType == typeof(Vector3Int?);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            // A nullable vector that has a value is boxed as the plain struct, so these two cases
            // cover it too; only null is left for the default branch.
            case Vector2Int v2:
                writer.WriteStartObject();
                writer.WritePropertyName("x");
                writer.WriteValue(v2.X);
                writer.WritePropertyName("y");
                writer.WriteValue(v2.Y);
                writer.WriteEndObject();
                break;
            case Vector3Int v3:
                writer.WriteStartObject();
                writer.WritePropertyName("x");
                writer.WriteValue(v3.X);
                writer.WritePropertyName("y");
                writer.WriteValue(v3.Y);
                writer.WritePropertyName("z");
                writer.WriteValue(v3.Z);
                writer.WriteEndObject();
                break;
            default:
                writer.WriteNull();
                break;
        }
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool three = objectType == typeof(Vector3Int) || objectType == typeof(Vector3Int?);
        // Components missing from the object stay 0, so {"y":4} reads as (0, 4).
        int x = 0, y = 0, z = 0;
        if (reader.TokenType == JsonToken.Null)
        {
            return three ? new Vector3Int(0, 0, 0) : new Vector2Int(0, 0);
        }

        if (reader.TokenType != JsonToken.StartObject)
        {
            throw new JsonSerializationException($"An integer vector must be an object, not {reader.TokenType}.");
        }

        // Must stop on this object's own EndObject, where the serializer expects a converter to
        // leave the reader. Names match case-sensitively, and a repeated name overwrites the
        // earlier value.
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            if (reader.TokenType != JsonToken.PropertyName)
            {
                continue;
            }

            var name = (string)reader.Value!;
            reader.Read();
            switch (name)
            {
                case "x":
                    x = ReadInt(reader);
                    break;
                case "y":
                    y = ReadInt(reader);
                    break;
                // Also parsed for a two-component target, where the number is dropped but a
                // non-numeric z still throws.
                case "z":
                    z = ReadInt(reader);
                    break;
                default:
                    // Moves past a nested object or array as a whole; otherwise its inner
                    // EndObject would end the loop early.
                    reader.Skip();
                    break;
            }
        }

        return three ? new Vector3Int(x, y, z) : new Vector2Int(x, y);
    }

    /// <summary>
    /// Fractions are cut toward zero: 2.9 gives 2 and -2.9 gives -2. An integer token outside the
    /// int range throws, as does a number in quotes.
    /// </summary>
    private static int ReadInt(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.Integer => Convert.ToInt32(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
        JsonToken.Float => (int)Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
        JsonToken.Null => 0,
        _ => throw new JsonSerializationException($"A vector component must be a number, not {reader.TokenType}."),
    };
}
