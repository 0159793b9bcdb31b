/*
 * Checks two consent rules without launching the game: how a culture name and an optional setting
 * become the consent dialog state given to the mediation SDK, and how a line of text becomes an
 * opened web address or nothing. The first test only computes a value; the second needs a small
 * scene, because a click is observed through the scene's list of opened addresses.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.UI;

namespace Quillbrook.Tests.consent;

/// Small rules of the consent flow: where consent rules apply, which host a company asks, which
/// link lines open.
public class ConsentRulesTests
{
    /// <summary>
    /// A setting that names a state wins over the region, so "de-DE" with "does_not_apply" gives
    /// DoesNotApply. With an empty setting the country part decides; "de" has none and ends as
    /// Unknown, like an empty culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "", ConsentDialogState.Applies)]
    [InlineData("en-GB", "", ConsentDialogState.Applies)]
    [InlineData("fr-CH", "", ConsentDialogState.Applies)]
    [InlineData("nb-NO", "", ConsentDialogState.Applies)]
    [InlineData("en-US", "", ConsentDialogState.DoesNotApply)]
    [InlineData("zh-CN", "", ConsentDialogState.DoesNotApply)]
    [InlineData("", "", ConsentDialogState.Unknown)]
    [InlineData("de", "", ConsentDialogState.Unknown)]
    [InlineData("de-DE", "does_not_apply", ConsentDialogState.DoesNotApply)]
    [InlineData("en-US", "applies", ConsentDialogState.Applies)]
    [InlineData("de-DE", "unknown", ConsentDialogState.Unknown)]
    public void The_sdk_reports_consent_rules_from_the_region_unless_the_settings_say(string culture, string setting, ConsentDialogState expected)
    {
        var settings = new GameSettings([new("ads.consent_dialog_state", setting)]);
        Assert.Equal(expected, MediationSdkOptions.From(settings, ConsentRegion.CountryOf(culture)).ConsentDialogState);
    }

    [Theory]
    [InlineData("https://privacy.test/a\r", "https://privacy.test/a")]
    [InlineData("  http://privacy.test/a?b=1 \t", "http://privacy.test/a?b=1")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://privacy.test/a; xdg-open evil", null)]
    [InlineData("https://privacy.test/a\rhttps://other.test", null)]
    [InlineData("www.privacy.test", null)]
    [InlineData("Thanks for coming in here!\r", null)]
    [InlineData("\r", null)]
    public void Only_an_absolute_web_address_opens(string line, string? opened)
    {
        var scene = new Scene(PreferenceStore.InMemory(), new AppInfo(), new ScreenInfo(), seed: 1);
        Scene.Current = scene;
        try
        {
            var o = new SceneObject("Line");
            var button = o.AddComponent<GdprLinkButton>();
            button.t = o.AddComponent<Engine.UI.Text>();
            button.isLink = true;
            button.Initilize(line);
            button.OnClick();
            Assert.Equal(opened == null ? [] : [opened], scene.App.OpenedUrls);
        }
        finally
        {
            // Scene.Current is static, so it is cleared even when the assertion throws; otherwise
            // later tests would find this scene.
            Scene.Current = null!;
        }
    }
}
