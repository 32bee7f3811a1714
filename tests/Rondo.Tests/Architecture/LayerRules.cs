namespace Rondo.Tests.Architecture;

/// <summary>The rules the folder graphs must keep, as functions of a graph so they can be shown failing on a made-up one.</summary>
public static class LayerRules
{
    /// <summary>
    /// The game's folders, bottom to top, as README's "How the code is laid out" states them. A folder may use only
    /// itself and folders of a lower rank; folders of one rank (Vocabulary and Art; Monetization and Modes) may not
    /// use each other. So Persistence builds on Platform, and among the features Meta builds on Battle, Monetization
    /// and Modes on Meta, and Retention on Monetization and Modes.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> GameLayers = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Core"] = 0,
        ["Vocabulary"] = 1,
        ["Art"] = 1,
        ["Platform"] = 2,
        ["Persistence"] = 3,
        ["UI"] = 4,
        ["Battle"] = 5,
        ["Meta"] = 6,
        ["Monetization"] = 7,
        ["Modes"] = 7,
        ["Retention"] = 8,
        ["Flow"] = 9,
        [FolderGraph.Root] = 10,
    };

    /// <summary>
    /// References allowed to break the layering. There are none left, and nothing may be added here: a reference
    /// that points up is removed by moving the type it names down, or by an event or a small interface in a lower layer.
    /// </summary>
    public static readonly IReadOnlySet<(string From, string To)> KnownExceptions = new HashSet<(string, string)>();

    /// <summary>
    /// Top-level types of the game allowed to share their simple name with another. There are none, and nothing may
    /// be added here: a second type of one name is either the same thing, which lives once in the lowest layer that
    /// needs it, or a different thing, which gets a name of its own.
    /// </summary>
    public static readonly IReadOnlySet<string> KnownSharedNames = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Every simple name that two or more top-level types share, with the full names, as readable lines.</summary>
    public static List<string> SharedNames(IEnumerable<Type> types, IReadOnlySet<string>? allowed = null) =>
        types.Where(t => !t.IsNested && !t.Name.StartsWith('<')
                && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .GroupBy(t => t.Name, StringComparer.Ordinal)
            .Where(g => g.Count() > 1 && (allowed == null || !allowed.Contains(g.Key)))
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(t => t.FullName).Order(StringComparer.Ordinal))}")
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Every reference from a folder to one of a higher or the same rank (or to a folder with no rank), as readable
    /// lines.
    /// </summary>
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
            if (layers.TryGetValue(from, out var a) && layers.TryGetValue(to, out var b) && b >= a)
                found.Add($"{from} -> {to}{(b == a ? " (same layer)" : string.Empty)}: {string.Join("; ", examples.Take(5))}");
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
