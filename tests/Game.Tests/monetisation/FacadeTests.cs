/*
 * Drives the GAEvent facade inside a complete game built by ShopRig and reads the effects where
 * they land: clipboard, opened addresses, prompt, log and balance. Each test builds its rig before
 * touching the singletons. The video tests wait for a loaded advert, start it through
 * GameManager.ShowVideo, then watch or close it and step frames until VideoType is back at unknow,
 * since the result may arrive some frames later.
 */
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.monetisation;

/// The facade's own work: the share text and the store page address, sharing on the desktop, and
/// where a rewarded video's answer goes.
public class FacadeTests
{
    /// <summary>
    /// ShopRig supplies the host through store.listing_host; the path is the setting's default, and
    /// the id is added as the query.
    /// </summary>
    const string Listing = "https://127.0.0.1/store/apps/details?id=works.orrimel.quillbrook";

    [Fact]
    public void Classic_mode_shares_the_score_between_its_words_then_the_tag_and_the_listing()
    {
        using var rig = new ShopRig();
        rig.Data.m_GameMode = 0;
        var words = Localization.instance;
        Assert.Equal(words.GetLable("ShareWords") + "2048" + words.GetLable("ShareWordsLast") + " #Tallowfen " + Listing,
            GAEvent.Instance.ShareText(2048));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_other_modes_share_the_level_words_without_the_score(int mode)
    {
        using var rig = new ShopRig();
        rig.Data.m_GameMode = mode;
        var text = GAEvent.Instance.ShareText(2048);
        Assert.Equal(Localization.instance.GetLable("LEVELSHARE") + " #Tallowfen " + Listing, text);
        // The expected text above is built from the same label, so a score inside the label itself
        // would pass there and is caught only here.
        Assert.DoesNotContain("2048", text);
    }

    /// <summary>
    /// The second row shows that a port is kept and a missing leading slash is added. The rows with
    /// no expected address cover an empty host, a host carrying a path, a user part or spaces, and
    /// a path bringing its own query; all of them open nothing.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "/store/apps/details", Listing)]
    [InlineData("127.0.0.1:8443", "store/apps/details", "https://127.0.0.1:8443/store/apps/details?id=works.orrimel.quillbrook")]
    [InlineData("", "/store/apps/details", "")]
    [InlineData("127.0.0.1/evil?x=", "/store/apps/details", "")]
    [InlineData("someone@127.0.0.1", "/store/apps/details", "")]
    [InlineData("127.0.0.1", "/store/apps/details?id=other#", "")]
    [InlineData("127.0.0.1 & rm -rf ~", "/store", "")]
    public void The_store_page_is_opened_only_as_a_sound_https_address(string host, string path, string opened)
    {
        using var rig = new ShopRig(null, ("store.listing_host", host), ("store.listing_path", path));
        GAEvent.Instance.OpenUrl();
        // Calling twice separates two rules: a good address opens on each call, while the
        // complaint about a bad one is logged once.
        GAEvent.Instance.OpenUrl();
        var urls = rig.Host.Scene.App.OpenedUrls;
        if (opened.Length == 0)
        {
            Assert.Empty(urls);
            Assert.Equal(1, rig.Count("store page: store.listing_host and store.listing_path do not make an https address"));
        }
        else Assert.Equal([opened, opened], urls);
    }

    [Fact]
    public void Sharing_copies_the_text_keeps_the_screenshot_and_says_both()
    {
        using var rig = new ShopRig();
        // Only the path exists so far, so the first Share finds no screenshot and says so; the
        // second runs after the file is written and names it.
        var shot = ConfigeManager.ScreenshotPath()!;
        GAEvent.Instance.Share(512);
        var app = rig.Host.Scene.App;
        Assert.Equal(GAEvent.Instance.ShareText(512), app.Clipboard);
        Assert.Equal(Localization.instance.GetLable("SHARE_COPIED_NOSHOT", StoreTexts.Sheet), rig.UI.m_PromptText!.Value);

        File.WriteAllBytes(shot, [1, 2, 3]);
        GAEvent.Instance.Share(512);
        Assert.True(rig.UI.m_systemPrompt!.ActiveSelf);
        Assert.Contains(shot, rig.UI.m_PromptText.Value);
        // Share must leave the file as it was, so three arbitrary bytes are enough to check it.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(shot));
        // Four seconds of frames outlast the prompt, which has to hide by itself.
        rig.Host.StepSeconds(4);
        Assert.False(rig.UI.m_systemPrompt.ActiveSelf);
    }

    [Fact]
    public void A_late_second_answer_of_the_same_video_does_nothing()
    {
        using var rig = new ShopRig();
        Tests.ads.Adverts.UntilVideoLoaded(rig.Host);
        var flow = GameManager.Instance;
        flow.ShowVideo(GAEvent.EAdName.overVideo);
        Tests.ads.Adverts.WatchToEnd(rig.Host);
        // Handling the result sets the purpose back to unknow, which is why the repeated answers
        // below have nothing left to act on.
        rig.Until(() => flow.VideoType == GAEvent.EAdName.unknow && flow.IsCallBack == 2, "the video's result arrived");
        // the same result reported again, and then as a failure, finds no purpose any more
        GAEvent.Instance.OnRewardedVideoFinishCallBack();
        GAEvent.Instance.OnRewardedVideoFailCallBack();
        // The balance started at 0, so it equals one reward; a second payment would give twice
        // that and a watch count of 2.
        Assert.Equal(GameManager.WatchVideoMoney, rig.Data.Money);
        Assert.Equal(1, rig.Data.m_WatchCoinVideoTimes);
    }

    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 20)]
    public void The_double_video_doubles_only_when_watched_and_closes_nothing(bool watched, int coins)
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = 20;
        // The balance and the round's earnings are both 20, so a watched video gives 20 + 20 = 40
        // and a closed one leaves 20.
        rig.Data.Gameplay = new Tests.data.BoardRecord { GetMoney = 20 };
        Tests.ads.Adverts.UntilVideoLoaded(rig.Host);
        var flow = GameManager.Instance;
        flow.ShowVideo(GAEvent.EAdName.doubleVideo);
        if (watched) Tests.ads.Adverts.WatchToEnd(rig.Host);
        else Tests.ads.Adverts.CloseEarly(rig.Host);
        rig.Until(() => flow.VideoType == GAEvent.EAdName.unknow, "the video's result arrived");
        // Any window transition must finish first, or a window wrongly closing could go unnoticed
        // in the check for Home.
        rig.Settle();
        Assert.Equal(coins, rig.Data.Money);
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
    }

    [Fact]
    public void Pause_and_resume_marks_are_stamped_once()
    {
        using var rig = new ShopRig();
        var facade = GAEvent.Instance;
        var at = new DateTime(2026, 1, 2, 3, 4, 5);
        // Now is a replaceable clock, so the stamp can be compared exactly.
        facade.Now = () => at;
        facade.m_Pause = true;
        facade.ResetTimer();
        Assert.Equal((at, false, default(DateTime)), (facade.m_PauseDate, facade.m_Pause, facade.m_ResumeDate));
        // The first call cleared m_Pause, so an hour later there is no mark to stamp and the
        // earlier date stays.
        facade.Now = () => at.AddHours(1);
        facade.ResetTimer();
        Assert.Equal(at, facade.m_PauseDate);
    }
}
