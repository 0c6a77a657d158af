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
}
