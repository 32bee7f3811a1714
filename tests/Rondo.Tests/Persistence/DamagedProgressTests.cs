/*
 * Checks that the game survives bad storage: a progress file full of nulls and out-of-range
 * values, and a data directory where the preferences cannot be written. In both tests the FlowGame
 * is created first, because it supplies the data directory, and the damage is done there before
 * BootToCampaign reads it. The first test then follows the repair from memory through the log to
 * the file saved again. The second waits for the warning toast and checks that it is not replaced.
 */
using Newtonsoft.Json.Linq;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;

namespace Rondo.Tests.Persistence;

/// <summary>A progress file with holes in every collection still starts the game, and is saved back repaired.</summary>
public sealed class DamagedProgressTests
{
    // Every collection of the progress with a null element or a null record, values out of range, and no UserID.
    private const string Damaged = """
        {
          "CLM": { "Level": 3, "Wave": 1, "Heroes": [null, { "WT": 1, "Hp": 10 }], "PowerUps": [null] },
          "CL": [1, null, 1, 2],
          "Cur": { "Soft": null, "Hard": 5 },
          "Tokens": { "HeroExp": -5 },
          "CompletedTutorModules": [null, ""],
          "BattleDeck": [null, { "SlotId": 2, "WT": 1, "Level": 0, "GearSlots": null }],
          "H": [null, { "HT": 99, "IsU": true }],
          "Gear": [null, { "T": 1, "R": 0, "L": 0, "E": true, "W": 77 }],
          "ActiveIapsModel": [null],
          "ActionEventUnixTime": { "x": null },
          "AdsWatched": { "SoftCurrency": null },
          "ChestsInventory": [null],
          "GearChests": { "Regular": null },
          "DailyReward": { "mst": { "1": null }, "est": null },
          "UnlockedFeatures": [null, 99],
          "KeyValueData": { "a": null },
          "RescueModel": { "RescueLevelModels": [null] },
          "Managers": [null],
          "Talents": { "Talents": [null] },
          "DailyQuestsModel": { "Tasks": [null], "RewardStates": { "1": null } },
          "PassiveIncomeModel": null,
          "USM": { "USC": { "Lightning": null } },
          "SimulationModel": null
        }
        """;

    [Fact]
    public void Null_elements_and_null_records_everywhere_start_the_game_and_are_saved_back_repaired()
    {
        using var game = new FlowGame();
        // The damaged document is encrypted with the game's own encoder, so it decrypts and parses
        // normally, and the repair of its contents is what gets tested.
        File.WriteAllText(game.ProgressFile, SerializationFactory.Encoder.Encrypt(Damaged));

        // Capturing has to start before the boot, since the repair warnings are written while the
        // progress loads.
        using var log = Log.Capture();
        game.BootToCampaign();

        var progress = game.Progress;
        // The document has no UserID, so this one was generated during the load.
        Assert.Matches("^[0-9a-f-]{36}$", progress.UserID);
        Assert.Equal(5, progress.Currencies[CurrencyType.Hard]);
        // The stored list was [1, null, 1, 2]: the null and the repeated 1 are dropped and the
        // order is kept.
        Assert.Equal(new[] { 1, 2 }, progress.CompletedLevels);
        Assert.NotEmpty(ServiceLocatorHeroes().BattleDeck);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Progress repaired: BattleDeck", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));

        // The file as it was is kept aside; the repaired document replaces it, with the new UserID.
        Assert.Single(Directory.GetFiles(game.DataDirectory, "progress.bin.bad-*"));
        // The damaged file had no UserID, so a saved file that carries the new one must have been
        // written after the repair. The wait is limited to 120 frames.
        var saved = game.StepUntilSaved(p => p.UserID == progress.UserID, 120);
        Assert.NotNull(saved);
        // Parsed as plain JSON so that the check sees what is really in the file, not a model
        // built from it. It covers the elements of arrays, not null property values.
        var json = JObject.Parse(SerializationFactory.Encoder.Decrypt(File.ReadAllText(game.ProgressFile)));
        foreach (var token in json.Descendants().OfType<JArray>())
        {
            Assert.DoesNotContain(token.Children(), c => c.Type == JTokenType.Null);
        }

        // Hero type 99 was in the damaged list and must be gone, while the deck slot stored with
        // level 0 must have been raised to at least 1.
        Assert.DoesNotContain(saved!.Heroes, h => (int)h.HeroType == 99);
        Assert.All(saved.BattleDeck, slot => Assert.True(slot.Level >= 1));
    }

    private static HeroesService ServiceLocatorHeroes() => Rondo.Core.ServiceLocator.Get<HeroesService>()!;
}

public sealed class UnsavedProgressToastTests
{
    [Fact]
    public void A_game_whose_key_cannot_reach_the_disk_shows_the_player_one_toast()
    {
        using var game = new FlowGame();
        // Directories that occupy the names of the preferences file and its backup make both
        // impossible to write as files, with no need to change permissions.
        Directory.CreateDirectory(Path.Combine(game.DataDirectory, Preferences.FileName));
        Directory.CreateDirectory(Path.Combine(game.DataDirectory, Preferences.BackupFileName));

        game.BootToCampaign();
        var container = game.Popups.EffectOverlayContainer!.OverlayNotificationContainer!;
        Assert.True(game.StepUntil(() => container.LastRequest != null, 300));

        var shown = container.LastRequest!;
        Assert.Equal("Progress cannot be saved", (shown.Args as Rondo.UI.CustomOverlayNotificationArgs)?.Title);
        // The same request object after 900 more frames means that no second toast has taken its
        // place.
        game.Step(900);
        Assert.Same(shown, container.LastRequest);
    }
}
