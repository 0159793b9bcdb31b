/*
 * Plays short games through FlowRig and checks how the best score is stored and shown. The first
 * theory beats a stored best, leaves the game in one of four ways, reads the preference file, then
 * launches again on the same folder. The second plays one endless game to 512 and checks the score
 * labels of the next one, optionally with a level board shown in between.
 */
using Quillbrook.Engine;

namespace Quillbrook.Tests.flow;

/// A best score the board has already shown (badge and fireworks) survives every way of leaving
/// that game, including those that end it with score 0.
public sealed class BestScoreTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum Leave { RestartFromPause, HomeFromPause, AppPauseDuringContinueOffer, QuitDuringContinueOffer }

    [Theory]
    [InlineData(Leave.RestartFromPause)]
    [InlineData(Leave.HomeFromPause)]
    [InlineData(Leave.AppPauseDuringContinueOffer)]
    [InlineData(Leave.QuitDuringContinueOffer)]
    public void A_new_best_reached_in_a_game_is_kept_when_the_game_is_left(Leave how)
    {
        using var folder = new DataFolder();
        // Written before the rig exists, since the launch reads this file. A best of 20 is low
        // enough for one merge to beat.
        folder.Write(p => { p.SetInt("MAXSCORE", 20); p.SetInt("COURSE", 1); });
        int best;
        // The block ends the first launch before the second one opens the same folder.
        using (var rig = new FlowRig(folder.Path))
        {
            rig.PastLoading();
            rig.Play();
            rig.Shoot(2, 256);
            // The second 256 lands in the same column as the first and merges with it, which takes
            // the score past 20.
            rig.Shoot(2, 256);
            best = rig.Board.MaxSocre;
            Assert.True(best > 20, $"the merge scored only {best}");
            Assert.True(rig.Board.m_newBest!.ActiveSelf);
            switch (how)
            {
                case Leave.RestartFromPause:
                case Leave.HomeFromPause:
                    rig.Host.PressKey(Key.Escape);
                    // The press needs the button on screen and taps at its current position, so
                    // the window has to finish moving first.
                    rig.Settle();
                    rig.Press(rig.UI.m_Pause!, how == Leave.RestartFromPause ? "Restart" : "Home");
                    rig.Settle();
                    break;
                case Leave.AppPauseDuringContinueOffer:
                    rig.LoseNow();
                    // Only the pause is signalled here and the game does not quit, so the best has
                    // to be saved by the pause itself or earlier.
                    rig.Host.Pause(true);
                    break;
                case Leave.QuitDuringContinueOffer:
                    rig.LoseNow();
                    rig.Host.Quit();
                    break;
            }
            // OnDisk waits for pending writes and opens the file afresh, so a best that is only in
            // memory fails here.
            Assert.Equal(best, rig.OnDisk().GetInt("MAXSCORE"));
            Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
        }
        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.Equal(best, again.Data.MaxScore);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), again.UI.m_Home!.m_Best!.value);
    }

    /// A game of 512 is played and left; the next game, of any endless mode, starts showing its own
    /// score and the best, whatever the game before it was.
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 0)]
    public void Every_endless_mode_starts_showing_its_real_score(int played, bool levelBetween, int next)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play(played);
        rig.Shoot(2, 256);
        rig.Shoot(2, 256);
        Assert.Equal("512", rig.Board.m_ScoreText!.Value);
        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        rig.Press(rig.UI.m_Pause!, "Home");
        rig.Settle();
        if (levelBetween)
        {
            // a level game's board came up in between, with its own HUD
            rig.Data.m_GameMode = 2;
            // Mode 2 is set by hand and only the board's display is refreshed; no level is played.
            // That is enough to bring up the level HUD, which the next endless game must hide
            // again.
            rig.Board.RefreshInitInfo();
            Assert.True(rig.Board.m_LevelUI!.ActiveSelf);
            rig.Board.GameHome();
        }

        rig.Play(next);
        Assert.Equal(0, rig.Board.Score);
        Assert.Equal("0", rig.Board.m_ScoreText.Value);
        // The best is 512 even when the next game is of the other mode, so both endless modes
        // share one best score.
        Assert.Equal("512", rig.Board.m_MaxScoreText!.Value);
        Assert.True(rig.Board.m_ScoreText.SceneObject.ActiveInHierarchy);
        Assert.False(rig.Board.m_LevelUI!.ActiveSelf);
    }
}
