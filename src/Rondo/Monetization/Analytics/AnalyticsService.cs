using System.Globalization;
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Platform;

namespace Rondo.Monetization;

/// <summary>
/// The game's one door to the publisher's analytics for levels, waves, side levels, currency and tokens. It keeps no
/// state and saves nothing; it starts before the wallet, whose every change it reports (the wallet and the gear
/// service know it as <see cref="IMetaAnalytics"/>).
/// </summary>
[ServiceInfo(Priority = 2000)]
public sealed class AnalyticsService : Service, IMetaAnalytics
{
    private AnalyticsUtils? _utils;

    /// <summary>The reports; built at initialisation.</summary>
    public AnalyticsEvents Events { get; private set; } = null!;

    protected internal override void Init()
    {
        base.Init();
        _utils = new AnalyticsUtils();
        Events = new AnalyticsEvents(_utils);
    }

    // Before initialisation there is nothing to report to.
    void IMetaAnalytics.CurrencyIncome(CurrencyType type, long amount, OperationSourceType source) => Events?.CurrencyIncome(type, amount, source);

    void IMetaAnalytics.CurrencyOutcome(CurrencyType type, long amount, OperationSourceType source) => Events?.CurrencyOutcome(type, amount, source);

    void IMetaAnalytics.CustomCurrencyIncome(TokenType type, int modifier, object source) => Events?.CustomCurrencyIncome(type, modifier, source);

    void IMetaAnalytics.CustomCurrencyOutcome(TokenType type, int modifier, object source) => Events?.CustomCurrencyOutcome(type, modifier, source);

    void IMetaAnalytics.GearPieceAcquired(GearViewOrigin? origin) => Events?.GearPieceAcquired(origin);
}

/// <summary>What the reports read: the progress and the wallet, found once.</summary>
public sealed class AnalyticsUtils
{
    public AnalyticsUtils()
        : this(ServiceLocator.Get<ProgressService>(), ServiceLocator.Get<CurrencySystem>(), ServiceLocator.Get<TokenSystem>())
    {
    }

    public AnalyticsUtils(ProgressService? progress, CurrencySystem? currencies, TokenSystem? tokens)
    {
        ProgressService = progress;
        CurrencySystem = currencies;
        TokenSystem = tokens;
    }

    public ProgressService? ProgressService { get; }

    public CurrencySystem? CurrencySystem { get; }

    public TokenSystem? TokenSystem { get; }

    /// <summary>The SDK's tracking side of the running engine.</summary>
    public static PublisherAnalytics Sdk => PublisherAnalytics.Current;
}

/// <summary>The reports the game sends, each forwarded to one tracking operation of the publisher's SDK.</summary>
public sealed class AnalyticsEvents
{
    private readonly AnalyticsUtils _utils;

    public AnalyticsEvents(AnalyticsUtils utils) => _utils = utils ?? throw new ArgumentNullException(nameof(utils));

    private static PublisherAnalytics Sdk => AnalyticsUtils.Sdk;

    public void LevelStarted(int levelId) => Sdk.LevelStarted(levelId);

    public void LevelCompleted(int levelId, long score) => Sdk.LevelCompleted(levelId, score);

    public void LevelFailed(int levelId, long score, string reason) => Sdk.LevelFailed(string.Empty, levelId, score, reason);

    /// <summary>A wave started: "wave_{n}" with n as its sequence number (the level is not sent).</summary>
    public void ChunkStarted(int levelId, int chunkId) =>
        Sdk.ChunkStarted(string.Format(CultureInfo.InvariantCulture, "wave_{0}", chunkId), chunkId);

    public void ChunkCompleted() => Sdk.ChunkCompleted();

    public void ChunkFailed() => Sdk.ChunkFailed();

    public void ExtraLevelStarted(string tag) => Sdk.ExtraLevelStarted(tag);

    public void ExtraLevelCompleted(string tag, long score) => Sdk.ExtraLevelCompleted(tag, score);

    public void ExtraLevelFailed(string tag, long score, string reason) => Sdk.ExtraLevelFailed(tag, score, reason);

    /// <summary>Income of a currency with the wallet's balance at the moment of the report and the source's name.</summary>
    public void CurrencyIncome(CurrencyType type, long amount, OperationSourceType source)
    {
        long total = _utils.CurrencySystem?.GetCurrency(type) ?? 0;
        switch (type)
        {
            case CurrencyType.Hard:
                Sdk.HardCurrencyIncome(amount, total, source.ToString());
                break;
            case CurrencyType.Soft:
                Sdk.SoftCurrencyIncome(amount, total, source.ToString());
                break;
        }
    }

    public void CurrencyOutcome(CurrencyType type, long amount, OperationSourceType source)
    {
        long total = _utils.CurrencySystem?.GetCurrency(type) ?? 0;
        switch (type)
        {
            case CurrencyType.Hard:
                Sdk.HardCurrencyOutcome(amount, total, source.ToString());
                break;
            case CurrencyType.Soft:
                Sdk.SoftCurrencyOutcome(amount, total, source.ToString());
                break;
        }
    }

    /// <summary>"{token}_income" with the change and the token's amount at the moment of the report.</summary>
    public void CustomCurrencyIncome(TokenType type, int modifier, object source) => TokenReport(type, "_income", modifier, source);

    public void CustomCurrencyOutcome(TokenType type, int modifier, object source) => TokenReport(type, "_outcome", modifier, source);

    /// <summary>Called when a gear piece is given; nothing is reported.</summary>
    public void GearPieceAcquired(GearViewOrigin? origin)
    {
    }

    private void TokenReport(TokenType type, string suffix, int modifier, object source)
    {
        int amount = _utils.TokenSystem?.GetToken(type) ?? 0;
        string name = type.ToString().ToLowerInvariant() + suffix;
        Sdk.CustomEvent(name, modifier, amount, Convert.ToString(source, CultureInfo.InvariantCulture));
    }
}
