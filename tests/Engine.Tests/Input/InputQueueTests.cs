/*
 * Feeds pointer and key events to a HeadlessHost's input and compares what a behaviour sees on
 * each frame. Feed turns tokens such as "Esc+" into calls on InputState, and Probe turns the state
 * read in Update back into the same tokens, so a case is two strings. Events held back stay in the
 * queue until a later step.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Input;

/// Presses and releases fed between two frames reach the game in order, one change of a control
/// per frame, however short they were.
public sealed class InputQueueTests
{
    // "P+" pointer down, "P-" pointer up, "Esc+" / "Esc-" and "A+" / "A-" for keys; frames are split by "|"
    [Theory]
    [InlineData("P+ P-", "P+ | P-")]
    [InlineData("Esc+ Esc-", "Esc+ | Esc-")]
    [InlineData("P+ P- P+ P-", "P+ | P- | P+ | P-")]
    [InlineData("A+ P+ A- P-", "A+ P+ | A- P-")]
    [InlineData("Esc+ Esc- A+ A-", "Esc+ | A+ Esc- | A-")]
    [InlineData("P+ | P- P+ | P-", "P+ | P- | P+ | P-")]
    [InlineData("P+ A+ | | A- P-", "A+ P+ | | A- P-")]
    public void Every_press_and_release_shows_in_its_own_frame(string fed, string seen)
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var frames = new List<string>();
        foreach (var batch in fed.Split('|'))
        {
            foreach (var e in batch.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Feed(host.Input, e);
            host.Step();
            frames.Add(probe.Last);
        }
        // Frames run on until the held-back events are out; the cap of 20 frames in total makes a
        // queue that never empties fail the test instead of hanging it.
        while (host.Input.PendingEvents > 0 && frames.Count < 20) { host.Step(); frames.Add(probe.Last); }

        // Take "Esc+ Esc- A+ A-": Esc- must wait for frame 2, A+ behind it keeps its place and
        // comes out with it, and A- waits for frame 3. A frame with nothing in it leaves two
        // spaces, which Replace joins.
        Assert.Equal(seen, string.Join(" | ", frames).Replace("  ", " ").Trim());
    }

    [Fact]
    public void A_quick_tap_keeps_where_it_went_down_and_where_it_came_up()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        host.Input.FeedPointerDown(new Vector2(10, 20));
        host.Input.FeedPointerMove(new Vector2(30, 40));
        host.Input.FeedPointerUp(new Vector2(50, 60));
        host.Step();
        // The move belongs to the frame of the press, so that frame reports (30, 40); the release
        // waits, and its position with it.
        Assert.Equal(("P+", new Vector2(30, 40)), (probe.Last, probe.Position));
        host.Step();
        Assert.Equal(("P-", new Vector2(50, 60)), (probe.Last, probe.Position));
    }

    static void Feed(InputState input, string e)
    {
        var key = e[..^1];
        var down = e[^1] == '+';
        if (key == "P")
        {
            if (down) input.FeedPointerDown(Vector2.Zero); else input.FeedPointerUp(Vector2.Zero);
            return;
        }
        var k = key == "Esc" ? Key.Escape : Enum.Parse<Key>(key);
        if (down) input.FeedKeyDown(k); else input.FeedKeyUp(k);
    }

    /// What the game sees in each frame, read where the game reads it: in an update.
    sealed class Probe : Behaviour
    {
        public string Last = "";
        public Vector2 Position;
        protected override void Update()
        {
            var i = Scene.Current.Input;
            Position = i.PointerPosition;
            // Tokens come in this fixed order, not the order fed, which is why the expected text
            // has "A+ Esc-".
            var parts = new List<string>();
            if (i.GetKeyDown(Key.A)) parts.Add("A+");
            if (i.GetKeyUp(Key.A)) parts.Add("A-");
            if (i.GetKeyDown(Key.Escape)) parts.Add("Esc+");
            if (i.GetKeyUp(Key.Escape)) parts.Add("Esc-");
            if (i.PointerDown) parts.Add("P+");
            if (i.PointerUp) parts.Add("P-");
            Last = string.Join(" ", parts);
        }
    }
}
