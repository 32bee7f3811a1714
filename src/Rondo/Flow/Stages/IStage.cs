namespace Rondo.Flow;

/// <summary>A stage or sub-stage of the game flow, run by a <see cref="StageController"/>.</summary>
public interface IStage
{
    /// <summary>The stage's id: a boxed value of one of the stage enumerations.</summary>
    object StageId { get; }

    /// <summary>The id of the stage that follows when this one finishes.</summary>
    object NextStage { get; }

    void Initialize(object? data);

    void DeInitialize();

    void Show();

    void Hide();
}

/// <summary>What a finishing stage hands to the next one's <see cref="IStage.Initialize"/>.</summary>
public sealed class StageCallbackEventArgs : EventArgs
{
    public StageCallbackEventArgs()
    {
    }

    public StageCallbackEventArgs(object? objArgs) => ObjArgs = objArgs;

    /// <summary>The next stage's arguments; null when it needs none.</summary>
    public object? ObjArgs { get; set; }
}
