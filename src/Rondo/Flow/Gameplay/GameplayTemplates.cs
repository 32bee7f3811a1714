/*
 * Ties each popup type or prefab path of the level and simulation screens to the method that
 * builds it. Register does this on the host's template registry, registers the sprite sets, and
 * then calls the arena, rescue and level views to add their own templates.
 */
using Rondo.Battle;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>The templates of the level: its HUD and cards, the level-flow popups and the level objects.</summary>
public static class GameplayTemplates
{
    /// <summary>
    /// A null host throws before anything is registered, so a failed call of that kind leaves no
    /// partial set.
    /// </summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameplaySprites.RegisterAll();
        var templates = host.Templates;
        // Build is handed over as a delegate and not run here. A new popup needs such a line under
        // its own PopupType.
        UiTemplates.RegisterPopup(templates, PopupType.GameHud, GameHud.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LevelWinPopup, LevelWinPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LevelLosePopup, LevelLosePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LastChancePopup, LastChancePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LevelPausePopup, LevelPausePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LevelRetreatPopup, LevelRetreatPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.BossIncomingPopup, BossIncomingPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.RateUsPopup, RateUsPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.NewHighscorePopup, NewHighscorePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.LevelRevivePopup, LevelRevivePopup.Build);
        // Widgets have no popup type, so they are registered under their own PrefabPath.
        templates.Register(HeroHudWidget.PrefabPath, HeroHudWidget.Build);
        templates.Register(LastChanceHeroWidget.PrefabPath, LastChanceHeroWidget.Build);
        SimulationSprites.RegisterAll();
        UiTemplates.RegisterPopup(templates, PopupType.SimulationHud, SimulationHud.Build);
        UiTemplates.RegisterPopup(templates, PopupType.SimulationPausePopup, SimulationPausePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.SimulationEditPopup, SimulationEditPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.SimulationWinPopup, SimulationWinPopup.Build);
        templates.Register(SimulationWeaponEditElement.PrefabPath, SimulationWeaponEditElement.Build);
        BattleArena.RegisterTemplates(host);
        // Takes no host because it only gives LevelView two root builders, under the names
        // LevelViewPrison and LevelViewSpikes.
        RescueLevelTemplates.Register();
        LevelView.RegisterTemplates(host);
        LevelViewSimulation.RegisterTemplate(host);
    }
}
