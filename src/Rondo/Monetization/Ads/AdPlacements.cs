/*
 * Gives callers one shared spelling for each placement, with INTER_ marking interstitials and RV_
 * rewarded videos. AdsService and its controller pass the text on unchanged, so editing a value
 * changes what the network receives, while renaming a constant does not.
 */
namespace Rondo.Monetization;

/// <summary>The names of the ad placements, sent as they stand to the ad network and to analytics.</summary>
public static class AdPlacements
{
    public const string INTER_WIN = "ad_interstitial_win";
    /// <summary>
    /// The text cannot be derived from the constant's name: this one ends in "between_simulation",
    /// not "simulation_win".
    /// </summary>
    public const string INTER_SIMULATION_WIN = "ad_interstitial_between_simulation";
    public const string INTER_TRANSITION = "ad_interstitial_wavetransition";
    public const string INTER_AFTER_POWERUP = "ad_interstitial_after_powerup";
    public const string RV_BALL_REVIVE = "ad_rewarded_ball_revive";
    public const string RV_LAST_CHANCE = "ad_rewarded_revive_lastchance";
    public const string RV_SC_SHOP = "ad_rewarded_sc_shop";
    public const string RV_REROLL_POWERUPS = "ad_rewarded_reroll_powerups";
    public const string RV_SIMULATION_AFTERWIN = "ad_rewarded_simulation_afterwin";
    public const string RV_EXTRA_SC = "ad_rewarded_sc_extra";
    public const string RV_EXTRA_RESCUE = "ad_rewarded_extra_rescue";
    public const string RV_PRISON_RESCUE = "ad_rewarded_prison_rescue";
    public const string RV_SPIKES_RESCUE = "ad_rewarded_spikes_rescue";
    public const string RV_LUCKY_CHANCE_POWERUP = "ad_rewarded_luckychance_powerup";
    public const string RV_ULTIMATE_SKILL = "ad_rewarded_ultimate_skill";
    public const string RV_PASSIVE_INCOME = "ad_rewarded_passive_income";
    /// <summary>
    /// SimulationEnergyService passes this when a sandbox start is paid by a video.
    /// </summary>
    public const string RV_SIMULATION_START = "ad_rewarded_simulation_start";
}
