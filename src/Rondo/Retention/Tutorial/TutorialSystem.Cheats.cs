using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The debug panel's hold on the tutorial.</summary>
public sealed partial class TutorialSystem : ITutorialCheats
{
    public int CurrentStepIndex =>
        Runner.CurrentModuleId.Length > 0 && Runner.Modules.TryGetValue(Runner.CurrentModuleId, out var module) ? module.CurrentStep : -1;

    public IReadOnlyList<string> ModuleIds => Runner.Modules.Keys.ToList();

    public void CheatSkipStep()
    {
        if (Runner.CurrentModuleId.Length > 0 && Runner.Modules.TryGetValue(Runner.CurrentModuleId, out var module))
        {
            module.CheatSkipStep();
        }
    }

    /// <summary>
    /// The running module is finished through its own steps (so its chain and its holds end as they would); any
    /// other module is recorded as completed, announced step by step and as completed, and saved at once.
    /// </summary>
    public void CheatCompleteModule(string moduleId)
    {
        if (string.IsNullOrEmpty(moduleId) || !Runner.Modules.ContainsKey(moduleId))
        {
            return;
        }

        if (moduleId == CurrentModuleId)
        {
            AutoCompleteCurrentModule();
            return;
        }

        SetTutorialCompleted(moduleId);
        ValidateCompleteModule(moduleId);
        _progress?.ForceSaveProgress();
    }
}
