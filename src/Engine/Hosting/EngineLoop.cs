namespace Quillbrook.Engine;

/// One frame, the same for the window and for headless runs: pointer events reach the widgets,
/// the scene updates, the frame is drawn, then the end-of-frame work runs.
public sealed class EngineLoop
{
    public Scene Scene { get; }
    public IRenderer Renderer { get; }
    public DrawList DrawList { get; } = new();
    public UI.PointerEventSystem Pointer { get; }
    /// Stopwatch timestamps of the last frame: when the update and the draw list were done.
    public long UpdateEnd { get; private set; }
    public long DrawListEnd { get; private set; }

    public EngineLoop(Scene scene, IRenderer renderer)
    {
        Scene = scene;
        Renderer = renderer;
        Scene.Current = scene;
        if (renderer is IScreenCapture capture) scene.ScreenCapture ??= capture;
        if (renderer is ISpritePainter painter) scene.SpritePainter ??= painter;
        Pointer = UI.PointerEventSystem.For(scene);
    }

    public void RunFrame(double realDelta)
    {
        Scene.Current = Scene;
        Scene.Input.BeginFrame();
        // presses land on what the player saw: last frame's draw list
        Pointer.Process(Scene.Input, DrawList);
        Scene.Update(realDelta);
        UpdateEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawList.Build(Scene);
        DrawListEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        Renderer.Render(Scene, DrawList);
        Scene.EndFrame();
    }

    /// The window is closing: behaviours hear it, then preferences reach the disk.
    public void Quit()
    {
        Scene.Current = Scene;
        Scene.NotifyQuit();
        Scene.Prefs.Save();
    }
}
