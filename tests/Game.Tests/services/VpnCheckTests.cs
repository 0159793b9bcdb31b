/*
 * Plays a whole headless game through its VPN check and looks at the outcome in the controller's
 * state, the captured log lines and the server's record of checks. Each test builds a VpnRig,
 * chooses the interface list, then steps frames with Until, which gives up once its time budget is
 * spent. Order matters: the tunnel has to be listed before the check looks at about 2 s, and
 * vouching needs the player's identifier, so Vouch comes after a wait. Two tests point the game at
 * a LoopbackServer instead, to dictate the raw reply or to read the raw request.
 */
using System.Numerics;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;
using Quillbrook.Platform;
using Quillbrook.Services;
using static Quillbrook.Services.VpnCheckerController;

namespace Quillbrook.Tests.services;

/// The VPN check against the publisher's server over loopback: no tunnel passes, a vouched player
/// behind one passes, anyone else meets the overlay and the message until the server vouches.
public class VpnCheckTests
{
    /// <summary>
    /// The rig's own list is lo and eth0, which passes unasked; the added tun0 is what sends the
    /// check to the server.
    /// </summary>
    static readonly string[] Tunnel = { "lo", "eth0", "tun0" };

    [Fact]
    public void Without_a_tunnel_the_test_passes_without_asking_and_nothing_dims_the_game()
    {
        using var rig = new VpnRig();
        var changes = new List<bool>();
        rig.Vpn.onTestPassedChanged += changes.Add;
        // The rig's constructor has already stepped one frame, so the check is under way here but
        // not yet passed.
        Assert.False(rig.Vpn.isTestPassed);
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
        Assert.InRange(rig.Scene.Clock.RealTime, 2.0, 2.5);
        Assert.Equal(1, rig.CountVpn("VPN not detected. Continue."));
        // The event fires once, with true; the starting false is not announced to a listener added
        // after the first frame.
        Assert.Equal(new[] { true }, changes);
        Assert.False(rig.Vpn.panel!.ActiveSelf);
        // An empty record shows that no request reached the server, not merely that its answer was
        // ignored.
        Assert.Empty(rig.Server.Store.VpnChecks(rig.Gaid, 10));
    }

    [Fact]
    public void A_vouched_player_behind_a_tunnel_passes_after_the_server_says_so()
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        // Vouch uses the identifier of the moment, so it has to be set first; the wait also ends
        // before the request leaves at about 2 s.
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        rig.Vouch();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
        Assert.Contains("###VpnCheck: VPN allowed. Continue.", rig.Lines);
        var check = Assert.Single(rig.Server.Store.VpnChecks(rig.Gaid, 10));
        Assert.True(check.TunnelDetected);
        Assert.True(check.IsValidUser);
        Assert.Equal(rig.Scene.App.Identifier, check.Package);
        // Only the end is compared, since the base address comes from the running server. Both
        // values are escaped, the package first.
        Assert.EndsWith("/c/s?package=" + Uri.EscapeDataString(rig.Scene.App.Identifier) + "&gaid=" + Uri.EscapeDataString(rig.Gaid), rig.Vpn.requestUri);
        // The overlay may outlast the pass by some frames; one second here means at most 60 steps.
        Assert.True(rig.Until(() => !rig.Vpn.panel!.ActiveSelf, 1));
        Assert.Null(rig.Shown);
    }

    [Fact]
    public void A_refused_player_meets_the_overlay_and_one_message_and_try_again_asks_anew()
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        Assert.True(rig.Until(() => rig.Shown != null));
        Assert.Equal(_MSG_HEADER, rig.Shown!.Title);
        Assert.Equal(_MSG_TEXT, rig.Shown.Message);
        Assert.Equal(_MSG_BTN, rig.Shown.Buttons.Single().Text);
        Assert.Contains("###VpnCheck: VPN not allowed!", rig.Lines);
        rig.Run(6);
        // one message, not another each frame or each retry while it shows
        Assert.Equal(1, rig.Count("Popup SHOW " + _MSG_TEXT));
        Assert.True(rig.Vpn.panel!.ActiveSelf);
        Assert.Equal(1f, rig.Vpn.panelAlpha);
        Assert.False(rig.Vpn.isTestPassed);

        // The server has to know the player before the press, because the press sends the new
        // request.
        rig.Vouch();
        rig.PressTheButton();
        Assert.Contains("###VpnCheck: Try again click", rig.Lines);
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed, 3));
        // One refused check and one allowed: the six seconds with the message on screen added
        // none.
        Assert.Equal(2, rig.Server.Store.VpnChecks(rig.Gaid, 10).Count);
        Assert.True(rig.Until(() => !rig.Vpn.panel.ActiveSelf, 1));
        Assert.False(rig.Scene.App.QuitRequested);
    }

    [Fact]
    public void Refusing_the_message_quits_the_game_and_saves_it()
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        Assert.True(rig.Until(() => rig.Shown != null));
        // the player reads the message while the game finishes loading behind it
        Assert.True(rig.Until(() => Quillbrook.UI.GameManager.Instance.m_Resume));
        // the game's own values reach the disk when it is left, not before
        Assert.False(rig.OnDisk().HasKey("MAXSCORE"));
        Assert.False(rig.OnDisk().HasKey("USESKIN"));
        rig.Host.Step();
        // This point misses the dialog's button, and the controller treats the tap as a refusal:
        // it quits instead of trying again.
        rig.Host.Tap(new Vector2(0, 560));
        Assert.Contains("###VpnCheck: Quit app", rig.Lines);
        Assert.True(rig.Scene.App.QuitRequested);
        Assert.True(rig.Host.Ended);
        Assert.Contains("-----------------OnApplicationQuit", rig.Lines);
        // OnDisk waits for pending writes and opens a fresh store, so the values below come from
        // the file and not from memory.
        var saved = rig.OnDisk();
        Assert.Equal(rig.Scene.Prefs.GetString("USESKIN"), saved.GetString("USESKIN", "none"));
        Assert.True(saved.HasKey("MAXSCORE"));
        Assert.Equal(rig.Gaid, saved.GetString(AdvertisingIdSource.PrefsKey));
        Assert.False(rig.Scene.Prefs.HasUnsavedChanges);
    }

    // a reply that cannot be read, or an error, counts as "not valid"; the check runs on afterwards
    [Theory]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.Status500)]
    public void A_bad_reply_counts_as_refused(FaultKind fault)
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        // The player is vouched on purpose: a readable reply would let them in, so the refusal can
        // come only from the fault.
        rig.Vouch();
        rig.Server.Faults.Set(FaultPoint.VPN, fault, count: 1);
        Assert.True(rig.Until(() => rig.Shown != null));
        Assert.Equal(_MSG_TEXT, rig.Shown!.Message);
        // The flag has to drop after a failed reply too, as it tells that a request is still out.
        Assert.False(rig.Vpn.isRetrievingData);
        Assert.False(rig.Vpn.isTestPassed);
        Assert.Contains(rig.Lines, l => l.StartsWith("###VpnCheck: = Request", StringComparison.Ordinal));
    }

    // replies that say nothing readable about the player count as "not valid", and the check
    // asks again afterwards: the second answer, a good one, lets the player in
    [Theory]
    [InlineData("""{"isValidUser":"yes"}""")]
    [InlineData("""{"isValidUser":1}""")]
    [InlineData("""{"isValidUser":null}""")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"valid":true}""")]
    [InlineData("[true]")]
    [InlineData("true")]
    public void A_reply_of_the_wrong_shape_counts_as_refused_and_the_next_one_is_heard(string body)
    {
        // The test writes this and the server's callback reads it, possibly on another thread,
        // hence the Volatile calls.
        var good = false;
        using var server = new LoopbackServer((_, _) => new(200, Volatile.Read(ref good) ? """{"isValidUser":true}""" : body));
        using var rig = new VpnRig(server.Root);
        rig.Interfaces = Tunnel;
        Assert.True(rig.Until(() => rig.Shown != null));
        Assert.Equal(_MSG_TEXT, rig.Shown!.Message);
        Assert.Equal(1, rig.CountVpn("= Request Error: the reply is not an answer"));
        Assert.False(rig.Vpn.isRetrievingData);
        Assert.False(rig.Vpn.isTestPassed);

        Volatile.Write(ref good, true);
        rig.PressTheButton();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed, 3));
        // One bad answer and one good: nothing was asked between the message and the press.
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [MemberData(nameof(VpnRig.Hostile), MemberType = typeof(VpnRig))]
    public void A_package_and_identifier_that_need_escaping_arrive_as_the_same_two_values(string package, string gaid)
    {
        using var server = new LoopbackServer((_, _) => new(200, """{"isValidUser":true}"""));
        // The empty last argument selects the constructor that takes a package name.
        using var rig = new VpnRig(server.Root, package, []);
        rig.Interfaces = Tunnel;
        // This replaces the identifier the game found by itself, and has to happen before the
        // request is built.
        rig.IdentifyAs(gaid);
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
        var request = Assert.Single(server.Seen);
        Assert.Equal("/c/s", request.Path);
        // Unescaped, the package "a&gaid=evil&x" would arrive as package "a", a second gaid "evil"
        // and a stray x; comparing the whole ordered list catches that.
        Assert.Equal(new List<(string, string)> { ("package", package), ("gaid", gaid) }, request.Query);
        Assert.Equal("true", request.Header("vd"));
    }

    [Fact]
    public void A_request_that_takes_too_long_asks_the_player_to_check_the_connection()
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        rig.Vouch();
        // The rig's delay is 30 s, well past the 10 s timeout; with a count of 1 the retry is
        // answered normally.
        rig.Server.Faults.Set(FaultPoint.VPN, FaultKind.Delay, count: 1);
        Assert.True(rig.Until(() => rig.Shown != null, 20));
        var shownAt = rig.Scene.Clock.RealTime;
        Assert.Equal("", rig.Shown!.Title);
        Assert.Equal(message_timeout, rig.Shown.Message);
        // the request went out at 2 s and waited its 10 s
        Assert.InRange(shownAt, 12.0, 12.5);
        Assert.False(rig.Vpn.isRetrievingData);
        rig.PressTheButton();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
    }

    [Fact]
    public void Without_a_network_the_player_is_told_and_ok_tries_again()
    {
        using var rig = new VpnRig();
        rig.Interfaces = Tunnel;
        rig.Network = false;
        Assert.True(rig.Until(() => rig.Shown != null));
        Assert.Equal(" ", rig.Shown!.Title);
        Assert.Equal(_MSG_NO_INTERNET_TEXT, rig.Shown.Message);
        Assert.Contains("###VpnCheck: No internet connection", rig.Lines);
        Assert.Empty(rig.Server.Store.VpnChecks(rig.Gaid, 10));
        rig.Vouch();
        // The network has to be back before the press, since the retry looks at it again.
        rig.Network = true;
        rig.PressTheButton();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed, 3));
    }

    [Fact]
    public void Coming_back_to_the_game_runs_the_whole_test_again()
    {
        using var rig = new VpnRig();
        Assert.True(rig.Until(() => rig.Vpn.isTestPassed));
        // The tunnel appears only after the first pass, so a result kept from that pass would show
        // up as a failure below.
        rig.Interfaces = Tunnel;
        rig.Host.Focus(true);
        Assert.True(rig.Until(() => rig.Shown?.Message == _MSG_TEXT));
        // The earlier pass is withdrawn, not kept beside the message.
        Assert.False(rig.Vpn.isTestPassed);
    }
}
