using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// A link of the ad initialisation chain; the ad manager is the last one.
public interface IAdnetworksInitializer
{
    void Initialize(bool GDPRConsent);
    void Initialize(AdsSettings? settings, bool GDPRConsent);
}
