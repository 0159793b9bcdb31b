using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Every mouse-button and key event of the window, in order, as the window system delivers them.
/// Raylib only keeps the state at the end of each frame's event poll, so a press and release that
/// arrive together (a touchpad tap, a quick key) would cancel out. Raylib's library does not export
/// its window library's functions, but keeps their symbols; the callbacks are put in front of
/// raylib's own, which still run, so raylib's state stays as it was.
internal static unsafe class GlfwEvents
{
    public enum Kind : byte { Mouse, Key }

    public readonly record struct Event(Kind Kind, int Code, int Action, Vector2 Position);

    const int Release = 0, Press = 1;

    // room made ahead: the first press of the game would otherwise grow it, mid-play
    static readonly List<Event> Pending = new(16);
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibMouse;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;

    /// True when the callbacks are in place; otherwise the host reads raylib's per-frame state.
    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        try
        {
            var symbols = FindSymbols("glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols == null) return;
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols[0];
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols[1];
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            _raylibMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouse);
            _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Log.Info($"input: reading raylib's state once a frame ({e.Message}); very quick presses may be missed");
        }
    }

    /// The events since the last call, oldest first.
    public static void Drain(List<Event> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouse(IntPtr window, int button, int action, int mods)
    {
        // raylib's own first: it keeps the cursor position this event happened at
        if (_raylibMouse != null) _raylibMouse(window, button, action, mods);
        if (action is Press or Release) Pending.Add(new Event(Kind.Mouse, button, action, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
        if (action is Press or Release) Pending.Add(new Event(Kind.Key, key, action, default));
    }

    // ---- finding the window library's functions inside raylib's ------------------------------------

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public IntPtr FileName, Base, SymbolName, SymbolAddress; }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);

    /// The loaded addresses of the named symbols of raylib's library, or null when they cannot be
    /// found for certain (a stripped build, another layout).
    static IntPtr[]? FindSymbols(params string[] names)
    {
        const string Anchor = "InitWindow";
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(lib, Anchor);
        if (dladdr(anchor, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var table = ReadSymbolTable(File.ReadAllBytes(path), [Anchor, .. names]);
        // the file's addresses must land where the loader put the exported one
        if (!table.TryGetValue(Anchor, out var a) || info.Base + (nint)a != anchor) return null;
        var found = new IntPtr[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!table.TryGetValue(names[i], out var v) || v == 0) return null;
            found[i] = info.Base + (nint)v;
        }
        return found;
    }

    /// Values of the wanted symbols from an ELF64 little-endian file's full symbol table.
    static Dictionary<string, ulong> ReadSymbolTable(byte[] elf, string[] wanted)
    {
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var want = new HashSet<string>(wanted, StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var sh = f.Slice(shoff + i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var strs = f.Slice(shoff + link * shentsize, shentsize);
            var strOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strs[24..]);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var sym = f.Slice(at, 24);
                var nameAt = strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var end = f[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(f.Slice(nameAt, end));
                if (want.Contains(name)) result[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return result;
    }
}
