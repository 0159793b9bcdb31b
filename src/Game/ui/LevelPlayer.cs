using System.Numerics;
using Quillbrook.Engine;
using static Quillbrook.Gameplay.GamePlayManager;
using Quillbrook.Gameplay;
using Quillbrook.Authoring.Adverts;

namespace Quillbrook.UI;

/// Plays one level game through the player's own input, as a player would: from the home window
/// to the level map, the level's cell, the help box and the tutorial's finger where they come,
/// shots pressed, dragged and released over the board where the chooser says, the continue offer
/// taken while it is allowed; it stops at the results window. The host calls `BeforeFrame`
/// between frames, where a real pointer is read.
public sealed class LevelPlayer
{
    readonly Scene _scene;
    readonly IShotChooser _chooser;
    readonly PointerHand _hand;
    float _think;
    bool _started;

    /// The level this player chooses on the map.
    public int Level { get; }
    /// Game seconds it looks at a settled board before it aims: the level clock runs meanwhile.
    public float ThinkSeconds { get; set; } = 1f;
    /// Continue offers it takes; it declines the rest.
    public int ContinuesAllowed { get; set; } = 2;

    public int Shots { get; private set; }
    /// Shots fired where the tutorial's finger showed.
    public int GuidedShots { get; private set; }
    public int Continues { get; private set; }
    /// The results window is up: the game is over.
    public bool Finished { get; private set; }
    public bool Won { get; private set; }
    /// Seconds the level clock still had when the game ended (0 for a clock run out).
    public float TimeLeft { get; private set; }
    /// Seconds of the level clock used, the ones a continue added included.
    public float TimeUsed { get; private set; }

    AdvertPresenter? _adverts;

    public LevelPlayer(Scene scene, int level, IShotChooser? chooser = null)
    {
        _scene = scene;
        Level = level;
        _chooser = chooser ?? new SimpleShotChooser();
        _hand = new PointerHand(scene.Input);
    }

    /// The board's rules are running (the clock, the slide, a shot being resolved): frames should
    /// be as long as a window's. Elsewhere only windows and their timers move.
    public bool RulesRunning =>
        GamePlayManager.Instance.State is GameState.Handle or GameState.Check or GameState.Tween && !GameUIManager.Instance.UIState();

    public void BeforeFrame()
    {
        if (Finished || _hand.Advance()) return;
        var ui = GameUIManager.Instance;
        var play = GamePlayManager.Instance;
        // a player looks at the settled board before aiming: the pause starts once it is still
        if (play.State != GameState.Handle) _think = ThinkSeconds;
        else _think -= _scene.Clock.DeltaTime;

        if (ui.m_Load is { UIState: true } || ui.m_Loading is { UIState: true }) return;
        // an advert card (a rewarded continue, an interstitial): a player waits for its end and
        // closes it; a rewarded one pays only then
        _adverts ??= _scene.FindObjectOfType<AdvertPresenter>(includeInactive: true);
        if (_adverts?.CurrentAd != null)
        {
            if (_adverts.IsWatched) _hand.Press(_adverts.m_Close?.SceneObject);
            return;
        }
        if (ui.m_GameOver is { UIState: true } over)
        {
            if (_started && !over.Tweener) Finish(play);
            return;
        }
        if (ui.m_Home is { UIState: true, Tweener: false } home) _hand.Press(home.SceneObject, "Levels");
        else if (ui.m_levelSelect is { UIState: true, Tweener: false } map) ChooseLevel(map);
        else if (ui.m_messageBox is { UIState: true, Tweener: false } box) _hand.Press(box.m_Close);
        else if (ui.m_Continue is { UIState: true, Tweener: false, m_play: true } offer) AnswerContinue(offer);
        else if (ui.m_Course is { UIState: true, Tweener: false } course) FollowCourse(course, play);
        else if (!ui.UIState() && play.m_Next != null && (play.State == GameState.StartWait || (play.State == GameState.Handle && _think <= 0)))
            Shoot(play);
        // the intro, the banners and the fireworks end by themselves
        _hand.Advance();
    }

    void ChooseLevel(LevelSelectPanel map)
    {
        var page = (Level - 1) / LevelSelectPanel.GridCount;
        if (page != map.m_CurIndex)
        {
            _hand.Press((page > map.m_CurIndex ? map.m_nextBtn : map.m_prevBtn)?.SceneObject);
            return;
        }
        // the view snaps to the page before its cells are where they will stay
        if (map.m_GridRoot != null && MathF.Abs(map.m_GridRoot.HorizontalNormalizedPosition - map.PagePosition(page)) > 1e-3f) return;
        if (Level < 1 || Level > map.m_CellList.Count) return;
        if (_hand.Press(map.m_CellList[Level - 1].m_UnLock)) _started = true;
    }

    void AnswerContinue(ContinuePanel offer)
    {
        if (Continues >= ContinuesAllowed) { _hand.Press(offer.SceneObject, "NoThanks"); return; }
        if (_hand.Press(offer.m_ContinueWatch) || _hand.Press(offer.m_ContinueCoin)) Continues++;
    }

    // the guided shot goes where the finger points; a page waits for its confirmation
    void FollowCourse(Course course, GamePlayManager play)
    {
        if (course.m_onclick is { ActiveInHierarchy: true }) { _hand.Press(course.m_onclick); return; }
        if (play.State != GameState.LevelCourse || course.m_Finger is not { ActiveInHierarchy: true } finger) return;
        var at = finger.Transform.Position;
        _hand.Tap(new Vector2(at.X, at.Y));
        Shots++;
        GuidedShots++;
    }

    void Shoot(GamePlayManager play)
    {
        var next = play.m_Next!;
        var column = Math.Clamp(_chooser.ChooseColumn(play.Model, next.Value), 0, BoardModel.ColumnCount - 1);
        // press over the preview's column low on the board, drag to the chosen one, release
        _hand.Drag(ColumnPoint(next.Index), ColumnPoint(column), moves: 3);
        Shots++;
        _think = ThinkSeconds;
    }

    static Vector2 ColumnPoint(int column) => new((column - 2) * GameConstant.BrickSize, -400f);

    void Finish(GamePlayManager play)
    {
        Finished = true;
        Won = play.GameWin;
        TimeLeft = Math.Max(0f, play.GameTime);
        TimeUsed = GameLevelManger.Instance.CurOverTime + Continues * GamePlayManager.AddgameTime - TimeLeft;
    }
}
