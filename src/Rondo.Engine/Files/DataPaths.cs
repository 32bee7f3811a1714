/*
 * Works out the default data directory from environment variables and the user profile, without
 * creating or checking it.
 */
namespace Rondo.Engine;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME/rondo, else ~/.local/share/rondo, unless overridden.</summary>
public static class DataPaths
{
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A blank or relative value is ignored in favour of the home directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "rondo");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            // Without HOME, the result is relative to the working directory.
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        }

        return Path.Combine(home, ".local", "share", "rondo");
    }
}
