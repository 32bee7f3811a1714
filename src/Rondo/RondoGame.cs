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

    /// <summary>Sets the game up on <paramref name="host"/> and returns the name of its first scene.</summary>
    public static string? Configure(EngineHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        Art.GameSprites.RegisterAll();
        UI.UiTemplates.RegisterAll(host, options.Developer);
        Battle.BattleTemplates.Register(host);
        Meta.MetaTemplates.Register(host);
        Retention.RetentionTemplates.Register(host);
        Flow.FlowScenes.Register(host);
        host.Scenes.AfterFirstSceneLoad += static () => ServiceLocator.Init(ServiceCatalog.Services);
        Platform.QuillKitApp.Install(host, options);
        return FirstScene;
    }

    /// <summary>The start-up scene: the ticker that drives the services for the whole run, and the splash.</summary>
    internal static void BuildLoadingScene(Scene scene) => Flow.FlowScenes.BuildLoading(scene);
}
