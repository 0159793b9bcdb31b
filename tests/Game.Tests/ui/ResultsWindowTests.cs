/*
 * Checks the windows that follow a game: the results with their layout, best score, captured board
 * and hints, and the rating window. The tests set the game data first, then open a window or lose
 * a game, let the rig settle and read what is shown. The order matters, as the results window
 * takes its look from the data at the time it opens. Most of the windows are reached by closing
 * the current panel and opening the next one from its callback.
 */
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class ResultsWindowTests
{
    // mode, level, won | score and best, restart, next level, success image, fail image
    [Theory]
    [InlineData(0, 1, false, true, true, false, false, false)]
    [InlineData(2, 4, true, false, false, true, true, false)]
    [InlineData(2, 100, true, false, true, false, true, false)]
    [InlineData(2, 4, false, false, true, false, false, true)]
    public void The_layout_follows_the_mode_and_the_level_result(int mode, int level, bool won,
        bool scores, bool restart, bool next, bool succeed, bool fail)
    {
        using var rig = new HudRig();
        var data = rig.Data;
        // Pins the table's length, because the row with level 100 counts on it being the last
        // level, with no next one to offer.
        Assert.Equal(100, GameLevelManger.Instance.LevelCount);
        data.m_GameMode = mode;
        data.m_GameLevel = level;
        rig.Play.GameWin = won;
        // The new panel opens in the callback of the close, so the two do not overlap; mode, level
        // and result must be set by then.
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        var w = rig.Results;
        Assert.True(w.UIState);
        Assert.Equal(scores, rig.Shown(w.m_Score!.SceneObject));
        Assert.Equal(scores, rig.Shown(w.m_MaxScore!.SceneObject));
        // the captions go with the scores: in a level they would sit under the result badge
        Assert.Equal(scores, w.m_ScoreBlock!.GetComponentsInChildren<Engine.UI.Text>(true).Any(t => t.SceneObject.ActiveInHierarchy));
        // The rows keep these two apart: next level shows only after a win with a level still to
        // come, and restart in the other cases.
        Assert.Equal(restart, rig.Shown(w.m_Restart!.SceneObject));
        Assert.Equal(next, rig.Shown(w.m_NextLevel!.SceneObject));
        Assert.Equal(succeed, rig.Shown(w.m_SucceedImage));
        Assert.Equal(fail, rig.Shown(w.m_FailImage));
    }

    [Theory]
    [InlineData(120, 80, true)]
    [InlineData(60, 80, false)]
    public void A_game_that_beats_the_best_score_is_celebrated(int score, int oldBest, bool celebrated)
    {
        using var rig = new HudRig();
        rig.Data.m_MaxScore = oldBest;
        rig.Board.Start("2|4|8|16|32");
        rig.Play.m_Score = score;
        rig.Play.RefreshScore();
        // With this at 2 the loss leads straight to the results; left alone, as in the painter
        // test below, it brings up the continue offer first.
        rig.Play.m_ContinueGame = 2;
        rig.LoseNow();
        var w = rig.Results;
        Assert.True(w.UIState);
        Assert.Equal(score.ToString(), w.m_Score!.Value);
        // The best shown already includes this game: 120 against 80 gives 120, while 60 against 80
        // leaves 80.
        Assert.Equal(Math.Max(score, oldBest).ToString(), w.m_MaxScore!.Value);
        Assert.Equal(celebrated, rig.Shown(w.m_NewBest));
    }

    [Fact]
    public void The_results_show_the_board_as_it_was_captured_when_the_game_was_lost()
    {
        using var rig = new HudRig();
        var w = rig.Results;
        // Opened once before any game is lost, to prove that the picture stays hidden while there
        // is no capture.
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        Assert.False(rig.Shown(w.m_WinImage!.SceneObject)); // nothing captured yet
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Settle();

        rig.Board.Start("2|4|8|16|32");
        rig.Play.m_ContinueGame = 2;
        rig.LoseNow();
        var frame = ConfigeManager.Instance.WinTexture;
        Assert.NotNull(frame);
        Assert.True(rig.Shown(w.m_WinImage.SceneObject));
        // Single fails on no picture as well as on two, so the sprite must draw exactly the one
        // captured frame.
        var picture = w.m_WinImage.Sprite!.Recipe.Ops.Single(op => op.Kind == RecipeOpKind.Picture);
        Assert.Same(frame, picture.Picture);
        // it sits behind everything else of the window
        Assert.Equal(0, w.m_WinImage.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_capture_is_handed_to_the_painter_while_the_continue_offer_is_up_and_the_results_show_that_picture()
    {
        using var rig = new HudRig();
        var asked = new List<Sprite>();
        // Installed before the game starts, so that no request made during it can be missed.
        rig.Host.Scene.SpritePainter = new Painter(asked);
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        Assert.True(rig.UI.IsUIState(EUIWindow.Continue));
        // not in the frames the offer opens in, which are busy enough
        Assert.Empty(asked);
        rig.Host.StepSeconds(1);
        var painted = Assert.Single(asked);
        Assert.Same(ConfigeManager.Instance.WinTexture, painted.Recipe.Ops.Single(op => op.Kind == RecipeOpKind.Picture).Picture);

        rig.Press(rig.UI.m_Continue!.Transform.Find("Panel/NoThanks")!.SceneObject);
        rig.Settle();
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
        // The same sprite instance, not an equal one: a new sprite would have to be painted again,
        // and the count below would rise to two.
        Assert.Same(painted, rig.Results.m_WinImage!.Sprite);
        Assert.Single(asked);
    }

    /// <summary>
    /// Only notes which sprites it is asked to prepare and paints nothing; the list belongs to the
    /// test, which reads it while the game runs.
    /// </summary>
    sealed class Painter(List<Sprite> asked) : ISpritePainter
    {
        public void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh)
        {
            foreach (var u in uses) asked.Add(u.Sprite);
        }
    }

    [Fact]
    public void The_buy_hint_wobbles_until_a_skin_is_bought_then_the_buttons_pulse_until_it_rearms()
    {
        using var rig = new HudRig();
        var data = rig.Data;
        var w = rig.Results;
        // The lowest price among the skins not yet owned, which is the least money that can make
        // the hint wobble.
        var cheapest = ConfigeManager.Instance.Config.Where(s => !data.SkinState(s.Type)).Min(s => s.Price);

        void Open()
        {
            rig.UI.OpenGameOverPanel(null, 0);
            rig.Settle();
        }
        void Close()
        {
            rig.UI.CloseCurrentPanel(null, 0);
            rig.Settle();
        }
        (bool red, bool pulse) Hint() => (w.m_Red!.m_Play, w.m_Restart!.m_Play);

        // Money is changed only between a close and an open in these steps, as the hint is decided
        // around those two moments.
        Close();
        data.m_Money = 0;
        Open();
        Assert.Equal((false, true), Hint());
        Close();

        data.m_Money = cheapest;
        Open();
        Assert.Equal((true, false), Hint());
        Close();
        // Opening again without buying keeps the hint; it takes a purchase to stop it.
        Open();
        Assert.Equal((true, false), Hint());

        // a skin bought from the results window: the hint stops and the buttons pulse next time
        var skin = ConfigeManager.Instance.Config.First(s => !data.SkinState(s.Type) && s.Price == cheapest).Type;
        data.m_Money = cheapest * 3;
        // The money left over brings the hint back at the end of this test, so it is the purchase
        // that stops it here and not an empty purse.
        GameManager.Instance.UnlockSkin(skin, cheapest);
        Assert.False(w.m_Red!.m_Play);
        Close();
        Open();
        Assert.Equal((false, true), Hint());

        // closed while nothing is affordable, opened when something is: the hint is back
        var money = data.m_Money;
        // The window has to close at 0 coins for the hint to arm again; the money comes back only
        // after that.
        data.m_Money = 0;
        Close();
        data.m_Money = money;
        Open();
        Assert.Equal((true, false), Hint());
    }

    [Fact]
    public void Closing_hides_the_double_button_for_good_and_the_watch_button_can_be_taken_away()
    {
        using var rig = new HudRig();
        var w = rig.Results;
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        Assert.True(rig.Shown(w.m_DoubleMoney));
        rig.Press(w.m_DoubleMoney);
        Assert.False(rig.Shown(w.m_DoubleMoney));
        // Hiding the button is not enough: the press must also have asked for the double-reward
        // video.
        Assert.True(rig.Host.StepUntil(() => GameManager.Instance.VideoType == GAEvent.EAdName.doubleVideo, 300));
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        Assert.True(w.UIState);
        Assert.False(rig.Shown(w.m_DoubleMoney));

        var groupBefore = w.m_btn!.Transform.LocalPosition;
        w.CloseWatchBtn();
        Assert.False(rig.Shown(w.m_WatchMoneyBtn));
        // The button group moves up by 120 once the watch button is gone, measured from where it
        // stood just before.
        Assert.Equal(groupBefore + new System.Numerics.Vector3(0, 120, 0), w.m_btn.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_lights_the_chosen_stars_closes_and_opens_the_store_page_for_four_or_five(int stars, bool storePage)
    {
        using var rig = new HudRig();
        var logs = rig.Board;
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGradlePanel(null, 0), 0);
        rig.Settle();
        var grade = rig.UI.m_Grade!;
        // Stars count from 1 in the data and from 0 in the list, so 4 stars presses index 3 and
        // lights 0 to 3.
        rig.Press(grade.m_Stars[stars - 1].SceneObject);
        for (var i = 0; i < 5; i++)
            Assert.Same(i < stars ? grade.m_Enable : grade.m_Disable, grade.m_Stars[i].Sprite);
        Assert.True(rig.Data.Grade);
        // Keeps the list itself, not a count: it is empty right after the press and is read again
        // once the window has closed, so the page must open late.
        var opened = rig.Host.Scene.App.OpenedUrls;
        Assert.Empty(opened);
        rig.Settle();
        Assert.False(grade.UIState);
        Assert.Equal(storePage ? 1 : 0, opened.Count);
        if (storePage) Assert.StartsWith("https://", opened[0]);
    }
}
