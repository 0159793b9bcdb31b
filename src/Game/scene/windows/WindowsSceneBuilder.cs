/*
 * Builds the whole window layer as one tree of scene objects and stores the finished windows in
 * the fields of the GameUIManager on its root. Build is the entry: it registers the sprites, makes
 * one UiKit for the chosen style, then runs a builder per window, whose call order also settles
 * which window lies over which. Pause, the resume prompt and the ad-loading box start from the
 * shared frame made by Window, while home and LoadPanel lay out their own full-screen background.
 * Opening and closing motion is not played here but written down as entries in lists on the
 * window, with the shown pose as the start value and the hidden pose as the end value.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// Builds every window of the game, the toast and the window manager under one canvas drawn above
/// the board. Windows are plain objects with their window class and entry lists, as a scene
/// author would set them up.
public static class WindowsSceneBuilder
{
    /// <summary>
    /// The toast's canvas takes its order from this one, 10 + 20 = 30, so a change here moves both
    /// together.
    /// </summary>
    public const int SortOrder = 10;
    /// Room left between a window title and each end of its ribbon.
    public const float RibbonMargin = 48f;
    /// <summary>
    /// Added to an icon's sprite name, as in WindowArt.Play + W, to ask for the variant drawn on
    /// primary, secondary and off faces; icons on neutral faces use the bare name.
    /// </summary>
    const string W = WindowArt.White;

    /// <summary>
    /// Run this after the board's builder: the store looks in the scene for the ConfigeManager
    /// placed there, and falls back to the default catalogue when it finds none. The returned root
    /// carries the GameUIManager.
    /// </summary>
    public static SceneObject Build(Scene scene, WindowStyle style)
    {
        // every skin's window sprites; the windows are authored in one and restyled by name
        var skins = WindowStyle.All;
        // The list is kept in a local because All converts the sheet's rows again on each read. A
        // row From rejects stops the whole build with a ContentException, even if it belongs to a
        // skin other than the one being shown.
        foreach (var skin in skins)
        {
            WindowArt.Register(scene.Assets, skin);
            ResultArt.Register(scene.Assets, skin);
            StoreArt.Register(scene.Assets, skin);
            LevelArt.Register(scene.Assets, skin);
        }
        // A style whose name is not in the sheet would leave the kit asking for sprites that were
        // not registered, so its four sets are added here. The test is by Name alone: a style that
        // shares a sheet skin's name but has other colours still gets the sheet's sprites.
        if (!skins.Any(s => s.Name == style.Name))
        {
            WindowArt.Register(scene.Assets, style);
            ResultArt.Register(scene.Assets, style);
            StoreArt.Register(scene.Assets, style);
            LevelArt.Register(scene.Assets, style);
        }
        var k = new UiKit(scene.Assets, style);

        var rootObject = new SceneObject("UIRoot");
        rootObject.AddComponent<Canvas>().SortOrder = SortOrder;
        // The root has no parent to stretch over, so it takes the design size outright; the
        // windows below it stretch to this size.
        rootObject.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        var root = rootObject.Transform;

        var ui = rootObject.AddComponent<GameUIManager>();
        // From here the order of the calls is the stacking order, a later window lying over an
        // earlier one. Place a new window by what it must cover, and store its result in the
        // manager, which starts with these fields unset.
        ui.m_Course = LevelSceneBuilder.BuildCourse(k, root);
        ui.m_Continue = ContinuePanelBuilder.Build(k, root);
        ui.m_GameOver = GameOverPanelBuilder.Build(k, root);
        ui.m_WinLosePanel = WinLosePanelBuilder.Build(k, root);
        ui.m_Achievement = AchievementPanelBuilder.Build(k, root);
        ui.m_Pause = BuildPause(k, root);
        ui.m_Home = BuildHome(k, root);
        ui.m_levelSelect = LevelSceneBuilder.BuildMap(k, root, scene);
        // the store's cards follow the catalogue the board's builder placed
        ui.m_Store = StorePanelBuilder.Build(k, root, scene.FindObjectOfType<ConfigeManager>(includeInactive: true)?.Config ?? ConfigeManager.DefaultCatalogue());
        // under the coin shop, which the unlock box opens over itself when the coins fall short
        ui.m_messageBox = LevelSceneBuilder.BuildMessageBox(k, root);
        ui.m_Purchase = PurchasePanelBuilder.Build(k, root);
        ui.m_gameOverWatch = GameOverWatchBuilder.Build(k, root);
        ui.m_Grade = GradePanelBuilder.Build(k, root);
        ui.m_Pop = BuildPop(k, root);
        // Two fields with near names: m_Loading is the small spinner box shown for an ad, m_Load
        // on the next line is the full-screen loading screen.
        ui.m_Loading = BuildLoading(k, root);
        ui.m_Load = BuildLoad(k, root);
        ui.m_StoreDialog = StoreDialogBuilder.Build(k, root);
        (ui.m_systemPrompt, ui.m_PromptText) = BuildToast(k, root);
        // Comes after the assignments because it is handed the manager: called earlier, it would
        // be given one whose window fields are still empty.
        HudSceneBuilder.Build(k, root, ui);
        return rootObject;
    }

    // ---- common frame -------------------------------------------------------------------------------

    /// A window node over the whole canvas: a veil, and a panel that rises and grows into place.
    internal static (T window, Transform panel) Window<T>(UiKit k, Transform root, string name, Vector2 panelSize, bool veil = true) where T : GameShow, new()
    {
        // Content belongs under the returned panel, not under the window, so that it moves and
        // scales with the frame. The veil is a sibling made before the panel, so it lies behind it
        // and stays put while the panel moves.
        var o = new SceneObject(name, root);
        o.Transform.Stretch();
        var w = o.AddComponent<T>();
        w.m_inEase = Ease.OutBack;
        if (veil)
        {
            // The veil takes raycasts, so a touch beside the panel ends here and does not reach
            // what lies behind. With veil false, both this cover and its fade entry are left out.
            var dim = k.Plain("Veil", o.Transform, k.Style.Dim, raycast: true);
            w.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = dim.SceneObject, m_StartColor = k.Style.Dim, m_EndColor = Color.Clear, m_Time = 0.25f });
        }
        var panel = UiKit.Node("Panel", o.Transform);
        var frame = k.Img("Frame", panel.Transform, WindowArt.Panel, panelSize, Vector2.Zero, sliced: true, raycast: true);
        frame.Transform.SizeDelta = panelSize;
        // Start is the resting pose and End the hidden one, so opening runs from End to Start: the
        // panel comes up from y -220 to 0 and grows from 0.7 to 1, both in 0.32, while the veil is
        // done in 0.25. Swapping the two values would rest the window in its hidden pose.
        w.m_ShowList.Add(new ShowMoveObject { m_Object = panel, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, -220, 0), m_Time = 0.32f });
        w.m_ShowScaleList.Add(new ShowScaleObject { m_Object = panel, m_StartScale = Vector3.One, m_EndScale = new Vector3(0.7f), m_Time = 0.32f });
        return (w, panel.Transform);
    }

    /// <summary>
    /// The height y is the ribbon's centre. Callers here pass half the panel's height less 20: a
    /// panel 760 high has its top at 380 and its ribbon at 360, so the 96-high ribbon spans 312 to
    /// 408 and overhangs the edge by 28. The default width of 400 leaves the title 400 - 2 * 48 =
    /// 304.
    /// </summary>
    internal static void Ribbon(UiKit k, Transform panel, string key, float y, float width = 400, int sheet = 0)
    {
        k.Img("Ribbon", panel, WindowArt.Ribbon, new Vector2(width, 96), new Vector2(0, y), sliced: true);
        // the title keeps clear of the ribbon's rounded ends
        k.Label("Title", panel, key, 46, k.Style.ButtonText, new Vector2(width - 2 * RibbonMargin, 70), new Vector2(0, y + 4), sheet: sheet);
    }

    /// <summary>
    /// Returns the coin's object and gives the text through money, since the caller keeps the two
    /// in separate fields. The amount reads "0" until the owner writes it. Its box starts at 20 -
    /// 70 = -50, just right of the coin, which ends at -86 + 35 = -51; a wider box would run under
    /// the coin.
    /// </summary>
    internal static SceneObject CoinCounter(UiKit k, Transform parent, Vector2 at, out Text money)
    {
        var group = UiKit.Node("Coins", parent, at);
        k.Img("Pill", group.Transform, WindowArt.Pill, new Vector2(230, 72), new Vector2(20, 0), sliced: true);
        var coin = k.Img("Coin", group.Transform, WindowArt.Coin, new Vector2(70, 70), new Vector2(-86, 2)).SceneObject;
        money = k.Text("MoneyText", group.Transform, "0", 40, k.Style.Title, new Vector2(140, 56), new Vector2(20, 0));
        return coin;
    }

    // ---- home -------------------------------------------------------------------------------------------

    static HomePanel BuildHome(UiKit k, Transform root)
    {
        var s = k.Style;
        // Home has a full-screen background in place of the veil and panel. Its content is split
        // into the nodes Top, Title and Buttons because a move entry carries one node whole: the
        // first two leave upwards by 200 and 420, the last downwards by 700. Something added
        // straight to the window would stay where it is.
        var o = new SceneObject("HomePanel", root);
        o.Transform.Stretch();
        var home = o.AddComponent<HomePanel>();
        home.m_inEase = Ease.OutBack;
        var bg = k.Img("Background", o.Transform, WindowArt.HomeBackground, new Vector2(720, 1280), Vector2.Zero, raycast: true);
        bg.SceneObject.AddComponent<CoverParent>();
        home.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = bg.SceneObject, m_StartColor = Color.White, m_EndColor = Color.Clear, m_Time = 0.25f });

        var top = UiKit.Node("Top", UiKit.Edge("TopEdge", o.Transform, top: true).Transform);
        home.m_coin = CoinCounter(k, top.Transform, new Vector2(-210, 566), out var money);
        home.MoneyText = money;
        k.Round("Shop", top.Transform, WindowArt.RoundPrimary, 64, new Vector2(-70, 570), WindowArt.Plus + W, home.OnClickPurchase);
        home.m_ShowList.Add(new ShowMoveObject { m_Object = top, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, 200, 0), m_Time = 0.3f, m_Delay = 0.05f });

        var title = UiKit.Node("Title", o.Transform);
        var name = k.Text("Name", title.Transform, "Quillbrook", 108, s.Title, new Vector2(680, 140), new Vector2(0, 380));
        name.OutlineColor = Color.White.WithAlpha(0.9f);
        name.OutlineWidth = 5;
        k.Label("Tagline", title.Transform, "WIN_SUBTITLE", 34, s.Body, new Vector2(600, 50), new Vector2(0, 290), bold: false, sheet: LanguageSheets.Windows);
        for (var i = 0; i < 5; i++)
        {
            // Shifting 2 left by i gives 2, 4, 8, 16, 32, which is also the end of the sprite's
            // name, hence the invariant culture. The x runs from -240 to 240 in steps of 120,
            // leaving 16 between bricks 104 wide.
            var v = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var brick = k.Img("Brick" + v, title.Transform, WindowArt.LogoBrick + v, new Vector2(104), new Vector2((i - 2) * 120, 160));
            var order = i;
            // Each brick swings between y 160 and 176 without end, starting 0.15 after its left
            // neighbour, so the row moves as a wave.
            brick.Transform.LocalMoveYTo(176, 1.1f).SetEase(Ease.InOutSine).SetDelay(order * 0.15f).SetLoops(-1, LoopType.Yoyo);
        }
        var best = k.Label("Best", title.Transform, "HOME_BEST", 36, s.Body, new Vector2(500, 50), new Vector2(0, 58));
        home.m_Best = best.GetComponent<LocalizationLable>();
        home.m_ShowList.Add(new ShowMoveObject { m_Object = title, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, 420, 0), m_Time = 0.4f });

        var buttons = UiKit.Node("Buttons", o.Transform);
        var play = k.Wide("Play", buttons.Transform, WindowArt.ButtonPrimary, new Vector2(460, 150), new Vector2(0, -80), WindowArt.Play + W, "HOME_PLAY", s.ButtonText, 66, home.OnClickPlayClassicMode);
        var pulse = play.SceneObject.AddComponent<TextTweener>();
        // The range is 0.04 either side of 1, so the button swells and shrinks around its laid-out
        // size; the span of 0.08 is 20 steps of 0.004.
        pulse.m_Object = play.SceneObject;
        pulse.m_MinValue = 0.96f;
        pulse.m_MaxValue = 1.04f;
        pulse.m_ChangeValue = 0.004f;
        home.m_Play = pulse;
        k.Wide("Hard", buttons.Transform, WindowArt.ButtonSecondary, new Vector2(380, 110), new Vector2(0, -238), null, "HOME_HARD", s.ButtonText, 46, home.OnClickPlayHardMode, sheet: LanguageSheets.Windows);
        var watch = k.Wide("Watch", buttons.Transform, WindowArt.ButtonNeutral, new Vector2(320, 90), new Vector2(0, -356), WindowArt.Video, "WATCHFORCOINS", s.NeutralText, 36, home.OnClickWatch);
        home.m_WatchMoneyBtn = watch.SceneObject;

        var group = UiKit.Node("Group", buttons.Transform);
        home.m_btn = group;
        // the pair stays clear of the settings that unfold up the left edge; the lock and the red
        // dot sit on the corners, over the edge and clear of the labels
        var pair = new Vector2(236, 90);
        // At 236 wide around x -124 and 124, the pair spans -242 to 242 with a gap of 12 in the
        // middle. The setting switches, 88 wide around x -290, reach to -246, so there are 4 units
        // to spare on the left.
        var levels = k.Wide("Levels", group.Transform, WindowArt.ButtonNeutral, pair, new Vector2(-124, -476), WindowArt.Levels, "HOME_LEVELS", s.NeutralText, 32, home.OnClickOpenLevelSelect);
        // A second button of the same size laid exactly over Levels. While it is active it takes
        // the click and opens the message box; once m_LevelLock is inactive, the click reaches the
        // Levels button beneath and opens the map.
        var lockBadge = k.Button("LevelLock", levels.Transform, WindowArt.Pill, pair, Vector2.Zero, home.OnClickOpenMessageBox);
        lockBadge.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.55f);
        k.Img("Lock", lockBadge.Transform, WindowArt.Lock, new Vector2(48), new Vector2(104, 44));
        home.m_LevelLock = lockBadge.SceneObject;
        var store = k.Wide("Store", group.Transform, WindowArt.ButtonNeutral, pair, new Vector2(124, -476), WindowArt.Skins, "HOME_STORE", s.NeutralText, 32, home.OnClickStore);
        var red = k.Img("Red", store.Transform, WindowArt.RedDot, new Vector2(40), new Vector2(104, 38));
        home.m_Red = red.SceneObject.AddComponent<RedHit>();
        // With its delay this group settles last, at 0.08 + 0.42 = 0.50, after the title at 0.40
        // and the top at 0.35.
        home.m_ShowList.Add(new ShowMoveObject { m_Object = buttons, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, -700, 0), m_Time = 0.42f, m_Delay = 0.08f });

        // Built last and on the window itself, so the settings lie over the buttons and take no
        // part in their slide.
        home.m_SettingBtns = BuildSettings(k, o.Transform, new Vector2(-290, -572));
        return home;
    }

    /// <summary>
    /// The gear and the four switches are all made at gearAt. The switches start inactive, and the
    /// gear is made after them so that it covers them at the shared spot; its click goes to
    /// SettingBtns.Setting.
    /// </summary>
    internal static SettingBtns BuildSettings(UiKit k, Transform parent, Vector2 gearAt)
    {
        var group = UiKit.Node("Settings", UiKit.Edge("BottomEdge", parent, top: false).Transform);
        var settings = group.AddComponent<SettingBtns>();
        Button Switch(string name, string sprite, string icon, Action click)
        {
            var b = k.Round(name, group.Transform, sprite, 88, gearAt, icon, click);
            b.SceneObject.SetActive(false);
            return b;
        }
        // A switch is named for the state it shows, and its click asks for the opposite: SoundOn
        // calls OnClickAudioOff. Keep this crossing when adding a pair.
        settings.m_Audio = Switch("SoundOn", WindowArt.RoundNeutral, WindowArt.SoundOn, settings.OnClickAudioOff).SceneObject;
        settings.m_NOAudio = Switch("SoundOff", WindowArt.RoundOff, WindowArt.SoundOff + W, settings.OnClickAudioOn).SceneObject;
        settings.m_Shake = Switch("ShakeOn", WindowArt.RoundNeutral, WindowArt.VibrateOn, settings.OnClickShakeOff).SceneObject;
        settings.m_NOShake = Switch("ShakeOff", WindowArt.RoundOff, WindowArt.VibrateOff + W, settings.OnClickShakeOn).SceneObject;
        var gear = k.Round("Gear", group.Transform, WindowArt.RoundNeutral, 96, gearAt, WindowArt.Gear, settings.Setting);
        settings.m_Setting = gear.SceneObject;
        return settings;
    }

    // ---- pause --------------------------------------------------------------------------------------------

    static PausePanel BuildPause(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = Window<PausePanel>(k, root, "PausePanel", new Vector2(560, 760));
        Ribbon(k, p, "PAUSE", 360);
        var score = k.Text("Score", p, "0", 96, s.Title, new Vector2(460, 110), new Vector2(0, 200));
        // The caption is a child of the score, so its 76 counts from there: 200 + 76 = 276 in the
        // panel, with its top at 298, under the ribbon's lower edge at 312.
        k.Label("Caption", score.Transform, "SCORE", 32, s.Muted, new Vector2(300, 44), new Vector2(0, 76), bold: false);
        w.m_ScoreText = score;
        k.Wide("Resume", p, WindowArt.ButtonPrimary, new Vector2(420, 124), new Vector2(0, 40), WindowArt.Play + W, "PAUSE_RESUME", s.ButtonText, 52, w.Continue);
        k.Wide("Restart", p, WindowArt.ButtonSecondary, new Vector2(420, 100), new Vector2(0, -92), WindowArt.Restart + W, "PAUSE_RESTART", s.ButtonText, 42, w.Restart);
        k.Wide("Home", p, WindowArt.ButtonNeutral, new Vector2(420, 100), new Vector2(0, -210), WindowArt.Home, "PAUSE_HOME", s.NeutralText, 42, w.Home);

        // The row's buttons are 84 high, so it spans -360 to -276: 16 below the Home button and 20
        // above the panel's lower edge.
        var row = UiKit.Node("Switches", p, new Vector2(0, -318));
        var switches = row.AddComponent<PauseSettingsPanel>();
        // The six buttons of this row are made at zero, and the CentredRow below gives them their
        // places. As in the settings, the button showing "on" passes false and the one showing
        // "off" passes true.
        switches.m_Audio = k.Round("SoundOn", row.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.SoundOn, () => switches.SetAudio(false)).SceneObject;
        switches.m_NOAudio = k.Round("SoundOff", row.Transform, WindowArt.RoundOff, 84, Vector2.Zero, WindowArt.SoundOff + W, () => switches.SetAudio(true)).SceneObject;
        switches.m_Shake = k.Round("ShakeOn", row.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.VibrateOn, () => switches.SetShake(false)).SceneObject;
        switches.m_NOShake = k.Round("ShakeOff", row.Transform, WindowArt.RoundOff, 84, Vector2.Zero, WindowArt.VibrateOff + W, () => switches.SetShake(true)).SceneObject;
        w.m_rank = k.Round("Rank", row.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.Rank, w.Rank).SceneObject;
        w.m_LevelSelect = k.Round("LevelMap", row.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.Levels, w.Level).SceneObject;
        // the level map shows in the level mode only: the row closes up around what is left
        var layout = row.AddComponent<CentredRow>();
        // A slot lists the objects that share one place. The on and off faces of a switch go in
        // the same slot, so that swapping them does not shift the row; in separate slots they
        // would take up two places.
        layout.m_Slots.Add([switches.m_Audio, switches.m_NOAudio]);
        layout.m_Slots.Add([switches.m_Shake, switches.m_NOShake]);
        layout.m_Slots.Add([w.m_rank]);
        layout.m_Slots.Add([w.m_LevelSelect]);
        // Must follow the last Add, as a slot added later has no place until the row is arranged
        // again.
        layout.Arrange();
        return w;
    }

    // ---- resume prompt --------------------------------------------------------------------------------------

    static PopPanel BuildPop(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = Window<PopPanel>(k, root, "PopPanel", new Vector2(560, 640));
        // The ribbon is 480 wide here, which gives the title 384 in place of the usual 304; 300 is
        // again 20 under the panel's top at 320.
        Ribbon(k, p, "POP_TITLE", 300, 480);
        k.Label("Text", p, "POP_TEXT", 38, s.Body, new Vector2(460, 90), new Vector2(0, 170), bold: false);
        k.Wide("Continue", p, WindowArt.ButtonPrimary, new Vector2(420, 124), new Vector2(0, 40), WindowArt.Play + W, "POP_CONTINUE", s.ButtonText, 52, w.Continue);
        k.Wide("NewGame", p, WindowArt.ButtonSecondary, new Vector2(420, 100), new Vector2(0, -96), WindowArt.Restart + W, "POP_NEWGAME", s.ButtonText, 42, w.NewGame);
        k.Wide("Home", p, WindowArt.ButtonNeutral, new Vector2(420, 100), new Vector2(0, -216), WindowArt.Home, "PAUSE_HOME", s.NeutralText, 42, w.Home);
        return w;
    }

    // ---- loading screens --------------------------------------------------------------------------------------

    static LoadPanel BuildLoad(UiKit k, Transform root)
    {
        var s = k.Style;
        var o = new SceneObject("LoadPanel", root);
        o.Transform.Stretch();
        var w = o.AddComponent<LoadPanel>();
        var bg = k.Img("Background", o.Transform, WindowArt.HomeBackground, new Vector2(720, 1280), Vector2.Zero, raycast: true);
        bg.SceneObject.AddComponent<CoverParent>();
        // The fade names the whole panel, where home's names its background, and there are no move
        // entries: this screen comes and goes by fading alone.
        w.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = o, m_StartColor = Color.White, m_EndColor = Color.Clear, m_Time = 0.3f });
        var name = k.Text("Name", o.Transform, "Quillbrook", 108, s.Title, new Vector2(680, 140), new Vector2(0, 220));
        name.OutlineColor = Color.White.WithAlpha(0.9f);
        name.OutlineWidth = 5;
        for (var i = 0; i < 5; i++)
        {
            var v = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Smaller bricks than on home, 96 wide and 112 apart, which keeps the same gap of 16.
            var brick = k.Img("Brick" + v, o.Transform, WindowArt.LogoBrick + v, new Vector2(96), new Vector2((i - 2) * 112, 40));
            brick.Transform.LocalMoveYTo(62, 0.5f).SetEase(Ease.OutQuad).SetDelay(i * 0.12f).SetLoops(-1, LoopType.Yoyo);
        }
        w.m_Text = k.Text("Caption", o.Transform, "", 40, s.Title, new Vector2(320, 60), new Vector2(60, -300));
        // The box is 320 wide around x 60, so the text starts at -100 and grows to the right;
        // centred, it would shift sideways whenever its length changed. It stays empty until
        // written through m_Text.
        w.m_Text.Alignment = TextAnchor.MiddleLeft;
        k.Text("Publisher", UiKit.Edge("BottomEdge", o.Transform, top: false).Transform, "Orrimel Works", 30, s.Muted, new Vector2(400, 44), new Vector2(0, -580), bold: false);
        _ = bg;
        // Left inactive once built, as is LoadingPanel, so it must be activated to appear. Home,
        // pause and the resume prompt are returned without being switched off here.
        o.SetActive(false);
        return w;
    }

    static LoadingPanel BuildLoading(UiKit k, Transform root)
    {
        // Uses the common frame for its veil, which holds off touches while the spinner turns. It
        // has no button, so closing it is up to the code that opened it.
        var (w, p) = Window<LoadingPanel>(k, root, "LoadingPanel", new Vector2(420, 220));
        var spin = k.Img("Spinner", p, WindowArt.Spinner, new Vector2(90), new Vector2(0, 30));
        spin.SceneObject.AddComponent<UIRotate>().speed = -300f;
        k.Label("Text", p, "ADLOADING", 34, k.Style.Body, new Vector2(360, 50), new Vector2(0, -56));
        w.SceneObject.SetActive(false);
        return w;
    }

    // ---- the other windows -------------------------------------------------------------------------------------

    static (SceneObject, Text) BuildToast(UiKit k, Transform root)
    {
        var toastCanvas = new SceneObject("Toast", root);
        // Its own canvas at order 30 puts the toast over the windows on the root canvas, wherever
        // it stands among the root's children.
        toastCanvas.AddComponent<Canvas>().SortOrder = SortOrder + 20;
        var back = k.Img("Prompt", toastCanvas.Transform, WindowArt.Toast, new Vector2(580, 150), new Vector2(0, 260), sliced: true);
        var text = k.Text("Text", back.Transform, "", 45, k.Style.ToastText, new Vector2(520, 120), Vector2.Zero);
        // The coin is switched off by itself, so showing the toast brings up the text without it;
        // it has to be activated separately.
        k.Img("Icon", text.Transform, WindowArt.Coin, new Vector2(50), new Vector2(1.3f, 40)).SceneObject.SetActive(false);
        // The back is what gets hidden and returned, not the canvas object above it: the canvas
        // stays active, and activating the back is enough to show the toast.
        back.SceneObject.SetActive(false);
        return (back.SceneObject, text);
    }
}
