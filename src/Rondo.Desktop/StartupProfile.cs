using System.Runtime;

namespace Rondo.Desktop;

/// <summary>
/// The runtime's multi-core start-up compilation: each start records which methods it compiled, in order, to
/// "startup.jitprofile" in the data directory, and the next start compiles those on background threads while the
/// main thread opens the window and loads the game, instead of one by one as it first calls them. A missing or
/// stale profile only costs the speed-up; the runtime checks the file and ignores one it cannot use.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDirectory)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(Path.GetFullPath(dataDirectory));
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Start-up is only slower without it.
        }
    }
}
