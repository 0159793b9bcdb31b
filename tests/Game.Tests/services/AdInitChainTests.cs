using Quillbrook.Ads;

namespace Quillbrook.Tests.services;

/// The kit's start through its chain of gates: the VPN test first, then the advertising decision,
/// then the manager, which is initialised by this one path only.
public class AdInitChainTests
{
    const string Vpn = "###AdInit AdNetworksManagerVpnInitializer : ";
    const string Gdpr = "###AdInit AdNetworksGDPRInitializer : ";

    static AdNetworksManager Manager(VpnRig rig) => rig.Scene.Services.Get<AdNetworksManager>()!;

    // outside the consent region the decision is known at start: the VPN test's pass carries the
    // request through both gates at once, with the decision as consent value
    [Fact]
    public void A_passed_vpn_test_with_the_decision_known_runs_the_chain_to_the_manager_once()
    {
        using var rig = new VpnRig();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
        var lines = rig.Lines;
        var passed = lines.IndexOf(Vpn + "Test Passed - INIT NEXT");
        Assert.True(passed >= 0);
        Assert.True(lines.IndexOf(Vpn + "Initalize... 2") > passed);
        Assert.True(lines.IndexOf(Gdpr + "Initalize... 2") > passed);
        Assert.Single(lines, l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal));
        Assert.EndsWith(" True", lines.Single(l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal)));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));

        // a second request stops at the first gate
        rig.Scene.Services.Get<AdNetworksManagerVpnInitializer>()!.Initialize(null, true);
        Assert.Contains(Vpn + "cond: True initedAlre: True", rig.Lines);
        rig.Run(1);
        Assert.Single(rig.Lines, l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_vpn_test_holds_the_game_back_the_manager_waits_and_no_advert_is_allowed()
    {
        using var rig = new VpnRig();
        rig.Interfaces = new[] { "tun0" };
        Assert.True(rig.Until(() => rig.Shown != null));
        rig.Run(3);
        Assert.False(Manager(rig).IsInitialized);
        Assert.False(Manager(rig).IsAdsAllowed());
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal));

        rig.Vouch();
        rig.PressTheButton();
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.True(Manager(rig).IsAdsAllowed());
    }

    // inside the consent region the request reaches the consent gate while the window still asks:
    // it waits there, and a refusal still starts the manager, with consent false
    [Fact]
    public void A_request_before_the_decision_waits_at_the_consent_gate_and_a_refusal_still_initialises()
    {
        using var rig = Quillbrook.Tests.consent.ConsentRig.Start("de-DE");
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.True(rig.Until(() => rig.Lines.Contains(Gdpr + "###Force get gdpr"), 400));
        Assert.Contains(Gdpr + "cond: False initedAlre: False", rig.Lines);
        Assert.False(rig.Manager.isInitAllowed);
        rig.Press(rig.Accept);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized), "the adverts never started");
        Assert.Contains(Gdpr + "OnGdprConsent False", rig.Lines);
        Assert.EndsWith(" False", Assert.Single(rig.Lines, l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal)));
    }
}
