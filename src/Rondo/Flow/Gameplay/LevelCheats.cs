using Rondo.Battle;
using Rondo.Core;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// What the debug panel may do to the running level. The gameplay stage hands one to the panel while a level is
/// shown and takes it back when the level ends, so outside a level the panel's level buttons do nothing.
/// </summary>
public sealed class LevelCheats : ILevelCheats
{
    private readonly LevelViewVars _vars;

    public LevelCheats(LevelViewVars vars) => _vars = vars ?? throw new ArgumentNullException(nameof(vars));

    public IReadOnlyList<PowerUpLevelEconomy>? GetPowerUpPool(bool includeAddCharacter) =>
        _vars.PowerUpManager?.GetPowerUpPool(includeAddCharacter);

    public void Cheat_AddPowerUp(PowerUpLevelEconomy levelEconomy) => _vars.PowerUpManager?.Cheat_AddPowerUp(levelEconomy);

    public void StopMovement(string id) => _vars.StopMovement(id);

    public void ResumeMovement(string id) => _vars.ResumeMovement(id);

    public void AddLevelExperience(float exp) => ViewEventBus.Publish(new EventEnemyDamaged(null, 0f, 0f, exp));

    public void CompleteLevel()
    {
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        ViewEventBus.Publish(new InterstitialWatchedEvent());
    }

    public void FailLevel()
    {
        ViewEventBus.Publish(new EventCheatFailLevel());
        ViewEventBus.Publish(new InterstitialWatchedEvent());
    }

    public void PrintHeroesPower() => ViewEventBus.Publish(new EventCheatCalculateLevelHeroesPower());
}
