using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// The publisher SDK's own rate-app popup, asked for with a number of stars. On this platform the SDK has no
/// such popup: the request is logged and reported to <see cref="Shown"/>, where the SDK layer (or a test) listens.
/// </summary>
public static class RateAppPrompt
{
    /// <summary>Raised with the rating each time the popup is asked for.</summary>
    public static event Action<int>? Shown;

    public static void Show(int rating)
    {
        Log.Info("Custom rate-app popup requested with rating " + rating.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Shown?.Invoke(rating);
    }
}
