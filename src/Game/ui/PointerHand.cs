using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// A scripted finger for the players that drive the game through its own input: taps and drags
/// are queued as one pointer event a frame and fed from the host's hook between frames, where a
/// real pointer is read.
public sealed class PointerHand
{
    enum Kind { Down, Move, Up }

    readonly InputState _input;
    readonly Queue<(Kind Kind, Vector2 At)> _frames = new();
    readonly Dictionary<(SceneObject, string), Button?> _buttons = new();

    public PointerHand(InputState input) => _input = input;

    /// A gesture is still under way.
    public bool Busy => _frames.Count > 0;

    /// Press this frame, release the next one.
    public void Tap(Vector2 at)
    {
        _frames.Enqueue((Kind.Down, at));
        _frames.Enqueue((Kind.Up, at));
    }

    /// Press at one point, move to another in even steps over some frames, release there.
    public void Drag(Vector2 from, Vector2 to, int moves)
    {
        _frames.Enqueue((Kind.Down, from));
        for (var i = 1; i <= moves; i++) _frames.Enqueue((Kind.Move, Vector2.Lerp(from, to, i / (float)moves)));
        _frames.Enqueue((Kind.Up, to));
    }

    /// Feeds this frame's part of the gesture; false when there was none.
    public bool Advance()
    {
        if (!_frames.TryDequeue(out var f)) return false;
        _input.FeedPointerMove(f.At);
        if (f.Kind == Kind.Down) _input.FeedPointerDown(f.At);
        else if (f.Kind == Kind.Up) _input.FeedPointerUp(f.At);
        return true;
    }

    /// Taps the object where the player sees it; false when it is not on screen.
    public bool Press(SceneObject? target)
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        var p = target.Transform.Position;
        Tap(new Vector2(p.X, p.Y));
        return true;
    }

    /// Taps the button of that name inside the window; false when it is not on screen.
    public bool Press(SceneObject window, string name)
    {
        if (!_buttons.TryGetValue((window, name), out var button))
        {
            button = null;
            foreach (var b in window.GetComponentsInChildren<Button>(includeInactive: true))
                if (b.SceneObject.Name == name) { button = b; break; }
            _buttons[(window, name)] = button;
        }
        return button != null && Press(button.SceneObject);
    }
}
