/*
 * Checks that a running level survives the end of the process and that a damaged save does not.
 * The first test starts the desktop game as a child process, kills it at the second wave and opens
 * the same data directory in a FlowGame. The others place a snapshot in the progress before
 * booting. A valid one must lead to the resume offer and back into the fight, and a broken one
 * must be logged, dropped and removed from the save.
 */
using System.Diagnostics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class LevelResumeTests
{
    /// <summary>
    /// The desktop build is expected in the test's own output directory.
    /// </summary>
    private static readonly string Desktop = Path.Combine(AppContext.BaseDirectory, "Rondo.Desktop.dll");

    [Fact]
    public void A_process_killed_after_the_first_wave_resumes_at_wave_two_with_its_heroes_power_ups_and_rewards()
    {
        // A new directory for each run keeps saves of earlier or parallel runs out of the test.
        var dir = Path.Combine(Path.GetTempPath(), "rondo-resume-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        bool held = false;
        using (var run = Start(dir))
        {
            // Output lines arrive on another thread. The blocking collection hands them to the
            // test thread and lets it wait for the next line with a time limit.
            var lines = new System.Collections.Concurrent.BlockingCollection<string>();
            run.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the output and is not a line to search.
                if (e.Data != null)
                {
                    lines.Add(e.Data);
                }
            };
            run.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            // The 90 seconds cover the whole wait, not each line: after 30 seconds without the
            // message, the next read may wait at most 60 more.
            while (!held && watch.Elapsed < TimeSpan.FromSeconds(90) && lines.TryTake(out var line, TimeSpan.FromSeconds(90) - watch.Elapsed))
            {
                held = line.Contains("Developer scene: held at wave 2", StringComparison.Ordinal);
            }

            if (!run.HasExited)
            {
                // The process is killed without a chance to save on exit, so whatever is resumed
                // must already have been on disk. Waiting for its end keeps the two games from
                // using the directory at the same time.
                run.Kill(entireProcessTree: true);
                run.WaitForExit();
            }
        }

        try
        {
            Assert.True(held, "The game never held the level at its second wave.");
            using var game = new FlowGame(dataDirectory: dir);
            using var log = Log.Capture();
            game.Boot();
            Assert.True(game.StepUntil(() => PopupManager.Instance?.IsPopupShowed(PopupType.LevelResumePopup) == true, 900), "The resume offer did not show.");
            var saved = game.Progress.CurrentLevelModel!;
            Assert.Equal(2, saved.Wave);
            Assert.NotEmpty(saved.Heroes);
            Assert.NotEmpty(saved.PowerUps);
            game.Click("ResumeButton");
            Assert.True(game.StepUntil(() => LevelGame.InLevel && LevelGame.SubStage == SubStageName.Fight, 900), "The resumed level never reached its fight.");
            var vars = Get.LevelViewVars;
            Assert.Equal(2, vars.Wave.Value);
            // Heroes saved with no health left must not come back. Both lists are sorted because
            // the order of the heroes is not part of the rule.
            var alive = saved.Heroes.Where(h => h.Health > 0).Select(h => h.WeaponType).OrderBy(t => t).ToList();
            Assert.Equal(alive, vars.HeroesOnLevel.Select(h => h.Weapon.WeaponType).OrderBy(t => t).ToList());
            foreach (var hero in vars.HeroesOnLevel)
            {
                // The weapon type identifies a hero here, so Single also fails if the snapshot
                // holds the same type twice.
                var entry = saved.Heroes.Single(h => h.WeaponType == hero.Weapon.WeaponType);
                Assert.Equal(entry.DamageDealt, hero.Weapon.WeaponOrigin.DamageDealt.Value);
            }

            Assert.Equal(saved.PowerUps.Count, vars.PowerUpManager!.ActivePowerUps.Count);
            int waves = vars.LevelEconomy!.Waves.Count;
            // The last argument is the saved wave number itself, 2 here, and the offer in the next
            // test is checked by the same rule.
            Assert.Equal(GameplayUtils.WaveShare(vars.LevelSoftReward, waves, 2), vars.CurrentSoftReward.Value);
            Assert.Equal(saved.CurrentExp, vars.CurrentLevelXp.Value);
        }
        finally
        {
            // An exception thrown from the finally block would replace the test's own failure, so
            // a directory that is still in use is left behind.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_resume_offer_shows_what_the_level_has_paid_up_to_its_saved_wave()
    {
        using var game = new FlowGame(p =>
        {
            // Ten completed levels make 11 the campaign's next level, which matches the snapshot.
            p.CompletedLevels.AddRange(Enumerable.Range(1, 10));
            var model = LevelRulesTests.ValidSnapshot();
            model.Level = 11;
            model.Wave = 3;
            model.ExpMilestone = 1;
            p.CurrentLevelModel = model;
        });
        game.BootToCampaign();
        Assert.True(game.Popups.IsPopupShowed(PopupType.LevelResumePopup));
        var row = Get.LevelsEconomy.Levels.Single(l => l.LevelId == 11);
        Assert.Equal(5, row.Waves.Count);
        var rewards = game.Find("Rewards").SceneObject.GetComponent<LevelRewardsView>()!.Items.Select(i => i.Entity!.Amount).ToList();
        // The items must come in this order, soft currency first and tokens second, each at its
        // share for wave 3 of 5.
        Assert.Equal(new[] { GameplayUtils.WaveShare(row.RewardArray!.CurrencyRewards[0].Amount, 5, 3), GameplayUtils.WaveShare(row.RewardArray.TokenRewards[0].Amount, 5, 3) }, rewards);
        game.Click("ResumeButton");
        Assert.True(game.StepUntil(() => LevelGame.InLevel && LevelGame.SubStage == SubStageName.Fight, 900));
        Assert.Equal(rewards[0], Get.LevelViewVars.CurrentSoftReward.Value);
        Assert.Equal(3, Get.LevelViewVars.Wave.Value);
    }

    [Theory]
    [InlineData("wave")]
    [InlineData("twice")]
    [InlineData("weapon")]
    public void A_damaged_snapshot_is_dropped_with_a_log_line_and_the_menu_shows(string damage)
    {
        using var game = new FlowGame(p =>
        {
            // Each case starts from a valid snapshot and breaks one thing, so the drop can only
            // come from that damage.
            var model = LevelRulesTests.ValidSnapshot();
            switch (damage)
            {
                case "wave":
                    model.Wave = 99;
                    break;
                case "twice":
                    model.Heroes.Add(new LevelHeroModel { WeaponType = model.Heroes[0].WeaponType, Health = 5 });
                    break;
                case "weapon":
                    // C# allows a cast from any number to an enum, so an unknown weapon type can
                    // reach the game and has to be caught by its own check.
                    model.Heroes[0].WeaponType = (WeaponType)4242;
                    break;
            }

            p.CurrentLevelModel = model;
        });
        // The capture must begin before the boot, since the snapshot is judged while the game
        // loads.
        using var log = Log.Capture();
        game.BootToCampaign();
        Assert.True(log.Contains("The saved running level is damaged and was dropped"));
        Assert.False(game.Popups.IsPopupShowed(PopupType.LevelResumePopup));
        Assert.Null(game.Progress.CurrentLevelModel);
        // Clearing the model in memory is not enough: the save must lose it too, or the same
        // damage would be met at the next start.
        Assert.NotNull(game.StepUntilSaved(p => p.CurrentLevelModel == null, 120));
    }

    /// <summary>
    /// Starts the desktop game without a window and returns while it runs; the caller has to read
    /// its standard output and end it. The fixed seed gives repeated runs the same random start,
    /// and the frame limit bounds a run that is never stopped.
    /// </summary>
    private static Process Start(string dir)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each argument is added on its own, so a data directory with spaces in its path stays one
        // argument.
        foreach (var arg in new[] { Desktop, "--headless", "--verbose", "--dev", "--dev-scene", "wave2", "--data-dir", dir, "--seed", "7", "--frames", "200000" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        // The error output is redirected, so it must be read even though its lines are dropped. A
        // full pipe would otherwise block the game.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
