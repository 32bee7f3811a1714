/*
 * Checks the rules for changing currency and token balances, and what each change sends out. Most
 * tests build a MetaFixture, change a balance through its Currencies or Tokens service, and
 * compare the result with the other places that hold or hear of it: the saved progress data, the
 * view variables, the event bus and the recorded analytics. Setup calls leave analytics reports of
 * their own, so tests that count reports clear the list just before the call under test. The last
 * two tests leave the wallet and check how level reports and the JSON lines sink write their
 * fields.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Platform;

namespace Rondo.Tests.Meta;

public sealed class WalletTests
{
    [Fact]
    public void Spending_exactly_the_balance_leaves_zero_and_one_more_is_refused()
    {
        using var f = new MetaFixture();
        f.Currencies.ModifyCurrency(CurrencyType.Hard, 120, OperationSourceType.IAP);

        // One above the balance comes first: 121 against 120 must return false and take nothing,
        // or the exact spend of 120 below could not succeed.
        Assert.False(f.Currencies.TryWasteCurrency(CurrencyType.Hard, 121, OperationSourceType.ChestPurchase));
        Assert.Equal(120, f.Currencies.GetCurrency(CurrencyType.Hard));
        Assert.True(f.Currencies.TryWasteCurrency(CurrencyType.Hard, 120, OperationSourceType.ChestPurchase));

        Assert.Equal(0, f.Currencies.GetCurrency(CurrencyType.Hard));
        // The service, the view variables and the saved document each hold the balance, so a spend
        // has to reach all three.
        Assert.Equal(0L, MetaViewVars.Current.Currencies[CurrencyType.Hard]);
        Assert.Equal(0, f.Progress.ProgressData.Currencies[CurrencyType.Hard]);
    }

    /// <summary>
    /// The check and the spend treat a negative price differently: -5 passes as enough even on an
    /// empty wallet, while spending -50 returns false.
    /// </summary>
    [Fact]
    public void A_negative_price_is_checked_as_zero_but_never_spent_so_it_cannot_add_to_the_wallet()
    {
        using var f = new MetaFixture();
        using var log = Log.Capture();

        Assert.True(f.Currencies.IsEnoughCurrency(CurrencyType.Soft, -5));
        Assert.True(f.Tokens.IsEnoughTokens(TokenType.Dust, -5));
        Assert.False(f.Currencies.TryWasteCurrency(CurrencyType.Soft, -50, OperationSourceType.Shop));
        Assert.False(f.Tokens.TryWasteToken(TokenType.Dust, -50, OperationSourceType.GearUpgrade));

        // Subtracting -50 from 0 would have given 50, so a balance of 0 shows that nothing was
        // applied.
        Assert.Equal(0, f.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(0, f.Tokens.GetToken(TokenType.Dust));
        // One error comes from the currency refusal and one from the token refusal; the two
        // IsEnough calls log none.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Refused to spend a negative price", StringComparison.Ordinal)));
    }

    [Fact]
    public void Balances_stop_at_the_ends_of_their_range_instead_of_wrapping_round()
    {
        using var f = new MetaFixture();
        f.Currencies.ModifyCurrency(CurrencyType.Soft, int.MaxValue - 10, OperationSourceType.Unknown);
        // The balance is 10 below int.MaxValue, so adding 100 overshoots by 90 and has to stop at
        // the maximum; plain int addition would turn it negative.
        f.Currencies.ModifyCurrency(CurrencyType.Soft, 100, OperationSourceType.Unknown);
        f.Tokens.ModifyToken(TokenType.HeroExp, int.MaxValue, OperationSourceType.Unknown);
        f.Tokens.ModifyToken(TokenType.HeroExp, 5, OperationSourceType.Unknown);
        // ModifyCurrency lets a currency go below zero, down to int.MinValue, whereas a token
        // balance stops at zero.
        f.Currencies.ModifyCurrency(CurrencyType.Hard, int.MinValue + 1, OperationSourceType.Unknown);
        f.Currencies.ModifyCurrency(CurrencyType.Hard, -100, OperationSourceType.Unknown);

        Assert.Equal(int.MaxValue, f.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(int.MaxValue, f.Tokens.GetToken(TokenType.HeroExp));
        Assert.Equal(int.MinValue, f.Currencies.GetCurrency(CurrencyType.Hard));
    }

    [Fact]
    public void Taking_more_tokens_than_held_leaves_zero_and_reports_and_passes_on_the_change_asked_for()
    {
        using var f = new MetaFixture();
        f.Tokens.ModifyToken(TokenType.Dust, 30, OperationSourceType.Salvage);
        var deltas = new List<int>();
        f.Tokens.TokenValueChanged += (_, d) => deltas.Add(d);
        // Drops the report of the 30 gained, so that Assert.Single sees only the loss.
        f.Analytics.Events.Clear();

        f.Tokens.ModifyToken(TokenType.Dust, -50, OperationSourceType.GearUpgrade);

        Assert.Equal(0, f.Tokens.GetToken(TokenType.Dust));
        // Listeners get the requested -50, not the 30 that was really taken, so adding up the
        // deltas does not always give the balance.
        Assert.Equal(new[] { -50 }, deltas);
        var report = Assert.Single(f.Analytics.Events);
        Assert.Equal("dust_outcome", report["name"]);
        // The report has the requested amount as a positive number, then the balance held before
        // the change: 50 asked for, 30 held.
        Assert.Equal(50d, report["first"]);
        Assert.Equal(30d, report["second"]);
        Assert.Equal("GearUpgrade", report["extra"]);
        Assert.Equal(0, f.Progress.ProgressData.Tokens[TokenType.Dust]);
    }

    [Fact]
    public void A_zero_change_is_reported_as_an_outcome_of_zero_and_announced_unchanged()
    {
        using var f = new MetaFixture();
        var events = new List<EventCurrencyChanged>();
        // Subscribed after the fixture has loaded, so the balances announced while loading are not
        // in the list.
        ServiceEventBus.Subscribe<EventCurrencyChanged>(events.Add);
        f.Analytics.Events.Clear();

        f.Currencies.ModifyCurrency(CurrencyType.Soft, 0, OperationSourceType.LevelFail);

        var report = Assert.Single(f.Analytics.Events);
        Assert.Equal("soft_currency_outcome", report.Name);
        Assert.Equal(0L, report["amount"]);
        var e = Assert.Single(events);
        Assert.Equal(e.PreviousValue, e.Value);
        Assert.Equal(0, e.Delta);
    }

    [Fact]
    public void Analytics_sees_the_balance_before_the_change()
    {
        using var f = new MetaFixture();
        f.Currencies.ModifyCurrency(CurrencyType.Hard, 120, OperationSourceType.IAP);
        f.Tokens.ModifyToken(TokenType.Dust, 7, OperationSourceType.Salvage);
        f.Analytics.Events.Clear();

        f.Currencies.TryWasteCurrency(CurrencyType.Hard, 50, OperationSourceType.ChestPurchase);
        f.Tokens.ModifyToken(TokenType.Dust, 3, OperationSourceType.Salvage);

        var gems = f.Analytics.Events[0];
        Assert.Equal("hard_currency_outcome", gems.Name);
        Assert.Equal(50L, gems["amount"]);
        // The total is the balance before the spend, 120, not the 70 left after it; the token
        // report below likewise shows 7 and not 10.
        Assert.Equal(120L, gems["total"]);
        Assert.Equal("ChestPurchase", gems["place"]);
        var dust = f.Analytics.Events[1];
        Assert.Equal("dust_income", dust["name"]);
        Assert.Equal(3d, dust["first"]);
        Assert.Equal(7d, dust["second"]);
    }

    [Fact]
    public void Loading_announces_the_two_saved_balances_and_reads_tokens_silently()
    {
        var currencyEvents = new List<EventCurrencyChanged>();
        var tokenEvents = new List<EventTokenChanged>();
        // The handlers are subscribed inside the prepare callback because loading announces the
        // balances while the fixture is being built; subscribing afterwards would miss them.
        using var f = new MetaFixture(p =>
        {
            p.Currencies[CurrencyType.Soft] = 40;
            p.Currencies[CurrencyType.Hard] = 7;
            p.Tokens[TokenType.HeroExp] = 12;
            ServiceEventBus.Subscribe<EventCurrencyChanged>(currencyEvents.Add);
            ServiceEventBus.Subscribe<EventTokenChanged>(tokenEvents.Add);
        });

        // The order matters as well: Soft is announced before Hard.
        Assert.Equal(new[] { CurrencyType.Soft, CurrencyType.Hard }, currencyEvents.Select(e => e.Type));
        Assert.Equal(40, currencyEvents[0].Value);
        Assert.Empty(tokenEvents);
        Assert.Equal(12, f.Tokens.GetToken(TokenType.HeroExp));
        Assert.Equal(0, f.Tokens.GetToken(TokenType.Dust));
        Assert.Equal(7L, MetaViewVars.Current.Currencies[CurrencyType.Hard]);
        // Loaded balances are not income, so loading must send no analytics report.
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void A_saved_wallet_missing_a_currency_loads_it_as_zero_instead_of_failing()
    {
        // Capture starts before the fixture is built, since the warning is written during loading.
        using var log = Log.Capture();
        using var f = new MetaFixture(p =>
        {
            // Clearing removes the Soft key itself, which is a different case from a stored zero.
            p.Currencies.Clear();
            p.Currencies[CurrencyType.Hard] = 9;
        });

        Assert.Equal(0, f.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(9, f.Currencies.GetCurrency(CurrencyType.Hard));
        Assert.True(log.Contains("no Soft balance", LogLevel.Warning));
    }

    [Fact]
    public void A_change_writes_the_document_but_asks_for_no_save()
    {
        using var f = new MetaFixture();
        int writes = f.Writes;
        f.Currencies.ModifyCurrency(CurrencyType.Soft, 5, OperationSourceType.Unknown);
        f.Tokens.ModifyToken(TokenType.HeroExp, 5, OperationSourceType.Unknown);
        // 400 steps are more than six seconds at 60 steps a second, long enough for a batched save
        // to be written had either change asked for one.
        f.Step(400);
        Assert.Equal(writes, f.Writes);
        Assert.Equal(5, f.Progress.ProgressData.Currencies[CurrencyType.Soft]);
    }

    [Fact]
    public void Analytics_reports_levels_and_waves_with_their_names()
    {
        using var f = new MetaFixture();
        var events = MetaFixture.Service<Rondo.Monetization.AnalyticsService>().Events;
        f.Analytics.Events.Clear();

        events.ChunkStarted(4, 3);
        events.LevelFailed(4, 0, "LevelExit");
        events.ExtraLevelStarted("RescuePrison");

        Assert.Equal("wave_3", f.Analytics.Events[0]["name"]);
        Assert.Equal(3, f.Analytics.Events[0]["sequence"]);
        Assert.Equal(string.Empty, f.Analytics.Events[1]["tag"]);
        Assert.Equal("LevelExit", f.Analytics.Events[1]["reason"]);
        Assert.Equal("RescuePrison", f.Analytics.Events[2]["tag"]);
    }

    [Fact]
    public void The_local_sdk_writes_reports_as_json_lines_in_the_data_directory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rondo-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The fixed UTC clock decides both the file name and the time field, which lets the
            // test compare exact text.
            var sink = new JsonLinesAnalyticsSink(dir, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
            var sdk = new PublisherAnalytics(sink);
            sdk.SoftCurrencyIncome(60, 100, "LevelComplete");
            sdk.ChunkStarted("wave_1", 1);

            // The file is read straight after the calls with no flush or dispose, so the sink must
            // have written each line by the time a report returns.
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics", "events-2026-03-04.jsonl"));
            Assert.Equal(2, lines.Length);
            // The whole line is compared, so field order counts: time, event, then the report's
            // own fields.
            Assert.Equal("{\"time\":\"2026-03-04T05:06:07.0000000Z\",\"event\":\"soft_currency_income\",\"amount\":60,\"total\":100,\"place\":\"LevelComplete\"}", lines[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
