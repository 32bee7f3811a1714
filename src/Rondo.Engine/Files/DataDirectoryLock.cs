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

    /// <summary>Takes the lock; null when another process holds it. A directory where the lock cannot be written throws <see cref="IOException"/>.</summary>
    public static DataDirectoryLock? TryAcquire(string directory) =>
        TryAcquire(directory, out var problem) ?? (problem == null ? null : throw new IOException(problem));

    /// <summary>
    /// Takes the lock. Null with no <paramref name="problem"/> when another process holds it; null with one sentence
    /// in <paramref name="problem"/> when the lock file cannot be made or written (a full disk, a read-only or
    /// forbidden directory).
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix (and a sharing lock on Windows).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(directory, e);
            return null;
        }

        try
        {
            // The holder's process id, for whoever looks at the file while the game runs.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(directory, e);
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // The bytes that did not fit are lost with the stream; the lock is released all the same.
            }

            return null;
        }

        return new DataDirectoryLock(stream, path);
    }

    // Another process holding the lock: EWOULDBLOCK from flock on Unix, a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == 11 || e.HResult == 35 || (e.HResult & 0xFFFF) is 32 or 33;

    private static string Unusable(string directory, Exception e) =>
        $"The data directory {Path.GetFullPath(directory)} is not writable: "
        + (e is IOException io ? DataDirectoryCheck.Reason(io) : "permission denied") + ".";

    public void Dispose() => _stream.Dispose();
}
