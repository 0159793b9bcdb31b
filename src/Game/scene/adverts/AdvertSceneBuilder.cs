/*
 * Assembles the objects that AdvertPresenter drives, and returns that presenter. Build makes an
 * inactive root with the presenter on it, creates the banner and the card beneath, stores each
 * part the presenter changes in its m_ fields, and connects the buttons to its click methods. The
 * root is switched on last, because the presenter's Awake hides the card and the banner through
 * those fields. Texts left empty here are filled when an advert opens.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring.Windows;

namespace Quillbrook.Authoring.Adverts;

/// Builds the advert layer: the full-screen card and the banner strip, each on a canvas above
/// every window of the game, drawn with the windows' own art.
public static class AdvertSceneBuilder
{
    /// <summary>
    /// The gap between these two orders is in use: AdBreakSceneBuilder places its popup at
    /// CardSortOrder - 1, which is 39 above the windows, over the banner and under the card.
    /// </summary>
    public const int BannerSortOrder = WindowsSceneBuilder.SortOrder + 30;
    public const int CardSortOrder = WindowsSceneBuilder.SortOrder + 40;

    public static AdvertPresenter Build(Scene scene, WindowStyle style)
    {
        var k = new UiKit(scene.Assets, style);
        var s = style;
        var root = new SceneObject("Adverts");
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        root.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        var p = root.AddComponent<AdvertPresenter>();

        // the banner: 320 x 50 at the bottom centre
        var banner = UiKit.Node("Banner", root.Transform, new Vector2(0, -scene.Screen.DesignHeight / 2f + 25 + 6));
        // Half of this height is the 25 in the position above, which leaves 6 units below the
        // strip. OpenBanner later sets the advert's own size but leaves the position alone.
        banner.Transform.SizeDelta = new Vector2(320, 50);
        var strip = banner.AddComponent<Image>();
        strip.Sprite = k.S(WindowArt.Pill);
        strip.Type = ImageType.Sliced;
        strip.RaycastTarget = true;
        banner.AddComponent<Button>().OnClick.AddListener(p.OnClickBanner);
        var tag = k.Img("Tag", banner.Transform, WindowArt.Ribbon, new Vector2(44, 30), new Vector2(-128, 0), sliced: true);
        k.Text("TagText", tag.Transform, "AD", 18, s.ButtonText, new Vector2(40, 24), Vector2.Zero);
        // Spans -96 to 140, clear of the tag, which ends at -106, and inside the strip's right end
        // at 160.
        p.m_BannerText = k.Text("Text", banner.Transform, "", 20, s.Title, new Vector2(236, 36), new Vector2(22, 0), bold: false);
        // filled in when a banner comes: its separator is painted ahead with the common letters
        p.m_BannerText.ExpectedCharacters = AdvertPresenter.BannerPrefix;
        p.m_Banner = banner;

        // the card
        var card = new SceneObject("AdvertCard", root.Transform);
        card.Transform.Stretch();
        // A canvas of its own lifts the card above the root's order, which the banner keeps.
        card.AddComponent<Canvas>().SortOrder = CardSortOrder;
        var veil = k.Plain("Veil", card.Transform, new Color(0.06f, 0.09f, 0.16f, 0.94f), raycast: true);
        var panel = k.Img("Panel", card.Transform, WindowArt.Panel, new Vector2(600, 880), new Vector2(0, 20), sliced: true, raycast: true).Transform;
        k.Img("Ribbon", panel, WindowArt.Ribbon, new Vector2(420, 84), new Vector2(0, 420), sliced: true);
        k.Text("Tag", panel, "SAMPLE ADVERT", 36, s.ButtonText, new Vector2(380, 56), new Vector2(0, 424));
        p.m_Network = k.Text("Network", panel, "", 24, s.Muted, new Vector2(520, 34), new Vector2(0, 350), bold: false);
        // Only the fixed words can be given here; the network's name is not known until Open
        // writes the line.
        p.m_Network.ExpectedCharacters = AdvertPresenter.NetworkPrefix + AdvertPresenter.NetworkSuffix;

        var picture = k.Img("Picture", panel, WindowArt.ButtonSecondary, new Vector2(460, 300), new Vector2(0, 140), sliced: true, raycast: true);
        // Only the picture leads to the advert's Click; the veil and the panel take presses
        // without acting on them.
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(p.OnClickAdvert);
        p.m_Picture = picture;
        p.m_Letter = k.Text("Letter", picture.Transform, "", 170, Color.White, new Vector2(300, 220), new Vector2(0, 6));
        // the headline's first letter: a capital
        p.m_Letter.ExpectedCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        p.m_Headline = k.Text("Headline", panel, "", 56, s.Title, new Vector2(520, 76), new Vector2(0, -60));
        var body = k.Text("Body", panel, "", 32, s.Body, new Vector2(500, 110), new Vector2(0, -150), bold: false);
        body.BestFit = false;
        p.m_Body = body;

        // The width has to equal AdvertPresenter.ProgressWidth, and the fill's 28 its
        // ProgressEnds, as Refresh computes the bar from those constants.
        var track = k.Img("Track", panel, WindowArt.Pill, new Vector2(480, 28), new Vector2(0, -260), sliced: true);
        track.Color = s.Off;
        // This is the bar at zero progress: its centre is -480 / 2 + 28 / 2 = -226, flush with the
        // track's left end. Refresh changes width and X but keeps the height and Y given here.
        var fill = k.Img("Progress", panel, WindowArt.Pill, new Vector2(28, 28), new Vector2(-226, -260), sliced: true);
        fill.Color = s.Primary;
        p.m_Progress = fill;
        p.m_Countdown = k.Text("Countdown", panel, "", 38, s.Title, new Vector2(480, 56), new Vector2(0, -330));

        // The button can be pressed before the time is up; OnClickClose decides from the time left
        // whether the card counts as watched.
        p.m_Close = k.Round("Close", panel, WindowArt.RoundNeutral, 84, new Vector2(262, 402), WindowArt.Close, p.OnClickClose);
        p.m_Card = card;
        _ = veil;
        root.SetActive(true);
        return p;
    }
}
