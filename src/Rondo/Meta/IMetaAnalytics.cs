namespace Rondo.Meta;

/// <summary>
/// The reports the wallet and the gear service make to analytics. The analytics service builds on the wallet (it
/// reads the balances it reports), so the meta progression knows it only by this interface and finds it among the
/// running services.
/// </summary>
public interface IMetaAnalytics
{
    void CurrencyIncome(CurrencyType type, long amount, OperationSourceType source);

    void CurrencyOutcome(CurrencyType type, long amount, OperationSourceType source);

    void CustomCurrencyIncome(TokenType type, int modifier, object source);

    void CustomCurrencyOutcome(TokenType type, int modifier, object source);

    void GearPieceAcquired(GearViewOrigin? origin);
}
