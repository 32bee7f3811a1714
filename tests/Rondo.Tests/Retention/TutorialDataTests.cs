using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>Every authored module: it parses, what it points at exists, it can start, its chain ends, and it gives back input and saving.</summary>
public sealed class TutorialDataTests
{
    [Fact]
    public void Every_module_is_sound()
    {
        using var game = new FlowGame();
        game.Boot();
        var modules = TutorialSystem.LoadModuleData();
        var files = game.Host.Resources.List(TutorialSystem.ModulesFolder);
        Assert.NotEmpty(files);
        Assert.Equal(files.Count, modules.Count);
        var byId = modules.ToDictionary(m => m.Id);

        // The element types some screen of the game carries.
        var placed = new HashSet<TutorialElementType>();
        foreach (var path in game.Host.Templates.Paths.Where(p => p.StartsWith("Popups/", StringComparison.Ordinal)).ToList())
        {
            foreach (var element in game.Host.Templates.Load(path)?.GetComponentsInChildren<TutorialElement>(true) ?? new List<TutorialElement>())
            {
                placed.Add(element.ElementType);
            }
        }

        var problems = new List<string>();
        var named = modules.Select(m => m.NextModuleId).Where(id => id.Length > 0).ToHashSet();
        foreach (var module in modules)
        {
            string id = module.Id;
            if (module.TriggerData == null && !named.Contains(id))
                problems.Add($"{id}: no trigger and no module leads to it");

            // The chain ends and names only modules that exist.
            var seen = new HashSet<string> { id };
            var chain = new List<TutorialModuleData> { module };
            for (var next = module.NextModuleId; next.Length > 0; next = byId[next].NextModuleId)
            {
                if (!byId.ContainsKey(next)) { problems.Add($"{id}: next module {next} does not exist"); break; }
                if (!seen.Add(next)) { problems.Add($"{id}: its chain comes back to {next}"); break; }
                chain.Add(byId[next]);
            }

            foreach (var extra in module.CompleteAdditionalModuleIds.Where(e => !byId.ContainsKey(e)))
                problems.Add($"{id}: completes unknown module {extra}");

            bool inputOff = false, savingOff = false;
            foreach (var action in chain.SelectMany(m => m.ModuleSteps).SelectMany(s => s.Actions))
            {
                switch (action)
                {
                    case null: problems.Add($"{id}: an action of an unknown kind"); break;
                    case TutorialActionData_ToggleInput t: inputOff = !t.InputActive; break;
                    case TutorialActionData_ToggleSaving t: savingOff = t.SavingDisabled; break;
                }

                var popup = action switch
                {
                    TutorialActionData_AskClickInWindow a => a.PopupType,
                    TutorialActionData_ShowAllScroll a => a.PopupType,
                    TutorialActionData_WaitShowPopup a => a.PopupType,
                    TutorialActionData_WaitHidePopup a => a.PopupType,
                    TutorialActionData_HidePopup a => a.PopupType,
                    TutorialActionData_ShowPopup a => a.PopupType,
                    _ => PopupType.None,
                };
                if (popup != PopupType.None && !game.Host.Templates.Exists(PopupManager.PathOf(popup)))
                    problems.Add($"{id}: popup {popup} does not exist");

                var element = action switch
                {
                    TutorialActionData_AskClickInWindow a => a.TutorialElementType,
                    TutorialActionData_WaitTutorialElementRegister a => a.ElementType,
                    _ => TutorialElementType.None,
                };
                if (action is TutorialActionData_AskClickInWindow or TutorialActionData_WaitTutorialElementRegister && !placed.Contains(element))
                    problems.Add($"{id}: no screen carries a {element} element");
            }

            if (inputOff) problems.Add($"{id}: leaves input off");
            if (savingOff) problems.Add($"{id}: leaves saving off");
        }

        Assert.Empty(problems);
    }
}
