using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rondo.Engine;

/// <summary>
/// Key-value preferences (integers, floats and strings) kept in "prefs.json" in the data directory, with a second
/// copy in "prefs.backup.json". <see cref="Save"/> writes both files atomically and returns once they are on disk;
/// changes are also written at the end of a frame that made them (at most twice a second), and at quit.
/// <para>
/// Reading never gives up on a whole file: every entry that still reads is kept, entries the file lost are taken
/// from the backup copy, and a damaged file is copied aside (name.bad-…) before it is written again. While neither
/// copy can be written, the values live on in memory and the write is retried with a growing interval; the log
/// says so once when saving stops working and once when it works again.
/// </para>
/// Safe from any thread.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.backup.json";

    /// <summary>The first wait before a failed save is tried again; each further failure doubles it, up to <see cref="MaxRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    /// <summary>The shortest time between two frame-end saves.</summary>
    public static readonly TimeSpan FrameSaveInterval = TimeSpan.FromSeconds(0.5);

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // What the files on disk hold, as far as this run knows: the values read at start and those of every write
    // that reached the disk since.
    private readonly Dictionary<string, object> _onDisk = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<object>> _alternates = new(StringComparer.Ordinal);

    // The two copies as they were read at start, before anything was merged or written.
    private Copy? _mainAtStart;
    private Copy? _backupAtStart;

    // Copies that failed to write while the other one took the save; each is logged once a run.
    private readonly HashSet<string> _copyFailureTold = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private bool _dirty;
    private bool _failing;
    private double _nextAttempt;
    private double _lastSave = double.NegativeInfinity;
    private TimeSpan _retryDelay = FirstRetryDelay;

    public Preferences(string directory, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        BackupPath = Path.Combine(directory, BackupFileName);
        _clock = clock ?? new SystemClock();
        Load();
    }

    public string Directory { get; }

    /// <summary>Saves that reached the disk in this run (for tests and diagnostics).</summary>
    internal int SavesWritten { get; private set; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Where this run put the damaged file it found at start, if it found one.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Other values a damaged file held for <paramref name="key"/> (a name written twice, or a backup copy that
    /// disagrees), besides the one now in use; empty when the files agreed.
    /// </summary>
    public IReadOnlyList<object> Alternates(string key)
    {
        lock (_gate)
        {
            return _alternates.TryGetValue(key, out var list) ? list.ToArray() : Array.Empty<object>();
        }
    }

    /// <summary>
    /// Every text value the preference files on disk hold for <paramref name="key"/> (for every name when it is
    /// null), each with the file it came from: "prefs.json" and "prefs.backup.json" as they were at start (a name
    /// written twice gives both values), then the damaged copies kept aside earlier (prefs*.json.bad-…), newest
    /// first. Values may repeat.
    /// </summary>
    public IReadOnlyList<(string Source, string Value)> StringCopiesOf(string? key)
    {
        var found = new List<(string Source, string Value)>();
        lock (_gate)
        {
            AddCopy(found, FileName, _mainAtStart, key);
            AddCopy(found, BackupFileName, _backupAtStart, key);
        }

        var aside = new List<string>();
        try
        {
            foreach (var name in new[] { FileName, BackupFileName })
            {
                aside.AddRange(System.IO.Directory.EnumerateFiles(Directory, name + ".bad-*"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The kept-aside preferences in {Directory} cannot be listed: {e.Message}");
        }

        // The stamp in the name sorts by time.
        aside.Sort(StringComparer.Ordinal);
        aside.Reverse();
        foreach (var path in aside)
        {
            AddCopy(found, Path.GetFileName(path), ReadCopy(path), key);
        }

        return found;
    }

    private static void AddCopy(List<(string Source, string Value)> found, string source, Copy? copy, string? key)
    {
        if (copy == null)
        {
            return;
        }

        if (key != null)
        {
            if (copy.Values.TryGetValue(key, out var value) && value is string text)
            {
                found.Add((source, text));
            }
        }
        else
        {
            foreach (var (_, v) in copy.Values)
            {
                if (v is string text)
                {
                    found.Add((source, text));
                }
            }
        }

        foreach (var (k, v) in copy.Duplicates)
        {
            if ((key == null || k == key) && v is string other)
            {
                found.Add((source, other));
            }
        }
    }

    /// <summary>Raised, on the thread that saved, when saving stops working (false) or works again (true).</summary>
    public event Action<bool>? SavingStateChanged;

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

    /// <summary>The last save reached neither copy; retries follow with a growing interval.</summary>
    public bool IsFailing
    {
        get
        {
            lock (_gate)
            {
                return _failing;
            }
        }
    }

    /// <summary>How long after the next failure the save is tried again.</summary>
    public TimeSpan RetryDelay
    {
        get
        {
            lock (_gate)
            {
                return _retryDelay;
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

    /// <summary>
    /// True when the value <paramref name="key"/> holds now is in a file on disk. When both files have vanished
    /// (the data directory was deleted), the directory is made again and the preferences are written first.
    /// </summary>
    public bool EnsureOnDisk(string key)
    {
        lock (_gate)
        {
            if (_onDisk.Count > 0 && !File.Exists(FilePath) && !File.Exists(BackupPath))
            {
                Log.Warning($"The preferences vanished from {Directory}; they are written again from memory.");
                _onDisk.Clear();
                _dirty = true;
            }

            if (IsOnDiskLocked(key))
            {
                return true;
            }

            if (_failing && _clock.Now < _nextAttempt)
            {
                return false; // The next try comes with the retry interval, not with every write that asks.
            }
        }

        Save();
        lock (_gate)
        {
            return IsOnDiskLocked(key);
        }
    }

    /// <summary>True when the value <paramref name="key"/> holds now is in a file on disk (as far as this run knows).</summary>
    public bool IsOnDisk(string key)
    {
        lock (_gate)
        {
            return IsOnDiskLocked(key);
        }
    }

    /// <summary>
    /// Writes every preference to both files; true once at least one of them is on disk. A failure is logged once
    /// (until a save works again) and the next frame-end save waits for the retry interval.
    /// </summary>
    public bool Save()
    {
        Dictionary<string, object> snapshot;
        string text;
        lock (_gate)
        {
            _lastSave = _clock.Now;
            snapshot = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            text = Serialize(snapshot);
            _dirty = false;
        }

        Exception? mainError = Write(FilePath, text);
        Exception? backupError = Write(BackupPath, text);
        bool written = mainError == null || backupError == null;
        bool? changed = null;
        lock (_gate)
        {
            if (written)
            {
                SavesWritten++;
                _onDisk.Clear();
                foreach (var (k, v) in snapshot)
                {
                    _onDisk[k] = v;
                }

                _retryDelay = FirstRetryDelay;
                if (_failing)
                {
                    _failing = false;
                    changed = true;
                }
            }
            else
            {
                _dirty = true;
                _nextAttempt = _clock.Now + _retryDelay.TotalSeconds;
                _retryDelay = TimeSpan.FromTicks(Math.Min(MaxRetryDelay.Ticks, _retryDelay.Ticks * 2));
                if (!_failing)
                {
                    _failing = true;
                    changed = false;
                }
            }
        }

        if (written && (mainError ?? backupError) is Exception oneFailed)
        {
            var failedPath = mainError != null ? FilePath : BackupPath;
            bool tell;
            lock (_gate)
            {
                tell = _copyFailureTold.Add(failedPath);
            }

            if (tell)
            {
                Log.Warning($"Preferences: {failedPath} cannot be written ({oneFailed.Message}); they are saved in {(mainError != null ? BackupPath : FilePath)} only until it can.");
            }
        }

        if (changed == false)
        {
            Log.Error($"Preferences could not be saved to {Directory} ({(mainError ?? backupError)!.Message}); they are kept in memory and saving is tried again.");
        }
        else if (changed == true)
        {
            Log.Warning($"Preferences are saved again in {Directory}.");
        }
        else if (!written)
        {
            Log.Debug($"Preferences still cannot be saved: {(mainError ?? backupError)!.Message}");
        }

        if (changed is bool state)
        {
            SavingStateChanged?.Invoke(state);
        }

        return written;
    }

    /// <summary>
    /// The frame-end save: writes when something changed, at most every <see cref="FrameSaveInterval"/> (a slider
    /// dragged over many frames costs one write, not one per frame), and after a failure only once the retry
    /// interval has passed. <paramref name="force"/> (at quit) skips the first wait, never the retry interval.
    /// </summary>
    internal void SaveIfDirty(bool force = false)
    {
        lock (_gate)
        {
            double now = _clock.Now;
            if (!_dirty || (_failing && now < _nextAttempt) || (!force && !_failing && now < _lastSave + FrameSaveInterval.TotalSeconds))
            {
                return;
            }
        }

        Save();
    }

    private bool IsOnDiskLocked(string key) =>
        _values.TryGetValue(key, out var value) && _onDisk.TryGetValue(key, out var saved) && value.Equals(saved);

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

    private static Exception? Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    private static string Serialize(Dictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var section in new[] { IntSection, FloatSection, StringSection })
            {
                json.WriteStartObject(section);
                foreach (var key in keys)
                {
                    switch (values[key])
                    {
                        case int i when section == IntSection:
                            json.WriteNumber(key, i);
                            break;
                        case float f when section == FloatSection:
                            json.WriteString(key, f.ToString("R", CultureInfo.InvariantCulture));
                            break;
                        case string s when section == StringSection:
                            json.WriteString(key, s);
                            break;
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Load()
    {
        RemoveLeftoverTemporaryFiles();
        var main = ReadCopy(FilePath);
        var backup = ReadCopy(BackupPath);
        _mainAtStart = main;
        _backupAtStart = backup;
        if (main.State == CopyState.Missing && backup.State == CopyState.Missing)
        {
            return; // A fresh install.
        }

        foreach (var (k, v) in main.Values)
        {
            _values[k] = v;
        }

        if (main.State == CopyState.Sound)
        {
            foreach (var (k, v) in _values)
            {
                _onDisk[k] = v;
            }

            // Files from before the backup copy existed get one at the end of the first frame.
            _dirty = !File.Exists(BackupPath);
            return;
        }

        // The main file is missing or damaged: what it lost comes from the backup copy.
        int restored = 0;
        foreach (var (k, v) in backup.Values)
        {
            if (_values.TryAdd(k, v))
            {
                restored++;
            }
            else
            {
                AddAlternate(k, v);
            }
        }

        foreach (var (k, v) in main.Duplicates)
        {
            AddAlternate(k, v);
        }

        foreach (var (k, v) in backup.Duplicates)
        {
            AddAlternate(k, v);
        }

        foreach (var (k, v) in _values)
        {
            _onDisk[k] = v;
        }

        string where = "";
        if (main.State == CopyState.Damaged)
        {
            var aside = KeepDamagedCopy(FilePath);
            SetAsidePath = aside;
            where = aside != null ? $"; a copy of it was kept at '{aside}'" : "; it could not be copied aside";
        }

        if (backup.State == CopyState.Damaged && System.IO.Directory.Exists(BackupPath))
        {
            KeepDamagedCopy(BackupPath);
        }

        string what = main.State == CopyState.Missing ? $"{FilePath} is missing" : $"{FilePath} is damaged ({main.Problem})";
        string backupNote = backup.State switch
        {
            CopyState.Sound => $"{restored} entries came from the backup copy",
            CopyState.Missing => "there is no backup copy",
            _ => $"the backup copy is damaged too ({backup.Problem}); {restored} entries came from it",
        };
        Log.Error($"Preferences: {what}{where}; {main.Values.Count} entries still read, {backupNote}. They are written again now.");
        _dirty = true;
        Save();
    }

    private void AddAlternate(string key, object value)
    {
        if (_values.TryGetValue(key, out var current) && current.Equals(value))
        {
            return;
        }

        if (!_alternates.TryGetValue(key, out var list))
        {
            list = new List<object>();
            _alternates[key] = list;
        }

        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }

    // A write killed between making its temporary file and renaming it leaves "prefs.json.tmp-…" behind; nothing
    // reads those, and only one game at a time runs on a data directory, so none of them is being written now.
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            foreach (var name in new[] { FileName, BackupFileName })
            {
                foreach (var temp in System.IO.Directory.EnumerateFiles(Directory, name + ".tmp-*"))
                {
                    try
                    {
                        File.Delete(temp);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning($"The leftover temporary file {temp} could not be removed: {e.Message}");
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The data directory {Directory} cannot be listed: {e.Message}");
        }
    }

    /// <summary>Keeps a damaged file for inspection: a file is copied aside, a directory in its place is moved aside.</summary>
    private static string? KeepDamagedCopy(string path)
    {
        try
        {
            if (System.IO.Directory.Exists(path))
            {
                return AtomicFile.SetAside(path);
            }

            // A file that cannot be written again (immutable) is found damaged at every start: one copy is enough.
            var bytes = File.ReadAllBytes(path);
            foreach (var earlier in System.IO.Directory.EnumerateFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path) + ".bad-*"))
            {
                if (new FileInfo(earlier).Length == bytes.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes))
                {
                    return earlier;
                }
            }

            return AtomicFile.CopyAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The damaged preferences file {path} could not be kept aside: {e.Message}");
            return null;
        }
    }

    private enum CopyState
    {
        Missing,
        Sound,
        Damaged,
    }

    private sealed class Copy
    {
        public CopyState State = CopyState.Sound;
        public string? Problem;
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly List<(string Key, object Value)> Duplicates = new();

        public void Damage(string problem)
        {
            if (State != CopyState.Damaged)
            {
                State = CopyState.Damaged;
                Problem = problem;
            }
        }
    }

    /// <summary>Reads one copy entry by entry: damage stops nothing but the entry (or, for broken JSON, the rest of the file).</summary>
    private static Copy ReadCopy(string path)
    {
        var copy = new Copy();
        byte[] bytes;
        try
        {
            if (System.IO.Directory.Exists(path))
            {
                copy.Damage("a directory is in its place");
                return copy;
            }

            if (!File.Exists(path))
            {
                copy.State = CopyState.Missing;
                return copy;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy.Damage("it cannot be read: " + e.Message);
            return copy;
        }

        if (bytes.Length == 0)
        {
            copy.Damage("it is empty");
            return copy;
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                copy.Damage("the top level is not an object");
                return copy;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = ReadName(ref reader);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    copy.Damage($"section \"{section}\" is not an object");
                    reader.Skip();
                    continue;
                }

                bool known = section is IntSection or FloatSection or StringSection;
                if (!known)
                {
                    copy.Damage($"unknown section \"{section}\"");
                }

                ReadSection(ref reader, known ? section : null, copy);
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                copy.Damage("unexpected content at the top level");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            copy.Damage($"it breaks off at byte {reader.BytesConsumed}: {e.Message}");
        }

        return copy;
    }

    private static void ReadSection(ref Utf8JsonReader reader, string? section, Copy copy)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = ReadName(ref reader);
            reader.Read();
            object? value = ReadValue(ref reader, section);
            if (value == null)
            {
                copy.Damage($"entry \"{key}\" of \"{section ?? "?"}\" does not read as its type");
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                }

                continue;
            }

            if (!copy.Values.TryAdd(key, value))
            {
                // The first reading stays (this game never writes a name twice); the other is kept as an alternate.
                copy.Damage($"entry \"{key}\" appears twice");
                copy.Duplicates.Add((key, value));
            }
        }
    }

    /// <summary>The entry's value in its section's type; in an unknown section the type is told by the JSON value.</summary>
    private static object? ReadValue(ref Utf8JsonReader reader, string? section)
    {
        switch (section)
        {
            case IntSection:
                return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : null;
            case FloatSection:
                return ReadFloat(ref reader);
            case StringSection:
                return reader.TokenType == JsonTokenType.String ? TryGetString(ref reader) : null;
            default:
                if (reader.TokenType == JsonTokenType.String)
                {
                    return TryGetString(ref reader);
                }

                if (reader.TokenType == JsonTokenType.Number)
                {
                    return reader.TryGetInt32(out int n) ? n : ReadFloat(ref reader);
                }

                return null;
        }
    }

    private static object? ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        }

        if (reader.TokenType == JsonTokenType.String
            && TryGetString(ref reader) is string text
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed))
        {
            return parsed;
        }

        return null;
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string ReadName(ref Utf8JsonReader reader) => TryGetString(ref reader) ?? "?";
}
