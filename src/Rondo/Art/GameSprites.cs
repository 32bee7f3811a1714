using Rondo.Engine;

namespace Rondo.Art;

/// <summary>
/// Registers the game's procedural sprites with the engine's sprite library: every id the settings name
/// (<see cref="Persistence.Settings.SpriteIds.All"/>) and the interface glyphs in <see cref="UiIds"/>.
/// Call once at start-up, before the first screen draws; calling again redraws nothing and is harmless.
/// </summary>
public static class GameSprites
{
    /// <summary>The general interface glyphs, beyond the ids the settings name.</summary>
    public static IReadOnlyList<string> UiIds => UiArt.Ids;

    public static void RegisterAll()
    {
        CurrencyArt.Register();
        GearArt.Register();
        WeaponArt.Register();
        ChestArt.Register();
        AbilityArt.Register();
        MenuArt.Register();
        UiArt.Register();
    }

    internal static void Add(string id, Icon icon) => SpriteLibrary.Register(id, icon.Drawing);
}
