using System.Collections;

namespace Rondo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the hooks:
/// <see cref="Awake"/> once when the object is first active in the hierarchy (also for a disabled component),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> on real changes of activity,
/// <see cref="Start"/> once before the first update, then the per-frame hooks while active and enabled,
/// and <see cref="OnDestroy"/> once when destroyed (if it ever woke).
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableInvoked;
    internal int LiveIndex = -1;
    internal List<Routine>? OwnedRoutines;

    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || _sceneObject == null || !Awoken)
            {
                return;
            }

            if (value && _sceneObject.ActiveInHierarchy)
            {
                Lifecycle.Enable(this);
            }
            else if (!value && EnableInvoked)
            {
                Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && EnableInvoked;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Engine bookkeeping when the component starts or stops running (registries of cameras, renderers, bodies).</summary>
    internal virtual void EngineEnable(EngineHost host)
    {
    }

    internal virtual void EngineDisable(EngineHost host)
    {
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component; its first step runs now. The routine stops when the
    /// component is disabled, its object deactivated, or either destroyed. Returns null (and logs) when the
    /// component is not active and enabled.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{(_sceneObject != null && !_sceneObject.IsDestroyed ? _sceneObject.Name : "?")}' is inactive.", _sceneObject);
            return null;
        }

        return EngineHost.RequireCurrent().Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        routine?.Stop();
    }

    public void StopAllRoutines()
    {
        if (OwnedRoutines == null)
        {
            return;
        }

        foreach (var routine in OwnedRoutines.ToArray())
        {
            routine.Stop();
        }

        OwnedRoutines.Clear();
    }

    /// <summary>Destroys this component only (not its object).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead.");
            return;
        }

        component.SceneObject.RemoveComponent(component);
    }

    public override string ToString() => $"{GetType().Name} on {(_sceneObject == null ? "nothing" : _sceneObject.Name)}";
}
