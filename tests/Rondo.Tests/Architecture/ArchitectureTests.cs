/*
 * Checks the folder structure of the compiled game and engine against the layering rules.
 * FolderGraph.Of reads an assembly into a graph of references between folders, a LayerRules
 * function turns that graph into readable violation lines, and Clean fails the test with those
 * lines. Other tests feed small hand-made graphs or type lists to the same functions, to show that
 * a breach really is reported. The graphs of the real assemblies are cached and shared between
 * tests, so a test that adds edges must build its own.
 */
using Rondo.Engine;

namespace Rondo.Tests.Architecture;

public class ArchitectureTests
{
    /// <summary>
    /// The name is both the cache key and the directory under "src/" that the source paths are
    /// matched against, so it has to follow the project's directory if that is renamed.
    /// </summary>
    private static FolderGraph Game => FolderGraph.Of(typeof(RondoGame).Assembly, "Rondo");

    private static FolderGraph Engine => FolderGraph.Of(typeof(SceneObject).Assembly, "Rondo.Engine");

    /// <summary>
    /// Puts each violation on a line of its own in the failure message, so one run shows the whole
    /// list.
    /// </summary>
    private static void Clean(List<string> violations) =>
        Assert.True(violations.Count == 0, string.Join(Environment.NewLine, violations));

    [Fact]
    public void Game_folders_reference_only_themselves_and_the_folders_below()
    {
        Clean(LayerRules.UpwardReferences(Game, LayerRules.GameLayers, LayerRules.KnownExceptions));
    }

    [Fact]
    public void Every_known_exception_is_still_needed()
    {
        // Remove a line from LayerRules.KnownExceptions once its reference is gone, so it cannot come back.
        Clean(LayerRules.KnownExceptions.Where(e => !Game.HasEdge(e.From, e.To)).Select(e => $"{e.From} -> {e.To} is gone").ToList());
    }

    [Fact]
    public void Game_folders_form_no_cycle()
    {
        Clean(LayerRules.FolderCycles(Game, LayerRules.KnownExceptions));
    }

    [Fact]
    public void Engine_folders_form_no_cycle()
    {
        // The files at the engine's root (the host and its options) are the engine's top: they tie every folder
        // together and every folder may reach the running host.
        Clean(LayerRules.FolderCycles(Engine, null, FolderGraph.Root));
    }

    [Fact]
    public void Engine_references_neither_the_game_nor_the_backend()
    {
        // External entries read "assembly:type", and a prefix matches only when a ':' or '.'
        // follows it. "Rondo" therefore catches an assembly of that name and those named
        // "Rondo.Something"; the engine's own types are not external and never enter the list.
        Clean(LayerRules.ReferencesTo(Engine, "Rondo", "Rondo.Engine.Raylib", "Raylib-cs", "Raylib_cs"));
    }

    [Fact]
    public void Game_does_not_reference_raylib_or_the_backend()
    {
        Clean(LayerRules.ReferencesTo(Game, "Rondo.Engine.Raylib", "Raylib-cs", "Raylib_cs"));
    }

    [Fact]
    public void The_graph_sees_references_inside_method_bodies_and_enumerations()
    {
        // Sanity of the reading itself: the catalogue names services only by typeof inside an initialiser, and
        // persistence stores the shared enumerations.
        Assert.True(Game.HasEdge(FolderGraph.Root, "Flow"));
        Assert.True(Game.HasEdge("Persistence", "Vocabulary"));
        Assert.True(Engine.HasEdge("Rendering", "Core"));
    }

    [Fact]
    public void A_reference_from_persistence_up_to_the_flow_is_caught()
    {
        var graph = new FolderGraph(["Core", "Vocabulary", "Persistence", "Flow"]);
        graph.Add("Persistence", "Vocabulary", "Rondo.Persistence.ProgressData -> Rondo.Vocabulary.LevelType");
        graph.Add("Flow", "Persistence", "Rondo.Flow.LevelView -> Rondo.Persistence.ProgressData");
        // The downward edges must pass both rules first, so that whatever is found afterwards can
        // come only from the edge added below.
        Assert.Empty(LayerRules.UpwardReferences(graph, LayerRules.GameLayers));
        Assert.Empty(LayerRules.FolderCycles(graph));

        graph.Add("Persistence", "Flow", "Rondo.Persistence.ProgressData -> Rondo.Flow.LevelView");

        // Persistence has rank 3 and Flow rank 9, so this edge points up.
        var upward = Assert.Single(LayerRules.UpwardReferences(graph, LayerRules.GameLayers, LayerRules.KnownExceptions));
        Assert.StartsWith("Persistence -> Flow: Rondo.Persistence.ProgressData -> Rondo.Flow.LevelView", upward);
        // The new edge closes a loop with Flow -> Persistence. Names in a group are sorted, so
        // Flow comes first, and Vocabulary stays out because no edge leaves it.
        Assert.StartsWith("Flow <-> Persistence", Assert.Single(LayerRules.FolderCycles(graph, LayerRules.KnownExceptions)));
    }

    [Fact]
    public void A_reference_against_the_stated_order_of_the_features_or_of_platform_and_persistence_is_caught()
    {
        var graph = new FolderGraph(["Platform", "Persistence", "Battle", "Meta", "Monetization", "Modes", "Retention"]);
        graph.Add("Persistence", "Platform", "Rondo.Persistence.NetworkTimeHelper -> Rondo.Platform.ITimeServer");
        graph.Add("Meta", "Battle", "Rondo.Meta.BattlePowerService -> Rondo.Battle.BattleLevelVars");
        graph.Add("Monetization", "Meta", "Rondo.Monetization.AnalyticsService -> Rondo.Meta.IMetaAnalytics");
        graph.Add("Modes", "Meta", "Rondo.Modes.DungeonStageWidget -> Rondo.Meta.MetaViewVars");
        graph.Add("Retention", "Monetization", "Rondo.Retention.ShopBadgeNotification -> Rondo.Monetization.CooldownAdOrigin");
        graph.Add("Retention", "Modes", "Rondo.Retention.DungeonBadgeNotifier -> Rondo.Modes.DungeonViewOrigin");
        // Each edge so far goes to a lower rank, such as Retention (8) to Monetization (7) or Meta
        // (6) to Battle (5).
        Assert.Empty(LayerRules.UpwardReferences(graph, LayerRules.GameLayers));

        graph.Add("Modes", "Monetization", "Rondo.Modes.RescueLevelService -> Rondo.Monetization.AdsService");
        graph.Add("Platform", "Persistence", "Rondo.Platform.AdOverlay -> Rondo.Persistence.ProgressService");
        graph.Add("Battle", "Meta", "Rondo.Battle.BattleLevelVars -> Rondo.Meta.HeroesService");
        // The lines arrive in ordinal order, and cutting at the first colon drops the examples but
        // keeps the "(same layer)" mark. Modes and Monetization share rank 7; the other two edges
        // climb from 5 to 6 and from 2 to 3.
        Assert.Equal(
            new[] { "Battle -> Meta", "Modes -> Monetization (same layer)", "Platform -> Persistence" },
            LayerRules.UpwardReferences(graph, LayerRules.GameLayers).Select(l => l[..l.IndexOf(':')]));
    }

    [Fact]
    public void No_two_top_level_types_of_the_game_share_a_name()
    {
        Clean(LayerRules.SharedNames(typeof(RondoGame).Assembly.GetTypes(), LayerRules.KnownSharedNames));
        // The list of allowed names is held empty too, so a duplicate cannot be let through by
        // adding it there.
        Assert.Empty(LayerRules.KnownSharedNames);
    }

    [Fact]
    public void Two_types_of_one_name_in_different_namespaces_are_caught()
    {
        // Uri has no namesake in this list, so only the Timer group is reported.
        var shared = Assert.Single(LayerRules.SharedNames([typeof(System.Threading.Timer), typeof(System.Timers.Timer), typeof(System.Uri)]));
        Assert.Equal("Timer: System.Threading.Timer, System.Timers.Timer", shared);
    }

    [Fact]
    public void A_new_folder_must_be_given_a_layer()
    {
        // This graph has no edges, so the one line reported is the one for Gadgets having no rank.
        var graph = new FolderGraph(["Core", "Gadgets"]);
        Assert.Single(LayerRules.UpwardReferences(graph, LayerRules.GameLayers));
    }
}
