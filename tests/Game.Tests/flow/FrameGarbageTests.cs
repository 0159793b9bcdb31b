using System.Numerics;
using Quillbrook.Ads;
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

        // the first frames of waiting (and the adverts' start) may settle things once; on a busy
        // machine the SDK's worker may take longer over the loads, which must not land in the count
        rig.Host.StepSeconds(5);
        var units = AdNetworksManager.instance!.adUnitsCurrent!;
        Assert.True(rig.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return units.rewardedVideoUnits.defaultUnit!.storedStatus == AdUnit.LoadStatus.loaded
                && units.interstitialUnits.defaultUnit!.storedStatus == AdUnit.LoadStatus.loaded
                && AdNetworksManager.instance.IsBannerShowing();
        }, 3000), "the adverts never loaded");
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.StepSeconds(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GamePlayManager.GameState.Handle, rig.State);
        Assert.Equal(0, allocated);
    }

    /// Shots and the merges they set off: a frame that starts waiting (the one the shot is fired
    /// in too) allocates nothing, and the frames of flight and merging average under 256 bytes.
    /// Each round shoots 8, 4, 2, 2 into every column: the last 2 sets off a chain of three merges
    /// down to the column's top brick, which grows one doubling a round, so the board stays low.
    [Fact]
    public void Shots_and_merge_chains_allocate_nothing_while_waiting_and_little_while_resolving()
    {
        // no interstitial in the middle: an advert's frames are neither waiting nor resolving
        using var rig = new FlowRig(settings: ("ads.first_interstitial_seconds", "3600"));
        rig.PastLoading();
        rig.Play();
        var frames = new FrameBytes(rig);
        // two rounds first: the first labels, bursts and bricks out of their pools, and the coin
        for (var round = 0; round < 2; round++) Round(frames);
        rig.Host.StepSeconds(5);

        frames.Start();
        for (var round = 0; round < 3; round++) Round(frames);
        Assert.True(frames.Merges >= 3 * 5 * 3, $"only {frames.Merges} merges");

        Assert.True(frames.WaitingBytes == 0, $"{frames.WaitingBytes} B over {frames.Waiting} waiting frames: {frames.Allocating()}");
        var resolving = (double)frames.ResolvingBytes / frames.Resolving;
        Assert.True(resolving < 256, $"{resolving:0.0} B a frame over {frames.Resolving} resolving frames: {frames.Allocating()}");

        void Round(FrameBytes f)
        {
            for (var c = 0; c < 5; c++)
                foreach (var v in (ReadOnlySpan<int>)[8, 4, 2, 2]) f.Shoot(c, v);
        }
    }

    /// The first interstitial asked for in play (after the first merge burst), refused by its
    /// intervals, allocates nothing: its keys, counters and lines were made while the game loaded.
    /// A unit identifier of its own, so no earlier test in this process has made them already.
    [Fact]
    public void The_first_interstitial_asked_for_and_refused_allocates_nothing()
    {
        var unit = "garbage-inter-" + Guid.NewGuid().ToString("N")[..8];
        using var rig = new FlowRig(settings: ("ads.interstitial_unit", unit));
        rig.PastLoading();
        rig.Play();
        rig.Host.StepSeconds(5);
        // the rig's own list of log lines must not grow while the bytes are counted
        lock (rig.Logs) rig.Logs.Capacity = rig.Logs.Count + 1000;
        var said = rig.Logs.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Quillbrook.Ads.AdNetworksManager.Current.ShowInterstitial("mid_game");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = rig.Logs.Skip(said).ToList();
        Assert.Contains(lines, l => l.Contains("Showing inter " + unit + " with counter 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Showing NOT ALLOWED BY INTERVALS", StringComparison.Ordinal));
        Assert.True(allocated == 0, $"{allocated} B for the first ask; it said: {string.Join(" | ", lines)}");
    }

    /// Counts the bytes of each frame by what the board was doing when the frame began; nothing in
    /// here allocates between the two readings of the counter.
    sealed class FrameBytes(FlowRig rig)
    {
        readonly long[] _bytes = new long[20000];
        readonly GamePlayManager.GameState[] _states = new GamePlayManager.GameState[20000];
        int _count;
        bool _on;
        int _mergesAtStart;

        public long WaitingBytes, ResolvingBytes;
        public int Waiting, Resolving;
        public int Merges => rig.Board._mergeCounter - _mergesAtStart;

        public void Start()
        {
            _on = true;
            _count = 0;
            WaitingBytes = ResolvingBytes = 0;
            Waiting = Resolving = 0;
            _mergesAtStart = rig.Board._mergeCounter;
        }

        void Step()
        {
            var state = rig.State;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!_on) return;
            if (state is GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait) { Waiting++; WaitingBytes += bytes; }
            else if (state is GamePlayManager.GameState.Tween or GamePlayManager.GameState.Check) { Resolving++; ResolvingBytes += bytes; }
            if (_count < _bytes.Length) { _bytes[_count] = bytes; _states[_count] = state; _count++; }
        }

        /// Fires the preview into the column through the pointer and runs until the board waits again.
        public void Shoot(int column, int value)
        {
            for (var i = 0; i < 3000 && rig.State is not (GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait); i++) Step();
            rig.Board.m_Next!.Init(rig.Board.m_Next.Index, value);
            var at = new Vector2((column - 2) * 105f, -400f);
            rig.Host.PointerDown(at); Step();
            rig.Host.PointerUp(at); Step();
            for (var i = 0; i < 3000 && rig.State is not (GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait); i++) Step();
            Assert.True(rig.State == GamePlayManager.GameState.Handle, $"the board never settled after a {value} into column {column}; state {rig.State}, board {rig.BoardText}");
        }

        /// The frames that allocated, for the message of a failure.
        public string Allocating()
        {
            var parts = new List<string>();
            for (var i = 0; i < _count; i++) if (_bytes[i] != 0) parts.Add($"frame {i} ({_states[i]}) {_bytes[i]} B");
            return string.Join(", ", parts);
        }
    }
}
