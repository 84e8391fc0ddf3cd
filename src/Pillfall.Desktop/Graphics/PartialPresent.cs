using System.Runtime.InteropServices;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Shows parts of the window's back buffer on screen without swapping it (GLX_MESA_copy_sub_buffer). The back buffer
/// then keeps every frame: the next one redraws only where it differs, straight into it, and only those boxes are
/// put on screen. Offered only where GL draws on the CPU: there every pixel filled or shown costs processor time,
/// and the swap waits for no screen refresh that a copy would miss. A GPU swaps whole frames, in step with its screen.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private const uint GlRenderer = 0x1F01, GlSamples = 0x80A9;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;

    private PartialPresent(nint display, nint drawable, nint copySubBuffer, bool multisampled)
    {
        Multisampled = multisampled;
        _display = display;
        _drawable = drawable;
        _copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
    }

    /// <summary>
    /// Whether the window's buffer has several samples a pixel. Each copy then resolves the whole buffer first (on
    /// llvmpipe about what a whole swap costs), so one box around all the changes costs less than a copy of each.
    /// </summary>
    public bool Multisampled { get; }

    /// <summary>Partial presenting for the current GL context, or null with the reason it is not offered.</summary>
    public static PartialPresent? Create(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return Refuse(out why, "not on this system");
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions))
            return Refuse(out why, "the window's GL is not GLX");
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return Refuse(out why, "the window's GL is not GLX");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return Refuse(out why, "no X library");
        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return Refuse(out why, "the driver cannot show part of a frame");
        var copy = GlProcedures.Find("glXCopySubBufferMESA");
        var getString = GlProcedures.Find("glGetString");
        var getIntegerv = GlProcedures.Find("glGetIntegerv");
        if (copy == 0 || getString == 0 || getIntegerv == 0) return Refuse(out why, "the driver cannot show part of a frame");
        var renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)getString)(GlRenderer)) ?? "";
        if (!IsSoftware(renderer)) return Refuse(out why, "GL draws on a GPU (" + renderer + ")");
        int samples;
        ((delegate* unmanaged<uint, int*, void>)getIntegerv)(GlSamples, &samples);
        return new PartialPresent(display, drawable, copy, samples > 1);
    }

    /// <summary>Mesa's CPU rasterisers name themselves so.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    private static PartialPresent? Refuse(out string why, string reason)
    {
        why = reason;
        return null;
    }

    /// <summary>
    /// Puts one box of the back buffer on screen: from the window's top-left corner, in the buffer's pixels, for a
    /// buffer this high.
    /// </summary>
    public void Show(int x, int y, int width, int height, int bufferHeight)
    {
        if (width <= 0 || height <= 0) return;
        // GLX counts from the bottom row.
        _copySubBuffer(_display, _drawable, x, bufferHeight - y - height, width, height);
    }
}
