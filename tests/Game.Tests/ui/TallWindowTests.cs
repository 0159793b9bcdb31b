using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Tests.flow;
using Quillbrook.Authoring;

namespace Quillbrook.Tests.ui;

/// The game in windows of other shapes, resized while it runs as a player would: a window taller
/// than 9:16 grows the canvas (the HUD and the home window's top bar hold to the top, the board
/// stays in the middle); a wider one keeps the design canvas between side bars.
public sealed class TallWindowTests : IDisposable
{
    readonly FlowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static float Y(SceneObject o) => o.Transform.Position.Y;

    [Theory]
    [InlineData(540, 960, 1280f)]
    // 9:19.5 and 9:19.5 in the window test's size
    [InlineData(900, 1950, 1560f)]
    [InlineData(540, 1170, 1560f)]
    // wider than 9:16: the design canvas
    [InlineData(1000, 700, 1280f)]
    public void The_canvas_follows_the_window_and_the_HUD_holds_to_its_top(int width, int height, float canvasHeight)
    {
        _rig.PastLoading();
        _rig.Host.Scene.Screen.Resize(width, height);
        _rig.Host.Step(2);
        var screen = _rig.Host.Scene.Screen;
        Assert.Equal(new Vector2(720, canvasHeight), screen.CanvasSize);
        var rise = (canvasHeight - 1280f) / 2f;

        // the home window: its backdrop covers the canvas, the coins sit at the top, the gear at the bottom
        var home = _rig.UI.m_Home!;
        var backdrop = home.Transform.Find("Background")!;
        Assert.True(backdrop.Size.Y * backdrop.LocalScale.Y >= canvasHeight - 0.01f, "the backdrop covers the canvas");
        Assert.Equal(568f + rise, Y(home.m_coin!), 2);
        Assert.Equal(-572f - rise, Y(home.m_SettingBtns!.m_Setting!), 2);
        Assert.Equal(0f, home.m_btn!.Transform.Position.Y - home.m_btn.Transform.LocalPosition.Y, 2);

        _rig.Play();
        var plate = _rig.Board.m_ClassicUI!.Transform.Find("ScorePlate")!.SceneObject;
        var pause = _rig.Board.m_Content!.Transform.Find("PauseButton")!.SceneObject;
        var panel = _rig.Board.m_Content.Transform.Find("Panel")!.SceneObject;
        Assert.Equal(548f + rise, Y(plate), 2);
        Assert.Equal(560f + rise, Y(pause), 2);
        // inside the canvas, the board where the design has it
        Assert.InRange(Y(pause) + 42f, 0f, canvasHeight / 2f);
        Assert.Equal(BoardSceneBuilder.BoardTop - 378f, Y(panel), 2);

        // a shot still goes where it is aimed
        _rig.Shoot(3, 2);
        Assert.Equal("|||2|", _rig.BoardText);
    }

    [Fact]
    public void Going_back_to_the_design_shape_puts_everything_back()
    {
        _rig.PastLoading();
        var screen = _rig.Host.Scene.Screen;
        screen.Resize(540, 1170);
        _rig.Host.Step(2);
        screen.Resize(900, 1950);
        _rig.Host.Step(2);
        Assert.Equal(1560f, screen.CanvasSize.Y, 2);
        screen.Resize(540, 960);
        _rig.Host.Step(2);
        Assert.Equal(1280f, screen.CanvasSize.Y, 2);
        Assert.Equal(6.4f, Camera.main!.OrthographicSize, 4);
        Assert.Equal(568f, Y(_rig.UI.m_Home!.m_coin!), 2);
    }
}
