/*
 * Checks that the key of the scrambled saves is found in whichever copy still holds it and is then
 * written back. FirstStart creates a player who finished level 7 and returns the id and the key; a
 * test then damages the preferences, the backup or both while no engine runs; a restart, often
 * through AssertSamePlayer, must find the same player. A save opens only with the key it was
 * written with, so getting the old id back proves that the old key was found. Files made immutable
 * must be released before the directory is deleted.
 */
using Newtonsoft.Json.Linq;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

/// <summary>The scramble key is found in whatever copy of it the data directory still holds, and no copy is lost.</summary>
public sealed class ScrambleKeyTests
{
    private static ProgressService Progress => PersistenceEngine.Service<ProgressService>();

    /// <summary>
    /// Parses the file itself instead of asking Preferences, so a key recovered only in memory is
    /// not mistaken for a stored one. If the entry is missing the result is null, which fails the
    /// caller's comparison.
    /// </summary>
    private static string KeyIn(string prefsFile) =>
        (string)JObject.Parse(File.ReadAllText(prefsFile))["string"]![SerializationFactory.EncryptionKeyPreference]!;

    /// <summary>A first start that completes level 7; returns the player's id and the key.</summary>
    private static (string UserId, string Key) FirstStart(string dir)
    {
        using var engine = new PersistenceEngine(dir).BootServices();
        Progress.ProgressData.CompletedLevels.Add(7);
        Progress.ForceSaveProgress();
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        // The tuple is built before the using disposes the engine, so the service and the
        // preferences are still there to be read.
        return (Progress.ProgressData.UserID!, engine.Host.Prefs.GetString(SerializationFactory.EncryptionKeyPreference));
    }

    /// <summary>
    /// Restarts on the directory and checks that nothing was lost or set aside. The because text
    /// names the case, but it is shown only when the last assertion fails.
    /// </summary>
    private static void AssertSamePlayer(string dir, string userId, string key, string because)
    {
        // Captured before the boot and read after the disposal, so messages from both the start
        // and the quit are included.
        using var log = Log.Capture();
        using (new PersistenceEngine(dir).BootServices())
        {
            Assert.Equal(userId, Progress.ProgressData.UserID);
            Assert.Equal(new[] { 7 }, Progress.ProgressData.CompletedLevels);
        }

        Assert.Empty(Directory.GetFiles(dir, "*.bin.bad-*"));
        // Asks for messages without naming a level, since the key must not be printed even in a
        // notice that recovery worked.
        Assert.DoesNotContain(log.Messages(), m => m.Contains(key, StringComparison.Ordinal));
        Assert.False(log.Contains("scramble key is missing", LogLevel.Error), because);
    }

    public static TheoryData<string> KeyDamage => new()
    {
        "key deleted", "key changed by one character", "key's name changed", "key cut short", "{}",
    };

    [Theory]
    [MemberData(nameof(KeyDamage))]
    public void A_damaged_key_in_the_preferences_is_taken_from_the_backup_copy_and_stays_there(string damage)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            var (userId, key) = FirstStart(dir);
            var main = Path.Combine(dir, Preferences.FileName);
            var prefs = JObject.Parse(File.ReadAllText(main));
            var strings = (JObject)prefs["string"]!;
            switch (damage)
            {
                case "key deleted":
                    strings.Remove(SerializationFactory.EncryptionKeyPreference);
                    break;
                case "key changed by one character":
                    // Swaps the last character: a key ending in 0 gets 1, and any other gets 0, so
                    // the result always differs. Its length and form stay right, so only trying it
                    // on the saves can tell that it is wrong.
                    strings[SerializationFactory.EncryptionKeyPreference] = key[..^1] + (key[^1] == '0' ? '1' : '0');
                    break;
                case "key's name changed":
                    strings.Remove(SerializationFactory.EncryptionKeyPreference);
                    // The value is whole and only its name is one letter off, so a lookup by name
                    // finds nothing.
                    strings["EncryptionKez"] = key;
                    break;
                case "key cut short":
                    strings[SerializationFactory.EncryptionKeyPreference] = key[..20];
                    break;
                case "{}":
                    prefs = new JObject();
                    break;
            }

            File.WriteAllText(main, prefs.ToString());

            using (var log = Log.Capture())
            {
                // AssertSamePlayer opens a capture of its own inside this one, so the test relies
                // on both receiving the messages.
                AssertSamePlayer(dir, userId, key, damage);
                Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("the copy in " + Preferences.BackupFileName, StringComparison.Ordinal));
            }

            // The key is back in both copies, so a second start reads the saves as well.
            Assert.Equal(key, KeyIn(main));
            Assert.Equal(key, KeyIn(Path.Combine(dir, Preferences.BackupFileName)));
            // Repeated because the first start could have worked from a recovered key without
            // storing it for good.
            AssertSamePlayer(dir, userId, key, damage + ", second start");
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void A_key_whose_name_was_damaged_in_both_copies_is_still_found()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            var (userId, key) = FirstStart(dir);
            foreach (var name in new[] { Preferences.FileName, Preferences.BackupFileName })
            {
                var file = Path.Combine(dir, name);
                // The escape reads back as K, so the parsed name is "EncryptionKey " with a space
                // at the end and a lookup by the exact name misses. Both copies are changed alike,
                // which leaves the value as the only thing to find the key by.
                File.WriteAllText(file, File.ReadAllText(file).Replace("\"EncryptionKey\"", "\"Encryption\\u004bey \"", StringComparison.Ordinal));
            }

            AssertSamePlayer(dir, userId, key, "both names damaged");
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    public static TheoryData<string> Unwritable => new() { "an immutable directory", "an immutable {}", "an immutable file cut short" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_preferences_file_that_cannot_be_written_keeps_the_key_in_the_backup_over_two_starts(string what)
    {
        var dir = PersistenceEngine.NewDirectory();
        var main = Path.Combine(dir, Preferences.FileName);
        try
        {
            var (userId, key) = FirstStart(dir);
            // Read before the delete, because the cut-short case writes the first half of this
            // text back.
            var text = File.ReadAllText(main);
            File.Delete(main);
            if (what == "an immutable directory")
            {
                Directory.CreateDirectory(main);
            }
            else
            {
                File.WriteAllText(main, what == "an immutable {}" ? "{}" : text[..(text.Length / 2)]);
            }

            // The immutable flag stops renaming and deleting as well as writing, so the engine can
            // neither replace the file nor move it out of the way.
            if (!Chattr("+i", main))
            {
                return; // The system cannot make a file immutable here.
            }

            for (int start = 0; start < 2; start++)
            {
                using var log = Log.Capture();
                using (var engine = new PersistenceEngine(dir).BootServices())
                {
                    Assert.Equal(userId, Progress.ProgressData.UserID);
                    Assert.Equal(new[] { 7 }, Progress.ProgressData.CompletedLevels);
                    Progress.ForceSaveProgress();
                    // The number differs from one save to the next (0 and 10, then 1 and 11), so
                    // each Save has a change to write.
                    engine.Host.Prefs.SetInt("Vibration", start);
                    engine.Host.Prefs.Save();
                    engine.Host.Prefs.SetInt("Vibration", start + 10);
                    engine.Host.Prefs.Save();
                }

                // The capture is new in each round, so this allows one warning per start, however
                // many saves ran into the locked file.
                Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(main + " cannot be written", StringComparison.Ordinal));
                Assert.Equal(key, KeyIn(Path.Combine(dir, Preferences.BackupFileName)));
            }

            Assert.Empty(Directory.GetFiles(dir, "*.bin.bad-*"));
            // Only the cut-short file leaves a .bad- entry. As the immutable file cannot be moved,
            // that entry has to be a copy, and the count of 1 after two starts shows that the
            // second start does not add another.
            Assert.Equal(what == "an immutable file cut short" ? 1 : 0, Directory.GetFileSystemEntries(dir, Preferences.FileName + ".bad-*").Length);
        }
        finally
        {
            // The flag has to be cleared before the directory can be deleted. Where it was never
            // set, the failed call does no harm.
            Chattr("-i", main);
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void An_older_key_that_reads_a_set_aside_save_is_kept_until_that_file_is_gone()
    {
        var dir = PersistenceEngine.NewDirectory();
        var other = PersistenceEngine.NewDirectory();
        try
        {
            // A save of an older key, set aside; the stale backup copy is the only other place that key is in.
            var (_, oldKey) = FirstStart(other);
            var (userId, key) = FirstStart(dir);
            var aside = Path.Combine(dir, "progress.bin.bad-20240101-000000");
            File.Copy(Path.Combine(other, "progress.bin"), aside);
            // The backup now holds the other player's key and disagrees with the main file, which
            // still has the key that opens this player's progress.
            File.Copy(Path.Combine(other, Preferences.BackupFileName), Path.Combine(dir, Preferences.BackupFileName), overwrite: true);

            for (int start = 0; start < 2; start++)
            {
                using (new PersistenceEngine(dir).BootServices())
                {
                    Assert.Equal(userId, Progress.ProgressData.UserID);
                }

                // The current key has replaced the old one in the backup, so from here on the old
                // key must live in the kept entry checked below.
                Assert.Equal(key, KeyIn(Path.Combine(dir, Preferences.BackupFileName)));
                var kept = (string)JObject.Parse(File.ReadAllText(Path.Combine(dir, Preferences.FileName)))["string"]![ScrambleKeys.KeptKeysPreference]!;
                Assert.Equal(oldKey, kept);
                // CL holds the 7 that FirstStart added, so finding it in the decrypted text proves
                // that the kept key fits the set-aside file.
                Assert.Contains("\"CL\":[7]", new Encryptor(kept).Decrypt(File.ReadAllText(aside)), StringComparison.Ordinal);
            }

            // With this file gone no save needs the old key any more, and the next start must drop
            // the kept entry.
            File.Delete(aside);
            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal(userId, Progress.ProgressData.UserID);
            }

            Assert.Null(JObject.Parse(File.ReadAllText(Path.Combine(dir, Preferences.FileName)))["string"]![ScrambleKeys.KeptKeysPreference]);
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
            PersistenceEngine.DeleteDirectory(other);
        }
    }

    [Fact]
    public void Leftover_temporary_files_of_earlier_writes_are_removed_at_start()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            FirstStart(dir);
            // The names cover both copies of the preferences and two of the save files; the part
            // after .tmp- is arbitrary.
            var leftovers = new[]
            {
                Preferences.FileName + ".tmp-0123", Preferences.BackupFileName + ".tmp-4567", "progress.bin.tmp-89ab", "generalStatistic.bin.tmp-cdef",
            };
            foreach (var name in leftovers)
            {
                File.WriteAllText(Path.Combine(dir, name), "{\"int\":{");
            }

            // Fits the *.tmp-* pattern but starts with no name of the game's own, so a cleanup
            // that went by the pattern alone would delete it and fail the test.
            File.WriteAllText(Path.Combine(dir, "notes.tmp-1"), "not the game's");
            using (new PersistenceEngine(dir).BootServices())
            {
            }

            Assert.Equal(new[] { "notes.tmp-1" }, Directory.GetFiles(dir, "*.tmp-*").Select(Path.GetFileName));
            Assert.True(File.Exists(Path.Combine(dir, "notes.tmp-1")));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>
    /// Gives false on Windows, for a path that does not exist and when the tool is missing or
    /// refuses. The check for the path lets a finally block call it even if the file was never
    /// made.
    /// </summary>
    private static bool Chattr(string flag, string path) =>
        !OperatingSystem.IsWindows() && (File.Exists(path) || Directory.Exists(path)) && SaveSurvivalTests.Run("chattr", flag, path);
}
