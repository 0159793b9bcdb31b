/*
 * Holds back the start request until the VPN checker reports a pass. Start subscribes to the
 * checker, adds a test to the ad manager's allow checks, and meets the base class's condition at
 * once if the pass is already there. Otherwise OnVpnTestPass meets it when the event comes, then
 * unsubscribes.
 */
using Quillbrook.Services;

namespace Quillbrook.Ads;

/// The VPN gate, first link of the kit's start: no advert loads or shows and the request waits
/// until the VPN test has passed.
public class AdNetworksManagerVpnInitializer : AdnetworksInitializerBase<AdNetworksManagerVpnInitializer>
{
    bool _isSubscribed;
    VpnCheckerController? _checker;

    protected override string _typeTargetManager => "AdNetworksGDPRInitializer";

    protected override void Start()
    {
        _checker = VpnCheckerController.instance;
        if (_checker != null)
        {
            _checker.onTestPassedChanged += OnVpnTestPass;
            _isSubscribed = true;
        }
        AdNetworksManager.instance?.AddAdsAllowChecker(IsAdsAllowedByVpnChecker);
        // A pass reached before the subscription is read from the flag, so it needs no further
        // event.
        if (_checker is { isTestPassed: true }) ConditionsMet();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    public bool IsAdsAllowedByVpnChecker() => _checker is { IsDestroyed: false, isTestPassed: true };

    public void OnVpnTestPass(bool isPassed)
    {
        if (!isPassed) return;
        Log("Test Passed - INIT NEXT");
        ConditionsMet();
        Unsubscribe();
    }

    void Unsubscribe()
    {
        // After a pass the flag is already false, so OnDestroy does not unsubscribe a second time.
        if (!_isSubscribed || _checker == null) return;
        _checker.onTestPassedChanged -= OnVpnTestPass;
        _isSubscribed = false;
    }
}
