using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Clips a box's repaint sample by sample. Mesa's llvmpipe lets a multisampled draw under a scissor reach some samples
/// of the row above the box and the column left of it, so a translucent draw that crosses those edges lands there a
/// second time (62 pixels one shade off, on the game screen's timer). Clears under a scissor are exact, so the depth
/// buffer is kept "closed" (0) everywhere but the box being repainted: its clear opens it (Raylib's clear writes depth
/// 1 with the colour), its draws pass only where it is open (Raylib's 2D depths lie in (0, 1], tested less-or-equal),
/// and it is closed again after. Draws do not write depth. Where the buffer has no depth, the test passes everywhere
/// and the scissor alone clips, as before.
/// </summary>
internal sealed unsafe class DepthClip
{
    private const uint DepthBufferBit = 0x100;

    private readonly delegate* unmanaged<float, void> _clearDepth;
    private readonly delegate* unmanaged<uint, void> _clear;

    private DepthClip(nint clearDepth, nint clear)
    {
        _clearDepth = (delegate* unmanaged<float, void>)clearDepth;
        _clear = (delegate* unmanaged<uint, void>)clear;
    }

    /// <summary>The clip for the current GL context, or null when its driver lacks the calls.</summary>
    public static DepthClip? Create()
    {
        var clearDepth = GlProcedures.Find("glClearDepthf");
        var clear = GlProcedures.Find("glClear");
        return clearDepth == 0 || clear == 0 ? null : new DepthClip(clearDepth, clear);
    }

    /// <summary>After the box's clear (under its scissor): its draws reach only the box from now on.</summary>
    public void Open()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    /// <summary>After the box's draws, still under its scissor: the box is closed again.</summary>
    public void Close()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        CloseAll();
    }

    /// <summary>Closes everything the scissor lets through (all of it without one): after a frame drawn whole.</summary>
    public void CloseAll()
    {
        _clearDepth(0);
        _clear(DepthBufferBit);
        _clearDepth(1);
    }
}
