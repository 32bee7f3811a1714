using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// The game's one handle on the platform store, kept per running engine like the publisher's SDK: a test puts its
/// own in place before the game starts, otherwise the purchase service makes the simulated store on first use.
/// </summary>
public static class PurchasingStore
{
    private static IPurchasingStore? _store;
    private static EngineHost? _host;

    /// <summary>The store of the running engine, or null before one was put in place.</summary>
    public static IPurchasingStore? Current => ReferenceEquals(_host, EngineHost.Current) ? _store : null;

    /// <summary>Puts a store in place for the running engine and returns it.</summary>
    public static IPurchasingStore Use(IPurchasingStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _host = EngineHost.Current;
        return store;
    }

    internal static void Reset()
    {
        _store = null;
        _host = null;
    }
}
