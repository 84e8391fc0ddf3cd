using System.Runtime.InteropServices;
using Pillfall.Desktop.Hosting;

namespace Pillfall.Desktop.Tests;

public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void Freed_small_blocks_below_a_live_one_go_back_to_the_system_only_when_trimmed()
    {
        const int Block = 4000, Count = 12_000; // 48 MB in blocks the C heap keeps itself, not in mappings of their own
        var blocks = new nint[Count];
        var before = Resident();
        for (var i = 0; i < Count; i++)
        {
            var p = (byte*)NativeMemory.Alloc(Block);
            new Span<byte>(p, Block).Fill(1);
            blocks[i] = (nint)p;
        }
        var allocated = Resident();
        // All but the last: it holds the heap's top, so freeing cannot shrink the heap from its end.
        for (var i = 0; i < Count - 1; i++) NativeMemory.Free((void*)blocks[i]);
        var freed = Resident();

        Assert.True(NativeHeap.Trim());
        var trimmed = Resident();
        NativeMemory.Free((void*)blocks[^1]);

        const long MiB = 1 << 20;
        var report = $"resident MiB: before {before / MiB}, allocated {allocated / MiB}, freed {freed / MiB}, trimmed {trimmed / MiB}";
        Assert.True(allocated - before > 40 * MiB, report);
        Assert.True(freed - before > 30 * MiB, "freeing alone gave the pages back, so the trim is not what is tested: " + report);
        Assert.True(freed - trimmed > 30 * MiB, report);
    }

    [Fact]
    public void Trims_once_an_interval_however_many_frames()
    {
        var heap = new NativeHeap();

        for (var i = 0; i < 600; i++) heap.AfterFrame();

        Assert.Equal(1, heap.Trims);
    }

    // Environment.WorkingSet reads the kernel's figure afresh each time.
    private static long Resident() => Environment.WorkingSet;
}
