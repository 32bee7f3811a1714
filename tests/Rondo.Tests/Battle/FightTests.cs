/*
 * Runs whole battles without a camera and checks that each ends in time and repeats exactly. The
 * theory feeds a row of Setups into the test, which builds a BattleSetup, hands it to Fight twice
 * with seed 7 and compares the results. Fight owns a BattleFixture for its whole run, so the two
 * fights follow one another and the second starts from a freshly built fixture.
 */
using System.Globalization;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Tests.Battle;

/// <summary>Whole fights on the physics facade, headless, from the built-in data.</summary>
public sealed class FightTests
{
    /// <summary>
    /// Upper limit of 10,800 frames, which is three minutes at 60 frames a second.
    /// </summary>
    private const int MaxFrames = 60 * 180;

    /// <summary>
    /// Health is written with the round-trip format and invariant culture, so a difference in the
    /// last bit of a float shows up in the text, while the machine's locale does not.
    /// </summary>
    private static (CharacterType? Winner, int Frames, string Survivors) Fight(int seed, BattleSetup setup)
    {
        using var f = new BattleFixture(seed);
        var harness = BattleHarness.Build(setup);
        f.StepUntil(() => harness.IsOver, MaxFrames);
        var vars = BattleLevelVars.Current;
        var survivors = string.Join(",", vars.HeroesOnLevel.Select(h => h.Weapon.WeaponType + ":" + h.ViewOrigin.Health.Value.ToString("R", CultureInfo.InvariantCulture))
            .Concat(vars.EnemiesOnLevel.Select(e => e.ViewOrigin.EnemyId + ":" + e.ViewOrigin.Health.Value.ToString("R", CultureInfo.InvariantCulture))));
        return (harness.Winner, harness.Frames, survivors);
    }

    public static TheoryData<string, string, int, int, int> Setups => new()
    {
        // level template, heroes, hero level, campaign level, wave
        { "Level_Meadow", "", 1, 3, 2 },
        { "Level_Castle", "Sword,Hammer,M16,Shuriken,Spear", 12, 16, 2 },
        { "Level_Volcano", "Katana,Staff,Shield,Lightsaber,Trident,BubbleWand,Scythe,Bow,Dagger", 16, 24, 3 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_seeded_fight_ends_with_one_side_gone_and_the_same_seed_gives_the_same_fight(string level, string heroes, int heroLevel, int levelId, int waveId)
    {
        // Builds a new setup on each call, so the fights share no hero list. An empty text is
        // handled apart because splitting it gives one empty name, which Enum.Parse rejects.
        BattleSetup Setup() => new()
        {
            LevelPrefab = level,
            Heroes = heroes.Length == 0 ? new List<WeaponType>() : heroes.Split(',').Select(Enum.Parse<WeaponType>).ToList(),
            HeroLevel = heroLevel,
            LevelId = levelId,
            WaveId = waveId,
            WithCamera = false,
        };

        var first = Fight(7, Setup());
        var second = Fight(7, Setup());

        Assert.NotNull(first.Winner);
        Assert.True(first.Frames < MaxFrames);
        // Tuple equality compares the winner, the frame count and the survivors text together.
        Assert.Equal(first, second);
    }
}
