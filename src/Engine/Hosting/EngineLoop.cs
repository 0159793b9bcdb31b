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

    /// For a renderer that draws nothing: the frame's draw list is then only needed by the next
    /// frame's press or release, so it is built at that point instead, from the same scene it would
    /// have seen. A frame whose end changes the scene (a queued destroy, an end-of-frame wait)
    /// builds it as usual. The pointer's hover state (hit object, over-UI) is only kept on frames
    /// that press or release.
    public bool DrawListOnDemand { get; set; }
    // the draw list is older than last frame's scene
    bool _listBehind;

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
        if (_listBehind && Pointer.NeedsDrawList(Scene.Input))
        {
            // nothing has touched the scene since last frame's update ended
            DrawList.Build(Scene);
            _listBehind = false;
        }
        Pointer.Process(Scene.Input, _listBehind ? null : DrawList);
        Scene.Update(realDelta);
        UpdateEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        if (DrawListOnDemand && !Scene.EndFrameChangesScene) _listBehind = true;
        else
        {
            DrawList.Build(Scene);
            _listBehind = false;
        }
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
        // a capture still being written would be left half done when the process ends
        if (!Scene.WaitForBackgroundWork(TimeSpan.FromSeconds(5))) Log.Warning("the game ended with a file still being written");
    }
}
