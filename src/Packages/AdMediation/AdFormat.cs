/*
 * Selects a unit's event set, and whether it shows as a card or a banner.
 */
namespace Packages.AdMediation;

public enum AdFormat { Rewarded, Interstitial, Banner }
