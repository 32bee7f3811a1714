/*
 * Works out how much passive income has built up since the last collection and pays it out, either
 * from storage or as a fixed number of hours after a rewarded ad. The service binds the saved
 * model when progress loads, creates the view origin from the economy constants, and then writes
 * its results into that origin for the UI to read. UpdateOriginValues derives the figures from the
 * clock and the model; between such calls a one-second tick advances the stored time and rechecks
 * the ads and the badge, but leaves the rates and amounts alone. Until progress has loaded, the
 * origin and the model are null and requests are ignored.
 */
using System.Collections;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The passive-income constants of the game economy, read once.</summary>
public sealed class PassiveIncomeEconomy
{
    public int MaxTimer;
    public int AdLimit;
    public int IncomeHoursPerAd;
    public int InitialHours;
    public float SCBase;
    public float DustBase;
    public float HeroExpBase;
    public float SCPerLevel;
    public float DustPerLevel;
    public float HeroExpPerLevel;

    public static PassiveIncomeEconomy From(GameEconomy economy)
    {
        var result = new PassiveIncomeEconomy
        {
            MaxTimer = economy.GetConstantIntValue("PassiveIncomeTimerMax"),
            AdLimit = economy.GetConstantIntValue("PassiveIncomeAdLimit"),
            IncomeHoursPerAd = economy.GetConstantIntValue("PassiveIncomeHoursPerAd"),
            InitialHours = economy.GetConstantIntValue("PassiveIncomeInitialHours"),
        };
        // Both lists hold their rates by position: soft currency, Dust, hero experience. Another
        // order in the data would pay the wrong kind.
        var bases = Three(economy, "PassiveIncomeBase");
        var perLevel = Three(economy, "PassiveIncomePerLevel");
        (result.SCBase, result.DustBase, result.HeroExpBase) = (bases[0], bases[1], bases[2]);
        (result.SCPerLevel, result.DustPerLevel, result.HeroExpPerLevel) = (perLevel[0], perLevel[1], perLevel[2]);
        return result;
    }

    // A missing or short rate constant pays nothing rather than stopping the game.
    private static float[] Three(GameEconomy economy, string key)
    {
        // Starts as zeros, so a position the list doesn't fill stays zero: a list of two leaves
        // hero experience at 0. Entries after the third are ignored.
        var values = new float[3];
        try
        {
            var list = economy.GetConstantFloatList(key);
            for (int i = 0; i < values.Length && i < list.Count; i++)
            {
                values[i] = list[i];
            }
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message);
        }

        return values;
    }
}

/// <summary>What the passive-income popup, its HUD button and its badge bind to.</summary>
public sealed class PassiveIncomeOrigin
{
    public PassiveIncomeOrigin(PassiveIncomeEconomy economy) => Economy = economy;

    public EventVariable<bool> IsActive { get; } = new(false);

    public EventVariable<bool> ShowNotification { get; } = new(false);

    /// <summary>Seconds of stored income, 0 to the cap.</summary>
    public EventVariable<int> OfflineTime { get; } = new(0);

    public EventVariable<bool> IsInternetAvailable { get; } = new(false);

    public EventVariable<int> AdsAmount { get; } = new(0);

    /// <summary>
    /// Replaced as a whole by UpdateOriginValues. It is a plain property, so views get no signal
    /// when it changes and have to read it again.
    /// </summary>
    public RewardArray CurrentReward { get; set; } = new();

    public float SCPerHour { get; set; }

    public float DustPerHour { get; set; }

    public float HeroExpPerHour { get; set; }

    public int LastCompletedLevel { get; set; }

    public PassiveIncomeEconomy Economy { get; }
}

/// <summary>View bus: collect the stored income (false) or claim hours of it through a rewarded ad (true).</summary>
public sealed class EventRequestClaimPassiveIncome : EventBase
{
    public EventRequestClaimPassiveIncome(bool useRv) => UseRv = useRv;

    public bool UseRv { get; }
}

/// <summary>
/// Pays soft currency, Dust and hero experience for time away, at an hourly rate that grows with campaign
/// progress, up to a storage cap; a few rewarded ads a day pay a fixed number of hours on top.
/// </summary>
public sealed class PassiveIncomeService : Service
{
    public const string RV_PASSIVE_INCOME = "ad_rewarded_passive_income";

    private PassiveIncomeModel? _model;
    private GameTimeService? _clock;

    public PassiveIncomeOrigin? Origin { get; private set; }

    /// <summary>When set, shows the rewarded ad in place of the ads service (tests).</summary>
    public Action<string, Action>? RewardedVideo { get; set; }

    protected internal override void Init()
    {
        base.Init();
        Subscribe<EventProgressLoaded>(e => OnProgressLoaded(e.Progress));
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
        SubscribeOnView<EventRequestClaimPassiveIncome>(e => Claim(e.UseRv));
        // OnFeatureChanged drops changes that come before the origin exists; OnProgressLoaded
        // reads the flag itself to make up for that.
        MetaViewVars.Current.ActiveFeatures.Subscribe(OnFeatureChanged, true);
        _clock = ServiceLocator.Get<GameTimeService>();
        if (_clock != null)
        {
            _clock.OnRealTimeSecond += OnSecond;
        }
    }

    /// <summary>Recomputes the stored time, the rates, the stored amounts and the badge flag from the trusted clock.</summary>
    public void UpdateOriginValues()
    {
        if (Origin == null || _model == null)
        {
            return;
        }

        var economy = Origin.Economy;
        var now = NetworkTimeHelper.GetLocalTime();
        // Stays a long until it is clamped: on a first start LastTimerReset is DateTime.MinValue,
        // and the more than 60 billion seconds since then would not fit an int. A reset time in
        // the future gives a negative number, which becomes 0.
        long seconds = (long)Math.Truncate((now - _model.LastTimerReset).TotalSeconds);
        Origin.OfflineTime.Value = (int)Math.Clamp(seconds, 0, economy.MaxTimer);
        Origin.AdsAmount.Value = _model.AdsAmount;
        // Has to come after the count is copied: on a new day it refills the model and writes the
        // new count over the one just set.
        CheckAdsTimeReset(now);
        var completed = ServiceLocator.Get<ProgressService>()?.ProgressData?.CompletedLevels;
        // The last entry of the list counts as the level, so the rates depend on the list's order.
        // With a base of 10, 2 per level and a last entry of 5, the hourly rate is 10 + 2 * 5 =
        // 20.
        float level = completed is { Count: > 0 } ? completed[^1] : 0;
        Origin.SCPerHour = economy.SCBase + economy.SCPerLevel * level;
        Origin.DustPerHour = economy.DustBase + economy.DustPerLevel * level;
        Origin.HeroExpPerHour = economy.HeroExpBase + economy.HeroExpPerLevel * level;
        Origin.LastCompletedLevel = (int)level;
        // Less than ten minutes pays nothing, and after that whole minutes count: 599 s gives 0,
        // 600 s gives 10 and 659 s still gives 10. At 120 an hour, 10 minutes pay 120 / 60 * 10 =
        // 20.
        int minutes = Origin.OfflineTime.Value < 600 ? 0 : Origin.OfflineTime.Value / 60;
        Origin.CurrentReward = Reward(Amount(Origin.SCPerHour / 60f * minutes), Amount(Origin.DustPerHour / 60f * minutes), Amount(Origin.HeroExpPerHour / 60f * minutes));
        CheckForNotification();
    }

    public void Claim(bool useRv)
    {
        if (Origin == null || _model == null)
        {
            return;
        }

        if (useRv)
        {
            // The popup offers the ad only while claims are left; a request without one is refused here too.
            if (_model.AdsAmount <= 0)
            {
                Log.Warning("Passive income: no ad claims left today.");
                return;
            }

            // The claim is used up in OnAdRewarded, not here, so an ad that never reports its
            // reward costs nothing.
            StartRewardedVideo(OnAdRewarded);
            return;
        }

        if (!HasAnything(Origin.CurrentReward))
        {
            ViewEventBus.Publish(new EventRequestShowCustomOverlayNotification(OverlayNotificationType.PassiveIncomeNotification,
                new CustomOverlayNotificationArgs { Desctiption = "Nothing to claim" }, false));
            return;
        }

        // Brings the amounts up to this moment before they are paid, as the tick doesn't refresh
        // them.
        UpdateOriginValues();
        ServiceLocator.Get<RewardArrayApplierService>()?.ApplyReward(true, OperationSourceType.PassiveIncome, Origin.CurrentReward.GetArray());
        // Moving the reset time is what empties the storage. It follows the payment, and the
        // second recalculation then brings the stored time and amounts down for the view before
        // the new time is saved.
        _model.LastTimerReset = NetworkTimeHelper.GetLocalTime();
        UpdateOriginValues();
        Save();
    }

    private void OnAdRewarded()
    {
        // The callback runs some time after the request, so the count is checked again before a
        // claim is spent.
        if (Origin == null || _model == null || _model.AdsAmount <= 0)
        {
            return;
        }

        _model.AdsAmount -= 1;
        Origin.AdsAmount.Value = _model.AdsAmount;
        Save();
        // Refreshes the hourly rates used below. LastTimerReset is left alone, so the ad's hours
        // come on top of the stored income: at 120 an hour and 2 hours per ad, the payment is 240.
        UpdateOriginValues();
        int hours = Origin.Economy.IncomeHoursPerAd;
        var reward = Reward(Amount(Origin.SCPerHour * hours), Amount(Origin.DustPerHour * hours), Amount(Origin.HeroExpPerHour * hours));
        ServiceLocator.Get<RewardArrayApplierService>()?.ApplyReward(true, OperationSourceType.PassiveIncome, reward.GetArray());
        CheckForNotification();
    }

    private void StartRewardedVideo(Action onReward)
    {
        // The replacement gets the placement id and has to call the callback itself for anything
        // to be paid.
        if (RewardedVideo != null)
        {
            RewardedVideo(RV_PASSIVE_INCOME, onReward);
            return;
        }

        var ads = ServiceLocator.Get<Rondo.Monetization.AdsService>();
        if (ads == null)
        {
            Log.Warning("Passive income: no rewarded video available.");
            return;
        }

        ads.StartRewardedVideo(RV_PASSIVE_INCOME, onReward, null, null);
    }

    private void OnProgressLoaded(ProgressData progress)
    {
        _model = progress.PassiveIncomeModel ??= new PassiveIncomeModel();
        bool first = Origin == null;
        // Created on the first load and kept on later ones, so views bound to it stay connected
        // while the model behind it is swapped.
        Origin ??= new PassiveIncomeOrigin(PassiveIncomeEconomy.From(EconomyUtils.GetEconomy<GameEconomy>()));
        if (first && MetaViewVars.Current.ActiveFeatures.TryGetValue(FeatureContentType.PassiveIncome, out bool active))
        {
            Origin.IsActive.Value = active;
        }

        UpdateOriginValues();
        StartRoutine(AfterLoad(_model.LastTimerReset == DateTime.MinValue));
    }

    /// <summary>
    /// The first-start test is made by the caller at load time and passed in, so it doesn't depend
    /// on what happens to the model during the waits.
    /// </summary>
    private IEnumerator AfterLoad(bool firstStart)
    {
        yield return new WaitForSeconds(0.5f);
        UpdateOriginValues();
        if (firstStart && _model != null && Origin != null)
        {
            yield return new WaitForSeconds(0.5f);
            // Dating the timer back gives a new player a starting stock: with 2 initial hours, a
            // first start at 10:00 counts as last collected at 08:00.
            var start = NetworkTimeHelper.GetLocalTime().AddHours(-Origin.Economy.InitialHours);
            _model.LastTimerReset = start;
            _model.LastAdResetTime = start;
            Save();
        }
    }

    private void OnSecond()
    {
        if (Origin == null || _model == null)
        {
            return;
        }

        Origin.IsInternetAvailable.Value = NetworkTimeHelper.IsHaveNotCheatedTime;
        // Counts up by one without measuring; the next UpdateOriginValues replaces the figure with
        // the measured one. It stops exactly at the cap, which CheckForNotification relies on
        // because it tests for equality.
        if (Origin.OfflineTime.Value < Origin.Economy.MaxTimer)
        {
            Origin.OfflineTime.Value += 1;
        }

        CheckAdsTimeReset(NetworkTimeHelper.GetLocalTime());
        CheckForNotification();
    }

    private void CheckAdsTimeReset(DateTime now)
    {
        // Compares calendar dates, not elapsed hours: 23:59 to 00:01 is one day and refills, while
        // 00:01 to 23:59 is none. A clock that went back gives a negative difference and changes
        // nothing.
        if (_model == null || Origin == null || (now.Date - _model.LastAdResetTime.Date).Days <= 0)
        {
            return;
        }

        _model.LastAdResetTime = now;
        // Sets the limit instead of adding it, so unused claims don't carry over to the next day.
        _model.AdsAmount = Origin.Economy.AdLimit;
        Origin.AdsAmount.Value = _model.AdsAmount;
    }

    private void CheckForNotification()
    {
        if (Origin != null)
        {
            Origin.ShowNotification.Value = Origin.AdsAmount.Value > 0 || Origin.OfflineTime.Value == Origin.Economy.MaxTimer;
        }
    }

    private void OnRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType != PopupType.PassiveIncomePopup || Origin == null)
        {
            return;
        }

        // The flag starts as false and is written by OnSecond, so a request before the first tick
        // gets the no-connection notice.
        if (Origin.IsInternetAvailable.Value)
        {
            UpdateOriginValues();
            PopupManager.Instance?.ShowPopup(PopupType.PassiveIncomePopup, Origin);
        }
        else
        {
            ViewEventBus.Publish(new EventRequestShowCustomOverlayNotification(OverlayNotificationType.CustomNotification,
                new CustomOverlayNotificationArgs { Title = "Passive Income", Desctiption = "No Internet Connection" }, false));
        }
    }

    private void OnFeatureChanged(FeatureContentType type, bool active)
    {
        if (type == FeatureContentType.PassiveIncome && Origin != null)
        {
            Origin.IsActive.Value = active;
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int Amount(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Adds all three entries even when their amounts are zero.
    /// </summary>
    private static RewardArray Reward(int soft, int dust, int heroExp)
    {
        var reward = new RewardArray();
        reward.CurrencyRewards.Add(new CurrencyRewardEntity(CurrencyType.Soft, soft));
        reward.TokenRewards.Add(new TokenRewardEntity(TokenType.Dust, dust));
        reward.TokenRewards.Add(new TokenRewardEntity(TokenType.HeroExp, heroExp));
        return reward;
    }

    /// <summary>
    /// Looks at the amounts because Reward fills in zero entries too, so the number of entries says
    /// nothing.
    /// </summary>
    private static bool HasAnything(RewardArray reward)
    {
        foreach (var entity in reward.GetArray())
        {
            if (entity.Amount > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void Save() => ServiceLocator.Get<ProgressService>()?.SaveProgress();
}
