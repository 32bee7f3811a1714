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
/// input and the frame loop. One runs at a time (<see cref="Current"/>); tests make a fresh one each.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly SynchronizationContext? _previousContext;
    private float _fixedAccumulator;
    private bool _shutDown;
    private bool _disposed;

    public EngineHost(EngineOptions options)
    {
        if (Current != null)
        {
            throw new InvalidOperationException("An engine is already running; dispose it first.");
        }

        Options = options;
        Current = this;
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
        Renderers = new RendererRegistry();
        if (options.Seed is int seed)
        {
            Rng.Seed(seed);
        }
        else
        {
            Rng.Reseed();
        }

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        App.IsPlaying = true;
    }

    public static EngineHost? Current { get; private set; }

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

    public bool QuitRequested { get; private set; }

    /// <summary>Counts changes of children anywhere (the UI re-sorts its draw order when it moves).</summary>
    public int HierarchyVersion { get; private set; }

    internal LiveRegistry Live { get; }

    internal CameraRegistry Cameras { get; }

    internal RendererRegistry Renderers { get; }

    public int LiveComponentCount => Live.Count;

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem => _systems.OfType<T>().FirstOrDefault();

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
        foreach (var s in _systems.ToArray())
        {
            Guard(s.AfterInput);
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
                foreach (var s in _systems.ToArray())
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

        foreach (var s in _systems.ToArray())
        {
            Guard(s.Tick);
        }

        Live.Walk(static c => c.LateUpdate());
        foreach (var s in _systems.ToArray())
        {
            Guard(s.AfterLateUpdate);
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

        foreach (var s in _systems.ToArray())
        {
            Guard(s.Shutdown);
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

        if (ReferenceEquals(Current, this))
        {
            Current = null;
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
            foreach (var s in _systems.ToArray())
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

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
