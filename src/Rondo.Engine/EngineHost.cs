namespace Rondo.Engine;

/// <summary>A part of the engine that plugs into the frame (physics, tweens, the UI's event system and drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Systems of one phase run in ascending order.</summary>
    int Order => 0;

    /// <summary>After input is read, before the fixed steps (pointer dispatch).</summary>
    void AfterInput()
    {
    }

    /// <summary>Inside each fixed step, after the components' FixedUpdate (the physics step and its contacts).</summary>
    void FixedStep(float deltaTime)
    {
    }

    /// <summary>After Update and the routines (tweens).</summary>
    void Tick()
    {
    }

    /// <summary>After LateUpdate (layout).</summary>
    void AfterLateUpdate()
    {
    }

    /// <summary>After the world is drawn (screen-space canvases, overlays).</summary>
    void Draw(IGraphics graphics)
    {
    }

    /// <summary>When the engine shuts down.</summary>
    void Shutdown()
    {
    }
}

public sealed class EngineOptions
{
    /// <summary>Where preferences and the game's files live.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder of built-in text assets; defaults to "Resources" beside the program.</summary>
    public string? ResourcesRoot { get; init; }

    public IClock? Clock { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>The drawing surface; null draws nothing (headless).</summary>
    public IGraphics? Graphics { get; init; }

    public IAudioDevice? Audio { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public int? Seed { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public float Dpi { get; init; } = 96f;

    public string Version { get; init; } = "1.0.0";

    public string Identifier { get; init; } = "games.rondo";
}

/// <summary>
/// The running engine: objects, scenes, templates, time, routines, the main-thread context, preferences,
/// input, its sprite and sorting-layer tables, its random stream and the frame loop. One runs at a time on a
/// thread (<see cref="Current"/>), so tests on different threads each run their own; tests make a fresh one each.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? _onThread;

    // The engine of the code that started this work: flows to threads, tasks and timers started from it.
    private static readonly AsyncLocal<EngineHost?> _flowing = new();

    private readonly List<IFrameSystem> _systems = new();
    // The systems in order as the frame walks them; rebuilt only when one is added or removed, so a system
    // added or removed during a phase takes effect from the next phase on.
    private IFrameSystem[] _frameSystems = Array.Empty<IFrameSystem>();
    private readonly SynchronizationContext? _previousContext;
    private float _fixedAccumulator;
    private bool _shutDown;
    private bool _disposed;

    public EngineHost(EngineOptions options)
    {
        if (_onThread is { _disposed: false })
        {
            throw new InvalidOperationException("An engine is already running; dispose it first.");
        }

        Options = options;
        _onThread = this;
        _flowing.Value = this;
        Directory.CreateDirectory(options.DataDirectory);
        Clock = options.Clock ?? new SystemClock();
        Time = new GameTime(Clock);
        Live = new LiveRegistry();
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Resources = new ResourceStore(options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Routines = new RoutineScheduler(Time);
        MainThread = new MainThreadContext();
        Prefs = new Preferences(options.DataDirectory, Clock);
        Input = new InputState();
        InputSource = options.Input ?? new NoInput();
        Graphics = options.Graphics;
        Audio = options.Audio ?? new NullAudioDevice();
        App = new AppSettings(options.Version, options.Identifier, options.DataDirectory, options.UrlOpener ?? new DesktopUrlOpener());
        App.SetScreen(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        Cameras = new CameraRegistry();
        SortingLayers = new SortingLayerTable(Engine.SortingLayers.Loose);
        Renderers = new RendererRegistry(SortingLayers);
        Sprites = new SpriteTable(SpriteLibrary.Loose);
        Random = new RandomStream(options.Seed);

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        App.IsPlaying = true;
    }

    /// <summary>
    /// The engine running on this thread, else the engine of the code that started this work (a thread, task or
    /// timer started while it ran); null elsewhere, so that tests running side by side each see only their own.
    /// </summary>
    public static EngineHost? Current
    {
        get
        {
            var own = _onThread;
            if (own is { _disposed: false })
            {
                return own;
            }

            var flowing = _flowing.Value;
            return flowing is { _disposed: false } ? flowing : null;
        }
    }

    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine is running.");

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public ResourceStore Resources { get; }

    public RoutineScheduler Routines { get; }

    public MainThreadContext MainThread { get; }

    public Preferences Prefs { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; set; }

    public IGraphics? Graphics { get; set; }

    public IAudioDevice Audio { get; set; }

    public AppSettings App { get; }

    /// <summary>This engine's sprites (what <see cref="SpriteLibrary"/> reaches while it runs).</summary>
    public SpriteTable Sprites { get; }

    /// <summary>This engine's sorting layers (what the static <see cref="Engine.SortingLayers"/> reaches while it runs).</summary>
    public SortingLayerTable SortingLayers { get; }

    /// <summary>This engine's random draws (what <see cref="Rng"/> reaches while it runs).</summary>
    public RandomStream Random { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Counts changes of children anywhere (the UI re-sorts its draw order when it moves).</summary>
    public int HierarchyVersion { get; private set; }

    internal LiveRegistry Live { get; }

    internal CameraRegistry Cameras { get; }

    internal RendererRegistry Renderers { get; }

    public int LiveComponentCount => Live.Count;

    public void AddSystem(IFrameSystem system)
    {
        // Stable: systems of one order keep the order they were added in.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }

        _systems.Insert(at, system);
        _frameSystems = _systems.ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system))
        {
            _frameSystems = _systems.ToArray();
        }
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _frameSystems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Loads the first scene between the two start-up hooks.</summary>
    public void Boot(string firstScene)
    {
        MainThread.BindToCurrentThread();
        Scenes.LoadFirstScene(firstScene);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame: posted work, input, fixed steps, Update, routines, tweens, LateUpdate, drawing, end of frame.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);

        MainThread.Pump();
        Scenes.ProcessPending();

        Input.BeginFrame();
        InputSource.Read(Input);
        foreach (var s in _frameSystems)
        {
            try
            {
                s.AfterInput();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Live.RunPendingStarts();
        _fixedAccumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime * MathF.Max(1f, Time.TimeScale) / step) + 1;
        int steps = 0;
        while (_fixedAccumulator >= step - 1e-6f && steps < maxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Live.Walk(static c => c.FixedUpdate());
                foreach (var s in _frameSystems)
                {
                    s.FixedStep(step);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Time.FixedTime += step;
        }

        if (steps >= maxSteps)
        {
            _fixedAccumulator = 0;
        }

        Live.RunPendingStarts();
        Live.Walk(static c => c.Update());

        Routines.Tick();

        foreach (var s in _frameSystems)
        {
            try
            {
                s.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Live.Walk(static c => c.LateUpdate());
        foreach (var s in _frameSystems)
        {
            try
            {
                s.AfterLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Draw();

        Routines.EndOfFrame();
        Prefs.SaveIfDirty();
    }

    /// <summary>Runs frames of a fixed length without a window; the fake clock, if any, advances with them.</summary>
    public void RunFrames(int count, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < count && !QuitRequested; i++)
        {
            if (Clock is FakeClock fake)
            {
                fake.Advance(frameTime);
            }

            Frame(frameTime);
        }
    }

    public void SetFocus(bool focused)
    {
        if (App.IsFocused == focused)
        {
            return;
        }

        App.IsFocused = focused;
        Live.Walk(c => c.OnApplicationFocus(focused));
    }

    public void SetPaused(bool paused) => Live.Walk(c => c.OnApplicationPause(paused));

    /// <summary>Tells every running component that the application quits, stops routines and saves preferences.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        foreach (var c in Live.Snapshot())
        {
            Lifecycle.Guard(c, static x => x.OnApplicationQuit());
        }

        foreach (var s in _frameSystems)
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Routines.StopAll();
        Prefs.SaveIfDirty(force: true);
        App.IsPlaying = false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Shutdown();
        _disposed = true;
        if (ReferenceEquals(SynchronizationContext.Current, MainThread))
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        if (ReferenceEquals(_onThread, this))
        {
            _onThread = null;
        }

        if (ReferenceEquals(_flowing.Value, this))
        {
            _flowing.Value = null;
        }

    }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    private void Draw()
    {
        var g = Graphics;
        if (g == null)
        {
            return;
        }

        App.SetScreen(g.Width, g.Height, App.Dpi);
        var main = Cameras.Main;
        g.BeginFrame(main?.Background ?? Color.Black);
        try
        {
            Renderers.Draw(g, Cameras);
            foreach (var s in _frameSystems)
            {
                s.Draw(g);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            g.EndFrame();
        }
    }
}
