/*
 * Checks arena templates and the drawing of balls against a live engine that BattleFixture sets up
 * over the built-in data. The first class walks the campaign's levels and the weapon kinds to see
 * that their templates exist, then makes one arena and measures it. The second puts a hero and an
 * enemy into the same arena and compares sorting orders and colours. xUnit makes a new instance of
 * the class for each test case, so each gets its own fixture, and Dispose shuts that engine down
 * afterwards.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

public sealed class ArenaTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_level_of_the_campaign_has_an_arena_and_every_weapon_kind_a_hero_and_an_enemy_ball()
    {
        foreach (var level in _f.Levels.Levels)
        {
            Assert.True(_f.Host.Templates.Exists(BattleArena.TemplateFolder + level.LevelPrefab), level.LevelPrefab);
        }

        foreach (var kind in Enum.GetValues<WeaponType>().Where(k => k != WeaponType.None))
        {
            Assert.True(_f.Host.Templates.Exists(BattlePaths.HeroBall(kind)));
            Assert.True(_f.Host.Templates.Exists(BattlePaths.EnemyBall(kind)));
        }
    }

    /// <summary>
    /// The first name steps out of the arena folder and the second has the form of a settings path.
    /// Both must end like an unknown or empty name, with null and a logged error.
    /// </summary>
    [Theory]
    [InlineData("../Economy/GameEconomy")]
    [InlineData("Settings/ColorSettings")]
    [InlineData("Level_Nowhere")]
    [InlineData("")]
    public void A_level_name_from_data_resolves_only_to_a_registered_arena(string name)
    {
        using var log = Log.Capture();
        Assert.Null(BattleArena.Instantiate(name));
        Assert.True(log.Contains("No level template named", LogLevel.Error));
    }

    [Fact]
    public void An_arena_is_a_walled_field_with_its_spawn_areas()
    {
        var arena = BattleArena.Instantiate("Level_Meadow")!;
        var data = arena.Data;
        Assert.Equal(4, arena.SceneObject.GetComponentsInChildren<BoxCollider>().Count(b => b.SceneObject.CompareTag(ProjectileView.WallTag)));
        // The positions are random, so one draw inside the bounds would prove little; fifty are
        // taken for each side.
        for (int i = 0; i < 50; i++)
        {
            var hero = arena.GetRandomPositionFor(true);
            var enemy = arena.GetRandomPositionFor(false);
            Assert.True(data.HeroSpawnBounds.Contains(new Vector2(hero.X, hero.Y)));
            Assert.True(data.EnemySpawnBounds.Contains(new Vector2(enemy.X, enemy.Y)));
            Assert.Equal(0f, hero.Z);
        }

        Assert.Empty(arena.GetDamageReceivers());
        Assert.Equal(9.6f * 12.4f, arena.GetFieldArea(), 3);
    }
}

public sealed class FightLegibilityTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_walls_are_drawn_over_every_ball_and_weapon_and_an_enemy_wears_its_team_colours_not_its_weapons()
    {
        var arena = BattleArena.Instantiate("Level_Meadow")!;
        // Both balls carry a dagger, so a difference in colour between them comes from their side
        // and not from the weapon.
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Dagger), new Vector2(-2, 0)).CurrentView!;
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0)).CurrentView!;
        var walls = arena.SceneObject.GetComponentsInChildren<ArenaPicture>().Where(r => r.SceneObject.Name == "WallLook").ToList();
        Assert.Equal(4, walls.Count);
        Assert.All(walls, w => Assert.Equal(2, w.PartCount));
        // The lowest wall is the strictest case: a renderer under it is under all four.
        int lowestWall = walls.Min(w => w.SortingOrder);
        foreach (var ball in new Rondo.Engine.SceneObject[] { hero.SceneObject, enemy.SceneObject })
        {
            // Renderers at BattleOrder.Label or higher are left out, as labels may stand above the
            // walls.
            Assert.All(ball.GetComponentsInChildren<Renderer>().Where(r => r.SortingOrder < BattleOrder.Label), r => Assert.True(r.SortingOrder < lowestWall, $"{r.SceneObject.Name} at {r.SortingOrder}"));
        }

        var dagger = Rondo.Persistence.Settings.SettingsScriptableObject<Rondo.Persistence.Settings.ColorSettings>.Asset!.GetWeaponColor(WeaponType.Dagger)!;
        Assert.NotEqual(dagger.BackColor, enemy.OutlineRenderer!.Color);
        Assert.NotEqual(dagger.OutlineColor, enemy.OutlineRenderer.Color);
        Assert.NotEqual(hero.OutlineRenderer!.Color, enemy.OutlineRenderer.Color);
        Assert.NotEqual(hero.BackRenderer!.Color, enemy.BackRenderer!.Color);
    }
}
