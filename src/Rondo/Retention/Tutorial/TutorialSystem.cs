using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Runs the data-driven tutorial: loads every module at start, polls the triggers of the modules not yet completed
/// once a second, runs one module at a time, records completed modules in the progress and keeps the registry of
/// tutorial elements. Input and saving are never left held by a module that cannot finish: the progress load and the
/// end of a level during a running module stop it and hand both back.
/// </summary>
[ServiceInfo(Priority = -200)]
public sealed class TutorialSystem : Service, ITutorialHost, ITutorialGate
{
    /// <summary>The resource folder of the module files; a file's name is its module's id.</summary>
    public const string ModulesFolder = "Tutorials/Modules";

    private readonly Dictionary<TutorialElementType, List<TutorialElement>> _elements = new();
    private readonly List<TutorialModuleData> _moduleData = new();
    private ProgressService? _progress;
    private GameTimeService? _clock;
    private InputService? _input;
    private TutorialRunner? _runner;
    private bool _levelPlayed;

    public TutorialRunner Runner => _runner ??= CreateRunner();

    public string CurrentModuleId => Runner.CurrentModuleId;

    public bool IsAnyTutorialActive => Runner.CurrentModuleId.Length > 0;

    /// <summary>A module is running: features hold the windows they would pop up by themselves.</summary>
    public bool IsTutorialModuleRunning => IsAnyTutorialActive;

    public bool IsTutorialSkipped => Runner.IsTutorialSkipped;

    public bool IsStartTutorialPassed =>
        SettingsScriptableObject<GameplaySettings>.Asset?.StartModule is { Length: > 0 } start && Runner.IsTutorialModuleCompleted(start);

    /// <summary>Every module file under the modules folder, read and checked; broken files are logged and left out.</summary>
    public static List<TutorialModuleData> LoadModuleData()
    {
        var list = new List<TutorialModuleData>();
        foreach (var path in Runtime.Resources.List(ModulesFolder))
        {
            string id = path[(path.LastIndexOf('/') + 1)..];
            var text = Runtime.Resources.LoadText(path);
            var data = text == null ? null : TutorialModuleReader.Parse(text, id);
            if (data != null)
            {
                list.Add(data);
            }
        }

        return list;
    }

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        _progress = ServiceLocator.Get<ProgressService>();
        _clock = ServiceLocator.Get<GameTimeService>();
        _input = ServiceLocator.Get<InputService>();
    }

    protected internal override void Init()
    {
        base.Init();
        _moduleData.Clear();
        _moduleData.AddRange(LoadModuleData());
        LoadModules();
        Subscribe<EventProgressLoaded>(_ => OnProgressLoaded());
        SubscribeOnView<EventRegisterTutorialElement>(OnRegisterElement);
        SubscribeOnView<EventLevelStarted>(_ => _levelPlayed = true);
        SubscribeOnView<EventMetaMainSubStageShowed>(_ => OnMetaShowed());
        if (_clock != null)
        {
            _clock.OnRealTimeSecond += Runner.CheckTriggers;
        }
    }

    private TutorialRunner CreateRunner()
    {
        var runner = new TutorialRunner(this, CompletedList);
        runner.ModuleChanged += (prev, current) => Publish(new EventTutorialModuleChanged(prev, current));
        runner.ModuleCompleted += id => Publish(new EventTutorialModuleCompleted(id));
        runner.StepExecuted += (id, step) => Publish(new EventTutorialStepExecuted(id, step));
        runner.StepCompleted += (id, step, track) => ViewEventBus.Publish(new EventCompleteTutorialStep(id, step, track));
        runner.ActiveChanged += active => TutorialCommonVars.Current.IsTutorialActive.Value = active;
        runner.SaveRequested += () => _progress?.ForceSaveProgress();
        return runner;
    }

    private List<string> CompletedList() => _progress?.ProgressData?.CompletedTutorModules ?? _noProgress;

    private readonly List<string> _noProgress = new();

    private void LoadModules() => Runner.Load(_moduleData, TutorialTriggerFactory.CreateTutorialTrigger);

    /// <summary>The progress has been (re)loaded: whatever ran is stopped and input and saving are handed back.</summary>
    private void OnProgressLoaded()
    {
        Runner.HardStopCurrent();
        ReleaseHolds();
    }

    /// <summary>Back on the campaign screen after a level: a module still running there cannot finish any more.</summary>
    private void OnMetaShowed()
    {
        if (_levelPlayed && IsAnyTutorialActive)
        {
            Log.Warning($"Tutorial module {CurrentModuleId} did not finish within its level; it is stopped.");
            Runner.HardStopCurrent();
            ReleaseHolds();
        }

        _levelPlayed = false;
    }

    private void ReleaseHolds()
    {
        HidePopup(PopupType.TutorialAskClickWindow);
        HidePopup(PopupType.TutorialGlowWindow);
        _input?.UnlockInput(this);
        _progress?.ToggleSaving(true);
    }

    private void OnRegisterElement(EventRegisterTutorialElement e)
    {
        if (e.IsRegistering)
        {
            if (!_elements.TryGetValue(e.TutorialElementType, out var list))
            {
                _elements[e.TutorialElementType] = list = new List<TutorialElement>();
            }

            list.Add(e.TutorialElement);
        }
        else if (_elements.TryGetValue(e.TutorialElementType, out var list))
        {
            list.Remove(e.TutorialElement);
        }
    }

    public TutorialElement? GetTutorialElement(TutorialElementType type, string? collectionArg)
    {
        if (!_elements.TryGetValue(type, out var list))
        {
            return null;
        }

        foreach (var element in list)
        {
            if (string.IsNullOrEmpty(collectionArg) || element.CollectionArg == collectionArg)
            {
                return element;
            }
        }

        return null;
    }

    public void SetTutorialCompleted(string moduleId) => Runner.SetTutorialCompleted(moduleId);

    public bool IsTutorialModuleCompleted(string moduleId) => Runner.IsTutorialModuleCompleted(moduleId);

    public void ToggleTutorialSkipping(bool skip) => Runner.IsTutorialSkipped = skip;

    public void AutoCompleteCurrentModule() => Runner.AutoCompleteCurrentModule();

    public bool TryStartModule(string moduleId) => Runner.TryStartModule(moduleId);

    /// <summary>Reports every step of the module and then the module as completed, without running it.</summary>
    public void ValidateCompleteModule(string moduleId)
    {
        if (!Runner.Modules.TryGetValue(moduleId, out var module))
        {
            return;
        }

        for (int i = 0; i < module.Steps.Count; i++)
        {
            ViewEventBus.Publish(new EventCompleteTutorialStep(moduleId, i, module.Steps[i].NeedTrackAnalytic));
        }

        Publish(new EventTutorialModuleCompleted(moduleId));
    }

    // The host side of the actions.

    public void SetInputActive(bool active)
    {
        if (active)
        {
            _input?.UnlockInput(this);
        }
        else
        {
            _input?.LockInput(this);
        }
    }

    public void SetSavingEnabled(bool enabled) => _progress?.ToggleSaving(enabled);

    public void CompleteCurrentModuleAndSave()
    {
        Runner.SetTutorialCompleted(CurrentModuleId);
        _progress?.ForceSaveProgress();
    }

    public bool IsPopupShowing(PopupType type) => PopupManager.Instance?.IsPopupShowed(type) ?? false;

    public IPopup? GetPopup(PopupType type) => PopupManager.Instance?.GetPopupByType(type);

    public void HidePopup(PopupType type)
    {
        var manager = PopupManager.Instance;
        if (manager != null && manager.IsPopupShowed(type))
        {
            manager.HidePopupByType(type);
        }
    }

    public void CloseEscapablePopups() => PopupManager.Instance?.CloseAllEscapablePopups();

    public bool ShowAskClickWindow(TutorialAskClickWindowData data)
    {
        var manager = PopupManager.Instance;
        if (manager?.GetPopupByType(PopupType.TutorialAskClickWindow) is not TutorialAskClickWindow window)
        {
            return false;
        }

        manager.ShowPopup(PopupType.TutorialAskClickWindow);
        window.Set(data);
        return true;
    }

    public void PressAskClickContinue(TutorialAskClickWindowData data)
    {
        if (PopupManager.Instance?.GetPopupByType(PopupType.TutorialAskClickWindow) is TutorialAskClickWindow window
            && window.IsShowingFor(data))
        {
            window.Btn_Continue();
        }
    }

    public object? NextFrame(Action action) => CoroutineHelper.NextUpdate(action);

    public object? After(float seconds, Action action) => CoroutineHelper.After(seconds, action);

    public void Stop(object? handle) => CoroutineHelper.Stop(handle as Routine);
}
