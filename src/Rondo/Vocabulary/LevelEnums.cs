namespace Rondo.Vocabulary;

/// <summary>The kinds of level: campaign, the two rescue lines, the sandbox and boss levels.</summary>
public enum LevelType
{
    Default = 1,
    RescueSpikes = 2,
    RescuePrison = 3,
    Simulation = 4,
    BossLevel = 5,
}

/// <summary>The kind of a level's wave.</summary>
public enum WaveEnemyType
{
    Default = 1,
    Hard = 2,
    Boss = 3,
}
