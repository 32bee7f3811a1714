/*
 * Turns a compiled assembly into a graph of references between its source folders and finds the
 * cycles in it. Of returns a cached graph or has Build make one: SourceFolders maps each top-level
 * type to a folder, FolderOf looks names up in that map, and each dependency becomes either an
 * edge or an External entry. Graphs can also be put together by hand through the constructor and
 * Add, which is how rules are tried on made-up cases. Reading an assembly needs its portable PDB
 * beside it and source paths that contain "src/", the project name and a slash.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using ArchUnitNET.Domain;
using Assembly = System.Reflection.Assembly;
using ArchUnitNET.Loader;

namespace Rondo.Tests.Architecture;

/// <summary>
/// The folders of one project and the type references between them. Dependencies come from ArchUnitNET, which reads
/// every signature, field, attribute and method body of the compiled assembly; a type's folder comes from the source
/// file the compiler recorded for it in the assembly's portable PDB, so folders count even where several share one
/// namespace.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>Folder of the project root (files beside the .csproj).</summary>
    public const string Root = "(root)";

    /// <summary>
    /// Source folder, then target folder, then example references. No folder has an edge to itself,
    /// and no example list is empty.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, List<string>>> _edges = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the folders up front so that one without any reference is still in the graph, where
    /// the layer rules can report that it has no rank.
    /// </summary>
    public FolderGraph(IEnumerable<string> folders) => Folders = new SortedSet<string>(folders, StringComparer.Ordinal);

    public SortedSet<string> Folders { get; }

    /// <summary>Full names of the outside types each folder references (other assemblies).</summary>
    public Dictionary<string, SortedSet<string>> External { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Evaluated anew on each enumeration over the live dictionaries, so don't add edges to the
    /// same graph while looping over it.
    /// </summary>
    public IEnumerable<(string From, string To, IReadOnlyList<string> Examples)> Edges =>
        _edges.SelectMany(a => a.Value.Select(b => (a.Key, b.Key, (IReadOnlyList<string>)b.Value)));

    public bool HasEdge(string from, string to) => _edges.TryGetValue(from, out var m) && m.ContainsKey(to);

    public void Add(string from, string to, string example)
    {
        Folders.Add(from);
        Folders.Add(to);
        // Both folders are registered by now, but a reference within one folder is not an edge.
        // Cycles relies on this when it treats a group of one as no cycle.
        if (from == to)
            return;
        if (!_edges.TryGetValue(from, out var m))
            _edges[from] = m = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!m.TryGetValue(to, out var list))
            m[to] = list = new List<string>();
        // Keeps at most 40 distinct examples per edge. A new list is empty and so takes its first
        // example here, which is why LayerRules can read Examples[0] unchecked.
        if (list.Count < 40 && !list.Contains(example))
            list.Add(example);
    }

    public IEnumerable<string> Targets(string from) =>
        _edges.TryGetValue(from, out var m) ? m.Keys : Enumerable.Empty<string>();

    /// <summary>Every strongly connected group of two or more folders, each sorted.</summary>
    public List<List<string>> Cycles()
    {
        // Tarjan's algorithm for strongly connected components: index holds the order of first
        // visit, low the smallest index found reachable among folders still on the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Targets(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                    low[v] = Math.Min(low[v], index[w]);
            }

            // Only the first-visited folder of a group keeps low equal to index, and it pops the
            // whole group. With Flow (0) and Persistence (1) referencing each other, Persistence
            // finds Flow on the stack, its low drops to 0 and it returns; Flow ends with 0 and 0
            // and pops both.
            if (low[v] != index[v])
                return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1)
            {
                // Pop order depends on where the walk began; sorting makes the reported text
                // stable.
                group.Sort(StringComparer.Ordinal);
                result.Add(group);
            }
        }

        // One start may not reach the whole graph, so each folder not yet visited starts a walk of
        // its own.
        foreach (var f in Folders)
            if (!index.ContainsKey(f))
                Visit(f);
        return result;
    }

    /// <summary>
    /// Keyed by project name alone, so one name must always go with the same assembly.
    /// </summary>
    private static readonly Dictionary<string, FolderGraph> Cache = new();

    /// <summary>The graph of <paramref name="assembly"/>, whose sources live under "src/<paramref name="project"/>/".</summary>
    public static FolderGraph Of(Assembly assembly, string project)
    {
        // The lock is held during the build, so tests running in parallel wait for one graph
        // instead of each reading the assembly.
        lock (Cache)
        {
            if (Cache.TryGetValue(project, out var cached))
                return cached;
            var graph = Build(assembly, project);
            Cache[project] = graph;
            return graph;
        }
    }

    private static FolderGraph Build(Assembly assembly, string project)
    {
        var folders = SourceFolders(assembly, project);
        var graph = new FolderGraph(folders.Values.Distinct());
        var architecture = new ArchLoader().LoadAssemblies(assembly).Build();
        var own = assembly.GetName().Name!;
        foreach (var type in architecture.Types)
        {
            // Cutting at the first comma leaves the simple name of an assembly given with its
            // version and culture. Types of other assemblies are not sources of edges.
            if (type.Assembly.Name.Split(',')[0] != own)
                continue;
            var from = FolderOf(folders, type.FullName);
            if (from == null)
                continue;
            foreach (var dependency in type.Dependencies)
            {
                var target = dependency.Target;
                var targetAssembly = target.Assembly.Name.Split(',')[0];
                if (targetAssembly != own)
                {
                    if (!graph.External.TryGetValue(from, out var set))
                        graph.External[from] = set = new SortedSet<string>(StringComparer.Ordinal);
                    // The assembly name comes first because LayerRules.ReferencesTo compares its
                    // prefixes with the start of this text.
                    set.Add(targetAssembly + ":" + target.FullName);
                    continue;
                }

                var to = FolderOf(folders, target.FullName);
                if (to != null)
                    graph.Add(from, to, type.FullName + " -> " + target.FullName);
            }
        }

        return graph;
    }

    /// <summary>
    /// Returns null for a type whose source folder is unknown, and Build then leaves the reference
    /// out.
    /// </summary>
    private static string? FolderOf(Dictionary<string, string> folders, string fullName)
    {
        // Nested and compiler-made types belong to their outermost declaring type.
        var name = fullName;
        // Generic arguments go first, since a '+' inside them would otherwise be taken for
        // nesting: "N.Box<N.A+B>" becomes "N.Box", and "N.A+B" becomes "N.A". The search starts at
        // 1 to pass over a leading '<'.
        var generic = name.IndexOf('<', 1);
        if (generic > 0 && name[0] != '<')
            name = name[..generic];
        var nested = name.IndexOfAny(['+', '/']);
        if (nested > 0)
            name = name[..nested];
        return folders.TryGetValue(name, out var folder) ? folder : null;
    }

    /// <summary>Top-level type full name → top folder of its source file, from the portable PDB beside the assembly.</summary>
    private static Dictionary<string, string> SourceFolders(Assembly assembly, string project)
    {
        // A missing PDB makes OpenRead throw, so the tests fail rather than run on an empty graph.
        var pdbPath = Path.ChangeExtension(assembly.Location, ".pdb");
        using var pdbStream = File.OpenRead(pdbPath);
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(pdbStream);
        var pdb = pdbProvider.GetMetadataReader();
        using var peStream = File.OpenRead(assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(peStream);
        var md = pe.GetMetadataReader();

        var marker = "src/" + project + "/";
        // With project "Rondo", "/w/src/Rondo/Meta/Shop/A.cs" gives "Meta", "/w/src/Rondo/A.cs"
        // gives Root, and a path without the marker gives null. The marker's closing slash keeps
        // "src/Rondo.Engine/" from matching.
        string? Folder(DocumentHandle handle)
        {
            var path = pdb.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');
            // The last match counts, so a checkout that itself lies under a directory of the same
            // name does not mislead it.
            var at = path.LastIndexOf(marker, StringComparison.Ordinal);
            if (at < 0)
                return null;
            var rest = path[(at + marker.Length)..];
            var slash = rest.IndexOf('/');
            return slash < 0 ? Root : rest[..slash];
        }

        var byType = new Dictionary<TypeDefinitionHandle, string>();
        foreach (var methodHandle in md.MethodDefinitions)
        {
            // Debug rows run parallel to method rows, so the method's handle converts directly.
            var info = pdb.GetMethodDebugInformation(methodHandle.ToDebugInformationHandle());
            if (info.Document.IsNil)
                continue;
            var folder = Folder(info.Document);
            if (folder == null)
                continue;
            var owner = Outermost(md, md.GetMethodDefinition(methodHandle).GetDeclaringType());
            // Methods of nested types, closures and state machines included, count for the
            // outermost type. The first folder found stays, so a partial type spread over several
            // folders gets just one.
            byType.TryAdd(owner, folder);
        }

        // Types with no method body (enums, interfaces, plain declarations) carry their documents separately.
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        foreach (var cdiHandle in pdb.CustomDebugInformation)
        {
            var cdi = pdb.GetCustomDebugInformation(cdiHandle);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(cdi.Kind) != typeDocuments)
                continue;
            // The blob is a run of compressed integers, each the row number of one document, read
            // until no bytes remain.
            var blob = pdb.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
            {
                var row = blob.ReadCompressedInteger();
                var folder = Folder(MetadataTokens.DocumentHandle(row));
                if (folder != null)
                    byType.TryAdd(Outermost(md, (TypeDefinitionHandle)cdi.Parent), folder);
            }
        }

        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (handle, folder) in byType)
        {
            var def = md.GetTypeDefinition(handle);
            var ns = md.GetString(def.Namespace);
            var name = md.GetString(def.Name);
            // The key must look like what FolderOf leaves of a name: namespace, dot and type name,
            // or the bare name for a type without a namespace.
            result[ns.Length == 0 ? name : ns + "." + name] = folder;
        }

        return result;
    }

    /// <summary>
    /// Climbs until there is no declaring type; a top-level type returns itself. Metadata gives
    /// nested types no namespace, so the full name can only be built from the outermost one.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        while (true)
        {
            var outer = md.GetTypeDefinition(handle).GetDeclaringType();
            if (outer.IsNil)
                return handle;
            handle = outer;
        }
    }
}
