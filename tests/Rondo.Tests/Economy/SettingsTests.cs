/*
 * Checks how settings assets are found, cached and parsed, and how BundleSettings picks views and
 * buttons. The asset tests go through SettingsScriptableObject, which needs an EconomyTestEngine
 * alive; they use scratch resources where a file is deleted or replaced. The bundle tests mostly
 * parse a small inline document through SettingsJson, so they do not depend on the shipped assets.
 */
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Tests.Economy;

public sealed class SettingsTests
{
    [Fact]
    public void An_asset_is_loaded_once_with_a_log_line()
    {
        using var engine = new EconomyTestEngine();
        using var log = Log.Capture();

        var first = new SettingsLinker().IconsSettings;
        // A second linker must hand out the same object, so the cached asset belongs to the
        // settings type and not to the linker.
        var second = new SettingsLinker().IconsSettings;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(log.Messages(), m => m == "SettingsScriptableObject. Loading from resources : Settings/IconsSettings");
        Assert.Equal("Settings/ColorSettings", SettingsScriptableObject<ColorSettings>.FileName);
    }

    [Fact]
    public void A_missing_asset_is_looked_for_again_at_every_access()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        File.Delete(Path.Combine(engine.ResourcesRoot, "Settings", "GameplaySettings.json"));
        using var log = Log.Capture();

        Assert.Null(SettingsScriptableObject<GameplaySettings>.Asset);
        Assert.Null(SettingsScriptableObject<GameplaySettings>.Asset);

        // A failed load is not remembered: two accesses give two loading lines. An asset that
        // appears later can therefore still be found.
        Assert.Equal(2, log.Messages().Count(m => m == "SettingsScriptableObject. Loading from resources : Settings/GameplaySettings"));
        Assert.Contains("Settings asset not found: Settings/GameplaySettings", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Colours_read_as_rgba_text()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        engine.WriteResource("Settings/ColorSettings", """{"WeaponColor":[{"WeaponType":"Bow","BackColor":"#FF800040","OutlineColor":"#102030"}]}""");

        var colors = SettingsScriptableObject<ColorSettings>.Asset!;
        var bow = colors.GetWeaponColor(WeaponType.Bow)!;

        // Alpha stands last in the text: FF, 80, 00, 40 are red 255, green 128, blue 0 and alpha
        // 64.
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), bow.BackColor);
        // Six digits leave alpha out, and the result equals the three-argument colour.
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), bow.OutlineColor);
        Assert.Null(colors.GetWeaponColor(WeaponType.Sword));
    }

    [Fact]
    public void A_broken_colour_fails_the_asset_with_an_error()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        // "orange" is not in hex form. One unreadable colour makes the whole asset null instead of
        // leaving a gap in a single row.
        engine.WriteResource("Settings/ColorSettings", """{"WeaponColor":[{"WeaponType":"Bow","BackColor":"orange"}]}""");
        using var log = Log.Capture();

        Assert.Null(SettingsScriptableObject<ColorSettings>.Asset);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Settings asset Settings/ColorSettings does not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// m_keys and m_values are parallel arrays: the key at one index belongs to the value at the
    /// same index, here "big" to "big_a".
    /// </summary>
    private static BundleSettings Bundles() => SettingsJson.Parse<BundleSettings>("""
        {
          "IAPBundlePrefabDictionary": [
            {"StoreId": "a", "BundlePrefab": "popup_a", "BundlePrefabShop": "shop_a",
             "CustomBundleViewContainerDictionary": {"m_keys": ["big"], "m_values": ["big_a"]}}
          ],
          "BundleHudButtonsList": [{"Type": "first", "OfferButton": "button_first"}, {"Type": "a", "OfferButton": "button_a"}]
        }
        """)!;

    /// <summary>
    /// A null, empty or blank custom view leaves the choice to the shop flag. A named one decides
    /// alone: "small" is unknown and gives null, even though a shop view exists to fall back on.
    /// </summary>
    [Theory]
    [InlineData("a", false, null, "popup_a")]
    [InlineData("a", true, "", "shop_a")]
    [InlineData("a", true, "  ", "shop_a")]
    [InlineData("a", false, "big", "big_a")]
    [InlineData("a", true, "small", null)]
    [InlineData("b", true, null, null)]
    public void Bundle_views_are_found_by_store_id_and_custom_view(string storeId, bool shop, string? customView, string? expected)
    {
        Assert.Equal(expected, Bundles().GetIAPBundlePrefab(storeId, shop, customView));
    }

    [Fact]
    public void A_store_id_without_its_own_button_gets_the_first_one()
    {
        var bundles = Bundles();
        Assert.Equal("button_a", bundles.GetBundleButton("a"));
        // "unknown" has no row of its own, so the lookup falls back to "button_first".
        Assert.Equal("button_first", bundles.GetBundleButton("unknown"));

        using var engine = new EconomyTestEngine();
        using var log = Log.Capture();
        // With an empty list there is no first button to fall back on, so the result is null and
        // an error is logged.
        Assert.Null(new BundleSettings().GetBundleButton("a"));
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_build_information_names_the_build_and_the_application_key()
    {
        using var engine = new EconomyTestEngine();
        var build = BuildScriptableObject.Load();
        Assert.False(string.IsNullOrWhiteSpace(build.BuildNumber));
        Assert.Matches("^[a-z0-9]+$", build.AppKey);
    }
}
