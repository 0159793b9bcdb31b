using Quillbrook.Engine;

namespace Quillbrook.Tests.flow;

/// A best score the board has already shown (badge and fireworks) survives every way of leaving
/// that game, including those that end it with score 0.
public sealed class BestScoreTests
{
    public enum Leave { RestartFromPause, HomeFromPause, AppPauseDuringContinueOffer, QuitDuringContinueOffer }

    [Theory]
    [InlineData(Leave.RestartFromPause)]
    [InlineData(Leave.HomeFromPause)]
    [InlineData(Leave.AppPauseDuringContinueOffer)]
    [InlineData(Leave.QuitDuringContinueOffer)]
    public void A_new_best_reached_in_a_game_is_kept_when_the_game_is_left(Leave how)
    {
        using var folder = new DataFolder();
        folder.Write(p => { p.SetInt("MAXSCORE", 20); p.SetInt("COURSE", 1); });
        int best;
        using (var rig = new FlowRig(folder.Path))
        {
            rig.PastLoading();
            rig.Play();
            rig.Shoot(2, 256);
            rig.Shoot(2, 256);
            best = rig.Board.MaxSocre;
            Assert.True(best > 20, $"the merge scored only {best}");
            Assert.True(rig.Board.m_newBest!.ActiveSelf);
            switch (how)
            {
                case Leave.RestartFromPause:
                case Leave.HomeFromPause:
                    rig.Host.PressKey(Key.Escape);
                    rig.Settle();
                    rig.Press(rig.UI.m_Pause!, how == Leave.RestartFromPause ? "Restart" : "Home");
                    rig.Settle();
                    break;
                case Leave.AppPauseDuringContinueOffer:
                    rig.LoseNow();
                    rig.Host.Pause(true);
                    break;
                case Leave.QuitDuringContinueOffer:
                    rig.LoseNow();
                    rig.Host.Quit();
                    break;
            }
            Assert.Equal(best, rig.OnDisk().GetInt("MAXSCORE"));
            Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
        }
        using var again = new FlowRig(folder.Path);
        again.PastLoading();
        Assert.Equal(best, again.Data.MaxScore);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), again.UI.m_Home!.m_Best!.value);
    }
}
