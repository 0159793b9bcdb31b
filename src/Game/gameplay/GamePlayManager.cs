/*
 * Runs one board as a loop over m_State, stepped by Update. An input step calls Selected, which
 * lands the value in Model, adds the matching brick and goes to Tween; when no brick moves any
 * more, Check asks Model.Resolve for the next step and plays its changes on the bricks. Tween and
 * Check alternate until a step settles, and then Handle takes the next shot. m_BricksDic and Model
 * must change together, because a model row is used directly as an index into a brick list.
 * RefreshInitInfo has to load a board before a shot is fired.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Gameplay;

/// The board's state machine: aims and fires shots, waits for the bricks, lets the board model resolve
/// landings and merges and turns each change into a brick animation, slides the field, scores, places
/// the board coin, and decides loss, continue and the bonus clear. Sound, effects, labels, adverts,
/// stats and windows follow its <see cref="Events"/>; it calls none of them.
public class GamePlayManager : MonoSingleton<GamePlayManager>, IGameplayRecord
{
    /// <summary>
    /// Update acts on CourseHandle, StartWait, Handle, Check, Tween, LevelCourse and UseItem. In
    /// None, Pause, ContinueWait, GameOver and LevelAnim it takes no input and does not slide the
    /// field, so the board stays there until a callback, a routine or a caller sets another state.
    /// </summary>
    public enum GameState
    {
        None = 0,
        CourseHandle = 1,
        StartWait = 2,
        Handle = 3,
        Check = 4,
        Tween = 5,
        Pause = 6,
        ContinueWait = 7,
        GameOver = 8,
        LevelCourse = 9,
        LevelAnim = 10,
        UseItem = 11,
    }

    public static int GiveMoneyForCombineTimes = 15;
    public static int AddgameTime = 60;
    public static int MaxValueScore { get => BoardModel.MaxValueScore; set => BoardModel.MaxValueScore = value; }
    public static Vector3 BrickMapSatrtPos = new(-210, -57, 0);

    // scene references
    public SceneObject? m_Content;
    public Transform? m_ContentRoot;
    public Canvas? m_Canvas;
    public Text? m_ScoreText;
    public Text? m_MaxScoreText;
    public Next? m_Next;
    public TextTweener? m_TextTweener;
    public Text? m_LevelUpText;
    public TextTweener? m_LevelUpTweenr;
    public SceneObject? m_newBest;
    public SceneObject? m_ClassicUI;
    public SceneObject? m_LevelUI;
    public Image? m_NumberImage;
    public SceneObject? m_MissionPos;
    public SceneObject? m_MissionMerge;
    public SceneObject? m_MissionHave;

    // game state
    public int m_Score;
    public int m_MaxScore;
    public float m_CombineValue;
    public float m_HitValue;
    public bool m_Hit;
    public float m_DownValue;
    public GameState m_State;
    /// <summary>
    /// Seconds left, counted down by CheckGameOver in level mode only.
    /// </summary>
    public float m_gameTime;
    /// <summary>
    /// Merge centres popped since the last coin was collected or the board was loaded; GiveMoney
    /// compares it with GiveMoneyForCombineTimes.
    /// </summary>
    public int m_CombineTimes;
    /// <summary>
    /// Merge centres popped since the current shot was fired. The input steps set it to 0 just
    /// before they call Selected, so the first pop of a shot reports step 0.
    /// </summary>
    public int m_CombineOneTimes;
    /// <summary>
    /// Column of the latest shot, -1 until there is one. Landing uses it as a column index, which
    /// holds because Selected sets it together with m_Hit.
    /// </summary>
    public int m_LasetSelect = -1;
    public bool playLiHua;
    public bool m_Press;
    public Transform? m_Rect;
    public Vector2 m_MousePos;
    public int m_ContinueGame;
    public List<Brick> m_ChangeList = new();
    /// <summary>
    /// The index in a column's list is the brick's row in Model. Adding or removing a brick without
    /// the same change in Model makes later changes hit the wrong brick.
    /// </summary>
    public Dictionary<int, List<Brick>> m_BricksDic = new();
    public Dictionary<int, int> m_BrickNumDic = new();
    public int GetMoney { get; set; }
    public bool GameWin;
    public float _timestamp;
    public int _mergeCounter;

    Random? _rules;

    /// The values on the board: the one truth; the bricks of m_BricksDic show it cell for cell.
    public BoardModel Model { get; } = new();

    public GameEvents Events { get; } = new();

    /// The random source of the rules alone (shot values, the coin's column), so a seed replays a
    /// game at any frame rate; looks (particles, shake) keep drawing from the scene's source. Taken
    /// from the scene's source before the first frame, so the seed decides it.
    public Random RulesRandom
    {
        get => _rules ??= new Random(Scene.Current.Random.Next());
        set => _rules = value;
    }

    /// Set by the flow controller: true while a window holds the board's input back.
    public Func<bool>? InputHeld { get; set; }

    public GameState State => m_State;
    public int Score => m_Score;
    public int MaxSocre => m_MaxScore;
    public float DownValue => m_DownValue;
    public float GameTime => m_gameTime;
    public int ContinueGameTime => m_ContinueGame;
    public Dictionary<int, List<Brick>> BricksDic => m_BricksDic;
    public Dictionary<int, int> BrickNumDic => m_BrickNumDic;

    /// Column -> values of its bricks, top first, for the saved board.
    public Dictionary<int, List<int>>? ColumnValues()
    {
        // Builds new lists on each call, so the caller may keep or change them without touching
        // the board. An empty column still gets an entry, with an empty list.
        var board = new Dictionary<int, List<int>>(BoardModel.ColumnCount);
        for (var a = 0; a < BoardModel.ColumnCount; a++)
        {
            var values = new List<int>(Model.Length(a));
            for (var r = 0; r < Model.Length(a); r++) values.Add(Model.Value(a, r));
            board[a] = values;
        }
        return board;
    }

    static bool LevelMode => GameDataManager.Instance.GameMode == 2;

    public override void Init()
    {
        // The store must know this board before anything below runs, and the rules' random source
        // must exist before RefreshInitInfo draws the first shot value.
        GameDataManager.Instance.Gameplay = this;
        _ = RulesRandom;
        RefreshInitInfo();
        // Comes after the board load because KeepReady counts the bricks already made: with 12
        // saved bricks on the board it adds 28 to reach 40.
        BricksFactoryManager.Instance.KeepReady(BricksFactoryManager.ReadyBricks);
        Hide();
        if (m_Rect == null && m_Canvas != null) m_Rect = m_Canvas.Transform;
        m_MousePos = Vector2.Zero;
        Time.targetFrameRate = GameConstant.GameFrameRate;
    }

    public void Show() => m_Content?.SetActive(true);
    public void Hide() => m_Content?.SetActive(false);

    /// <summary>
    /// Without the start hint, play resumes in Tween rather than Handle. Moves still running can
    /// then end and Check can finish an interrupted resolution; a quiet board just passes through
    /// Check to Handle.
    /// </summary>
    public void GamePlay() => m_State = m_TextTweener != null && m_TextTweener.SceneObject.ActiveSelf ? GameState.StartWait : GameState.Tween;
    public void GamePause() => m_State = GameState.Pause;
    public void GameHome() => m_State = GameState.None;
    public void WaitGameContinue() => m_State = GameState.ContinueWait;
    public void StateToGameOver() => m_State = GameState.GameOver;
    public void GameStateToHandle() => m_State = GameState.Handle;
    public void GameStateToLevelCourse() => m_State = GameState.LevelCourse;
    public void GameStateToLevelAnim() => m_State = GameState.LevelAnim;
    public void ChangeState(GameState state) => m_State = state;

    /// <summary>
    /// Column 2 is centred on x 0 and rows go downwards: column 2, row 0 is (0, -57), and column 0,
    /// row 6 is (-210, -687).
    /// </summary>
    public static Vector3 GetBrickMapPos(int array, int row) =>
        new(BrickMapSatrtPos.X + GameConstant.BrickSize * array, BrickMapSatrtPos.Y - GameConstant.BrickSize * row, BrickMapSatrtPos.Z);

    public int GetMapNumCount(int num) => Model.CountOf(num);

    /// <summary>
    /// Counts only values that already have a key, and RefreshInitInfo decides the keys. Any other
    /// value is ignored rather than added.
    /// </summary>
    public void AddBrickNumDic(int key)
    {
        if (m_BrickNumDic.TryGetValue(key, out var n)) m_BrickNumDic[key] = n + 1;
    }

    /// <summary>
    /// CheckGameOver ends the game while the time is below 0, so a game lost on time needs enough
    /// added here before it can go on.
    /// </summary>
    public void AddGameTime() => m_gameTime += AddgameTime;
    public void AddGameTime(float time) => m_gameTime += time;

    public void SetLevelUpContent(bool Leapfrogto)
    {
        if (m_LevelUpText != null) m_LevelUpText.Value = Localization.instance.GetLable(Leapfrogto ? "SPEEDLEVELUPTIP2" : "SPEEDLEVELUPTIP");
        m_LevelUpTweenr?.Show(2, 0);
    }

    public void UnlockLevelsFree()
    {
        // Acts only while nothing is unlocked, so calling it again after an unlock neither unlocks
        // a further level nor raises the event.
        if (GameDataManager.Instance.LevelUnlock != 0) return;
        Log.Info("Unlock levels!");
        GameDataManager.Instance.UnlockNextLevel();
        Events.RaiseLevelsUnlocked();
    }

    /// After a skin change: every brick and the preview draw themselves again.
    public void RefreshMap()
    {
        // For a brick with no pending m_Count this keeps the number and only fetches the icon
        // again.
        foreach (var column in m_BricksDic.Values)
            foreach (var b in column) b.RefreshNumber();
        m_Next?.NextRefresh();
        // The old markers go first, because missionRefresh adds one for each target and would
        // otherwise double them.
        SiteFactoryManager.Instance.Clear();
        missionRefresh();
    }

    /// Sets up the mission HUD: the target value's picture, the requirement, and for a position
    /// mission a marker on every target cell (the caller has cleared the old ones).
    public void missionRefresh()
    {
        // The requirement text is child 2 of the badge, so fewer than three children means there
        // is nothing to fill in.
        if (!LevelMode || m_NumberImage == null || m_NumberImage.Transform.ChildCount < 3) return;
        var need = m_NumberImage.Transform.GetChild(2).GetComponent<Text>();
        if (need == null) return;
        var levels = GameLevelManger.Instance;
        var mission = levels.MissionData;
        var skins = ConfigeManager.Instance;
        switch (levels.CurMission)
        {
            case Missiontype.Position:
            {
                var markers = 0;
                foreach (var (column, row, value) in MissionRules.Targets(mission))
                {
                    var icon = skins.GetValueIcon(value);
                    // With several targets the badge ends up with the last icon found, while the
                    // requirement shows the number of targets.
                    if (icon != null) m_NumberImage.Sprite = icon;
                    SiteFactoryManager.Instance.CreateSite(column, row);
                    markers++;
                }
                need.Value = markers.ToString(CultureInfo.InvariantCulture);
                break;
            }
            case Missiontype.Mergenum:
            case Missiontype.Existnum:
                if (mission.Count == 0) break;
                // Only the first entry of the mission data is shown: its key is the brick value
                // and its number is the amount needed.
                var (v, count) = mission.First();
                var first = skins.GetValueIcon(v);
                if (first != null) m_NumberImage.Sprite = first;
                need.Value = count.ToString(CultureInfo.InvariantCulture);
                break;
        }
        // the level's goal is shown grown to the middle of the board soon: painted that large now
        Scene.Current.PrepareImage(m_NumberImage);
    }

    /// The mission's target value, read back from the badge picture's name.
    public int GetMissionNum()
    {
        // Relies on value icons being named after their number: a sprite called "a/b/64" gives 64.
        // No sprite gives 0, and a last part that is not a number gives -1.
        var sprite = m_NumberImage?.Sprite;
        if (sprite == null) return 0;
        var name = sprite.Name;
        var slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        return int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
    }

    public void RefreshGamingLevelUINum()
    {
        // Child 0 of the badge is the progress text. Update calls this at the end of a frame, so
        // the count follows the board without any event.
        if (!LevelMode || m_NumberImage == null || m_NumberImage.Transform.ChildCount == 0) return;
        var text = m_NumberImage.Transform.GetChild(0).GetComponent<Text>();
        if (text == null) return;
        var v = GetMissionNum();
        switch (GameLevelManger.Instance.CurMission)
        {
            case Missiontype.Existnum:
                text.Value = GetMapNumCount(v).ToString(CultureInfo.InvariantCulture);
                break;
            case Missiontype.Mergenum:
                if (m_BrickNumDic.TryGetValue(v, out var merged)) text.Value = merged.ToString(CultureInfo.InvariantCulture);
                break;
            case Missiontype.Position:
                if (m_BrickNumDic.ContainsKey(v)) text.Value = SiteFactoryManager.Instance.GetCompleteNum().ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    // ---- board load and start ---------------------------------------------------------------------

    public void RefreshInitInfo()
    {
        // a bonus clear or a continue's clear still running belongs to the game being left: it
        // would move the new game's bricks and set its state
        StopRoutine(_clearing);
        _clearing = null;
        // Tells the end of a slide begun in ToBouns that its board is gone, in case this load
        // happens before that slide ends.
        _boardGeneration++;
        var data = GameDataManager.Instance;
        var factory = BricksFactoryManager.Instance;
        // The bricks go back to the factory before the lists that hold them are emptied below and
        // filled from the saved board.
        factory.ReleaseAll();
        Model.Clear();
        m_Score = 0;
        m_DownValue = 0;
        m_ContinueGame = 0;
        GetMoney = 0;
        GameWin = false;
        m_Hit = false;
        m_Press = false;

        m_MaxScore = data.MaxScore;
        m_Score = data.Score;
        m_HitValue = data.HitValue;
        m_DownValue = data.DownValue;
        m_CombineValue = data.CombineValue;
        m_ContinueGame = data.ContiueGameTime;
        GetMoney = data.GetMoney;
        m_gameTime = data.GamingTime;
        // the column lists are kept from game to game, long enough for a full column, so a shot
        // never grows one
        for (var a = 0; a < BoardModel.ColumnCount; a++)
        {
            if (m_BricksDic.TryGetValue(a, out var list)) list.Clear();
            else m_BricksDic.Add(a, new List<Brick>(BricksFactoryManager.ReadyBricks / BoardModel.ColumnCount));
        }
        if (data.BrickCount > 0)
        {
            foreach (var (array, values) in data.BricksInfo)
            {
                // a column the board does not have cannot be reached or merged; leave it out
                if (!m_BricksDic.TryGetValue(array, out var column))
                {
                    Log.Warning($"board load: saved column {array} is not on the board, left out");
                    continue;
                }
                foreach (var v in values)
                {
                    // Land gives the row and Add puts the brick at the same index, so saved values
                    // have to come top first.
                    var row = Model.Land(array, v);
                    var brick = factory.CreateBrick(array, row, v);
                    // CreateBrick places a brick at the launch height. A loaded one is put
                    // straight into its cell with no animation, so m_Tween stays false.
                    brick.Transform.LocalPosition = GetBrickMapPos(array, row);
                    column.Add(brick);
                }
            }
        }
        m_BrickNumDic.Clear();
        var stored = data.BrickNumDic;
        if (stored != null)
        {
            // Goes through the thirteen values 2, 4, 8 up to 8192. An empty saved table starts
            // them all at 0; otherwise only the values it holds get a key, and only those are
            // counted later. With no table at all nothing is counted.
            for (var v = 2; v <= GameConstant.BrickMaxValue; v *= 2)
            {
                if (stored.Count == 0) m_BrickNumDic.Add(v, 0);
                else if (stored.TryGetValue(v, out var n)) m_BrickNumDic.Add(v, n);
            }
        }

        SiteFactoryManager.Instance.Clear();

        switch (data.GameMode)
        {
            // the second endless mode scores like classic and shows the same HUD: a level HUD left up
            // by a level game, or the last game's score, would show a game the player is not playing
            case 0:
            case 1:
                m_LevelUI?.SetActive(false);
                m_ClassicUI?.SetActive(true);
                ShowScoreLabels();
                break;
            case 2:
                m_LevelUI?.SetActive(true);
                m_ClassicUI?.SetActive(false);
                var mission = GameLevelManger.Instance.CurMission;
                m_MissionHave?.SetActive(mission == Missiontype.Existnum);
                m_MissionPos?.SetActive(mission == Missiontype.Position);
                m_MissionMerge?.SetActive(mission == Missiontype.Mergenum);
                missionRefresh();
                break;
        }

        m_newBest?.SetActive(false);
        playLiHua = false;

        if (m_ContentRoot != null)
        {
            m_ContentRoot.KillTweens();
            // The slide is restored at once, without easing, so a resumed field opens where it was
            // left.
            m_ContentRoot.LocalPosition = new Vector3(0, -m_DownValue, 0);
        }
        // The preview starts over the middle column. This draws the first shot's value, and
        // Selected draws each following one.
        m_Next?.Init(2, NextValue());
        m_State = GameState.None;
        MoneyManager.Instance.Hide();
        m_CombineTimes = 0;
        Events.RaiseBoardLoaded();
    }

    void ShowScoreLabels()
    {
        ShowNumber(m_ScoreText, m_Score);
        ShowNumber(m_MaxScoreText, m_MaxScore);
    }

    // the score is shown again at every step of a chain, mostly unchanged: a new text only when
    // the number differs from the one on show
    static void ShowNumber(Text? text, int n)
    {
        if (text == null) return;
        // Eleven characters hold the longest int, -2147483648, so the comparison needs no string.
        Span<char> digits = stackalloc char[11];
        if (n.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture) && digits[..length].SequenceEqual(text.Value)) return;
        text.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    public void GameStartForWait()
    {
        var data = GameDataManager.Instance;
        if (data.GameMode is 1 or 2)
        {
            // The state is not changed here. After a load it is None, which keeps the board still
            // until MissionIntroDone is called.
            Events.RaiseMissionIntro();
            return;
        }
        if (data.Course)
        {
            m_TextTweener?.Show(-1, 0);
            m_State = GameState.StartWait;
        }
        else
        {
            m_TextTweener?.Hide();
            m_State = GameState.CourseHandle;
            Events.RaiseCourseFinger();
        }
    }

    /// The mission intro of modes 1 and 2 has ended: the level tutorial's guided shot, or play.
    public void MissionIntroDone()
    {
        if (GameDataManager.Instance.IsLevelCourse())
        {
            m_TextTweener?.Hide();
            m_State = GameState.LevelCourse;
            Events.RaiseCourseFinger();
        }
        else
        {
            m_TextTweener?.Show(-1, 0);
            m_State = GameState.StartWait;
        }
    }

    /// The value of the coming shot.
    public int NextValue() => ShotValues.NextValue(GameDataManager.Instance, GameLevelManger.Instance, RulesRandom);

    // ---- frame step ---------------------------------------------------------------------------------

    protected override void Update()
    {
        switch (m_State)
        {
            case GameState.CourseHandle:
                CourseInputStep();
                break;
            case GameState.StartWait:
                InputStep(start: true);
                break;
            case GameState.Handle:
                // A win is tested before a loss, so a frame that meets both counts as won.
                if (checkGameWin()) return;
                if (!CheckGameOver())
                {
                    InputStep(start: false);
                    SlideStep();
                }
                break;
            case GameState.Check:
                Check();
                SlideStep();
                break;
            case GameState.Tween:
                // Check follows in the next frame at the earliest, when every landing, slide and
                // pop has ended and the bricks stand where the model has them.
                if (!AnyBrickMoving()) m_State = GameState.Check;
                SlideStep();
                break;
            case GameState.LevelCourse:
                LevelCourseInputStep();
                break;
            case GameState.UseItem:
                ItemManager.Instance.UseItemUpdate();
                break;
        }
        RefreshGamingLevelUINum();
    }

    /// The five touch columns are 101 units wide, starting at x = -252.5.
    public static int TouchColumn(float x)
    {
        // x 0 gives 252, and 252 / 101 is column 2. Values from -100 to -1 already divide to 0, so
        // only -101 and below need the early return; Min keeps a touch beyond the right edge in
        // column 4.
        var t = (int)(x + 252.5f);
        if (t <= -101) return 0;
        return Math.Min(t / 101, 4);
    }

    void ReadPointer(InputState input)
    {
        var p = input.PointerPosition;
        m_MousePos = m_Rect != null ? m_Rect.InverseTransformPoint(p) : p;
    }

    // a window over the board takes the pointer and the keys; a press begun before it opened is
    // dropped, so it cannot fire when the window closes
    bool Held()
    {
        if (InputHeld?.Invoke() != true) return false;
        m_Press = false;
        return true;
    }

    void InputStep(bool start)
    {
        if (Held() || m_Next == null) return;
        var input = Scene.Current.Input;
        ReadPointer(input);
        var column = TouchColumn(m_MousePos.X);
        // A press can only begin at viewport height 0.8 or less, but once begun it may be dragged
        // anywhere.
        if (input.PointerDown && input.PointerViewport.Y <= 0.8f)
        {
            m_Press = true;
            m_Next.Init(column, m_Next.Value);
        }
        if (m_Press)
        {
            if (input.PointerHeld)
            {
                // The aim follows the finger, and the preview is set again only when the column
                // changes. Its value stays the same.
                if (column != m_Next.Index) m_Next.Init(column, m_Next.Value);
            }
            else
            {
                m_CombineOneTimes = 0;
                if (start) StopStartHint();
                // Fires into the column under the pointer at release. Clearing m_Press afterwards
                // limits one press to one shot.
                Selected(column, m_Next.Value);
                m_Press = false;
            }
            // While a press is going on the keys are not read, so the two cannot both fire in one
            // frame.
            return;
        }
        KeyStep(input, start);
    }

    // desktop keys: the same aim and shot as the pointer, through the same states
    void KeyStep(InputState input, bool start)
    {
        var next = m_Next!;
        var aim = next.Index;
        if (input.GetKeyDown(Key.Left)) aim--;
        if (input.GetKeyDown(Key.Right)) aim++;
        // A number key overrides the arrows, and the highest one pressed in the frame wins. The
        // clamp below stops an arrow at the outer columns.
        for (var k = 0; k < 5; k++) if (input.GetKeyDown(Key.D1 + k)) aim = k;
        aim = Math.Clamp(aim, 0, 4);
        if (aim != next.Index) next.Init(aim, next.Value);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            m_CombineOneTimes = 0;
            if (start) StopStartHint();
            Selected(next.Index, next.Value);
        }
    }

    void StopStartHint()
    {
        if (m_TextTweener == null) return;
        m_TextTweener.Stop();
        m_TextTweener.Hide();
    }

    // the first classic game: only a touch in the middle fifth fires, into the middle column
    void CourseInputStep()
    {
        if (Held() || m_Next == null) return;
        var input = Scene.Current.Input;
        var vp = input.PointerViewport;
        if (input.PointerDown && vp.X > 0.4f && vp.X < 0.6f && vp.Y <= 0.8f)
        {
            m_Press = true;
            m_Next.Init(2, m_Next.Value);
            GameManager.Instance.StopCourse();
        }
        var key = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        // Fires when a press that began in the middle is released, wherever the pointer is by
        // then. A key fires only with no press going on and the preview over column 2.
        if ((m_Press && input.PointerUp) || (!m_Press && key && m_Next.Index == 2))
        {
            m_CombineOneTimes = 0;
            // Called here as well because a key shot never passes through the press branch above.
            GameManager.Instance.StopCourse();
            Selected(m_Next.Index, m_Next.Value);
            GameManager.Instance.CompleteCourse();
            m_Press = false;
        }
    }

    void LevelCourseInputStep()
    {
        if (Held() || m_Next == null) return;
        var input = Scene.Current.Input;
        ReadPointer(input);
        if (input.PointerDown)
        {
            var x = input.PointerViewport.X;
            var target = 2;
            if (GameDataManager.Instance.GameLevel == 5 && GameLevelManger.Instance.CourseProcess == 3)
            {
                target = 3;
                // Moves the accepted band one column to the right: a touch at 0.7 becomes 0.5 and
                // passes the test for 0.4 to 0.6, so the real band is 0.6 to 0.8.
                x -= 0.2f;
            }
            if (x > 0.4f && x < 0.6f && input.PointerViewport.Y <= 0.8f)
            {
                m_Press = true;
                m_Next.Init(target, m_Next.Value);
                GameManager.Instance.StopCourse();
            }
        }
        if (m_Press && input.PointerUp)
        {
            m_CombineOneTimes = 0;
            Selected(m_Next.Index, m_Next.Value);
            m_Press = false;
        }
    }

    public void Selected(int array, int value)
    {
        if (array is < 0 or >= BoardModel.ColumnCount)
        {
            Log.Warning($"shot into column {array}, which the board does not have; ignored");
            return;
        }
        // The fired value came in as an argument, so the preview can already take the next one.
        m_Next?.Init(2, NextValue());
        m_Hit = true;
        var row = Model.Land(array, value);
        var column = m_BricksDic[array];
        // The brick starts below the board at the launch height and is added at the row Land
        // returned.
        var brick = BricksFactoryManager.Instance.CreateBrick(array, row, value);
        column.Add(brick);
        // Sets m_Tween at once, so the Tween state waits for this brick to arrive before Check
        // treats it as landed.
        brick.MoveTarget();
        m_LasetSelect = array;
        m_State = GameState.Tween;
    }

    bool AnyBrickMoving()
    {
        foreach (var column in m_BricksDic.Values)
            for (var i = 0; i < column.Count; i++)
                if (column[i].m_Tween) return true;
        return false;
    }

    void SlideStep()
    {
        GameDataManager.Instance.StartItemTimer();
        // A DownSpeed of 10 adds 60 units in one second. Landing and growing bricks take some of
        // it back, never below 0.
        m_DownValue += GameDataManager.Instance.DownSpeed * Time.deltaTime * 6f;
        if (m_ContentRoot == null) return;
        var w = (int)m_DownValue;
        var p = m_ContentRoot.LocalPosition;
        // Covers 30% of the remaining way on each call: from 0 towards -10 the field goes to -3,
        // then to -5.1. The target is cut to whole units.
        m_ContentRoot.LocalPosition = p + (new Vector3(0, -w, 0) - p) * 0.3f;
    }

    public bool CheckGameOver()
    {
        if (LevelMode) m_gameTime -= Time.deltaTime;
        var y = m_ContentRoot?.LocalPosition.Y ?? 0f;
        // With the field at y 0, seven bricks reach -735 and play goes on, while eight reach -840,
        // past -744. Once the field has slid down 9 units, seven are enough to lose. The clock
        // only runs in level mode, but a time below 0 loses in every mode.
        var lost = y - GameConstant.BrickSize * Model.Longest <= GameConstant.GameOverHeight || m_gameTime < 0f;
        if (!lost) return false;
        // The state stays as it is until the capture calls back, so a later frame may ask again.
        // The first callback changes the state, and the check at the top of AfterLossCapture drops
        // the others.
        ConfigeManager.Instance.CaptureScreenshot(AfterLossCapture);
        return true;
    }

    void AfterLossCapture()
    {
        // a board load or another path may have moved on before the end of the frame
        if (m_State is not (GameState.Handle or GameState.Check)) return;
        // m_ContinueGame counts the continues used: with 0 or 1 another is offered, with 2 the
        // game is over.
        var offered = m_ContinueGame <= 1;
        m_State = offered ? GameState.ContinueWait : GameState.GameOver;
        Events.RaiseLost(new GameEvents.Lost(offered, LevelMode));
    }

    public bool checkGameWin()
    {
        // Keeps the reward and the unlock from being given twice when this is asked again after
        // the win.
        if (GameWin) return true;
        if (!GameLevelManger.Instance.CheckGameWin()) return false;
        m_State = GameState.GameOver;
        GetMoney += GameLevelManger.Instance.CurReward;
        GameDataManager.Instance.CollectMoney(GetMoney);
        GameWin = true;
        GameDataManager.Instance.UnlockNextLevel();
        ConfigeManager.Instance.CaptureScreenshot(Events.RaiseWon);
        return GameWin;
    }

    // ---- resolution ---------------------------------------------------------------------------------

    /// One resolution step: the landing, then whatever the board model does next, played on the
    /// bricks change by change.
    void Check()
    {
        // m_Hit is set by Selected and cleared in Landing, so a shot lands once even though its
        // chain passes through here many times.
        if (m_Hit) Landing();
        var step = Model.Resolve(m_LasetSelect, m_CombineValue);
        // The lists must catch up with the model first, because the candidates below are looked up
        // by model column and row.
        PlayChanges();
        if (step is BoardModel.Step.MergePass or BoardModel.Step.Settled)
        {
            m_ChangeList.Clear();
            var candidates = Model.Candidates;
            for (var i = 0; i < candidates.Count; i++) m_ChangeList.Add(m_BricksDic[candidates[i].Column][candidates[i].Row]);
        }
        switch (step)
        {
            case BoardModel.Step.Removed:
                var coin = MoneyManager.Instance;
                // The coin moves to the column's new length, which is the free cell right after
                // its last brick and so where the next shot there comes to rest.
                if (coin.State && !coin.Tween) coin.MoveTarget(coin.Array, Model.Length(coin.Array));
                RefreshScore();
                m_State = GameState.Tween;
                break;
            case BoardModel.Step.Overflow:
                ToBouns();
                break;
            case BoardModel.Step.MergePass:
                AfterMergePass(Model.Largest);
                break;
            default:
                Settled(Model.Largest);
                break;
        }
    }

    void Landing()
    {
        m_Hit = false;
        // Each landing pushes the field back up by m_HitValue, but not above its starting place.
        m_DownValue = Math.Max(0f, m_DownValue - m_HitValue);
        Events.RaiseLanded(new GameEvents.Landed(m_LasetSelect, Model.Length(m_LasetSelect) - 1));
        var coin = MoneyManager.Instance;
        if (!coin.State || coin.Array != m_LasetSelect) return;
        coin.ShowTweener();
        GameDataManager.Instance.CollectMoney(1);
        // Starts the count towards the next coin again.
        m_CombineTimes = 0;
        GetMoney++;
        Events.RaiseCoinCollected();
    }

    /// Carries the model's last changes out on the bricks, in the order they were made.
    void PlayChanges()
    {
        var changes = Model.Changes;
        for (var i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            var column = m_BricksDic[c.Column];
            switch (c.Kind)
            {
                case BoardChange.Kinds.Removed:
                    BricksFactoryManager.Instance.Release(column[c.Row]);
                    // The rows behind close up at once, so each change must name its row as the
                    // earlier changes left it. Playing them in another order would hit the wrong
                    // bricks.
                    column.RemoveAt(c.Row);
                    break;
                case BoardChange.Kinds.Grew:
                    Grew(column[c.Row], c);
                    break;
                case BoardChange.Kinds.Reindexed:
                    RefreshScore();
                    for (var r = 0; r < column.Count; r++)
                    {
                        // Gives each brick its present row before it glides there, since
                        // MoveTarget works out the cell from the brick's own column and index.
                        column[r].Init(c.Column, r, column[r].m_Number);
                        column[r].MoveTarget();
                    }
                    break;
                case BoardChange.Kinds.Spent:
                    // The brick stays in its list with -1 as its number, so the rows of the others
                    // do not shift.
                    column[c.Row].RefreshNumber(-1);
                    break;
                case BoardChange.Kinds.Slide:
                    column[c.Row].m_Count = c.Count;
                    column[c.Row].MoveToCombine(c.Direction);
                    break;
                case BoardChange.Kinds.Combine:
                    column[c.Row].m_Count = c.Count;
                    BrickCombine(column[c.Row], c.Value);
                    break;
            }
        }
    }

    void Grew(Brick b, in BoardChange c)
    {
        // The change already carries the grown value, so the pending doublings are dropped;
        // otherwise a later RefreshNumber without an argument would apply them on top.
        b.m_Count = 0;
        b.RefreshNumber(c.Value);
        AddBrickNumDic(c.Value);
        gaProcessBigNumCount(c.Value);
        m_Score += c.Score;
        var root = m_ContentRoot?.LocalPosition ?? Vector3.Zero;
        Events.RaiseGrew(new GameEvents.Grew(c.Column, c.Row, c.Value, c.Score, b.Transform.LocalPosition + root));
        m_DownValue = Math.Max(0f, m_DownValue - c.PushBack);
    }

    void BrickCombine(Brick b, int value)
    {
        b.ShowCombine();
        // Raised before the counters go up, which makes the step number start at 0.
        Events.RaiseCombined(new GameEvents.Combined(b.m_Array, b.m_Index, value, m_CombineOneTimes, b.Transform.LocalPosition));
        m_CombineOneTimes++;
        m_CombineTimes++;
    }

    void AfterMergePass(int max)
    {
        Log.Info("MERGE");
        _mergeCounter++;
        _timestamp = Time.time;
        // The slides and pops just started must end before the model is asked again.
        m_State = GameState.Tween;
        Events.RaiseMergePass(new GameEvents.MergePass(_mergeCounter, _timestamp, max));
        openAchievement(max);
    }

    void Settled(int max)
    {
        if (checkGameWin()) return;
        // On a loss the state stays Check, one of the two that AfterLossCapture accepts.
        if (CheckGameOver()) return;
        var data = GameDataManager.Instance;
        if (data.IsLevelCourse())
        {
            // Page 0 means another guided shot. Any other page holds the board in Pause.
            var page = GameLevelManger.Instance.CourseNumberIsOver();
            if (page == 0)
            {
                m_State = GameState.LevelCourse;
                m_TextTweener?.Hide();
                Events.RaiseCourseFinger();
            }
            else
            {
                m_State = GameState.Pause;
                Events.RaiseCoursePage(page);
            }
        }
        else
        {
            GiveMoney();
            m_State = GameState.Handle;
        }
        openAchievement(max);
    }

    public void RefreshScore()
    {
        if (LevelMode) return;
        ShowNumber(m_ScoreText, m_Score);
        if (m_Score <= m_MaxScore) return;
        m_MaxScore = m_Score;
        ShowNumber(m_MaxScoreText, m_MaxScore);
        // playLiHua limits the new-best notice to once per board load, while the best score itself
        // keeps rising with the score.
        if (playLiHua) return;
        playLiHua = true;
        m_newBest?.SetActive(true);
        Events.RaiseNewBest();
    }

    void GiveMoney()
    {
        if (LevelMode) return;
        var coin = MoneyManager.Instance;
        // A coin needs enough merges since the last one and no coin on the board. If no column has
        // room, the count is kept and the next settled shot tries again.
        if (m_CombineTimes < GiveMoneyForCombineTimes || coin.State) return;
        var array = RandomMoneyArray();
        if (array < 0) return;
        coin.Show(array, Model.Length(array));
    }

    /// A column with room for the coin, or -1 when every column is too full this time.
    int RandomMoneyArray() => Model.CoinColumn(RulesRandom);

    void openAchievement(int num)
    {
        if (LevelMode) return;
        var data = GameDataManager.Instance;
        var stage = data.IsOpenAchieve;
        string key;
        // The stage only moves forward. A largest value of 4096 at stage 0 goes straight to 2, so
        // the 2048 message can no longer come; 8192 needs stage 2.
        if (num == 2048 && stage == 0) { key = "SPEEDLEVELUP"; data.IsOpenAchieve = 1; }
        else if (num == 4096 && stage <= 1) { key = "SPEEDLEVELUP2"; data.IsOpenAchieve = 2; }
        else if (num >= 8192 && stage == 2) { key = "SPEEDLEVELUP3"; data.IsOpenAchieve = 3; }
        else return;
        Events.RaiseMilestone(key);
    }

    void gaProcessBigNumCount(int num)
    {
        var data = GameDataManager.Instance;
        switch (num)
        {
            case 2048: data.m_process2048++; break;
            case 4096: data.m_process4096++; break;
            case 8192: data.m_process8192++; break;
        }
    }

    // ---- bonus clear and continue ---------------------------------------------------------------------

    Routine? _clearing;
    int _boardGeneration;

    void ToBouns()
    {
        // Pause keeps Update from resolving or sliding the board while the clear is running.
        m_State = GameState.Pause;
        m_DownValue = 0;
        if (m_ContentRoot == null) { _clearing = StartRoutine(BonusClear()); return; }
        m_ContentRoot.KillTweens();
        // Remembers which board this slide belongs to. If another is loaded within the 0.2 seconds
        // the numbers differ and no clear starts on the new one.
        var board = _boardGeneration;
        m_ContentRoot.LocalMoveTo(Vector3.Zero, 0.2f).OnComplete(() =>
        {
            if (board == _boardGeneration) _clearing = StartRoutine(BonusClear());
        });
    }

    IEnumerator BonusClear()
    {
        Model.ClearForBonus();
        var wait = 0.5f;
        var changes = Model.Changes;
        for (var i = 0; i < changes.Count; i++)
        {
            var b = TakeOut(changes[i]);
            // Read before MoveToDeep, which adds 7 to m_Index. Lower rows leave later: row 3 waits
            // 0.3 seconds and is out after 0.8.
            var delay = b.m_Index * 0.1f;
            b.MoveToDeep(delay);
            // Keeps the longest delay plus slide time, so the remaining bricks close up only after
            // the last one has left.
            wait = Math.Max(wait, delay + 0.5f);
        }
        yield return Wait.Seconds(wait);
        foreach (var (array, column) in m_BricksDic)
        {
            for (var r = 0; r < column.Count; r++)
            {
                column[r].Init(array, r, column[r].m_Number);
                column[r].MoveTarget();
            }
        }
        yield return Wait.Seconds(0.2f);
        // Tween waits for the bricks still closing up and then lets Check resolve what the clear
        // brought together.
        m_State = GameState.Tween;
    }

    /// The brick of a cleared cell, out of its column list; it slides off the board by itself.
    Brick TakeOut(in BoardChange c)
    {
        var column = m_BricksDic[c.Column];
        var b = column[c.Row];
        column.RemoveAt(c.Row);
        return b;
    }

    public void ContinueGame()
    {
        // Must be 0 before the field returns to the top, or SlideStep would pull it down again as
        // soon as play resumes.
        m_DownValue = 0;
        m_ContinueGame++;
        _clearing = StartRoutine(ContinueClear());
    }

    IEnumerator ContinueClear()
    {
        yield return Wait.Seconds(0.2f);
        Model.KeepTop(3);
        var changes = Model.Changes;
        // Each brick leaves its list at once, so AnyBrickMoving does not wait for it, and it goes
        // back to the factory when its slide ends.
        for (var i = 0; i < changes.Count; i++) TakeOut(changes[i]).MoveToDeep(0f);
        var done = false;
        if (m_ContentRoot != null)
        {
            m_ContentRoot.KillTweens();
            m_ContentRoot.LocalMoveTo(Vector3.Zero, 0.5f).OnComplete(() => done = true);
            // Holds the new state back until the field is at the top, where CheckGameOver measures
            // the shortened columns from y 0.
            yield return Wait.Until(() => done);
        }
        if (LevelMode)
        {
            // Level mode goes straight on through Tween and Check; the other modes show the start
            // hint and wait for a shot.
            m_State = GameState.Tween;
        }
        else
        {
            m_State = GameState.StartWait;
            m_TextTweener?.Show(-1, 0);
        }
    }
}
