namespace Rondo.Engine;

/// <summary>
/// The engine's scenes: builders registered by name, additive loads and unloads that complete on a
/// later frame, the active scene, the persistent scene of objects that survive unloads, and searches.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly Stack<Scene> _buildStack = new();

    internal SceneManager(EngineHost host)
    {
        _host = host;
        Persistent = new Scene(PersistentSceneName, live: true);
        TemplateStore = new Scene("[templates]", live: false);
    }

    /// <summary>Holds objects marked to survive scene loads and unloads.</summary>
    public Scene Persistent { get; }

    internal Scene TemplateStore { get; }

    /// <summary>The scene in which new objects are created.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The name of the scene the game started with.</summary>
    public string? FirstSceneName { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded.ToArray();

    public int SceneCount => _loaded.Count;

    /// <summary>Runs before the first scene is built.</summary>
    public event Action? BeforeFirstSceneLoad;

    /// <summary>Runs once the first scene has loaded and woken.</summary>
    public event Action? AfterFirstSceneLoad;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene?, Scene>? ActiveSceneChanged;

    internal Scene SceneForNewObjects =>
        _buildStack.Count > 0 ? _buildStack.Peek() : ActiveScene ?? Persistent;

    public void RegisterBuilder(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool HasBuilder(string name) => _builders.ContainsKey(name);

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetSceneByName(name) != null;

    /// <summary>Builds the first scene at once and makes it active, between the two start-up hooks.</summary>
    public void LoadFirstScene(string name)
    {
        if (FirstSceneName != null)
        {
            throw new InvalidOperationException("The first scene is already loaded.");
        }

        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        }

        FirstSceneName = name;
        RunHooks(BeforeFirstSceneLoad);
        var scene = BuildScene(name, LoadSceneMode.Single);
        SetActiveScene(scene);
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        RunHooks(AfterFirstSceneLoad);
    }

    /// <summary>Runs each start-up hook in turn; one that throws is logged and the next still runs, as a failing component would be.</summary>
    private static void RunHooks(Action? hooks)
    {
        if (hooks == null)
        {
            return;
        }

        foreach (Action hook in hooks.GetInvocationList())
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Starts loading a scene; it is built on the next frame. Returns null (and logs) for an unknown name.</summary>
    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return null;
        }

        var op = new SceneOperation(name, isLoad: true, mode, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Starts unloading a loaded scene; returns null when no scene of that name is loaded.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        if (GetSceneByName(name) == null)
        {
            return null;
        }

        var op = new SceneOperation(name, isLoad: false, LoadSceneMode.Additive, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }

        var old = ActiveScene;
        if (ReferenceEquals(old, scene))
        {
            return true;
        }

        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Active components of type <typeparamref name="T"/> in the loaded scenes and the persistent scene.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots)
            {
                root.CollectInChildren(list, includeInactive: false);
            }
        }

        foreach (var root in Persistent.Roots)
        {
            root.CollectInChildren(list, includeInactive: false);
        }

        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Completes the operations requested before this frame, in request order.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        int frame = _host.Time.FrameCount;
        var ready = ReadyOperations(frame);
        if (ready == null)
        {
            return;
        }

        foreach (var op in ready)
        {
            _pending.Remove(op);
            if (op.IsLoad)
            {
                if (op.Mode == LoadSceneMode.Single)
                {
                    foreach (var s in _loaded.ToArray())
                    {
                        Unload(s);
                    }
                }

                var scene = BuildScene(op.SceneName, op.Mode);
                op.Scene = scene;
                if (ActiveScene == null || !ActiveScene.IsLoaded)
                {
                    SetActiveScene(scene);
                }

                SceneLoaded?.Invoke(scene, op.Mode);
            }
            else
            {
                var scene = GetSceneByName(op.SceneName);
                if (scene != null)
                {
                    Unload(scene);
                    op.Scene = scene;
                }
            }

            op.Complete();
        }
    }

    internal bool HasPending => _pending.Count > 0;

    /// <summary>The operations requested before <paramref name="frame"/>, in request order; null when there are none.</summary>
    private List<SceneOperation>? ReadyOperations(int frame)
    {
        List<SceneOperation>? ready = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].RequestedFrame < frame)
            {
                (ready ??= new List<SceneOperation>()).Add(_pending[i]);
            }
        }

        return ready;
    }

    /// <summary>Runs <paramref name="build"/> with new objects held aside (inactive), and returns the roots it made.</summary>
    internal List<SceneObject> BuildDetached(Action build)
    {
        var staging = new Scene("[build]", live: false);
        _buildStack.Push(staging);
        try
        {
            build();
        }
        finally
        {
            _buildStack.Pop();
        }

        return staging.Roots.ToList();
    }

    private Scene BuildScene(string name, LoadSceneMode mode)
    {
        var scene = new Scene(name, live: true) { IsLoaded = true };
        _loaded.Add(scene);
        var builder = _builders[name];
        List<SceneObject> roots;
        try
        {
            roots = BuildDetached(() => builder(scene));
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed.");
            Log.Exception(e);
            roots = new List<SceneObject>();
        }

        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.Transform.Parent == null)
            {
                root.MoveToScene(scene);
            }
        }

        return scene;
    }

    private void Unload(Scene scene)
    {
        _loaded.Remove(scene);
        foreach (var root in scene.Roots.ToArray())
        {
            SceneObject.Destroy(root);
        }

        scene.IsLoaded = false;
        scene.IsLive = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            var old = ActiveScene;
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
            if (ActiveScene != null)
            {
                ActiveSceneChanged?.Invoke(old, ActiveScene);
            }
        }

        SceneUnloaded?.Invoke(scene);
    }
}
