namespace Rondo.Tests.Architecture;

/// <summary>The rules the folder graphs must keep, as functions of a graph so they can be shown failing on a made-up one.</summary>
public static class LayerRules
{
    /// <summary>The game's folders, bottom to top; a folder may use only folders of a lower or its own rank.</summary>
    public static readonly IReadOnlyDictionary<string, int> GameLayers = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Core"] = 0,
        ["Vocabulary"] = 1,
        ["Art"] = 1,
        ["Persistence"] = 2,
        ["Platform"] = 2,
        ["UI"] = 3,
        ["Battle"] = 4,
        ["Meta"] = 4,
        ["Monetization"] = 4,
        ["Retention"] = 4,
        ["Modes"] = 4,
        ["Flow"] = 5,
        [FolderGraph.Root] = 6,
    };

    /// <summary>
    /// References allowed to break the layering. There are none left, and nothing may be added here: a reference
    /// that points up is removed by moving the type it names down, or by an event or a small interface in a lower layer.
    /// </summary>
    public static readonly IReadOnlySet<(string From, string To)> KnownExceptions = new HashSet<(string, string)>();

    /// <summary>Every reference from a folder to one of a higher rank (or to a folder with no rank), as readable lines.</summary>
    public static List<string> UpwardReferences(FolderGraph graph, IReadOnlyDictionary<string, int> layers,
        IReadOnlySet<(string, string)>? allowed = null)
    {
        var found = new List<string>();
        foreach (var folder in graph.Folders)
            if (!layers.ContainsKey(folder))
                found.Add($"folder {folder} has no place in the layers");
        foreach (var (from, to, examples) in graph.Edges)
        {
            if (allowed != null && allowed.Contains((from, to)))
                continue;
            if (layers.TryGetValue(from, out var a) && layers.TryGetValue(to, out var b) && b > a)
                found.Add($"{from} -> {to}: {string.Join("; ", examples.Take(5))}");
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Every cycle between folders, leaving out <paramref name="ignored"/> folders and allowed references.</summary>
    public static List<string> FolderCycles(FolderGraph graph, IReadOnlySet<(string, string)>? allowed = null,
        params string[] ignored)
    {
        var pruned = new FolderGraph(graph.Folders.Where(f => !ignored.Contains(f)));
        foreach (var (from, to, examples) in graph.Edges)
            if (!ignored.Contains(from) && !ignored.Contains(to) && (allowed == null || !allowed.Contains((from, to))))
                pruned.Add(from, to, examples[0]);
        return pruned.Cycles().Select(c => string.Join(" <-> ", c) + ": " + string.Join("; ",
            pruned.Edges.Where(e => c.Contains(e.From) && c.Contains(e.To)).Select(e => $"{e.From} -> {e.To} ({e.Examples[0]})"))).ToList();
    }

    /// <summary>Outside types a project's folders reference from assemblies whose name starts with one of <paramref name="prefixes"/>.</summary>
    public static List<string> ReferencesTo(FolderGraph graph, params string[] prefixes) =>
        graph.External.SelectMany(kv => kv.Value.Where(t => prefixes.Any(p => t.StartsWith(p + ":", StringComparison.Ordinal)
                || t.StartsWith(p + ".", StringComparison.Ordinal))).Take(5).Select(t => $"{kv.Key} -> {t}"))
            .ToList();
}
