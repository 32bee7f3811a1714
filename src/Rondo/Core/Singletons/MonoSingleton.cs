using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// Base of the scene components the game keeps exactly one of. <see cref="Instance"/> finds the object in the
/// loaded scenes and never creates one; the first object to wake wins and a later copy destroys its own scene
/// object; <see cref="Init"/> runs once, when an object becomes the instance; code that needs the object before it
/// exists waits for it with <see cref="SubscribeOnInstance"/>. Only the deferred-action runner is made from code
/// (<see cref="CreateInstance"/>). Subclasses that override Awake, OnDestroy or OnApplicationQuit call the base.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static readonly EngineScoped<SingletonState> Scoped = new(static () => new SingletonState());

    private static SingletonState State => Scoped.Value;

    /// <summary>The one object, found by a search of the loaded scenes when none is adopted yet; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var state = State;
            if (state.Instance != null)
            {
                return state.Instance;
            }

            lock (state.Lock)
            {
                var found = Search();
                if (found.Count > 0)
                {
                    state.Instance = found[0];
                    if (found.Count > 1)
                    {
                        Log.Error(string.Format(
                            System.Globalization.CultureInfo.InvariantCulture,
                            "[MonoSingleton] Something went really wrong - there should never be more than 1 {0}! Reopening the scene might fix it. ",
                            typeof(T).FullName));
                    }
                }

                return state.Instance;
            }
        }
    }

    /// <summary>An object is adopted (no search).</summary>
    public static bool HasInstance => State.Instance != null;

    /// <summary>Set at the end of every wake-up of an object of this class, also of a duplicate that is then destroyed.</summary>
    public static bool AwakeDone
    {
        get => State.AwakeDone;
        set => State.AwakeDone = value;
    }

    /// <summary>One-shot callbacks run at the instance's wake-up, after <see cref="Init"/>.</summary>
    public static event Action<T>? OnInstance
    {
        add => State.OnInstance += value;
        remove => State.OnInstance -= value;
    }

    /// <summary>
    /// The instance; when there is none, adopts one found in the loaded scenes (with a warning), else makes a new
    /// scene object named after the class with the component on it, kept across scene loads when asked.
    /// </summary>
    public static T CreateInstance(bool dontDestroyOnLoad)
    {
        var state = State;
        if (state.Instance != null)
        {
            return state.Instance;
        }

        lock (state.Lock)
        {
            var found = Search();
            if (found.Count > 0)
            {
                state.Instance = found[0];
                Log.Warning(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "[MonoSingleton]: You trying to create instance of {0}, but it is already existing!",
                    typeof(T).FullName), found[0].SceneObject);
                if (found.Count > 1)
                {
                    Log.Error(string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "[MonoSingleton]: Something went really wrong - there should never be more than 1 {0}! Reopening the scene might fix it. ",
                        typeof(T).FullName));
                }

                return state.Instance;
            }

            var owner = new SceneObject(typeof(T).Name);
            var component = owner.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
            state.Instance = component;
            if (dontDestroyOnLoad)
            {
                owner.DontDestroyOnLoad();
            }

            return component;
        }
    }

    /// <summary>Runs <paramref name="action"/> with the instance now if there is one, else once at its wake-up.</summary>
    public static void SubscribeOnInstance(Action<T>? action)
    {
        if (!HasInstance)
        {
            State.OnInstance += action;
            return;
        }

        action?.Invoke(Instance!);
    }

    /// <summary>Runs once, when this object becomes the instance during its wake-up.</summary>
    protected virtual void Init()
    {
    }

    protected override void Awake()
    {
        var state = State;
        if (state.Instance == null)
        {
            state.Instance = (T)this;
        }
        else if (!ReferenceEquals(state.Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            state.AwakeDone = true;
            return;
        }

        state.Instance.Init();
        var waiting = state.OnInstance;
        state.OnInstance = null;
        waiting?.Invoke(state.Instance);
        state.AwakeDone = true;
    }

    protected override void OnDestroy() => Forget();

    protected override void OnApplicationQuit() => Forget();

    private void Forget()
    {
        var state = State;
        if (ReferenceEquals(state.Instance, this))
        {
            state.Instance = null;
        }
    }

    private static List<T> Search() =>
        EngineHost.Current == null ? new List<T>() : EngineHost.Current.Scenes.FindObjectsOfType<T>();

    private sealed class SingletonState
    {
        public readonly object Lock = new();
        private T? _instance;

        /// <summary>The adopted object; one whose scene object was destroyed reads as none.</summary>
        public T? Instance
        {
            get => _instance is { IsDestroyed: false } ? _instance : null;
            set => _instance = value;
        }

        public bool AwakeDone;
        public Action<T>? OnInstance;
    }
}
