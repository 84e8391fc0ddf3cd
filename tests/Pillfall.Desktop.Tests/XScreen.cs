using System.Globalization;
using System.Runtime.InteropServices;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// What the X server shows of a window, read with XGetImage: the pixels a player sees, not the ones the game says it
/// drew. Also a plain window of one colour laid over it and taken away, as another program's window would be; used through GameWindow.
/// </summary>
public sealed partial class XScreen : IDisposable
{
    private readonly nint _display;

    public XScreen(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException("cannot open X display " + display);
    }

    public void Dispose() => XCloseDisplay(_display);

    private static nuint Id(string window) => nuint.Parse(window, CultureInfo.InvariantCulture);

    /// <summary>The window's pixels as they are on screen, as RGBA with an opaque alpha.</summary>
    public (int Width, int Height, byte[] Rgba) Shown(string window)
    {
        var id = Id(window);
        XGetGeometry(_display, id, out _, out _, out _, out var width, out var height, out _, out _);
        return Image(id, 0, 0, width, height, window);
    }

    /// <summary>The screen where the window stands, whatever lies over it there.</summary>
    public (int Width, int Height, byte[] Rgba) OnScreen(string window)
    {
        var id = Id(window);
        XGetGeometry(_display, id, out var root, out _, out _, out var width, out var height, out _, out _);
        XTranslateCoordinates(_display, id, root, 0, 0, out var x, out var y, out _);
        return Image(root, x, y, width, height, window);
    }

    private unsafe (int Width, int Height, byte[] Rgba) Image(nuint drawable, int left, int top, uint width, uint height, string window)
    {
        const int zPixmap = 2;
        var image = (XImage*)XGetImage(_display, drawable, left, top, width, height, nuint.MaxValue, zPixmap);
        if (image == null) throw new InvalidOperationException("XGetImage refused window " + window);
        try
        {
            if (image->BitsPerPixel != 32) throw new InvalidOperationException($"{image->BitsPerPixel} bits a pixel");
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                var row = (byte*)image->Data + y * image->BytesPerLine;
                for (var x = 0; x < width; x++)
                {
                    // A 24-bit TrueColor pixel in a little-endian word: blue, green, red, unused.
                    var o = (y * (int)width + x) * 4;
                    rgba[o] = row[x * 4 + 2];
                    rgba[o + 1] = row[x * 4 + 1];
                    rgba[o + 2] = row[x * 4];
                    rgba[o + 3] = 255;
                }
            }
            return ((int)width, (int)height, rgba);
        }
        finally
        {
            ((delegate* unmanaged<XImage*, int>)image->DestroyImage)(image);
        }
    }

    /// <summary>Lays a window of one colour exactly over this one, as another program's window would; <see cref="Uncover"/> takes it away.</summary>
    public nuint Cover(string window, uint rgb)
    {
        var id = Id(window);
        XGetGeometry(_display, id, out var root, out _, out _, out var width, out var height, out _, out _);
        XTranslateCoordinates(_display, id, root, 0, 0, out var x, out var y, out _);
        var cover = XCreateSimpleWindow(_display, root, x, y, width, height, 0, 0, rgb);
        // Placed where it is asked, with no window manager to ask.
        var attributes = new XSetWindowAttributes { OverrideRedirect = 1 };
        const nuint cwOverrideRedirect = 1 << 9;
        XChangeWindowAttributes(_display, cover, cwOverrideRedirect, ref attributes);
        XMapRaised(_display, cover);
        XSync(_display, 0);
        return cover;
    }

    public void Uncover(nuint cover)
    {
        XDestroyWindow(_display, cover);
        XSync(_display, 0);
    }

    /// <summary>Whether the screen shows only this colour where the window stands (a cover lies over all of it).</summary>
    public bool ShowsOnly(string window, uint rgb)
    {
        var (_, _, rgba) = OnScreen(window);
        var (r, g, b) = ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        for (var p = 0; p < rgba.Length; p += 4)
            if (rgba[p] != r || rgba[p + 1] != g || rgba[p + 2] != b) return false;
        return true;
    }

    /// <summary>Pixels of two RGBA pictures of one size whose colours differ (the screen has no alpha to compare).</summary>
    public static int DifferingColours(byte[] a, byte[] b)
    {
        var n = 0;
        for (var p = 0; p < a.Length; p += 4)
            if (a[p] != b[p] || a[p + 1] != b[p + 1] || a[p + 2] != b[p + 2]) n++;
        return n;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public nint Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
        public nint ObData;
        public nint CreateImage, DestroyImage;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap, BackgroundPixel, BorderPixmap, BorderPixel;
        public int BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint EventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap, Cursor;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);

    [LibraryImport(X11)]
    private static partial int XChangeWindowAttributes(nint display, nuint window, nuint mask, ref XSetWindowAttributes attributes);

    [LibraryImport(X11)]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);
}
