using Rondo.Core;
using Rondo.Engine;

namespace Rondo;

/// <summary>What the command line hands to the game.</summary>
public sealed record LaunchOptions
{
    /// <summary>A remote-configuration file that overrides the built-in one and the data directory's.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Developer tools (the debug panel) are reachable.</summary>
    public bool Developer { get; init; }

    /// <summary>With the developer tools: play level 1 by itself up to this moment (see <see cref="Flow.DevScenario"/>).</summary>
    public string? DevScene { get; init; }
}

/// <summary>The game's entry point: registers its scenes, templates and start-up hooks on the engine.</summary>
public static class RondoGame
{
    /// <summary>The application's version text (saved progress is stamped with it).</summary>
    public const string Version = "1.6.0";

    /// <summary>The application's store identifier.</summary>
    public const string Identifier = "games.rondo";

    /// <summary>The scene every run starts in.</summary>
    public const string FirstScene = ServiceLocator.StartSceneName;

    /// <summary>
    /// Starts, on worker threads, what the game's set-up will need from its built-in data (its icons described,
    /// its settings and economy documents parsed), so that it is ready when <see cref="Configure"/> asks; for the
    /// desktop to call before it opens the window. Nothing of it changes what the game does.
    /// </summary>
    public static void PrepareStart(string? resourcesRoot = null)
    {
        Art.GameSprites.Prepare();
        var store = new ResourceStore(resourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.ColorSettings>(store, Persistence.Settings.ColorSettings.FileName);
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.IconsSettings>(store, Persistence.Settings.IconsSettings.FileName);
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.GameplaySettings>(store, Persistence.Settings.GameplaySettings.FileName);
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.AudioSettings>(store, Persistence.Settings.AudioSettings.FileName);
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.BundleSettings>(store, Persistence.Settings.BundleSettings.FileName);
        Persistence.Settings.SettingsJson.Prefetch<Persistence.Settings.FeatureUnlockSettings>(store, Persistence.Settings.FeatureUnlockSettings.FileName);
        Persistence.Economy.EconomyFile.PrefetchBuiltIn(store);
        Persistence.SaveFormatWarmUp.Start();
    }

    /// <summary>Sets the game up on <paramref name="host"/> and returns the name of its first scene.</summary>
    public static string? Configure(EngineHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        // The economy documents parse on workers while the sprites, templates and first scenes are set up.
        Persistence.Economy.EconomyFile.PrefetchBuiltIn(host.Resources);
        Art.GameSprites.RegisterAll();
        UI.UiTemplates.RegisterAll(host, options.Developer);
        Battle.BattleTemplates.Register(host);
        Meta.MetaTemplates.Register(host);
        Retention.RetentionTemplates.Register(host);
        Monetization.MonetizationTemplates.Register(host);
        Battle.PowerUpTemplates.Register(host);
        Flow.FlowScenes.Register(host);
        host.Scenes.AfterFirstSceneLoad += static () => ServiceLocator.Init(ServiceCatalog.Services);
        Persistence.Economy.QuillKitApp.Install(host, options.RemoteConfigPath);
        if (options.Developer && options.DevScene != null)
        {
            Flow.DevScenario.Install(host, options.DevScene);
        }

        return FirstScene;
    }

    /// <summary>The start-up scene: the ticker that drives the services for the whole run, and the splash.</summary>
    internal static void BuildLoadingScene(Scene scene) => Flow.FlowScenes.BuildLoading(scene);
}
