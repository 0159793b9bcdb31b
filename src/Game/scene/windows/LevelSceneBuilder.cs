/*
 * Builds the level mode's scene objects and fills the fields of the components that run them; it
 * keeps no state of its own. BuildMap registers the page, dot and cell templates and makes the
 * window that scrolls the pages, and BuildMessageBox makes one window holding two layouts.
 * BuildCourse makes the tutorial overlay without its copies of HUD parts. BuildHud adds the badge
 * and item buttons to the HUD, then gives the overlay those parts, so ui.m_Course must be set
 * before it runs or that step is skipped.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;
using Quillbrook.Authoring.Art;

namespace Quillbrook.Authoring.Windows;

/// The windows and HUD parts of the level mode: the level map with its three templates, the
/// message box in its unlock and help layouts, the tutorial overlay, and in the level HUD the
/// mission badge, its kind's caption and the item buttons.
public static class LevelSceneBuilder
{
    /// <summary>
    /// Picks the copy of an icon drawn in the button text colour.
    /// </summary>
    const string W = WindowArt.White;
    public const float PageSize = 560f;
    /// <summary>
    /// Five cells of 96 span 4 * 108 + 96 = 528, which fits the 560 page and leaves 12 between
    /// neighbours. A larger step or cell has to be checked against PageSize.
    /// </summary>
    public const float CellStep = 108f;
    public const float DotStep = 90f;

    // ---- level map ---------------------------------------------------------------------------------

    public static LevelSelectPanel BuildMap(UiKit k, Transform root, Scene scene)
    {
        // The window itself gets only empty roots for pages and dots. What goes into them is
        // registered here, under the paths LevelSelectPanel names.
        RegisterTemplates(k, scene);
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<LevelSelectPanel>(k, root, "LevelSelectPanel", new Vector2(660, 960));
        WindowsSceneBuilder.Ribbon(k, p, "LEVELSELECT", 430, 460);

        var view = UiKit.Node("Grid", p, new Vector2(0, 50));
        view.Transform.SizeDelta = new Vector2(PageSize, PageSize);
        // The pages lie side by side in one long row; the mask cuts it down to the square of the
        // page in view.
        view.AddComponent<RectMask>();
        // An invisible image over the whole square, so a drag that starts in a gap between cells
        // still has something to hit.
        var catcher = view.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // With no inertia and clamped movement the row neither glides on after a drag nor leaves
        // its ends.
        scroll.Inertia = false;
        scroll.Movement = ScrollMovement.Clamped;
        var content = UiKit.Node("Pages", view.Transform);
        var pages = content.AddComponent<RowPlacer>();
        // No limit on columns means the row never wraps, which is why the step needs no height.
        pages.Columns = int.MaxValue;
        // The step equals the width of the view, so page n starts n * 560 along and a move of 560
        // swaps exactly one page for the next.
        pages.Step = new Vector2(PageSize, 0);
        pages.ChildSize = new Vector2(PageSize, PageSize);
        scroll.Content = content.Transform;
        w.m_GridRoot = scroll;
        w.m_middleRoot = content.Transform;

        var bottom = UiKit.Node("Bottom", p, new Vector2(0, -290));
        var dots = UiKit.Node("Dots", bottom.Transform);
        var row = dots.AddComponent<RowPlacer>();
        row.Columns = int.MaxValue;
        row.Step = new Vector2(DotStep, 0);
        row.ChildSize = new Vector2(56, 56);
        w.m_buttomRoot = dots.Transform;
        w.m_prevBtn = k.Round("Prev", bottom.Transform, WindowArt.RoundPrimary, 84, Vector2.Zero, LevelArt.Arrow + W, w.BtnLeftGo);
        // The arrow picture points right. Only the icon is turned, not the button, so the button's
        // shading stays upright; this relies on the icon being the button's first child.
        w.m_prevBtn.Transform.GetChild(0).LocalRotation = 180;
        w.m_nextBtn = k.Round("Next", bottom.Transform, WindowArt.RoundPrimary, 84, Vector2.Zero, LevelArt.Arrow + W, w.BtnRightGo);

        k.Wide("Close", p, WindowArt.ButtonNeutral, new Vector2(300, 96), new Vector2(0, -400), WindowArt.Close, "CLOSE", s.NeutralText, 40, w.OnClickCloseSelf);
        return w;
    }

    /// The page, page dot and cell templates, in the content registry under their paths.
    static void RegisterTemplates(UiKit k, Scene scene)
    {
        var s = k.Style;
        var page = SceneObject.CreateTemplate("LevelBG");
        page.Transform.SizeDelta = new Vector2(PageSize, PageSize);
        var grid = UiKit.Node("Grid", page.Transform);
        var placer = grid.AddComponent<RowPlacer>();
        // Cells fill a page five to a row, the count the page width was worked out for.
        placer.Columns = 5;
        placer.Step = new Vector2(CellStep, CellStep);
        placer.ChildSize = new Vector2(96, 96);
        scene.Assets.Register(LevelSelectPanel.PagePath, page);

        var dot = SceneObject.CreateTemplate("MiddleIndex");
        dot.Transform.SizeDelta = new Vector2(56, 56);
        k.Img("Dot", dot.Transform, LevelArt.Dot, new Vector2(56), Vector2.Zero);
        k.Text("Text", dot.Transform, "1", 28, s.ButtonText, new Vector2(50, 40), new Vector2(0, 1));
        scene.Assets.Register(LevelSelectPanel.DotPath, dot);

        var cellObject = SceneObject.CreateTemplate("cell");
        cellObject.Transform.SizeDelta = new Vector2(96, 96);
        // Added before the buttons because both bind their clicks to this component's methods.
        var cell = cellObject.AddComponent<CellObject>();
        var locked = k.Button("Lock", cellObject.Transform, LevelArt.CellLocked, new Vector2(96), Vector2.Zero, cell.onclickLock, sliced: false);
        k.Img("Padlock", locked.Transform, WindowArt.Lock + W, new Vector2(34), new Vector2(28, -26));
        var open = k.Button("UnLock", cellObject.Transform, LevelArt.CellOpen, new Vector2(96), Vector2.Zero, cell.onclickUnlock, sliced: false);
        // A new cell starts out locked: the lock face is on, the open face and its star are off.
        open.SceneObject.SetActive(false);
        // The star hangs under the open face, so it can't show on a cell that is still locked.
        var won = k.Img("Won", open.Transform, WindowArt.StarOn, new Vector2(40), new Vector2(32, 32));
        won.SceneObject.SetActive(false);
        cell.m_Lock = locked.SceneObject;
        cell.m_UnLock = open.SceneObject;
        cell.m_Won = won.SceneObject;
        // A child of the cell and not of either face, so one number serves both states. It is
        // added last to lie over them.
        cell.m_text = k.Text("Number", cellObject.Transform, "0", 40, s.ButtonText, new Vector2(84, 56), new Vector2(0, 4));
        cell.m_text.OutlineColor = Color.Black.WithAlpha(0.18f);
        cell.m_text.OutlineWidth = 2;
        scene.Assets.Register(LevelSelectPanel.CellPath, cellObject);
    }

    // ---- message box -------------------------------------------------------------------------------

    public static MessageBox BuildMessageBox(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<MessageBox>(k, root, "MessageBox", new Vector2(560, 560));
        // Read before anything is added here, and dependent on Window having put the background in
        // first. Another child placed ahead of it would be taken for the background.
        w.m_Bg = p.GetChild(0);
        w.m_Text = k.Text("Text", p, "", 38, s.Body, new Vector2(500, 70), new Vector2(0, -10));
        // The box is 70 high, room for a single line at size 38, so the text must not break.
        w.m_Text.Wrap = false;
        // the level-map picture belongs to the unlock text, so it goes with it in the help layout
        var mode = k.Img("Mode", w.m_Text.Transform, WindowArt.RoundPrimary, new Vector2(150), new Vector2(0, 150));
        k.Img("Icon", mode.Transform, WindowArt.Levels + W, new Vector2(78), new Vector2(0, 6));
        var sure = k.Button("Sure", p, WindowArt.ButtonPrimary, new Vector2(340, 120), new Vector2(0, -160), w.OnClickSure);
        w.m_Sure = sure.SceneObject;
        w.m_SureText = k.Text("Price", sure.Transform, "1200  ", 50, s.ButtonText, new Vector2(200, 70), new Vector2(-30, 6));
        // The price ends at x = 70, where the coin begins, so a longer price grows to the left,
        // away from the coin.
        w.m_SureText.Alignment = TextAnchor.MiddleRight;
        w.m_CoinImage = k.Img("Coin", sure.Transform, WindowArt.Coin, new Vector2(66), new Vector2(100, 6)).SceneObject;
        w.m_Close = k.Round("Close", p, WindowArt.RoundNeutral, 80, new Vector2(250, 250), WindowArt.Close, w.OnClickCloseSelf).SceneObject;
        // A second close button with the same handler. Its top edge is at -330 + 42 = -288, just
        // below the panel, which ends at -280. It starts hidden.
        w.m_CloseOut = k.Wide("CloseOut", p, WindowArt.ButtonNeutral, new Vector2(260, 84), new Vector2(0, -330), null, "CLOSE", s.NeutralText, 36, w.OnClickCloseSelf).SceneObject;
        w.m_CloseOut.SetActive(false);
        // Both layouts live in the same panel, so the help starts hidden and the box first shows
        // its unlock layout. Switching means turning one set of parts off and the other on.
        w.m_help = BuildHelpPicture(k, p, w);
        w.m_help.SetActive(false);
        return w;
    }

    /// The mission help: the three kinds of mission, each with its picture and one line.
    static SceneObject BuildHelpPicture(UiKit k, Transform panel, MessageBox box)
    {
        var s = k.Style;
        var help = UiKit.Node("Help", panel);
        // The ribbon belongs to the help node and not to the panel, so it comes and goes with the
        // help layout.
        WindowsSceneBuilder.Ribbon(k, help.Transform, "HELP", 300, 420);
        (string key, Action<Transform> picture)[] rows =
        [
            ("HELP_POS", t =>
            {
                // The frame is mostly white, so the tint gives it the primary colour and keeps it
                // visible on the panel.
                k.Img("Cell", t, LevelArt.Target, new Vector2(90), Vector2.Zero).Color = s.Primary;
                k.Img("Brick", t, WindowArt.LogoBrick + "64", new Vector2(64), Vector2.Zero);
            }),
            ("HELP_MERGE", t =>
            {
                // The example has to add up: two 32 bricks above, their sum of 64 below.
                k.Img("A", t, WindowArt.LogoBrick + "32", new Vector2(52), new Vector2(-28, 14));
                k.Img("B", t, WindowArt.LogoBrick + "32", new Vector2(52), new Vector2(28, 14));
                k.Img("Sum", t, WindowArt.LogoBrick + "64", new Vector2(52), new Vector2(0, -32));
            }),
            ("HELP_EXIST", t =>
            {
                k.Img("A", t, WindowArt.LogoBrick + "16", new Vector2(52), new Vector2(-28, 0));
                k.Img("B", t, WindowArt.LogoBrick + "16", new Vector2(52), new Vector2(28, 0));
                k.Text("Times", t, "x2", 30, s.Title, new Vector2(60, 40), new Vector2(0, -44));
            }),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows sit at y = 170, 20 and -130, between the ribbon at 300 and the button at -270.
            // A fourth would land at -280, on the button.
            var y = 170 - i * 150;
            var picture = UiKit.Node("Picture" + i, help.Transform, new Vector2(-170, y));
            // Each entry draws around the centre of the node it is given, so the pictures need not
            // know their row.
            rows[i].picture(picture.Transform);
            var line = k.Label("Line" + i, help.Transform, rows[i].key, 32, s.Body, new Vector2(330, 110), new Vector2(70, y), bold: false);
            line.Alignment = TextAnchor.MiddleLeft;
        }
        // Closes the whole message box, not just the help layout.
        k.Wide("Ok", help.Transform, WindowArt.ButtonPrimary, new Vector2(300, 100), new Vector2(0, -270), null, "OK", s.ButtonText, 44, box.OnClickCloseSelf);
        return help;
    }

    // ---- tutorial overlay --------------------------------------------------------------------------

    /// The overlay; its explained parts are bound later, when the HUD is built.
    public static Course BuildCourse(UiKit k, Transform root)
    {
        var s = k.Style;
        var o = new SceneObject("Course", root);
        o.Transform.Stretch();
        var w = o.AddComponent<Course>();

        // Added first so that the rest of the overlay lies above it. It takes raycasts, so while
        // it is shown, taps don't reach the game below.
        var bg = k.Plain("Bg", o.Transform, Color.Black.WithAlpha(0.72f), raycast: true);
        w.m_Bg = bg.SceneObject;
        bg.SceneObject.SetActive(false);

        // The mission's pointer and text share this root, so they can be moved together; those for
        // the clock and the help button stand directly on the overlay.
        var target = UiKit.Node("TargetRoot", o.Transform);
        w.trargeRoot = target.Transform;
        // the pointer picture points down; turned, each points at its part from below or beside it
        w.m_TargetArrows = Pointers(k, target.Transform, "TargetArrows", new Vector2(-205, 350), 180);
        w.m_TargetText = Explanation(k, target.Transform, "TargetText", "TARGET", new Vector2(0, 200));
        // Pointer places are worked out from the HUD: the clock plate at y = 556 ends at 514, and
        // this pointer's tip reaches 502. Moving a HUD part means moving its pointer too.
        w.m_TimeArrows = Pointers(k, o.Transform, "TimeArrows", new Vector2(0, 470), 180);
        w.m_TimeText = Explanation(k, o.Transform, "TimeText", "COURSE_TIME", new Vector2(0, 300));
        // A quarter turn makes the pointer face right. Its tip reaches x = 172 + 32 = 204, just
        // short of the help button, whose left edge is at 210.
        w.m_HelpArrows = Pointers(k, o.Transform, "HelpArrows", new Vector2(172, 556), 90);
        w.m_HelpText = Explanation(k, o.Transform, "HelpText", "COURSE_HELP", new Vector2(40, 300));

        var ok = k.Wide("Know", o.Transform, WindowArt.ButtonPrimary, new Vector2(360, 120), new Vector2(0, -120), WindowArt.Play + W, "COURSE_GOTIT", s.ButtonText, 50, w.OnclickKnow);
        w.m_onclick = ok.SceneObject;
        ok.SceneObject.SetActive(false);

        var effect = new SceneObject("Effect", o.Transform);
        var p = effect.AddComponent<ParticleEmitter>();
        p.Loop = true;
        // Switching the object on does not start the sparks; the emitter has to be played as well.
        p.PlayOnEnable = false;
        p.Duration = 0.6f;
        p.Burst = 16;
        p.RatePerSecond = 20;
        p.Shape = EmitterShape.Circle;
        p.Radius = 50;
        p.SpeedMin = 40;
        p.SpeedMax = 140;
        p.LifetimeMin = 0.5f;
        p.LifetimeMax = 1f;
        p.StartSize = 18;
        p.EndSize = 2;
        // The spark is fetched straight from the asset store, so the path is spelled out with the
        // name of the current style and the sprite must already be registered under it.
        p.Sprite = k.Assets.Get<Sprite>($"UI/{SkinStyleName(k)}/{SkinArt.Spark}");
        p.Gradient = new ColorGradient((0f, Color.FromHex("#FFE066")), (1f, Color.FromHex("#FFFFFF00")));
        w.m_effect = p;
        effect.SetActive(false);

        // the finger stands under the preview, never on it; a page may move it a column over
        var fingerRoot = UiKit.Node("FingerRoot", o.Transform, new Vector2(30, -566));
        // Two nodes, so the place of the finger (the root) and its own movement (this node) can
        // change without disturbing each other.
        var finger = UiKit.Node("Finger", fingerRoot.Transform);
        var halo = k.Img("Margin", finger.Transform, LevelArt.Halo, new Vector2(84), new Vector2(0, 4));
        halo.SceneObject.SetActive(false);
        var hand = k.Img("Hand", finger.Transform, LevelArt.Hand, new Vector2(80, 100), new Vector2(22, -44));
        // Tilt and offset belong together: turned by 24 degrees, the fingertip lies about (-21,
        // 44) from the picture's centre, and the offset (22, -44) brings it back to the node's
        // origin, inside the halo. Change one and the other must follow.
        hand.Transform.LocalRotation = 24;
        hand.SceneObject.AddComponent<FingerNudge>().Rise = -14f;
        w.m_Finger = finger;
        w.m_Margin = halo.SceneObject;
        w.m_MinValue = 0.92f;
        w.m_MaxValue = 1.08f;
        w.m_ChangeValue = 0.006f;
        // From white, which leaves the picture's colours as they are, to clear, which hides it.
        w.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = hand.SceneObject, m_StartColor = Color.White, m_EndColor = Color.Clear, m_Time = 0.2f });

        var hint = k.Img("DragHint", o.Transform, WindowArt.Toast, new Vector2(470, 76), new Vector2(0, -300), sliced: true);
        k.Label("Text", hint.Transform, "COURSE_DRAG", 34, s.ToastText, new Vector2(430, 56), Vector2.Zero);
        w.m_DragHint = hint.SceneObject;
        hint.SceneObject.SetActive(false);
        return w;
    }

    static string SkinStyleName(UiKit k) => k.Style.Name;

    /// <summary>
    /// Makes a hidden pointer. The turn goes on the picture and not on the returned node, so the
    /// node can be moved or switched without regard to its direction.
    /// </summary>
    static SceneObject Pointers(UiKit k, Transform parent, string name, Vector2 at, float rotation)
    {
        var node = UiKit.Node(name, parent, at);
        var img = k.Img("Pointer", node.Transform, LevelArt.Pointer, new Vector2(54, 64), Vector2.Zero);
        img.Transform.LocalRotation = rotation;
        node.SetActive(false);
        return node;
    }

    static Text Explanation(UiKit k, Transform parent, string name, string key, Vector2 at)
    {
        var t = k.Label(name, parent, key, 38, Color.White, new Vector2(560, 140), at);
        // The dark rim keeps the white letters readable where they cross light parts of the HUD.
        t.OutlineColor = Color.Black.WithAlpha(0.5f);
        t.OutlineWidth = 3;
        t.SceneObject.SetActive(false);
        return t;
    }

    // ---- level HUD ---------------------------------------------------------------------------------

    /// The mission badge and its caption, the item buttons, and the overlay's copies of them.
    public static void BuildHud(UiKit k, Transform hud, GameUIManager ui, SceneObject clock, SceneObject help)
    {
        var s = k.Style;
        var play = GamePlayManager.Instance;
        var plate = k.Img("MissionPlate", hud, LevelArt.Plate, new Vector2(250, 108), new Vector2(-205, 452), sliced: true);
        // the badge inside the plate, so a copy of the plate shows both
        var mission = UiKit.Node("Mission", plate.Transform, new Vector2(-65, 0));
        var badge = k.Img("Badge", mission.Transform, ResultArt.Badge, new Vector2(100), Vector2.Zero);
        // the HUD draws under the board; while the intro grows the badge over the middle of the
        // board, this layer lifts it above the board and keeps it under the windows
        var lift = badge.SceneObject.AddComponent<Canvas>();
        lift.SortOrder = WindowsSceneBuilder.SortOrder - 1;
        // Off at first, so the badge draws in the HUD's normal order until the layer is enabled.
        lift.Enabled = false;
        // Takes its limit from the same constant as the badge's growth, so the two can't drift
        // apart.
        badge.SceneObject.AddComponent<ScaleReach>().Largest = GameUIManager.MissionBadgeGrowth;
        // the count sits on a small pill at the badge's foot: progress / requirement
        k.Img("CountPlate", badge.Transform, WindowArt.Pill, new Vector2(84, 34), new Vector2(0, -40), sliced: true);
        var number = k.Img("NumberImage", badge.Transform, WindowArt.LogoBrick + "2", new Vector2(56), new Vector2(0, 10));
        // Uses the configured icon for the value 2 when there is one, otherwise keeps the logo
        // brick set above.
        number.Sprite = ConfigeManager.Instance.GetValueIcon(2) ?? number.Sprite;
        // The counts are children of the number image, which sits at y = 10, so -50 here is -40 on
        // the badge, the middle of the pill. Progress ends and the requirement begins at x = 0,
        // which keeps the slash centred for any number of digits.
        var progress = k.Text("Progress", number.Transform, "0", 26, s.Title, new Vector2(40, 30), new Vector2(-20, -50));
        progress.Alignment = TextAnchor.MiddleRight;
        k.Text("Slash", number.Transform, "/", 26, s.Title, new Vector2(14, 30), new Vector2(0, -50));
        var need = k.Text("Need", number.Transform, "0", 26, s.Title, new Vector2(40, 30), new Vector2(20, -50));
        need.Alignment = TextAnchor.MiddleLeft;
        ui.m_MissionRoot = mission;
        play.m_NumberImage = number;
        // The three captions stand on the same spot and start hidden. Only the one for the current
        // kind of mission may be on, or the words print over each other.
        play.m_MissionPos = Caption(k, plate.Transform, "MissionPos", "MISSION_TAG_POS");
        play.m_MissionMerge = Caption(k, plate.Transform, "MissionMerge", "MISSION_TAG_MERGE");
        play.m_MissionHave = Caption(k, plate.Transform, "MissionHave", "MISSION_TAG_EXIST");

        // Created before the buttons because their clicks are bound to its methods.
        var items = hud.SceneObject.AddComponent<ItemButtons>();
        items.m_AddTime = ItemButton(k, hud, "AddTime", new Vector2(196, 452), LevelArt.Clock + W, "ITEM_TIME", items.OnClickAddTime);
        items.m_Stop = ItemButton(k, hud, "Stop", new Vector2(296, 452), LevelArt.Stop + W, "ITEM_STOP", items.OnClickStop);
        // Comes after both button fields are filled, so a play event finds them set.
        items.Listen(play.Events);

        // the target cells get their marker picture
        // (the managers are not registered yet while the scene is built: found in the scene)
        if (Scene.Current.FindObjectOfType<SiteFactoryManager>(includeInactive: true)?.m_pre?.GetComponent<Image>() is { } marker)
        {
            // Changes the object that m_pre refers to, so markers made from it afterwards carry
            // the picture. If the manager, m_pre or its image is missing, the step is skipped.
            marker.Sprite = k.S(LevelArt.Target);
            marker.Color = Color.White;
        }

        var course = ui.m_Course;
        // Everything the HUD itself needs is done by now; only the overlay's copies remain, and
        // without an overlay they have no use and no parent.
        if (course == null) return;
        course.m_TargetTemplate = plate.SceneObject;
        course.m_TimeTemplate = clock;
        course.m_HelpTemplate = help;
        course.m_GridTemplate = GridTemplate(k, course.Transform);
    }

    static SceneObject Caption(UiKit k, Transform plate, string name, string key)
    {
        // The caption spans x from -11 to 119 on the plate, the space right of the badge, which
        // ends at -15.
        var t = k.Label(name, plate, key, 26, k.Style.Body, new Vector2(130, 84), new Vector2(54, 0));
        t.SceneObject.SetActive(false);
        return t.SceneObject;
    }

    static Button ItemButton(UiKit k, Transform hud, string name, Vector2 at, string icon, string key, Action click)
    {
        var b = k.Round(name, hud, WindowArt.RoundSecondary, 84, at, icon, click);
        // The tag reaches from -60 to -28, across the button's lower rim at -42, and moves with
        // the button as its child.
        var tag = k.Img("Tag", b.Transform, WindowArt.Pill, new Vector2(76, 32), new Vector2(0, -44), sliced: true);
        k.Label("Text", tag.Transform, key, 20, k.Style.Title, new Vector2(70, 28), Vector2.Zero);
        return b;
    }

    /// The top rows of the board, cell by cell, where the target cells of page 5 are.
    static SceneObject GridTemplate(UiKit k, Transform parent)
    {
        var grid = UiKit.Node("GridTemplate", parent);
        // The board position of cell (0, 0), raised by the board's top edge to get its place on
        // the overlay. The grid only lines up while the board uses these same two values.
        var origin = GamePlayManager.GetBrickMapPos(0, 0) + new Vector3(0, BoardSceneBuilder.BoardTop, 0);
        grid.Transform.LocalPosition = origin;
        for (var r = 0; r < 3; r++)
            for (var a = 0; a < 5; a++)
            {
                // Columns run right and rows run down, hence the minus. Cell42 is the fifth column
                // of the third row, at 4 and -2 brick sizes from the origin.
                var cell = k.Img($"Cell{a}{r}", grid.Transform, LevelArt.Target, new Vector2(99), new Vector2(a * GameConstant.BrickSize, -r * GameConstant.BrickSize));
                cell.Alpha = 0.35f;
            }
        // Hidden because it only serves as a template for the overlay.
        grid.SetActive(false);
        return grid;
    }
}
