using System.Globalization;
using System.Text;
using Rondo.Engine;
using Rondo.Platform;
using Xunit.Abstractions;

namespace Rondo.Tests.Balance;

/// <summary>
/// Runs only when the environment variable <c>RONDO_BALANCE</c> is set (the campaign takes minutes of machine time):
/// <c>RONDO_BALANCE=1 dotnet test -c Release --filter Category=Balance</c>.
/// </summary>
public sealed class BalanceTheoryAttribute : TheoryAttribute
{
    public BalanceTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("RONDO_BALANCE") == null)
        {
            Skip = "The campaign balance run takes minutes; set RONDO_BALANCE=1 to run it.";
        }
    }
}

/// <inheritdoc cref="BalanceTheoryAttribute"/>
public sealed class BalanceFactAttribute : FactAttribute
{
    public BalanceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("RONDO_BALANCE") == null)
        {
            Skip = "The campaign balance run takes minutes; set RONDO_BALANCE=1 to run it.";
        }
    }
}

/// <summary>
/// The whole campaign played by <see cref="CampaignPlayer"/> on three fixed seeds, without ads and with them. Each
/// seed is played twice and must give the same figures; no level may need more than 3 attempts on average or 5 on any
/// seed; and without ads a first attempt at a boss level destroys less of its enemies' health, on average, than one at
/// the normal level before it. The per-level tables go to the test output and to <c>RONDO_BALANCE_REPORT</c> (a directory),
/// when set. To spread the run over processes, <c>RONDO_BALANCE_SEEDS</c> (comma-separated) plays only those seeds and
/// <c>RONDO_BALANCE_MODE</c> (<c>free</c> or <c>ads</c>) only that mode; <c>RONDO_BALANCE_REPEAT=0</c> plays each seed
/// once, without the check that it repeats (while tuning).
/// </summary>
public sealed class CampaignBalanceTests
{
    public const int LastLevel = 26;

    private static readonly int[] Seeds = { 7919, 15838, 23757 };

    private readonly ITestOutputHelper _output;

    public CampaignBalanceTests(ITestOutputHelper output) => _output = output;

    [BalanceTheory]
    [Trait("Category", "Balance")]
    [InlineData(false)]
    [InlineData(true)]
    public void The_campaign_is_won_without_a_wall_and_every_boss_is_a_step_up(bool takeAds)
    {
        if (Environment.GetEnvironmentVariable("RONDO_BALANCE_MODE") is { Length: > 0 } mode && mode != (takeAds ? "ads" : "free"))
        {
            return;
        }

        var runs = new Dictionary<int, List<LevelRecord>>();
        foreach (int seed in SeedsToPlay())
        {
            var first = PlayCampaign(seed, takeAds);
            Report(seed, takeAds, first);
            if (Environment.GetEnvironmentVariable("RONDO_BALANCE_REPEAT") != "0")
            {
                Assert.Equal(first, PlayCampaign(seed, takeAds));
            }

            runs[seed] = first;
        }

        var problems = new List<string>();
        for (int level = 1; level <= LastLevel; level++)
        {
            var rows = runs.Values.Select(r => r.Find(x => x.Level == level)).ToList();
            if (rows.Any(r => r is not { Won: true }))
            {
                problems.Add($"level {level} was not won on every seed");
                continue;
            }

            double mean = rows.Average(r => r!.Attempts);
            int most = rows.Max(r => r!.Attempts);
            if (mean > 3 || most > 5)
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "level {0} took {1:0.0} attempts on average, at most {2}", level, mean, most));
            }
        }

        foreach (int boss in runs.Values.First().Where(r => r.Type == "BossLevel").Select(r => r.Level))
        {
            int before = runs.Values.First().Where(r => r.Level < boss && r.Type == "Default").Max(r => r.Level);
            double bossShare = runs.Values.Average(r => r.Find(x => x.Level == boss)!.FirstShare);
            double normalShare = runs.Values.Average(r => r.Find(x => x.Level == before)!.FirstShare);
            _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "boss level {0}: first attempts destroyed {1:0.00}, level {2}'s {3:0.00}", boss, bossShare, before, normalShare));
            // Taking every rewarded ad (the last chance's revive above all) wins almost every first attempt, bosses
            // included; the step up is measured on the player who declines them.
            if (!takeAds && bossShare >= normalShare)
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "boss level {0}'s first attempts destroyed {1:0.00} of its enemies' health, level {2}'s {3:0.00}", boss, bossShare, before, normalShare));
            }
        }

        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    private static IEnumerable<int> SeedsToPlay()
    {
        var only = Environment.GetEnvironmentVariable("RONDO_BALANCE_SEEDS");
        return string.IsNullOrWhiteSpace(only) ? Seeds : only.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture));
    }

    private static List<LevelRecord> PlayCampaign(int seed, bool takeAds)
    {
        using var player = new CampaignPlayer(seed, takeAds);
        return player.Play(LastLevel, maxAttempts: 10);
    }

    private void Report(int seed, bool takeAds, List<LevelRecord> rows)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"seed {seed}, {(takeAds ? "taking the rewarded ads" : "without ads")}: {rows.Sum(r => r.Minutes):0.0} game minutes");
        text.Append(CampaignPlayer.Table(rows));
        _output.WriteLine(text.ToString());
        if (Environment.GetEnvironmentVariable("RONDO_BALANCE_REPORT") is { Length: > 0 } directory)
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(Path.Combine(directory, $"campaign-{seed}-{(takeAds ? "ads" : "free")}.md"), text.ToString());
        }
    }
}

/// <summary>
/// Twenty minutes of play from a fresh data directory on a fixed seed, as a player would play them (power-up picks,
/// wins, retries), counting the interstitials the log reports: never more than the network's pacing allows, and never
/// two within its interval.
/// </summary>
public sealed class InterstitialPacingPlayTests
{
    private readonly ITestOutputHelper _output;

    public InterstitialPacingPlayTests(ITestOutputHelper output) => _output = output;

    [BalanceFact]
    [Trait("Category", "Balance")]
    public void Twenty_minutes_of_play_show_no_more_interstitials_than_the_pacing_allows()
    {
        var shown = new List<float>();
        void Count(LogEntry entry)
        {
            if (entry.Message.StartsWith("Ads: interstitial ", StringComparison.Ordinal) && EngineHost.Current is { } host)
            {
                shown.Add(host.Time.RealtimeSinceStartup);
            }
        }

        Log.Written += Count;
        try
        {
            using var player = new CampaignPlayer(4242, takeAds: false);
            player.PlayFor(20);
        }
        finally
        {
            Log.Written -= Count;
        }

        var config = new QuillKitGameConfig();
        float first = Math.Max(config.Ads_interstitial_session_delay, config.Interstitial_start_timer);
        int allowed = 1 + (int)((20 * 60 - first) / config.Ads_interstitial_interval);
        _output.WriteLine($"{shown.Count} interstitials in 20 minutes (the pacing allows {allowed}), at {string.Join(", ", shown.Select(s => s.ToString("0", CultureInfo.InvariantCulture)))} s.");
        Assert.NotEmpty(shown);
        Assert.InRange(shown.Count, 1, allowed);
        Assert.True(shown[0] >= config.Ads_interstitial_session_delay, $"The first interstitial came {shown[0]:0} s into the session.");
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i] - shown[i - 1] >= config.Ads_interstitial_interval, $"Interstitials {shown[i] - shown[i - 1]:0} s apart.");
        }
    }
}
