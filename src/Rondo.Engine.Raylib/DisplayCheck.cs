using System.Runtime.InteropServices;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window set-up crashes the process when its X11 connection
/// fails, so on Linux the connection is tried first, the same way (libX11, XOpenDisplay on $DISPLAY).
/// The trial connection stays open until the window is up: an X server with no clients left resets itself,
/// and a connection made during the reset fails.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private readonly nint _library;
    private readonly nint _connection;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;

    private DisplayCheck(nint library, nint connection, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        _library = library;
        _connection = connection;
        _close = close;
    }

    /// <summary>A held connection to the display, or null with the reason there is none.</summary>
    public static DisplayCheck? Connect(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayCheck(0, 0, null);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11 is not installed";
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            problem = "libX11 lacks XOpenDisplay";
            return null;
        }

        var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"the X display {display} cannot be reached";
            return null;
        }

        return new DisplayCheck(x11, connection, (delegate* unmanaged[Cdecl]<nint, int>)close);
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            _close(_connection);
        }

        if (_library != 0)
        {
            NativeLibrary.Free(_library);
        }
    }
}
