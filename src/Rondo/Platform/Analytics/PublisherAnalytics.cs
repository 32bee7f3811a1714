using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// The tracking side of the publisher's SDK: every operation becomes one report in the sink. The SDK keeps no
/// queue and retries nothing; a report never carries a purchase receipt or token.
/// </summary>
public sealed class PublisherAnalytics
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public PublisherAnalytics(IAnalyticsSink sink) => Sink = sink ?? throw new ArgumentNullException(nameof(sink));

    public IAnalyticsSink Sink { get; }

    /// <summary>The analytics of the running engine: the test's, or reports in the data directory.</summary>
    public static PublisherAnalytics Current =>
        Scoped.Value.Analytics ??= new PublisherAnalytics(new JsonLinesAnalyticsSink(Application.PersistentDataPath));

    /// <summary>Sends this run's reports to <paramref name="sink"/> (tests use an in-memory sink).</summary>
    public static PublisherAnalytics Use(IAnalyticsSink sink) => Scoped.Value.Analytics = new PublisherAnalytics(sink);

    public void LevelStarted(int level) => Send("level_started", ("level", level));

    public void LevelCompleted(int level, long score) => Send("level_completed", ("level", level), ("score", score));

    public void LevelFailed(string tag, int level, long score, string reason) =>
        Send("level_failed", ("tag", tag), ("level", level), ("score", score), ("reason", reason));

    public void ChunkStarted(string name, int sequence) => Send("chunk_started", ("name", name), ("sequence", sequence));

    public void ChunkCompleted() => Send("chunk_completed");

    public void ChunkFailed() => Send("chunk_failed");

    public void ExtraLevelStarted(string tag) => Send("extra_level_started", ("tag", tag));

    public void ExtraLevelCompleted(string tag, long score) => Send("extra_level_completed", ("tag", tag), ("score", score));

    public void ExtraLevelFailed(string tag, long score, string reason) =>
        Send("extra_level_failed", ("tag", tag), ("score", score), ("reason", reason));

    public void HardCurrencyIncome(long amount, long total, string place) => Currency("hard_currency_income", amount, total, place);

    public void HardCurrencyOutcome(long amount, long total, string place) => Currency("hard_currency_outcome", amount, total, place);

    public void SoftCurrencyIncome(long amount, long total, string place) => Currency("soft_currency_income", amount, total, place);

    public void SoftCurrencyOutcome(long amount, long total, string place) => Currency("soft_currency_outcome", amount, total, place);

    /// <summary>A custom event with two numbers and an extra text.</summary>
    public void CustomEvent(string name, double first, double second, string? extra) =>
        Send("custom", ("name", name), ("first", first), ("second", second), ("extra", extra));

    /// <summary>A tag event with numbers and extra texts.</summary>
    public void TagEvent(string tag, double first, double second, double third, string? extra1, string? extra2) =>
        Send("tag", ("tag", tag), ("first", first), ("second", second), ("third", third), ("extra1", extra1), ("extra2", extra2));

    public void RewardedOfferShown(string placement, string extra) =>
        Send("rewarded_offer_shown", ("placement", placement), ("extra", extra));

    public void ApplicationLoaded() => Send("application_loaded");

    /// <summary>A completed purchase: the product's id, price and currency only.</summary>
    public void Purchase(string productId, decimal price, string? isoCurrencyCode) =>
        Send("purchase", ("product", productId), ("price", price), ("currency", isoCurrencyCode));

    private void Currency(string name, long amount, long total, string place) =>
        Send(name, ("amount", amount), ("total", total), ("place", place));

    private void Send(string name, params (string Key, object? Value)[] parameters)
    {
        try
        {
            Sink.Write(new AnalyticsEvent(name, parameters));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private sealed class Holder
    {
        public PublisherAnalytics? Analytics;
    }
}
