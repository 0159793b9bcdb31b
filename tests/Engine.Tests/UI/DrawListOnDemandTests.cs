/*
 * Checks that building the draw list only when needed does not change which presses become clicks.
 * Both tests make their own UiScene, lay out a button, step the host until the layout has been
 * drawn, then send pointer input and count clicks. In the first test a Script component carries
 * one scene change into the update of the frame just before the tap, because that frame's picture
 * decides what the tap hits. HideAtEndOfFrame makes the same kind of change later in the frame,
 * through a routine started from that update.
 */
using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

/// A headless host may build the draw list only when a press or release needs it. Presses must
/// then land exactly where they land with a list built every frame, also when the frame before
/// changed the scene in its update, at its end (a queued destroy, an end-of-frame wait) or not at all.
public class DrawListOnDemandTests
{
    /// <summary>
    /// Each change runs with the list built every frame and on demand, and both rows of a pair
    /// expect the same count, so a difference between the modes fails one of them.
    /// </summary>
    [Theory]
    [InlineData("nothing changes", false, 1)]
    [InlineData("nothing changes", true, 1)]
    [InlineData("the button appears in the frame before", false, 1)]
    [InlineData("the button appears in the frame before", true, 1)]
    [InlineData("a cover appears in the frame before", false, 0)]
    [InlineData("a cover appears in the frame before", true, 0)]
    // last frame's picture still showed the cover, so the press lands on it, and it is gone
    [InlineData("the cover is destroyed at the end of the frame before", false, 0)]
    [InlineData("the cover is destroyed at the end of the frame before", true, 0)]
    [InlineData("the cover is hidden by an end-of-frame wait", false, 0)]
    [InlineData("the cover is hidden by an end-of-frame wait", true, 0)]
    [InlineData("the cover went a while ago", false, 1)]
    [InlineData("the cover went a while ago", true, 1)]
    public void A_tap_lands_as_it_does_with_a_list_every_frame(string change, bool onDemand, int expectedClicks)
    {
        using var ui = new UiScene();
        ui.Host.DrawListOnDemand = onDemand;
        var clicks = 0;
        var button = ui.AddButton("Play", Vector2.Zero);
        button.OnClick.AddListener(() => clicks++);
        // Added after the button and centred on it, so while active it lies on top and takes the
        // tap.
        var cover = ui.AddPanel("Cover", Vector2.Zero, new Vector2(400, 400));
        var script = ui.Canvas.AddComponent<Script>();
        Action? inFrameBefore = null;
        switch (change)
        {
            case "nothing changes":
                cover.SceneObject.SetActive(false);
                break;
            case "the button appears in the frame before":
                cover.SceneObject.SetActive(false);
                button.SceneObject.SetActive(false);
                inFrameBefore = () => button.SceneObject.SetActive(true);
                break;
            case "a cover appears in the frame before":
                cover.SceneObject.SetActive(false);
                inFrameBefore = () => cover.SceneObject.SetActive(true);
                break;
            case "the cover is destroyed at the end of the frame before":
                inFrameBefore = () => cover.SceneObject.Destroy();
                break;
            case "the cover is hidden by an end-of-frame wait":
                inFrameBefore = () => script.StartRoutine(HideAtEndOfFrame(cover.SceneObject));
                break;
            case "the cover went a while ago":
                cover.SceneObject.Destroy();
                break;
            default: throw new ArgumentException(change);
        }
        ui.Host.Step(3);

        // Set only after three settled frames, so the change falls in the single step before the
        // tap and not in an earlier picture.
        script.Next = inFrameBefore;
        ui.Host.Step();
        ui.Tap(Vector2.Zero);
        ui.Host.Step(3);

        Assert.Equal(expectedClicks, clicks);
    }

    /// <summary>
    /// The middle point of the first path is only 5 units from the start, while 150 and 300 are
    /// well outside the button.
    /// </summary>
    [Theory]
    [InlineData("0 0; 4 3; 0 0", 1)]
    [InlineData("0 0; 0 -150; 0 -300", 0)]
    [InlineData("0 -300; 0 -150; 0 0", 0)]
    public void A_press_held_over_frames_without_a_list_ends_as_with_one(string path, int expectedClicks)
    {
        using var ui = new UiScene();
        ui.Host.DrawListOnDemand = true;
        var clicks = 0;
        ui.AddButton("Play", Vector2.Zero).OnClick.AddListener(() => clicks++);
        ui.Settle();

        ui.Gesture(UiScene.Path(path));
        ui.Host.Step(3);

        Assert.Equal(expectedClicks, clicks);
    }

    static IEnumerator HideAtEndOfFrame(SceneObject o)
    {
        // Execution resumes here once the frame's updates are over, so the cover is still active
        // while they run.
        yield return Wait.EndOfFrame;
        o.SetActive(false);
    }

    sealed class Script : Behaviour
    {
        public Action? Next;

        protected override void Update()
        {
            var next = Next;
            // Cleared before the call, so the action runs in one frame only, however many frames
            // follow.
            Next = null;
            next?.Invoke();
        }
    }
}
