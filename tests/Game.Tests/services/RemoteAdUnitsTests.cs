using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;

namespace Quillbrook.Tests.services;

/// Per-player ad-unit identifiers from the publisher over loopback: the service with its
/// credential, five attempts, then the fallback file five times, then the scene's identifiers.
public class RemoteAdUnitsTests
{
    const string Link = "###AdInit RemoteAdUnitsInitializer : ";
    const string Init = "### [ADS]: INIT   ";

    static (string, string)[] Service(string password = VpnRig.AdPassword) => new[]
    {
        ("ad_units.user_host", "{server}"), ("ad_units.brevik_host", "{server}"), ("ad_units.fallback_host", "{server}"),
        ("ad_units.user", VpnRig.AdUser), ("ad_units.password", password),
    };

    static AdNetworksManager Manager(VpnRig rig) => rig.Scene.Services.Get<AdNetworksManager>()!;

    [Fact]
    public void The_players_own_identifiers_reach_the_manager_and_the_credential_never_the_log()
    {
        using var rig = new VpnRig(null, Service());
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        rig.Server.Content.SetPlayerAdUnits(rig.Gaid, new AdUnitIds("own-banner", "own-rewarded", "own-inter"));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Contains(Link + "Init own-banner  own-inter  own-rewarded", rig.Lines);
        // this publisher's own service, not the sibling publisher's on the same host
        var request = Assert.Single(rig.Lines, l => l.StartsWith(Link + "Request http", StringComparison.Ordinal));
        Assert.EndsWith(RemoteAdUnitsInitializer.PATH_USERS + "?googleAdId=" + Uri.EscapeDataString(rig.Gaid) + "&packageId=works.orrimel.quillbrook", request);
        Assert.Equal(Init + "own-banner  True", Assert.Single(rig.Lines, l => l.StartsWith(Init, StringComparison.Ordinal)));
        Assert.Equal("own-rewarded", Manager(rig).settingsDefault!.rewardedVideoUnits.defaultUnit!.identifier);
        Assert.DoesNotContain(rig.Lines, l => l.Contains(VpnRig.AdPassword, StringComparison.Ordinal));
    }

    // a wrong password is refused five times; the public file then gives the package's identifiers,
    // its attempts counted from 1
    [Fact]
    public void Five_refusals_are_followed_by_the_fallback_counted_from_one()
    {
        using var rig = new VpnRig(null, Service("Zz9Zz9Zz9Zz9Zz"));
        rig.Server.Faults.Set(FaultPoint.AD_UNITS_FALLBACK, FaultKind.Status500, count: 2);
        Assert.True(rig.Until(() => Manager(rig).IsInitialized, 30));
        var lines = rig.Lines;
        Assert.Contains(Link + "Request data (5)...", lines);
        Assert.DoesNotContain(Link + "Request data (6)...", lines);
        Assert.Equal(5, lines.Count(l => l == Link + "ERR: Unauthorized"));
        var fallback = lines.IndexOf(Link + "Try get fallback data...");
        Assert.True(fallback > lines.IndexOf(Link + "Request data (5)..."));
        Assert.True(lines.IndexOf(Link + "Request fallback data (1)...") > fallback);
        Assert.Contains(Link + "Request fallback data (3)...", lines);
        Assert.Contains(Link + "Init fallback orw-banner-5d41c2  orw-interstitial-3fb964  orw-rewarded-8a17e0", lines);
        Assert.Single(lines, l => l.StartsWith(Init, StringComparison.Ordinal));
    }

    [Fact]
    public void A_garbage_reply_is_one_failed_attempt()
    {
        using var rig = new VpnRig(null, Service());
        rig.Server.Faults.Set(FaultPoint.AD_UNITS, FaultKind.Garbage, count: 1);
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Contains(Link + "Retry 2 in 0.5 sec...", rig.Lines);
        Assert.Contains(Link + "Init orw-banner-5d41c2  orw-interstitial-3fb964  orw-rewarded-8a17e0", rig.Lines);
    }

    [Fact]
    public void Without_a_credential_the_scenes_identifiers_go_on_at_once()
    {
        using var rig = new VpnRig(null, ("ad_units.user_host", "{server}"), ("ad_units.fallback_host", "{server}"));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Single(rig.Lines, l => l.StartsWith(Link + "no credential", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith(Link + "Request", StringComparison.Ordinal));
        Assert.StartsWith(Init + "sample-banner-1b", Assert.Single(rig.Lines, l => l.StartsWith(Init, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_identifiers_go_to_the_default_units_and_the_custom_ones_with_their_own()
    {
        using var rig = new VpnRig(null, Service());
        var link = rig.Scene.Services.Get<RemoteAdUnitsInitializer>()!;
        var settings = Quillbrook.Tests.ads.KitRig.Units();
        settings._interstitialUnits._adUnitsCustom = new[]
        {
            new MaxAdsInterstitialAdUnit { _name = "mid_game", identifier = "" }, new MaxAdsInterstitialAdUnit { _name = "own", identifier = "x" },
        };
        link.ApplyRemoteAdIds(settings, new RemoreAdIdsData { banner_ad_unit_id = "b", interstitial_ad_unit_id = "i", rewarded_ad_unit_id = "r" });
        Assert.Equal(("b", "i", "r"), (settings.bannerUnits.defaultUnit!.identifier, settings.interstitialUnits.defaultUnit!.identifier,
            settings.rewardedVideoUnits.defaultUnit!.identifier));
        Assert.Equal(new[] { "", "i" }, settings._interstitialUnits._adUnitsCustom.Select(u => u.identifier));
    }
}
