using Rondo.Retention;

namespace Rondo.Flow;

/// <summary>Where the transition goes and what it hands over.</summary>
public sealed class TransitionStageArgs
{
    /// <summary>Meta, Gameplay or Simulation.</summary>
    public StageName NextStage { get; set; }

    public MetaStageArgs? MetaArgs { get; set; }

    public GameplayStageArgs? GameplayArgs { get; set; }
}

/// <summary>Why the player came back to the menus, from which level, and which feature screen to open.</summary>
public sealed class MetaStageArgs
{
    public ReturnToMenuReason Reason { get; set; }

    /// <summary>The level just left.</summary>
    public LevelViewOrigin? Level { get; set; }

    /// <summary>The meta screen to open; None for none.</summary>
    public FeatureContentType RedirectFeature { get; set; }
}

/// <summary>The level the gameplay stage plays.</summary>
public sealed class GameplayStageArgs
{
    public LevelViewOrigin? Level { get; set; }
}
