/*
 * Exercises the Preferences store against real files: round trips, repair of damaged files, retry
 * after failed saves, and write throttling. A second Preferences on the same directory plays the
 * part of a restart, because it can know only what reached the disk. The damage tests first write
 * a sound store with SaveSound, then overwrite the main file with WriteDamaged, and only then open
 * it again. Timing tests pass a FakeClock and move it by hand, so no test waits in real time.
 */
using System.Text;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Files;

public sealed class PreferencesTests : IDisposable
{
    private const string Key = "3f1c2a9e-5b7d-4e61-9a0b-c2d4e6f80123";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory name.
    /// Nothing creates the directory here; saving or SaveSound does.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        try
        {
            // A directory that was never made throws DirectoryNotFoundException, which is an
            // IOException and so is swallowed below.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string MainFile => Path.Combine(_dir, Preferences.FileName);

    private string BackupFile => Path.Combine(_dir, Preferences.BackupFileName);

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var prefs = new Preferences(_dir);
        prefs.SetInt("Vibration", 0);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("EncryptionKey", "abc\"def");
        Assert.True(prefs.Save());

        var again = new Preferences(_dir);
        Assert.Equal(0, again.GetInt("Vibration", 1));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("abc\"def", again.GetString("EncryptionKey"));
        // Reading a string entry as an int yields the caller's default and leaves the string
        // untouched.
        Assert.Equal(7, again.GetInt("EncryptionKey", 7));
        Assert.True(again.IsOnDisk("EncryptionKey"));
        // No set-aside copy may appear, which shows that the quote inside the stored string was
        // escaped well enough to be read back as sound.
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
    }

    /// <summary>
    /// Holds the same entries that SaveSound stores, with the float written as text. The Damage
    /// cases edit this string with Replace, which returns it unchanged when the search text is
    /// missing, so a change of spelling here could silently turn a damage case into a sound file.
    /// The "cut short" case ends three characters into the quoted Name key.
    /// </summary>
    private static readonly string Sound =
        "{\"int\":{\"Music\":1,\"Vibration\":0},\"float\":{\"Volume\":\"0.25\"},\"string\":{\"EncryptionKey\":\"" + Key + "\",\"Name\":\"Ada\"}}";

    /// <summary>Ways a preferences file gets damaged. Null text: a directory stands in the file's place.</summary>
    public static TheoryData<string, string?> Damage => new()
    {
        { "duplicate section", Sound.Replace("\"float\":", "\"int\":{\"Music\":2},\"float\":") },
        { "duplicate key", Sound.Replace("\"Name\":\"Ada\"", "\"Name\":\"Ada\",\"EncryptionKey\":\"other\"") },
        { "wrong type in one entry", Sound.Replace("\"Vibration\":0", "\"Vibration\":\"x\"") },
        { "damaged section name", Sound.Replace("\"string\":", "\"strinq\":") },
        { "cut short", Sound[..(Sound.IndexOf("\"Name\"", StringComparison.Ordinal) + 3)] },
        { "empty", "" },
        { "binary", "\u0001\u00ff\u0000PK\u0003\u0004" },
        { "a directory", null },
    };

    private void WriteDamaged(string? text)
    {
        // The file has to go first, because a directory cannot be created where a file stands.
        // Deleting a missing file is no error.
        File.Delete(MainFile);
        if (text == null)
        {
            // The inner folder makes the directory non-empty, so a plain non-recursive delete
            // would not clear it away.
            Directory.CreateDirectory(Path.Combine(MainFile, "inside"));
        }
        else
        {
            // Latin-1 turns each character up to U+00FF into exactly one byte, so the binary case
            // reaches the disk as written and can be compared as text later.
            File.WriteAllBytes(MainFile, Encoding.Latin1.GetBytes(text));
        }
    }

    /// <summary>
    /// One Save must leave a usable backup beside the main file: in the empty and directory cases
    /// the main file has nothing left to recover entries from.
    /// </summary>
    private void SaveSound()
    {
        Directory.CreateDirectory(_dir);
        var prefs = new Preferences(_dir);
        prefs.SetInt("Music", 1);
        prefs.SetInt("Vibration", 0);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("EncryptionKey", Key);
        prefs.SetString("Name", "Ada");
        Assert.True(prefs.Save());
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_keeps_the_key_and_every_entry_and_is_kept_aside_and_written_sound_again(string damage, string? text)
    {
        SaveSound();
        WriteDamaged(text);

        using var log = Log.Capture();
        var prefs = new Preferences(_dir);

        Assert.Equal(Key, prefs.GetString("EncryptionKey"));
        Assert.Equal(1, prefs.GetInt("Music"));
        // The stored value is 0, so a default of 5 is passed to tell a recovered entry from a lost
        // one.
        Assert.Equal(0, prefs.GetInt("Vibration", 5));
        Assert.Equal(0.25f, prefs.GetFloat("Volume"));
        Assert.Equal("Ada", prefs.GetString("Name"));
        Assert.True(prefs.IsOnDisk("EncryptionKey"), damage);
        // Exactly one error may name the main file, so a repair must not report the same damage
        // repeatedly.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(MainFile, StringComparison.Ordinal));

        // What was damaged is kept for inspection; the file itself is sound again and needs no repair next time.
        if (text is { Length: > 0 })
        {
            Assert.Equal(text, Encoding.Latin1.GetString(File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".bad-*")))));
        }

        Assert.True(File.Exists(MainFile));
        using var quiet = Log.Capture();
        Assert.Equal(Key, new Preferences(_dir).GetString("EncryptionKey"));
        Assert.Empty(quiet.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("duplicate key")]
    [InlineData("wrong type in one entry")]
    [InlineData("damaged section name")]
    public void Without_the_backup_every_entry_that_still_reads_is_kept(string damage)
    {
        SaveSound();
        // Looks the text up by its label in the first column, so both theories share one set of
        // damaged files.
        WriteDamaged((string?)Damage.Single(row => (string)row[0] == damage)[1]);
        File.Delete(BackupFile);

        var prefs = new Preferences(_dir);

        // In the duplicate key case the added value "other" comes after the real one, so the first
        // occurrence must win. Vibration is not checked below, as its value is destroyed in the
        // wrong type case.
        Assert.Equal(Key, prefs.GetString("EncryptionKey"));
        Assert.Equal("Ada", prefs.GetString("Name"));
        Assert.Equal(1, prefs.GetInt("Music"));
        Assert.Equal(0.25f, prefs.GetFloat("Volume"));
    }

    [Fact]
    public void A_failing_save_is_logged_once_and_retried_with_a_growing_interval_until_it_works()
    {
        // A file where the data directory's parent belongs: nothing can be written below it.
        var clock = new FakeClock();
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");
        using var log = Log.Capture();
        var prefs = new Preferences(data, clock);
        var states = new List<bool>();
        prefs.SavingStateChanged += states.Add;
        prefs.SetString("EncryptionKey", Key);

        int attempts = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            bool dirtyBefore = prefs.IsDirty;
            // A try is not visible directly, so it is inferred from a changed retry delay. A store
            // that was no longer dirty would also count on each frame and push the total out of
            // range.
            var delay = prefs.RetryDelay;
            prefs.SaveIfDirty();
            if (prefs.RetryDelay != delay || !dirtyBefore)
            {
                attempts++;
            }

            // 600 frames of 1/60 s make ten seconds. With waits of 1, 2 and 4 s the tries fall at
            // about 0, 1, 3 and 7 s, and the next would come after the loop ends.
            clock.Advance(1.0 / 60);
        }

        Assert.False(prefs.IsOnDisk("EncryptionKey"));
        Assert.True(prefs.IsFailing);
        // Listeners hear changes of state, not each failed try: one false when saving starts to
        // fail, and one true after it recovers.
        Assert.Equal(new[] { false }, states);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.InRange(attempts, 3, 6); // After 1, 2 and 4 s: ten seconds hold four tries, not 600.

        File.Delete(blocker);
        // No pending delay can be longer than the maximum, so this makes the next try due whatever
        // the current delay is.
        clock.Advance(Preferences.MaxRetryDelay.TotalSeconds);
        prefs.SaveIfDirty();
        Assert.True(prefs.IsOnDisk("EncryptionKey"));
        Assert.Equal(new[] { false, true }, states);
        Assert.Equal(Key, new Preferences(data).GetString("EncryptionKey"));
    }

    [Fact]
    public void A_value_changed_every_frame_is_written_twice_a_second_and_the_last_value_at_quit()
    {
        var clock = new FakeClock();
        var prefs = new Preferences(_dir, clock);
        // 120 frames cover two seconds. One write per half second gives four, at about 0, 0.5, 1
        // and 1.5 s, and the range below allows one more for rounding.
        for (int frame = 0; frame < 120; frame++)
        {
            prefs.SetFloat("MusicVolume", frame / 120f);
            prefs.SaveIfDirty();
            clock.Advance(1.0 / 60);
        }

        Assert.InRange(prefs.SavesWritten, 4, 5);
        prefs.SetFloat("MusicVolume", 1f);
        // Forcing skips the wait, so the last value is not lost when the previous write was only
        // moments ago.
        prefs.SaveIfDirty(force: true);
        Assert.Equal(1f, new Preferences(_dir).GetFloat("MusicVolume"));
    }

    [Fact]
    public void A_vanished_directory_is_made_again_with_the_preferences_first()
    {
        var prefs = new Preferences(_dir);
        prefs.SetString("EncryptionKey", Key);
        Assert.True(prefs.Save());
        Directory.Delete(_dir, true);

        // The value was already saved and has not changed since, so the call has to notice the
        // loss on disk and rebuild both directory and file.
        Assert.True(prefs.EnsureOnDisk("EncryptionKey"));
        Assert.Equal(Key, new Preferences(_dir).GetString("EncryptionKey"));
    }
}
