/*
 * Checks two things a ball must do for the sandbox: wait motionless until the fight starts, and
 * take stat changes while it exists. The first test builds an enemy by hand in the order view,
 * body, character, simulation values, and then moves it from PrepareForSimulation to
 * StartSimulation. The second changes a hero's stats directly.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

/// <summary>The ball operations the sandbox's editor and fight rely on.</summary>
public sealed class SandboxBallTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_held_ball_stands_still_with_its_weapon_at_rest_until_it_is_released_into_the_fight()
    {
        var economy = BattleFixture.Economy(WeaponType.Sword, rotation: 1f);
        var view = ViewGenerator.GetOrCreateItemView<EnemyCharacterView>(BattlePaths.EnemyBall(WeaponType.Sword), true, true)!;
        view.SetPosition(new Vector3(1f, 2f, 0f));
        // The gravity of 0.5 given here reads as 0 while the ball is held and must come back once
        // the simulation starts.
        BallSetup.ApplyBody(view.Body, 1f, 0.5f, 0f);
        var enemy = CharacterFactory.CreateCharacter<EnemyCharacter>(WeaponFactory.CreateWeapon(economy)!, view);
        enemy.InitSimulation(economy);
        view.PrepareForSimulation();
        _f.Step(30);
        Assert.True(view.IsMovementStopped);
        Assert.Equal(0f, view.Body!.GravityScale);
        Assert.False(view.Weapon!.IsUpdating);
        Assert.Equal(-45f, view.WeaponRotateRoot!.LocalEulerAngles.Z, 3);
        Assert.True(Vector2.Distance(new Vector2(1f, 2f), new Vector2(view.WorldPosition.X, view.WorldPosition.Y)) < 1e-3f);

        view.StartSimulation();
        _f.Step(10);
        Assert.False(view.IsMovementStopped);
        Assert.Equal(0.5f, view.Body.GravityScale);
        Assert.True(view.Weapon.IsUpdating);
        Assert.True(view.Body.Velocity.Length() > 0f);
    }

    [Fact]
    public void A_sandbox_stat_change_resets_health_to_the_new_maximum_and_respins_the_weapon()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Dagger, health: 100f, rotation: 1f));
        // Health is lowered first, so that reaching 300 proves a full refill; merely adding the
        // 200 gained to a wounded ball would end lower.
        hero.ApplyDamage(40f, false, false);
        hero.UpdateSimulationStat(StatType.Health, 300f);
        hero.UpdateSimulationStat(StatType.RotationSpeed, 2.5f);
        Assert.Equal(300f, hero.ViewOrigin.Health.Value);
        Assert.Equal(300f, hero.BaseHealth);
        Assert.Equal(2.5f, hero.Weapon.WeaponOrigin.RotationSpeed.Value);
    }
}
