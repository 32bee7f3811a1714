using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rondo.Engine.Raylib;

/// <summary>
/// On Linux machines without a sound card, ALSA prints a few dozen lines of its configuration errors straight to
/// stderr while the sound device is probed. The failure itself is reported in our log; this keeps ALSA quiet.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;

        // The library stays loaded, so the handler holds for the copy the sound backend opens by the same name.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA calls this with printf-style arguments after the format; they are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
