/*
 * Checks what a draw list makes of a scene: the order of drawing, what is left out, how group
 * alpha combines and which item a point hits. Each test sets up a small hierarchy, calls Build on
 * the host's scene and then reads Items or HitTest. Objects made without a parent still turn up in
 * that scene, so the host has to exist before them.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.Rendering;

public class DrawListTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly DrawList _list = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position and size are local to the parent, whose scale and offset apply on top.
    /// </summary>
    static Image Box(string name, Transform? parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.SizeDelta = new Vector2(w, h);
        return o.AddComponent<Image>();
    }

    string[] Order() => _list.Items.Select(i => i.Graphic.Name).ToArray();

    [Fact]
    public void Canvases_draw_by_sort_order_and_siblings_in_hierarchy_order()
    {
        var top = new SceneObject("top");
        top.AddComponent<Canvas>().SortOrder = 10;
        Box("popup", top.Transform, 0, 0, 100, 100);
        var board = new SceneObject("board");
        Box("field", board.Transform, 0, 0, 700, 1200);
        var brick = Box("brick", board.Transform, 0, 0, 101, 101);
        var nested = new SceneObject("hud", brick.Transform);
        nested.AddComponent<Canvas>().SortOrder = 5;
        Box("score", nested.Transform, 0, 0, 50, 50);
        Box("hidden", board.Transform, 0, 0, 10, 10).SceneObject.SetActive(false);
        Box("off", board.Transform, 0, 0, 10, 10).Enabled = false;

        _list.Build(_host.Scene);

        // The hud canvas leaves its place under brick and draws at 5, after the board and before
        // top at 10, although top was made first. The inactive and the disabled box are missing.
        Assert.Equal(new[] { "field", "brick", "score", "popup" }, Order());
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_a_zero_group_draws_nothing()
    {
        var root = new SceneObject("root");
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var mid = new SceneObject("mid", root.Transform);
        mid.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Box("a", mid.Transform, 0, 0, 10, 10);
        var gone = new SceneObject("gone", root.Transform);
        gone.AddComponent<CanvasGroup>().Alpha = 0;
        Box("b", gone.Transform, 0, 0, 10, 10);

        _list.Build(_host.Scene);

        Assert.Equal(new[] { "a" }, Order());
        // Two nested groups of 0.5 give 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, _list.Items[0].Alpha, 5);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_target_through_parent_transforms_and_masks()
    {
        var root = new SceneObject("root");
        // With scale 2 around x 100, "over" covers 80 to 120 and "under" 0 to 200. The mask covers
        // 50 to 150 around y -400, so x 160 lies outside it.
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        root.Transform.LocalPosition = new Vector3(100, 0, 0);
        Box("under", root.Transform, 0, 0, 100, 100);
        var over = Box("over", root.Transform, 0, 0, 20, 20);
        var ghost = Box("ghost", root.Transform, 0, 0, 200, 200);
        ghost.RaycastTarget = false;
        var view = Box("view", root.Transform, 0, -200, 50, 50);
        view.SceneObject.AddComponent<RectMask>();
        Box("clipped", view.Transform, 0, 0, 500, 500);

        _list.Build(_host.Scene);

        // HitTest returns an index into Items, or a negative number for a miss.
        string? Hit(float x, float y) { var i = _list.HitTest(new Vector2(x, y)); return i < 0 ? null : _list.Items[i].Graphic.Name; }
        Assert.Equal("over", Hit(100, 0));          // centre of the scaled parent
        Assert.Equal("under", Hit(100 + 60, 0));    // outside "over" (20 wide x2), inside "under" (100 wide x2)
        Assert.Null(Hit(100 + 110, 0));             // beyond "under"; the ghost does not catch
        Assert.Equal("clipped", Hit(100, -400));    // inside the mask
        Assert.Null(Hit(100 + 60, -400));           // the clipped child reaches here, the mask does not
    }
}
