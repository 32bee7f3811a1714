/*
 * Turns asset paths into file text below one root folder. Loading and existence checks both
 * resolve a path through the same lookup, which applies the path rules shared with the template
 * registry and then probes the disk. Only loaded text is cached, so existence checks and folder
 * listings reflect the disk at the time of the call.
 */
namespace Rondo.Engine;

/// <summary>
/// Text assets shipped with the game under its Resources folder, addressed by path without extension
/// ("Economy/GameEconomy" is Resources/Economy/GameEconomy.json). Paths that leave the folder resolve to nothing.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>
    /// Tried in this order, so a .json file wins over a .txt file of the same name.
    /// </summary>
    private static readonly string[] Extensions = { ".json", ".txt" };
    private readonly Dictionary<string, string?> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The asset's text, read once and kept; null when there is no such asset.</summary>
    public string? LoadText(string path)
    {
        // The lock is held through the file read, so threads asking for the same path at once
        // cause one read.
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out var cached))
            {
                return cached;
            }

            string? text = null;
            var file = FindFile(path);
            if (file != null)
            {
                try
                {
                    text = File.ReadAllText(file);
                }
                catch (IOException e)
                {
                    Log.Error($"Resource '{path}' could not be read: {e.Message}");
                }
                catch (UnauthorizedAccessException e)
                {
                    Log.Error($"Resource '{path}' could not be read: {e.Message}");
                }
            }

            // Null is stored too: after a miss or failed read, later calls return null without
            // trying the disk again, even if the file has since appeared.
            _cache[path] = text;
            return text;
        }
    }

    public bool Exists(string path) => FindFile(path) != null;

    /// <summary>The asset paths directly in a folder (without extension), in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        folder = folder.Trim('/');
        if (!TemplateRegistry.IsWellFormed(folder) && folder.Length != 0)
        {
            return Array.Empty<string>();
        }

        var dir = folder.Length == 0 ? Root : Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        // Distinct merges files that differ only by extension: a.json and a.txt in "Economy" give
        // one "Economy/a".
        return Directory.GetFiles(dir)
            .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(f => (folder.Length == 0 ? string.Empty : folder + "/") + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
    }

    private string? FindFile(string path)
    {
        if (!TemplateRegistry.IsWellFormed(path))
        {
            return null;
        }

        var basePath = Path.GetFullPath(Path.Combine(Root, path));
        // The added separator makes this a folder test, not a bare prefix test: with root
        // /game/Res, /game/Res2/x does not match.
        if (!basePath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        // A path naming an existing file with its extension is used as it is; otherwise "a.b" goes
        // on to try a.b.json, then a.b.txt.
        if (Path.HasExtension(basePath) && File.Exists(basePath))
        {
            return basePath;
        }

        foreach (var ext in Extensions)
        {
            if (File.Exists(basePath + ext))
            {
                return basePath + ext;
            }
        }

        return null;
    }
}
