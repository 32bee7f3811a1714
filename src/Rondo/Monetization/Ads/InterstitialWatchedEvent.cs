using Rondo.Core;

namespace Rondo.Monetization;

/// <summary>An interstitial was shown.</summary>
public sealed class InterstitialWatchedEvent : EventBase
{
}
