/*
 * Runs the progress service inside a PersistenceEngine and checks when the player's document is
 * loaded, batched and written. BootServices starts the services, Step advances the ticker, and
 * disposing the engine acts as quitting, which writes a request that is still pending. Tests that
 * span several starts hand one directory to successive engines and delete it in a finally block.
 * Forced saves finish in the background, so WaitForPendingSaves has to come before a look at the
 * file.
 */
using Newtonsoft.Json.Linq;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

public sealed class ProgressServiceTests
{
    /// <summary>
    /// Looked up at each use and not cached, so after a restart it gives the service of the engine
    /// now running.
    /// </summary>
    private static ProgressService Progress => PersistenceEngine.Service<ProgressService>();

    [Fact]
    public void A_first_start_makes_a_fresh_document_and_writes_nothing_until_asked()
    {
        using var engine = new PersistenceEngine(version: "2.3.4").BootServices();
        engine.Step();

        var progress = Progress.ProgressData;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", progress.UserID);
        Assert.Equal("2.3.4", progress.LastAppVersion);
        Assert.Equal("2.3.4", PersistenceEngine.Service<GameStatisticService>().SessionStatistic.LastAppVersion);
        Assert.False(File.Exists(engine.PathOf("progress.bin")));

        // This only queues the write; without the wait below, the file might not exist yet when it
        // is read.
        Progress.ForceSaveProgress();
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        var root = PersistenceEngine.ParseJson(engine.ReadJson("progress.bin"));
        // A fresh document already holds both currencies at 0, while Tokens starts empty.
        Assert.Equal("{\"Hard\":0,\"Soft\":0}", root["Cur"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("{}", root["Tokens"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(JTokenType.Null, root["CLM"]!.Type);
        Assert.Equal("0001-01-01T00:00:00", (string)root["RescueModel"]!["LastDate"]!);
        Assert.Equal("[]", root["RescueModel"]!["RescueLevelModels"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(0, (int)root["SimulationModel"]!["Energy"]!);
        Assert.Equal("{}", root["USM"]!["USC"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("{}", root["AdsWatched"]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void A_restart_loads_the_same_player_a_file_of_another_install_starts_fresh_and_is_kept_aside()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string userId;
            using (var first = new PersistenceEngine(dir).BootServices())
            {
                userId = Progress.ProgressData.UserID!;
                Progress.ProgressData.CompletedLevels.Add(3);
                Progress.ForceSaveProgress();
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal(userId, Progress.ProgressData.UserID);
                Assert.Equal(new[] { 3 }, Progress.ProgressData.CompletedLevels);
            }

            // Another device's preferences (another key): the file cannot be read.
            File.Delete(Path.Combine(dir, Preferences.FileName));
            // Both copies have to go, since the key could be recovered from the backup alone.
            File.Delete(Path.Combine(dir, Preferences.BackupFileName));
            using (var log = Log.Capture())
            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.NotEqual(userId, Progress.ProgressData.UserID);
                Assert.True(log.Contains("Load FAILED: ", LogLevel.Error));
                // The unreadable file is kept under a .bad- name, so starting fresh does not
                // destroy the old save.
                Assert.Single(Directory.GetFiles(dir, "progress.bin.bad-*"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void An_urgent_request_is_written_within_a_second_ordinary_ones_batch_into_one_write_in_five()
    {
        using var engine = new PersistenceEngine().BootServices();
        engine.Step(); // the saver starts with the ticker

        Progress.SaveProgress(highPriority: true);
        // Steps run at 60 a second, so 61 is just past the one second an urgent request may wait.
        engine.Step(61);
        Assert.Equal(1, Progress.WritesQueued);

        // Ten requests 20 steps apart span 200 steps, about 3.3 seconds, which fits in one
        // five-second window. The 300 steps after the loop let that window end, so the count goes
        // from 1 to 2 and not to 11.
        for (int i = 0; i < 10; i++)
        {
            Progress.SaveProgress();
            engine.Step(20);
        }

        engine.Step(5 * 60);
        Assert.Equal(2, Progress.WritesQueued);

        engine.Step(20 * 60); // nothing asked, nothing written
        Assert.Equal(2, Progress.WritesQueued);
    }

    [Fact]
    public void With_saving_off_requests_are_dropped_not_kept()
    {
        using var engine = new PersistenceEngine().BootServices();
        engine.Step();

        Progress.ToggleSaving(false);
        // Both kinds of request are made while saving is off. Had either been held back instead of
        // dropped, a write would show up in the ten seconds after saving is turned on again.
        Progress.ForceSaveProgress();
        Progress.SaveProgress(highPriority: true);
        Progress.ToggleSaving(true);
        engine.Step(10 * 60);
        Assert.Equal(0, Progress.WritesQueued);

        // This request is made while saving is on. Turning saving off before the next step catches
        // it while it is still pending.
        Progress.SaveProgress(true);
        Progress.ToggleSaving(false);
        engine.Step(6 * 60); // the pending request is cleared without a write
        Progress.ToggleSaving(true);
        engine.Step(6 * 60);
        Assert.Equal(0, Progress.WritesQueued);
        Assert.False(File.Exists(engine.PathOf("progress.bin")));
    }

    [Fact]
    public void A_request_still_pending_at_quit_is_written_before_the_process_ends()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
                Progress.ProgressData.KeyValueData["IsBallSwipeUsed"] = "1";
                // No step follows this request, so the timed saver cannot have written it and only
                // the quit can.
                Progress.SaveProgress();
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal("1", Progress.ProgressData.KeyValueData["IsBallSwipeUsed"]);
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_a_save_restarts_with_the_same_player()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string userId;
            using (var engine = new PersistenceEngine(dir).BootServices())
            {
                userId = Progress.ProgressData.UserID!;
                // A complete progress.bin has to be on disk first, as it is both the source of the
                // half text and the file the restart must load.
                Progress.ForceSaveProgress();
                StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
                // The kill: the next write got as far as half a temporary file, and nothing after it ran.
                var text = File.ReadAllText(engine.PathOf("progress.bin"));
                File.WriteAllText(engine.PathOf("progress.bin.tmp-" + Guid.NewGuid().ToString("N")), text[..(text.Length / 2)]);
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                Assert.Equal(userId, Progress.ProgressData.UserID);
                // An empty result shows that the half-written file was not taken for a damaged
                // save.
                Assert.Empty(Directory.GetFiles(dir, "progress.bin.bad-*"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>
    /// Records the documents announced through EventProgressLoaded, to show that the event reaches
    /// an ordinary service that subscribes in Init.
    /// </summary>
    private sealed class Listener : Service
    {
        /// <summary>
        /// Static because BootServices is given only the type, so the test has no instance to ask.
        /// The list outlives a test run, hence the Clear before use.
        /// </summary>
        public static readonly List<ProgressData> Received = new();

        protected internal override void Init() => Subscribe<EventProgressLoaded>(e => Received.Add(e.Progress));
    }

    [Fact]
    public void The_announcement_marks_the_progress_inited_and_reaches_the_services()
    {
        Listener.Received.Clear();
        using var engine = new PersistenceEngine().BootServices(PersistenceEngine.PersistenceServices.Append(typeof(Listener)).ToArray());
        Assert.False(Progress.IsProgressInited);
        bool ended = false;

        // No step follows this call, so the flag, the listener and the callback must all be done
        // by the time it returns.
        Progress.PublishProgressLoaded(() => ended = true);

        Assert.True(Progress.IsProgressInited);
        // Same, not Equal: listeners get the very object the service holds, so a change they make
        // to it is a change to the live progress.
        Assert.Same(Progress.ProgressData, Assert.Single(Listener.Received));
        Assert.True(ended);
    }
}
