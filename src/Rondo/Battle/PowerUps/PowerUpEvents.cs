using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The reward popup's pick.</summary>
public sealed class EventRequestSelectPowerUp : EventBase
{
    public PowerUp? PowerUp;
}

/// <summary>The reward popup's reroll buttons: the free one (a talent) or the one for a rewarded ad.</summary>
public sealed class EventRequestRerollPowerUps : EventBase
{
    public bool IsFreeReroll;
}

/// <summary>The lucky-chance popup closes: claimed for an ad (<see cref="NeedClaim"/>) or declined.</summary>
public sealed class EventRequestCloseLuckyChancePowerups : EventBase
{
    public List<PowerUp>? PowerUps;
    public bool NeedClaim;
}

/// <summary>A picked power-up was applied and the choice popup hidden.</summary>
public sealed class EventPowerUpApplied : EventBase
{
}

/// <summary>The lucky chance is over: applied (with the won cards) or not.</summary>
public sealed class EventPowerupLuckyChanceClosed : EventBase
{
    public bool IsApplied;
    public List<PowerUp>? Powerups;
}

/// <summary>An info button asks for the bubble that explains its power-up.</summary>
public sealed class EventRequestShowPowerUpInfoPopup : EventBase
{
    public PowerUp? PowerUp;
    public Transform? Target;
}

/// <summary>The argument of the power-up choice popup.</summary>
public sealed class PowerUpRewardPopupArgs
{
    public List<PowerUp> PowerUps = new();
    public bool IsRerollAvailable;
    public int FreeRerollsAmount;
}

/// <summary>The weight of one power-up group in the draw of an offer's first card.</summary>
public sealed class PowerUpGroupChance
{
    public PowerUpGroupChance(PowerUpGroup group, float chance)
    {
        PowerUpGroup = group;
        Chance = chance;
    }

    public PowerUpGroup PowerUpGroup { get; }

    public float Chance { get; }
}

/// <summary>What the power-ups need of the heroes' owner: spawning a hero, the battle deck and the meta heroes' health.</summary>
public interface IPowerUpHeroes
{
    /// <summary>Puts a hero of the weapon kind on the field; null when it could not be made.</summary>
    HeroCharacter? SpawnHero(WeaponType weaponType);

    /// <summary>Fills <paramref name="into"/> with the weapons of the battle deck's heroes in slot order.</summary>
    void GetBattleDeckWeapons(List<WeaponType> into);

    /// <summary>The health stat of the player's hero of that weapon; null when there is none.</summary>
    float? GetMetaHeroHealth(WeaponType weaponType);

    /// <summary>Raised when a fallen hero was brought back.</summary>
    event Action<HeroCharacter>? HeroRevived;
}

/// <summary>The free power-up rerolls the talents grant in a level.</summary>
public interface IPowerUpTalents
{
    int GetFreePowerUpRerolls();

    bool TryFreePowerUpReroll();
}

/// <summary>The running level's talent perks for the power-ups: the talents' level manager puts itself here while a level runs.</summary>
public static class PowerUpTalentsSource
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public static IPowerUpTalents? Current
    {
        get => Scoped.Value.Talents;
        set => Scoped.Value.Talents = value;
    }

    private sealed class Holder
    {
        public IPowerUpTalents? Talents;
    }
}

/// <summary>What the power-ups read of the running level beyond the fight's own state.</summary>
public interface IPowerUpLevelState
{
    /// <summary>The reached milestone offers heroes (false at level start).</summary>
    bool IsHeroesPowerUpsMilestone { get; }
}
