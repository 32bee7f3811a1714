namespace Rondo.Vocabulary;

// The sub-stages of a level; the other shared enumerations live in their subsystems' folders (Battle, Meta, Flow...).
// Their numbers are stored in saves and economy documents and never change.

/// <summary>The sub-stages of a running level.</summary>
public enum SubStageName
{
    LevelLoad = 0,
    PowerUpSelection = 1,
    EnemySpawn = 2,
    Fight = 3,
    WaveComplete = 4,
    LevelComplete = 5,
    LastChance = 6,
    LevelFail = 7,
    LevelResume = 8,
    ScaleChange = 9,
    RescueSpikesFight = 10,
    RescuePrisonFight = 11,
    SwipeTutorAnimation = 12,
}
