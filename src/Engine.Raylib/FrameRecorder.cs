using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillbrook.Engine.RaylibBackend;

/// What `--perf FILE` writes: one line per frame (the phases of the frame, main-thread CPU,
/// bytes allocated, collections) and a summary at the end, also printed on standard output.
/// It keeps its own work outside the span it measures, so its figures do not count it.
public sealed class FrameRecorder : IDisposable
{
    public const string Waiting = "wait", Resolving = "resolve", Other = "other";

    readonly StreamWriter _out;
    readonly string _label;
    readonly List<float> _frameMs = new(1 << 16), _cpuMs = new(1 << 16);
    readonly List<long> _alloc = new(1 << 16);
    readonly List<string> _phase = new(1 << 16);
    readonly char[] _line = new char[256];
    readonly int[] _gcStart = new int[3];
    long _frameStart, _cpuStart, _allocStart, _lastStart;
    int _frames, _rasterFrames, _skipped, _firstPlay = -1;
    double _firstLoopFrameMs = -1;
    static DateTime _firstShownUtc;

    /// Notes that the process has put its first frame on screen (a host that shows a frame before
    /// its loop runs, the loading window's colours, says so); only the first call counts.
    public static void NoteFirstFrame()
    {
        if (_firstShownUtc == default) _firstShownUtc = DateTime.UtcNow;
    }

    static double SinceStartMs(DateTime utc) => (utc - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    public FrameRecorder(string path, string label)
    {
        _label = label;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _out = new StreamWriter(path, append: false) { AutoFlush = false };
        _out.WriteLine("# frame phase frame_ms update_ms drawlist_ms render_ms present_ms cpu_ms alloc_b gen0 gen1 gen2 switches rasterised");
        for (var g = 0; g < 3; g++) _gcStart[g] = GC.CollectionCount(g);
    }

    /// Main-thread CPU time in nanoseconds (0 where the system cannot say).
    public static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts) == 0 ? ts.Sec * 1_000_000_000 + ts.Nsec : 0;
    }

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        // frame time runs from one frame's start to the next, so it includes the wait for the display
        if (_lastStart != 0) _frameMs.Add((float)Ms(_lastStart, _frameStart));
        _lastStart = _frameStart;
        _cpuStart = ThreadCpuNs();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// After the frame is on screen. The stamps are Stopwatch timestamps taken along the frame;
    /// drawCpuNs is the thread's CPU clock when drawing was done (before the buffer swap), or when
    /// the frame was found to look like the one on screen and was not drawn (not presented).
    public void EndFrame(long updateEnd, long drawListEnd, long drawEnd, long drawCpuNs, string phase, int switches, int rasterised, bool presented = true)
    {
        if (!presented) _skipped++;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        var end = Stopwatch.GetTimestamp();
        if (_firstLoopFrameMs < 0) _firstLoopFrameMs = SinceStartMs(DateTime.UtcNow);
        var cpuMs = (drawCpuNs - _cpuStart) / 1e6f;
        _cpuMs.Add(cpuMs);
        _alloc.Add(allocated);
        _phase.Add(phase);
        if (_firstPlay < 0 && phase == Waiting) _firstPlay = _frames;
        if (rasterised > 0 && _firstPlay >= 0) _rasterFrames++;

        var n = 0;
        Span<char> b = _line;
        Put(b, ref n, _frames); Put(b, ref n, phase);
        Put(b, ref n, Ms(_frameStart, end)); Put(b, ref n, Ms(_frameStart, updateEnd)); Put(b, ref n, Ms(updateEnd, drawListEnd));
        Put(b, ref n, Ms(drawListEnd, drawEnd)); Put(b, ref n, Ms(drawEnd, end)); Put(b, ref n, cpuMs);
        Put(b, ref n, allocated);
        for (var g = 0; g < 3; g++) Put(b, ref n, GC.CollectionCount(g) - _gcStart[g]);
        Put(b, ref n, switches); Put(b, ref n, rasterised);
        _out.Write(b[..(n - 1)]);
        _out.WriteLine();
        _frames++;
    }

    /// Read at the end for the summary: the glyph atlases' texture bytes.
    public Func<long>? GlyphAtlasBytes;
    /// Read at the end for the summary: the sprites' texture bytes (the atlas pages and the
    /// pictures with a texture of their own).
    public Func<long>? SpriteBytes;
    /// Read at the end for the summary: how the frames were drawn (whole, in pieces, checked).
    public Func<string>? Drawing;

    /// Names a sprite painted during the frame under way, so a frame that paints can be traced.
    public void SpritePainted(Sprite sprite, int width, int height) =>
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# painted {_frames} {sprite.Name} {width}x{height}"));

    /// Names a glyph atlas painted during the frame under way: its face, size and glyphs.
    public void GlyphAtlasBuilt(GlyphAtlas atlas) =>
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# atlas {_frames} {atlas.Face.Name.Replace(' ', '_')} {atlas.EmPixels:0}px {atlas.GlyphCount} glyphs {atlas.TextureWidth}x{atlas.TextureHeight}"));

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static void Put(Span<char> b, ref int n, double v) { v.TryFormat(b[n..], out var w, "0.000", CultureInfo.InvariantCulture); n += w; b[n++] = ' '; }
    static void Put(Span<char> b, ref int n, long v) { v.TryFormat(b[n..], out var w, default, CultureInfo.InvariantCulture); n += w; b[n++] = ' '; }
    static void Put(Span<char> b, ref int n, string s) { s.AsSpan().CopyTo(b[n..]); n += s.Length; b[n++] = ' '; }

    /// The summary: written at the end of the file (as comments) and on standard output.
    public void Finish()
    {
        var lines = Summary();
        foreach (var l in lines) _out.WriteLine("# " + l);
        _out.Flush();
        foreach (var l in lines) Console.WriteLine("perf " + _label + ": " + l);
    }

    List<string> Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new List<string>();
        var frames = _frameMs.ToArray();
        var cpu = _cpuMs.ToArray();
        s.Add(string.Create(c, $"frames {_frames}"));
        s.Add(string.Create(c, $"frames_not_drawn {_skipped}"));
        // from the first wait for a shot on: the loading window is not play
        var play = _firstPlay < 0 ? [] : frames.Skip(_firstPlay).ToArray();
        s.Add(string.Create(c, $"frame_ms p50 {P(frames, 50):0.00} p99 {P(frames, 99):0.00} max {frames.DefaultIfEmpty().Max():0.00} play_max {play.DefaultIfEmpty().Max():0.00} play_over25 {play.Count(f => f > 25)}"));
        s.Add(string.Create(c, $"cpu_ms p50 {P(cpu, 50):0.000} p99 {P(cpu, 99):0.000} max {cpu.DefaultIfEmpty().Max():0.000}"));
        // the frames of play alone (waiting for a shot or resolving one): the loading window paints
        // ahead within a budget a frame, and its frames would set the percentiles of a short run
        var inPlay = Enumerable.Range(0, Math.Min(cpu.Length, _phase.Count)).Where(i => _phase[i] is Waiting or Resolving).Select(i => cpu[i]).ToArray();
        if (inPlay.Length > 0)
            s.Add(string.Create(c, $"cpu_ms_play p50 {P(inPlay, 50):0.000} p99 {P(inPlay, 99):0.000} max {inPlay.Max():0.000}"));
        // the first frames build the scene and fill caches: allocation is read from the second second on
        var steady = Enumerable.Range(0, _frames).Where(i => i >= 60).ToArray();
        string Mean(string? phase)
        {
            var pick = steady.Where(i => phase == null || _phase[i] == phase).ToArray();
            return pick.Length == 0 ? "n/a" : (pick.Sum(i => (double)_alloc[i]) / pick.Length).ToString("0.0", c);
        }
        s.Add($"alloc_b_per_frame all {Mean(null)} {Waiting} {Mean(Waiting)} {Resolving} {Mean(Resolving)} max {(steady.Length == 0 ? 0 : steady.Max(i => _alloc[i]))}");
        s.Add(string.Create(c, $"gc gen0 {GC.CollectionCount(0) - _gcStart[0]} gen1 {GC.CollectionCount(1) - _gcStart[1]} gen2 {GC.CollectionCount(2) - _gcStart[2]}"));
        s.Add(string.Create(c, $"play_frames_rasterising {_rasterFrames}"));
        // the first frame on screen, from the start of the process; and the first the frame loop
        // drew (for the game, the loading window with its pictures)
        var first = _firstShownUtc != default ? SinceStartMs(_firstShownUtc) : _firstLoopFrameMs;
        s.Add(string.Create(c, $"first_frame_ms {first:0}"));
        s.Add(string.Create(c, $"first_loop_frame_ms {_firstLoopFrameMs:0}"));
        s.Add(string.Create(c, $"process_cpu_s {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0.00}"));
        s.Add(string.Create(c, $"peak_rss_mb {PeakRssMb():0.0}"));
        if (Drawing != null) s.Add(Drawing());
        if (GlyphAtlasBytes != null) s.Add(string.Create(c, $"glyph_atlas_mb {GlyphAtlasBytes() / 1048576.0:0.00}"));
        if (SpriteBytes != null) s.Add(string.Create(c, $"sprite_textures_mb {SpriteBytes() / 1048576.0:0.00}"));
        var gc = GC.GetGCMemoryInfo();
        s.Add(string.Create(c, $"managed_mb heap {gc.HeapSizeBytes / 1048576.0:0.0} committed {gc.TotalCommittedBytes / 1048576.0:0.0}"));
        return s;
    }

    static float P(float[] values, int pct)
    {
        if (values.Length == 0) return 0;
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        var i = (int)Math.Ceiling(pct / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }

    public void Dispose() => _out.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, out Timespec ts);
}
