namespace Rondo.UI;

/// <summary>The tutorial's switches and queries the debug panel offers (implemented by the tutorial's service).</summary>
public interface ITutorialCheats
{
    /// <summary>The running module's id; empty when none runs.</summary>
    string CurrentModuleId { get; }

    /// <summary>The index of the running module's current step; −1 when none runs.</summary>
    int CurrentStepIndex { get; }

    bool IsTutorialSkipped { get; }

    /// <summary>Whether the start module of the gameplay settings is completed.</summary>
    bool IsStartTutorialPassed { get; }

    /// <summary>Every loaded module's id, in load order.</summary>
    IReadOnlyList<string> ModuleIds { get; }

    bool IsTutorialModuleCompleted(string moduleId);

    /// <summary>While on, no module starts.</summary>
    void ToggleTutorialSkipping(bool skip);

    /// <summary>Finishes the running module: its current step now, each later one on the frame after it starts.</summary>
    void AutoCompleteCurrentModule();

    /// <summary>Finishes the running module's current step.</summary>
    void CheatSkipStep();

    /// <summary>Records the module as completed, reports its steps and its completion, and saves.</summary>
    void CheatCompleteModule(string moduleId);
}
