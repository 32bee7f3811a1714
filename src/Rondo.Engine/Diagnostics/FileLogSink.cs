using System.Globalization;

namespace Rondo.Engine;

/// <summary>
/// Writes every log line to "logs/rondo.log" in the data directory. At start the logs of the last runs move up one
/// name ("rondo.1.log" is the run before, up to <see cref="KeptRuns"/> runs back) and the oldest is deleted.
/// A log that cannot be opened or written is given up quietly: the game never stops for its log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "rondo.log";

    /// <summary>How many earlier runs keep their log beside the current one.</summary>
    public const int KeptRuns = 4;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Opens this run's log in <paramref name="dataDirectory"/>; null (with the reason) when it cannot.</summary>
    public static FileLogSink? Open(string dataDirectory, out string? problem)
    {
        problem = null;
        var folder = Path.Combine(dataDirectory, FolderName);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream) { AutoFlush = true };
            return new FileLogSink(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The name of the log of the run <paramref name="runsBack"/> before this one (0 for this run).</summary>
    public static string NameOf(int runsBack) =>
        runsBack == 0 ? FileName : "rondo." + runsBack.ToString(CultureInfo.InvariantCulture) + ".log";

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(entry.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }

            _writer = null;
        }
    }

    private static void Rotate(string folder)
    {
        var oldest = Path.Combine(folder, NameOf(KeptRuns));
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (int i = KeptRuns - 1; i >= 0; i--)
        {
            var from = Path.Combine(folder, NameOf(i));
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(folder, NameOf(i + 1)), overwrite: true);
            }
        }
    }
}
