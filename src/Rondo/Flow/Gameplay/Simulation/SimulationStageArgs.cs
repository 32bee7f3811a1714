using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Persistence;

namespace Rondo.Flow;

/// <summary>
/// One sandbox visit's shared state: the sandbox stage makes a new one on every visit and hands the same object to
/// its sub-stages and to the sandbox HUD.
/// </summary>
public sealed class SimulationStageArgs
{
    /// <summary>The running sandbox sub-stage, set after every switch (9 while the field's zoom changes).</summary>
    public EventVariable<SimulationSubStageName> CurrentSubStage { get; } = new(SimulationSubStageName.SimulationLoad);

    /// <summary>The hero team at the last start of this visit; null until the first start.</summary>
    public List<SimulationWeaponEditOrigin>? HeroOrigins { get; set; }

    /// <summary>The enemy team at the last start of this visit; null until the first start.</summary>
    public List<SimulationWeaponEditOrigin>? EnemyOrigins { get; set; }

    /// <summary>The sandbox's arena, made by the load sub-stage.</summary>
    public LevelViewSimulation? LevelView { get; set; }

    /// <summary>Most balls per team.</summary>
    public int MaxTeamCount { get; set; } = 20;

    public EventVariable<int> HeroesCount { get; } = new(0);

    public EventVariable<int> EnemiesCount { get; } = new(0);

    /// <summary>How the next fight is paid; the stage puts the energy service's own observable here.</summary>
    public EventVariable<SimulationStartState> StartButtonState { get; set; } = new(SimulationStartState.Default);

    /// <summary>Sandbox energy left; the stage puts the energy service's own observable here.</summary>
    public EventVariable<int> AvailableEnergy { get; set; } = new(0);

    public int MaxEnergy { get; set; } = 3;
}

/// <summary>What the sandbox winner popup shows.</summary>
public sealed class SimulationWinPopupArgs
{
    /// <summary>The rewarded extra offered for an ad.</summary>
    public RewardDataEntity? AdReward { get; set; }

    /// <summary>The rewarded ad placement of the extra.</summary>
    public string AdRewardName { get; set; } = string.Empty;

    /// <summary>The winning team's copies as they were at the start.</summary>
    public List<SimulationWeaponEditOrigin> WonWeapons { get; set; } = new();

    public bool IsHeroWon { get; set; }
}

/// <summary>What the sandbox editor shows: every template, and the selected ball's copy to open on.</summary>
public sealed class SimulationEditPopupArgs
{
    public List<SimulationWeaponEditOrigin> Origins { get; set; } = new();

    public SimulationWeaponEditOrigin? Selected { get; set; }
}

/// <summary>The sandbox HUD (popup 47) as the preparation sub-stage drives it.</summary>
public interface ISimulationHud
{
    /// <summary>Shows one team's panel for these balls (an empty list changes nothing) and marks the given ball.</summary>
    void AddCharacterToHud(IReadOnlyList<CharacterViewOrigin> origins, Component? selectedView);
}

/// <summary>The sandbox winner popup (popup 50) as the result sub-stage listens to it.</summary>
public interface ISimulationWinPopup
{
    /// <summary>Raised when the player leaves the popup; true when the rewarded extra was asked for.</summary>
    event Action<bool>? ContinueClicked;
}
