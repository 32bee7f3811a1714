using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Rondo.Engine;

namespace Rondo.Persistence.Economy;

/// <summary>
/// Reads a remote economy document row by row and checks it before it replaces the built-in one. A row that does
/// not read as its type, holds a number out of range (every number of the economy is zero or more, finite, and a
/// store price at most <see cref="MaxPrice"/>) or lacks a part its type always has is refused with a log line
/// naming it, and the built-in row of the same id stands in its place (or none, when the built-in document has no
/// such row). A null in a list is skipped with a log line; a constant the built-in document has and the remote one
/// lacks, or holds in a form its reader cannot take, keeps its built-in value.
/// </summary>
internal static class EconomyCheck
{
    /// <summary>The highest price, in US dollars, the store is asked to charge for one product.</summary>
    public const float MaxPrice = 10_000f;

    // The members that name a row, in the order they are looked for; a row without any is matched by position.
    private static readonly string[] RowKeys =
    {
        "StoreId", "ID", "Id", "id", "LevelId", "TaskID", "RewardId", "GearId", "EnemyId", "DayIndex", "GearLevel", "Level",
        "WeaponType", "PowerUpType", "SkillType", "Name", "Rarity", "Theme", "Type",
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings());
    private static readonly Dictionary<Type, object?> Defaults = new();

    /// <summary>The checked document read from <paramref name="text"/>; null when the text holds none. Throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static T? Read<T>(string text, Func<T> builtIn, string name) where T : EconomyConfig, new()
    {
        var token = EconomyJson.Parse<JToken>(text);
        if (token == null || token.Type == JTokenType.Null)
        {
            return null;
        }

        if (token is not JObject root)
        {
            throw new JsonSerializationException($"the text holds a JSON {token.Type.ToString().ToLowerInvariant()}, not a document");
        }

        var fallback = new Lazy<T>(builtIn);
        var document = new T();
        var contract = (JsonObjectContract)Serializer.ContractResolver.ResolveContract(typeof(T));
        foreach (var (key, value) in root)
        {
            var member = contract.Properties.GetClosestMatchProperty(key);
            if (member == null || member.Ignored || !member.Writable || member.ValueProvider == null || value == null)
            {
                continue;
            }

            var where = name + "." + member.PropertyName;
            var itemType = ListItemType(member.PropertyType!);
            if (itemType == null)
            {
                try
                {
                    member.ValueProvider.SetValue(document, value.ToObject(member.PropertyType!, Serializer));
                }
                catch (Exception e) when (IsReadFailure(e))
                {
                    Log.Error($"Remote economy {where} does not read ({e.Message}); the built-in value stands.");
                    member.ValueProvider.SetValue(document, member.ValueProvider.GetValue(fallback.Value));
                }

                continue;
            }

            if (value is not JArray rows)
            {
                Log.Error($"Remote economy {where} is {(value.Type == JTokenType.Null ? "null" : "not a list")}; the built-in list stands.");
                member.ValueProvider.SetValue(document, member.ValueProvider.GetValue(fallback.Value));
                continue;
            }

            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            for (int i = 0; i < rows.Count; i++)
            {
                var row = ReadRow(rows[i], itemType, $"{where}[{i}]", out var problem);
                if (row != null)
                {
                    list.Add(row);
                    continue;
                }

                if (problem == null)
                {
                    continue; // A null row, skipped with its log line.
                }

                var standIn = BuiltInRow(member, fallback.Value, rows[i], i);
                Log.Error($"Remote economy row {where}[{i}]{Describe(rows[i])} refused: {problem}; "
                    + (standIn != null ? "the built-in row stands." : "the built-in document has no such row, so it is left out."));
                if (standIn != null)
                {
                    list.Add(DeepCopy.Copy(standIn));
                }
            }

            member.ValueProvider.SetValue(document, list);
        }

        if (document is GameEconomy game)
        {
            MendConstants(game, (GameEconomy)(object)fallback.Value, name);
        }

        return document;
    }

    private static object? ReadRow(JToken token, Type type, string where, out string? problem)
    {
        problem = null;
        if (token.Type == JTokenType.Null)
        {
            Log.Warning($"Remote economy {where} is null; skipped.");
            return null;
        }

        object? row;
        try
        {
            row = token.ToObject(type, Serializer);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            problem = "it does not read: " + e.Message;
            return null;
        }

        if (row == null)
        {
            Log.Warning($"Remote economy {where} is null; skipped.");
            return null;
        }

        problem = CheckValue(row, string.Empty, where, 0);
        return problem == null ? row : null;
    }

    /// <summary>The first number out of range, or missing part, in <paramref name="value"/>; nulls in its lists are dropped on the way.</summary>
    private static string? CheckValue(object value, string member, string where, int depth)
    {
        switch (value)
        {
            case int or long or short or sbyte:
                long whole = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                return whole < 0 ? $"{member} is {whole}, below zero" : null;
            case float or double:
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                var shown = ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture);
                if (!double.IsFinite(number))
                {
                    return $"{member} is not a finite number";
                }

                if (number < 0)
                {
                    return $"{member} is {shown}, below zero";
                }

                return member.EndsWith("Price", StringComparison.Ordinal) && value is float && number > MaxPrice
                    ? string.Create(CultureInfo.InvariantCulture, $"{member} is {shown}, more than the store can charge ({MaxPrice})")
                    : null;
            case decimal amount:
                return amount < 0 ? $"{member} is below zero" : null;
            case string or bool or Enum:
                return null;
        }

        if (depth > 16)
        {
            return null;
        }

        if (value is IList list)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] == null && !list.IsFixedSize)
                {
                    Log.Warning($"Remote economy {where}.{member}[{i}] is null; skipped.");
                    list.RemoveAt(i);
                }
            }

            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { } item && CheckValue(item, $"{member}[{i}]", where, depth + 1) is { } problem)
                {
                    return problem;
                }
            }

            return null;
        }

        if (value is IDictionary map)
        {
            foreach (DictionaryEntry entry in map)
            {
                if (entry.Value is { } item && CheckValue(item, $"{member}[{entry.Key}]", where, depth + 1) is { } problem)
                {
                    return problem;
                }
            }

            return null;
        }

        if (Serializer.ContractResolver.ResolveContract(value.GetType()) is not JsonObjectContract contract)
        {
            return null;
        }

        var defaults = DefaultOf(value.GetType());
        foreach (var property in contract.Properties)
        {
            if (property.Ignored || !property.Readable || property.ValueProvider == null)
            {
                continue;
            }

            var name = member.Length == 0 ? property.PropertyName! : member + "." + property.PropertyName;
            var inner = property.ValueProvider.GetValue(value);
            if (inner == null)
            {
                // A part the type always makes (a reward record, a list) may not be taken away.
                if (defaults != null && property.ValueProvider.GetValue(defaults) != null)
                {
                    return $"{name} is null";
                }

                continue;
            }

            if (CheckValue(inner, name, where, depth + 1) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>The built-in row of the same id as <paramref name="token"/> (by position when the row has no id).</summary>
    private static object? BuiltInRow(JsonProperty member, EconomyConfig builtIn, JToken token, int index)
    {
        if (member.ValueProvider!.GetValue(builtIn) is not IList rows || rows.Count == 0)
        {
            return null;
        }

        var key = KeyOf(token);
        if (key == null)
        {
            return index < rows.Count ? rows[index] : null;
        }

        foreach (var row in rows)
        {
            if (row != null && JToken.FromObject(row, Serializer) is JObject candidate
                && candidate.TryGetValue(key.Value.Name, StringComparison.Ordinal, out var value)
                && SameKey(value, key.Value.Value))
            {
                return row;
            }
        }

        return null;
    }

    private static (string Name, JToken Value)? KeyOf(JToken token)
    {
        if (token is not JObject row)
        {
            return null;
        }

        foreach (var name in RowKeys)
        {
            if (row.TryGetValue(name, StringComparison.Ordinal, out var value) && value.Type is not (JTokenType.Null or JTokenType.Object or JTokenType.Array))
            {
                return (name, value);
            }
        }

        return null;
    }

    // Enumerations are written by number in a built-in row and may be a name in the remote one: compare as text, then as number.
    private static bool SameKey(JToken builtIn, JToken remote) =>
        JToken.DeepEquals(builtIn, remote)
        || string.Equals(builtIn.ToString(), remote.ToString(), StringComparison.Ordinal);

    private static string Describe(JToken token) => KeyOf(token) is { } key ? $" ({key.Name} {key.Value.ToString(Formatting.None)})" : string.Empty;

    /// <summary>Every constant of the built-in document that the remote one lacks, or holds in a form its reader cannot take, keeps its built-in value.</summary>
    private static void MendConstants(GameEconomy remote, GameEconomy builtIn, string name)
    {
        foreach (var constant in builtIn.Constants)
        {
            if (constant?.id == null)
            {
                continue;
            }

            var text = remote.GetConstantValue(constant.id);
            string? problem = text == null ? "is missing"
                : IsNumber(constant.value) && !IsNumber(text) ? $"is \"{text}\", not a number"
                : null;
            if (problem == null)
            {
                continue;
            }

            Log.Warning($"Remote economy {name}.Constants: \"{constant.id}\" {problem}; the built-in value \"{constant.value}\" stands.");
            remote.Constants.RemoveAll(c => c != null && string.Equals(c.id, constant.id, StringComparison.Ordinal));
            remote.Constants.Add(new GameConstantEconomy { id = constant.id, value = constant.value });
        }
    }

    private static bool IsNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, NumberFormatInfo.InvariantInfo, out float value) && float.IsFinite(value);

    private static Type? ListItemType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static object? DefaultOf(Type type)
    {
        lock (Defaults)
        {
            if (!Defaults.TryGetValue(type, out var instance))
            {
                try
                {
                    instance = type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null ? null : Activator.CreateInstance(type);
                }
                catch (Exception e) when (e is MemberAccessException or System.Reflection.TargetInvocationException)
                {
                    instance = null;
                }

                Defaults[type] = instance;
            }

            return instance;
        }
    }

    private static bool IsReadFailure(Exception e) =>
        e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException;
}
