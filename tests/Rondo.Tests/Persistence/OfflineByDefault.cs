using System.Runtime.CompilerServices;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

internal static class OfflineByDefault
{
    // No test of this assembly may reach a real time server: the trusted clock starts offline, and the tests
    // of the clock itself point it at a fake server on 127.0.0.1.
    [ModuleInitializer]
    internal static void SwitchTheTimeServerOff() => NetworkTimeHelper.Offline = true;
}
