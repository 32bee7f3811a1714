using System.Globalization;
using static Rondo.Tests.SaveProbeProcess;

namespace Rondo.Tests.Persistence;

/// <summary>A real game process that wins level 1, killed after each file write of the win, and started again.</summary>
public sealed class KilledWinTests
{
    [Fact]
    public void A_win_killed_after_any_of_its_writes_restarts_before_the_win_or_after_it_with_the_reward_paid_once()
    {
        // A win that runs to the menu: how many writes it makes, and what it pays.
        var (writes, before, after) = Trial(int.MaxValue);
        Assert.Equal(("yes", "no"), (after.Completed, after.Snapshot));
        int reward = after.Soft - before;
        Assert.True(reward > 0, "Level 1 paid nothing.");

        for (int kill = 1; kill < writes; kill++)
        {
            var (_, start, found) = Trial(kill);
            bool untouched = found == (start, "no", "yes");
            bool won = found == (start + reward, "yes", "no");
            Assert.True(untouched || won, $"Killed after write {kill} of {writes}: soft {found.Soft} (before the win {start}, reward {reward}), completed {found.Completed}, snapshot {found.Snapshot}.");
        }
    }

    /// <summary>One run killed after its <paramref name="kill"/>-th write since the win (or at the menu), then the state the next start finds.</summary>
    private static (int Writes, int Before, (int Soft, string Completed, string Snapshot) Found) Trial(int kill)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            int writes;
            int before;
            using (var run = Start("win:" + kill.ToString(CultureInfo.InvariantCulture), dir))
            {
                var soft = ReadLine(run);
                Assert.True(soft?.StartsWith("Soft ", StringComparison.Ordinal) == true, "The probe said: " + soft + Errors(run));
                before = int.Parse(soft!["Soft ".Length..], CultureInfo.InvariantCulture);
                var end = ReadLine(run);
                Assert.True(end == "written" || end?.StartsWith("done ", StringComparison.Ordinal) == true, "The probe said: " + end + Errors(run));
                writes = end == "written" ? kill : int.Parse(end!["done ".Length..], CultureInfo.InvariantCulture);
                run.Kill(entireProcessTree: true);
                run.WaitForExit();
            }

            using var check = Start("win-check", dir);
            var said = new[] { ReadLine(check), ReadLine(check), ReadLine(check) };
            Assert.True(check.WaitForExit(60_000));
            Assert.True(check.ExitCode == 0 && said[0] != null && said[1] != null && said[2] != null, string.Join(" | ", said) + Errors(check));
            var found = (int.Parse(said[0]!["Soft ".Length..], CultureInfo.InvariantCulture), said[1]!["Completed ".Length..], said[2]!["Snapshot ".Length..]);
            Assert.Empty(Directory.GetFiles(dir, "progress.bin.bad-*"));
            return (writes, before, found);
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }
}
