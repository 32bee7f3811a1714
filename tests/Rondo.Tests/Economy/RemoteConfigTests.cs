/*
 * Checks how the remote configuration is put together and when it reaches the running game. The
 * first tests call RemoteConfigReader directly: field defaults lie at the bottom, the built-in
 * RemoteConfig resource above them, and an override file on top. The last two install QuillKitApp
 * on the host, boot an empty "Loading" scene and step the engine until the SDK has initialised.
 * There the order matters: the override file must be written before the boot, and the
 * configuration holds its defaults until initialisation.
 */
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Economy;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// A null overridePath leaves the reader to look for remote_config.json in the data directory.
    /// </summary>
    private static QuillKitGameConfig Read(EconomyTestEngine engine, string? overridePath = null) =>
        RemoteConfigReader.Read(engine.Host.Resources, engine.DataDirectory, overridePath);

    [Fact]
    public void Fields_the_documents_do_not_set_keep_their_defaults()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        // An empty document sets nothing, so the values asserted below can come from the field
        // defaults alone.
        engine.WriteResource("RemoteConfig", "{}");

        var config = Read(engine);

        Assert.Equal(300, config.Interstitial_start_timer);
        Assert.Equal(-1, config.Simulation_energy);
        Assert.Equal(2.0f, config.other_param);
        Assert.Equal(0, config.Ultimate_Skills);
        Assert.Equal(string.Empty, config.ABTestGroupId);
        Assert.Equal(string.Empty, config.GameEconomy);
    }

    [Fact]
    public void The_data_directory_file_lies_over_the_built_in_document()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        engine.WriteResource("RemoteConfig", """{"Interstitial_start_timer": 120, "Ultimate_Skills": 1, "Banner_at_meta": 1}""");
        // The override repeats one built-in field, adds three others and leaves two alone. It also
        // gives one economy as a JSON object and the other as a string that holds JSON, since both
        // forms must be readable.
        File.WriteAllText(Path.Combine(engine.DataDirectory, "remote_config.json"),
            """{"Ultimate_Skills": 0, "Simulation_energy": 4, "GameEconomy": {"TalentsCost": [5]}, "ShopEconomy": "{\"IapsEconomy\":[]}"}""");

        var config = Read(engine);

        Assert.Equal(120, config.Interstitial_start_timer);
        Assert.Equal(1, config.Banner_at_meta);
        // An explicit 0 in the override beats the built-in 1; treating 0 as "not set" would break
        // this.
        Assert.Equal(0, config.Ultimate_Skills);
        Assert.Equal(4, config.Simulation_energy);
        // A nested object is stored as compact JSON text, so the space after the colon is gone.
        // The string form below arrives unescaped, with no second layer of quotes.
        Assert.Equal("""{"TalentsCost":[5]}""", config.GameEconomy);
        Assert.Equal("""{"IapsEconomy":[]}""", config.ShopEconomy);
    }

    [Fact]
    public void The_command_line_file_wins_over_the_data_directory_file()
    {
        using var engine = new EconomyTestEngine();
        File.WriteAllText(Path.Combine(engine.DataDirectory, "remote_config.json"), """{"Simulation_energy": 4}""");
        var explicitFile = Path.Combine(engine.DataDirectory, "mine.json");
        File.WriteAllText(explicitFile, """{"Simulation_energy": 9}""");

        Assert.Equal(9, Read(engine, explicitFile).Simulation_energy);
    }

    [Fact]
    public void A_broken_override_is_logged_and_the_built_in_values_stay()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        engine.WriteResource("RemoteConfig", """{"Interstitial_start_timer": 120}""");
        // The text stops after a comma, so the document as a whole cannot be parsed, and the 5 it
        // had already named must not be applied.
        File.WriteAllText(Path.Combine(engine.DataDirectory, "remote_config.json"), """{"Interstitial_start_timer": 5,""");
        using var log = Log.Capture();

        var config = Read(engine);

        Assert.Equal(120, config.Interstitial_start_timer);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_is_skipped_and_the_others_apply()
    {
        using var engine = new EconomyTestEngine(scratchResources: true);
        // "yes" cannot become an integer, so that field falls back to its default of 0 while its
        // neighbour is still read.
        engine.WriteResource("RemoteConfig", """{"Ultimate_Skills": "yes", "Simulation_energy": 3}""");
        using var log = Log.Capture();

        var config = Read(engine);

        Assert.Equal(0, config.Ultimate_Skills);
        Assert.Equal(3, config.Simulation_energy);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Ultimate_Skills", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_command_line_file_is_an_error()
    {
        using var engine = new EconomyTestEngine();
        using var log = Log.Capture();

        var config = Read(engine, Path.Combine(engine.DataDirectory, "nope.json"));

        // 1 comes from the built-in document, as the field default is 0, so a missing override
        // does not stop the layer beneath from loading.
        Assert.Equal(1, config.Ultimate_Skills);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Remote configuration file not found: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_hook_starts_the_sdk_before_the_first_scene_and_it_initialises_a_moment_later()
    {
        using var engine = new EconomyTestEngine();
        File.WriteAllText(Path.Combine(engine.DataDirectory, "remote_config.json"), """{"Simulation_energy": 7}""");
        QuillKitApp.Install(engine.Host, null);
        // The builder does nothing, because the boot needs a registered scene but the test is
        // about the start-up hook alone.
        engine.Host.Scenes.RegisterBuilder("Loading", _ => { });

        engine.Host.Boot("Loading");

        var sdk = Assert.IsType<LocalPublisherSdk>(QuillKit.Sdk);
        Assert.Equal("rondo", sdk.StartConfig!.AppKey);
        Assert.False(sdk.StartConfig.AutoBanner);
        Assert.False(sdk.StartConfig.BannerTimeouts);
        Assert.False(QuillKit.IsInitialized);
        // -1 is the field default. The file already says 7, so this proves the configuration is
        // not yet visible right after the boot.
        Assert.Equal(-1, QuillKit.GameConfig.Simulation_energy);

        int raised = 0;
        // Subscribing after the boot is early enough, because initialisation happens during the
        // steps that follow.
        sdk.Initialized += () => raised++;
        engine.Step(30);

        Assert.True(QuillKit.IsInitialized);
        Assert.Equal(1, raised);
        Assert.Equal(7, QuillKit.GameConfig.Simulation_energy);
        // The override does not mention this field, so the 1 shows that the built-in document lies
        // beneath it here too.
        Assert.Equal(1, QuillKit.GameConfig.Ultimate_Skills);
    }

    [Fact]
    public void A_remote_document_given_on_the_command_line_reaches_the_economy()
    {
        using var engine = new EconomyTestEngine();
        var file = Path.Combine(engine.DataDirectory, "remote.json");
        // The economy is written as a nested object; it has to pass through the configuration's
        // text form before EconomyUtils can read it as a HeroesEconomy.
        File.WriteAllText(file, """{"HeroesEconomy": {"HeroLevelUpgrades": [{"Level": 1, "UpgradeCost": 3}]}}""");
        QuillKitApp.Install(engine.Host, file);
        engine.Host.Scenes.RegisterBuilder("Loading", _ => { });
        engine.Host.Boot("Loading");
        engine.Step(30);

        var heroes = EconomyUtils.GetEconomy<HeroesEconomy>();

        Assert.Equal(3, Assert.Single(heroes.HeroLevelUpgrades).UpgradeCost);
        // The document leaves Heroes out and the list comes back empty, so a remote economy is
        // taken as it is and not filled up with other rows.
        Assert.Empty(heroes.Heroes);
    }
}
