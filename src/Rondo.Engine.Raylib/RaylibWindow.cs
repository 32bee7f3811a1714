using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Rondo";

    /// <summary>
    /// Ask the driver for 4× multisampling. Off by default: shapes already get smooth edges of their own
    /// (<see cref="SmoothShapes"/>), and Mesa's software renderer under Xvfb, where CI takes its screenshots,
    /// blends some edge pixels twice when a multisampled window is asked for.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>
    /// A frame rate that holds whatever the game asks for: frames per second, or 0 to run uncapped (for measuring).
    /// Null leaves the rate to the game.
    /// </summary>
    public int? FrameRate { get; init; }
}

/// <summary>There is no display to open a window on (or the driver refused one).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// The desktop window and its frame loop: opens the window, the fonts and (on request) the sound device,
/// then drives <see cref="EngineHost.Frame"/> once per displayed frame, feeding it the window's input,
/// focus and minimised state, and applying the frame rate and resolution the game asks for.
/// Escape never closes the window (it is the game's back key); the close button does.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultFrameRate = 60;

    private (int VSync, int Target)? _appliedRate;
    private readonly int? _fixedRate;
    private bool _focused = true;
    private bool _minimised;
    private bool _disposed;
    private long _nextHeapTrim;
    private const long HeapTrimSeconds = 5;

    private RaylibWindow(RaylibGraphics graphics, int? fixedRate)
    {
        Graphics = graphics;
        _fixedRate = fixedRate;
        Input = new RaylibInput();
    }

    public RaylibGraphics Graphics { get; }

    public RaylibInput Input { get; }

    /// <summary>The sound device once <see cref="OpenAudio"/> ran; the silent one until then.</summary>
    public IAudioDevice Audio { get; private set; } = new NullAudioDevice();

    /// <summary>True once the user asked the window to close.</summary>
    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display to open it on.</summary>
    public static RaylibWindow Open(RaylibWindowOptions options)
    {
        using (var display = DisplayCheck.Connect(out var problem))
        {
            if (display == null)
            {
                throw new WindowUnavailableException(
                    $"The window could not be opened: {problem}. Run under xvfb-run, or use --headless.");
            }

            RaylibLog.Install();
            var flags = ConfigFlags.ResizableWindow;
            if (options.Multisampling)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }

            Rl.SetConfigFlags(flags);
            Rl.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            if (!Rl.IsWindowReady())
            {
                throw new WindowUnavailableException(
                    "The window could not be opened. Run under xvfb-run, or use --headless.");
            }
        }

        // Escape is the game's back key; only the window's close button ends the program.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(160, 160);
        Rl.SetTargetFPS(options.FrameRate is int fixedRate ? Math.Max(0, fixedRate) : DefaultFrameRate);
        Log.Info($"Window opened: {Rl.GetScreenWidth()}×{Rl.GetScreenHeight()}.");
        return new RaylibWindow(new RaylibGraphics(RaylibFonts.Load()), options.FrameRate);
    }

    /// <summary>Starts the sound device (or its silent stand-in) and returns it.</summary>
    public IAudioDevice OpenAudio()
    {
        if (Audio is RaylibAudioDevice)
        {
            return Audio;
        }

        Audio = RaylibAudioDevice.Open();
        if (Audio.IsReady)
        {
            Log.Info("Sound device opened.");
        }

        return Audio;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <paramref name="stop"/> says so, or
    /// <paramref name="maxFrames"/> have run. With <paramref name="screenshotPath"/> the last frame is saved
    /// as a PNG. Returns the number of frames run.
    /// </summary>
    /// <summary>When set, every frame advances game time by this many seconds (and a <see cref="FakeClock"/> host clock with it) instead of the wall clock's frame time.</summary>
    public float? FixedFrameTime { get; set; }

    public int Run(EngineHost host, int? maxFrames = null, string? screenshotPath = null, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        int frames = 0;
        bool captured = false;
        while (true)
        {
            if (maxFrames is int limit && frames >= limit)
            {
                break;
            }

            if (Rl.WindowShouldClose() || host.QuitRequested || (stop?.Invoke() ?? false))
            {
                break;
            }

            bool last = maxFrames is int m && frames == m - 1;
            if (last && screenshotPath != null)
            {
                Graphics.CaptureNextFrame(screenshotPath);
                captured = true;
            }

            Step(host);
            frames++;
        }

        // Closed by the user before a numbered last frame: the frame after the close is the last one, and it is the one saved.
        if (screenshotPath != null && !captured)
        {
            Graphics.CaptureNextFrame(screenshotPath);
            Step(host);
            frames++;
        }

        return frames;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (Audio is RaylibAudioDevice device)
        {
            device.Close();
        }

        Audio = new NullAudioDevice();
        Graphics.Dispose();
        Rl.CloseWindow();
    }

    private void Step(EngineHost host)
    {
        ApplyRequests(host.App);
        TrackWindowState(host);
        long before = Graphics.FramesEnded;
        if (FixedFrameTime is float step)
        {
            // Repeatable runs: game time moves by the same step every frame, as it does headless.
            (host.Clock as FakeClock)?.Advance(step);
            host.Frame(step);
        }
        else
        {
            host.Frame(Rl.GetFrameTime());
        }

        // A frame that drew nothing (no camera, no graphics on the host) still has to reach raylib, which
        // polls input and paces the loop when a frame ends.
        if (Graphics.FramesEnded == before)
        {
            Graphics.BeginFrame(Color.Black);
            Graphics.EndFrame();
        }

        // Loading a screen and meeting new draw states (the software renderer compiles a shader for each) leave
        // freed C memory resident; now and then it goes back to the system.
        long now = Stopwatch.GetTimestamp();
        if (now >= _nextHeapTrim)
        {
            _nextHeapTrim = now + HeapTrimSeconds * Stopwatch.Frequency;
            if (Graphics.FramesEnded > 1)
            {
                NativeHeap.Trim();
            }
        }
    }

    private void ApplyRequests(AppSettings app)
    {
        var rate = (app.VSyncCount, app.TargetFrameRate);
        // A rate fixed when the window opened stands; the game's own requests are then kept but not applied.
        if (_fixedRate == null && _appliedRate != rate)
        {
            _appliedRate = rate;
            if (app.VSyncCount > 0)
            {
                // Synced to the display: every n-th refresh, with the timer as a cap where sync is not honoured.
                Rl.SetWindowState(ConfigFlags.VSyncHint);
                int hz = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
                Rl.SetTargetFPS(Math.Max(1, (hz > 0 ? hz : DefaultFrameRate) / app.VSyncCount));
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
                Rl.SetTargetFPS(app.TargetFrameRate > 0 ? app.TargetFrameRate : DefaultFrameRate);
            }
        }

        if (app.RequestedResolution is (int w, int h))
        {
            app.ClearResolutionRequest();
            if (w != Rl.GetScreenWidth() || h != Rl.GetScreenHeight())
            {
                Rl.SetWindowSize(w, h);
                Log.Info($"Window resized to {w}×{h}.");
            }
        }
    }

    private void TrackWindowState(EngineHost host)
    {
        bool focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            host.SetFocus(focused);
        }

        bool minimised = Rl.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            host.SetPaused(minimised);
        }
    }
}
