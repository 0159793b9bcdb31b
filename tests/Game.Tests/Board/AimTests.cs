/*
 * Checks how presses, drags and keys turn into shots on the real board scene, and when they must
 * not. A test starts a BoardRig, often fixes the preview's column and value with m_Next.Init so
 * that the result does not hang on the value drawn, sends input through the headless host, runs
 * frames and compares the board as text. The later tests put windows over the board: Open shows
 * one, Fire sends a shot by tap, drag or keys, and the board must not change while the window is
 * up. The tutorial overlay is the exception, as it lets the guided shot through.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class AimTests
{
    /// <summary>
    /// The edge between columns 0 and 1 lies near x -151.5, not at -157.5, halfway between their
    /// centres at -210 and -105. Points beyond the outer columns still count: -360 goes to column 0
    /// and 360 to column 4.
    /// </summary>
    [Theory]
    [InlineData(-360f, 0)]
    [InlineData(-300f, 0)]
    [InlineData(-151.6f, 0)]
    [InlineData(-151.4f, 1)]
    [InlineData(0f, 2)]
    [InlineData(148f, 3)]
    [InlineData(151.5f, 4)]
    [InlineData(300f, 4)]
    [InlineData(360f, 4)]
    public void A_release_shoots_into_the_column_under_the_pointer(float x, int column)
    {
        using var rig = new BoardRig();
        rig.Start();
        rig.Play.m_Next!.Init(2, 4);
        // The drag begins over the middle column, so the release point alone decides where the
        // brick should land.
        rig.Host.Drag(new Vector2(0, -400), new Vector2(x, -300));
        rig.Settle();

        var expected = new string[5];
        Array.Fill(expected, "");
        expected[column] = "4";
        Assert.Equal(string.Join("|", expected), rig.Board);
    }

    [Fact]
    public void A_press_in_the_top_fifth_starts_nothing()
    {
        using var rig = new BoardRig();
        rig.Start();
        // viewport height 0.85
        rig.Host.Tap(new Vector2(0, 0.35f * 1280));
        // Canvas y counts from the centre, so the tap was 448 units up; thirty frames give a
        // wrongly accepted one time to show.
        rig.Host.Step(30);
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.Play.State);
        Assert.Equal("||||", rig.Board);
    }

    [Fact]
    public void The_preview_follows_a_held_pointer_and_the_shot_lands_in_row_zero_of_an_empty_column()
    {
        using var rig = new BoardRig();
        // Only four columns are written, so the fifth, where the shot goes, is given no entry in
        // the saved board.
        rig.Start("8|||");
        rig.Play.m_Next!.Init(2, 16);
        rig.Host.PointerDown(new Vector2(0, -400));
        rig.Host.Step();
        rig.Host.PointerMove(new Vector2(-210, -400));
        rig.Host.Step();
        // The preview must move while the pointer is still down, before any release.
        Assert.Equal(0, rig.Play.m_Next.Index);
        Assert.Equal(-210f, rig.Play.m_Next.Transform.LocalPosition.X);
        rig.Host.PointerMove(new Vector2(210, -400));
        rig.Host.Step();
        rig.Host.PointerUp(new Vector2(210, -400));
        rig.Host.Step();
        rig.Settle();
        Assert.Equal("8||||16", rig.Board);
        var brick = rig.Play.BricksDic[4][0];
        Assert.Equal(GamePlayManager.GetBrickMapPos(4, 0), brick.Transform.LocalPosition);
        // the preview went back to the middle with the next value
        Assert.Equal(2, rig.Play.m_Next.Index);
    }

    [Fact]
    public void Keys_aim_and_shoot_like_the_pointer()
    {
        using var rig = new BoardRig();
        rig.Start();
        rig.Play.m_Next!.Init(2, 2);
        rig.Host.PressKey(Key.Left);
        rig.Host.PressKey(Key.Left);
        // The third press has nowhere to go: two steps already bring the preview from 2 to 0, and
        // it stays there.
        rig.Host.PressKey(Key.Left);
        Assert.Equal(0, rig.Play.m_Next.Index);
        rig.Host.PressKey(Key.Space);
        rig.Settle();
        // Keeps the column and changes the value to 8. D4 then aims at column 3, since the number
        // keys count from one, and Right moves on to column 4.
        rig.Play.m_Next.Init(rig.Play.m_Next.Index, 8);
        rig.Host.PressKey(Key.D4);
        rig.Host.PressKey(Key.Right);
        rig.Host.PressKey(Key.Enter);
        rig.Settle();
        Assert.Equal("2||||8", rig.Board);
    }

    [Fact]
    public void The_first_classic_game_takes_only_a_middle_touch_and_then_the_tutorial_is_done()
    {
        using var rig = new BoardRig();
        // rig.Start would mark the tutorial as done, so the game is started directly to get the
        // guided shot.
        GameManager.Instance.GameStart(0);
        rig.Host.StepUntil(() => rig.Play.State != GamePlayManager.GameState.None && !rig.Play.IsDestroyed && !GameUIManager.Instance.m_Home!.UIState, 600);
        rig.Host.Step(40);
        Assert.Equal(GamePlayManager.GameState.CourseHandle, rig.Play.State);
        rig.Host.Tap(new Vector2(-0.2f * 720, -400)); // viewport x 0.3
        rig.Host.Step(5);
        Assert.Equal("||||", rig.Board);

        rig.Host.Tap(new Vector2(0, -400));
        rig.Settle();
        Assert.Equal("||2||", rig.Board);
        Assert.True(rig.Data.Course);
        // the value drawn while firing was still a tutorial 2
        Assert.Equal(2, rig.Play.m_Next!.Value);
    }

    // ---- windows over the board ----------------------------------------------------------------------

    public enum Press { Tap, Drag, Key }

    static GameShow Window(EUIWindow w) => flow.CloseAllTests.Window(GameUIManager.Instance, w);

    static void Open(EUIWindow w)
    {
        var ui = GameUIManager.Instance;
        switch (w)
        {
            // a completion of its own keeps the banner up
            case EUIWindow.Achievement: ui.OpenAchievementPanel(() => { }, 0); break;
            case EUIWindow.MessageBox: ui.OpenMessageBox(EMessageType.UnlockBox); break;
            default: Window(w).Open(null, 0); break;
        }
    }

    static void Fire(BoardRig rig, Press how, int column)
    {
        switch (how)
        {
            case Press.Tap: rig.Host.Tap(BoardRig.ColumnPoint(column)); break;
            case Press.Drag: rig.Host.Drag(BoardRig.ColumnPoint(2), BoardRig.ColumnPoint(column)); break;
            case Press.Key:
                // Adding the column to D1 picks its number key: column 4 gives D5.
                rig.Host.PressKey(Key.D1 + column);
                rig.Host.PressKey(Key.Space);
                break;
        }
    }

    /// <summary>
    /// Six windows by three kinds of press make 18 cases. Achievement is tried in Handle and the
    /// others in StartWait, so both states are covered.
    /// </summary>
    public static TheoryData<EUIWindow, Press, GamePlayManager.GameState> WindowsOverTheBoard()
    {
        var cases = new TheoryData<EUIWindow, Press, GamePlayManager.GameState>();
        foreach (var w in new[] { EUIWindow.Achievement, EUIWindow.Store, EUIWindow.Purchase, EUIWindow.Grade, EUIWindow.MessageBox, EUIWindow.Course })
            foreach (var how in Enum.GetValues<Press>())
                cases.Add(w, how, w == EUIWindow.Achievement ? GamePlayManager.GameState.Handle : GamePlayManager.GameState.StartWait);
        return cases;
    }

    [Theory]
    [MemberData(nameof(WindowsOverTheBoard))]
    public void Nothing_on_the_board_reacts_while_a_window_is_open(EUIWindow window, Press how, GamePlayManager.GameState state)
    {
        using var rig = new BoardRig();
        rig.Start("||8||");
        rig.Play.ChangeState(state);
        rig.Play.m_Next!.Init(2, 4);
        Open(window);
        rig.Host.Step(30);
        Assert.True(GameUIManager.Instance.IsUIState(window));

        Fire(rig, how, 4);
        rig.Host.Step(30);
        Assert.Equal(state, rig.Play.State);
        Assert.Equal("||8||", rig.Board);
        // An unmoved preview shows that the press did not even aim.
        Assert.Equal(2, rig.Play.m_Next.Index);

        // once the windows are gone the same press shoots (a tap on the store can open the coin
        // shop above it, so every window is closed)
        Window(window).Close(null, 0);
        GameUIManager.Instance.CloseCurrentPanel(null, 0);
        rig.Host.Step(30);
        // The same press now lands, which shows that the window was what held the first one back.
        Fire(rig, how, 4);
        rig.Settle();
        Assert.Equal("||8||4", rig.Board);
    }

    [Theory]
    [InlineData(EUIWindow.Achievement)]
    [InlineData(EUIWindow.MessageBox)]
    public void A_press_begun_before_a_window_opened_does_not_fire_when_it_closes(EUIWindow window)
    {
        using var rig = new BoardRig();
        rig.Start("||8||");
        rig.Play.ChangeState(GamePlayManager.GameState.Handle);
        rig.Host.PointerDown(BoardRig.ColumnPoint(0));
        rig.Host.Step();
        // Without this check the test could pass just because the press was never taken.
        Assert.True(rig.Play.m_Press);
        Open(window);
        rig.Host.Step();
        // The release comes while the window is open; the sixty frames after closing give a
        // leftover press its chance to fire.
        rig.Host.PointerUp(BoardRig.ColumnPoint(0));
        rig.Host.Step(10);
        Window(window).Close(null, 0);
        rig.Host.Step(60);
        Assert.Equal("||8||", rig.Board);
        Assert.Equal(GamePlayManager.GameState.Handle, rig.Play.State);
    }

    /// The tutorial overlay is open during the guided shot and lets it through; any other window
    /// over it holds that shot back too.
    [Theory]
    [InlineData(null, "||2||")]
    [InlineData(EUIWindow.Achievement, "||||")]
    [InlineData(EUIWindow.Store, "||||")]
    [InlineData(EUIWindow.MessageBox, "||||")]
    public void The_guided_tutorial_shot_goes_through_the_tutorial_overlay_alone(EUIWindow? other, string board)
    {
        using var rig = new BoardRig();
        GameManager.Instance.GameStart(0);
        rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.CourseHandle && !GameUIManager.Instance.m_Home!.UIState, 600);
        rig.Host.Step(40);
        Assert.True(GameUIManager.Instance.IsUIState(EUIWindow.Course));
        if (other is { } w) Open(w);
        rig.Host.Step(30);
        rig.Host.Tap(new Vector2(0, -400));
        rig.Host.Step(60);
        Assert.Equal(board, rig.Board);
        // The tutorial counts as done only when its shot went through, so another window on top
        // leaves Course false.
        Assert.Equal(other == null, rig.Data.Course);
    }
}
