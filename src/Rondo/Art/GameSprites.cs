using Rondo.Engine;

namespace Rondo.Art;

/// <summary>
/// Registers the game's procedural sprites with the engine's sprite library: every id the settings name
/// (<see cref="Persistence.Settings.SpriteIds.All"/>) and the interface glyphs in <see cref="UiIds"/>.
/// Call once at start-up, before the first screen draws; calling again redraws nothing and is harmless.
/// The icons can be described ahead, on a worker (<see cref="Prepare"/>), while the window opens; they are
/// registered on the calling thread either way.
/// </summary>
public static class GameSprites
{
    [ThreadStatic]
    private static List<(string Id, Icon Icon)>? _collecting;

    private static Task<List<(string Id, Icon Icon)>>? _prepared;

    /// <summary>The general interface glyphs, beyond the ids the settings name.</summary>
    public static IReadOnlyList<string> UiIds => UiArt.Ids;

    /// <summary>Starts describing every icon on a worker thread; <see cref="RegisterAll"/> takes the result.</summary>
    public static void Prepare() => _prepared ??= Task.Run(Describe);

    public static void RegisterAll()
    {
        var prepared = _prepared;
        _prepared = null;
        var icons = prepared != null ? prepared.GetAwaiter().GetResult() : Describe();
        foreach (var (id, icon) in icons)
        {
            SpriteLibrary.Register(id, icon.Drawing);
        }
    }

    internal static void Add(string id, Icon icon)
    {
        if (_collecting != null)
        {
            _collecting.Add((id, icon));
        }
        else
        {
            SpriteLibrary.Register(id, icon.Drawing);
        }
    }

    private static List<(string Id, Icon Icon)> Describe()
    {
        var icons = new List<(string Id, Icon Icon)>();
        _collecting = icons;
        try
        {
            CurrencyArt.Register();
            GearArt.Register();
            WeaponSprites.Register();
            ChestArt.Register();
            AbilityArt.Register();
            MenuArt.Register();
            UiArt.Register();
        }
        finally
        {
            _collecting = null;
        }

        return icons;
    }
}
