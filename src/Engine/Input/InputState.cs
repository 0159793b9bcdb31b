using System.Numerics;

namespace Quillbrook.Engine;

/// Keys the game listens to.
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// The primary pointer and the keyboard as the game sees them this frame. The host (or a test)
/// feeds events between frames, in the order they happened; each frame takes them in order until
/// a control (the pointer, a key) would change twice, and leaves the rest for the next frame. So a
/// press and release that came within one frame (a touchpad tap, a quick key) still shows as a
/// "down" in one frame and an "up" in the next. "Down" and "up" hold for that one frame.
public sealed class InputState
{
    enum Kind : byte { Move, PointerDown, PointerUp, KeyDown, KeyUp, Text }

    readonly record struct Event(Kind Kind, Vector2 Position, Key Key, string? Text);

    readonly ScreenInfo _screen;
    readonly bool[] _held = new bool[(int)Key.Z + 1];
    readonly bool[] _down = new bool[(int)Key.Z + 1];
    readonly bool[] _up = new bool[(int)Key.Z + 1];
    readonly Queue<Event> _pending = new();

    public InputState(ScreenInfo screen) => _screen = screen;

    /// Pointer position in canvas units (origin at the canvas centre, y up).
    public Vector2 PointerPosition { get; private set; }
    /// Pointer position as a fraction of the canvas: (0, 0) bottom-left, (1, 1) top-right.
    public Vector2 PointerViewport => new(PointerPosition.X / _screen.DesignWidth + 0.5f, PointerPosition.Y / _screen.ViewHeight + 0.5f);
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// Text typed this frame (for name fields and the like).
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// Events fed and not yet seen by a frame.
    public int PendingEvents => _pending.Count;

    public void FeedPointerMove(Vector2 canvas) => _pending.Enqueue(new Event(Kind.Move, canvas, Key.None, null));
    public void FeedPointerDown(Vector2 canvas) => _pending.Enqueue(new Event(Kind.PointerDown, canvas, Key.None, null));
    public void FeedPointerUp(Vector2 canvas) => _pending.Enqueue(new Event(Kind.PointerUp, canvas, Key.None, null));
    public void FeedKeyDown(Key k) => _pending.Enqueue(new Event(Kind.KeyDown, default, k, null));
    public void FeedKeyUp(Key k) => _pending.Enqueue(new Event(Kind.KeyUp, default, k, null));
    public void FeedText(string text) => _pending.Enqueue(new Event(Kind.Text, default, Key.None, text));

    /// Takes the fed events in order for the frame that starts, stopping before the first one that
    /// would change a control already changed in this frame.
    internal void BeginFrame()
    {
        var pointerChanged = false;
        while (_pending.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case Kind.Move:
                    PointerPosition = e.Position;
                    break;
                case Kind.PointerDown or Kind.PointerUp:
                    var down = e.Kind == Kind.PointerDown;
                    if (PointerHeld != down)
                    {
                        if (pointerChanged) return;
                        pointerChanged = true;
                        PointerHeld = down;
                        if (down) PointerDown = true; else PointerUp = true;
                    }
                    PointerPosition = e.Position;
                    break;
                case Kind.KeyDown or Kind.KeyUp:
                    var k = (int)e.Key;
                    var press = e.Kind == Kind.KeyDown;
                    if (_held[k] != press)
                    {
                        if (_down[k] || _up[k]) return;
                        _held[k] = press;
                        if (press) _down[k] = true; else _up[k] = true;
                    }
                    break;
                case Kind.Text:
                    TypedText += e.Text;
                    break;
            }
            _pending.Dequeue();
        }
    }

    /// Clears the one-frame flags once the frame is over.
    internal void EndFrame()
    {
        PointerDown = PointerUp = false;
        Array.Clear(_down); Array.Clear(_up);
        if (TypedText.Length > 0) TypedText = "";
    }
}
