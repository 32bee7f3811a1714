using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Whole-file saves in the background, synchronous loads that never throw, version comparison and deep copies.
/// </summary>
public static class StorageUtils
{
    /// <summary>How long quitting waits for the writer to finish what was asked before it.</summary>
    public static readonly TimeSpan QuitDrainBound = TimeSpan.FromSeconds(3);

    private static readonly object _saveLock = new();

    /// <summary>The one lock every file write holds.</summary>
    internal static object SaveLock => _saveLock;

    /// <summary>The file names the game owns in its data directory (each with ".bin").</summary>
    public static IReadOnlyList<string> OwnFiles { get; } = new[] { "progress", "installation_data", "generalStatistic" };

    /// <summary>
    /// Saves <paramref name="data"/> to <paramref name="path"/> + <paramref name="ext"/>. The JSON is made here,
    /// on the caller's (main) thread, so the picture saved is the model as it is now; scrambling and the atomic
    /// write follow on the background writer, in the order the saves were asked for. Returns at once.
    /// </summary>
    public static void Save(string path, object? data, string ext, bool encoded)
    {
        ArgumentNullException.ThrowIfNull(path);
        var filePath = path + (ext ?? string.Empty);
        if (data == null)
        {
            Log.Exception(new ArgumentNullException(nameof(data), "Attempt to save NULL data, " + Path.GetFullPath(filePath)));
            return;
        }

        string json;
        Encryptor? encoder;
        try
        {
            json = SerializationFactory.SerializeWithSettings(data, GetWriteConverters());
            encoder = encoded ? SerializationFactory.Encoder : null;
        }
        catch (Exception e)
        {
            Log.Error("Save FAILED: " + filePath + ": " + e.Message);
            return;
        }

        WatchHeldSaves();
        FileWriteQueue.Enqueue(new PendingWrite(filePath, json, encoder, encoded ? EngineHost.Current?.Prefs : null));
    }

    /// <summary>Saves waiting in memory because the scramble key is not on disk yet.</summary>
    public static int HeldSaves => FileWriteQueue.HeldCount;

    /// <summary>The whole of one save, done now on the calling thread (the background writer's work in one call).</summary>
    public static void SaveFunction(object? data, bool encoded, string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        lock (_saveLock)
        {
            if (data == null)
            {
                Log.Exception(new ArgumentNullException(nameof(data), "Attempt to save NULL data, " + Path.GetFullPath(filePath)));
                return;
            }

            try
            {
                // Asking for the scrambler first makes the key (and tries to save it) before its place on disk is checked.
                var prefs = EngineHost.Current?.Prefs;
                if (encoded && prefs != null && SerializationFactory.Encoder != null && !SerializationFactory.IsKeyOnDisk(prefs))
                {
                    Log.Error("Save FAILED: " + filePath + ": the scramble key is not on disk, so the file would not read again.");
                    return;
                }

                SerializationFactory.SaveToJson(data, new GameDataWriter(filePath), encoded, GetWriteConverters());
            }
            catch (Exception e)
            {
                Log.Error("Save FAILED: " + filePath + ": " + e.Message);
            }
        }
    }

    /// <summary>Waits, at most <paramref name="bound"/>, until every save asked for so far is on disk; true when all are.</summary>
    public static bool WaitForPendingSaves(TimeSpan bound) => FileWriteQueue.WaitIdle(bound);

    /// <summary>Saves asked for whose write has not finished.</summary>
    public static int PendingSaves => FileWriteQueue.Pending;

    /// <summary>A mark of every save asked for so far: <see cref="IsWritten"/> tells when all of them are done.</summary>
    public static long WriteTicket => FileWriteQueue.Queued;

    /// <summary>True once every save asked for before <paramref name="ticket"/> was taken has finished (written or failed with a log line).</summary>
    public static bool IsWritten(long ticket) => FileWriteQueue.Finished >= ticket;

    /// <summary>
    /// Loads <paramref name="filePath"/> + <paramref name="ext"/>. False when there is no file. True otherwise,
    /// with <paramref name="data"/> the model read, or null when the file was empty or unreadable. An unreadable
    /// file is moved aside (name.bad-…) before anything can overwrite it, and the log says where it went.
    /// </summary>
    public static bool TryLoadData<T>(string filePath, out T? data, string ext, bool encoded)
        where T : class => TryLoadData(filePath, out data, ext, encoded, out _);

    /// <summary>
    /// <see cref="TryLoadData{T}(string, out T, string, bool)"/>, telling besides whether values that did not read
    /// were left out (<paramref name="repaired"/>): the file then wants saving again.
    /// </summary>
    internal static bool TryLoadData<T>(string filePath, out T? data, string ext, bool encoded, out bool repaired)
        where T : class
    {
        data = null;
        repaired = false;
        try
        {
            Log.Info("LoadProgress Start. Path: " + filePath);
            var fullPath = filePath + (ext ?? string.Empty);
            RemoveLeftoverTemporaryFiles(fullPath);
            if (Directory.Exists(fullPath))
            {
                // A directory where the file belongs would fail every save: it is moved aside like a damaged file.
                Log.Error("Load FAILED: " + fullPath + " is a directory.");
                SetAside(fullPath);
                return true;
            }

            if (!File.Exists(fullPath))
            {
                return false;
            }

            string text;
            try
            {
                text = new GameDataReader(fullPath).ReadAll();
                var json = encoded ? SerializationFactory.Encoder.Decrypt(text) : text;

                // One value that does not read (a null in a list of numbers, a fraction or a text where a whole
                // number belongs, nesting no model has) keeps its default or leaves its list instead of costing
                // the whole file; the file as it was is kept aside first. Only a text that is no document fails.
                var skipped = new List<string>();
                var settings = JsonFormat.ReadSettings(GetReadConverters());
                settings.Error = (_, args) =>
                {
                    if (args.CurrentObject != null
                        && args.ErrorContext.Error is JsonSerializationException error
                        && !error.Message.StartsWith("Unexpected end", StringComparison.Ordinal))
                    {
                        skipped.Add(args.ErrorContext.Path + ": " + error.Message + " (the default is kept)");
                        args.ErrorContext.Handled = true;
                    }
                };
                var serializer = JsonSerializer.Create(settings);
                if (string.IsNullOrWhiteSpace(json))
                {
                    data = null;
                }
                else
                {
                    var problems = new MemberwiseReader.Problems();
                    var document = MemberwiseReader.Prepare(json, typeof(T), serializer, problems);
                    skipped.AddRange(problems.Lines);
                    data = document.ToObject<T>(serializer) ?? throw new JsonSerializationException("The file holds no " + typeof(T).Name + ".");
                }

                if (skipped.Count > 0)
                {
                    foreach (var line in skipped)
                    {
                        Log.Warning("Load repaired " + Path.GetFileName(fullPath) + ": " + line);
                    }

                    KeepCopy(fullPath);
                    repaired = true;
                }
            }
            catch (Exception e)
            {
                data = null;
                Log.Error("Load FAILED: " + e.Message);
                SetAside(fullPath);
            }

            return true;
        }
        catch (Exception e)
        {
            data = null;
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>
    /// -1, 0 or 1 as <paramref name="version1"/> is before, equal to or after <paramref name="version2"/>:
    /// dot-separated numbers, missing parts count as 0 (1.4 equals 1.4.0). A part that is not a number counts
    /// by its leading digits (0 when it has none), so an odd version never stops the start-up.
    /// </summary>
    public static int CompareVersion(string? version1, string? version2)
    {
        var a = (version1 ?? string.Empty).Split('.');
        var b = (version2 ?? string.Empty).Split('.');
        int length = Math.Max(a.Length, b.Length);
        for (int i = 0; i < length; i++)
        {
            long x = i < a.Length ? ReadPart(a[i]) : 0;
            long y = i < b.Length ? ReadPart(b[i]) : 0;
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        return 0;
    }

    /// <summary>An independent deep copy of <paramref name="obj"/> (same types, every referenced object copied), or null for null.</summary>
    public static T? CloneObjectSerializable<T>(T? obj) => DeepCopy.Copy(obj);

    /// <summary>Base64 of the UTF-8 of the object's JSON (not scrambled).</summary>
    public static string SerializeBase64<T>(T obj) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(SerializationFactory.SerializeWithSettings(obj, GetWriteConverters())));

    public static T? DeserializeBase64<T>(string base64) =>
        SerializationFactory.DeserializeWithSettings<T>(Encoding.UTF8.GetString(Convert.FromBase64String(base64)), GetReadConverters());

    /// <summary>
    /// Deletes the player's files: the game's own save files in the data directory (and their leftover
    /// temporary copies). Nothing else there is touched, and never a directory.
    /// </summary>
    public static void DeleteUser()
    {
        var directory = Application.PersistentDataPath;
        lock (_saveLock)
        {
            foreach (var name in OwnFiles)
            {
                var path = Path.Combine(directory, name + ".bin");
                TryDelete(path);
                RemoveLeftoverTemporaryFiles(path);
            }
        }
    }

    // The first save held back in a run tells the player, once, on the main thread.
    private static void WatchHeldSaves()
    {
        var state = HeldNotice.Value;
        if (state.Watching)
        {
            return;
        }

        state.Watching = true;
        var host = EngineHost.RequireCurrent();
        Action notify = () => host.MainThread.Post(() =>
        {
            if (ReferenceEquals(EngineHost.Current, host) && !state.Told)
            {
                state.Told = true;
                ViewEventBus.Publish(new EventProgressCannotBeSaved());
            }
        });
        FileWriteQueue.SavesHeld += notify;
        state.Unhook = () => FileWriteQueue.SavesHeld -= notify;
    }

    private static readonly EngineScoped<HeldNoticeState> HeldNotice = new(static () =>
    {
        _lastNotice?.Unhook?.Invoke();
        _lastNotice = new HeldNoticeState();
        return _lastNotice;
    });

    private static HeldNoticeState? _lastNotice;

    private sealed class HeldNoticeState
    {
        public bool Watching;
        public bool Told;
        public Action? Unhook;
    }

    public static List<JsonConverter> GetWriteConverters() => new() { new VectorIntConverter() };

    public static List<JsonConverter> GetReadConverters() => new() { new VectorIntConverter() };

    private static long ReadPart(string part)
    {
        int digits = 0;
        while (digits < part.Length && part[digits] is >= '0' and <= '9')
        {
            digits++;
        }

        if (digits == 0)
        {
            return 0;
        }

        return long.TryParse(part.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : long.MaxValue;
    }

    /// <summary>Keeps a copy of a file that is about to be written back repaired (name.bad-…), and logs where it went.</summary>
    internal static void KeepCopy(string fullPath)
    {
        if (!CopiedThisRun.Value.Add(fullPath))
        {
            return; // One copy of the file as it was is enough.
        }

        try
        {
            var copy = AtomicFile.CopyAside(fullPath);
            if (copy != null)
            {
                Log.Warning("The file " + fullPath + " as it was before its repair was kept at " + copy + ".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The file " + fullPath + " could not be copied aside before its repair: " + e.Message);
        }
    }

    private static readonly EngineScoped<HashSet<string>> CopiedThisRun = new(static () => new HashSet<string>(StringComparer.Ordinal));

    private static void SetAside(string fullPath)
    {
        try
        {
            var aside = AtomicFile.SetAside(fullPath);
            if (aside != null)
            {
                Log.Warning("The unreadable file " + fullPath + " was moved to " + aside + "; a fresh one will be written.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The unreadable file " + fullPath + " could not be moved aside: " + e.Message);
        }
    }

    // An atomic write that was cut short leaves "name.tmp-…" beside the intact file; nothing reads it.
    private static void RemoveLeftoverTemporaryFiles(string fullPath)
    {
        lock (_saveLock)
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (directory == null || !Directory.Exists(directory))
            {
                return;
            }

            foreach (var temp in Directory.EnumerateFiles(directory, Path.GetFileName(fullPath) + ".tmp-*"))
            {
                TryDelete(temp);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + path + ": " + e.Message);
        }
    }
}
