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
/// feeds events between frames; "down" and "up" hold for the one frame after the event.
public sealed class InputState
{
    readonly ScreenInfo _screen;
    readonly bool[] _held = new bool[(int)Key.Z + 1];
    readonly bool[] _down = new bool[(int)Key.Z + 1];
    readonly bool[] _up = new bool[(int)Key.Z + 1];

    public InputState(ScreenInfo screen) => _screen = screen;

    /// Pointer position in canvas units (origin at the canvas centre, y up).
    public Vector2 PointerPosition { get; private set; }
    /// Pointer position as a fraction of the canvas: (0, 0) bottom-left, (1, 1) top-right.
    public Vector2 PointerViewport => new(PointerPosition.X / _screen.DesignWidth + 0.5f, PointerPosition.Y / _screen.DesignHeight + 0.5f);
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// Text typed this frame (for name fields and the like).
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    public void FeedPointerMove(Vector2 canvas) => PointerPosition = canvas;

    public void FeedPointerDown(Vector2 canvas)
    {
        PointerPosition = canvas;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerDown = true;
    }

    public void FeedPointerUp(Vector2 canvas)
    {
        PointerPosition = canvas;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerUp = true;
    }

    public void FeedKeyDown(Key k)
    {
        if (_held[(int)k]) return;
        _held[(int)k] = true;
        _down[(int)k] = true;
    }

    public void FeedKeyUp(Key k)
    {
        if (!_held[(int)k]) return;
        _held[(int)k] = false;
        _up[(int)k] = true;
    }

    public void FeedText(string text) => TypedText += text;

    /// Clears the one-frame flags once the frame is over.
    internal void EndFrame()
    {
        PointerDown = PointerUp = false;
        Array.Clear(_down); Array.Clear(_up);
        if (TypedText.Length > 0) TypedText = "";
    }
}
