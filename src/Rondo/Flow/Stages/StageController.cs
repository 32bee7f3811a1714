using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// Runs one level of stages keyed by their boxed ids (an id matches only the same enumeration and value). When the
/// current stage finishes the controller de-initialises and hides it, records it in
/// <see cref="ViewVars.PreviosStage"/>, initialises and shows the stage it names with the finish's arguments and
/// raises <see cref="StageChanged"/>, all inside the finishing call. A finish from a stage that is not the current
/// one, or from the current one after it was hidden (a late deferred callback), is logged and ignored.
/// </summary>
public sealed class StageController : IDisposable
{
    private readonly Dictionary<object, AbstractStageBase> _stages = new();
    private bool _currentShown;

    public StageController(IEnumerable<AbstractStageBase> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        foreach (var stage in stages)
        {
            // A repeated id is a programming error: Add throws the duplicate-key error.
            _stages.Add(stage.StageId, stage);
            stage.OnStageFinished += HandleStageFinished;
        }
    }

    /// <summary>Raised after each switch made because a stage finished.</summary>
    public event Action? StageChanged;

    /// <summary>The current stage; null before the first <see cref="ShowStage"/>.</summary>
    public IStage? Stage { get; private set; }

    /// <summary>The stages this controller runs, by id.</summary>
    public IReadOnlyDictionary<object, AbstractStageBase> Stages => _stages;

    public void Init(object stageId, object? data) => ShowStage(stageId, data);

    /// <summary>Makes the stage of <paramref name="stageId"/> current, initialises and shows it; an unknown id throws before anything changes.</summary>
    public void ShowStage(object stageId, object? data)
    {
        ArgumentNullException.ThrowIfNull(stageId);
        if (!_stages.TryGetValue(stageId, out var stage))
        {
            throw new KeyNotFoundException($"No stage with the id {stageId.GetType().Name}.{stageId} is registered.");
        }

        Stage = stage;
        _currentShown = true;
        stage.Initialize(data);
        stage.Show();
        if (stageId is SubStageName subStage)
        {
            Rondo.Core.ViewEventBus.Publish(new EventSubStageShowed(subStage));
        }
    }

    /// <summary>De-initialises and hides the current stage, which stays <see cref="Stage"/>.</summary>
    public void HideCurrentStage()
    {
        if (Stage == null)
        {
            return;
        }

        _currentShown = false;
        Stage.DeInitialize();
        Stage.Hide();
    }

    public void Dispose()
    {
        foreach (var stage in _stages.Values)
        {
            stage.OnStageFinished -= HandleStageFinished;
        }
    }

    private void HandleStageFinished(object? sender, StageCallbackEventArgs e)
    {
        var current = Stage;
        if (current == null || !ReferenceEquals(sender, current) || !_currentShown)
        {
            Log.Warning($"Stage finish ignored: {Describe(sender)} finished while the current stage is {Describe(current)}{(_currentShown ? string.Empty : " (hidden)")}.");
            return;
        }

        HideCurrentStage();
        Get.ViewVars.PreviosStage = current.StageId;
        ShowStage(current.NextStage, e?.ObjArgs);
        StageChanged?.Invoke();
    }

    private static string Describe(object? stage) => stage switch
    {
        null => "none",
        IStage s => $"{s.StageId.GetType().Name}.{s.StageId}",
        _ => stage.GetType().Name,
    };
}
