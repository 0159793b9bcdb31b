/*
 * Selects an advert's event set, simulated revenue range and run time.
 */
namespace Quillbrook.Platform;

public enum AdFormat { Banner, MRec, Interstitial, Rewarded }
