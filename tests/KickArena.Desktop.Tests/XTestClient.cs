using System.Runtime.InteropServices;

namespace KickArena.Desktop.Tests;

/// <summary>
/// A small X client that plays the user: finds the game's window, gives it the keyboard focus,
/// presses keys (through the XTEST extension) and asks the window to close the way a window
/// manager does (WM_DELETE_WINDOW).
/// </summary>
internal sealed unsafe class XTestClient : IDisposable
{
    private const int ClientMessage = 33;
    private const int RevertToPointerRoot = 1;
    private const nuint PointerRoot = 1;

    private readonly nint _x11;
    private readonly nint _xtst;
    private readonly nint _display;

    private XTestClient(nint x11, nint xtst, nint display)
    {
        _x11 = x11;
        _xtst = xtst;
        _display = display;
    }

    /// <summary>Why no client can be made here, or none.</summary>
    public static string? WhyUnavailable =>
        !OperatingSystem.IsLinux() ? "X clients are only driven on Linux"
        : !NativeLibrary.TryLoad("libXtst.so.6", out var h) ? "libXtst.so.6 (the XTEST client library) is not installed"
        : Free(h);

    public static XTestClient Connect(string displayName)
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        var xtst = NativeLibrary.Load("libXtst.so.6");
        var name = Marshal.StringToHGlobalAnsi(displayName);
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            // Xlib's default error handler ends the process (a window can vanish between two
            // requests while another test's game closes); errors only mean "not found" here.
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            setHandler(&IgnoreError);
            var display = open(name);
            if (display == 0)
            {
                throw new InvalidOperationException($"cannot connect to {displayName}");
            }

            return new XTestClient(x11, xtst, display);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>The top-level window titled <paramref name="title"/>, or 0.</summary>
    public nuint FindWindow(string title)
    {
        var defaultRoot = (delegate* unmanaged<nint, nuint>)Export(_x11, "XDefaultRootWindow");
        var queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)Export(_x11, "XQueryTree");
        var fetchName = (delegate* unmanaged<nint, nuint, nint*, int>)Export(_x11, "XFetchName");
        var free = (delegate* unmanaged<void*, int>)Export(_x11, "XFree");
        nuint root, parent;
        nuint* children;
        uint count;
        if (queryTree(_display, defaultRoot(_display), &root, &parent, &children, &count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                nint name;
                if (fetchName(_display, children[i], &name) != 0 && name != 0)
                {
                    var text = Marshal.PtrToStringAnsi(name);
                    free((void*)name);
                    if (text == title)
                    {
                        return children[i];
                    }
                }
            }
        }
        finally
        {
            if (children is not null)
            {
                free(children);
            }
        }

        return 0;
    }

    /// <summary>The pixels of a rectangle of the window as 0xRRGGBB values, row by row (24-bit screens).</summary>
    public int[] Grab(nuint window, int x, int y, int width, int height)
    {
        var getImage = (delegate* unmanaged<nint, nuint, int, int, uint, uint, nuint, int, byte*>)Export(_x11, "XGetImage");
        var destroy = (delegate* unmanaged<byte*, int>)Export(_x11, "XDestroyImage");
        const int zPixmap = 2;
        var image = getImage(_display, window, x, y, (uint)width, (uint)height, nuint.MaxValue, zPixmap);
        if (image is null)
        {
            return [];
        }

        try
        {
            // XImage: width, height, xoffset, format (ints), data (pointer), then byte order, bitmap
            // unit, bit order, pad, depth, bytes per line, bits per pixel (ints).
            var data = *(byte**)(image + 16);
            var bytesPerLine = *(int*)(image + 44);
            var bitsPerPixel = *(int*)(image + 48);
            if (bitsPerPixel != 32)
            {
                return [];
            }

            var pixels = new int[width * height];
            for (var row = 0; row < height; row++)
            {
                for (var col = 0; col < width; col++)
                {
                    pixels[(row * width) + col] = *(int*)(data + (row * bytesPerLine) + (col * 4)) & 0xFFFFFF;
                }
            }

            return pixels;
        }
        finally
        {
            destroy(image);
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size(nuint window)
    {
        var attributes = (delegate* unmanaged<nint, nuint, void*, int>)Export(_x11, "XGetWindowAttributes");
        // XWindowAttributes starts with x, y, width, height (ints); the whole struct is under 256 bytes.
        var buffer = stackalloc byte[256];
        return attributes(_display, window, buffer) == 0 ? (0, 0) : (*(int*)(buffer + 8), *(int*)(buffer + 12));
    }

    /// <summary>
    /// Sends the keyboard to whatever window is under the pointer, and puts the pointer at the
    /// screen's centre, which the game's window covers windowed (centred) and full screen alike.
    /// Unlike focusing the window itself this survives the window being remapped.
    /// </summary>
    public void FocusScreenCentre()
    {
        var setFocus = (delegate* unmanaged<nint, nuint, int, nuint, int>)Export(_x11, "XSetInputFocus");
        var warp = (delegate* unmanaged<nint, nuint, nuint, int, int, uint, uint, int, int, int>)Export(_x11, "XWarpPointer");
        var defaultRoot = (delegate* unmanaged<nint, nuint>)Export(_x11, "XDefaultRootWindow");
        setFocus(_display, PointerRoot, RevertToPointerRoot, 0);
        warp(_display, 0, defaultRoot(_display), 0, 0, 0, 0, 640, 360);
        Flush();
    }

    /// <summary>Presses a key given by its keysym (Escape is 0xFF1B), holds it briefly and releases it.</summary>
    public void Tap(uint keysym)
    {
        var toKeycode = (delegate* unmanaged<nint, nuint, byte>)Export(_x11, "XKeysymToKeycode");
        var fake = (delegate* unmanaged<nint, uint, int, nuint, int>)Export(_xtst, "XTestFakeKeyEvent");
        var code = toKeycode(_display, keysym);
        fake(_display, code, 1, 0);
        Flush();
        // Held across a few frames: the game reads key states once per frame.
        Thread.Sleep(150);
        fake(_display, code, 0, 0);
        Flush();
        // And a gap, so that a following press never shares a frame with this release.
        Thread.Sleep(150);
    }

    /// <summary>Presses the keys given by their keysyms together, holds them for <paramref name="holdMilliseconds"/> and releases them.</summary>
    public void Hold(int holdMilliseconds, params uint[] keysyms)
    {
        var toKeycode = (delegate* unmanaged<nint, nuint, byte>)Export(_x11, "XKeysymToKeycode");
        var fake = (delegate* unmanaged<nint, uint, int, nuint, int>)Export(_xtst, "XTestFakeKeyEvent");
        foreach (var keysym in keysyms)
        {
            fake(_display, toKeycode(_display, keysym), 1, 0);
        }

        Flush();
        Thread.Sleep(holdMilliseconds);
        foreach (var keysym in keysyms)
        {
            fake(_display, toKeycode(_display, keysym), 0, 0);
        }

        Flush();
        Thread.Sleep(150);
    }

    /// <summary>
    /// Puts the pointer at (<paramref name="x"/>, <paramref name="y"/>) in the window, lets the game
    /// see it there, then presses the left button and releases it after <paramref name="holdMilliseconds"/>
    /// (0: both in one request, as a quick touchpad tap arrives).
    /// </summary>
    public void Click(nuint window, int x, int y, int holdMilliseconds)
    {
        var warp = (delegate* unmanaged<nint, nuint, nuint, int, int, uint, uint, int, int, int>)Export(_x11, "XWarpPointer");
        var fake = (delegate* unmanaged<nint, uint, int, nuint, int>)Export(_xtst, "XTestFakeButtonEvent");
        warp(_display, 0, window, 0, 0, 0, 0, x, y);
        Flush();
        Thread.Sleep(150);
        fake(_display, 1, 1, 0);
        if (holdMilliseconds > 0)
        {
            Flush();
            Thread.Sleep(holdMilliseconds);
        }

        fake(_display, 1, 0, 0);
        Flush();
    }

    /// <summary>
    /// Presses the left button at <paramref name="from"/> in the window, moves the pointer to
    /// <paramref name="to"/> in <paramref name="steps"/> steps a frame or two apart, and leaves the
    /// button held there (release it with <see cref="ReleaseButton"/>).
    /// </summary>
    public void PressAndDrag(nuint window, (int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        var warp = (delegate* unmanaged<nint, nuint, nuint, int, int, uint, uint, int, int, int>)Export(_x11, "XWarpPointer");
        var fake = (delegate* unmanaged<nint, uint, int, nuint, int>)Export(_xtst, "XTestFakeButtonEvent");
        warp(_display, 0, window, 0, 0, 0, 0, from.X, from.Y);
        Flush();
        Thread.Sleep(150);
        fake(_display, 1, 1, 0);
        Flush();
        Thread.Sleep(100);
        for (var i = 1; i <= steps; i++)
        {
            warp(_display, 0, window, 0, 0, 0, 0, from.X + ((to.X - from.X) * i / steps), from.Y + ((to.Y - from.Y) * i / steps));
            Flush();
            Thread.Sleep(30);
        }
    }

    /// <summary>Releases the left button where the pointer is.</summary>
    public void ReleaseButton()
    {
        var fake = (delegate* unmanaged<nint, uint, int, nuint, int>)Export(_xtst, "XTestFakeButtonEvent");
        fake(_display, 1, 0, 0);
        Flush();
    }

    /// <summary>Sends the close request a window manager sends when the user closes the window.</summary>
    public void RequestClose(nuint window)
    {
        var internAtom = (delegate* unmanaged<nint, nint, int, nuint>)Export(_x11, "XInternAtom");
        var sendEvent = (delegate* unmanaged<nint, nuint, int, long, void*, int>)Export(_x11, "XSendEvent");
        var protocols = Atom(internAtom, "WM_PROTOCOLS");
        var delete = Atom(internAtom, "WM_DELETE_WINDOW");

        // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
        var e = stackalloc byte[192];
        new Span<byte>(e, 192).Clear();
        *(int*)e = ClientMessage;
        *(int*)(e + 16) = 1; // send_event
        *(nint*)(e + 24) = _display;
        *(nuint*)(e + 32) = window;
        *(nuint*)(e + 40) = protocols;
        *(int*)(e + 48) = 32; // format
        *(long*)(e + 56) = (long)delete;
        sendEvent(_display, window, 0, 0, e);
        Flush();
    }

    public void Dispose()
    {
        var close = (delegate* unmanaged<nint, int>)Export(_x11, "XCloseDisplay");
        close(_display);
        NativeLibrary.Free(_xtst);
        NativeLibrary.Free(_x11);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private static string? Free(nint handle)
    {
        NativeLibrary.Free(handle);
        return null;
    }

    private static nint Export(nint library, string name) => NativeLibrary.GetExport(library, name);

    private nuint Atom(delegate* unmanaged<nint, nint, int, nuint> internAtom, string name)
    {
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return internAtom(_display, text, 0);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private void Flush()
    {
        var flush = (delegate* unmanaged<nint, int>)Export(_x11, "XFlush");
        flush(_display);
    }
}
