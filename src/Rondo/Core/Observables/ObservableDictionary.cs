using System.Collections;
using System.ComponentModel;

namespace Rondo.Core;

/// <summary>One entry of an <see cref="ObservableDictionary{TKey, TValue}"/>; raises a property change when its key or value is written.</summary>
public sealed class ObservableKeyValuePair<TKey, TValue> : INotifyPropertyChanged
{
    private TKey _key = default!;
    private TValue _value = default!;

    public event PropertyChangedEventHandler? PropertyChanged;

    public TKey Key
    {
        get => _key;
        set
        {
            _key = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Key)));
        }
    }

    public TValue Value
    {
        get => _value;
        set
        {
            _value = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Value)));
        }
    }
}

/// <summary>
/// A small ordered map that reports keys to its listeners: (key, value) on <see cref="Add(TKey, TValue)"/>, on every
/// indexer write (also when the value is unchanged) and on <see cref="ForceUpdate"/>; (key, default) on
/// <see cref="Remove(TKey)"/>. Removing a pair and <see cref="Clear"/> report nothing. It holds a handful of entries
/// keyed by small enumerations, so look-ups are linear scans in insertion order. Every change is made before it is reported.
/// </summary>
public class ObservableDictionary<TKey, TValue> : IDictionary<TKey, TValue>
{
    private readonly List<ObservableKeyValuePair<TKey, TValue>> _entries = new();

    /// <summary>Listeners of (key, value); called in registration order over the list as it was when the report began.</summary>
    public event Action<TKey, TValue>? KeyModified;

    public int Count => _entries.Count;

    public bool IsReadOnly => false;

    /// <summary>A new list of the keys in entry order; later changes do not reach it.</summary>
    public ICollection<TKey> Keys => _entries.Select(static e => e.Key).ToList();

    /// <summary>A new list of the values in entry order; later changes do not reach it.</summary>
    public ICollection<TValue> Values => _entries.Select(static e => e.Value).ToList();

    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : throw new ArgumentException("Key not found", nameof(key));
        set
        {
            var entry = Find(key);
            if (entry == null)
            {
                Add(key, value);
                return;
            }

            entry.Value = value;
            KeyModified?.Invoke(key, value);
        }
    }

    public bool ContainsKey(TKey key) => Find(key) != null;

    public bool TryGetValue(TKey key, out TValue value)
    {
        value = default!;
        var entry = Find(key);
        if (entry == null)
        {
            return false;
        }

        value = entry.Value;
        return true;
    }

    public void Add(TKey key, TValue value)
    {
        if (Find(key) != null)
        {
            throw new ArgumentException("The dictionary already contains the key", nameof(key));
        }

        var entry = new ObservableKeyValuePair<TKey, TValue>();
        entry.Key = key;
        entry.Value = value;
        _entries.Add(entry);
        KeyModified?.Invoke(key, value);
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    /// <summary>Removes every entry of <paramref name="key"/>, reporting (key, default) after each removal.</summary>
    public bool Remove(TKey key)
    {
        var found = _entries.Where(e => KeyEquals(e.Key, key)).ToList();
        foreach (var entry in found)
        {
            _entries.Remove(entry);
            KeyModified?.Invoke(entry.Key, default!);
        }

        return found.Count > 0;
    }

    /// <summary>Removes the key's entry when it holds exactly that value; reports nothing.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        var entry = Find(item.Key);
        if (entry == null || !EqualityComparer<TValue>.Default.Equals(entry.Value, item.Value))
        {
            return false;
        }

        _entries.Remove(entry);
        return true;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        var entry = Find(item.Key);
        return entry != null && EqualityComparer<TValue>.Default.Equals(entry.Value, item.Value);
    }

    /// <summary>Empties the dictionary; reports nothing.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Copies the pairs in entry order (so lists and LINQ can be made from the dictionary).</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < _entries.Count)
        {
            throw new ArgumentException("The array is too small for the dictionary's pairs.", nameof(array));
        }

        foreach (var entry in _entries)
        {
            array[arrayIndex++] = new KeyValuePair<TKey, TValue>(entry.Key, entry.Value);
        }
    }

    /// <summary>Registers <paramref name="action"/>; when <paramref name="execute"/>, then calls it for every entry in order.</summary>
    public void Subscribe(Action<TKey, TValue>? action, bool execute = false)
    {
        if (action == null)
        {
            return;
        }

        KeyModified += action;
        if (!execute)
        {
            return;
        }

        foreach (var pair in Snapshot())
        {
            action(pair.Key, pair.Value);
        }
    }

    /// <summary>Removes the last registration of <paramref name="action"/>.</summary>
    public void UnSubscribe(Action<TKey, TValue>? action)
    {
        if (action != null)
        {
            KeyModified -= action;
        }
    }

    /// <summary>Reports (key, its current value) when the key is present.</summary>
    public bool ForceUpdate(TKey key)
    {
        var entry = Find(key);
        if (entry == null)
        {
            return false;
        }

        KeyModified?.Invoke(key, entry.Value);
        return true;
    }

    /// <summary>Enumerates a copy of the pairs taken when the enumeration starts; the dictionary may change meanwhile.</summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => ((IEnumerable<KeyValuePair<TKey, TValue>>)Snapshot()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private KeyValuePair<TKey, TValue>[] Snapshot()
    {
        var copy = new KeyValuePair<TKey, TValue>[_entries.Count];
        CopyTo(copy, 0);
        return copy;
    }

    private ObservableKeyValuePair<TKey, TValue>? Find(TKey key)
    {
        foreach (var entry in _entries)
        {
            if (KeyEquals(entry.Key, key))
            {
                return entry;
            }
        }

        return null;
    }

    private static bool KeyEquals(TKey a, TKey b) => EqualityComparer<TKey>.Default.Equals(a, b);
}
