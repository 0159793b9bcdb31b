/*
 * Follows ad-unit identifiers from the publisher's service to the ad manager's settings. Each test
 * builds a game rig with host and credential settings, steps it until the manager reports itself
 * initialized, then checks log lines, the requests received or the identifiers applied. Some tests
 * use the rig's own publisher server with injected faults; those that need exact headers,
 * challenges or malformed replies use LoopbackServer. The order under test is the service, then
 * the public file, then the identifiers already in the scene, and the manager must be initialized
 * once whichever source wins.
 */
using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;
using System.Text;

namespace Quillbrook.Tests.services;

/// Per-player ad-unit identifiers from the publisher over loopback: the service with its
/// credential, five attempts, then the fallback file five times, then the scene's identifiers.
public class RemoteAdUnitsTests
{
    /// <summary>
    /// Both prefixes are matched against whole log lines, spacing included, so a change of wording
    /// in the initializer or the manager breaks these tests.
    /// </summary>
    const string Link = "###AdInit RemoteAdUnitsInitializer : ";
    const string Init = "### [ADS]: INIT   ";

    static (string, string)[] Service(string password = VpnRig.AdPassword) => new[]
    {
        ("ad_units.user_host", "{server}"), ("ad_units.brevik_host", "{server}"), ("ad_units.fallback_host", "{server}"),
        ("ad_units.user", VpnRig.AdUser), ("ad_units.password", password),
    };

    static AdNetworksManager Manager(VpnRig rig) => rig.Scene.Services.Get<AdNetworksManager>()!;

    // the service on a loopback server of the test's own, the public file there too unless named
    static (string, string)[] At(string service, string? files = null) => new[]
    {
        ("ad_units.user_host", service), ("ad_units.fallback_host", files ?? service),
        ("ad_units.user", VpnRig.AdUser), ("ad_units.password", VpnRig.AdPassword),
    };

    /// <summary>
    /// HTTP Basic form: the word Basic, then the Base64 of user and password joined by a colon.
    /// Tests compare it for exact equality with the header received.
    /// </summary>
    static readonly string Credential = "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(VpnRig.AdUser + ":" + VpnRig.AdPassword));
    const string Challenge = "Basic realm=\"holloway\"";

    /// <summary>
    /// The tag shows which source a value came from: Ids("own") yields own-banner, own-rewarded and
    /// own-inter.
    /// </summary>
    static string Ids(string tag) =>
        $$"""{"banner_ad_unit_id":"{{tag}}-banner","rewarded_ad_unit_id":"{{tag}}-rewarded","interstitial_ad_unit_id":"{{tag}}-inter"}""";

    /// <summary>
    /// The order here is banner, interstitial, rewarded, which is not the order of the members in
    /// the JSON above. Expected arrays must follow this one.
    /// </summary>
    static string[] Applied(VpnRig rig)
    {
        var s = Manager(rig).settingsDefault!;
        return new[] { s.bannerUnits.defaultUnit!.identifier, s.interstitialUnits.defaultUnit!.identifier, s.rewardedVideoUnits.defaultUnit!.identifier };
    }

    static bool IsFile(LoopbackServer.Received r) => r.Path.StartsWith(RemoteAdUnitsInitializer.PATH_FALLBACK, StringComparison.Ordinal);

    [Fact]
    public void The_players_own_identifiers_reach_the_manager_and_the_credential_never_the_log()
    {
        using var rig = new VpnRig(null, Service());
        // The advertising identifier has to be known first, because the server files the player's
        // units under it; no frame runs between this wait and the registration.
        Assert.True(rig.Until(() => GAIDGetter.isGaidSet));
        rig.Server.Content.SetPlayerAdUnits(rig.Gaid, new AdUnitIds("own-banner", "own-rewarded", "own-inter"));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Contains(Link + "Init own-banner  own-inter  own-rewarded", rig.Lines);
        // this publisher's own service, not the sibling publisher's on the same host
        var request = Assert.Single(rig.Lines, l => l.StartsWith(Link + "Request http", StringComparison.Ordinal));
        Assert.EndsWith(RemoteAdUnitsInitializer.PATH_USERS + "?googleAdId=" + Uri.EscapeDataString(rig.Gaid) + "&packageId=works.orrimel.quillbrook", request);
        Assert.Equal(Init + "own-banner  True", Assert.Single(rig.Lines, l => l.StartsWith(Init, StringComparison.Ordinal)));
        Assert.Equal("own-rewarded", Manager(rig).settingsDefault!.rewardedVideoUnits.defaultUnit!.identifier);
        // Every captured line is searched, not only the initializer's, so a password logged
        // elsewhere in the game would also fail.
        Assert.DoesNotContain(rig.Lines, l => l.Contains(VpnRig.AdPassword, StringComparison.Ordinal));
    }

    // a wrong password is refused five times; the public file then gives the package's identifiers,
    // its attempts counted from 1
    [Fact]
    public void Five_refusals_are_followed_by_the_fallback_counted_from_one()
    {
        using var rig = new VpnRig(null, Service("Zz9Zz9Zz9Zz9Zz"));
        // Two failures make the third fallback attempt the one that succeeds, which is why attempt
        // (3) is expected below.
        rig.Server.Faults.Set(FaultPoint.AD_UNITS_FALLBACK, FaultKind.Status500, count: 2);
        // The longer limit leaves room for five refused attempts and three fallback ones, with the
        // pauses between them.
        Assert.True(rig.Until(() => Manager(rig).IsInitialized, 30));
        var lines = rig.Lines;
        Assert.Contains(Link + "Request data (5)...", lines);
        Assert.DoesNotContain(Link + "Request data (6)...", lines);
        Assert.Equal(5, lines.Count(l => l == Link + "ERR: Unauthorized"));
        var fallback = lines.IndexOf(Link + "Try get fallback data...");
        // IndexOf gives -1 for an absent line, so the first comparison fails if the fallback line
        // is absent and the next fails if its first request is.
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
        // The number names the attempt about to start, so a single bad reply gives "Retry 2".
        Assert.Contains(Link + "Retry 2 in 0.5 sec...", rig.Lines);
        Assert.Contains(Link + "Init orw-banner-5d41c2  orw-interstitial-3fb964  orw-rewarded-8a17e0", rig.Lines);
    }

    [Fact]
    public void Without_a_credential_the_scenes_identifiers_go_on_at_once()
    {
        using var rig = new VpnRig(null, ("ad_units.user_host", "{server}"), ("ad_units.fallback_host", "{server}"));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Single(rig.Lines, l => l.StartsWith(Link + "no credential", StringComparison.Ordinal));
        // Fallback requests are logged with the same beginning, so this rules out the public file
        // as well as the service.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith(Link + "Request", StringComparison.Ordinal));
        Assert.StartsWith(Init + "sample-banner-1b", Assert.Single(rig.Lines, l => l.StartsWith(Init, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_identifiers_go_to_the_default_units_and_the_custom_ones_with_their_own()
    {
        using var rig = new VpnRig(null, Service());
        var link = rig.Scene.Services.Get<RemoteAdUnitsInitializer>()!;
        var settings = Quillbrook.Tests.ads.KitRig.Units();
        // The two custom units differ only in whether they have an identifier: the empty one must
        // stay empty, while "x" is replaced by the interstitial "i".
        settings._interstitialUnits._adUnitsCustom = new[]
        {
            new MaxAdsInterstitialAdUnit { _name = "mid_game", identifier = "" }, new MaxAdsInterstitialAdUnit { _name = "own", identifier = "x" },
        };
        link.ApplyRemoteAdIds(settings, new RemoreAdIdsData { banner_ad_unit_id = "b", interstitial_ad_unit_id = "i", rewarded_ad_unit_id = "r" });
        Assert.Equal(("b", "i", "r"), (settings.bannerUnits.defaultUnit!.identifier, settings.interstitialUnits.defaultUnit!.identifier,
            settings.rewardedVideoUnits.defaultUnit!.identifier));
        Assert.Equal(new[] { "", "i" }, settings._interstitialUnits._adUnitsCustom.Select(u => u.identifier));
    }

    [Theory]
    [InlineData("https://ads.publisher.test/holloway", true)]
    [InlineData("HTTPS://ads.publisher.test:8443/holloway", true)]
    [InlineData("http://ads.publisher.test/holloway", false)]
    [InlineData("http://10-0-0-7.lan.publisher.test/holloway", false)]
    [InlineData("http://all-interfaces.publisher.test:5057/holloway", false)]
    [InlineData("http://localhost.publisher.test/holloway", false)]
    [InlineData("http://127.0.0.1.publisher.test/holloway", false)]
    [InlineData("ftp://127.0.0.1/holloway", false)]
    [InlineData("http://127.0.0.1:5057/holloway", true)]
    [InlineData("http://127.8.0.1/holloway", true)]
    [InlineData("http://localhost:5057/holloway", true)]
    [InlineData("http://[::1]:5057/holloway", true)]
    public void The_credential_travels_only_over_https_or_to_this_machine(string address, bool safe)
    {
        Assert.Equal(safe, RemoteAdUnitsInitializer.SafeForCredential(new Uri(address)));
    }

    // the service is never left to ask for it: the request carries the credential from the start
    [Fact]
    public void The_service_request_carries_the_credential_itself_from_its_first_arrival()
    {
        // The server would challenge a request without the credential, so a client that waited to
        // be asked would leave two requests here, the first without a header. Single rules that
        // out.
        using var server = new LoopbackServer((r, _) => r.Header("Authorization") == Credential ? new(200, Ids("own")) : new(401, "{}", Challenge));
        using var rig = new VpnRig(null, At(server.Root));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        var request = Assert.Single(server.Seen);
        Assert.Equal(RemoteAdUnitsInitializer.PATH_USERS, request.Path);
        Assert.Equal(Credential, request.Header("Authorization"));
        Assert.Equal(new[] { "own-banner", "own-inter", "own-rewarded" }, Applied(rig));
    }

    /// <summary>
    /// Each row holds whether the file shares the service's host, the Authorization headers
    /// expected on the file requests in order, and the final log line. Null stands for a request
    /// that carried none.
    /// </summary>
    public static TheoryData<bool, string?[], string> Challenged => new()
    {
        // the service's own host: the client's credentials for that host answer the challenge
        { true, new string?[] { null, Credential }, Link + "Init fallback file-banner  file-inter  file-rewarded" },
        // any other host asks in vain: five refusals, then the scene's identifiers
        { false, new string?[] { null, null, null, null, null }, Link + "Initialize with default ads settings" },
    };

    // the public file is asked for without the credential; when its server challenges, the client
    // answers with its credentials only if that server is the service's own host
    [Theory]
    [MemberData(nameof(Challenged))]
    public void A_challenge_to_the_fallback_is_answered_only_on_the_services_own_host(bool sameHost, string?[] sent, string outcome)
    {
        // The service path fails with 500 in both rows to force the fallback; the file is given
        // only to a request that carries the credential.
        LoopbackServer.Reply Publisher(LoopbackServer.Received r, int _) =>
            !IsFile(r) ? new(500, "{}") : r.Header("Authorization") == Credential ? new(200, Ids("file")) : new(401, "{}", Challenge);
        using var service = new LoopbackServer(Publisher);
        using var other = new LoopbackServer(Publisher);
        var files = sameHost ? service : other;
        using var rig = new VpnRig(null, At(service.Root, files.Root));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized, 30));
        // The whole sequence is compared, so an extra request or a header sent too early fails
        // too.
        Assert.Equal(sent, files.Seen.Where(IsFile).Select(r => r.Header("Authorization")));
        Assert.Contains(outcome, rig.Lines);
        // In the same-host row the service's list also holds the file requests, which have to be
        // left out before counting the five attempts.
        var asked = service.Seen.Where(r => !IsFile(r)).ToList();
        Assert.Equal(5, asked.Count);
        Assert.All(asked, r => Assert.Equal(Credential, r.Header("Authorization")));
    }

    // the service fails, so the public file is asked for too: the values reach both unchanged,
    // as two query values and as one path segment
    [Theory]
    [MemberData(nameof(VpnRig.Hostile), MemberType = typeof(VpnRig))]
    public void A_package_and_identifier_that_need_escaping_reach_the_service_and_the_file_unchanged(string package, string gaid)
    {
        using var server = new LoopbackServer((r, _) => IsFile(r) ? new(200, Ids("file")) : new(500, "{}"));
        using var rig = new VpnRig(null, package, At(server.Root));
        // The identifier is set before the rig is stepped to initialization, so the very first
        // request must already carry it.
        rig.IdentifyAs(gaid);
        Assert.True(rig.Until(() => Manager(rig).IsInitialized, 30));
        var seen = server.Seen;
        // Five failed service attempts and one file request that succeeds make six.
        Assert.Equal(6, seen.Count);
        Assert.All(seen.Take(5), r =>
        {
            Assert.Equal(RemoteAdUnitsInitializer.PATH_USERS, r.Path);
            // The query is decoded with '+' as a space, so a plus sent unescaped would come back
            // changed and fail.
            Assert.Equal(new List<(string, string)> { ("googleAdId", gaid), ("packageId", package) }, r.Query);
        });
        var file = seen[5];
        // A '?' left unescaped in the package name would cut the path short and put the rest in
        // the query.
        Assert.Equal("", file.RawQuery);
        // The slash count is taken before decoding: a slash in the package must arrive as %2F, or
        // the path would gain a segment. Only then is the path unescaped and compared with the raw
        // name.
        Assert.Equal(RemoteAdUnitsInitializer.PATH_FALLBACK.Count(c => c == '/'), file.Path.Count(c => c == '/'));
        Assert.Equal(RemoteAdUnitsInitializer.PATH_FALLBACK + package + ".json", Uri.UnescapeDataString(file.Path));
        Assert.Equal(new[] { "file-banner", "file-inter", "file-rewarded" }, Applied(rig));
    }

    /// <summary>
    /// A null second value marks a reply that must be rejected; otherwise it lists the identifiers
    /// to expect, as banner, interstitial, rewarded. A member that is present as null, a number or
    /// an array is rejected, while an absent one is accepted, so the last row ends in "".
    /// </summary>
    public static TheoryData<string, string[]?> Replies => new()
    {
        // not identifiers: one failed attempt
        { """{"banner_ad_unit_id":"b","rewarded_ad_unit_id":5,"interstitial_ad_unit_id":"i"}""", null },
        { """{"banner_ad_unit_id":null,"rewarded_ad_unit_id":"r","interstitial_ad_unit_id":"i"}""", null },
        { """{"banner_ad_unit_id":["b"],"rewarded_ad_unit_id":"r","interstitial_ad_unit_id":"i"}""", null },
        { "", null },
        { "[]", null },
        { "\"own-banner\"", null },
        // a member left out is an empty identifier
        { "{}", new[] { "", "", "" } },
        { """{"banner_ad_unit_id":"b","interstitial_ad_unit_id":"i"}""", new[] { "b", "i", "" } },
    };

    // the first reply is the row's, any later one a good set of identifiers
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_of_the_wrong_shape_is_one_failed_attempt(string body, string[]? applied)
    {
        // Later replies are good, so a rejected first reply costs one retry and the test still
        // ends with applied identifiers.
        using var server = new LoopbackServer((_, n) => new(200, n == 1 ? body : Ids("own")));
        using var rig = new VpnRig(null, At(server.Root));
        Assert.True(rig.Until(() => Manager(rig).IsInitialized));
        Assert.Equal(applied ?? new[] { "own-banner", "own-inter", "own-rewarded" }, Applied(rig));
        // A rejected body takes two requests and one logged complaint; an accepted one takes a
        // single request and none, even when its identifiers are empty.
        Assert.Equal(applied == null ? 2 : 1, server.Requests);
        Assert.Equal(applied == null ? 1 : 0, rig.Count(Link + "Can't get data: the reply is not a set of identifiers"));
        // The retry must not initialize the manager a second time.
        Assert.Single(rig.Lines, l => l.StartsWith(Init, StringComparison.Ordinal));
    }
}
