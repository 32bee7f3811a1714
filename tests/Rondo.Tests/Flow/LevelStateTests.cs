/*
 * Covers the shared state of a running level and the lookup of its template. LevelViewVars holds
 * named time blockers, the health total of a wave and the references to the current level; the
 * tests drive these directly and read the result from the object, the global time scale or the
 * log. The path tests register templates by hand and check which names from data lead to one of
 * them.
 */
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence.Economy;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.GameFlow;

public sealed class LevelStateTests
{
    /// <summary>
    /// Blockers act as a set of names, not as a counter: stopping "a" twice needs one resume, and
    /// resuming "b" does not release "a". In "stop a,stop b,resume a" the name "b" is still held,
    /// so the scale stays 0.
    /// </summary>
    [Theory]
    [InlineData("stop a", 0f)]
    [InlineData("stop a,stop b,resume a", 0f)]
    [InlineData("stop a,stop b,resume a,resume b", 1f)]
    [InlineData("stop a,stop a,resume a", 1f)]
    [InlineData("resume a", 1f)]
    [InlineData("stop a,resume b", 0f)]
    [InlineData("stop a,clear", 1f)]
    [InlineData("stop a,clear,stop b,resume b", 1f)]
    public void Time_runs_only_while_no_blocker_is_held(string steps, float expectedScale)
    {
        using var engine = new GameTestEngine();
        var vars = new LevelViewVars();
        // The time scale is static, so it is set here to keep a value left by another test out of
        // the result.
        Time.TimeScale = 1f;
        foreach (var step in steps.Split(','))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "stop":
                    vars.StopMovement(parts[1]);
                    break;
                case "resume":
                    vars.ResumeMovement(parts[1]);
                    break;
                case "clear":
                    vars.Clear();
                    Assert.Empty(vars.TimeBlockers);
                    break;
            }
        }

        Assert.Equal(expectedScale, Time.TimeScale);
    }

    [Fact]
    public void The_waves_health_counts_only_enemies_the_economy_knows()
    {
        using var game = new FlowGame().BootToCampaign();
        var vars = Get.LevelViewVars;
        // An arbitrary non-zero value, so that the check after the failed calculation can tell
        // "left alone" from "reset to zero".
        vars.TotalWaveHP = 7;
        using (var log = Log.Capture())
        {
            vars.WaveEconomy = null;
            vars.CalculateWaveAverageHP();
            Assert.Equal(7, vars.TotalWaveHP);
            Assert.True(log.Contains("WaveEconomy is null, cannot calculate CalculateWaveAverageHP", LogLevel.Error));
        }

        var enemy = Get.LevelsEconomy.Enemies[0];
        float health = StatValueData.Find(enemy.Stats, StatType.Health);
        // Three known enemies count and five unknown ones add nothing: with a health of 10 the
        // result would be 30. Despite the method's name, the value is a total and not an average.
        vars.WaveEconomy = new LevelWaveEconomy
        {
            EnemySetup =
            {
                new WaveEnemySetup { EnemyId = enemy.EnemyId, EnemyCount = 3 },
                new WaveEnemySetup { EnemyId = "no_such_enemy", EnemyCount = 5 },
            },
        };
        vars.CalculateWaveAverageHP();
        // Without this, an enemy with no health would make the equality below hold as 0 = 0.
        Assert.True(health > 0);
        Assert.Equal(health * 3, vars.TotalWaveHP);
    }

    [Fact]
    public void Clear_ends_the_level_but_keeps_the_counters_until_the_next_level_sets_them()
    {
        using var engine = new GameTestEngine().Boot();
        var vars = new LevelViewVars();
        // A real component on a scene object is needed, since Clear is expected to destroy the
        // field and not merely drop the reference.
        var field = new SceneObject("Level").AddComponent<LevelView>();
        vars.LevelView = field;
        vars.CurrentLevelOrigin = new LevelViewOrigin { LevelId = 3 };
        vars.Wave.Value = 4;
        vars.LuckyChancesUsed = 2;
        vars.CurrentScaleTier = 0.8f;
        vars.IsMaxExpMilestone.Value = true;
        using var log = Log.Capture();
        // Left held on purpose: Clear must warn about a blocker still in place and name it, as the
        // last assertion checks.
        vars.StopMovement("LevelPausePopup");

        vars.Clear();
        Assert.True(field.IsDestroyed);
        Assert.Null(vars.LevelView);
        Assert.Null(vars.Field);
        Assert.Null(vars.CurrentLevelOrigin);
        // The wave is the one value set above that survives Clear; the lucky chances, the scale
        // tier and the milestone flag go back to their defaults.
        Assert.Equal(4, vars.Wave.Value);
        Assert.Equal(0, vars.LuckyChancesUsed);
        Assert.Equal(1f, vars.CurrentScaleTier);
        Assert.False(vars.IsMaxExpMilestone.Value);
        Assert.Empty(vars.HeroesOnLevel);
        Assert.True(log.Contains("LevelPausePopup", LogLevel.Warning));
    }
}

public sealed class LevelTemplatePathTests
{
    [Theory]
    [InlineData("Level_Test", true)]
    [InlineData("Level_Missing", false)]
    [InlineData("../Popups/MetaHud", false)]
    [InlineData("..", false)]
    [InlineData("Sub/Level_Test", false)]
    [InlineData("C:\\\\Level_Test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_level_name_from_data_resolves_only_to_a_registered_level_template(string? name, bool resolves)
    {
        using var engine = new GameTestEngine();
        engine.Host.Templates.Register("Prefabs/Levels/Level_Test", () => new SceneObject("Level_Test"));
        // Registered so that the row naming MetaHud is refused even though a popup template of
        // that name exists.
        engine.Host.Templates.Register("Popups/MetaHud", () => new SceneObject("MetaHud"));
        using var log = Log.Capture();
        var path = PrefabPath.Level(name);
        Assert.Equal(resolves ? "Prefabs/Levels/" + name : null, path);
        // Ties the log to the result in both directions: a name that resolves logs neither error,
        // and a refused one, null and empty included, logs at least one of them.
        Assert.Equal(!resolves, log.Contains("Level template", LogLevel.Error) || log.Contains("Not a level template name", LogLevel.Error));
    }
}
