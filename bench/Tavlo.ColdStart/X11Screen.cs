using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavlo.ColdStart;

/// <summary>
/// The X display the probed programs open their windows on: which top-level windows are shown, and
/// the colour of one pixel of a window, read back from the server as a screen grab would.
/// </summary>
public sealed unsafe partial class X11Screen : IDisposable
{
    private const string Library = "libX11.so.6";
    private const int IsViewable = 2;
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    private readonly nint _display;
    private readonly nuint _root;

    private X11Screen(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>Opens the display named by DISPLAY; null when there is none.</summary>
    public static X11Screen? Open()
    {
        // A window that goes away between two calls is an error reply, not a reason to quit the probe.
        XSetErrorHandler(&IgnoreError);
        nint display = XOpenDisplay(0);
        return display == 0 ? null : new X11Screen(display);
    }

    /// <summary>The top-level windows now on screen.</summary>
    public HashSet<nuint> ShownWindows()
    {
        var shown = new HashSet<nuint>();
        if (XQueryTree(_display, _root, out _, out _, out nint children, out uint count) == 0)
            return shown;
        var windows = new ReadOnlySpan<nuint>((void*)children, (int)count);
        foreach (nuint window in windows)
        {
            if (XGetWindowAttributes(_display, window, out var attributes) != 0
                && attributes.MapState == IsViewable && attributes.Width > 1 && attributes.Height > 1)
                shown.Add(window);
        }
        if (children != 0)
            _ = XFree(children);
        return shown;
    }

    /// <summary>The colour (0xRRGGBB) at the centre of <paramref name="window"/>; null when it cannot be read.</summary>
    public uint? CentrePixel(nuint window)
    {
        if (XGetWindowAttributes(_display, window, out var attributes) == 0 || attributes.MapState != IsViewable)
            return null;
        nint image = XGetImage(_display, window, attributes.Width / 2, attributes.Height / 2, 1, 1, AllPlanes, ZPixmap);
        if (image == 0)
            return null;
        uint pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
        _ = XDestroyImage(image);
        return pixel;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(Library)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);

    [LibraryImport(Library)]
    private static partial int XGetWindowAttributes(nint display, nuint window, out WindowAttributes attributes);

    [LibraryImport(Library)]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(Library)]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport(Library)]
    private static partial int XDestroyImage(nint image);
}
