namespace Rondo.Engine;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene, then load this one.</summary>
    Single = 0,

    /// <summary>Load beside the loaded scenes.</summary>
    Additive = 1,
}

/// <summary>A named set of root objects. Objects of a live scene take part in the frame.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>True while the scene is in the loaded list (the persistent scene is never "loaded").</summary>
    public bool IsLoaded { get; internal set; }

    internal bool IsLive { get; set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> GetRootObjects() => _roots.ToArray();

    internal List<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => Name;
}

/// <summary>A scene load or unload that completes on a later frame.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode, int requestedFrame)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>The scene loaded or unloaded, once done.</summary>
    public Scene? Scene { get; internal set; }

    internal int RequestedFrame { get; }

    /// <summary>Runs when the operation completes; at once if it already has.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null)
        {
            return;
        }

        foreach (Action<SceneOperation> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
