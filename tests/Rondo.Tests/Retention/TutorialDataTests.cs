/*
 * Boots a whole FlowGame, loads the tutorial modules through TutorialSystem.LoadModuleData and
 * compares them with the popup and prefab templates and with the feature unlock settings. Each
 * module is followed along NextModuleId into a chain, and the chain's actions are walked in order
 * while two flags track whether input and saving are switched off. Findings are collected as text
 * in one list and asserted at the end, so a single run names all the broken modules and not just
 * the first.
 */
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
        // An empty folder would let every later check pass with nothing checked. Equal counts show
        // that no file was dropped while loading.
        Assert.NotEmpty(files);
        Assert.Equal(files.Count, modules.Count);
        // ToDictionary throws on a repeated key, so two modules with the same id fail here.
        var byId = modules.ToDictionary(m => m.Id);

        // The element types some screen or pooled card of the game carries, with the arguments fixed in the template
        // (cards filled at run time carry none there).
        var placed = new HashSet<TutorialElementType>();
        var fixedArgs = new HashSet<(TutorialElementType, string)>();
        foreach (var path in game.Host.Templates.Paths.Where(p => p.StartsWith("Popups/", StringComparison.Ordinal) || p.StartsWith("Prefabs/UI/", StringComparison.Ordinal)).ToList())
        {
            // The search includes inactive children, since a screen may keep its controls hidden
            // in the template. A template that does not load counts as having no elements.
            foreach (var element in game.Host.Templates.Load(path)?.GetComponentsInChildren<TutorialElement>(true) ?? new List<TutorialElement>())
            {
                placed.Add(element.ElementType);
                if (element.CollectionArg.Length > 0)
                    fixedArgs.Add((element.ElementType, element.CollectionArg));
            }
        }

        var problems = new List<string>();
        // The ids some module leads to. A module without a trigger can only start through one of
        // them.
        var named = modules.Select(m => m.NextModuleId).Where(id => id.Length > 0).ToHashSet();
        foreach (var module in modules)
        {
            string id = module.Id;
            if (module.TriggerData == null && !named.Contains(id))
                problems.Add($"{id}: no trigger and no module leads to it");
            if (module.TriggerData is TutorialTriggerData_PopupOpen open && !game.Host.Templates.Exists(PopupManager.PathOf(open.PopupType)))
                problems.Add($"{id}: its trigger waits for popup {open.PopupType}, which does not exist");

            // The chain ends and names only modules that exist.
            var seen = new HashSet<string> { id };
            var chain = new List<TutorialModuleData> { module };
            // The step to the next module indexes byId directly, which works because an unknown id
            // breaks out of the loop before that step runs. The starting id is already in seen, so
            // a chain A, B, A stops when A comes up again, and chain holds just A and B.
            for (var next = module.NextModuleId; next.Length > 0; next = byId[next].NextModuleId)
            {
                if (!byId.ContainsKey(next)) { problems.Add($"{id}: next module {next} does not exist"); break; }
                if (!seen.Add(next)) { problems.Add($"{id}: its chain comes back to {next}"); break; }
                chain.Add(byId[next]);
            }

            foreach (var extra in module.CompleteAdditionalModuleIds.Where(e => !byId.ContainsKey(e)))
                problems.Add($"{id}: completes unknown module {extra}");

            // Both flags run on across the whole chain, because one module may switch input off
            // and leave it to its successor to switch it on again.
            bool inputOff = false, savingOff = false;
            foreach (var action in chain.SelectMany(m => m.ModuleSteps).SelectMany(s => s.Actions))
            {
                // The guard on inputOff covers all four kinds of wait in its case. The flag holds
                // the state at that point of the chain, so the same wait is fine before the
                // switch-off or after input is back.
                switch (action)
                {
                    case null: problems.Add($"{id}: an action of an unknown kind"); break;
                    case TutorialActionData_ToggleInput t: inputOff = !t.InputActive; break;
                    case TutorialActionData_ToggleSaving t: savingOff = t.SavingDisabled; break;

                    // A wait on the game may never end: with the input off the player could do nothing about it.
                    case TutorialActionData_WaitShowPopup or TutorialActionData_WaitHidePopup or TutorialActionData_WaitForSubStage
                        or TutorialActionData_WaitTutorialElementRegister when inputOff:
                        problems.Add($"{id}: waits on the game with the input off ({action.Name})");
                        break;
                }

                // None comes out for actions without a popup and for those that leave it unset.
                // Both skip the check below.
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
                // The placed test applies to both kinds, since the type pattern is evaluated as a
                // whole before the &&. An element type left at None is looked up like any other.
                if (action is TutorialActionData_AskClickInWindow or TutorialActionData_WaitTutorialElementRegister && !placed.Contains(element))
                    problems.Add($"{id}: no screen carries a {element} element");

                // An argument must name an element that carries it, where the templates fix their arguments.
                string argument = action switch
                {
                    TutorialActionData_AskClickInWindow a => a.CollectionArgument,
                    TutorialActionData_WaitTutorialElementRegister a => a.CollectionArgs,
                    _ => string.Empty,
                };
                // If the templates fix "1" and "2" for a type, asking for "3" is a problem. A type
                // with no fixed arguments accepts any, because its cards get theirs at run time.
                if (argument.Length > 0 && fixedArgs.Any(f => f.Item1 == element) && !fixedArgs.Contains((element, argument)))
                    problems.Add($"{id}: no {element} element carries the argument {argument}");

                // An enum can hold a number that has no name, so having parsed does not prove that
                // the sub-stage exists.
                if (action is TutorialActionData_WaitForSubStage wait && !Enum.IsDefined(wait.SubStageName))
                    problems.Add($"{id}: waits for an unknown sub-stage {wait.SubStageName}");
            }

            // Judged after the last action of the chain. Every module is also taken as a start of
            // its own, so one in the middle is checked with only what follows it.
            if (inputOff) problems.Add($"{id}: leaves input off");
            if (savingOff) problems.Add($"{id}: leaves saving off");
        }

        // Every tutorial-locked feature names a module that can run.
        foreach (var entry in Rondo.Flow.Get.Settings.FeatureUnlocks!.LockedByTutorial)
        {
            // The right half reads unlocking only when the lookup succeeded. A null id is reported
            // too.
            if (entry.Id == null || !byId.TryGetValue(entry.Id, out var unlocking) || (unlocking.TriggerData == null && !named.Contains(entry.Id)))
                problems.Add($"{entry.Type}: locked by module {entry.Id}, which no trigger or chain starts");
        }

        Assert.Empty(problems);
    }
}
