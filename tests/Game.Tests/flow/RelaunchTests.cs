/*
 * Checks what a player gets back after closing the game and launching it again. Each test runs two
 * FlowRig sessions one after the other on the same DataFolder, and the folder carries the saved
 * game from the first to the second. The first session is disposed at the end of its using block,
 * before the second opens. Depending on where the quit happened, the second launch must show
 * either the resume prompt with the old board or the plain home window.
 */
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// Closing the game in the middle of a game and starting it again on the same data folder.
public sealed class RelaunchTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_quit_during_play_brings_the_board_coins_and_best_score_back_and_continue_resumes_it(int mode)
    {
        using var folder = new DataFolder();
        string board;
        int score, best, coins;
        using (var first = new FlowRig(folder.Path))
        {
            first.PastLoading();
            first.Play(mode);
            // The shots are picked so that only the last one merges: 8 stays under 64, column 2 is
            // not next to column 4, and the two 2s in column 4 become the 4 that ends the expected
            // text.
            first.Shoot(0, 64);
            first.Shoot(0, 8);
            first.Shoot(2, 4);
            first.Shoot(4, 2);
            first.Shoot(4, 2);
            first.Data.AddMoney(45);
            board = first.BoardText;
            Assert.Equal("64,8||4||4", board);
            score = first.Board.Score;
            Assert.True(score > 0);
            best = Math.Max(score, first.Data.MaxScore);
            coins = first.Data.Money;
            first.Host.Quit();
            Assert.Contains("-----------------OnApplicationQuit", first.Logs);
        }

        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.True(again.UI.IsUIState(EUIWindow.Pop));
        Assert.False(again.UI.IsUIState(EUIWindow.Home));
        Assert.True(again.Board.m_Content!.ActiveSelf);
        Assert.Equal(GamePlayManager.GameState.Pause, again.State);
        Assert.Equal(board, again.BoardText);
        Assert.Equal(coins, again.Data.Money);
        Assert.Equal(best, again.Data.MaxScore);
        Assert.Equal(mode, again.Data.GameMode);

        again.Press(again.UI.m_Pop!, "Continue");
        again.Settle();
        Assert.False(again.UI.UIState());
        Assert.Equal(board, again.BoardText);
        Assert.Equal(score, again.Board.Score);
        // This 4 meets the restored 4 in column 2 and makes 8, which proves that the restored
        // bricks still merge and score.
        again.Shoot(2, 4);
        Assert.Equal("64,8||8||4", again.BoardText);
        Assert.True(again.Board.Score > score);
    }

    [Fact]
    public void A_quit_on_the_home_window_leaves_nothing_to_resume()
    {
        using var folder = new DataFolder();
        using (var first = new FlowRig(folder.Path))
        {
            first.PastLoading();
            first.Play();
            first.Shoot(1, 16);
            first.Host.PressKey(Quillbrook.Engine.Key.Escape);
            first.Settle();
            // Leaving for home through the pause window ends the game before the quit, so the
            // brick shot above must not bring up the prompt next time.
            first.Press(first.UI.m_Pause!, "Home");
            first.Settle();
            first.Host.Quit();
        }
        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.True(again.UI.IsUIState(EUIWindow.Home));
        Assert.False(again.UI.IsUIState(EUIWindow.Pop));
        Assert.False(again.Board.m_Content!.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0)]   // still loading
    [InlineData(5.0)]   // at the resume prompt
    public void A_quit_before_the_player_answers_the_prompt_keeps_the_stored_game(double seconds)
    {
        using var folder = new DataFolder();
        folder.Write(p =>
        {
            // Keys 1 and 3 are columns; their two bricks and one brick add up to the BRICKCOUNT of
            // 3.
            p.SetString("1", "32:4");
            p.SetString("3", "2");
            p.SetInt("BRICKCOUNT", 3);
            p.SetInt("SCORE", 75);
            p.SetInt("MAXSCORE", 300);
            p.SetInt("COURSE", 1);
        });
        using (var first = new FlowRig(folder.Path))
        {
            first.Host.StepSeconds(seconds);
            first.Host.Quit();
        }
        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.True(again.UI.IsUIState(EUIWindow.Pop));
        Assert.Equal("|32,4||2|", again.BoardText);
        Assert.Equal(75, again.Board.Score);
        Assert.Equal(300, again.Data.MaxScore);
    }
}
