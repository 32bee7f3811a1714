using System.Globalization;
using System.Text;

namespace Rondo.Engine;

/// <summary>
/// One game per data directory: an exclusive lock on "rondo.lock" held for the whole run. The system releases it
/// when the process ends, however it ends, so a crash never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "rondo.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock; null when another process holds it.</summary>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix (and a sharing lock on Windows).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }

        // The holder's process id, for whoever looks at the file while the game runs.
        stream.SetLength(0);
        stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        stream.Flush();
        return new DataDirectoryLock(stream, path);
    }

    public void Dispose() => _stream.Dispose();
}
