using System.Globalization;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// The rate-us answer: five stars open the store page; every answer is remembered in the statistics (so the
/// player is not asked again), written at once, and passed to the publisher's rate-app popup.
/// </summary>
public sealed class AppRatingService : Service
{
    public const string StoreLinkPrefix = "market://details?id=";

    private readonly string url;
    private GameStatisticService? _gameStatisticService;

    public AppRatingService()
    {
        var identifier = EngineHost.Current != null ? Application.Identifier : string.Empty;
        url = string.IsNullOrEmpty(identifier) ? string.Empty : StoreLinkPrefix + identifier;
    }

    /// <summary>The store page of the application.</summary>
    public string Url => url;

    protected internal override void Init()
    {
        base.Init();
        _gameStatisticService = ServiceLocator.Get<GameStatisticService>();
    }

    /// <summary>The rate-us popup's answer, a number of stars.</summary>
    public void Rate(int amount)
    {
        if (amount == 5)
        {
            if (string.IsNullOrEmpty(url))
            {
                Log.Info("Unable to open URL, invalid OS");
            }
            else
            {
                Application.OpenUrl(url);
                Log.Info("Set app rating: " + amount.ToString(CultureInfo.InvariantCulture));
            }
        }

        var statistics = _gameStatisticService ??= ServiceLocator.Get<GameStatisticService>();
        if (statistics != null)
        {
            statistics.GeneralStatistic.AppRatingUsed = true;
            statistics.SaveProgress();
        }

        RateAppPrompt.Show(amount);
    }
}
