/*
 * Checks how a device culture name chooses the language column, and how labels and pictures follow
 * that choice. Tests start a HeadlessHost, with a culture or a small content folder, and only then
 * use Localization.instance, which works on that host's preferences and tables. Components built
 * on a SceneObject apply their text or sprite on a direct Apply, on being switched on, or when
 * ResetLanguage reaches them. Hosts are held in using statements, so one is gone before the next
 * test body starts its own.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.Tests.data;

public sealed class LocalizationTests
{
    /// <summary>
    /// Shared by two theories, the second of which ignores the score. An underscore separates as
    /// well as a hyphen, Chinese without a Traditional script or region falls to Simplified, and a
    /// non-Chinese or empty culture gives English. Both Chinese columns hold the same word for
    /// SCORE, so only the enum value tells them apart.
    /// </summary>
    public static TheoryData<string, LanguageEnum, string> Devices => new()
    {
        { "zh-TW", LanguageEnum.ChineseTraditional, "得分" },
        { "zh-Hant-HK", LanguageEnum.ChineseTraditional, "得分" },
        { "zh-HK", LanguageEnum.ChineseTraditional, "得分" },
        { "zh_MO", LanguageEnum.ChineseTraditional, "得分" },
        { "zh-Hant-CN", LanguageEnum.ChineseTraditional, "得分" },
        // the script tag wins over the region
        { "zh-Hans-HK", LanguageEnum.ChineseSimplified, "得分" },
        { "zh-Hans-TW", LanguageEnum.ChineseSimplified, "得分" },
        { "zh-Hans-MO", LanguageEnum.ChineseSimplified, "得分" },
        { "zh-CN", LanguageEnum.ChineseSimplified, "得分" },
        { "zh", LanguageEnum.ChineseSimplified, "得分" },
        { "fr-FR", LanguageEnum.English, "Score" },
        { "en", LanguageEnum.English, "Score" },
        { "", LanguageEnum.English, "Score" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_system_language_picks_the_column_and_is_stored(string culture, LanguageEnum expected, string score)
    {
        using var host = new HeadlessHost(language: culture);
        var loc = Localization.instance;
        Assert.Equal(expected, loc.CurrentLanguage);
        // The fallback is -1 so that a key nobody wrote cannot read as 0, which may be the number
        // of a real language.
        Assert.Equal((int)expected, host.Scene.Prefs.GetInt(Localization.Key, -1));
        Assert.Equal(score, loc.GetLable("SCORE", 0));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_Chinese_face_takes_the_forms_of_the_column_the_texts_are_read_in(string culture, LanguageEnum column, string _)
    {
        // The face is asked for with the raw culture, not the chosen language, so English rows
        // such as "fr-FR" and the empty string expect "zh-cn" too.
        Assert.Equal(column == LanguageEnum.ChineseTraditional ? "zh-tw" : "zh-cn", FontLibrary.CjkLanguage(culture));
    }

    [Fact]
    public void A_new_start_chooses_again_from_the_device()
    {
        // The first host is disposed at the end of its statement, before the second starts, so the
        // Traditional choice must not carry over to the German device.
        using (new HeadlessHost(language: "zh-TW")) Assert.Equal(LanguageEnum.ChineseTraditional, Localization.instance.CurrentLanguage);
        using (new HeadlessHost(language: "de-DE")) Assert.Equal(LanguageEnum.English, Localization.instance.CurrentLanguage);
    }

    /// <summary>
    /// In this raw literal the JSON holds two backslashes and an n, which parse to a backslash and
    /// an n; turning those two characters into a line break is left to the label lookup. BEST
    /// appears twice to show that the first row wins, and BRACE has an unclosed brace that
    /// string.Format rejects.
    /// </summary>
    static ContentFolder Sheet() => new ContentFolder().Table("LocalizationData0", """
        {"Data":[
          {"Key":"BEST","En":"Best\\n{0}","Zh":"最高\\n{0}"},
          {"Key":"BRACE","En":"odd { text","Zh":"奇"},
          {"Key":"BEST","En":"second","Zh":"第二"}
        ]}
        """);

    [Fact]
    public void A_label_breaks_its_line_and_shows_its_value()
    {
        using var content = Sheet();
        using var host = new HeadlessHost(contentDir: content.Path);
        // The capture opens after the host, so the duplicate-key message has to be logged later
        // than the host's start.
        using var log = new LogLines();
        var o = new SceneObject("label");
        var text = o.AddComponent<Text>();
        // Key and value are set while the object is off, so switching it on is what applies them,
        // with both already in place.
        o.SetActive(false);
        var label = o.AddComponent<LocalizationLable>();
        label.key = "BEST";
        label.value = "5";
        o.SetActive(true);

        Assert.Equal("Best\n5", text.Value);
        Assert.Contains("Localization Same Key : BEST", log.All);
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_a_broken_format_shows_the_text()
    {
        using var content = Sheet();
        using var host = new HeadlessHost(contentDir: content.Path);
        var loc = Localization.instance;
        Assert.Equal("NOPE", loc.GetLable("NOPE", 0));
        // A missing key comes back unformatted: the {0} stays although a value was passed.
        Assert.Equal("NOPE {0}", loc.GetLable("NOPE {0}", 7, 0));
        Assert.Equal("odd { text", loc.GetLable("BRACE", 7, 0));
    }

    [Theory]
    [InlineData("en-US", 57)]
    [InlineData("zh-CN", 40)]
    public void English_devices_switch_to_the_english_font_size(string culture, float expected)
    {
        using var host = new HeadlessHost(language: culture);
        var o = new SceneObject("label");
        var text = o.AddComponent<Text>();
        text.FontSize = 40;
        o.SetActive(false);
        var label = o.AddComponent<LocalizationLable>();
        label.key = "SCORE";
        // Only the English device ends at 57; the Chinese one keeps the 40 set above, although its
        // label carries the same flag.
        label.isFontModefy = true;
        o.SetActive(true);
        Assert.Equal(expected, text.FontSize);
    }

    [Fact]
    public void Pictures_follow_the_language_and_a_reset_reaches_enabled_behaviours()
    {
        using var host = new HeadlessHost(language: "zh-TW");
        var zh = new Sprite("title", default, new SpriteRecipe());
        var en = new Sprite("title en", default, new SpriteRecipe());
        // The path is "UI/", the sprite name, an underscore and the enum member's name, so
        // renaming a LanguageEnum member would break the lookup of pictures.
        host.Scene.Assets.Register("UI/title_ChineseTraditional", zh);
        host.Scene.Assets.Register("UI/title_English", en);
        var o = new SceneObject("title");
        var image = o.AddComponent<Image>();
        var text = o.AddComponent<Text>();
        var pic = o.AddComponent<LocalizationImage>();
        pic.spriteName = "title";
        // The object is already on when the component is added, so the name set afterwards needs
        // an explicit Apply.
        pic.Apply();
        var label = o.AddComponent<LocalizationLable>();
        label.key = "SCORE";
        label.Apply();
        Assert.Same(zh, image.Sprite);

        Localization.instance.ResetLanguage(LanguageEnum.English);
        Assert.Same(en, image.Sprite);
        Assert.Equal("Score", text.Value);

        o.SetActive(false);
        // A reset passes over a switched-off object, so the English picture stays. Switching it on
        // looks the sprite up again, and a name without an asset clears the image rather than
        // keeping the old one.
        Localization.instance.ResetLanguage(LanguageEnum.ChineseTraditional);
        Assert.Same(en, image.Sprite);
        pic.spriteName = "missing";
        o.SetActive(true);
        Assert.Null(image.Sprite);
    }
    [Fact]
    public void A_label_switched_off_and_on_shows_what_changed_meanwhile_and_hears_each_reset_once()
    {
        using var content = Sheet();
        using var host = new HeadlessHost(contentDir: content.Path);
        var o = new SceneObject("label");
        var text = o.AddComponent<Text>();
        var label = o.AddComponent<LocalizationLable>();
        label.key = "BEST";
        label.value = "5";
        label.Apply();
        Assert.Equal("Best\n5", text.Value);

        // written over by someone else, then its value changed while off: both show on the way back
        o.SetActive(false);
        text.Value = "other";
        o.SetActive(true);
        Assert.Equal("Best\n5", text.Value);
        o.SetActive(false);
        label.value = "6";
        o.SetActive(true);
        Assert.Equal("Best\n6", text.Value);

        var applied = 0;
        var counter = o.AddComponent<CountingFollower>();
        counter.Applied = () => applied++;
        // If switching off did not end the subscription, these three rounds would leave several
        // behind and the single reset below would count more than once.
        for (var i = 0; i < 3; i++) { o.SetActive(false); o.SetActive(true); }
        // Drops whatever the rounds themselves counted, so only the reset is measured. The label
        // was already showing English, so a reset to the same language still notifies.
        applied = 0;
        Localization.instance.ResetLanguage(LanguageEnum.English);
        Assert.Equal(1, applied);
        o.SetActive(false);
        Localization.instance.ResetLanguage(LanguageEnum.English);
        Assert.Equal(1, applied);
    }

    sealed class CountingFollower : LanguageFollower
    {
        /// <summary>
        /// Null until the test sets it, which is after AddComponent; an Apply in between does
        /// nothing.
        /// </summary>
        public Action? Applied;
        public override void Apply() => Applied?.Invoke();
    }
}
