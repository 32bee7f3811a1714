namespace Rondo.Vocabulary;

/// <summary>The top-level stages of the game.</summary>
public enum StageName
{
    Loading = 0,
    Transition = 1,
    Gameplay = 2,
    Meta = 3,
    Simulation = 4,
}

/// <summary>The sub-stages of the meta menus: the meta load, the unused hand-over step and one per bottom-bar screen.</summary>
public enum MetaSubStageName
{
    MetaLoad = 0,
    MetaTransitToGame = 1,
    MetaScreenShop = 2,
    MetaScreenCollection = 3,
    MetaScreenCampaign = 4,
    MetaScreenDungeon = 5,
    MetaScreenTalents = 6,
}

/// <summary>The sub-stages of the sandbox.</summary>
public enum SimulationSubStageName
{
    SimulationLoad = 0,
    SimulationFight = 1,
    SimulationResult = 2,
    SimulationPrepare = 3,
}

/// <summary>The five screens of the meta bottom bar; a screen's sub-stage id is its value plus one.</summary>
public enum MetaHudScreenType
{
    Shop = 1,
    HeroCollection = 2,
    Campaign = 3,
    Dungeon = 4,
    Talents = 5,
}

/// <summary>Why the player came back to the menus.</summary>
public enum ReturnToMenuReason
{
    None = 0,
    LevelAbandoned = 1,
    LevelCompleted = 2,
    LevelFailed = 3,
}
