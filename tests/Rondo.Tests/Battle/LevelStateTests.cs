/*
 * Checks that constructing a new level state or meta state is enough to make it take over the data
 * of the current one.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Meta;

namespace Rondo.Tests.Battle;

public sealed class LevelStateTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_level_state_made_later_by_the_game_flow_takes_over_what_the_fight_already_holds()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        var earlier = BattleLevelVars.Current;

        // Nothing assigns Current here, so the base constructor itself has to replace it and carry
        // over the heroes and settings.
        var later = new FlowLevelState();

        Assert.Same(later, BattleLevelVars.Current);
        Assert.Same(hero, Assert.Single(later.HeroesOnLevel));
        Assert.Equal(earlier.FreezeWhenHitBallSeconds, later.FreezeWhenHitBallSeconds);
        Assert.NotEmpty(later.ProjectileSpeed);

        // The 7 is written to the old instance and read back from the new one.
        MetaViewVars.Current.Currencies[CurrencyType.Soft] = 7;
        var meta = new MetaViewVars();
        Assert.Equal(7L, meta.Currencies[CurrencyType.Soft]);
    }

    private sealed class FlowLevelState : BattleLevelVars
    {
    }
}
