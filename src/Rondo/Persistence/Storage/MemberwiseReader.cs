using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Rondo.Persistence;

/// <summary>
/// Reads a save member by member: before the model is built, every member, list element and map entry of the
/// JSON is checked against the type it must read as. One that does not (a fraction or a text in an integer, a
/// list where a number belongs, nesting no model has) is taken out: a member then keeps its default, a list
/// element or map entry is skipped, and each is reported by its path. Members the model does not know are left
/// out silently, as the reader would skip them anyway. Only a text that is no JSON object at all fails whole.
/// </summary>
internal static class MemberwiseReader
{
    /// <summary>What was taken out, one line per value, each starting with its path.</summary>
    public sealed class Problems
    {
        public List<string> Lines { get; } = new();

        public void Add(JToken token, string what) => Lines.Add(token.Path + ": " + what);
    }

    /// <summary>
    /// Parses <paramref name="json"/> (however deep) and takes out what does not read as <paramref name="type"/>.
    /// Throws <see cref="JsonException"/> when the text is not one JSON object.
    /// </summary>
    public static JObject Prepare(string json, Type type, JsonSerializer serializer, Problems problems)
    {
        JToken root;
        using (var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = null,
        })
        {
            root = JToken.ReadFrom(reader);
            if (reader.Read())
            {
                throw new JsonReaderException("More text follows the document, at " + reader.Path + ".");
            }
        }

        if (root is not JObject document)
        {
            throw new JsonSerializationException($"The file holds {Describe(root)}, not a {type.Name}.");
        }

        CheckObject(document, serializer.ContractResolver.ResolveContract(type) as JsonObjectContract, serializer, problems);
        return document;
    }

    private static void CheckObject(JObject obj, JsonObjectContract? contract, JsonSerializer serializer, Problems problems)
    {
        if (contract == null)
        {
            return;
        }

        var members = new List<JProperty>(obj.Properties());
        foreach (var member in members)
        {
            var property = contract.Properties.GetClosestMatchProperty(member.Name);
            if (property == null || property.Ignored)
            {
                member.Remove();
                continue;
            }

            if (member.Value.Type == JTokenType.Null)
            {
                continue; // A null member keeps the constructor's value.
            }

            var converter = property.Converter;
            if (converter != null ? !ReadsWith(converter, member.Value, property.PropertyType!, serializer) : !Check(member.Value, property.PropertyType!, serializer, problems))
            {
                problems.Add(member.Value, Describe(member.Value) + " does not read as " + Name(property.PropertyType!) + " (the default is kept)");
                member.Remove();
            }
        }
    }

    /// <summary>True when <paramref name="token"/> reads as <paramref name="type"/>; takes out the parts inside it that do not.</summary>
    private static bool Check(JToken token, Type type, JsonSerializer serializer, Problems problems)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            return underlying != null || !type.IsValueType;
        }

        type = underlying ?? type;
        if (type == typeof(object))
        {
            return true; // Anything reads as an object.
        }

        foreach (var converter in serializer.Converters)
        {
            if (converter.CanConvert(type))
            {
                return ReadsWith(null, token, type, serializer);
            }
        }

        switch (serializer.ContractResolver.ResolveContract(type))
        {
            case JsonPrimitiveContract:
                return CheckValue(token, type, serializer);
            case JsonDictionaryContract dictionary:
                if (token is not JObject entries)
                {
                    return false;
                }

                foreach (var entry in new List<JProperty>(entries.Properties()))
                {
                    if (!KeyReads(entry.Name, dictionary.DictionaryKeyType ?? typeof(string)))
                    {
                        problems.Add(entry, $"the key \"{entry.Name}\" does not read as {Name(dictionary.DictionaryKeyType ?? typeof(string))} (the entry is skipped)");
                        entry.Remove();
                    }
                    else if (!Check(entry.Value, dictionary.DictionaryValueType ?? typeof(object), serializer, problems))
                    {
                        problems.Add(entry.Value, Describe(entry.Value) + " does not read as " + Name(dictionary.DictionaryValueType ?? typeof(object)) + " (the entry is skipped)");
                        entry.Remove();
                    }
                }

                return true;
            case JsonArrayContract array:
                if (token is not JArray items)
                {
                    return false;
                }

                var itemType = array.CollectionItemType ?? typeof(object);
                foreach (var item in new List<JToken>(items))
                {
                    if (!Check(item, itemType, serializer, problems))
                    {
                        problems.Add(item, Describe(item) + " does not read as " + Name(itemType) + " (the element is skipped)");
                        item.Remove();
                    }
                }

                return true;
            case JsonObjectContract obj:
                if (token is not JObject members)
                {
                    return false;
                }

                CheckObject(members, obj, serializer, problems);
                return true;
            default:
                return ReadsWith(null, token, type, serializer);
        }
    }

    /// <summary>A single value: integers must be whole numbers in range, booleans booleans; others as the reader takes them.</summary>
    private static bool CheckValue(JToken token, Type type, JsonSerializer serializer)
    {
        if (token is not JValue { Value: var value })
        {
            return false;
        }

        var integral = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        switch (Type.GetTypeCode(integral))
        {
            case TypeCode.Boolean:
                return token.Type == JTokenType.Boolean;
            case TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                if (token.Type == JTokenType.String && type.IsEnum)
                {
                    return ReadsWith(null, token, type, serializer); // An enumeration member's name.
                }

                return token.Type == JTokenType.Integer && InRange(value, integral);
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return token.Type is JTokenType.Integer or JTokenType.Float
                    || (token.Type == JTokenType.String && double.TryParse((string?)value, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
            case TypeCode.String:
                return token.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean;
            default:
                return ReadsWith(null, token, type, serializer);
        }
    }

    private static bool InRange(object? value, Type integral)
    {
        BigInteger n = value switch
        {
            long l => l,
            int i => i,
            ulong u => u,
            BigInteger b => b,
            _ => BigInteger.MinusOne * BigInteger.Pow(2, 80),
        };
        return Type.GetTypeCode(integral) switch
        {
            TypeCode.Byte => n >= byte.MinValue && n <= byte.MaxValue,
            TypeCode.SByte => n >= sbyte.MinValue && n <= sbyte.MaxValue,
            TypeCode.Int16 => n >= short.MinValue && n <= short.MaxValue,
            TypeCode.UInt16 => n >= ushort.MinValue && n <= ushort.MaxValue,
            TypeCode.Int32 => n >= int.MinValue && n <= int.MaxValue,
            TypeCode.UInt32 => n >= uint.MinValue && n <= uint.MaxValue,
            TypeCode.Int64 => n >= long.MinValue && n <= long.MaxValue,
            _ => n >= ulong.MinValue && n <= ulong.MaxValue,
        };
    }

    /// <summary>A map key as the reader takes it: a text as is, a number as its decimal text, an enumeration member by name or number.</summary>
    private static bool KeyReads(string key, Type keyType)
    {
        keyType = Nullable.GetUnderlyingType(keyType) ?? keyType;
        if (keyType == typeof(string))
        {
            return true;
        }

        if (keyType.IsEnum)
        {
            return Enum.TryParse(keyType, key, ignoreCase: true, out _);
        }

        return Type.GetTypeCode(keyType) switch
        {
            TypeCode.Int32 => int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            TypeCode.Int64 => long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            _ => ReadsWith(null, new JValue(key), keyType, JsonSerializer.CreateDefault()),
        };
    }

    /// <summary>Asks the reader itself (through <paramref name="converter"/> when a member names one) whether the value reads.</summary>
    private static bool ReadsWith(JsonConverter? converter, JToken token, Type type, JsonSerializer serializer)
    {
        try
        {
            if (converter == null)
            {
                token.ToObject(type, serializer);
                return true;
            }

            using var reader = token.CreateReader();
            reader.MaxDepth = 64;
            reader.Read();
            converter.ReadJson(reader, type, null, serializer);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.String => "the text \"" + Shorten((string?)token) + "\"",
        JTokenType.Null => "null",
        _ => Shorten(token.ToString(Formatting.None)),
    };

    private static string Shorten(string? text) =>
        text == null ? "" : text.Length <= 40 ? text : text[..40] + "…";

    private static string Name(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        return underlying.IsGenericType ? underlying.Name[..underlying.Name.IndexOf('`', StringComparison.Ordinal)] : underlying.Name;
    }
}
