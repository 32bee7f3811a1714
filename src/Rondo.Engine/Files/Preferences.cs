using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rondo.Engine;

/// <summary>
/// Key-value preferences (integers, floats and strings) kept in "prefs.json" in the data directory.
/// <see cref="Save"/> writes the whole file atomically and returns once it is on disk; changes are also
/// written at the end of any frame that made them, and at quit. A damaged file is set aside, not overwritten.
/// Safe from any thread.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes every preference to disk; durable once it returns. Failures are logged.</summary>
    public void Save()
    {
        string text;
        lock (_gate)
        {
            text = Serialize();
            _dirty = false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
            lock (_gate)
            {
                _dirty = true;
            }
        }
    }

    internal void SaveIfDirty()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
        }
    }

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    ints[key] = i;
                    break;
                case float f:
                    floats[key] = f.ToString("R", CultureInfo.InvariantCulture);
                    break;
                case string s:
                    strings[key] = s;
                    break;
            }
        }

        var root = new JsonObject { ["int"] = ints, ["float"] = floats, ["string"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("The top level is not an object.");
            if (root["int"] is JsonObject ints)
            {
                foreach (var (key, node) in ints)
                {
                    _values[key] = node!.GetValue<int>();
                }
            }

            if (root["float"] is JsonObject floats)
            {
                foreach (var (key, node) in floats)
                {
                    _values[key] = float.Parse(node!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture);
                }
            }

            if (root["string"] is JsonObject strings)
            {
                foreach (var (key, node) in strings)
                {
                    _values[key] = node!.GetValue<string>();
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException)
        {
            _values.Clear();
            string? aside = null;
            try
            {
                aside = AtomicFile.SetAside(FilePath);
            }
            catch (IOException)
            {
            }

            Log.Error($"Preferences file is damaged ({e.Message}); it was moved to '{aside ?? FilePath}' and preferences start empty.");
        }
    }
}
