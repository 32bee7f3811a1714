using Rondo.Engine;

namespace Rondo.Desktop.Demos;

/// <summary>
/// Small scenes that show one part of the engine on its own (<c>--demo NAME</c>, and what the program shows while
/// the game has no first scene). A demo is one file in this folder with a registration method, plus one line in
/// <see cref="All"/>. The method registers a scene builder and returns the scene's name.
/// </summary>
internal static class DemoScenes
{
    public const string Default = "shapes";

    public static readonly IReadOnlyDictionary<string, Func<EngineHost, string>> All =
        new SortedDictionary<string, Func<EngineHost, string>>(StringComparer.Ordinal)
        {
            ["shapes"] = ShapesDemo.Register,
            ["physics"] = PhysicsDemo.Register,
            ["ui"] = UiDemo.Register,
            ["shell"] = Rondo.UI.ShellDemo.Register,
            ["battle"] = BattleDemo.Register,
            ["shop"] = ShopDemo.For("shop"),
            ["shop-chests"] = ShopDemo.For("shop-chests"),
            ["shop-gems"] = ShopDemo.For("shop-gems"),
            ["shop-coins"] = ShopDemo.For("shop-coins"),
            ["shop-offers"] = ShopDemo.For("shop-offers"),
            ["store-sheet"] = ShopDemo.For("store-sheet"),
            ["offer-window"] = ShopDemo.For("offer-window"),
            ["offer-icons"] = ShopDemo.For("offer-icons"),
            ["offer-bought"] = ShopDemo.For("offer-bought"),
            ["no-ads-bought"] = ShopDemo.For("no-ads-bought"),
            ["quests"] = ShopDemo.For("quests"),
            ["quests-claimed"] = ShopDemo.For("quests-claimed"),
            ["new-hero"] = ShopDemo.For("new-hero"),
            ["heroes"] = ShopDemo.For("heroes"),
            ["hero-screen"] = ShopDemo.For("hero-screen"),
        };

    public static IEnumerable<string> Names => All.Keys;

    public static string SceneName(string demo) => "Demo/" + demo;

    /// <summary>Registers the demo's scene and returns its name, ready for <see cref="EngineHost.Boot"/>.</summary>
    public static string Register(EngineHost host, string demo)
    {
        if (!All.TryGetValue(demo, out var register))
        {
            throw new ArgumentException($"There is no demo named '{demo}'.", nameof(demo));
        }

        var scene = register(host);
        if (!host.Scenes.HasBuilder(scene))
        {
            throw new InvalidOperationException($"The '{demo}' demo registered no scene named '{scene}'.");
        }

        return scene;
    }
}
