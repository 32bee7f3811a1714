using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Rondo.Core;

/// <summary>
/// A hash map that settings assets store as two parallel arrays, <c>m_keys</c> and <c>m_values</c>. Before it is
/// written the arrays are filled from the map; after it is read the map is rebuilt from them (a repeated key keeps its
/// later value) and the arrays are dropped. Arrays of different lengths, or a missing one, rebuild nothing.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    [JsonProperty("m_keys")]
    private TKey[]? m_keys = Array.Empty<TKey>();

    [JsonProperty("m_values")]
    private TValue[]? m_values = Array.Empty<TValue>();

    /// <summary>The stored keys (empty outside saving and loading).</summary>
    public IReadOnlyList<TKey>? StoredKeys => m_keys;

    /// <summary>The stored values (empty outside saving and loading).</summary>
    public IReadOnlyList<TValue>? StoredValues => m_values;

    /// <summary>Fills both arrays from the map, in one pass over its pairs.</summary>
    public void OnBeforeSerialize()
    {
        m_keys = new TKey[Count];
        m_values = new TValue[Count];
        int i = 0;
        foreach (var pair in this)
        {
            m_keys[i] = pair.Key;
            m_values[i] = pair.Value;
            i++;
        }
    }

    /// <summary>Rebuilds the map from the arrays when both are there with one length, then drops them.</summary>
    public void OnAfterDeserialize()
    {
        if (m_keys == null || m_values == null || m_keys.Length != m_values.Length)
        {
            return;
        }

        Clear();
        for (int i = 0; i < m_keys.Length; i++)
        {
            this[m_keys[i]] = m_values[i];
        }

        m_keys = Array.Empty<TKey>();
        m_values = Array.Empty<TValue>();
    }

    /// <summary>Sets the stored arrays as an asset would hold them (for loaders and tests).</summary>
    public void SetStored(TKey[]? keys, TValue[]? values)
    {
        m_keys = keys;
        m_values = values;
    }

    [OnSerializing]
    private void OnSerializingMethod(StreamingContext context) => OnBeforeSerialize();

    [OnSerialized]
    private void OnSerializedMethod(StreamingContext context)
    {
        m_keys = Array.Empty<TKey>();
        m_values = Array.Empty<TValue>();
    }

    [OnDeserialized]
    private void OnDeserializedMethod(StreamingContext context) => OnAfterDeserialize();
}
