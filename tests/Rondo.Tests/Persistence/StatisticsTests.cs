/*
 * Boots the game's services on a PersistenceEngine, advances frames with Step and checks what the
 * statistics, rating, progress and installation services keep in memory and on disk. Saves finish
 * in the background, so a test waits for pending saves before it reads a file. Tests about a
 * restart boot several engines in turn over one directory, disposing of each before the next
 * starts.
 */
using Newtonsoft.Json.Linq;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

public sealed class StatisticsTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the service of the engine now running.
    /// </summary>
    private static GameStatisticService Statistics => PersistenceEngine.Service<GameStatisticService>();

    [Fact]
    public void A_first_start_writes_the_statistics_file_ten_seconds_in_with_every_key_at_its_default()
    {
        using var engine = new PersistenceEngine();
        var before = DateTime.UtcNow;
        engine.BootServices();
        // 60 steps make one game second. 540 steps stop at 9 seconds with no file; the next 65
        // reach 605, just past the ten-second mark.
        engine.Step(9 * 60);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        Assert.False(File.Exists(engine.PathOf("generalStatistic.bin")));

        engine.Step(65);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        var root = PersistenceEngine.ParseJson(engine.ReadJson("generalStatistic.bin"));
        var expected = new JObject
        {
            ["SessionCount"] = 0, ["AppRatingUsingCount"] = 0, ["AppRatingUsed"] = false,
            ["ActionTimeData"] = new JObject(), ["AvailableData"] = new JObject(), ["SfxMute"] = false, ["UiMute"] = false,
            ["MusicMute"] = false, ["IsUseCloudSave"] = true, ["DeviceID"] = null, ["ConfigsVersion"] = null,
            ["VirtualConfigsVersion"] = null, ["GameConfigs"] = new JObject(), ["KeyCountData"] = new JObject(),
            ["EnvironmentTicks"] = 0, ["CurrentUnixTime"] = 0, ["CurrentNetworkTime"] = 0, ["RewardedVideoCounter"] = 0,
            ["QuestAdditionalCountData"] = new JObject(), ["IsAdvertiseTrackingEnabled"] = true,
            ["IDFA"] = "00000000-0000-0000-0000-000000000000", ["SpendCounter"] = 0.0, ["IsTestUser"] = false,
            ["AdRevenue"] = 0.0, ["MedianComfortPrice"] = 0.0, ["LastCloudUnixTime"] = 0,
        };
        // The start time differs from run to run, so it is checked by kind and range and taken out
        // of root before the exact comparison. RoundtripKind keeps the UTC mark of the text; the
        // default style would convert it to local time.
        var start = DateTime.Parse((string)root["SessionStartTime"]!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        root.Remove("SessionStartTime");
        Assert.True(JToken.DeepEquals(expected, root), root.ToString());
        Assert.Equal(DateTimeKind.Utc, start.Kind);
        Assert.InRange(start, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));

        engine.Step(10 * 60);
        Assert.Equal(2, Statistics.WritesQueued);
    }

    [Fact]
    public void Play_time_counts_game_clock_seconds_into_the_progress()
    {
        using var engine = new PersistenceEngine().BootServices();
        var progress = PersistenceEngine.Service<ProgressService>().ProgressData;
        engine.Step(60 * 60 + 1);
        Assert.Equal(60, progress.UserTotalPlayTime);

        // At half scale 3,600 steps add 30 seconds and not 60, which takes the total to 90. Play
        // time follows scaled game time, not the number of frames.
        Time.TimeScale = 0.5f;
        engine.Step(60 * 60);
        Assert.Equal(90, progress.UserTotalPlayTime);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void A_rate_us_answer_is_remembered_written_at_once_and_passed_on(int stars, bool opensStore)
    {
        using var engine = new PersistenceEngine().BootServices();
        var shown = new List<int>();
        // The event is static, so the handler must come off again or later tests would add to this
        // list. Removing it with a fresh shown.Add works because delegates with the same target
        // and method compare equal.
        RateAppPrompt.Shown += shown.Add;
        try
        {
            PersistenceEngine.Service<AppRatingService>().Rate(stars);
        }
        finally
        {
            RateAppPrompt.Shown -= shown.Add;
        }

        Assert.True(Statistics.GeneralStatistic.AppRatingUsed);
        Assert.Equal(1, Statistics.WritesQueued);
        Assert.Equal(new[] { stars }, shown);
        // Three stars are recorded and passed on but open no store page; five stars open it.
        Assert.Equal(opensStore ? new[] { "market://details?id=games.rondo" } : Array.Empty<string>(), engine.Urls.Opened);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        Assert.Contains("\"AppRatingUsed\":true", engine.ReadJson("generalStatistic.bin"));
    }

    [Fact]
    public void A_player_who_saw_the_request_before_1_4_0_is_asked_once_through_the_sdk_popup()
    {
        // The directory is made here and passed in, so it outlives each engine and carries the
        // save from 1.3.5 into the 1.4.2 runs.
        var dir = PersistenceEngine.NewDirectory();
        var shown = new List<int>();
        RateAppPrompt.Shown += shown.Add;
        try
        {
            using (new PersistenceEngine(dir, version: "1.3.5").BootServices())
            {
                PersistenceEngine.Service<ProgressService>().ProgressData.IsRateUsShowed = true;
                PersistenceEngine.Service<ProgressService>().ForceSaveProgress();
            }

            for (int run = 0; run < 2; run++)
            {
                // The first of these runs saves the progress (stamped 1.4.2) at quit; in any case the statistics
                // flag alone stops a second popup.
                using var engine = new PersistenceEngine(dir, version: "1.4.2").BootServices();
                // The first run still reads 1.3.5 from the old save; the second reads the 1.4.2
                // stamped when the first one quit.
                Assert.Equal(run == 0 ? "1.3.5" : "1.4.2", Statistics.SessionStatistic.LastAppVersion);
                var progress = PersistenceEngine.Service<ProgressService>().ProgressData;
                PersistenceEngine.Service<ProgressValidationService>().ValidateGame(progress);
                Assert.True(Statistics.GeneralStatistic.AppRatingUsed);
            }
        }
        finally
        {
            RateAppPrompt.Shown -= shown.Add;
            PersistenceEngine.DeleteDirectory(dir);
        }

        // A single entry proves that the popup came up in one run out of two. Its value is 0,
        // unlike the star counts that Rate passes on.
        Assert.Equal(new[] { 0 }, shown);
    }

    [Fact]
    public void A_new_install_runs_no_fix_up()
    {
        // With no earlier save there is no older version to upgrade from, so ValidateGame leaves
        // the rating flag alone even with IsRateUsShowed set.
        using var engine = new PersistenceEngine(version: "1.4.0").BootServices();
        var progress = PersistenceEngine.Service<ProgressService>().ProgressData;
        progress.IsRateUsShowed = true;
        PersistenceEngine.Service<ProgressValidationService>().ValidateGame(progress);
        Assert.False(Statistics.GeneralStatistic.AppRatingUsed);
        Assert.Equal(0, Statistics.WritesQueued);
    }

    [Fact]
    public void A_first_start_writes_the_installation_file_with_all_nine_keys_empty()
    {
        using var engine = new PersistenceEngine().BootServices();
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        var root = PersistenceEngine.ParseJson(engine.ReadJson("installation_data.bin"));
        var expected = JObject.Parse("{\"InstallationId\":null,\"IapPurchaseHistoryData\":{},\"BundleExpiredHistoryData\":{},\"EventsPurchases\":[],"
                                     + "\"ChestPurchaseData\":{},\"LastBuyID\":null,\"LastBuySubId\":null,\"Managers\":[],\"LastTenIaps\":[]}");
        // DeepEquals ignores the order of keys in an object, so the file may list them in another
        // order, but a missing or extra key fails.
        Assert.True(JToken.DeepEquals(expected, root), root.ToString());
    }

    [Fact]
    public void The_installation_record_survives_a_restart()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (new PersistenceEngine(dir).BootServices())
            {
                var service = PersistenceEngine.Service<InstallationDataStorageService>();
                service.Model.LastBuyID = "jx_no_ads";
                service.Model.IapPurchaseHistoryData["gems_1"] = new IapPurchaseHistoryModel { PurchaseCount = 2, UnixDate = 1700000000 };
                service.Save();
            }

            using (new PersistenceEngine(dir).BootServices())
            {
                var model = PersistenceEngine.Service<InstallationDataStorageService>().Model;
                Assert.Equal("jx_no_ads", model.LastBuyID);
                Assert.Equal(2, model.IapPurchaseHistoryData["gems_1"].PurchaseCount);
                Assert.Equal(1700000000, model.IapPurchaseHistoryData["gems_1"].UnixDate);
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }
}
