using System.Runtime.InteropServices;

namespace Gearpath.Desktop;

/// <summary>
/// Mouse button presses and releases in the order the X server saw them, read on a connection of the program's
/// own as XInput 2 raw events (which any client may receive beside the window's own events). raylib keeps only
/// each button's state at the end of a frame, so a click that goes down and up within one frame never shows
/// there. Raw events name no window: the caller decides whether a press was meant for the game's window.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    // Xlib's XEvent union is 24 longs.
    private const int EventSize = 24 * sizeof(long);

    private readonly nint _display;
    private readonly int _extension;

    private X11RawButtons(nint display, int extension)
    {
        _display = display;
        _extension = extension;
    }

    /// <summary>The raw events of the X display, or null where there is none or it lacks XInput 2.</summary>
    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            if (SelectRawButtons(display) is { } extension)
            {
                return new X11RawButtons(display, extension);
            }
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the events that came since the last call, oldest first: the X button number (1 left, 2 middle, 3 right) and whether it went down.</summary>
    public void Drain(List<(int Button, bool Pressed)> events)
    {
        var buffer = stackalloc byte[EventSize];
        var cookie = (EventCookie*)buffer;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var header = cookie->Header;
            if (header.Type != GenericEvent || header.Extension != _extension || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }
            if (header.EventType is RawButtonPress or RawButtonRelease)
            {
                events.Add((((RawEvent*)cookie->Data)->Detail, header.EventType == RawButtonPress));
            }
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>The XInput extension's opcode once raw button events are selected; null when the server has no XInput 2.</summary>
    private static int? SelectRawButtons(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
        {
            return null;
        }
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
        {
            return null;
        }
        var mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        _ = XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
        _ = XFlush(display);
        return opcode;
    }

    /// <summary>The fields that every extension event of Xlib starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public EventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading fields of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public EventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, void* xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
