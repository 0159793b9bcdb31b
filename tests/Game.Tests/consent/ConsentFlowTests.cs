/*
 * Follows the consent decision from the region and the publisher's document through to the stored
 * keys and the adverts SDK. A test starts a ConsentRig with a region and, where needed, a company,
 * server settings or game settings. It then waits with Until for a state that frames bring about,
 * and reads the preferences, the panel or the log lines. Server overrides and faults are set right
 * after Start, before the first wait, so that they are in place when the request goes out.
 * Relaunch keeps the preferences, which is what the replay tests rest on.
 */
using Quillbrook.Platform;
using Quillbrook.PublisherServer;
using Quillbrook.Consent;

namespace Quillbrook.Tests.consent;

/// The consent flow of whole launches against the publisher server on loopback: the window where
/// rules apply, the kept decisions and their replay, the built-in texts, failed requests and the
/// wait for the network.
public class ConsentFlowTests
{
    static readonly string[] StoredKeys = [GDPRConsent.KEY_SAVED, GDPRConsent.KEY_ANALYTICS, GDPRConsent.KEY_ADS];

    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void Outside_the_region_both_are_granted_at_every_launch_without_a_window_or_stored_keys(string region)
    {
        using var rig = ConsentRig.Start(region);
        // The second pass runs after a relaunch and finds no stored keys, so the grant must be
        // worked out afresh and not replayed.
        for (var launch = 0; launch < 2; launch++)
        {
            Assert.True(rig.Until(() => rig.Decided), "no decision");
            Assert.True(rig.Consent._isConsentAds && rig.Consent._isConsentAnalytics);
            Assert.False(rig.WindowShown);
            Assert.All(StoredKeys, k => Assert.False(rig.Prefs.HasKey(k), k + " was stored"));
            Assert.True(rig.Until(() => rig.Manager.IsInitialized), "the adverts never started");
            Assert.True(rig.Sdk.HasUserConsent);
            rig.Relaunch();
        }
    }

    /// <summary>
    /// The two answers differ in both cases, so storing or replaying one in place of the other
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Inside_the_region_the_window_asks_and_the_next_launch_replays_exactly_that(bool analytics, bool ads)
    {
        using var rig = ConsentRig.Start("de-DE");
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.Contains(rig.Lines, l => l.StartsWith("#GDPR_Consent: Data retrieved OK: ", StringComparison.Ordinal));
        Assert.Contains("dpo@publisher.test", rig.Panel._textMain!.Value);
        // While the window is open the adverts are held back, and the player's answer is what lets
        // them start.
        Assert.False(rig.Manager.isInitAllowed);
        // Both toggles start off, so a press is needed just for what the case allows, and an
        // untouched toggle is stored as 0.
        if (analytics) rig.Press(rig.Panel._toggleAnalytics!);
        if (ads) rig.Press(rig.Panel._toggleAds!);
        rig.Press(rig.Accept);
        Assert.False(rig.WindowShown);
        // KEY_SAVED records that an answer exists, and the other two hold the answer itself:
        // analytics refused with adverts allowed is stored as 1, 0, 1.
        Assert.Equal((1, analytics ? 1 : 0, ads ? 1 : 0),
            (rig.Prefs.GetInt(GDPRConsent.KEY_SAVED), rig.Prefs.GetInt(GDPRConsent.KEY_ANALYTICS), rig.Prefs.GetInt(GDPRConsent.KEY_ADS)));
        // declining still starts the adverts: the SDK is only told there is no consent
        Assert.True(rig.Until(() => rig.Manager.IsInitialized), "the adverts never started");
        Assert.True(rig.Until(() => rig.Sdk.HasUserConsent == ads));

        rig.Relaunch();
        Assert.True(rig.Until(() => rig.Decided), "nothing replayed");
        Assert.Equal((analytics, ads), (rig.Consent._isConsentAnalytics, rig.Consent._isConsentAds));
        Assert.False(rig.WindowShown);
        // The first launch did send a request, so this check relies on the captured lines starting
        // anew with Relaunch. A stored answer needs no document.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("#GDPR_Consent: Request", StringComparison.Ordinal));
        Assert.True(rig.Until(() => rig.Manager.IsInitialized && rig.Sdk.HasUserConsent == ads));
        // The replayed answer must also reach the application's own analytics switch, not just the
        // consent object's fields.
        Assert.Equal(analytics, rig.Host.Scene.App.AnalyticsCollectionEnabled);
    }

    // the game offers both compressions; the server's preference decides which one it decodes
    [Theory]
    [InlineData("gzip,deflate", "gzip")]
    [InlineData("deflate", "deflate")]
    [InlineData("", "")]
    public void The_document_is_read_in_whichever_encoding_the_server_answers(string serverEncodings, string answered)
    {
        // Limits what the server may answer with, while the game's offer stays the same, so each
        // case goes through a different decoding path.
        using var rig = ConsentRig.Start("de-DE", server: [("ConsentEncodings", serverEncodings)]);
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.Single(rig.Lines, l => l.StartsWith("#GDPR_Consent: " + answered + " application/json", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("#GDPR_Consent ERROR", StringComparison.Ordinal));
        // the publisher's texts, not the built-in ones
        Assert.Contains("dpo@publisher.test", rig.Panel._textMain!.Value);
        // The links text is cut at the line feed alone, so a line that ended in CR LF keeps its
        // carriage return.
        Assert.Contains(rig.Panel.Lines, l => l.t!.Value == rig.Server.Settings.PrivacyLinks[^1] + "\r");
    }

    /// <summary>
    /// Letter case does not matter, and the matching word may stand alone or be followed by
    /// another. The third name leads to the other path.
    /// </summary>
    [Theory]
    [InlineData("Brevik Games", GDPRConsent.PATH_BREVIK)]
    [InlineData("bReViK", GDPRConsent.PATH_BREVIK)]
    [InlineData("Orrimel Works", GDPRConsent.PATH_ORW)]
    public void The_company_name_picks_the_document_host(string company, string path)
    {
        using var rig = ConsentRig.Start("fr-FR", company);
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        // The base address ends in a slash, which is trimmed so that the joined address does not
        // hold two.
        var url = rig.Server.BaseAddress.ToString().TrimEnd('/') + path;
        Assert.Equal(1, rig.Count("#GDPR_Consent: Request " + url));
    }

    [Fact]
    public void A_links_text_of_two_lines_with_an_empty_line_between_makes_three_lines()
    {
        using var rig = ConsentRig.Start("de-DE");
        // In this raw literal the \r\n are JSON escapes, so they turn into line breaks when the
        // game parses the document.
        rig.Server.Content.SetConsentOverride(System.Text.Encoding.UTF8.GetBytes(
            """{"data":[{"name":"main_text","text":"m"},{"name":"links_to_partners","text":"https://a.test/p\r\n\r\nThanks"}]}"""));
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.Equal(["https://a.test/p\r", "\r", "Thanks"], rig.Panel.Lines.Select(l => l.t!.Value));
        // Clicking the first line opens its address without the trailing carriage return. The
        // third line is no link, and its click opens nothing.
        rig.Panel.Lines[0].OnClick();
        rig.Panel.Lines[2].OnClick();
        Assert.Equal(["https://a.test/p"], rig.Host.Scene.App.OpenedUrls);
    }

    /// <summary>
    /// The bodies fail at three depths: text that is not JSON, a data value that is no list, and an
    /// entry that lacks its text.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"data\": 5}")]
    [InlineData("{\"data\":[{\"name\":\"main_text\"}]}")]
    public void A_broken_document_opens_the_window_with_the_built_in_texts_and_one_error(string body)
    {
        using var rig = ConsentRig.Start("de-DE");
        rig.Server.Content.SetConsentOverride(System.Text.Encoding.UTF8.GetBytes(body));
        Assert.True(rig.Until(() => rig.WindowShown), "no consent window");
        Assert.Single(rig.Lines, l => l.StartsWith("#GDPR_Consent ERROR: ", StringComparison.Ordinal));
        Assert.EndsWith("contact us at dpo@game.test.", rig.Panel._textMain!.Value);
        Assert.Equal("Facebook, Google, Orrimel Works GmbH", rig.Panel._textAnalytics!.Value);
        // the intro, two links each with an empty line, the two closing lines and the end
        Assert.Equal(["Here are links to our partners' privacy policies:\r", "https://privacy.game.test/one\r", "\r", "https://privacy.game.test/two\r", "\r",
            "How your data makes this game better!\r", "Thanks for coming in here!\r", ""], rig.Panel.Lines.Select(l => l.t!.Value));
    }

    /// <summary>
    /// A server error, a dropped connection and a late answer each log their own message but must
    /// share the same retry count.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Status500, "#GDPR_Consent: ERR: InternalServerError")]
    [InlineData(FaultKind.Drop, "#GDPR_Consent: Can't get data: ")]
    [InlineData(FaultKind.Delay, "#GDPR_Consent: Can't get data: timed out")]
    public void Three_failed_requests_end_with_no_decision_and_no_window(FaultKind fault, string failure)
    {
        // A timeout of 1 second lets the delayed case fail three times within the frame limits
        // below.
        using var rig = ConsentRig.Start("de-DE", settings: ("consent.timeout_seconds", "1"));
        rig.Server.Faults.Set(FaultPoint.CONSENT, fault);
        Assert.True(rig.Until(() => rig.Count("#GDPR_Consent: Request data (3)...") == 1, 4000), "no third request");
        // The third request being logged does not mean that it has failed yet, so its failure is
        // awaited separately.
        Assert.True(rig.Until(() => rig.Lines.Count(l => l.StartsWith(failure, StringComparison.Ordinal)) == 3, 4000), "the third request never failed");
        // Runs on after the last failure, so that a fourth request would have its chance to
        // appear.
        rig.Run(2);
        // The number names the attempt to come: the first failure announces 2, the second 3, and
        // the third announces nothing.
        Assert.Equal(["#GDPR_Consent: Retry 2 in 0.5 sec...", "#GDPR_Consent: Retry 3 in 0.5 sec..."], rig.Lines.Where(l => l.Contains("Retry ")));
        Assert.DoesNotContain("#GDPR_Consent: Request data (4)...", rig.Lines);
        Assert.False(rig.WindowShown);
        // Failure is neither a grant nor a refusal, so the adverts stay held back too.
        Assert.False(rig.Decided);
        Assert.False(rig.Manager.isInitAllowed);
    }

    [Fact]
    public void Without_network_the_flow_waits_and_asks_once_the_network_is_back()
    {
        using var rig = ConsentRig.Start("de-DE", network: false);
        Assert.True(rig.Until(() => rig.Count("#GDPR_Consent: ###GDPRConsent: Start waiting for internet connection") == 1));
        rig.Run(11);
        // Three checks over the whole run show that the connection is tested at intervals and not
        // in each frame.
        Assert.Equal(3, rig.Count("#GDPR_Consent: ###GDPRConsent: Check internet connection..."));
        Assert.False(rig.WindowShown);
        rig.Network = true;
        Assert.True(rig.Until(() => rig.WindowShown, 600), "no window after the network came back");
        Assert.Equal(1, rig.Count("#GDPR_Consent: ###GDPRConsent: Internet connection wait - OK!"));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(-1, 1)]
    public void Stored_keys_that_do_not_parse_ask_again(int saved, int analytics)
    {
        using var rig = ConsentRig.Start("de-DE");
        Assert.True(rig.Until(() => rig.WindowShown));
        // The keys are written while the window is still unanswered, then saved so that the
        // relaunch reads them.
        rig.Prefs.SetInt(GDPRConsent.KEY_SAVED, saved);
        rig.Prefs.SetInt(GDPRConsent.KEY_ANALYTICS, analytics);
        // Text stands here where a number is expected, so in each case the ads key is unreadable
        // besides the value under test.
        rig.Prefs.SetString(GDPRConsent.KEY_ADS, "yes");
        rig.Prefs.Save();
        rig.Relaunch();
        Assert.True(rig.Until(() => rig.WindowShown), "the player was not asked again");
        Assert.False(rig.Decided);
    }
}
