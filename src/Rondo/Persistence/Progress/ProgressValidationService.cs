using Rondo.Core;

namespace Rondo.Persistence;

/// <summary>The version fix-ups applied to a loaded progress before it is announced.</summary>
[ServiceInfo(Priority = 10000)]
public sealed class ProgressValidationService : Service
{
    public const string RateUsFixVersion = "1.4.0";

    private GameStatisticService? _gameStatisticService;

    protected internal override void Init()
    {
        base.Init();
        _gameStatisticService = ServiceLocator.Get<GameStatisticService>();
    }

    public void ValidateGame(ProgressData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        Validate_1_4_0(progress);
    }

    /// <summary>
    /// A player who saw the rate-us request before 1.4.0 and never answered is asked once through the
    /// publisher's own rate-app popup; the statistics flag keeps it from happening again.
    /// </summary>
    public void Validate_1_4_0(ProgressData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var statistics = _gameStatisticService ??= ServiceLocator.Get<GameStatisticService>();
        if (statistics == null)
        {
            return;
        }

        var previous = statistics.SessionStatistic.LastAppVersion;
        if (string.IsNullOrEmpty(previous)
            || StorageUtils.CompareVersion(previous, RateUsFixVersion) != -1
            || !progress.IsRateUsShowed)
        {
            return;
        }

        if (!statistics.GeneralStatistic.AppRatingUsed)
        {
            statistics.GeneralStatistic.AppRatingUsed = true;
            statistics.SaveProgress();
            RateAppPrompt.Show(0);
        }
    }
}
