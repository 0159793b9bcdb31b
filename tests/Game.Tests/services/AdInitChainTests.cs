using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;
using Quillbrook.Services;
using Quillbrook.Tests.consent;

namespace Quillbrook.Tests.services;

/// The kit's start through its chain of gates: the VPN test first, then the advertising decision,
/// then the manager, which is initialised by this one path only.
public class AdInitChainTests
{
    const string Vpn = "###AdInit AdNetworksManagerVpnInitializer : ";
    const string Gdpr = "###AdInit AdNetworksGDPRInitializer : ";
    const string Remote = "###AdInit RemoteAdUnitsInitializer : ";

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

    // until the decision is made the consent object looks again every 0.3 s (18 frames of the
    // headless host's 60); a decision made between two looks is announced at once and then once
    // more at the next look, and the looking stops
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_decision_between_two_looks_is_announced_again_at_the_next_one(int look)
    {
        using var rig = ConsentRig.Start("de-DE");
        var clock = rig.Host.Scene.Clock;
        var period = (int)Math.Round(0.3 / rig.Host.FrameTime);
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.True(rig.Until(() => rig.Lines.Contains(Gdpr + "###Force get gdpr"), 400));
        // the frame the gate asked in, which may come before the window does
        var asked = rig.FrameOf(Gdpr + "###Force get gdpr");
        var announced = new List<int>();
        rig.Consent.OnAdsConsent += _ => announced.Add(clock.FrameCount - asked);
        // on a busy machine the window may come after the first looks: the press then goes
        // between the next two looks still ahead
        while (asked + (look - 1) * period + 6 < clock.FrameCount) look++;
        rig.Host.Step(asked + (look - 1) * period + 6 - clock.FrameCount);
        rig.Press(rig.Accept);
        Assert.True(rig.Until(() => announced.Count >= 2, 3 * period));
        rig.Run(2);
        Assert.Equal(2, announced.Count);
        Assert.InRange(announced[0], (look - 1) * period + 1, look * period - 1);
        Assert.Equal(look * period, announced[1]);
        Assert.Equal(1, rig.Count(Gdpr + "###Force get gdpr"));
    }

    // the player's launch behind a tunnel, vouched for by the publisher, in the consent region,
    // with ad-unit identifiers of the player's own: each link of the chain in its turn, up to a
    // rewarded advert loaded under the player's identifier
    [Fact]
    public void A_whole_start_up_goes_from_launch_to_a_loaded_rewarded_advert_through_every_link()
    {
        using var rig = ConsentRig.Start("de-DE", server: [("AdUnitsUser", VpnRig.AdUser), ("AdUnitsPassword", VpnRig.AdPassword)],
            settings:
            [
                ("vpn.url", "{server}"), ("vpn.extra_interfaces", "tun0"),
                ("ad_units.user_host", "{server}"), ("ad_units.fallback_host", "{server}"),
                ("ad_units.user", VpnRig.AdUser), ("ad_units.password", VpnRig.AdPassword),
            ]);
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        var gaid = GAIDGetter.gaid;
        rig.Server.Content.SetVouched(gaid, true);
        rig.Server.Content.SetPlayerAdUnits(gaid, new AdUnitIds("own-banner", "own-rewarded", "own-inter"));
        var vpn = VpnCheckerController.instance!;
        Assert.True(rig.Until(() => vpn.isTestPassed && !vpn.panel!.ActiveSelf), "the VPN test never passed");
        Assert.True(rig.WindowShown, "no consent window");
        Assert.False(rig.Manager.IsInitialized);
        rig.Press(rig.Panel._toggleAds!);
        rig.Press(rig.Accept);

        // asked before the manager is up, the question itself would start it again
        Assert.True(rig.Until(() => rig.Manager.IsInitialized), "the adverts never started");
        Assert.True(rig.Until(() => rig.Manager.RewardedVideoLoaded("")), "no rewarded advert loaded");
        Assert.True(rig.Sdk.IsRewardedAdReady("own-rewarded"));
        Assert.True(rig.Sdk.HasUserConsent);
        var check = Assert.Single(rig.Server.Store.VpnChecks(gaid, 10));
        Assert.True(check.TunnelDetected && check.IsValidUser);
        var lines = rig.Lines;
        int At(string line)
        {
            var i = lines.IndexOf(line);
            Assert.True(i >= 0, "no line \"" + line + "\"");
            return i;
        }
        var links = new[]
        {
            At("###VpnCheck: = Request responce: {\"isValidUser\":true}"),
            At("###VpnCheck: SET isTestPassed TO True"),
            At(Vpn + "Test Passed - INIT NEXT"),
            At(Vpn + "Initalize... 2"),
            At(Gdpr + "###Force get gdpr"),
            At(Gdpr + "OnGdprConsent True"),
            At(Gdpr + "Initalize... 2"),
            At(Remote + "Request data (1)..."),
            At(Remote + "Init own-banner  own-inter  own-rewarded"),
            At("### [ADS]: INIT   own-banner  True"),
        };
        Assert.Equal(links.Order(), links);
        Assert.Contains("###VpnCheck: VPN allowed. Continue.", lines);
        Assert.Single(lines, l => l.StartsWith("### [ADS]: INIT   ", StringComparison.Ordinal));
    }
}
