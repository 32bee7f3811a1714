using Rondo.Engine;

namespace Rondo.Retention;

/// <summary>
/// The tutorial's rules without the game around it: the module table, the triggers of the modules not yet completed,
/// one running module at a time, chains, completion records, automatic completion and the hard stop.
/// </summary>
public sealed class TutorialRunner
{
    private readonly Dictionary<string, TutorialModule> _modules = new(StringComparer.Ordinal);
    private readonly List<(string Id, Func<bool> TryTrigger)> _triggers = new();
    private readonly ITutorialHost _host;
    private readonly Func<List<string>> _completed;

    public TutorialRunner(ITutorialHost host, Func<List<string>> completed)
    {
        _host = host;
        _completed = completed;
    }

    public string CurrentModuleId { get; private set; } = string.Empty;

    public bool IsTutorialSkipped { get; set; }

    public IReadOnlyDictionary<string, TutorialModule> Modules => _modules;

    public int TriggerCount => _triggers.Count;

    public event Action<string, string>? ModuleChanged;
    public event Action<string>? ModuleCompleted;
    public event Action<string, int>? StepExecuted;
    public event Action<string, int, bool>? StepCompleted;
    public event Action<bool>? ActiveChanged;
    public event Action? SaveRequested;

    /// <summary>Builds the modules, in the order of their triggers' names, and a trigger for each one not completed.</summary>
    public void Load(IEnumerable<TutorialModuleData> modules, Func<string, TutorialTriggerData, Func<bool>?> makeTrigger)
    {
        _modules.Clear();
        _triggers.Clear();
        foreach (var data in modules.OrderBy(m => m.TriggerData?.Name ?? string.Empty, StringComparer.Ordinal))
        {
            var module = new TutorialModule(data, _host);
            string id = data.Id;
            module.OnStep += i => StepExecuted?.Invoke(id, i);
            module.StepCompleted += i => StepCompleted?.Invoke(id, i, module.Steps[i].NeedTrackAnalytic);
            _modules[id] = module;
            if (!_completed().Contains(id) && data.TriggerData != null && makeTrigger(id, data.TriggerData) is { } trigger)
            {
                _triggers.Add((id, trigger));
            }
        }
    }

    /// <summary>Asks the triggers in order while nothing runs; at most one module starts per check.</summary>
    public void CheckTriggers()
    {
        for (int i = 0; i < _triggers.Count && CurrentModuleId.Length == 0; i++)
        {
            if (_triggers[i].TryTrigger() && TryStartModule(_triggers[i].Id))
            {
                _triggers.RemoveAt(i);
                return;
            }
        }
    }

    public bool TryStartModule(string id) =>
        !string.IsNullOrEmpty(id) && !_completed().Contains(id) && TryExecuteModule(id);

    public bool TryExecuteModule(string id)
    {
        if (IsTutorialSkipped || string.IsNullOrEmpty(id))
        {
            return false;
        }

        if (!_modules.TryGetValue(id, out var module))
        {
            Log.Error("Tutorial module not found: " + id);
            return false;
        }

        string previous = CurrentModuleId;
        CurrentModuleId = id;
        ModuleChanged?.Invoke(previous, id);
        ActiveChanged?.Invoke(true);
        module.Execute(() => OnModuleCompleted(module));
        return true;
    }

    private void OnModuleCompleted(TutorialModule module)
    {
        if (!TryExecuteModule(module.Data.NextModuleId))
        {
            string id = CurrentModuleId;
            CurrentModuleId = string.Empty;
            ModuleCompleted?.Invoke(id);
            SetTutorialCompleted(id);
            ModuleChanged?.Invoke(id, string.Empty);
            ActiveChanged?.Invoke(false);
        }

        foreach (var extra in module.Data.CompleteAdditionalModuleIds)
        {
            SetTutorialCompleted(extra);
        }

        SaveRequested?.Invoke();
    }

    public void SetTutorialCompleted(string id)
    {
        var completed = _completed();
        if (!string.IsNullOrEmpty(id) && !completed.Contains(id))
        {
            completed.Add(id);
        }
    }

    public bool IsTutorialModuleCompleted(string id) => _completed().Contains(id);

    public void AutoCompleteCurrentModule()
    {
        if (CurrentModuleId.Length > 0 && _modules.TryGetValue(CurrentModuleId, out var module))
        {
            module.SetForAutoComplete();
        }
    }

    /// <summary>Stops the running module for good and leaves the idle state; true when one was running.</summary>
    public bool HardStopCurrent()
    {
        if (CurrentModuleId.Length == 0)
        {
            return false;
        }

        if (_modules.TryGetValue(CurrentModuleId, out var module))
        {
            module.HardStop();
        }

        CurrentModuleId = string.Empty;
        ActiveChanged?.Invoke(false);
        return true;
    }
}
