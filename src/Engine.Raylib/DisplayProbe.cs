using System.Runtime.InteropServices;

namespace Quillbrook.Engine.RaylibBackend;

/// Asks the X server whether a window can be opened at all, before raylib tries: raylib crashes
/// inside window creation when the display named by DISPLAY has no server behind it.
public static partial class DisplayProbe
{
    const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    /// Pixels of the X screen the probe found (0 when it did not look).
    public static long ScreenPixels { get; private set; }

    static IntPtr _display;

    /// Closes the probe's connection to the X server, if it has one open.
    public static void Release()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    /// Null when a window can be made (its connection then stays open until Release); otherwise
    /// why not, in a few words.
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"cannot open the display {display}";
            var screen = XDefaultScreen(d);
            ScreenPixels = (long)XDisplayWidth(d, screen) * XDisplayHeight(d, screen);
            // closed once the window is made: closing it right away held the window system's
            // next connection (the window's) back by some 15 ms, a tenth of the first frame
            Release();
            _display = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11) is not installed";
        }
    }
}
