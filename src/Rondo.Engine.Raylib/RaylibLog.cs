using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages to the engine's log, warnings and errors only, so a normal start prints a few
/// lines of ours rather than raylib's page of driver details.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int MessageLimit = 1024;

    private static bool _installed;

    /// <summary>Call before the window opens, so the start-up messages go through it too.</summary>
    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;

        // raylib drops messages below this level before it formats them or calls us.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code from here.
        try
        {
            var text = Format(format, args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warning("raylib: " + text);
                    break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error("raylib: " + text);
                    break;
                default:
                    Log.Debug("raylib: " + text);
                    break;
            }
        }
        catch
        {
            // A message lost is better than a crash inside raylib.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
        {
            return string.Empty;
        }

        if (OperatingSystem.IsLinux())
        {
            // raylib hands over the va_list it was called with; libc formats it once, into a bounded buffer.
            byte* buffer = stackalloc byte[MessageLimit];
            int n = VsnPrintf(buffer, MessageLimit, format, args);
            if (n < 0)
            {
                return new string(format);
            }

            return Encoding.UTF8.GetString(buffer, Math.Min(n, MessageLimit - 1));
        }

        // Elsewhere the binding's own helper knows the platform's va_list.
        return Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
