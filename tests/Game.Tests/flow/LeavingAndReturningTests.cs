/*
 * Drives the game through FlowRig into a chosen phase, then calls Host.Pause or Host.Focus and
 * checks what reached the disk, which state the board is in and how many interstitials were asked
 * for. Reach is the shared set-up: its two shots and its score of 90 are the values the disk
 * checks read back. Interstitials are compared as counts around a return. The later tests cover
 * returns in the middle of a merge chain, behind the resume prompt, after a rewarded video or the
 * leaderboard, and saves that fail.
 */
using Quillbrook.Engine;
using Quillbrook.Ads;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// The application losing focus, being paused and coming back, during the phases of the game.
public sealed class LeavingAndReturningTests
{
    /// <summary>
    /// HardPlaying differs from Playing only in the mode Reach passes to Play, 1 instead of 0,
    /// which the pause test finds again under GAMEMODE.
    /// </summary>
    public enum Phase { Playing, PausedWindow, ContinueOffer, Results, Home, HardPlaying }

    /// <summary>
    /// Walks the real path to a phase and asserts the window it ends in, so that a test can't go on
    /// from the wrong place. Every phase but Home passes through a game with 64 in column 1 and 8
    /// in column 3, which don't merge.
    /// </summary>
    static void Reach(FlowRig rig, Phase phase)
    {
        rig.PastLoading();
        if (phase == Phase.Home) return;
        rig.Play(phase == Phase.HardPlaying ? 1 : 0);
        rig.Shoot(1, 64);
        rig.Shoot(3, 8);
        // Written after the shots, so that nothing they score is added to it, and before the
        // switch, so that a lost game ends with it as well.
        rig.Board.m_Score = 90;
        switch (phase)
        {
            case Phase.PausedWindow:
                rig.Host.PressKey(Key.Escape);
                rig.Settle();
                Assert.True(rig.UI.IsUIState(EUIWindow.Pause));
                break;
            case Phase.ContinueOffer:
                rig.LoseNow();
                Assert.True(rig.UI.IsUIState(EUIWindow.Continue));
                break;
            case Phase.Results:
                // Two steps lead to the results: the continue offer has to settle before its
                // NoThanks button is pressed, and the results window opens only after that
                // refusal.
                rig.LoseNow();
                rig.Settle();
                rig.Press(rig.UI.m_Continue!, "NoThanks");
                rig.Settle();
                Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
                break;
        }
    }

    /// <summary>
    /// The flag says whether the bricks must still be on disk after the pause. An open pause window
    /// counts as a game in progress.
    /// </summary>
    public static TheoryData<Phase, bool> Pausing => new()
    {
        { Phase.Playing, true },
        { Phase.HardPlaying, true },
        { Phase.PausedWindow, true },
        // an offered continue is lost: the game ends with score 0
        { Phase.ContinueOffer, false },
        { Phase.Results, false },
        { Phase.Home, false },
    };

    [Theory]
    [MemberData(nameof(Pausing))]
    public void Pausing_the_application_keeps_a_game_in_progress_and_ends_any_other(Phase phase, bool kept)
    {
        using var rig = new FlowRig();
        Reach(rig, phase);
        rig.Host.Pause(true);
        Assert.Contains("-----------------OnApplicationPause", rig.Logs);
        // No frame is stepped between the pause and this read, so the save has to be finished
        // inside the Pause call itself.
        var disk = rig.OnDisk();
        if (kept)
        {
            // One brick for each shot of Reach; the keys "1" and "3" are the columns they were
            // fired into, counted from 0.
            Assert.Equal(2, disk.GetInt("BRICKCOUNT"));
            Assert.Equal("64", disk.GetString("1"));
            Assert.Equal("8", disk.GetString("3"));
            Assert.Equal(90, disk.GetInt("SCORE"));
            Assert.Equal(phase == Phase.HardPlaying ? 1 : 0, disk.GetInt("GAMEMODE"));
        }
        else
        {
            Assert.Equal(0, disk.GetInt("BRICKCOUNT"));
            Assert.False(disk.HasKey("1"));
            Assert.Equal(0, disk.GetInt("SCORE"));
            // Tells a save that cleared the game from no save at all: the absent column key alone
            // would also fit a store nobody wrote to.
            Assert.True(disk.HasKey("MAXSCORE"));
        }
    }

    [Fact]
    public void Nothing_is_saved_while_the_loading_window_is_up()
    {
        using var rig = new FlowRig();
        // One second is well inside the three seconds of loading, so the pause lands while the
        // window is still up.
        rig.Host.StepSeconds(1);
        rig.Host.Pause(true);
        // The key itself must be missing. A zero would not do, since that is what a game that has
        // ended reads as.
        Assert.False(rig.OnDisk().HasKey("BRICKCOUNT"));
        Assert.False(rig.OnDisk().HasKey("SCORE"));
    }

    [Fact]
    public void Pausing_on_a_level_tutorial_level_does_not_keep_the_game()
    {
        using var rig = new FlowRig();
        Reach(rig, Phase.Playing);
        // Turns the endless board from Reach into a tutorial level by its three data fields only.
        // The same two bricks are kept in mode 0, so these values alone make the difference; the
        // assertion below confirms that they add up to a tutorial level.
        rig.Data.m_GameMode = 2;
        rig.Data.m_GameLevel = 3;
        rig.Data.m_LevelCourse = 1;
        Assert.True(rig.Data.IsLevelCourse());
        rig.Host.Pause(true);
        Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
        Assert.False(rig.OnDisk().HasKey("1"));
    }

    public static TheoryData<Phase, bool> Returning => new()
    {
        // no window open in an endless mode: back to waiting for a touch
        { Phase.Playing, true },
        { Phase.HardPlaying, true },
        { Phase.PausedWindow, false },
        { Phase.Home, false },
    };

    [Theory]
    [MemberData(nameof(Returning))]
    public void Regaining_focus_rearms_a_running_board_and_asks_for_an_interstitial(Phase phase, bool rearmed)
    {
        using var rig = new FlowRig();
        Reach(rig, phase);
        var before = rig.State;
        var asks = rig.Count(FlowRig.Interstitial);
        if (phase is Phase.Playing or Phase.HardPlaying)
        {
            // mid-shot, the way a player leaves
            rig.Board.ChangeState(GamePlayManager.GameState.Handle);
            // The expected StartWait has to be a change of state to prove the rearming, so the
            // board is put in Handle first. The other phases keep the state read above, which must
            // survive the return.
            before = GamePlayManager.GameState.Handle;
        }
        rig.Host.Focus(false);
        // Leaving asks for nothing; the single extra request below therefore belongs to the
        // return.
        Assert.Equal(asks, rig.Count(FlowRig.Interstitial));
        rig.Host.Focus(true);
        rig.Host.StepSeconds(0.5);
        Assert.Contains("--------------OnApplicationFocus", rig.Logs);
        Assert.Equal(asks + 1, rig.Count(FlowRig.Interstitial));
        Assert.Equal(rearmed ? GamePlayManager.GameState.StartWait : before, rig.State);
    }

    /// <summary>
    /// Where in the chain the focus is lost. Each value is turned into a condition below that is
    /// tested between frames.
    /// </summary>
    public enum Moment { Never, InFlight, AfterFirstMergePass, AfterSecondMergePass }

    /// 8 | 4 | 16 on the bottom row, then a 4 shot onto the 4: three merge passes in a row
    /// (8, 16, 32), each pushing the board back. An alt-tab at any moment of that chain changes
    /// nothing of it.
    [Theory]
    [InlineData(0, Moment.Never)]
    [InlineData(0, Moment.InFlight)]
    [InlineData(0, Moment.AfterFirstMergePass)]
    [InlineData(0, Moment.AfterSecondMergePass)]
    [InlineData(1, Moment.InFlight)]
    [InlineData(1, Moment.AfterFirstMergePass)]
    public void An_alt_tab_during_a_shot_loses_neither_its_push_back_nor_the_rest_of_its_chain(int mode, Moment moment)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play(mode);
        rig.Shoot(1, 8);
        rig.Shoot(3, 16);
        rig.Shoot(2, 4);
        Assert.Equal("|8|4|16|", rig.BoardText);
        var passes = 0;
        // Counts merge passes both for the conditions that pick the moment and for the total of
        // three at the end.
        rig.Board.Events.OnMergePass += _ => passes++;
        // A known depth to measure from: the last assertion expects exactly this less the
        // push-back of the landing and of all three passes.
        rig.Board.m_DownValue = 300f;
        var score = rig.Board.Score;
        var asks = rig.Count(FlowRig.Interstitial);

        rig.Board.m_Next!.Init(rig.Board.m_Next.Index, 4);
        // x = 0 is the middle column, number 2, since columns lie 105 apart around it. The shot 4
        // joins the 4 there into 8, then the 8 of column 1 into 16, then the 16 of column 3 into
        // 32.
        rig.Host.Tap(new System.Numerics.Vector2(0, -400f));
        Func<bool> reached = moment switch
        {
            Moment.InFlight => () => rig.Board.m_Hit && rig.State == GamePlayManager.GameState.Tween,
            Moment.AfterFirstMergePass => () => passes >= 1,
            Moment.AfterSecondMergePass => () => passes >= 2,
            _ => () => true,
        };
        Assert.True(rig.Host.StepUntil(reached, 600), $"the chain never reached {moment}; state {rig.State}");
        if (moment != Moment.Never)
        {
            // Makes sure the chain is still running when the focus goes. On a board that had
            // already settled, the rest of the test would prove nothing.
            Assert.NotEqual(GamePlayManager.GameState.Handle, rig.State);
            rig.Host.Focus(false);
            rig.Host.Focus(true);
            // Checked before another frame runs: the request is made within the Focus call, even
            // in the middle of a shot.
            Assert.Equal(asks + 1, rig.Count(FlowRig.Interstitial));
        }

        Assert.True(rig.Host.StepUntil(() => rig.State == GamePlayManager.GameState.Handle, 600), $"the chain never settled; state {rig.State}");
        Assert.Equal("||32||", rig.BoardText);
        Assert.Equal(3, passes);
        // Each pass scores the brick it makes, 56 in all. A pass lost to the alt-tab, or run
        // twice, would show here.
        Assert.Equal(score + 8 + 16 + 32, rig.Board.Score);
        // the landing, then log2 of 8, 16 and 32 merge steps
        var back = rig.Data.HitValue + (3 + 4 + 5) * rig.Data.CombineValue;
        // The steps sum to 12, so the push-back is HitValue plus twelve times CombineValue. It is
        // compared to three decimals because it is a sum of floats.
        Assert.Equal(300f - back, rig.Board.DownValue, 3);
    }

    [Fact]
    public void Regaining_focus_in_the_level_mode_asks_for_an_interstitial_but_leaves_the_board()
    {
        using var rig = new FlowRig();
        Reach(rig, Phase.Playing);
        // Only the mode is changed, on a board that would be rearmed in mode 0 or 1. Handle must
        // therefore still be there after the return.
        rig.Data.m_GameMode = 2;
        rig.Board.ChangeState(GamePlayManager.GameState.Handle);
        rig.Host.Focus(true);
        Assert.Equal(1, rig.Count(FlowRig.Interstitial));
        Assert.Equal(GamePlayManager.GameState.Handle, rig.State);
    }

    [Fact]
    public void Regaining_focus_behind_the_resume_prompt_or_while_loading_does_nothing()
    {
        using var folder = new DataFolder();
        // A saved game with bricks in column 2 is what brings up the resume prompt after loading,
        // so it has to be on disk before the rig starts.
        folder.Write(p => { p.SetString("2", "4:2"); p.SetInt("BRICKCOUNT", 2); p.SetInt("COURSE", 1); });
        using var rig = new FlowRig(folder.Path);
        // The first return comes during loading and the second behind the prompt; the count of 0
        // at the end covers both.
        rig.Host.Focus(true);
        rig.PastLoading();
        Assert.True(rig.UI.IsUIState(EUIWindow.Pop));
        rig.Host.Focus(true);
        rig.Host.StepSeconds(0.5);
        Assert.Equal(0, rig.Count(FlowRig.Interstitial));
        Assert.Equal(GamePlayManager.GameState.Pause, rig.State);
    }

    [Fact]
    public void After_a_rewarded_video_was_asked_for_a_return_neither_rearms_nor_asks_for_an_interstitial()
    {
        using var rig = new FlowRig();
        Reach(rig, Phase.ContinueOffer);
        // the video is asked for but never plays, so no result comes back
        AdNetworksManager.instance!.isBlockLoading = true;
        rig.Flow.ShowVideo(GAEvent.EAdName.test);
        rig.Host.StepSeconds(1);
        Assert.True(rig.Flow.m_ShowAd);
        rig.Host.Focus(true);
        Assert.Equal(0, rig.Count(FlowRig.Interstitial));
        // Reads 1 while the result of the video is awaited, and 0 once the wait has ended without
        // one.
        Assert.Equal(1, rig.Flow.m_isCallback);
        // no result came back: after 3 s the video counts as not watched and the game ends
        rig.Host.StepSeconds(3.2);
        rig.Settle();
        Assert.Equal(0, rig.Flow.m_isCallback);
        Assert.Equal(GAEvent.EAdName.unknow, rig.Flow.m_showVideoType);
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.State);
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
        // still inside the advert flow until an interstitial closes
        rig.Host.Focus(true);
        Assert.Equal(1, rig.Count(FlowRig.Interstitial));
    }

    [Fact]
    public void The_return_from_the_leaderboard_asks_for_nothing_and_the_next_one_does()
    {
        using var rig = new FlowRig();
        Reach(rig, Phase.PausedWindow);
        rig.Press(rig.UI.m_Pause!, "Rank");
        // A flag good for one return: pressing Rank sets it, the next focus clears it instead of
        // asking for an interstitial, and the focus after that asks as usual.
        Assert.True(rig.Flow.m_OpenRank);
        rig.Host.Focus(true);
        Assert.Equal(0, rig.Count(FlowRig.Interstitial));
        Assert.False(rig.Flow.m_OpenRank);
        rig.Host.Focus(true);
        Assert.Equal(1, rig.Count(FlowRig.Interstitial));
        Assert.True(rig.UI.IsUIState(EUIWindow.Pause));
    }

    [Fact]
    public void Losing_focus_puts_the_game_in_progress_on_disk_before_a_stall_or_a_kill()
    {
        using var data = new DataFolder();
        using (var rig = new FlowRig(dataDir: data.Path))
        {
            Reach(rig, Phase.Playing);
            rig.Host.Focus(false);
            // the window system may stop the loop right here: nothing more runs, nothing quits
        }
        // A new store opened on the same folder, so the values come from the file and not from the
        // memory of the rig.
        var saved = new PreferenceStore(Path.Combine(data.Path, PreferenceStore.FileName));
        Assert.True(saved.GetInt("BRICKCOUNT") >= 2, "the board was not saved");
        Assert.Equal(90, saved.GetInt("SCORE"));
    }

    [Fact]
    public void A_save_that_fails_is_told_once_in_the_window()
    {
        using var data = new DataFolder();
        using var rig = new FlowRig(dataDir: data.Path);
        Reach(rig, Phase.Playing);
        // a folder where the file goes: no save can succeed, whoever runs the game
        var file = Path.Combine(data.Path, PreferenceStore.FileName);
        // The file has to go first, because a directory can't be created under a name that a file
        // already holds.
        File.Delete(file);
        Directory.CreateDirectory(file);

        rig.Host.Pause(true);
        rig.Host.Step();
        Assert.True(rig.UI.m_systemPrompt!.ActiveSelf);
        Assert.Equal("Your progress could not be saved", rig.UI.m_PromptText!.Value);
        rig.Host.StepSeconds(3);
        Assert.False(rig.UI.m_systemPrompt.ActiveSelf);

        rig.Host.Pause(false);
        // Another brick gives the second pause a changed board to save.
        rig.Shoot(2, 16);
        rig.Host.Pause(true);
        rig.Host.StepSeconds(1);
        // Two failures show that the second save was tried and failed too. Without this count, the
        // closed prompt below could just mean that nothing was saved.
        Assert.Equal(2, rig.Host.Scene.Prefs.FailedSaves);
        Assert.False(rig.UI.m_systemPrompt.ActiveSelf);
    }
}
