using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Rondo.Engine;

/// <summary>
/// Reads a small text file named from outside (the command line, the data directory) without trusting it to be
/// one: a directory, a device such as /dev/zero, a pipe that would block the start for ever, or a file larger than
/// the limit is refused with one sentence before anything is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole text of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long; null with the reason in <paramref name="problem"/> otherwise.</summary>
    public static string? TryReadText(string path, long maxBytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        if (Directory.Exists(path))
        {
            problem = $"{path} is a directory, not a file.";
            return null;
        }

        if (!File.Exists(path))
        {
            problem = $"no such file: {path}";
            return null;
        }

        if (!IsRegularFile(path))
        {
            problem = $"{path} is not a regular file (a device, a pipe or a socket cannot be read as one).";
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                problem = TooLarge(path, maxBytes);
                return null;
            }

            // The file may grow while it is read: reading stops as soon as it passes the limit.
            var chunk = new byte[64 * 1024];
            using var memory = new MemoryStream();
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                memory.Write(chunk, 0, read);
                if (memory.Length > maxBytes)
                {
                    problem = TooLarge(path, maxBytes);
                    return null;
                }
            }

            return new UTF8Encoding(false).GetString(memory.GetBuffer(), 0, (int)memory.Length).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The limit in words ("4 MB").</summary>
    public static string Describe(long bytes) => bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string TooLarge(string path, long maxBytes) => $"{path} is larger than {Describe(maxBytes)}.";

    // On Linux the file's type is asked of the system (statx, whose layout is the same on every architecture)
    // without opening it, since opening a pipe waits for a writer. Elsewhere only directories are told apart.
    private static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var buffer = new byte[256];
            if (Native.statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return true; // Not known here; the read below reports what goes wrong.
            }

            int mode = BitConverter.ToUInt16(buffer, 28);
            return (mode & 0xF000) == 0x8000;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    private static class Native
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
