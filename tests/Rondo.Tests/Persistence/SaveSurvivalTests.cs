/*
 * Puts the saves through damaged or unwritable files and checks that the player comes through. The
 * usual pattern is that one engine plays and quits, the files are damaged while no engine runs,
 * and a second engine on the same directory must find the same player. Progress files are
 * scrambled with a key that lives in the preferences and in a backup copy, so losing the
 * preferences can cost the progress too. TryMakeReadOnly must be paired with MakeWritable, or the
 * directory cannot be deleted afterwards. Run is also used by ScrambleKeyTests.
 */
using System.Diagnostics;
using System.Text;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

/// <summary>Saves against damaged preferences, a disk that takes no writes, and damaged progress.</summary>
public sealed class SaveSurvivalTests
{
    private static ProgressService Progress => PersistenceEngine.Service<ProgressService>();

    /// <summary>Damage done to the preferences file as the game wrote it. Null: a directory stands in its place.</summary>
    public static TheoryData<string> Damage => new()
    {
        "duplicate section", "duplicate key", "the key twice, another value first", "wrong type in one entry", "damaged section name", "empty", "binary", "a directory",
    };

    /// <summary>
    /// Damages the preferences file in the way the case name says. The text cases go on to the
    /// shared check and write at the end; the binary and directory cases change the disk themselves
    /// and return early. An engine must have written the file before, since its text is read first.
    /// </summary>
    private static void DamagePrefs(string file, string damage)
    {
        var text = File.ReadAllText(file);
        switch (damage)
        {
            case "duplicate section":
                // Adds a second "int" section in which Vibration is 1; the test still expects the
                // 0 that the game wrote.
                text = text.Replace("\"float\": {", "\"int\": { \"Vibration\": 1 },\n  \"float\": {", StringComparison.Ordinal);
                break;
            case "duplicate key":
                text = text.Replace("\"string\": {", "\"string\": {\n    \"Nickname\": \"x\",\n    \"Nickname\": \"y\",", StringComparison.Ordinal);
                break;
            case "the key twice, another value first":
                // Puts another value under the key's name ahead of the real one, so a reader that
                // stopped at the first match would get a key that does not open the saves.
                text = text.Replace("\"string\": {", "\"string\": {\n    \"EncryptionKey\": \"00000000-0000-0000-0000-000000000000\",", StringComparison.Ordinal);
                break;
            case "wrong type in one entry":
                // Relies on the test having set Vibration to 0. The main file then holds no usable
                // number for it, yet 0 is still expected, so the value has to come from another
                // copy.
                text = text.Replace("\"Vibration\": 0", "\"Vibration\": \"x\"", StringComparison.Ordinal);
                break;
            case "damaged section name":
                // The doubled backslash puts the escape itself into the file. A JSON parser turns
                // it into a NUL character inside the name, so the section no longer matches
                // "string".
                text = text.Replace("\"string\": {", "\"str\\u0000ing\": {", StringComparison.Ordinal);
                break;
            case "empty":
                text = "";
                break;
            case "binary":
                // Written as raw bytes, because a text write would encode as UTF-8 and could not
                // put a lone 0xff into the file.
                File.WriteAllBytes(file, new byte[] { 0x1f, 0x8b, 0x08, 0x00, 0xff, 0x00, 0x7b, 0x22 });
                return;
            case "a directory":
                File.Delete(file);
                // Creates the parent as well, so the directory in the file's place is not empty
                // and a plain non-recursive delete would fail on it.
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                return;
        }

        // Replace returns the text unchanged when it finds no match. This check makes a change in
        // the written layout fail here, instead of letting a case pass with undamaged preferences.
        Assert.NotEqual(File.ReadAllText(file), text);
        File.WriteAllText(file, text);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_preferences_keep_the_key_and_the_other_entries_so_the_progress_loads_with_the_same_player(string damage)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string userId;
            using (var first = new PersistenceEngine(dir).BootServices())
            {
                first.Host.Prefs.SetInt("Vibration", 0);
                first.Host.Prefs.SetFloat("MusicVolume", 0.5f);
                userId = Progress.ProgressData.UserID!;
                // No save is asked for, so the write at quit has to carry this level.
                Progress.ProgressData.CompletedLevels.Add(7);
            }

            DamagePrefs(Path.Combine(dir, Preferences.FileName), damage);

            using (var log = Log.Capture())
            using (var again = new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal(userId, Progress.ProgressData.UserID);
                Assert.Equal(new[] { 7 }, Progress.ProgressData.CompletedLevels);
                // The fallback 9 differs from the stored 0, so a lost entry cannot pass for a kept
                // one.
                Assert.Equal(0, again.Host.Prefs.GetInt("Vibration", 9));
                Assert.Equal(0.5f, again.Host.Prefs.GetFloat("MusicVolume"));
                Assert.False(log.Contains("Load FAILED", LogLevel.Error), damage);
                Assert.Empty(Directory.GetFiles(dir, "*.bin.bad-*"));
                // The damaged preferences are set aside, not thrown away. File system entries are
                // searched because in the "a directory" case the thing moved is no file.
                Assert.NotEmpty(Directory.GetFileSystemEntries(dir, Preferences.FileName + ".bad-*"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void With_both_copies_of_the_key_lost_the_old_saves_are_set_aside_and_the_log_says_so()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
                Progress.ProgressData.CompletedLevels.Add(7);
            }

            // This is valid JSON, but the key is a number where a text belongs, and with the
            // backup deleted below no copy of the real key is left.
            File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{\"string\":{\"EncryptionKey\":12}}");
            File.Delete(Path.Combine(dir, Preferences.BackupFileName));
            using var log = Log.Capture();
            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Empty(Progress.ProgressData.CompletedLevels);
            }

            // Both parts are looked for in the same message, so the error has to give the cause
            // together with the set-aside name.
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("scramble key is missing", StringComparison.Ordinal) && m.Contains(".bad-", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(dir, "progress.bin.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>Makes <paramref name="dir"/> take no new files, also for root (chattr +i); false where the system allows neither.</summary>
    internal static bool TryMakeReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        // Creating a file in a directory needs write permission on it, so that is what goes.
        // Execute stays so that the files inside can still be reached.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // Root is not bound by the mode, so the effect is probed and not assumed; chattr is tried
        // only when the mode was not enough.
        if (!Writable(dir))
        {
            return true;
        }

        Run("chattr", "+i", dir);
        return !Writable(dir);
    }

    /// <summary>
    /// Undoes TryMakeReadOnly. It can be called when nothing was changed or the directory is
    /// already gone, which lets a finally block call it without knowing how far the test got.
    /// </summary>
    internal static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir))
        {
            return;
        }

        // The flag has to go first, since the mode of an immutable directory cannot be changed. A
        // failure is ignored: where the flag was never set, the mode alone needs restoring.
        Run("chattr", "-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Tries a real write, because mode bits do not tell what root or a file system flag allows.
    /// I/O and permission errors mean not writable; other exceptions reach the test.
    /// </summary>
    private static bool Writable(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs a system tool; true when it ran and succeeded.</summary>
    internal static bool Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start);
            // Waits at most 10 seconds. The order matters: reading ExitCode while the process
            // still runs would throw, so it is read only after WaitForExit returned true.
            return process != null && process.WaitForExit(10_000) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the tool is missing or cannot be run, which counts as
            // a plain failure.
            return false;
        }
    }

    [Theory]
    [InlineData("read-only directory")]
    [InlineData("directories in place of the preferences")]
    public void Where_the_key_cannot_reach_the_disk_no_save_is_written_it_is_logged_once_and_all_is_written_once_it_can(string fault)
    {
        var dir = PersistenceEngine.NewDirectory();
        // Made before the engine exists, because the fault has to be in place before the first
        // start tries to store a key.
        Directory.CreateDirectory(dir);
        var main = Path.Combine(dir, Preferences.FileName);
        var backup = Path.Combine(dir, Preferences.BackupFileName);
        try
        {
            string userId;
            using (var log = Log.Capture())
            using (var engine = new PersistenceEngine(dir))
            {
                if (fault == "read-only directory")
                {
                    if (!TryMakeReadOnly(dir))
                    {
                        return; // Neither chmod nor chattr can stop writes here.
                    }
                }
                else
                {
                    // Both names are blocked, since a backup that could be written would still
                    // give the key a place on the disk.
                    Directory.CreateDirectory(main);
                    Directory.CreateDirectory(backup);
                }

                int told = 0;
                // Subscribed before the boot, so a notice raised while the services start is
                // counted too.
                ViewEventBus.Subscribe<EventProgressCannotBeSaved>(_ => told++);
                engine.BootServices();
                userId = Progress.ProgressData.UserID!;
                Progress.ProgressData.CompletedLevels.Add(4);
                Progress.SaveProgress(highPriority: true);
                // About ten seconds, far longer than an urgent request waits, so a missing file
                // cannot be put down to timing.
                engine.Step(600);
                StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
                engine.Step(2); // The writer's notice reaches the main thread at the next frame.

                Assert.Empty(Directory.GetFiles(dir, "*.bin"));
                // The saves are held and not dropped, which is what lets them follow later without
                // a new request.
                Assert.True(StorageUtils.HeldSaves > 0);
                Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("Preferences could not be saved", StringComparison.Ordinal));
                Assert.Equal(1, told);

                // The disk takes writes again: the next retry saves the key, and the held saves follow.
                if (fault == "read-only directory")
                {
                    MakeWritable(dir);
                }
                else
                {
                    Directory.Delete(main, true);
                    Directory.Delete(backup, true);
                }

                // The file alone is not enough: PendingSaves at 0 shows that the other queued
                // saves have gone out as well.
                Assert.True(engine.StepUntil(() => File.Exists(Path.Combine(dir, "progress.bin")) && StorageUtils.PendingSaves == 0, 3600));
                Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Preferences are saved again", StringComparison.Ordinal));
                // Counted again, because the recovery must not add a second error or a second
                // notice.
                Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("Preferences could not be saved", StringComparison.Ordinal));
                Assert.Equal(1, told);
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal(userId, Progress.ProgressData.UserID);
                Assert.Equal(new[] { 4 }, Progress.ProgressData.CompletedLevels);
            }

            Assert.Empty(Directory.GetFiles(dir, "*.bin.bad-*"));
        }
        finally
        {
            // Runs after a failed assertion too, since files cannot be removed from a directory
            // that is still read-only.
            MakeWritable(dir);
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void A_data_directory_deleted_mid_run_is_made_again_with_the_key_first()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string userId;
            using (var engine = new PersistenceEngine(dir).BootServices())
            {
                userId = Progress.ProgressData.UserID!;
                // Saved and waited for first, so that no write is under way when the directory is
                // deleted.
                Progress.ForceSaveProgress();
                StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
                Directory.Delete(dir, true);

                // The first write after the deletion comes from the statistics, not the progress,
                // and it too must bring the preferences with the key back.
                PersistenceEngine.Service<GameStatisticService>().SaveProgress();
                StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
                Assert.True(File.Exists(Path.Combine(dir, Preferences.FileName)));
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                // progress.bin was deleted as well, so this id comes from the write at quit. It
                // can be read only if the key put back is the one that write used.
                Assert.Equal(userId, Progress.ProgressData.UserID);
            }

            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>A service whose load throws, declared before the persistence services (and so loading first).</summary>
    [Rondo.Core.ServiceInfo(Priority = 5000)]
    private sealed class FailingLoadService : Rondo.Core.Service
    {
        /// <summary>
        /// Both stages throw, so one test covers a failure while loading and one while
        /// initialising.
        /// </summary>
        protected internal override void PreInit(EventVariable<int> lockInteger) => throw new InvalidOperationException("broken load");

        protected internal override void Init() => throw new InvalidOperationException("broken init");
    }

    [Fact]
    public void A_service_whose_load_throws_keeps_no_other_service_from_loading()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string userId;
            // An ordinary start comes first, so there is a known player for the second start to
            // load.
            using (new PersistenceEngine(dir).BootServices())
            {
                userId = Progress.ProgressData.UserID!;
            }

            using var log = Log.Capture();
            using var engine = new PersistenceEngine(dir).BootServices(PersistenceEngine.PersistenceServices.Prepend(typeof(FailingLoadService)).ToArray());
            engine.Step(10);

            Assert.Equal(userId, Progress.ProgressData.UserID);
            Assert.NotNull(PersistenceEngine.Service<GameStatisticService>().GeneralStatistic);
            Assert.True(log.Contains("FailingLoadService.PreInit failed", LogLevel.Error));
            // This second message shows that Init is still called on a service whose PreInit
            // threw.
            Assert.True(log.Contains("FailingLoadService.Init failed", LogLevel.Error));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void A_directory_in_place_of_the_progress_file_is_moved_aside_and_the_progress_saves()
    {
        var dir = PersistenceEngine.NewDirectory();
        Directory.CreateDirectory(Path.Combine(dir, "progress.bin", "inside"));
        try
        {
            using (var engine = new PersistenceEngine(dir).BootServices())
            {
                Progress.ForceSaveProgress();
                StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
                // Checked while the engine still runs, so it is the forced save that made the file
                // and not the write at quit.
                Assert.True(File.Exists(engine.PathOf("progress.bin")));
            }

            // Directories are searched, not files: what was moved aside is the obstacle itself,
            // with its content.
            Assert.Single(Directory.GetDirectories(dir, "progress.bin.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void Play_time_and_statistics_are_saved_at_quit()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (var engine = new PersistenceEngine(dir).BootServices())
            {
                // At 60 steps a second this is 100 seconds of play, with no save asked for.
                engine.Step(6000);
            }

            using (var again = new PersistenceEngine(dir).BootServices())
            {
                // The range around 100 keeps the test from depending on the exact step at which
                // play time is added up.
                Assert.InRange(Progress.ProgressData.UserTotalPlayTime, 95, 101);
                Assert.Contains("\"SessionCount\"", again.ReadJson("generalStatistic.bin"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }
}
