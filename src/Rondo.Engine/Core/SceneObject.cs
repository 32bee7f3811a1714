/*
 * Builds the object tree that scenes hold and keeps each object's activity in step with its
 * parents, its scene and its own switch. SetActive, MoveToScene and DestroyNow change one input
 * and then call RefreshActivity, which compares ComputeActive with the cached _activeInHierarchy
 * and, on a change, runs the Lifecycle hooks here before going down to the children. A child reads
 * its parent's cached value, so parents must be refreshed first. Hooks may re-enter this code, so
 * the activity and destruction walks run over pooled copies and test state again after a hook.
 */
using System.Buffers;

namespace Rondo.Engine;

/// <summary>
/// A node of a scene: a name, a layer, a tag, an active switch, a transform and a list of components.
/// A new object is created at the root of the active scene (or, while a template or scene is being built,
/// of that build), active.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. Outside the constructor only RefreshActivity writes it, so
    /// that a change of value and its hooks stay together.
    /// </summary>
    private bool _activeInHierarchy;
    /// <summary>
    /// Set for good when DestroyNow begins. It makes ComputeActive return false and turns a second
    /// Destroy from inside a hook into a no-op, while IsDestroyed is still false.
    /// </summary>
    private bool _destroying;
    private Scene? _scene;
    private Transform _transform;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        _transform = new Transform();
        _transform.Attach(this);
        // Marked as awoken by hand, so RefreshActivity does not call Lifecycle.Awake for the
        // transform.
        _transform.Awoken = true;
        _components.Add(_transform);
        var host = EngineHost.RequireCurrent();
        // The innermost build in progress wins, then the active scene, then the persistent one.
        var scene = host.Scenes.SceneForNewObjects;
        _scene = scene;
        scene.AddRoot(this);
        // Set directly, without hooks. In a build's staging scene, which is not live, this is
        // false, so components added there stay asleep until MoveToScene brings the root into a
        // live scene.
        _activeInHierarchy = scene.IsLive;
    }

    /// <summary>Creates the object under <paramref name="parent"/>, with its local placement at zero.</summary>
    public SceneObject(string name, Transform? parent)
        : this(name)
    {
        if (parent != null)
        {
            // The object is already a root of the current scene at this point and is moved under
            // the parent from there.
            _transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                Transform.NotePlacementChange();
            }
        }
    }

    private int _layer;

    public string Tag { get; set; } = Untagged;

    public Transform Transform => _transform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene
    {
        // Walks up to the root because membership is stored there: for A > B > C, asking C reads
        // A's _scene. The cost grows with depth.
        get
        {
            var t = _transform;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t.SceneObject._scene!;
        }
    }

    /// <summary>The template path this object was built from, when it is the root of a template clone.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>
    /// This is the live list, not a copy, so adding or removing a component while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        // Must be stored before the refresh, since ComputeActive reads it. Under an inactive
        // parent the result stays false, so only the switch changes and no hook runs.
        _activeSelf = value;
        RefreshActivity();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; adding a <see cref="Transform"/> subclass replaces the transform.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        if (component is Transform transform)
        {
            // A transform takes the place of the old one instead of joining the list, and skips
            // the Awake and Enable calls below.
            ReplaceTransform(transform);
            return component;
        }

        component.Attach(this);
        // Listed before Awake, so the component's own hook can already find it through
        // GetComponent. On an inactive object both hooks wait for RefreshActivity.
        _components.Add(component);
        if (_activeInHierarchy)
        {
            Lifecycle.Awake(component);
            // Activity is tested again because Awake may have deactivated the object or destroyed
            // the component.
            if (component.Enabled && _activeInHierarchy && !component.IsDestroyed)
            {
                Lifecycle.Enable(component);
            }
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // DestroyNow leaves destroyed components in the list, so searches have to skip them.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>This object and its descendants, depth first; inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch: a child of an inactive object is inactive too, so nothing
        // below could match.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets SceneManager gather the matches of many roots in one
    /// list.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in _transform.ChildList)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object, then its ancestors; inactive ones only on request.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy)
            {
                // Goes on instead of stopping, because an inactive object can have an active
                // ancestor: with A active and its child B switched off, a search from B skips B
                // and still tests A.
                continue;
            }

            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps the object's root alive across scene loads and unloads.</summary>
    public void DontDestroyOnLoad()
    {
        if (IsDestroyed)
        {
            return;
        }

        var root = _transform.Root.SceneObject;
        if (!ReferenceEquals(root, this))
        {
            Log.Warning($"'{Name}' is not a root object; its root '{root.Name}' is kept across scene loads instead.");
        }

        root.MoveToScene(EngineHost.RequireCurrent().Scenes.Persistent);
    }

    /// <summary>Destroys the object with its children. Calling it again, or on a destroyed object, does nothing.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj._destroying)
        {
            return;
        }

        // Only the top of the destroyed branch unlinks itself from its parent or scene.
        obj.DestroyNow(detach: true);
    }

    public void Destroy() => Destroy(this);

    internal void DestroyNow(bool detach)
    {
        if (IsDestroyed || _destroying)
        {
            return;
        }

        // Has to come before the refresh, which then sees the object as inactive and disables the
        // active branch before any component in it is destroyed.
        _destroying = true;
        RefreshActivity();
        // Hooks may change the list: walk a copy, rented for the walk.
        var children = RentCopy(_transform.ChildList, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                var child = children[i];
                // Children stay in this object's child list, as the whole branch goes together.
                child.SceneObject.DestroyNow(detach: false);
            }
        }
        finally
        {
            Return(children, childCount);
        }

        // Runs backwards, so the transform, which was added first, goes last.
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            // A hook may shorten the list. With four components, if destroying index 3 leaves two,
            // index 2 is skipped and the walk resumes at 1.
            if (i < _components.Count)
            {
                Lifecycle.Destroy(_components[i]);
            }
        }

        if (detach)
        {
            if (_transform.Parent != null)
            {
                _transform.Parent.ChildList.Remove(_transform);
                _transform.MarkHierarchyChanged();
            }
            else
            {
                _scene?.RemoveRoot(this);
            }
        }

        _scene = null;
        // Set last, so hooks that run during the teardown still see IsDestroyed as false on this
        // object.
        IsDestroyed = true;
    }

    internal void RemoveComponent(Component component)
    {
        if (!_components.Contains(component))
        {
            return;
        }

        // Disable comes before Destroy, and the component leaves the list only after both, so its
        // hooks can still look it up.
        if (component.EnableInvoked)
        {
            Lifecycle.Disable(component);
        }

        Lifecycle.Destroy(component);
        _components.Remove(component);
    }

    /// <summary>
    /// The stored field as it is, without the walk to the root that Scene makes.
    /// </summary>
    internal Scene? RootScene => _scene;

    /// <summary>Called when the object becomes a root (of <paramref name="scene"/>) or stops being one (null).</summary>
    internal void SetRootScene(Scene? scene) => _scene = scene;

    internal void MoveToScene(Scene scene)
    {
        if (_transform.Parent != null)
        {
            // Only a root can belong to a scene directly, so a child is detached first.
            _transform.SetParent(null, true);
        }

        if (ReferenceEquals(_scene, scene))
        {
            return;
        }

        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
        // Moving from a staging scene to a live one turns activity on here, which wakes the
        // finished build. Between two live scenes nothing changes and no hook runs.
        RefreshActivity();
    }

    /// <summary>Recomputes activity in the hierarchy and runs the hooks of a real change, parents before children.</summary>
    internal void RefreshActivity()
    {
        bool now = ComputeActive();
        // Without a change here the children's input is the same, so the branch is not visited.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // Stored before the hooks, because children compute from it and a nested refresh compares
        // against it.
        _activeInHierarchy = now;
        if (now)
        {
            // Hooks may change the list: walk a copy, rented for the walk.
            var components = RentCopy(_components, out int componentCount);
            try
            {
                for (int i = 0; i < componentCount; i++)
                {
                    var c = components[i];
                    // A hook switched the object off. The nested refresh has already run the
                    // disable pass, so going on would enable components of an inactive object.
                    if (!_activeInHierarchy)
                    {
                        break;
                    }

                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    // A component that has already woken is only enabled again on later
                    // activations.
                    if (!c.Awoken)
                    {
                        Lifecycle.Awake(c);
                    }

                    if (_activeInHierarchy && c.Enabled && !c.IsDestroyed)
                    {
                        Lifecycle.Enable(c);
                    }
                }
            }
            finally
            {
                Return(components, componentCount);
            }

            // Hooks may change the list: walk a copy, rented for the walk.
            var children = RentCopy(_transform.ChildList, out int childCount);
            try
            {
                for (int i = 0; i < childCount; i++)
                {
                    var child = children[i];
                    if (!_activeInHierarchy)
                    {
                        break;
                    }

                    child.SceneObject.RefreshActivity();
                }
            }
            finally
            {
                Return(children, childCount);
            }
        }
        else
        {
            // Hooks may change the list: walk a copy, rented for the walk.
            var components = RentCopy(_components, out int componentCount);
            try
            {
                for (int i = 0; i < componentCount; i++)
                {
                    var c = components[i];
                    // Tests EnableInvoked, not Enabled, so a component that was never enabled gets
                    // no Disable.
                    if (c.EnableInvoked)
                    {
                        Lifecycle.Disable(c);
                    }
                }
            }
            finally
            {
                Return(components, componentCount);
            }

            // Hooks may change the list: walk a copy, rented for the walk.
            var children = RentCopy(_transform.ChildList, out int childCount);
            try
            {
                for (int i = 0; i < childCount; i++)
                {
                    var child = children[i];
                    // A child that was already off by its own switch finds no change and returns
                    // at once.
                    child.SceneObject.RefreshActivity();
                }
            }
            finally
            {
                Return(children, childCount);
            }
        }
    }

    private bool ComputeActive()
    {
        if (!_activeSelf || _destroying)
        {
            return false;
        }

        var parent = _transform.Parent;
        if (parent != null)
        {
            // One step up is enough, as the parent's cached value already covers its ancestors and
            // scene.
            return parent.SceneObject._activeInHierarchy;
        }

        return _scene != null && _scene.IsLive;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.Awoken = true;
        replacement.CopyFrom(old);
        // Keeps the old transform's place in the list, and so the destruction order.
        _components[_components.IndexOf(old)] = replacement;
        _transform = replacement;
        old.MarkDestroyed();
    }

    public override string ToString() => Name;

    private static T[] RentCopy<T>(List<T> list, out int count)
    {
        count = list.Count;
        // The rented array can be longer than asked for, so callers must loop to count, not to
        // Length.
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(copy);
        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        // Clears the used slots, so the shared pool does not keep components or transforms alive.
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
