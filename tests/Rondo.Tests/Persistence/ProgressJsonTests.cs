/*
 * Pins the JSON text that the save models are written as and what reading accepts. The tests go
 * through Write or Read, which hand SerializationFactory the write or read converters of
 * StorageUtils, so settings and converters are tested together. Some tests compare exact text,
 * since a changed key name or number form would no longer match stored saves; others read
 * hand-written JSON and check which defaults survive. No test here boots an engine or shares
 * mutable state, so their order does not matter.
 */
using Newtonsoft.Json.Linq;
using Rondo.Battle;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Retention;

namespace Rondo.Tests.Persistence;

public sealed class ProgressJsonTests
{
    /// <summary>
    /// The top-level keys a ProgressData must write. The comparison sorts both sides, so the order
    /// here is free, but a key added, dropped or renamed in the model fails the test until this
    /// list follows.
    /// </summary>
    private static readonly string[] ProgressKeys =
    {
        "UserID", "CLM", "CL", "Cur", "Tokens", "CompletedTutorModules", "BattleDeck", "H", "Gear", "LAV", "Sfx", "Music",
        "UserTotalPlayTime", "RateUs", "TutorInfo", "ActiveIapsModel", "ActionEventUnixTime", "AdsWatched", "ChestsInventory",
        "GearChests", "DailyReward", "UnlockedFeatures", "KeyValueData", "RescueModel", "Managers", "IapGr", "Talents", "DailyQuestsModel",
        "PassiveIncomeModel", "USM", "SimulationModel",
    };

    private static string Write(object model) => SerializationFactory.SerializeWithSettings(model, StorageUtils.GetWriteConverters());

    private static T Read<T>(string json) => SerializationFactory.DeserializeWithSettings<T>(json, StorageUtils.GetReadConverters())!;

    [Fact]
    public void A_document_writes_exactly_its_keys_with_enums_as_numbers_and_enum_map_keys_as_names()
    {
        var progress = new ProgressData { UserID = "u" };
        // The amounts are zero to show that a zero entry is still written.
        progress.Currencies[CurrencyType.Hard] = 0;
        progress.Currencies[CurrencyType.Soft] = 0;
        progress.Tokens[TokenType.Unknown] = 3;
        progress.UnlockedFeatures.Add(FeatureContentType.Talents);
        progress.Managers.Add(ManagerOfferType.AdsOff);
        progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Trident, Level = 2 });
        progress.AdsWatchedData[CooldownAdsOfferType.FreeChest] = new AdsWatchModel();
        progress.CurrentLevelModel = new LevelModel
        {
            PowerUps = { new LevelPowerUpModel { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = PowerUpType.Trident, Level = 1 } },
        };
        progress.DailyReward.MainStates[1] = RewardItemState.IsClaimed;

        var json = Write(progress);
        Assert.DoesNotContain("\n", json);
        Assert.DoesNotContain("$type", json);
        var root = PersistenceEngine.ParseJson(json);
        Assert.Equal(ProgressKeys.OrderBy(k => k), root.Properties().Select(p => p.Name).OrderBy(k => k));
        // Map keys come out as enum names, while enum values in lists and fields come out as
        // numbers: Talents gives 5 and AdsOff gives 1 below.
        Assert.Equal("{\"Hard\":0,\"Soft\":0}", root["Cur"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("{\"Unknown\":3}", root["Tokens"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("[5]", root["UnlockedFeatures"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("[1]", root["Managers"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(14, (int)root["BattleDeck"]![0]!["WT"]!);
        // The slot was given no gear levels, so these four entries of 1 are the model's own
        // defaults.
        Assert.Equal("{\"Hat\":1,\"Boots\":1,\"Necklace\":1,\"Armor\":1}", root["BattleDeck"]![0]!["GearSlots"]!.ToString(Newtonsoft.Json.Formatting.None));
        // Trident belongs to two enums with different numbers: 114 as a PowerUpType here, 14 as
        // the WeaponType above.
        Assert.Equal(114, (int)root["CLM"]!["PowerUps"]![0]!["PowerUpType"]!);
        Assert.Equal(JTokenType.Object, root["CLM"]!["TalentsLevelModel"]!.Type);
        // The dates carry no zone suffix because a default DateTime has the kind Unspecified.
        Assert.Contains("\"AdsWatched\":{\"FreeChest\":{\"AdsUsed\":0,\"LastAdsUserDate\":\"0001-01-01T00:00:00\",\"LastFreeUserDate\":\"0001-01-01T00:00:00\"}}", json);
        // The int key 1 turns into the text "1", as JSON keys must be strings, and IsClaimed is
        // written as 2.
        Assert.Contains("\"mst\":{\"1\":2}", json);
        Assert.Contains("\"LAV\":null", json);
    }

    [Fact]
    public void Dates_are_iso_round_trip_text_and_read_back_with_their_kind()
    {
        var model = new DailyQuestsModel
        {
            LastDailyResetDate = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567),
            LastWeeklyResetDate = new DateTime(2024, 5, 6, 0, 0, 0, DateTimeKind.Utc),
        };
        var json = Write(model);
        Assert.Contains("\"LastDailyReset\":\"2024-05-06T07:08:09.1234567Z\"", json);
        Assert.Contains("\"LastWeeklyReset\":\"2024-05-06T00:00:00Z\"", json);
        var back = Read<DailyQuestsModel>(json);
        Assert.Equal(model.LastDailyResetDate, back.LastDailyResetDate);
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Utc, back.LastDailyResetDate.Kind);
        Assert.Equal(DateTime.MinValue, Read<DailyQuestsModel>("{}").LastDailyResetDate);
    }

    [Fact]
    public void Missing_members_keep_defaults_unknown_keys_and_type_names_are_skipped_nulls_keep_defaults()
    {
        var json = "{\"$type\":\"System.IO.FileInfo, System.IO\",\"UserID\":\"abc\",\"New\":{\"deep\":[1]},\"DailyReward\":null,\"CL\":null,"
                   + "\"KeyValueData\":{\"When\":\"2024-01-01T00:00:00Z\"},\"Cur\":{\"1\":50,\"Soft\":7}}";
        var progress = Read<ProgressData>(json);

        Assert.Equal("abc", progress.UserID);
        Assert.NotNull(progress.DailyReward);
        Assert.NotNull(progress.PassiveIncomeModel);
        Assert.NotNull(progress.CompletedLevels);
        // CLM is absent from the text and its default is null, unlike the members above, which
        // start as objects.
        Assert.Null(progress.CurrentLevelModel);
        Assert.Equal("2024-01-01T00:00:00Z", progress.KeyValueData["When"]); // a text stays the text it was
        Assert.Equal(50, progress.Currencies[CurrencyType.Hard]);             // a map key by number …
        Assert.Equal(7, progress.Currencies[CurrencyType.Soft]);              // … or by name
    }

    [Fact]
    public void A_partial_gear_slot_map_keeps_level_1_for_the_slots_it_lacks()
    {
        // One slot is given by name and one by number, where "4" means Armor. The read has to
        // merge into the default map: replacing it would lose Hat and Necklace.
        var slot = Read<BattleDeckSlotModel>("{\"SlotId\":2,\"GearSlots\":{\"Boots\":5,\"4\":3}}");
        Assert.Equal(
            new[] { (GearSlotType.Hat, 1), (GearSlotType.Boots, 5), (GearSlotType.Necklace, 1), (GearSlotType.Armor, 3) },
            slot.GearSlotLevels.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Floats_read_back_to_the_same_value_and_nan_survives()
    {
        var level = new LevelModel { CurrentExp = 0.1f, Heroes = { new LevelHeroModel { Health = float.NaN, DamageDealt = 1e-7f } } };
        var json = Write(level);
        // The comma shows that the number ends at 0.1; a float widened to double would print as
        // 0.10000000149011612.
        Assert.Contains("\"CurrentExp\":0.1,", json);
        var back = Read<LevelModel>(json);
        Assert.Equal(0.1f, back.CurrentExp);
        // JSON has no number for NaN, so this value survives only if writer and reader agree on a
        // form for it.
        Assert.True(float.IsNaN(back.Heroes[0].Health));
        Assert.Equal(1e-7f, back.Heroes[0].DamageDealt);
    }

    [Fact]
    public void A_wrongly_typed_member_is_an_error_not_a_crash_later()
    {
        // ThrowsAny also accepts subclasses of JsonException, so the test fixes the family of the
        // error and not its exact type.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => Read<ProgressData>("{\"Cur\":\"lots\"}"));
    }
}
