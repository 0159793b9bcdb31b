using System.Globalization;
using Quillbrook.Engine.RaylibBackend;
using Raylib_cs;

// The floor for bench/window.sh: an empty raylib window of the game's size, cleared every frame
// at the game's frame rate, measured by the same recorder the game's --perf uses.
// Usage: Quillbrook.WindowFloor FRAMES PERF_FILE
var frames = int.Parse(args[0], CultureInfo.InvariantCulture);
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "floor");
Raylib.SetTargetFPS(60);
using (var perf = new FrameRecorder(args[1], "floor"))
{
    for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
    {
        perf.BeginFrame();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(15, 15, 23, 255));
        Rlgl.DrawRenderBatchActive();
        var drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpu = FrameRecorder.ThreadCpuNs();
        Raylib.EndDrawing();
        perf.EndFrame(start, start, drawn, cpu, FrameRecorder.Other, 0, 0);
    }
    perf.Finish();
}
Raylib.CloseWindow();
