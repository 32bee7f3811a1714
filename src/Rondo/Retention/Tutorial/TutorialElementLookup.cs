using Rondo.UI;

namespace Rondo.Retention;

/// <summary>How the tutorial windows find the control they point at.</summary>
public static class TutorialElementLookup
{
    /// <summary>
    /// With a popup given and elements under its root (inactive ones too), the first registered one of the type
    /// (and of the collection argument when one is given), its object switched on; none when it holds only others.
    /// Without a popup, or a popup holding no element at all, the first registered element of the tutorial's registry.
    /// </summary>
    public static TutorialElement? Find(ITutorialHost host, PopupType popupType, TutorialElementType type, string? collectionArgument)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (popupType != PopupType.None && host.GetPopup(popupType) is { } popup)
        {
            var elements = popup.Root.GetComponentsInChildren<TutorialElement>(true);
            if (elements.Count > 0)
            {
                foreach (var e in elements)
                {
                    if (e.ElementType == type && e.IsRegistered
                        && (string.IsNullOrWhiteSpace(collectionArgument) || e.CollectionArg == collectionArgument))
                    {
                        e.SceneObject.SetActive(true);
                        return e;
                    }
                }

                return null;
            }
        }

        return host.GetTutorialElement(type, collectionArgument);
    }
}
