using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

/// A small UI scene on the real frame loop: a canvas, a full-screen background that catches the
/// pointer but has no handler, and helpers to add widgets and script the pointer in canvas units.
sealed class UiScene : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneObject Canvas { get; }
    public Image Background { get; }

    public UiScene(int? seed = null)
    {
        Host = new HeadlessHost(seed: seed);
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.Transform.SizeDelta = new Vector2(720, 1280);
        var bg = new SceneObject("Background", Canvas.Transform);
        bg.Transform.Stretch();
        Background = bg.AddComponent<Image>();
    }

    public Scene Scene => Host.Scene;
    public PointerEventSystem Pointer => Host.Loop.Pointer;

    /// A 200 x 80 button (unless sized otherwise) with an image as its target graphic.
    public Button AddButton(string name, Vector2 position, Transform? parent = null, Vector2? size = null)
    {
        var o = new SceneObject(name, parent ?? Canvas.Transform);
        o.Transform.SizeDelta = size ?? new Vector2(200, 80);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var img = o.AddComponent<Image>();
        img.Color = Color.FromHex("#4A7BD0");
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// A raycastable image with no handler, drawn over what was added before it.
    public Image AddPanel(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas.Transform);
        o.Transform.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o.AddComponent<Image>();
    }

    /// One frame, so what was built is on screen and can be hit.
    public void Settle() => Host.Step();

    public void Tap(Vector2 at) => Host.Tap(at);

    /// Press at the first point, one frame at each following point, release at the last.
    public void Gesture(params Vector2[] path)
    {
        Host.PointerDown(path[0]);
        Host.Step();
        for (var i = 1; i < path.Length; i++)
        {
            Host.PointerMove(path[i]);
            Host.Step();
        }
        Host.PointerUp(path[^1]);
        Host.Step();
    }

    /// Points written "x y; x y; ...", for theory tables.
    public static Vector2[] Path(string points) => points.Split(';', StringSplitOptions.TrimEntries)
        .Select(p => p.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Select(xy => new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)))
        .ToArray();

    public void Dispose() => Host.Dispose();
}

/// Counts calls, for listeners that must point at this object or at its copy.
sealed class Counter : Behaviour
{
    public int Count;
    public void Hit() => Count++;
}
