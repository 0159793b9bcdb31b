/*
 * Starts the game on a preference file that already holds a half-played game and follows what
 * becomes of it. StoredGame writes the file and has to run before the FlowRig is built, since the
 * rig launches from that folder. Stored is the same board as BoardText prints it, so comparing the
 * two shows that nothing moved. From the paused prompt, Continue keeps the game, while NewGame and
 * Home take its bricks off the disk.
 */
using Quillbrook.Engine;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// A launch with an unfinished game in the preference file: the board comes back paused behind the
/// resume prompt, and each of the prompt's buttons does what it says.
public sealed class ResumePromptTests
{
    // columns top first, as the progress store writes them
    static void StoredGame(DataFolder folder) => folder.Write(p =>
    {
        // A key is a column number. Columns 1 and 3 get no key at all, which reads back as empty,
        // and 2 + 1 + 3 bricks give the BRICKCOUNT of 6.
        p.SetString("0", "64:8");
        p.SetString("2", "2");
        p.SetString("4", "16:4:2");
        p.SetInt("BRICKCOUNT", 6);
        p.SetInt("SCORE", 140);
        p.SetInt("MAXSCORE", 500);
        p.SetInt("MONEY", 37);
        p.SetInt("COURSE", 1);
        p.SetFloat("DOWNSPEED", 0f);
    });

    const string Stored = "64,8||2||16,4,2";

    [Fact]
    public void The_board_shows_after_three_seconds_and_stays_paused_behind_the_prompt()
    {
        using var folder = new DataFolder();
        StoredGame(folder);
        using var rig = new FlowRig(folder.Path);
        var board = rig.Board.m_Content!;
        Assert.True(rig.UI.m_Load!.SceneObject.ActiveSelf);
        Assert.False(board.ActiveSelf);
        rig.Host.StepSeconds(2.9);
        Assert.False(board.ActiveSelf);
        rig.Host.StepSeconds(0.2);
        Assert.True(board.ActiveSelf);
        Assert.Equal(Stored, rig.BoardText);

        rig.PastLoading();
        Assert.True(rig.UI.IsUIState(EUIWindow.Pop));
        Assert.False(rig.UI.IsUIState(EUIWindow.Home));
        Assert.Equal(GamePlayManager.GameState.Pause, rig.State);
        Assert.Equal(140, rig.Board.Score);
        // a press on the board while the prompt is up shoots nothing
        rig.Host.Tap(new System.Numerics.Vector2(0, -400));
        rig.Host.StepSeconds(1);
        Assert.Equal(Stored, rig.BoardText);
        Assert.Equal(GamePlayManager.GameState.Pause, rig.State);
    }

    [Fact]
    public void Continue_resumes_the_stored_board_and_it_takes_shots()
    {
        using var folder = new DataFolder();
        StoredGame(folder);
        using var rig = new FlowRig(folder.Path);
        rig.PastLoading();
        rig.Press(rig.UI.m_Pop!, "Continue");
        rig.Settle();
        Assert.False(rig.UI.UIState());
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.State);
        Assert.True(rig.Board.m_Content!.ActiveSelf);
        Assert.Equal(Stored, rig.BoardText);
        Assert.Equal(140, rig.Board.Score);
        Assert.Equal(0, rig.Count(FlowRig.Interstitial));

        // 32 equals neither the 64 on its left nor the 2 on its right, so it stays as shot and the
        // other columns must be unchanged.
        rig.Shoot(1, 32);
        Assert.Equal("64,8|32|2||16,4,2", rig.BoardText);
    }

    [Fact]
    public void New_game_ends_the_stored_game_and_starts_an_empty_board()
    {
        using var folder = new DataFolder();
        StoredGame(folder);
        using var rig = new FlowRig(folder.Path);
        rig.PastLoading();
        rig.Press(rig.UI.m_Pop!, "NewGame");
        rig.Settle();
        Assert.False(rig.UI.UIState());
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.State);
        Assert.True(rig.Board.m_Content!.ActiveSelf);
        Assert.Equal("||||", rig.BoardText);
        Assert.Equal(0, rig.Board.Score);
        // Read from the file without quitting first: the brick count and column keys must already
        // be gone, while best score and money outlive the game.
        var disk = rig.OnDisk();
        Assert.Equal(0, disk.GetInt("BRICKCOUNT"));
        Assert.False(disk.HasKey("0"));
        Assert.Equal(500, disk.GetInt("MAXSCORE"));
        Assert.Equal(37, disk.GetInt("MONEY"));
    }

    [Fact]
    public void Home_ends_the_stored_game_hides_the_board_and_asks_for_an_interstitial_once_home_is_up()
    {
        using var folder = new DataFolder();
        StoredGame(folder);
        using var rig = new FlowRig(folder.Path);
        rig.PastLoading();
        rig.Press(rig.UI.m_Pop!, "Home");
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
        // Home counts as open right after the press, yet the request must wait until the windows
        // have settled; the counts around Settle, 0 and then 1, pin that order.
        Assert.Equal(0, rig.Count(FlowRig.Interstitial));
        rig.Settle();
        Assert.Equal(1, rig.Count(FlowRig.Interstitial));
        Assert.False(rig.UI.IsUIState(EUIWindow.Pop));
        Assert.Equal(GamePlayManager.GameState.None, rig.State);
        Assert.False(rig.Board.m_Content!.ActiveSelf);
        Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
        Assert.Equal("37", rig.UI.m_Home!.MoneyText!.Value);

        // the next launch goes straight home
        rig.Dispose();
        // The first rig is disposed by hand because its using declaration would keep it open to
        // the end of the method. That using still runs, so Dispose has to bear a second call.
        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.True(again.UI.IsUIState(EUIWindow.Home));
        Assert.False(again.UI.IsUIState(EUIWindow.Pop));
    }
}
