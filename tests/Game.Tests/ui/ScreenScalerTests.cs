/*
 * Checks how cameras, canvases and content adapt to the shape of the screen, and the rotation of a
 * spinner, on a headless host without the game. Scene builds a camera, a canvas, a camera marked
 * to be ignored and the scaler, then steps once so that the scaler has run. Later resizes take
 * effect on the next step.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public sealed class ScreenScalerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host
    /// and Dispose ends it.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    (Camera camera, CanvasScaler canvas, Camera ignored) Scene(int width, int height)
    {
        _host.Scene.Screen.Resize(width, height);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var ui = new SceneObject("Canvas");
        var scaler = ui.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1f;
        var other = new SceneObject("Overlay Camera");
        var ignored = other.AddComponent<Camera>();
        ignored.OrthographicSize = 10f;
        other.AddComponent<ScreenScalerIgnore>();
        // Added last, after the size is set and the cameras and the canvas exist, so the single
        // step below adapts them all.
        new SceneObject("Scaler").AddComponent<ScreenScaler>();
        _host.Step();
        return (camera, scaler, ignored);
    }

    /// <summary>
    /// The design shape is 720 / 1280 = 0.5625 and the phone's 900 / 1950 = 0.4615. The view grows
    /// to 10 * 0.5625 / 0.4615 = 12.1875 and the match falls to 0.4615 / 0.5625 = 0.8205.
    /// </summary>
    [Theory]
    // 9:19.5 phone: taller than the design, so the view grows and the canvas leans to the width
    [InlineData(900, 1950, 12.1875f, 0.8205f)]
    // the design shape and a tablet stay as they are
    [InlineData(720, 1280, 10f, 1f)]
    [InlineData(1536, 2048, 10f, 1f)]
    public void Cameras_and_canvases_follow_a_screen_taller_than_the_design(int width, int height, float size, float match)
    {
        var (camera, canvas, ignored) = Scene(width, height);
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(match, canvas.MatchWidthOrHeight, 3);
        Assert.Equal(10f, ignored.OrthographicSize);
    }

    [Fact]
    public void Another_scene_load_does_not_scale_twice_and_a_second_scaler_removes_itself()
    {
        var (camera, canvas, _) = Scene(900, 1950);
        // Scaling the adapted size once more would give about 14.85 instead of 12.1875.
        _host.Scene.NotifyLoaded();
        Assert.Equal(12.1875f, camera.OrthographicSize, 3);
        Assert.Equal(0.8205f, canvas.MatchWidthOrHeight, 3);

        var second = new SceneObject("Scaler 2").AddComponent<ScreenScaler>();
        _host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(12.1875f, camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_window_that_changes_shape_is_adapted_afresh_from_the_values_before()
    {
        var (camera, canvas, ignored) = Scene(720, 1280);
        _host.Scene.Screen.Resize(900, 1950);
        _host.Step();
        Assert.Equal(12.1875f, camera.OrthographicSize, 3);
        Assert.Equal(0.8205f, canvas.MatchWidthOrHeight, 3);
        // taller still: from 10 and 1 again, not from the adapted values
        _host.Scene.Screen.Resize(900, 2100);
        _host.Step();
        // From 10 this gives 13.125; from the adapted 12.1875 it would be about 16.
        Assert.Equal(10f * 0.5625f * 2100f / 900f, camera.OrthographicSize, 3);
        Assert.Equal(900f / 2100f / 0.5625f, canvas.MatchWidthOrHeight, 3);
        // wider than the design: as authored
        _host.Scene.Screen.Resize(1000, 700);
        _host.Step();
        Assert.Equal(10f, camera.OrthographicSize, 4);
        Assert.Equal(1f, canvas.MatchWidthOrHeight, 4);
        Assert.Equal(10f, ignored.OrthographicSize);
    }

    /// <summary>
    /// The limit itself does not shrink. The factor at 1280 equals 1136 / 1280 = 0.8875, slightly
    /// less than 1140 / 1280 = 0.8906, so it drops a little as soon as the limit is passed.
    /// </summary>
    [Theory]
    [InlineData(1280f, 0.8875f)]
    [InlineData(1140f, 1f)]
    [InlineData(960f, 1f)]
    public void Screen_adapt_shrinks_content_only_above_1140(float parentHeight, float scale)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.SizeDelta = new Vector2(720, parentHeight);
        var mine = new SceneObject("Mine", parent.Transform);
        var adapt = parent.AddComponent<ScreenAdapt>();
        // Both references are set before the first step, when the component does its work.
        adapt.m_Parent = parent.Transform;
        adapt.m_Mine = mine.Transform;
        _host.Step();
        Assert.Equal(scale, mine.Transform.LocalScale.X, 4);
        Assert.Equal(scale, mine.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void UI_rotate_turns_clockwise_by_its_speed_per_second()
    {
        var spinner = new SceneObject("Spinner").AddComponent<UIRotate>();
        _host.StepSeconds(1.5);
        // 30 degrees in 1.5 seconds is 20 per second; clockwise is the negative direction.
        Assert.Equal(-30f, spinner.Transform.LocalRotation, 2);
    }
}
