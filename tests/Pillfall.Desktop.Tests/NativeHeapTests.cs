using System.Runtime.InteropServices;
using Pillfall.Desktop.Hosting;

namespace Pillfall.Desktop.Tests;

// With the window tests: the games they run in this process trim the C heap themselves (after start-up and every
// ten seconds of play), and one such trim between the frees and the first reading would hand the pages back early.
[Collection(DisplayCollection.Name)]
public sealed partial class NativeHeapTests
{
    private const int Page = 4096;

    [Fact]
    public unsafe void Freed_small_blocks_below_a_live_one_go_back_to_the_system_only_when_trimmed()
    {
        const int Block = 4000, Count = 12_000; // 48 MB in blocks the C heap keeps itself, not in mappings of their own
        var blocks = new nint[Count];
        for (var i = 0; i < Count; i++)
        {
            var p = (byte*)NativeMemory.Alloc(Block);
            new Span<byte>(p, Block).Fill(1);
            blocks[i] = (nint)p;
        }
        // The pages wholly inside the blocks but the last, read page by page: what other threads of the test
        // process allocate or free meanwhile does not count, as it would in the process's resident size.
        var pages = WholePages(blocks[..^1], Block);
        var allocated = ResidentShare(pages);
        // All but the last: it holds the heap's top, so freeing cannot shrink the heap from its end.
        for (var i = 0; i < Count - 1; i++) NativeMemory.Free((void*)blocks[i]);
        var freed = ResidentShare(pages);

        Assert.True(NativeHeap.Trim());
        var trimmed = ResidentShare(pages);
        NativeMemory.Free((void*)blocks[^1]);

        var report = $"{pages.Count} pages resident: allocated {allocated:P0}, freed {freed:P0}, trimmed {trimmed:P0}";
        Assert.True(pages.Count > 8_000, report);
        Assert.True(allocated > 0.99, report);
        Assert.True(freed > 0.9, "freeing alone gave the pages back, so the trim is not what is tested: " + report);
        Assert.True(trimmed < 0.1, report);
    }

    [Fact]
    public void Trims_once_an_interval_however_many_frames()
    {
        var heap = new NativeHeap();

        for (var i = 0; i < 600; i++) heap.AfterFrame();

        Assert.Equal(1, heap.Trims);
    }

    // The start of every page that lies wholly inside a run of blocks next to each other (the heap's bookkeeping
    // between two blocks is a few bytes): what the heap can give back once those blocks are free.
    private static List<nint> WholePages(nint[] blocks, int size)
    {
        var sorted = blocks.Order().ToArray();
        var pages = new List<nint>();
        var start = 0;
        for (var i = 1; i <= sorted.Length; i++)
        {
            if (i < sorted.Length && sorted[i] - (sorted[i - 1] + size) is >= 0 and <= 64) continue;
            var end = sorted[i - 1] + size;
            for (var page = (sorted[start] + Page - 1) & ~(nint)(Page - 1); page + Page <= end; page += Page) pages.Add(page);
            start = i;
        }
        return pages;
    }

    private static unsafe double ResidentShare(List<nint> pages)
    {
        var resident = 0;
        byte state;
        foreach (var page in pages)
        {
            if (mincore(page, Page, &state) != 0) throw new InvalidOperationException($"mincore failed: {Marshal.GetLastPInvokeError()}");
            resident += state & 1;
        }
        return resident / (double)pages.Count;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int mincore(nint address, nuint length, byte* vector);
}
