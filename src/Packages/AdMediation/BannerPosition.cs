/*
 * Names the screen edge that BannerView anchors the banner to.
 */
namespace Packages.AdMediation;

public enum BannerPosition { TopCenter, BottomCenter }
