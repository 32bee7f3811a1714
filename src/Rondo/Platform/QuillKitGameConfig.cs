namespace Rondo.Platform;

/// <summary>
/// The remote game configuration that the publisher's SDK hands out. Every member is read by its field name from
/// the remote document; a member the document does not set keeps the default below. The five economy members hold
/// a whole economy document as JSON text, or nothing (the built-in copy is then used).
/// </summary>
public sealed class QuillKitGameConfig
{
    public string ABTestGroupId = string.Empty;
    public int some_param;
    public float other_param = 2.0f;
    public string string_param = string.Empty;

    /// <summary>Seconds after start before the first interstitial may show.</summary>
    public int Interstitial_start_timer = 300;

    /// <summary>The magnet skill is available when 1.</summary>
    public int Interaction_magnet;

    /// <summary>Swiping a ball is available when 1.</summary>
    public int Interaction_swipe;

    /// <summary>The ultimate skills are on when 1.</summary>
    public int Ultimate_Skills;

    /// <summary>The sandbox's daily energy: below 0 every start is free.</summary>
    public int Simulation_energy = -1;

    /// <summary>The banner shows in the menus when 1 (once the rate-us request was shown).</summary>
    public int Banner_at_meta;

    /// <summary>The share of ad requests the ad network fills, 0 to 1: at 0 no video or interstitial is ever ready.</summary>
    public float Ads_fill_rate = 1f;

    /// <summary>Seconds an ad plays before it may be closed with its reward.</summary>
    public float Ads_video_seconds = 5f;

    /// <summary>The ad network shows at most one interstitial in this many seconds.</summary>
    public float Ads_interstitial_interval = 120f;

    /// <summary>The ad network shows no interstitial in a session's first this many seconds.</summary>
    public float Ads_interstitial_session_delay = 180f;

    public string GameEconomy = string.Empty;
    public string ShopEconomy = string.Empty;
    public string LevelsEconomy = string.Empty;
    public string HeroesEconomy = string.Empty;
    public string GearsEconomy = string.Empty;
}
