using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// A frame that stays between frames: a colour buffer of the window's size and with as many samples a pixel as the
/// window's own, drawn into instead of the window, so a frame need only redraw where it differs from the last one.
/// Once drawn it is copied sample for sample into the window's buffer, so the window shows just what drawing there
/// would have given. Raylib has no such buffers, so the few GL calls it takes are looked up from the driver.
/// </summary>
internal sealed unsafe class KeptFrame : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, Rgba8 = 0x8058, FramebufferComplete = 0x8CD5;
    private const uint DepthAttachment = 0x8D00, Depth24 = 0x81A6;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600, SamplesQuery = 0x80A9;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint> _getError;
    private readonly delegate* unmanaged<uint, uint, void> _clipControl;
    private readonly int _samples;
    private bool _copyChecked;
    private System.Numerics.Matrix4x4 _projection;

    private uint _framebuffer;
    private uint _colour;
    private uint _depth;
    private readonly bool _withDepth;

    private KeptFrame(Func<string, nint> find, bool singleSample = false)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindFramebuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Need(find, "glCheckFramebufferStatus");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Need(find, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Need(find, "glFramebufferRenderbuffer");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Need(find, "glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Need(find, "glGetIntegerv");
        _getError = (delegate* unmanaged<uint>)Need(find, "glGetError");
        // Optional: without it the caller turns its projection over instead.
        _clipControl = (delegate* unmanaged<uint, uint, void>)find("glClipControl");
        int samples;
        _bindFramebuffer(Framebuffer, 0);
        _getIntegerv(SamplesQuery, &samples);
        WindowSamples = Math.Max(0, samples);
        _samples = singleSample ? 0 : WindowSamples;
        // Frames repainted a box at a time clip each box by depth as well (DepthClip); a picture to read needs none.
        _withDepth = !singleSample;
    }

    /// <summary>Samples a pixel of the window's own buffer (0 for one).</summary>
    public int WindowSamples { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The kept frame for the current GL context, or null (with the reason) when the driver offers none.</summary>
    public static KeptFrame? Create(out string? why) => Create(out why, singleSample: false);

    private static KeptFrame? Create(out string? why, bool singleSample)
    {
        why = null;
        try
        {
            return new KeptFrame(GlProcedures.Find, singleSample);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or InvalidOperationException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A buffer of one sample a pixel that the window's picture is resolved into to be read back, so a picture
    /// taken of a multisampled window holds its smoothed edges, as the screen shows them; null (with the reason)
    /// when the driver offers none.
    /// </summary>
    public static KeptFrame? CreateResolving(out string? why) => Create(out why, singleSample: true);

    /// <summary>
    /// Resolves the window's buffer, this size, into this one and leaves it bound for reading (until
    /// <see cref="DrawToWindow"/>). False when the driver refused.
    /// </summary>
    public bool ResolveWindow(int width, int height)
    {
        for (var i = 0; i < 16 && _getError() != 0; i++) { }
        if (!BindForDrawing(width, height, out _)) return false;
        _bindFramebuffer(ReadFramebuffer, 0);
        _bindFramebuffer(DrawFramebuffer, _framebuffer);
        _blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, _framebuffer);
        return _getError() == 0;
    }

    /// <summary>
    /// Makes the buffers this size if they are not (their contents are then undefined: the caller redraws all) and
    /// draws into them from now on. False when the driver cannot make such a buffer.
    /// </summary>
    public bool BindForDrawing(int width, int height, out bool remade)
    {
        remade = false;
        if (_framebuffer == 0 || width != Width || height != Height)
        {
            Release();
            remade = true;
            if (width <= 0 || height <= 0) return false;
            uint fb, rb;
            _genFramebuffers(1, &fb);
            _genRenderbuffers(1, &rb);
            _framebuffer = fb;
            _colour = rb;
            _bindRenderbuffer(Renderbuffer, rb);
            _renderbufferStorageMultisample(Renderbuffer, _samples, Rgba8, width, height);
            _bindRenderbuffer(Renderbuffer, 0);
            _bindFramebuffer(Framebuffer, fb);
            _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb);
            if (_withDepth)
            {
                uint depth;
                _genRenderbuffers(1, &depth);
                _depth = depth;
                _bindRenderbuffer(Renderbuffer, depth);
                _renderbufferStorageMultisample(Renderbuffer, _samples, Depth24, width, height);
                _bindRenderbuffer(Renderbuffer, 0);
                _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
            }
            var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
            if (!complete)
            {
                _bindFramebuffer(Framebuffer, 0);
                Release();
                return false;
            }
            Width = width;
            Height = height;
            return true;
        }
        _bindFramebuffer(Framebuffer, _framebuffer);
        return true;
    }

    /// <summary>
    /// Copies the kept frame into the window's buffer and leaves the window's buffer bound. False when the driver
    /// refused the copy (checked the first time): the frame is then not on the window, and the caller stops keeping.
    /// </summary>
    public bool CopyToWindow()
    {
        // Errors left by earlier calls are not the copy's (a lost context may report one for ever: a few at most).
        for (var i = 0; !_copyChecked && i < 16 && _getError() != 0; i++) { }
        _bindFramebuffer(ReadFramebuffer, _framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, Width, Height, 0, Height, Width, 0, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        if (_copyChecked) return true;
        _copyChecked = true;
        return _getError() == 0;
    }

    /// <summary>
    /// Starts filling the kept frame from its top row, as GL fills a window's buffer, so pixel edges fall where they
    /// would in the window (the copy turns it back over). A driver without clip control gets Raylib's projection
    /// turned upside down instead, its shapes then facing away and so not culled. Flush Raylib's batch before and
    /// after: the orientation is GL state, not part of the batch.
    /// </summary>
    public void StartFilling()
    {
        if (_clipControl != null)
        {
            // GL_UPPER_LEFT, with GL's own depth range.
            _clipControl(0x8CA2u, 0x935Eu);
            return;
        }
        _projection = Rlgl.GetMatrixProjection();
        var flipped = _projection;
        flipped.M21 = -flipped.M21;
        flipped.M22 = -flipped.M22;
        flipped.M23 = -flipped.M23;
        flipped.M24 = -flipped.M24;
        Rlgl.SetMatrixProjection(flipped);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to filling from the bottom row, as GL fills everything else.</summary>
    public void EndFilling()
    {
        if (_clipControl != null)
        {
            _clipControl(0x8CA1u, 0x935Eu);
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_projection);
    }

    /// <summary>Draws into the window's own buffer for this frame, leaving the kept frame as it is.</summary>
    public void DrawToWindow() => _bindFramebuffer(Framebuffer, 0);

    private void Release()
    {
        if (_framebuffer != 0)
        {
            var fb = _framebuffer;
            _deleteFramebuffers(1, &fb);
        }
        foreach (var buffer in (ReadOnlySpan<uint>)[_colour, _depth])
        {
            if (buffer == 0) continue;
            var rb = buffer;
            _deleteRenderbuffers(1, &rb);
        }
        _framebuffer = _colour = _depth = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();

    private static nint Need(Func<string, nint> find, string name)
    {
        var p = find(name);
        return p != 0 ? p : throw new EntryPointNotFoundException("the GL driver has no " + name);
    }
}

/// <summary>GL entry points by name, from whichever window-system library made the context.</summary>
internal static unsafe partial class GlProcedures
{
    public static nint Find(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            var p = WglGetProcAddress(name);
            // wglGetProcAddress answers 0 to 3 or -1 for what opengl32.dll itself exports.
            if (p is >= -1 and <= 3) return NativeLibrary.TryGetExport(NativeLibrary.Load("opengl32.dll"), name, out p) ? p : 0;
            return p;
        }
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryGetExport(NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL"), name, out var mac) ? mac : 0;
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
        {
            var p = Call((delegate* unmanaged<byte*, nint>)glx, name);
            if (p != 0) return p;
        }
        if (NativeLibrary.TryLoad("libEGL.so.1", out var egl) && NativeLibrary.TryGetExport(egl, "eglGetProcAddress", out var eglGet))
            return Call((delegate* unmanaged<byte*, nint>)eglGet, name);
        return 0;
    }

    private static nint Call(delegate* unmanaged<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return get(p);
    }

    [LibraryImport("opengl32.dll", EntryPoint = "wglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint WglGetProcAddress(string name);
}
