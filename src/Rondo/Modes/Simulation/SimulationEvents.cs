using Rondo.Core;

namespace Rondo.Modes;

/// <summary>How the next sandbox fight is paid, and the start button's look.</summary>
public enum SimulationStartState
{
    Default = 0,
    Ads = 1,
    Energy = 2,
}

// The sandbox screens' requests to the sandbox sub-stages (view bus).

/// <summary>A team's add button: add a random ball to that team.</summary>
public sealed class EventRequestAddSimulationHero : EventBase
{
    public EventRequestAddSimulationHero()
    {
    }

    public EventRequestAddSimulationHero(CharacterType characterType) => CharacterType = characterType;

    public CharacterType CharacterType;
}

/// <summary>A team's remove button: remove that team's selected ball.</summary>
public sealed class EventRequestRemoveSimulationHero : EventBase
{
    public EventRequestRemoveSimulationHero()
    {
    }

    public EventRequestRemoveSimulationHero(CharacterType characterType) => CharacterType = characterType;

    public CharacterType CharacterType;
}

/// <summary>A team's edit button: open the editor for that team's selected ball.</summary>
public sealed class EventRequestEditSimulationHero : EventBase
{
    public EventRequestEditSimulationHero()
    {
    }

    public EventRequestEditSimulationHero(CharacterType characterType) => CharacterType = characterType;

    public CharacterType CharacterType;
}

/// <summary>A weapon's equip button in the editor: replace the selected ball with a copy of that template.</summary>
public sealed class EventRequestEquipSimulationHero : EventBase
{
    public EventRequestEquipSimulationHero()
    {
    }

    public EventRequestEquipSimulationHero(SimulationWeaponEditOrigin? origin) => Origin = origin;

    public SimulationWeaponEditOrigin? Origin;
}

/// <summary>The start button: pay and start the fight.</summary>
public sealed class EventRequestStartSimulationFight : EventBase
{
}

/// <summary>Restart in the sandbox pause popup: back to the preparation with the same teams.</summary>
public sealed class EventRequestRestartSimulation : EventBase
{
}
