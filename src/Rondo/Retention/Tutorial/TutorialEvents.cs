using Rondo.Core;

namespace Rondo.Retention;

/// <summary>A module started (previous id, new id) or the last module of a chain ended (its id, empty).</summary>
public sealed class EventTutorialModuleChanged(string prevModuleId, string currentModuleId) : EventBase
{
    public string PrevModuleId { get; } = prevModuleId;
    public string CurrentModuleId { get; } = currentModuleId;
}

/// <summary>A step of a module started.</summary>
public sealed class EventTutorialStepExecuted(string moduleId, int stepNumber) : EventBase
{
    public string ModuleId { get; } = moduleId;
    public int StepNumber { get; } = stepNumber;
}

/// <summary>A step of a module ended (view bus).</summary>
public sealed class EventCompleteTutorialStep(string module, int step, bool needTrackAnalytic) : EventBase
{
    public string Module { get; } = module;
    public int Step { get; } = step;
    public bool NeedTrackAnalytic { get; } = needTrackAnalytic;
}

/// <summary>A tutorial element registers or leaves (view bus).</summary>
public sealed class EventRegisterTutorialElement(bool isRegistering, TutorialElementType type, TutorialElement element) : EventBase
{
    public bool IsRegistering { get; } = isRegistering;
    public TutorialElementType TutorialElementType { get; } = type;
    public TutorialElement TutorialElement { get; } = element;
}
