/*
 * Tests by trial whether a directory can hold files, and turns the refusals it expects into a
 * finished sentence instead of an exception. Prepare rules out a file at the path, creates missing
 * directories, then writes and deletes a probe file. When creation fails, ExistingAncestor
 * supplies the place to name, and Reason shortens I/O messages, for DataDirectoryLock as well.
 */
namespace Rondo.Engine;

/// <summary>Makes sure a data directory exists and takes files, and says in one sentence why not when it cannot.</summary>
public static class DataDirectoryCheck
{
    /// <summary>Creates <paramref name="directory"/> when needed and tries a write in it; null when it is usable, else the reason.</summary>
    public static string? Prepare(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var full = Path.GetFullPath(directory);
        if (File.Exists(full))
        {
            return $"The data directory {full} cannot be used: it is a file, not a directory.";
        }

        if (!Directory.Exists(full))
        {
            // Looked up before the attempt, so the messages name the nearest path that already
            // existed: for /a/b/c with only /a present, that is /a.
            var ancestor = ExistingAncestor(full);
            if (ancestor != null && File.Exists(ancestor))
            {
                return $"The data directory {full} cannot be created: {ancestor} is a file, not a directory.";
            }

            try
            {
                Directory.CreateDirectory(full);
            }
            catch (UnauthorizedAccessException)
            {
                return $"The data directory {full} cannot be created: permission to write in {ancestor ?? "its parent"} is denied.";
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // Both types derive from IOException, so this clause must stay ahead of the
                // general one.
                return $"The data directory {full} cannot be created: the file system at {ancestor ?? "its parent"} does not allow new directories there.";
            }
            catch (IOException e)
            {
                return $"The data directory {full} cannot be created: {Reason(e)}.";
            }
        }

        // An existing directory may still refuse files, so a real write decides; the process id
        // keeps probes of processes running side by side apart.
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (UnauthorizedAccessException)
        {
            return $"The data directory {full} is not writable: permission denied.";
        }
        catch (IOException e)
        {
            return $"The data directory {full} is not writable: {Reason(e)}.";
        }

        return null;
    }

    private static string? ExistingAncestor(string full)
    {
        // Starts at the parent; GetDirectoryName returns null for a root, which ends the walk.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir) || File.Exists(dir))
            {
                return dir;
            }
        }

        return null;
    }

    /// <summary>The cause of a failed write in a few words ("the disk is full").</summary>
    internal static string Reason(IOException e)
    {
        // Callers add their own full stop, so a trailing one is cut here.
        var message = e.Message.TrimEnd('.', ' ');
        if (message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return "it is on a read-only file system";
        }

        if (message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full";
        }

        return message;
    }
}
