/*
 * Turns the text parameters of shop rows into yes-or-no answers about opening and closing offers.
 * OfferConditions reads the numbers and enumeration names, giving zero for unreadable text instead
 * of throwing. IapConditionUtils compares them with the current services and view variables, which
 * it looks up on each call, so it holds no state of its own. Opening needs all conditions of a row
 * to hold, closing needs just one. The checks change nothing, except that asking for the minutes
 * since registration stores the registration time if it is missing.
 */
using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>Number reading for the offers' data: always the invariant culture, whatever the machine's, so "1.5" means one and a half everywhere.</summary>
public static class OfferConditions
{
    /// <summary>
    /// Thousands separators are not accepted, so "1,5" gives 0, not 15 or 1.5. The second parameter
    /// has no effect on the result.
    /// </summary>
    public static double ParseDecimal(string? text, CultureInfo? ignored = null) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>
    /// Whole numbers only: "1.5" does not parse and gives 0.
    /// </summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>An enumeration by its name (case-sensitive) or number; 0 when it does not parse.</summary>
    public static T ParseEnum<T>(string? text) where T : struct, Enum
    {
        var t = text?.Trim();
        if (string.IsNullOrEmpty(t))
        {
            return default;
        }

        // Numbers are converted without checking that the enumeration defines them, so "99" may
        // give a value with no name.
        if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return (T)Enum.ToObject(typeof(T), n);
        }

        return Enum.TryParse<T>(t, false, out var value) ? value : default;
    }

    /// <summary>The first open condition of that type, or null.</summary>
    public static OpenСondition? FirstOpen(IapEconomyData row, OpenСonditionType type) =>
        row.OpenСonditions.Find(c => c.OpenСonditionType == type);

    /// <summary>The row's group priority (0 without one).</summary>
    public static int GroupPriority(IapEconomyData? row) =>
        row == null ? 0 : FirstOpen(row, OpenСonditionType.BundleGroupPriority) is { } c ? ParseInt(c.СonditionParam) : 0;

    /// <summary>The row's close time in whole seconds, or null without one.</summary>
    public static long? CloseSeconds(IapEconomyData row) =>
        row.CloseСonditions.Find(static c => c.CloseСonditionType == CloseСonditionType.Time) is { } time
            ? (long)(ParseDecimal(time.СonditionParam) * 60)
            : null;
}

/// <summary>
/// Whether a shop row may open as an offer for a trigger, and whether its open offer must close, against the purchase
/// and expiry history of this installation, the saved offers, the bought features and the popup history.
/// </summary>
public static class IapConditionUtils
{
    /// <summary>
    /// Both constants are keys into the saved ActionEventUnixTime. Changing one cuts off the values
    /// already stored under it; for this key, the registration would start again from now.
    /// </summary>
    public const string RegistrationDayKey = "RegistrationDay";
    public const string LastPurchaseDayKey = "LastPurchaseDay";

    private static ProgressService? Progress => ServiceLocator.Get<ProgressService>();

    private static InstallationDataModel? Installation => ServiceLocator.Get<InstallationDataStorageService>()?.Model;

    /// <summary>
    /// The trigger must be among the row's condition types, and then every condition must hold.
    /// With Payer "1" and MoreTime "60", a Payer trigger after 30 minutes fails, and the row needs
    /// another trigger later. A row without conditions passes for any trigger.
    /// </summary>
    public static bool TryActivateBundle(IapEconomyData iap, OpenСonditionType triggered, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(iap);
        var conditions = iap.OpenСonditions;
        if (conditions.Count == 0)
        {
            return true;
        }

        if (!conditions.Exists(c => c.OpenСonditionType == triggered))
        {
            return false;
        }

        foreach (var condition in conditions)
        {
            if (!IsMet(iap, condition, triggered, args))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Only answers the question; removing the offer is up to the caller. A switched-on row without
    /// close conditions stays open indefinitely.
    /// </summary>
    public static bool TryCloseBundle(IapEconomyData iap)
    {
        ArgumentNullException.ThrowIfNull(iap);
        if (!iap.IsActive)
        {
            return true;
        }

        var install = Installation;
        foreach (var condition in iap.CloseСonditions)
        {
            var param = condition.СonditionParam;
            switch (condition.CloseСonditionType)
            {
                case CloseСonditionType.Time:
                    // Minutes from the offer's start, strictly more than the parameter: with "30"
                    // and a start at 1000, second 2800 is still open and 2801 closes. An offer
                    // that is not in the active list never closes by time.
                    var offer = Progress?.ProgressData.ActiveIapsModel.Find(o => o.StoreId == iap.StoreId);
                    if (offer != null && (OfferClock.Now - offer.StartUnixTime) / 60.0 > OfferConditions.ParseDecimal(param))
                    {
                        return true;
                    }

                    break;
                case CloseСonditionType.PurchasedIap:
                    if (install != null && param != null && install.IapPurchaseHistoryData.ContainsKey(param.Trim()))
                    {
                        return true;
                    }

                    break;
                case CloseСonditionType.ManagerBought:
                    if (MonetizationViewVars.Current.ActiveManagerOffers.Value.Contains(OfferConditions.ParseEnum<ManagerOfferType>(param)))
                    {
                        return true;
                    }

                    break;
                case CloseСonditionType.EventPurchasedIap:
                    if (install != null && param != null && install.EventsPurchases.Contains(param.Trim()))
                    {
                        return true;
                    }

                    break;
                case CloseСonditionType.PurchasedIaps:
                    // All the listed ids must have been bought. A blank parameter is ruled out
                    // first, so it does not count as a list; a trailing comma adds an empty id
                    // that must be found as well.
                    if (install != null && !string.IsNullOrWhiteSpace(param)
                        && param.Split(',').All(id => install.IapPurchaseHistoryData.ContainsKey(id.Trim())))
                    {
                        return true;
                    }

                    break;
            }
        }

        return false;
    }

    /// <summary>The player has paid: a purchase in the history, or a last purchase day.</summary>
    public static bool IsPayerUser()
    {
        var install = Installation;
        if (install != null && install.IapPurchaseHistoryData.Count > 0)
        {
            return true;
        }

        // The saved progress is the second source, for a player whose purchases are not in this
        // installation's history. A stored 0 counts as no purchase.
        var times = Progress?.ProgressData.ActionEventUnixTime;
        return times != null && times.TryGetValue(LastPurchaseDayKey, out var day) && day != 0;
    }

    /// <summary>Minutes since the player's registration, which is set to now when nothing wrote it yet.</summary>
    public static double MinutesSinceRegistration()
    {
        var times = Progress?.ProgressData.ActionEventUnixTime;
        long now = OfferClock.Now;
        if (times == null)
        {
            return 0;
        }

        // The first call stores the current time and so returns 0. The entry is only set in memory
        // here and is kept by the next progress save.
        if (!times.TryGetValue(RegistrationDayKey, out var registered))
        {
            times[RegistrationDayKey] = registered = now;
        }

        return (now - registered) / 60.0;
    }

    private static bool IsMet(IapEconomyData iap, OpenСondition condition, OpenСonditionType triggered, object?[]? args)
    {
        var param = condition.СonditionParam;
        var install = Installation;
        // The first trigger argument: the expired store id or the bought product id, null when the
        // trigger came without one.
        object? arg = args != null && args.Length > 0 ? args[0] : null;
        switch (condition.OpenСonditionType)
        {
            case OpenСonditionType.MoreTime:
                // Strict, like LessTime below: at exactly 60 minutes neither MoreTime "60" nor
                // LessTime "60" holds.
                return OfferConditions.ParseDecimal(param) < MinutesSinceRegistration();
            case OpenСonditionType.LessTime:
                return MinutesSinceRegistration() < OfferConditions.ParseDecimal(param);
            case OpenСonditionType.Payer:
                // "0", as well as a missing or unreadable parameter, asks for a player who has not
                // paid; any other number asks for one who has.
                return OfferConditions.ParseInt(param) == 0 ? !IsPayerUser() : IsPayerUser();
            case OpenСonditionType.ExpiredBundleID:
                // Under its own trigger, one of the row's conditions must name the id that has
                // just expired, so unrelated expiries do not open the row. Each condition still
                // needs its own id in the history: a row waiting for two bundles opens when the
                // second one expires.
                if (triggered == OpenСonditionType.ExpiredBundleID
                    && !iap.OpenСonditions.Exists(c => c.OpenСonditionType == OpenСonditionType.ExpiredBundleID && c.СonditionParam?.Trim() == arg as string))
                {
                    return false;
                }

                return install != null && param != null && install.BundleExpiredHistoryData.ContainsKey(param.Trim());
            case OpenСonditionType.PurchasedIap:
            {
                // The form is "id" or "id,count": "pack,3" needs at least three purchases of pack,
                // "pack" alone any recorded one.
                var parts = (param ?? string.Empty).Split(',');
                if (install == null || !install.IapPurchaseHistoryData.TryGetValue(parts[0].Trim(), out var history))
                {
                    return false;
                }

                return parts.Length < 2 || history.PurchaseCount >= OfferConditions.ParseInt(parts[1]);
            }

            case OpenСonditionType.ManagerBought:
                return MonetizationViewVars.Current.ActiveManagerOffers.Value.Contains(OfferConditions.ParseEnum<ManagerOfferType>(param));
            case OpenСonditionType.TriggerChest:
                return install != null && install.ChestPurchaseData.ContainsKey("Chest" + param);
            case OpenСonditionType.InterstitialWatched:
                // No stored state backs this condition, so it holds only during its own trigger.
                // LastIapPrice is bound to its trigger in the same way, so a row carrying both can
                // never open.
                return triggered == OpenСonditionType.InterstitialWatched;
            case OpenСonditionType.PurchaseCount:
            {
                int total = 0;
                if (install != null)
                {
                    foreach (var h in install.IapPurchaseHistoryData.Values)
                    {
                        total += h.PurchaseCount;
                    }
                }

                // An exact match on the purchases of all products together: two of one and one of
                // another meet "3", and a fourth purchase no longer does.
                return OfferConditions.ParseInt(param) == total;
            }

            case OpenСonditionType.MoreThanNDaysHavePassedFromIAPs:
                // Reduced to id and date so that DaysPassed can serve both this history and the
                // expiry history, whose entries differ in type.
                return DaysPassed(param, install?.IapPurchaseHistoryData.ToDictionary(static kv => kv.Key, static kv => kv.Value.UnixDate));
            case OpenСonditionType.MoreThenNDaysHavePassedFromExpireIAPs:
                return DaysPassed(param, install?.BundleExpiredHistoryData.ToDictionary(static kv => kv.Key, static kv => kv.Value.UnixDate));
            case OpenСonditionType.LastIapPrice:
            {
                if (triggered != OpenСonditionType.LastIapPrice)
                {
                    return false;
                }

                // The form is "min-max" with both ends excluded: "5-10" accepts a price of 7 but
                // not 5 or 10. The price is that of the row just bought, found by the trigger
                // argument.
                var parts = (param ?? string.Empty).Split('-');
                if (parts.Length < 2)
                {
                    return false;
                }

                double min = OfferConditions.ParseDecimal(parts[0]), max = OfferConditions.ParseDecimal(parts[1]);
                var row = EconomyUtils.GetEconomy<ShopEconomy>().IapsEconomy.Find(r => r.StoreId == arg as string);
                return row != null && min < row.Price && row.Price < max;
            }

            case OpenСonditionType.WindowClose:
                return PopupManager.Instance != null && OfferConditions.ParseEnum<PopupType>(param) == PopupManager.Instance.LastClosedPopupType;
            default:
                // Types without a test do not block opening. Delay is one: it moves the start of
                // the offer instead, and BundleGroupPriority is only read as a number.
                return true;
        }
    }

    /// <summary>
    /// The last part is the number of days and the parts before it are ids, of which one old enough
    /// is sufficient. With "a,b,7", b recorded 7.5 days ago passes even if a is missing; exactly 7
    /// days passes too. Ids without a record are passed over, so something that never happened does
    /// not count as long ago.
    /// </summary>
    private static bool DaysPassed(string? param, Dictionary<string, long>? history)
    {
        var parts = (param ?? string.Empty).Split(',');
        if (parts.Length < 2 || history == null)
        {
            return false;
        }

        int days = OfferConditions.ParseInt(parts[^1]);
        long now = OfferClock.Now;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (history.TryGetValue(parts[i].Trim(), out var at) && days <= (now - at) / 86400.0)
            {
                return true;
            }
        }

        return false;
    }
}
