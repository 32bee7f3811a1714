using System.Collections.Concurrent;
using System.Globalization;

namespace Rondo.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the log, with the level, the time it was written and an optional scene object it is about.</summary>
public sealed record LogEntry(LogLevel Level, string Message, DateTime Time, object? Context)
{
    public override string ToString()
    {
        string tag = Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warn",
            _ => "error",
        };
        return string.Create(CultureInfo.InvariantCulture, $"[{Time:HH:mm:ss.fff}] {tag}: {Message}");
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// The engine's log. Every line goes to the in-memory ring (read by the in-game log viewer),
/// to the console at or above <see cref="ConsoleLevel"/>, and to any open capture.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    public const int RingCapacity = 1000;

    private static readonly object Gate = new();
    private static readonly LogEntry[] Ring = new LogEntry[RingCapacity];
    private static int _ringStart;
    private static int _ringCount;
    private static readonly List<ILogSink> Sinks = new();
    private static readonly List<LogCapture> Captures = new();
    private static readonly AsyncLocal<LogCapture[]?> FlowingCaptures = new();

    /// <summary>Lines below this level are kept in the ring but not printed.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Print to the console at all (off in tests, where captures read the log).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised after every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, DateTime.Now, context);
        ILogSink[] sinks;
        LogCapture[] captures;
        lock (Gate)
        {
            int index = (_ringStart + _ringCount) % RingCapacity;
            Ring[index] = entry;
            if (_ringCount < RingCapacity)
            {
                _ringCount++;
            }
            else
            {
                _ringStart = (_ringStart + 1) % RingCapacity;
            }

            sinks = Sinks.Count == 0 ? Array.Empty<ILogSink>() : Sinks.ToArray();
            captures = Captures.Count == 0 ? Array.Empty<LogCapture>() : Captures.ToArray();
        }

        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
            writer.WriteLine(entry.ToString());
        }

        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }

        if (captures.Length > 0)
        {
            foreach (var capture in CapturesFor())
            {
                if (!capture.Ended)
                {
                    capture.Add(entry);
                }
            }
        }

        Written?.Invoke(entry);
    }

    /// <summary>The ring's lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent()
    {
        lock (Gate)
        {
            var list = new List<LogEntry>(_ringCount);
            for (int i = 0; i < _ringCount; i++)
            {
                list.Add(Ring[(_ringStart + i) % RingCapacity]);
            }

            return list;
        }
    }

    public static void ClearRecent()
    {
        lock (Gate)
        {
            _ringStart = 0;
            _ringCount = 0;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>
    /// Collects every line written until the capture is disposed by the code that made it: on its thread and on
    /// the threads, tasks, timers and pool work started from it. Lines of code running beside it on other threads
    /// (another test) are not collected.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }

        var flowing = FlowingCaptures.Value;
        FlowingCaptures.Value = flowing == null ? new[] { capture } : flowing.Append(capture).ToArray();
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }

        var flowing = FlowingCaptures.Value;
        if (flowing != null && Array.IndexOf(flowing, capture) >= 0)
        {
            var rest = flowing.Where(c => !ReferenceEquals(c, capture)).ToArray();
            FlowingCaptures.Value = rest.Length == 0 ? null : rest;
        }
    }

    /// <summary>The captures the calling code is inside of (see <see cref="Capture"/>).</summary>
    private static LogCapture[] CapturesFor() => FlowingCaptures.Value ?? Array.Empty<LogCapture>();
}

public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        _entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        _entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    internal bool Ended { get; private set; }

    internal void Add(LogEntry entry) => _entries.Enqueue(entry);

    public void Dispose()
    {
        Ended = true;
        Log.EndCapture(this);
    }
}
