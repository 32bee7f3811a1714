using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Object templates by resource path ("Popups/SettingsPopup", "Prefabs/Characters/Heroes/HeroBall_Sword").
/// A template is a builder that makes the object's root with its children and components; instantiating runs
/// it with the new objects held aside, then places the root, so every Awake sees the whole object.
/// Only registered paths resolve: a path never becomes a file path.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _prototypes = new(StringComparer.Ordinal);

    internal TemplateRegistry(EngineHost host) => _host = host;

    public IEnumerable<string> Paths => _builders.Keys;

    public void Register(string path, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!IsWellFormed(path))
        {
            throw new ArgumentException($"Not a template path: '{path}'.", nameof(path));
        }

        _builders[path] = builder;
        _prototypes.Remove(path);
    }

    public bool Exists(string? path) => path != null && IsWellFormed(path) && _builders.ContainsKey(path);

    /// <summary>A path is relative, uses '/', and has no empty, "." or ".." part.</summary>
    public static bool IsWellFormed(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains(':') || path.StartsWith('/'))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The template's prototype: built once, kept inactive outside every scene and never woken.
    /// Null (and logged) when the path does not resolve.
    /// </summary>
    public SceneObject? Load(string path)
    {
        if (_prototypes.TryGetValue(path, out var cached))
        {
            return cached;
        }

        if (!Resolve(path, out var builder))
        {
            return null;
        }

        var proto = Build(path, builder);
        if (proto != null)
        {
            proto.MoveToScene(_host.Scenes.TemplateStore);
        }

        _prototypes[path] = proto;
        return proto;
    }

    public T? Load<T>(string path) where T : class => Load(path)?.GetComponent<T>();

    /// <summary>Makes a new object from the template at <paramref name="path"/>, under <paramref name="parent"/> (local placement kept) or at the root of the scene.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        if (!Resolve(path, out var builder))
        {
            return null;
        }

        var root = Build(path, builder);
        if (root == null)
        {
            return null;
        }

        Place(root, parent, worldPositionStays: false);
        return root;
    }

    /// <summary>Makes a new object from the template at a world position and rotation.</summary>
    public SceneObject? Instantiate(string path, Vector3 position, float rotation, Transform? parent = null)
    {
        if (!Resolve(path, out var builder))
        {
            return null;
        }

        var root = Build(path, builder);
        if (root == null)
        {
            return null;
        }

        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        Place(root, parent, worldPositionStays: true);
        return root;
    }

    /// <summary>A new copy of an object that was made from a template (its prototype or one of its clones).</summary>
    public SceneObject? Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.TemplatePath == null)
        {
            Log.Error($"'{original.Name}' was not made from a template and cannot be copied.");
            return null;
        }

        return Instantiate(original.TemplatePath, parent);
    }

    /// <summary>Copies the template object that carries <paramref name="component"/> and returns the matching component of the copy.</summary>
    public T? Instantiate<T>(T component, Vector3 position, float rotation, Transform? parent = null) where T : Component
    {
        var original = component.SceneObject;
        if (original.TemplatePath == null)
        {
            Log.Error($"'{original.Name}' was not made from a template and cannot be copied.");
            return null;
        }

        int index = original.GetComponents<T>().IndexOf(component);
        var copy = Instantiate(original.TemplatePath, position, rotation, parent);
        if (copy == null)
        {
            return null;
        }

        var matches = copy.GetComponents<T>();
        return index >= 0 && index < matches.Count ? matches[index] : null;
    }

    private bool Resolve(string path, out Func<SceneObject> builder)
    {
        if (IsWellFormed(path) && _builders.TryGetValue(path, out builder!))
        {
            return true;
        }

        Log.Error($"Template not found: '{path}'.");
        builder = null!;
        return false;
    }

    private SceneObject? Build(string path, Func<SceneObject> builder)
    {
        SceneObject? root = null;
        List<SceneObject> made;
        try
        {
            made = _host.Scenes.BuildDetached(() => root = builder());
        }
        catch (Exception e)
        {
            Log.Error($"Building template '{path}' failed.");
            Log.Exception(e);
            return null;
        }

        if (root == null || root.IsDestroyed)
        {
            Log.Error($"Template '{path}' made no object.");
            return null;
        }

        if (root.Transform.Parent != null)
        {
            root.Transform.SetParent(null, true);
        }

        foreach (var stray in made)
        {
            if (!ReferenceEquals(stray, root))
            {
                stray.Transform.SetParent(root.Transform, true);
            }
        }

        root.TemplatePath = path;
        return root;
    }

    private void Place(SceneObject root, Transform? parent, bool worldPositionStays)
    {
        if (parent != null && !parent.IsDestroyed)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            root.MoveToScene(_host.Scenes.SceneForNewObjects);
        }
    }
}
