using Quillbrook.Gameplay;

namespace Quillbrook.Tests.flow;

/// Steady play makes no garbage: a frame waiting for a shot, with the board, the HUD, the
/// adverts' banner and every window of the scene in place, allocates nothing on the main thread.
/// Bytes, not time: the count is exact and the same on every machine.
public sealed class FrameGarbageTests
{
    [Fact]
    public void Waiting_for_a_shot_on_a_filled_board_allocates_nothing()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        // twenty shots over the columns, a few of them merging with what the game started with
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 5; c++)
                rig.Shoot(c, 1 << (1 + (r * 5 + c * 2) % 13));
        Assert.Equal(GamePlayManager.GameState.Handle, rig.State);
        for (var c = 0; c < 5; c++) Assert.True(rig.Board.Model.Length(c) >= 2, $"column {c} has {rig.Board.Model.Length(c)} bricks");

        // the first frames of waiting (and the adverts' start) may settle things once
        rig.Host.StepSeconds(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.StepSeconds(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GamePlayManager.GameState.Handle, rig.State);
        Assert.Equal(0, allocated);
    }
}
