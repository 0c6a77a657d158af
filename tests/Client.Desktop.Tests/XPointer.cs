using System.Runtime.InteropServices;

namespace Client.Desktop.Tests;

/// <summary>
/// Presses the left mouse button at a point of the X display the tests run on (Xvfb), through the XTest
/// extension: how a test clicks in the window of a client that runs as a child process.
/// </summary>
internal static partial class XPointer
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

    /// <summary>Moves the pointer to (x, y) of the screen (pixels from the top left) and clicks there.</summary>
    public static void Click(int x, int y)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to click on (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
            Thread.Sleep(100);
            XTestFakeButtonEvent(display, 1, true, 0);
            XFlush(display);
            Thread.Sleep(100);
            XTestFakeButtonEvent(display, 1, false, 0);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Moves the pointer to (x, y) and presses the left button there, leaving it held.</summary>
    public static void Press(int x, int y) => Send(display =>
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
        Thread.Sleep(60);
        XTestFakeButtonEvent(display, 1, true, 0);
    });

    /// <summary>Moves the pointer (held or not) to (x, y).</summary>
    public static void MoveTo(int x, int y) => Send(display => XTestFakeMotionEvent(display, -1, x, y, 0));

    /// <summary>Lets the left button go where the pointer is.</summary>
    public static void Release() => Send(display => XTestFakeButtonEvent(display, 1, false, 0));

    private static void Send(Action<IntPtr> act)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
        try
        {
            act(display);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
