using System.Globalization;
using System.Runtime.InteropServices;

namespace Rondo.Engine;

/// <summary>
/// Whole-file writes that leave either the old file or the new one, never a partial file, even across a power
/// loss: the new text goes to a temporary file that is flushed to disk, renamed over the old one, and then the
/// directory itself is flushed so the rename is on disk too.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        if (!string.IsNullOrEmpty(dir))
        {
            FlushDirectory(dir);
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a damaged file (or a directory standing where a file belongs) aside as "name.bad-yyyyMMdd-HHmmss" so
    /// nothing overwrites it; returns the new path, or null when there is nothing at <paramref name="path"/>.
    /// </summary>
    public static string? SetAside(string path)
    {
        bool isDirectory = Directory.Exists(path);
        if (!isDirectory && !File.Exists(path))
        {
            return null;
        }

        var target = AsideName(path);
        if (isDirectory)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }

        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
        return target;
    }

    /// <summary>Copies a damaged file aside as "name.bad-…", leaving it in place; returns the copy's path, or null when there is no file.</summary>
    public static string? CopyAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var target = AsideName(path);
        File.Copy(path, target);
        return target;
    }

    /// <summary>Puts the directory's entries (renames, new files) on disk. Where the system cannot, nothing happens.</summary>
    public static void FlushDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory) || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = NativeFiles.open(directory, 0);
            if (fd < 0)
            {
                return;
            }

            NativeFiles.fsync(fd);
            NativeFiles.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename is still atomic, only not yet flushed.
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".bad-" + stamp;
        int n = 1;
        while (File.Exists(target) || Directory.Exists(target))
        {
            target = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            n++;
        }

        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static class NativeFiles
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
