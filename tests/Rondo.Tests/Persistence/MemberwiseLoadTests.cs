/*
 * Checks that loading a save drops only the values that cannot be read. Each test boots once and
 * disposes that engine, writes an encrypted file of its own into the same directory, then boots
 * again and looks at the loaded data, the log and the set-aside copies. Disposing first matters:
 * it waits for pending saves, which could otherwise land on top of the prepared file. Damage
 * inside a document is repaired with a warning, while a file that is no document at all is refused
 * with an error.
 */
using Newtonsoft.Json.Linq;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Vocabulary;

namespace Rondo.Tests.Persistence;

/// <summary>One value of a save that does not read as its type costs that value, never the rest of the file.</summary>
public sealed class MemberwiseLoadTests
{
    /// <summary>
    /// Looked up on each use, because every boot starts the services again and a kept reference
    /// could belong to an engine already disposed.
    /// </summary>
    private static ProgressService Progress => PersistenceEngine.Service<ProgressService>();

    /// <summary>
    /// The values differ from what a member holds when its value is left out, so a kept value can
    /// be told from a lost one: Level is 2 and 3 here but 1 when dropped, and the play time is 77
    /// but 0 when dropped.
    /// </summary>
    private const string Sound = """
        {
          "UserID": "0b7c3c57-1f57-4a8e-9f7e-2d0f7b2b6f11",
          "CL": [1, 2, 3],
          "Cur": { "Hard": 5, "Soft": 100 },
          "BattleDeck": [{ "SlotId": 1, "WT": 1, "Level": 2 }, { "SlotId": 2, "WT": 2, "Level": 3 }],
          "Sfx": true,
          "Music": true,
          "UserTotalPlayTime": 77,
          "KeyValueData": { "a": "1" }
        }
        """;

    /// <summary>
    /// Nested(2) gives [[1]]. Great depths test that a value is skipped without the reader failing
    /// on its nesting.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + "1" + new string(']', depth);

    /// <summary>Damage: the member's path, the value put there, the path the warning must name.</summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "BattleDeck[1].SlotId", "0.5", "BattleDeck[1].SlotId" },
        { "CL", "[[1], 2, 3]", "CL[0]" },
        { "BattleDeck[0].Level", "\"two\"", "BattleDeck[0].Level" },
        { "Sfx", "\"yes\"", "Sfx" },
        { "Cur.Soft", "1e400", "Cur.Soft" },
        { "UserTotalPlayTime", Nested(70), "UserTotalPlayTime" },
        { "KeyValueData.a", Nested(200_000), "KeyValueData.a" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_single_wrong_typed_value_is_left_out_with_one_warning_and_every_other_member_is_kept(string path, string value, string named)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
            }

            // The damaged value goes in as text: a tree that deep is more than the test's own writer can walk.
            var document = JObject.Parse(Sound);
            document.SelectToken(path)!.Replace("@damage@");
            var text = document.ToString(Newtonsoft.Json.Formatting.None).Replace("\"@damage@\"", value, StringComparison.Ordinal);

            var file = Path.Combine(dir, "progress.bin");
            // This engine is not booted, so it starts no services that would load or save progress
            // while the file is written.
            using (var writer = new PersistenceEngine(dir))
            {
                File.WriteAllText(file, SerializationFactory.Encoder.Encrypt(text));
            }

            // Capture begins before the boot, since the load warnings are written during it.
            using (var log = Log.Capture())
            using (var engine = new PersistenceEngine(dir).BootServices())
            {
                var p = Progress.ProgressData;
                Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Load repaired progress.bin: " + named + ":", StringComparison.Ordinal));
                Assert.False(log.Contains("Load FAILED"));
                // The damaged file is copied aside before the repaired one replaces it, and once
                // only.
                Assert.Single(Directory.GetFiles(dir, "progress.bin.bad-*"));

                Assert.Equal("0b7c3c57-1f57-4a8e-9f7e-2d0f7b2b6f11", p.UserID);
                // A bad list element is removed and the rest close up, giving 2, 3; a bad member
                // of a deck entry falls back to its default and the entry stays, so the deck still
                // counts two.
                Assert.Equal(path == "CL" ? new[] { 2, 3 } : new[] { 1, 2, 3 }, p.CompletedLevels);
                Assert.Equal(5, p.Currencies[CurrencyType.Hard]);
                Assert.Equal(path == "Cur.Soft" ? 0 : 100, p.Currencies.GetValueOrDefault(CurrencyType.Soft));
                Assert.Equal(2, p.BattleDeck.Count);
                Assert.Equal(path == "BattleDeck[1].SlotId" ? 0 : 2, p.BattleDeck[1].SlotId);
                Assert.Equal(WeaponType.Dagger, p.BattleDeck[1].WeaponType);
                Assert.Equal(path == "BattleDeck[0].Level" ? 1 : 2, p.BattleDeck[0].Level);
                Assert.Equal(path != "Sfx", p.SfxMute);
                Assert.True(p.MusicMute);
                Assert.Equal(path == "UserTotalPlayTime" ? 0 : 77, p.UserTotalPlayTime);
                // A bad dictionary value takes its key with it, so the lookup finds nothing.
                Assert.Equal(path == "KeyValueData.a" ? null : "1", p.KeyValueData.GetValueOrDefault("a"));

                // The document as read is written back, so the next start reads it whole and copies nothing again.
                Assert.True(engine.StepUntil(() => !engine.ReadJson("progress.bin").Contains(value, StringComparison.Ordinal), 300));
            }

            using (var log = Log.Capture())
            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.False(log.Contains("Load repaired"));
                // Still the one copy from the boot before: a second would mean that the repair had
                // not reached the disk.
                Assert.Single(Directory.GetFiles(dir, "progress.bin.bad-*"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>
    /// An array, a bare string, an object cut off in the middle, and two objects in a row: none is
    /// a single complete JSON object.
    /// </summary>
    public static TheoryData<string> NotADocument => new() { "[1, 2]", "\"progress\"", "{\"CL\": [1, 2", "{} {}" };

    [Theory]
    [MemberData(nameof(NotADocument))]
    public void A_file_that_is_no_progress_document_is_set_aside_whole(string json)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
            }

            using (new PersistenceEngine(dir))
            {
                File.WriteAllText(Path.Combine(dir, "progress.bin"), SerializationFactory.Encoder.Encrypt(json));
            }

            using var log = Log.Capture();
            using (new PersistenceEngine(dir).BootServices())
            {
                // Nothing is salvaged, not even the readable 1 and 2 of the cut-off list; the game
                // starts with empty progress.
                Assert.Empty(Progress.ProgressData.CompletedLevels);
            }

            Assert.True(log.Contains("Load FAILED", LogLevel.Error));
            Assert.Single(Directory.GetFiles(dir, "progress.bin.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void The_statistics_file_is_read_value_by_value_too()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
            }

            // Three values are wrong: the text in AppRatingUsed, the date in LastLoginDayKey and
            // the number under b. Their neighbours in the same objects are sound and must survive.
            const string statistics = """
                {"SessionCount": 4, "AppRatingUsed": "x", "VirtualConfigsVersion": "1.2.3", "DeviceID": "dev",
                 "ActionTimeData": {"LastLoginDayKey": "not a date", "Other": "2024-01-02T03:04:05Z"}, "AvailableData": {"a": true, "b": 2}}
                """;
            using (new PersistenceEngine(dir))
            {
                File.WriteAllText(Path.Combine(dir, "generalStatistic.bin"), SerializationFactory.Encoder.Encrypt(statistics));
            }

            using var log = Log.Capture();
            using (new PersistenceEngine(dir).BootServices())
            {
                var s = PersistenceEngine.Service<GameStatisticService>().GeneralStatistic;
                // A lower bound leaves room for a boot that adds to the stored count.
                Assert.True(s.SessionCount >= 4);
                Assert.False(s.AppRatingUsed);
                Assert.Equal(new Version(1, 2, 3), s.VirtualConfigsVersion);
                Assert.Equal("dev", s.DeviceID);
                // DateTime equality compares ticks and ignores Kind, so this line checks the
                // reading and not that it is marked as UTC.
                Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), s.ActionTimeData["Other"]);
                Assert.False(s.ActionTimeData.ContainsKey("LastLoginDayKey"));
                Assert.Equal(new Dictionary<string, bool> { ["a"] = true }, s.AvailableData);
            }

            // Three warnings but one copy: values are reported one by one, while the file is set
            // aside once per load.
            Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Load repaired generalStatistic.bin: ", StringComparison.Ordinal)));
            Assert.Single(Directory.GetFiles(dir, "generalStatistic.bin.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }
}
