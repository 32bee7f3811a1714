/*
 * Checks two things about the level tables: that a level is looked up in the table belonging to
 * its LevelType, and that the sanity check reports wave enemies with no enemy row. The lookup
 * cases share one sample economy, while the sanity check builds its own file object and reads the
 * result from the captured log.
 */
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.Economy;

public sealed class LevelsEconomyTests
{
    /// <summary>
    /// Id 1 stands in each of the three tables, so just the name tells which table answered. The
    /// second campaign row with id 1 makes the lookup prove that the earlier row wins.
    /// </summary>
    private static LevelsEconomy Sample() => new()
    {
        Levels = { new LevelEconomy { LevelId = 1, LevelName = "campaign" }, new LevelEconomy { LevelId = 1, LevelName = "second" } },
        RescueSpikesLevels = { new RescueSpikesLevelEconomy { LevelId = 1, LevelName = "spikes" } },
        RescuePrisonLevels = { new RescuePrisonLevelEconomy { LevelId = 1, LevelName = "prison" } },
    };

    [Theory]
    [InlineData(LevelType.Default, 1, "campaign")]
    [InlineData(LevelType.BossLevel, 1, "campaign")]
    [InlineData(LevelType.Simulation, 1, "campaign")]
    [InlineData(LevelType.RescueSpikes, 1, "spikes")]
    [InlineData(LevelType.RescuePrison, 1, "prison")]
    [InlineData(LevelType.Default, 2, null)]
    [InlineData(LevelType.RescuePrison, 2, null)]
    public void Levels_are_found_in_the_table_of_their_type(LevelType type, int id, string? name)
    {
        // An id without a row gives a null economy, which the null-conditional turns into the null
        // name expected for id 2.
        Assert.Equal(name, Sample().GetLevelEconomy(type, id)?.LevelName);
    }

    [Fact]
    public void The_sanity_check_names_every_wave_enemy_without_a_row()
    {
        using var engine = new EconomyTestEngine();
        var file = new LevelsEconomyFile
        {
            LevelsEconomy = new LevelsEconomy
            {
                Enemies = { new EnemyEconomy { EnemyId = "known" } },
                Levels =
                {
                    new LevelEconomy
                    {
                        LevelId = 4,
                        Waves =
                        {
                            new LevelWaveEconomy { WaveId = 2, EnemySetup = { new WaveEnemySetup { EnemyId = "known" }, new WaveEnemySetup { EnemyId = "ghost" } } },
                        },
                    },
                },
            },
        };
        using var log = Log.Capture();

        file.SanityCheck();

        // Comparing the whole list of errors also proves that "known", which has a row, is not
        // reported.
        Assert.Equal(new[] { "Cannot find enemy economy for enemy ID: ghost in level 4, wave 2" }, log.Messages(LogLevel.Error));
    }
}
