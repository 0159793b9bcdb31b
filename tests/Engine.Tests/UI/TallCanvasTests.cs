using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

/// The window's canvas: as wide as the design, as tall as the main camera sees; root canvases take
/// its size and what is anchored to their edges follows.
public sealed class TallCanvasTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    ScreenInfo Screen => _host.Scene.Screen;

    [Theory]
    // the design shape fills the window
    [InlineData(540, 960, 1280f, 0f, 0f, 540f, 960f)]
    // a 9:19.5 window and a canvas grown to its shape: no bars at all
    [InlineData(540, 1170, 1560f, 0f, 0f, 540f, 1170f)]
    // the same window with the design height: bars above and below
    [InlineData(540, 1170, 1280f, 0f, 105f, 540f, 960f)]
    // a wide window keeps its side bars, whatever the view
    [InlineData(1000, 700, 1280f, 303.125f, 0f, 393.75f, 700f)]
    public void The_canvas_keeps_the_design_width_and_fits_the_window(int w, int h, float view, float x, float y, float vw, float vh)
    {
        Screen.Resize(w, h);
        Screen.SetViewHeight(view);
        Assert.Equal(new Vector2(720, view), Screen.CanvasSize);
        Assert.Equal(w / (float)h, Screen.Aspect, 5);
        var vp = Screen.Viewport;
        Assert.Equal((x, y, vw, vh), (MathF.Round(vp.x, 3), MathF.Round(vp.y, 3), MathF.Round(vp.w, 3), MathF.Round(vp.h, 3)));
        // the window's top corner is the canvas's top corner, or the bar above it
        var topLeft = Screen.ScreenToCanvas(new Vector2(x, y));
        Assert.Equal(-360f, topLeft.X, 3);
        Assert.Equal(view / 2, topLeft.Y, 3);
        Assert.Equal(new Vector2(x, y), Screen.CanvasToScreen(topLeft));
    }

    [Fact]
    public void The_main_camera_decides_the_canvas_height_and_others_do_not()
    {
        var other = new SceneObject("Overlay").AddComponent<Camera>();
        other.OrthographicSize = 9f;
        Assert.Equal(1280f, Screen.ViewHeight);

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.OrthographicSize = 7.8f;
        Assert.Equal(1560f, Screen.ViewHeight, 3);
        Assert.Equal(1560f, Screen.CanvasSize.Y, 3);

        // a pointer at the top edge of the taller canvas is at the top of the viewport
        _host.Scene.Input.FeedPointerMove(new Vector2(0, 780));
        _host.Step();
        Assert.Equal(1f, _host.Scene.Input.PointerViewport.Y, 4);
    }

    (SceneObject canvas, Transform top, Transform bottom, Transform middle, Transform fill, Transform inner) Layout()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        Transform Child(string name, Transform parent, Vector2 anchor, Vector2 at)
        {
            var o = new SceneObject(name, parent);
            o.Transform.AnchorMin = o.Transform.AnchorMax = anchor;
            o.Transform.SizeDelta = new Vector2(100, 50);
            o.Transform.LocalPosition = new Vector3(at, 0);
            return o.Transform;
        }
        var top = Child("Top", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(-290, 560));
        var bottom = Child("Bottom", canvas.Transform, new Vector2(0f, 0f), new Vector2(-290, -572));
        var middle = Child("Middle", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 100));
        var fill = new SceneObject("Window", canvas.Transform).Transform;
        fill.Stretch();
        // anchored inside a stretched window: it follows the canvas edge through it
        var inner = Child("Coins", fill, new Vector2(0.5f, 1f), new Vector2(-210, 566));
        return (canvas, top, bottom, middle, fill, inner);
    }

    [Fact]
    public void A_taller_canvas_moves_what_holds_to_its_edges_and_grows_what_spans_it()
    {
        var (canvas, top, bottom, middle, fill, inner) = Layout();
        var nested = new SceneObject("Overlay", canvas.Transform);
        nested.AddComponent<Canvas>().SortOrder = 5;
        nested.Transform.SizeDelta = new Vector2(10, 10);
        Screen.Resize(900, 1950);
        Screen.SetViewHeight(1560);
        _host.Step();

        Assert.Equal(new Vector2(720, 1560), canvas.Transform.Size);
        Assert.Equal(new Vector2(-290, 700), Flat(top.Position));
        Assert.Equal(new Vector2(-290, -712), Flat(bottom.Position));
        Assert.Equal(new Vector2(0, 100), Flat(middle.Position));
        Assert.Equal(new Vector2(720, 1560), fill.Size);
        Assert.Equal(new Vector2(-210, 706), Flat(inner.Position));
        Assert.Equal(new Vector2(10, 10), nested.Transform.Size);

        // and back: everything where it was laid out
        Screen.SetViewHeight(1280);
        _host.Step();
        Assert.Equal(new Vector2(-290, 560), Flat(top.Position));
        Assert.Equal(new Vector2(-210, 566), Flat(inner.Position));
        Assert.Equal(new Vector2(720, 1280), fill.Size);
    }

    static Vector2 Flat(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));

    [Theory]
    // matching the width keeps the design width on the taller canvas
    [InlineData(0f, 720f, 1560f, 1f)]
    // matching the height keeps the design height and loses width
    [InlineData(1f, 590.769f, 1280f, 1.21875f)]
    // a tall phone's adapted match sits between, in log terms
    [InlineData(0.8205f, 612.124f, 1326.269f, 1.17623f)]
    public void A_canvas_scaler_sizes_its_canvas_by_its_match_and_scales_it_to_fill(float match, float w, float h, float scale)
    {
        var (canvas, _, _, _, _, _) = Layout();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        Screen.Resize(900, 1950);
        Screen.SetViewHeight(1560);
        _host.Step();
        Assert.Equal(w, canvas.Transform.Size.X, 2);
        Assert.Equal(h, canvas.Transform.Size.Y, 2);
        Assert.Equal(scale, canvas.Transform.LocalScale.X, 4);
        // scaled, it spans the window's canvas exactly
        Assert.Equal(1560f, canvas.Transform.Size.Y * canvas.Transform.LocalScale.Y, 1);
    }

    [Fact]
    public void A_backdrop_covers_a_taller_canvas_without_changing_its_shape()
    {
        var (canvas, _, _, _, _, _) = Layout();
        var bg = new SceneObject("Backdrop", canvas.Transform);
        bg.Transform.SizeDelta = new Vector2(720, 1280);
        bg.AddComponent<CoverParent>();
        Screen.Resize(900, 1950);
        Screen.SetViewHeight(1560);
        _host.Step();
        Assert.Equal(1.21875f, bg.Transform.LocalScale.X, 4);
        Assert.Equal(bg.Transform.LocalScale.X, bg.Transform.LocalScale.Y);
    }
}
