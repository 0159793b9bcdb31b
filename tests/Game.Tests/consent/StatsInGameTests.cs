using System.Text.Json;
using Quillbrook.Consent;
using Quillbrook.Gameplay;
using Quillbrook.Tests.flow;
using Quillbrook.UI;

namespace Quillbrook.Tests.consent;

/// A classic game played from the home window against the publisher server on loopback, after the
/// player's analytics decision in the consent window: what reached the server is read back through
/// its read endpoint, what the analytics SDKs wrote is read from the data folder.
public class StatsInGameTests
{
    const string Sender = "Analytics [appspot-stats-sender]: ";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_reports_its_merges_to_the_publisher_only_with_analytics_consent(bool analytics)
    {
        var server = LoopbackPublisher.Start();
        try
        {
            var url = server.Url();
            using var rig = new FlowRig(region: "de-DE", settings: [("consent.orw_host", url), ("consent.brevik_host", url), ("stats.url", url + "/games/")]);
            var panel = rig.Host.Scene.FindObjectOfType<GDPRPanel>(includeInactive: true)!;
            Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(1); return panel.SceneObject.ActiveInHierarchy; }, 1500), "no consent window");
            if (analytics) rig.Press(panel._toggleAnalytics!.SceneObject);
            rig.Press(panel.SceneObject.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true).First(b => b.SceneObject.Name == "Accept").SceneObject);
            rig.Host.Step(2);
            Assert.False(panel.SceneObject.ActiveInHierarchy);

            rig.PastLoading();
            rig.Play();
            // five pairs far apart in value: five merge passes, the fifth reported
            for (var i = 0; i < 5; i++)
            {
                rig.Shoot(i, 2 << (2 * i));
                rig.Shoot(i, 2 << (2 * i));
            }
            Assert.Equal(5, rig.Board._mergeCounter);
            Assert.Equal(1, rig.Host.Scene.Prefs.GetInt("_fivecount"));
            var gaid = GAIDGetter.gaid;
            Assert.False(string.IsNullOrEmpty(gaid));
            bool Answered() => rig.Logs.Any(l => l.StartsWith(Sender + "= Request", StringComparison.Ordinal));
            if (analytics) Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(2); return Answered(); }, 1500), "the report was never answered");
            else rig.Host.StepUntil(() => { Thread.Sleep(2); return Answered(); }, 60);

            // the game goes on to its end; the results add no report of their own
            rig.LoseNow();
            rig.Settle();
            rig.Press(rig.UI.m_Continue!, "NoThanks");
            Assert.True(rig.Host.StepUntil(() => rig.UI.IsUIState(EUIWindow.GameOver), 600), "no results");
            rig.Settle();

            var reports = server.Reports(gaid);
            if (analytics)
            {
                var r = Assert.Single(reports);
                Assert.Equal((rig.Host.Scene.App.Identifier, gaid, (long)rig.Data.LevelUnlock, 1L, true),
                    (r.GetProperty("game_id").GetString(), r.GetProperty("gaid").GetString(), r.GetProperty("score").GetInt64(),
                        r.GetProperty("amount").GetInt64(), r.GetProperty("is_new_record").GetBoolean()));
                Assert.Empty(r.GetProperty("custom").EnumerateObject());
                Assert.Equal(1, rig.Count(Sender + "= Request responce: "));
            }
            else
            {
                Assert.Empty(reports);
                Assert.Equal(0, rig.Count(Sender + "RequestString = "));
            }

            // the first launch goes to the analytics log only when allowed; adverts' revenue is not gated
            var events = AnalyticsEvents(rig.Host.DataDir);
            Assert.Equal(analytics, events.Contains("first_app_launch_custom"));
            if (!analytics) Assert.All(events, e => Assert.Equal("ad_impression", e));
        }
        finally
        {
            server.Stop();
        }
    }

    static List<string> AnalyticsEvents(string dataDir)
    {
        var path = Path.Combine(dataDir, Platform.AnalyticsSdk.EventsFile);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
    }
}
