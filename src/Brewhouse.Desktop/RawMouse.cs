using System.Runtime.InteropServices;

namespace Brewhouse.Desktop;

/// <summary>
/// Every press and release of the left button, in order, however quick. raylib compares the button's
/// state at two frames, so a click that goes down and up between them (a script, a stalled frame, a
/// touchpad's tap) is lost, and an up and a down between them look like no change at all. The X
/// server's input extension reports each one as it happens ("raw" events, delivered even while a
/// drag holds the pointer), on a connection of our own. Opened after the window, once the window's own
/// X code has set Xlib up; null where there is no such server or extension (the caller then falls
/// back to raylib's edges).
/// </summary>
internal sealed unsafe partial class RawMouse : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // Offsets in XGenericEventCookie and XIRawEvent on a 64-bit system.
    private const int ExtensionOffset = 32, EventTypeOffset = 36, DataOffset = 48, DetailOffset = 56, EventBytes = 192;
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly List<bool> _edges = new();

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* evt);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    private RawMouse(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The raw button events of the X server <paramref name="display"/> names, or null.</summary>
    public static RawMouse? Open(string? display)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display) || nint.Size != 8) return null;
        nint d = 0;
        try
        {
            d = XOpenDisplay(display);
            if (d == 0) return null;
            // 2.1 or later, or the release that ends a drag is held back by the drag's own grab.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || (major, minor).CompareTo((2, 1)) < 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new RawMouse(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != 0) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// The left button's presses (true) and releases (false) since the last call, in order. Raw
    /// events belong to no window: the caller decides which concern it.
    /// </summary>
    public IReadOnlyList<bool> Drain()
    {
        _edges.Clear();
        if (_display == 0) return _edges;
        byte* evt = stackalloc byte[EventBytes];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, evt);
            if (*(int*)evt != GenericEvent || *(int*)(evt + ExtensionOffset) != _opcode) continue;
            if (XGetEventData(_display, evt) == 0) continue;
            int type = *(int*)(evt + EventTypeOffset);
            byte* raw = *(byte**)(evt + DataOffset);
            if (raw is not null && *(int*)(raw + DetailOffset) == LeftButton && type is RawButtonPress or RawButtonRelease)
                _edges.Add(type == RawButtonPress);
            XFreeEventData(_display, evt);
        }
        return _edges;
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
