using System.Runtime.InteropServices;

namespace Brewhouse.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, and how large its screen is, before raylib
/// opens the window: raylib's own attempt at a server that is not there ends the process with a
/// segmentation fault, and a remembered window larger than the screen would be opened at full size
/// (gigabytes of frame buffer) before it shrinks.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Library)]
    private static partial int XDisplayHeight(nint display, int screen);

    /// <summary>What the probe found: the screen's size in pixels, or why no window can open there.</summary>
    public readonly record struct Probe(int Width, int Height, string? Problem);

    /// <summary>Connects to <paramref name="display"/> (DISPLAY's value) and hangs up at once.</summary>
    public static Probe Check(string display)
    {
        nint d;
        try { d = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Probe(0, 0, $"no X library ({Library}) to open a window with");
        }
        if (d == 0) return new Probe(0, 0, $"no display to open a window on (DISPLAY={CommandLine.OneLine(display)} names no X server that answers)");
        try
        {
            int screen = XDefaultScreen(d);
            return new Probe(XDisplayWidth(d, screen), XDisplayHeight(d, screen), null);
        }
        finally { XCloseDisplay(d); }
    }
}
