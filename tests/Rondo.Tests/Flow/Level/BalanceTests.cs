using Rondo.Core;
using Rondo.Flow;
using Rondo.Persistence;

namespace Rondo.Tests.GameFlow;

/// <summary>
/// The campaign's curve, played out: the new player's deck always wins the first level, the first boss beats that
/// deck, and the same deck a few slot levels up can beat it. Each case plays whole levels headlessly on fixed seeds,
/// taking the first card of every offer and declining every lucky chance and last chance.
/// </summary>
public sealed class BalanceTests
{
    private static readonly int[] Seeds = { 7919, 15838, 23757 };

    [Fact]
    public void The_starting_deck_wins_level_one_on_every_seed()
    {
        Assert.Equal(Seeds.Length, Seeds.Count(seed => Wins(1, 1, seed)));
    }

    [Fact]
    public void The_first_boss_beats_the_starting_deck_and_falls_to_an_upgraded_one()
    {
        Assert.Equal(0, Seeds.Count(seed => Wins(5, 1, seed)));
        Assert.True(Seeds.Count(seed => Wins(5, 3, seed)) >= 1, "Level 5 is out of reach even with the deck at slot level 3.");
    }

    private static bool Wins(int level, int deckLevel, int seed)
    {
        using var game = new FlowGame(
            p =>
            {
                p.CompletedLevels.AddRange(Enumerable.Range(1, level - 1));
                if (deckLevel > 1)
                {
                    int slot = 1;
                    foreach (var kind in new[] { WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow, WeaponType.Shield })
                    {
                        p.Heroes.Add(new MetaHeroModel { HeroType = kind, IsUnlocked = true });
                        p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = slot++, WeaponType = kind, Level = deckLevel });
                    }
                }
            },
            randomSeed: seed,
            draw: false);
        game.BootToCampaign();
        Assert.Equal(level, Get.ViewVars.NextLevelToPlay!.LevelId);
        game.StartLevel();
        Assert.True(game.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LastChance, 60 * 60 * 10), $"level {level} did not end");
        return LevelGame.SubStage == SubStageName.LevelComplete;
    }
}
