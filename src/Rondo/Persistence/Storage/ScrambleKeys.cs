using System.Text;
using System.Text.Json;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Finds the scramble key of this install at start. Every copy of a key the data directory holds is a
/// candidate: the preferences and their backup copy, the damaged preferences kept aside earlier, and the older
/// keys the preferences keep for files set aside. The one that reads the saves is used; a new key is made only
/// when there is no save or no key reads any. An older key that still unscrambles a set-aside save stays in the
/// preferences until that file is gone, so no key is ever written over its last copy.
/// </summary>
internal static class ScrambleKeys
{
    /// <summary>Older keys kept for files set aside, comma-separated.</summary>
    public const string KeptKeysPreference = "OldEncryptionKeys";

    private const string KeptSource = "the older keys kept in the preferences";

    /// <summary>
    /// Puts the key that reads the saves into the "EncryptionKey" preference (or a new one, see above) and keeps
    /// the older keys that set-aside files need. Writes the preferences when either changed. The log tells which
    /// copy was used and never prints a key.
    /// </summary>
    public static void Choose(EngineHost host, string keyPreference)
    {
        var prefs = host.Prefs;
        var directory = host.App.PersistentDataPath;
        var live = ReadSaves(directory, "*.bin");
        var aside = ReadSaves(directory, "*.bin.bad-*");
        var candidates = Candidates(prefs, keyPreference);

        string? current = prefs.HasKey(keyPreference) ? prefs.GetString(keyPreference) : null;
        Candidate? best = null;
        foreach (var c in candidates)
        {
            foreach (var save in live)
            {
                var text = c.Encryptor.Decrypt(save.Text);
                if (!ReferenceEquals(text, save.Text))
                {
                    c.Marked++;
                    if (IsJson(text))
                    {
                        c.Reads++;
                    }
                }
            }

            if (best == null || c.Reads > best.Reads || (c.Reads == best.Reads && c.Marked > best.Marked))
            {
                best = c;
            }
        }

        string chosen;
        if (best != null && (best.Reads > 0 || best.Marked > 0))
        {
            chosen = best.Key;
            if (chosen == current)
            {
                Log.Info($"The scramble key comes from {best.Source}; it reads {best.Reads} of {live.Count} saves.");
            }
            else
            {
                Log.Warning($"The scramble key in {Preferences.FileName} is {(string.IsNullOrWhiteSpace(current) ? "missing" : "not the one the saves were written with")}; the copy in {best.Source}, which reads {best.Reads} of {live.Count} saves, is used.");
            }
        }
        else if (IsUsable(current))
        {
            chosen = current!;
            if (live.Count > 0)
            {
                Log.Warning($"No scramble key in the data directory reads the saves ({candidates.Count} tried); the one in {Preferences.FileName} stays, and the saves that do not read are set aside.");
            }
        }
        else
        {
            NoteLostKey(host, live, candidates.Count);
            chosen = Guid.NewGuid().ToString("D");
        }

        // Every other key that unscrambles a file the chosen one does not (a save set aside earlier, or one that
        // is set aside as it fails to load now) is kept, so that file can still be read one day.
        var chosenKey = new Encryptor(chosen);
        var kept = new List<string>();
        foreach (var c in candidates)
        {
            if (c.Key == chosen)
            {
                continue;
            }

            bool needed = false;
            foreach (var save in aside)
            {
                needed |= c.Unscrambles(save.Text) && !Unscrambles(chosenKey, save.Text);
            }

            foreach (var save in live)
            {
                needed |= c.Unscrambles(save.Text) && !Unscrambles(chosenKey, save.Text);
            }

            if (needed)
            {
                kept.Add(c.Key);
            }
        }

        bool changed = false;
        if (chosen != current)
        {
            prefs.SetString(keyPreference, chosen);
            changed = true;
        }

        var keptText = string.Join(",", kept);
        var keptBefore = prefs.HasKey(KeptKeysPreference) ? prefs.GetString(KeptKeysPreference) : null;
        if (kept.Count == 0 && keptBefore != null)
        {
            prefs.DeleteKey(KeptKeysPreference);
            changed = true;
            Log.Info("The older scramble keys are no longer needed: no file they unscramble is left.");
        }
        else if (kept.Count > 0 && keptText != keptBefore)
        {
            prefs.SetString(KeptKeysPreference, keptText);
            changed = true;
            Log.Info($"{kept.Count} older scramble key(s) are kept in the preferences for the files set aside with them.");
        }

        if (changed)
        {
            prefs.Save();
        }
    }

    private static bool Unscrambles(Encryptor key, string text) => !ReferenceEquals(key.Decrypt(text), text);

    /// <summary>A key this game made: the canonical text of a UUID.</summary>
    private static bool IsUsable(string? key) => key is { Length: 36 } && Guid.TryParseExact(key, "D", out _);

    private static List<Candidate> Candidates(Preferences prefs, string keyPreference)
    {
        var list = new List<Candidate>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string source, string? key)
        {
            if (!string.IsNullOrWhiteSpace(key) && seen.Add(key))
            {
                list.Add(new Candidate(source, key));
            }
        }

        var copies = prefs.StringCopiesOf(keyPreference);
        if (prefs.HasKey(keyPreference))
        {
            // The value in use first; it is the one a tie keeps.
            var current = prefs.GetString(keyPreference);
            string source = Preferences.FileName;
            foreach (var (from, value) in copies)
            {
                if (value == current)
                {
                    source = from;
                    break;
                }
            }

            Add(source, current);
        }

        foreach (var (source, value) in copies)
        {
            Add(source, value);
        }

        foreach (var (_, value) in prefs.StringCopiesOf(KeptKeysPreference))
        {
            foreach (var key in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                Add(KeptSource, key);
            }
        }

        // Last, a key under a damaged name: any text in the preferences shaped like a key this game makes.
        foreach (var (source, value) in prefs.StringCopiesOf(null))
        {
            if (IsUsable(value))
            {
                Add(source + " (under another name)", value);
            }
        }

        return list;
    }

    private static List<Save> ReadSaves(string directory, string pattern)
    {
        var saves = new List<Save>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(directory, pattern))
            {
                if (pattern == "*.bin" && !path.EndsWith(".bin", StringComparison.Ordinal))
                {
                    continue; // Some systems match "*.bin" against longer endings too.
                }

                try
                {
                    var text = File.ReadAllText(path);
                    if (!string.IsNullOrWhiteSpace(text))
                    {
                        saves.Add(new Save(Path.GetFileName(path), text));
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Debug($"{path} cannot be read to check the scramble key: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The data directory {directory} cannot be listed: {e.Message}");
        }

        saves.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return saves;
    }

    /// <summary>True when <paramref name="text"/> is one whole JSON document, however deep (what a right key gives).</summary>
    private static bool IsJson(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = int.MaxValue });
        try
        {
            while (reader.Read())
            {
            }

            return reader.BytesConsumed > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Saves scrambled with a key that is gone cannot be read: say so, and where a copy of the old key may still be.
    private static void NoteLostKey(EngineHost host, List<Save> live, int tried)
    {
        if (live.Count == 0)
        {
            return;
        }

        var names = new List<string>();
        foreach (var save in live)
        {
            names.Add(save.Name);
        }

        var copy = host.Prefs.SetAsidePath != null
            ? $"the damaged preferences were kept at '{host.Prefs.SetAsidePath}'"
            : "no other copy of it is in the data directory";
        Log.Error($"The scramble key is missing from {host.Prefs.FilePath} while saves exist ({string.Join(", ", names)}), and none of the {tried} keys found in the data directory reads them; {copy}. A new key is made; the old saves are set aside as they fail to read, never overwritten.");
    }

    private sealed class Candidate
    {
        public Candidate(string source, string key)
        {
            Source = source;
            Key = key;
            Encryptor = new Encryptor(key);
        }

        public string Source { get; }

        public string Key { get; }

        public Encryptor Encryptor { get; }

        public int Reads;
        public int Marked;

        /// <summary>True when the file carries this key's markers: it was, in all likelihood, scrambled with it.</summary>
        public bool Unscrambles(string text) => ScrambleKeys.Unscrambles(Encryptor, text);
    }

    private sealed class Save
    {
        public Save(string name, string text)
        {
            Name = name;
            Text = text;
        }

        public string Name { get; }

        public string Text { get; }
    }
}
