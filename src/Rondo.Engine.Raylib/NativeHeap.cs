using System.Runtime.InteropServices;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The C heap's unused pages handed back to the system. Building the font atlases on worker threads, loading a
/// screen, and the software renderer compiling its shaders leave scratch memory freed but still resident for the
/// rest of the run; glibc returns it only when asked. Elsewhere (another C library, another system) this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
