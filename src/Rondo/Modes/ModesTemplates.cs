/*
 * Ties the side modes' UI builders to the engine's template registry in a single Register call, so
 * that pools and popups can later create them by path or popup type.
 */
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>The side modes' templates: the rescue screen, its line cards, the stages popup and its stage cards.</summary>
public static class ModesTemplates
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        templates.Register(DungeonScreen.TemplatePath, DungeonScreen.Build);
        templates.Register(DungeonLevelWidget.PrefabPath, DungeonLevelWidget.Build);
        UiTemplates.RegisterPopup(templates, PopupType.DungeonStagesPopup, DungeonStagesPopup.Build);
        templates.Register(DungeonStageWidget.PrefabPath, DungeonStageWidget.Build);
        // A template already registered under this path is kept. The lambda hands the registry to
        // the builder, which instantiates the base reward item from it, so that item's template
        // must exist whenever the builder runs.
        if (!templates.Exists(DungeonStageWidget.FirstClearItemPath))
        {
            templates.Register(DungeonStageWidget.FirstClearItemPath, () => DungeonStageWidget.BuildFirstClearItem(templates));
        }

        if (!templates.Exists(DungeonStageWidget.RepeatItemPath))
        {
            templates.Register(DungeonStageWidget.RepeatItemPath, () => DungeonStageWidget.BuildRepeatItem(templates));
        }
    }
}
