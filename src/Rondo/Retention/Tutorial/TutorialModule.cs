namespace Rondo.Retention;

/// <summary>A step at run time: its actions run side by side; it ends when the last of them ends.</summary>
public sealed class TutorialModuleStep
{
    private readonly List<ITutorialAction> _actions = new();
    private readonly List<ITutorialAction> _inProgress = new();
    private Action? _onComplete;

    public TutorialModuleStep(TutorialStepData data, ITutorialHost host)
    {
        Data = data;
        foreach (var actionData in data.Actions)
        {
            var action = TutorialActionsFactory.CreateTutorialAction(actionData, host);
            if (action != null)
            {
                _actions.Add(action);
            }
        }
    }

    public TutorialStepData Data { get; }

    public IReadOnlyList<ITutorialAction> Actions => _actions;

    public bool NeedTrackAnalytic => Data.TrackInAnalytic;

    public void Execute(Action onComplete)
    {
        _onComplete = onComplete;
        if (_actions.Count == 0)
        {
            Finish();
            return;
        }

        _inProgress.Clear();
        _inProgress.AddRange(_actions);
        foreach (var action in _actions)
        {
            var started = action;
            started.Execute(() => OnActionComplete(started));
        }
    }

    private void OnActionComplete(ITutorialAction action)
    {
        if (_inProgress.Remove(action) && _inProgress.Count == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    public void CheatSkip()
    {
        foreach (var action in _inProgress.ToArray())
        {
            action.CheatExecute();
        }

        Finish();
    }

    public void HardStop()
    {
        _onComplete = null;
        foreach (var action in _inProgress.ToArray())
        {
            action.CheatExecute();
        }

        _inProgress.Clear();
    }
}

/// <summary>A module at run time: its steps run one after another.</summary>
public sealed class TutorialModule
{
    private readonly List<TutorialModuleStep> _steps = new();
    private readonly ITutorialHost _host;
    private Action? _onComplete;
    private bool _autoComplete;
    private int _run;

    public TutorialModule(TutorialModuleData data, ITutorialHost host)
    {
        Data = data;
        _host = host;
        foreach (var step in data.ModuleSteps)
        {
            _steps.Add(new TutorialModuleStep(step, host));
        }
    }

    public TutorialModuleData Data { get; }

    public IReadOnlyList<TutorialModuleStep> Steps => _steps;

    public int CurrentStep { get; private set; } = -1;

    /// <summary>Raised with the index of each step as it starts.</summary>
    public event Action<int>? OnStep;

    public void Execute(Action onComplete)
    {
        _run++;
        _autoComplete = false;
        if (_steps.Count == 0)
        {
            onComplete();
            return;
        }

        _onComplete = onComplete;
        RunStep(0);
    }

    private void RunStep(int index)
    {
        int run = _run;
        CurrentStep = index;
        OnStep?.Invoke(index);
        if (run != _run || _onComplete == null)
        {
            return;
        }

        var step = _steps[index];
        step.Execute(() => OnStepFinished(index, run));
        if (_autoComplete && run == _run && CurrentStep == index && _onComplete != null)
        {
            _host.NextFrame(() =>
            {
                if (run == _run && CurrentStep == index && _onComplete != null)
                {
                    step.CheatSkip();
                }
            });
        }
    }

    private void OnStepFinished(int index, int run)
    {
        if (run != _run || _onComplete == null || index != CurrentStep)
        {
            return;
        }

        StepCompleted?.Invoke(index);
        if (index + 1 < _steps.Count)
        {
            RunStep(index + 1);
            return;
        }

        CurrentStep = -1;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    /// <summary>Raised with the index of each step as it ends.</summary>
    public event Action<int>? StepCompleted;

    public bool IsRunning => _onComplete != null;

    public void SetForAutoComplete()
    {
        _autoComplete = true;
        CheatSkipStep();
    }

    public void CheatSkipStep()
    {
        if (_onComplete != null && CurrentStep >= 0)
        {
            _steps[CurrentStep].CheatSkip();
        }
    }

    /// <summary>Stops the module for good: the current step's completion is dropped, then its running actions are finished.</summary>
    public void HardStop()
    {
        _run++;
        _onComplete = null;
        if (CurrentStep >= 0 && CurrentStep < _steps.Count)
        {
            _steps[CurrentStep].HardStop();
        }

        CurrentStep = -1;
    }
}
