using System.Runtime.InteropServices;
using Rondo.Desktop.Demos;
using Rondo.Engine;
using Rondo.Engine.Raylib;

namespace Rondo.Desktop;

/// <summary>The desktop program: reads the command line, opens the window (or not), starts the game and runs it.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    private const float HeadlessFrameTime = 1f / 60f;

    private static volatile bool _interrupted;

    public static int Main(string[] args)
    {
        // SIGTERM (a session ending, systemd, timeout), SIGHUP (the terminal closing) and SIGINT (Ctrl+C) all end
        // the loop the way the close button does: the game saves and the process exits 0. A second signal, while
        // that shutdown runs, ends the process at once.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        return Run(args, Console.Out, Console.Error, () => _interrupted, profileStartup: true);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_interrupted;
        if (!_interrupted)
        {
            _interrupted = true;
            Log.Info($"Signal {context.Signal}: quitting after saving.");
        }
    }

    /// <summary>
    /// The whole program, with its output and its stop signal handed in (tests run it in-process). With
    /// <paramref name="profileStartup"/> (the real process) a window run of the game keeps a start-up profile of the
    /// methods it compiled, so the next start compiles them ahead on spare cores (<see cref="StartupProfile"/>).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<bool>? stop = null, bool profileStartup = false)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            output.Write(CommandLine.Usage);
            return ExitOk;
        }

        if (parsed.Options is not { } options)
        {
            error.WriteLine("Rondo: " + parsed.Error);
            if (parsed.ShowUsage)
            {
                error.WriteLine();
                error.Write(CommandLine.Usage);
            }

            return ExitUsage;
        }

        var dataDirectory = options.DataDirectory ?? DataPaths.DefaultDataDirectory();
        if (DataDirectoryCheck.Prepare(dataDirectory) is string problem)
        {
            error.WriteLine("Rondo: " + problem);
            return ExitFailure;
        }

        using var dataLock = DataDirectoryLock.TryAcquire(dataDirectory, out var lockProblem);
        if (lockProblem != null)
        {
            error.WriteLine("Rondo: " + lockProblem);
            return ExitFailure;
        }

        if (dataLock == null)
        {
            error.WriteLine($"Rondo: another Rondo is already running with the data directory {Path.GetFullPath(dataDirectory)}; close it first, or pass another --data-dir.");
            return ExitFailure;
        }

        if (profileStartup && !options.Headless && options.Demo == null)
        {
            StartupProfile.Start(dataDirectory);
        }

        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;
        using var logFile = FileLogSink.Open(dataDirectory, out var logProblem);
        if (logFile != null)
        {
            Log.AddSink(logFile);
        }
        else
        {
            Log.Warning($"No log file in {dataDirectory}: {logProblem}");
        }

        stop ??= static () => false;
        // A seeded or headless run must repeat: its time server answers on game time, without the network.
        var timeServer = Rondo.Persistence.NetworkTimeHelper.TimeServer;
        if (options.Seed != null || options.Headless)
        {
            Rondo.Persistence.NetworkTimeHelper.TimeServer = new Rondo.Platform.GameTimeServer();
        }

        try
        {
            return options.Headless
                ? RunHeadless(options, dataDirectory, output, stop)
                : RunWindow(options, dataDirectory, stop);
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine("Rondo: " + e.Message);
            return ExitFailure;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return ExitFailure;
        }
        finally
        {
            Rondo.Persistence.NetworkTimeHelper.TimeServer = timeServer;
            // The game's shutdown has drained the writer (for at most 3 s); the log file closes last.
            if (logFile != null)
            {
                Log.RemoveSink(logFile);
            }

            Log.ConsoleLevel = consoleLevel;
        }
    }

    private static int RunHeadless(DesktopOptions options, string dataDirectory, TextWriter output, Func<bool> stop)
    {
        var clock = new FakeClock();
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Clock = clock,
            Graphics = new NullGraphics(options.WindowWidth, options.WindowHeight),
            Seed = options.Seed,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        StartGame(host, options);

        int frames = 0;
        while ((options.Frames is not int limit || frames < limit) && !host.QuitRequested && !stop())
        {
            clock.Advance(HeadlessFrameTime);
            host.Frame(HeadlessFrameTime);
            frames++;
        }

        host.Shutdown();
        output.WriteLine($"Ran {frames} frames (headless).");
        return ExitOk;
    }

    private static int RunWindow(DesktopOptions options, string dataDirectory, Func<bool> stop)
    {
        // The game's icons and built-in documents are made on workers while the window and its fonts open.
        if (options.Demo == null)
        {
            RondoGame.PrepareStart();
        }
        using var window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FrameRate = options.FrameRate,
        });
        var audio = window.OpenAudio();
        // With a seed the run is meant to repeat: game time then steps by a fixed 1/60 s per frame, as headless.
        var clock = options.Seed != null ? new FakeClock() : null;
        window.FixedFrameTime = clock != null ? HeadlessFrameTime : null;
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Clock = clock,
            Graphics = window.Graphics,
            Input = window.Input,
            Audio = audio,
            Seed = options.Seed,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = window.Graphics.Width,
            ScreenHeight = window.Graphics.Height,
        });
        StartGame(host, options);

        int frames = window.Run(host, options.Frames, options.ScreenshotPath, stop);
        host.Shutdown();
        Log.Info($"Ran {frames} frames.");
        if (options.ScreenshotPath != null && window.Graphics.LastCapture != options.ScreenshotPath)
        {
            Log.Error("No screenshot was saved.");
            return ExitFailure;
        }

        return ExitOk;
    }

    /// <summary>Sets the game up and loads its first scene; a demo instead when asked for, or while the game has no scene.</summary>
    private static void StartGame(EngineHost host, DesktopOptions options)
    {
        string? first = null;
        if (options.Demo == null)
        {
            first = RondoGame.Configure(host, new LaunchOptions
            {
                RemoteConfigPath = options.RemoteConfigPath,
                Developer = options.Developer,
                DevScene = options.Developer ? options.DevScene : null,
            });
        }

        if (first == null)
        {
            var demo = options.Demo ?? DemoScenes.Default;
            if (options.Demo == null)
            {
                Log.Info($"The game has no first scene yet; showing the \"{demo}\" demo.");
            }

            first = DemoScenes.Register(host, demo);
        }

        host.Boot(first);
    }
}
