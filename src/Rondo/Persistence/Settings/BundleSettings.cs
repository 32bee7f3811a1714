using Rondo.Engine;

namespace Rondo.Persistence.Settings;

/// <summary>
/// Which view template an offer uses in the offer window and in the shop (by store id, with custom views by id),
/// which menu button shows it, extra reward icons, and which offers an offer overlaps. Templates are resource paths.
/// </summary>
public sealed class BundleSettings : SettingsScriptableObject<BundleSettings>
{
    public List<IAPBundlePrefabPair> IAPBundlePrefabDictionary = new();
    public List<BundleHudButtonPair> BundleHudButtonsList = new();
    public List<IdIconPair> CustomRewardIcons = new();
    public List<BundleOverlapData> IapOverlap = new();

    /// <summary>
    /// The offer view template of a store id: with a blank <paramref name="customViewID"/> the shop's or the offer
    /// window's default, otherwise the custom view of that id (null when the entry has none); null without an entry.
    /// </summary>
    public string? GetIAPBundlePrefab(string? storeId, bool shop, string? customViewID)
    {
        var pair = IAPBundlePrefabDictionary.Find(p => string.Equals(p.StoreId, storeId, StringComparison.Ordinal));
        if (pair == null)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(customViewID))
        {
            return shop ? pair.BundlePrefabShop : pair.BundlePrefab;
        }

        return pair.CustomBundleViewContainerDictionary.TryGetValue(customViewID, out var view) ? view : null;
    }

    /// <summary>The menu offer button of a store id, else the first entry's. Null (logged) when the list is empty.</summary>
    public string? GetBundleButton(string? storeId)
    {
        if (BundleHudButtonsList.Count == 0)
        {
            Log.Error("BundleSettings: no offer buttons are set.");
            return null;
        }

        var pair = BundleHudButtonsList.Find(p => string.Equals(p.Type, storeId, StringComparison.Ordinal));
        return (pair ?? BundleHudButtonsList[0]).OfferButton;
    }
}

public sealed class IAPBundlePrefabPair
{
    public string? StoreId;

    /// <summary>The view template in the offer window.</summary>
    public string? BundlePrefab;

    /// <summary>The view template in the shop.</summary>
    public string? BundlePrefabShop;

    /// <summary>Custom view id to view template.</summary>
    public CustomBundleViewContainerDictionary CustomBundleViewContainerDictionary = new();
}

public sealed class BundleHudButtonPair
{
    /// <summary>The store id the button is for.</summary>
    public string? Type;

    /// <summary>The template of the menu offer button.</summary>
    public string? OfferButton;
}

public sealed class BundleOverlapData
{
    public string? IapId;
    public List<string> OverlappedIAPs = new();
}
