/*
 * Feeds one frame's pointer, key and text input to an InputState, taking one of two routes. When
 * the GLFW event hooks are installed, it replays the drained events in order; otherwise it
 * compares raylib's polled state key by key. Both routes share one key table and the last pointer
 * position fed, and typed characters follow either one. RaylibHost calls it after updating the
 * screen size, which the conversion to canvas units depends on.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Turns raylib's mouse and keyboard into the engine's input events, in canvas units.
internal static class RaylibInput
{
    static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    /// <summary>
    /// NaN equals nothing, so the first position read differs from it and is fed as a move.
    /// </summary>
    static Vector2 _last = new(float.NaN);

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        // Adding an offset relies on both enums numbering these keys consecutively: i = 7 pairs D0
        // + 7 with Zero + 7.
        for (var i = 0; i <= 9; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        list.Add((Key.Enter, KeyboardKey.KpEnter));
        // The keypad digits give the same engine keys as the top row, so a Key can occur twice in
        // the table.
        for (var i = 0; i <= 9; i++) list.Add((Key.D0 + i, KeyboardKey.Kp0 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Must stay below Keys: static fields initialise in textual order, and BuildLookup reads that
    /// table.
    /// </summary>
    static readonly Dictionary<int, Key> ByRaylibKey = BuildLookup();
    static readonly List<GlfwEvents.Event> Events = new(16);

    static Dictionary<int, Key> BuildLookup()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, rl) in Keys) map[(int)rl] = key;
        return map;
    }

    public static void Feed(InputState input, ScreenInfo screen)
    {
        if (GlfwEvents.Installed) FeedEvents(input, screen);
        else FeedPolled(input, screen);
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame all arrive.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.FeedText(char.ConvertFromUtf32(c));
    }

    /// Every press and release of the last poll, in the order they came.
    static void FeedEvents(InputState input, ScreenInfo screen)
    {
        Events.Clear();
        GlfwEvents.Drain(Events);
        foreach (var e in Events)
        {
            if (e.Kind == GlfwEvents.Kind.Mouse)
            {
                if (e.Code != (int)MouseButton.Left) continue;
                var at = screen.ScreenToCanvas(e.Position);
                if (e.Action == 1) input.FeedPointerDown(at); else input.FeedPointerUp(at);
                // Remembering the button's position avoids a redundant move below when the pointer
                // has not left it.
                _last = at;
            }
            else if (ByRaylibKey.TryGetValue(e.Code, out var key))
            {
                if (e.Action == 1) input.FeedKeyDown(key); else input.FeedKeyUp(key);
            }
        }
        var canvas = screen.ScreenToCanvas(Raylib.GetMousePosition());
        if (canvas != _last) { input.FeedPointerMove(canvas); _last = canvas; }
    }

    /// Raylib's state at the end of the poll: what changed since the frame before.
    static void FeedPolled(InputState input, ScreenInfo screen)
    {
        // The move goes first, so a press lands where the pointer already is.
        var canvas = screen.ScreenToCanvas(Raylib.GetMousePosition());
        if (canvas != _last) { input.FeedPointerMove(canvas); _last = canvas; }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.FeedPointerDown(canvas);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.FeedPointerUp(canvas);

        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyPressed(rl)) input.FeedKeyDown(key);
            if (Raylib.IsKeyReleased(rl)) input.FeedKeyUp(key);
        }
    }
}
