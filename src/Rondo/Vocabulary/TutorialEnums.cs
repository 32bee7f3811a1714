namespace Rondo.Vocabulary;

/// <summary>The controls a tutorial step can point at.</summary>
public enum TutorialElementType
{
    None = 0,
    LevelStart = 1,
    HeroSelection = 2,
    BattleStart = 3,
    SpawnBall = 4,
    MetaHudTab = 5,
    HeroCard = 6,
    UpgradeButton = 7,
}

/// <summary>The small switches a tutorial step can flip.</summary>
public enum TutorialMiscAction
{
    None = 0,
    HideGlowWindow = 1,
    SetTutorialComplete = 2,
    StopSpawner = 3,
    ResumeSpawner = 4,
}
