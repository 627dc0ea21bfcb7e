using System.Runtime.InteropServices;

namespace Aquarium.Desktop.Tests;

/// <summary>A top-level X11 window of another process, found by its title, sent what a user's keyboard or a window manager sends.</summary>
/// <remarks>Talks to the display in DISPLAY through its own connection; the events are the ones a window gets in a desktop session.</remarks>
internal sealed unsafe partial class X11Window : IDisposable
{
    private const string Library = "libX11.so.6";
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const int ClientMessage = 33;
    private const long KeyPressMask = 1L << 0;
    private const long KeyReleaseMask = 1L << 1;

    /// <summary>The Escape key's symbol.</summary>
    public const ulong EscapeKey = 0xff1b;

    private readonly IntPtr _display;
    private readonly ulong _window;

    private X11Window(IntPtr display, ulong window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Waits up to <paramref name="timeoutSeconds"/> for a top-level window titled <paramref name="title"/>; null when none shows up.</summary>
    public static X11Window? Find(string title, int timeoutSeconds)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return null;
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        do
        {
            if (FindChild(display, XDefaultRootWindow(display), title) is ulong window)
                return new X11Window(display, window);
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < deadline);
        XCloseDisplay(display);
        return null;
    }

    /// <summary>Presses and releases a key in the window.</summary>
    public void PressKey(ulong keySymbol)
    {
        uint keycode = XKeysymToKeycode(_display, keySymbol);
        foreach ((int type, long mask) in new[] { (KeyPress, KeyPressMask), (KeyRelease, KeyReleaseMask) })
        {
            var key = new XKeyEvent
            {
                type = type,
                display = _display,
                window = _window,
                root = XDefaultRootWindow(_display),
                same_screen = 1,
                keycode = keycode,
            };
            var xevent = new XEvent();
            *(XKeyEvent*)&xevent = key;
            XSendEvent(_display, _window, 0, mask, ref xevent);
        }
        XFlush(_display);
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is clicked (WM_DELETE_WINDOW).</summary>
    public void RequestClose()
    {
        var message = new XClientMessageEvent
        {
            type = ClientMessage,
            display = _display,
            window = _window,
            message_type = XInternAtom(_display, "WM_PROTOCOLS", 0),
            format = 32,
        };
        message.data[0] = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        var xevent = new XEvent();
        *(XClientMessageEvent*)&xevent = message;
        XSendEvent(_display, _window, 0, 0, ref xevent);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    private static ulong? FindChild(IntPtr display, ulong parent, string title)
    {
        if (XQueryTree(display, parent, out _, out _, out IntPtr children, out uint count) == 0)
            return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong child = ((ulong*)children)[i];
                if (TitleOf(display, child) == title)
                    return child;
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    /// <summary>The window's title as GLFW and most toolkits set it (_NET_WM_NAME, UTF-8), or null.</summary>
    private static string? TitleOf(IntPtr display, ulong window)
    {
        ulong property = XInternAtom(display, "_NET_WM_NAME", 0);
        if (XGetWindowProperty(display, window, property, 0, 1024, 0, 0, out _, out _, out ulong count, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
            return null;
        string text = Marshal.PtrToStringUTF8(data, (int)count);
        XFree(data);
        return text;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XKeyEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window;
        public ulong root;
        public ulong subwindow;
        public ulong time;
        public int x, y, x_root, y_root;
        public uint state;
        public uint keycode;
        public int same_screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window;
        public ulong message_type;
        public int format;
        public fixed long data[5];
    }

    /// <summary>The XEvent union: 24 longs, room for every event kind.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long pad[24];
    }

    [LibraryImport(Library)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Library)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Library)] private static partial ulong XDefaultRootWindow(IntPtr display);
    [LibraryImport(Library)] private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);
    [LibraryImport(Library)] private static partial int XFree(IntPtr data);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Library)] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport(Library)] private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XEvent xevent);
    [LibraryImport(Library)] private static partial int XFlush(IntPtr display);
}
