using System.Buffers.Binary;
using System.Numerics;

namespace Pillfall.Engine.Audio;

/// <summary>
/// Mono 16-bit samples kept losslessly in about half their size, for music that plays for minutes but is
/// read a few thousand samples at a time. Each block of <see cref="BlockSamples"/> is coded on its own
/// (so any stretch can be read without the ones before it): a fixed polynomial predictor of order 0 to 3, the
/// one whose residuals are smallest for the block, and those residuals in Rice codes; a block that would not get smaller is
/// kept as it is. Decoding gives back exactly the samples that were packed.
/// </summary>
public sealed class PackedPcm
{
    public const int BlockSamples = 4096;

    private const int MaxOrder = 3;
    private const int Verbatim = 7;
    // A quotient this long is written as an escape and the value in full, so a lone spike costs 64 bits, not thousands.
    private const int Escape = 32;

    private readonly byte[] _data;
    private readonly int[] _blockStarts;

    private PackedPcm(byte[] data, int[] blockStarts, int length)
    {
        _data = data;
        _blockStarts = blockStarts;
        Length = length;
    }

    /// <summary>How many samples were packed.</summary>
    public int Length { get; }

    /// <summary>Bytes the packed samples take.</summary>
    public int PackedBytes => _data.Length + _blockStarts.Length * sizeof(int);

    public static PackedPcm Pack(ReadOnlySpan<short> samples) => Pack(new ShortSource(samples));

    /// <summary>
    /// Float samples in [-1, 1], stored as <see cref="AudioClip"/> stores them (rounded, clamped, non-finite refused),
    /// a block at a time: a long piece needs no 16-bit copy of itself on the way.
    /// </summary>
    public static PackedPcm Pack(ReadOnlySpan<float> samples) => Pack(new FloatSource(samples));

    // Two passes: the first chooses each block's code and adds up the bytes, the second writes them into an array of
    // exactly that size, so a long piece never holds a growing buffer and a trimmed copy of it at once.
    private static PackedPcm Pack<T>(T source) where T : IBlockSource, allows ref struct
    {
        var length = source.Length;
        var blocks = (length + BlockSamples - 1) / BlockSamples;
        var plans = new Plan[blocks];
        var starts = new int[blocks];
        var residuals = new uint[BlockSamples];
        Span<short> block = stackalloc short[BlockSamples];
        var bytes = 0;
        for (var b = 0; b < blocks; b++)
        {
            var here = Block(source, b, block);
            plans[b] = Choose(here, residuals);
            starts[b] = bytes;
            bytes += (int)((plans[b].Bits + 7) / 8);
        }
        var writer = new BitWriter(new byte[bytes]);
        for (var b = 0; b < blocks; b++)
        {
            writer.AlignToByte();
            Write(ref writer, Block(source, b, block), plans[b], residuals);
        }
        writer.AlignToByte();
        return new PackedPcm(writer.Bytes, starts, length);
    }

    private static Span<short> Block<T>(T source, int b, Span<short> block) where T : IBlockSource, allows ref struct
    {
        var from = b * BlockSamples;
        var here = block[..Math.Min(BlockSamples, source.Length - from)];
        source.Fill(from, here);
        return here;
    }

    private interface IBlockSource
    {
        int Length { get; }

        void Fill(int from, Span<short> block);
    }

    private readonly ref struct ShortSource(ReadOnlySpan<short> samples) : IBlockSource
    {
        private readonly ReadOnlySpan<short> _samples = samples;

        public int Length => _samples.Length;

        public void Fill(int from, Span<short> block) => _samples.Slice(from, block.Length).CopyTo(block);
    }

    private readonly ref struct FloatSource(ReadOnlySpan<float> samples) : IBlockSource
    {
        private readonly ReadOnlySpan<float> _samples = samples;

        public int Length => _samples.Length;

        public void Fill(int from, Span<short> block) => AudioClip.ToPcm16(_samples.Slice(from, block.Length), block, from);
    }

    // How a block is coded, and the bits that takes with its header.
    private readonly record struct Plan(int Order, int K, long Bits);

    /// <summary>Copies the samples from <paramref name="offset"/> on into <paramref name="destination"/>; returns how many there were.</summary>
    public int Read(int offset, Span<short> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var count = Math.Min(destination.Length, Math.Max(0, Length - offset));
        var done = 0;
        while (done < count)
        {
            var at = offset + done;
            var b = at / BlockSamples;
            var within = at - b * BlockSamples;
            var block = Decoded(b);
            var n = Math.Min(count - done, block.Length - within);
            block.Slice(within, n).CopyTo(destination[done..]);
            done += n;
        }
        return count;
    }

    /// <summary>All the samples, decoded into a new array.</summary>
    public short[] ToArray()
    {
        var all = new short[Length];
        Read(0, all);
        return all;
    }

    // A stream reads a block in a few chunks, one after another: the block last decoded on each thread is kept.
    [ThreadStatic] private static short[]? t_block;
    [ThreadStatic] private static PackedPcm? t_blockOwner;
    [ThreadStatic] private static int t_blockIndex;

    private ReadOnlySpan<short> Decoded(int b)
    {
        var block = t_block ??= new short[BlockSamples];
        var count = Math.Min(BlockSamples, Length - b * BlockSamples);
        if (!ReferenceEquals(t_blockOwner, this) || t_blockIndex != b)
        {
            // Marked as no block while decoding, so a failure cannot leave half a block looking whole.
            t_blockOwner = null;
            DecodeBlock(b, block.AsSpan(0, count));
            t_blockOwner = this;
            t_blockIndex = b;
        }
        return block.AsSpan(0, count);
    }

    private static Plan Choose(ReadOnlySpan<short> block, uint[] residuals)
    {
        // The predictor whose residuals are smallest in sum is, in practice, the one that codes shortest.
        var order = BestOrder(block);
        var n = block.Length - order;
        var sum = Residuals(block, order, residuals);
        // The Rice parameter near log2 of the mean value is close to the best; the neighbours decide it.
        var guess = n == 0 || sum <= (ulong)n ? 0 : BitOperations.Log2(sum / (ulong)n);
        var bestK = 0;
        var bestBits = long.MaxValue;
        for (var k = Math.Max(0, guess - 1); k <= Math.Min(20, guess + 1); k++)
        {
            var bits = Cost(residuals.AsSpan(0, n), k);
            if (bits < bestBits)
            {
                bestBits = bits;
                bestK = k;
            }
        }
        var coded = 3 + 5 + 16L * order + bestBits;
        var verbatim = 3 + 16L * block.Length;
        return coded < verbatim ? new Plan(order, bestK, coded) : new Plan(Verbatim, 0, verbatim);
    }

    private static void Write(ref BitWriter writer, ReadOnlySpan<short> block, Plan plan, uint[] residuals)
    {
        writer.Write((uint)plan.Order, 3);
        if (plan.Order == Verbatim)
        {
            foreach (var s in block) writer.Write((ushort)s, 16);
            return;
        }
        var order = plan.Order;
        var k = plan.K;
        writer.Write((uint)k, 5);
        for (var i = 0; i < order; i++) writer.Write((ushort)block[i], 16);
        var n = block.Length - order;
        Residuals(block, order, residuals);
        var mask = (1u << k) - 1;
        for (var i = 0; i < n; i++)
        {
            var u = residuals[i];
            var q = u >> k;
            if (q < Escape)
            {
                // q ones, a zero, then the low bits: one write while they fit.
                var length = (int)q + 1 + k;
                if (length <= 32) writer.Write((((1u << (int)q) - 1) << (k + 1)) | (u & mask), length);
                else
                {
                    writer.WriteOnes((int)q);
                    writer.Write(0, 1);
                    writer.Write(u & mask, k);
                }
            }
            else
            {
                writer.WriteOnes(Escape);
                writer.Write(u, 32);
            }
        }
    }

    private static int BestOrder(ReadOnlySpan<short> x)
    {
        if (x.Length <= MaxOrder) return 0;
        ulong s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        int a = x[2], b = x[1], c = x[0];
        for (var i = MaxOrder; i < x.Length; i++)
        {
            int v = x[i];
            s0 += (ulong)Math.Abs(v);
            s1 += (ulong)Math.Abs(v - a);
            s2 += (ulong)Math.Abs(v - 2 * a + b);
            s3 += (ulong)Math.Abs(v - 3 * a + 3 * b - c);
            c = b;
            b = a;
            a = v;
        }
        var best = 0;
        var least = s0;
        if (s1 < least) (best, least) = (1, s1);
        if (s2 < least) (best, least) = (2, s2);
        if (s3 < least) best = 3;
        return best;
    }

    // The zigzagged residuals of the block's samples from the order-th on; returns their sum.
    private static ulong Residuals(ReadOnlySpan<short> x, int order, uint[] into)
    {
        ulong sum = 0;
        for (var i = order; i < x.Length; i++)
        {
            var e = order switch
            {
                0 => x[i],
                1 => x[i] - x[i - 1],
                2 => x[i] - 2 * x[i - 1] + x[i - 2],
                _ => x[i] - 3 * x[i - 1] + 3 * x[i - 2] - x[i - 3],
            };
            var u = (uint)((e << 1) ^ (e >> 31));
            into[i - order] = u;
            sum += u;
        }
        return sum;
    }

    private static long Cost(ReadOnlySpan<uint> residuals, int k)
    {
        long bits = (long)residuals.Length * (1 + k);
        foreach (var u in residuals)
        {
            var q = u >> k;
            bits += q < Escape ? q : Escape + 32 - 1 - k;
        }
        return bits;
    }

    private void DecodeBlock(int b, Span<short> block)
    {
        var reader = new BitReader(_data, _blockStarts[b]);
        var order = (int)reader.Read(3);
        if (order == Verbatim)
        {
            for (var i = 0; i < block.Length; i++) block[i] = (short)reader.Read(16);
            return;
        }
        var k = (int)reader.Read(5);
        var warm = Math.Min(order, block.Length);
        for (var i = 0; i < warm; i++) block[i] = (short)reader.Read(16);
        // The last three samples, newest first, carried in locals: the predictor reads nothing back from the block.
        int a = warm > 0 ? block[warm - 1] : 0, p = warm > 1 ? block[warm - 2] : 0, c = warm > 2 ? block[warm - 3] : 0;
        for (var i = warm; i < block.Length; i++)
        {
            var q = reader.ReadOnes(Escape);
            var u = q == Escape ? reader.Read(32) : ((uint)q << k) | reader.Read(k);
            var e = (int)(u >> 1) ^ -(int)(u & 1);
            var v = order switch
            {
                0 => e,
                1 => a + e,
                2 => 2 * a - p + e,
                _ => 3 * a - 3 * p + c + e,
            };
            block[i] = (short)v;
            c = p;
            p = a;
            a = v;
        }
    }

    // Into an array of the size worked out beforehand.
    private struct BitWriter(byte[] bytes)
    {
        private int _length;
        private ulong _pending;
        private int _pendingBits;

        public readonly byte[] Bytes => bytes;

        // Up to 32 bits, the highest first.
        public void Write(uint value, int bits)
        {
            if (bits == 0) return;
            _pending = (_pending << bits) | (value & (uint)((1UL << bits) - 1));
            _pendingBits += bits;
            while (_pendingBits >= 8)
            {
                _pendingBits -= 8;
                bytes[_length++] = (byte)(_pending >> _pendingBits);
            }
            _pending &= (1UL << _pendingBits) - 1;
        }

        public void WriteOnes(int count)
        {
            for (; count >= 32; count -= 32) Write(uint.MaxValue, 32);
            if (count > 0) Write((1u << count) - 1, count);
        }

        // Pads the last byte with zeros.
        public void AlignToByte()
        {
            if (_pendingBits > 0) Write(0, 8 - _pendingBits);
        }
    }

    private ref struct BitReader(ReadOnlySpan<byte> data, int start)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _next = start;
        // The bits not yet read, the next one highest.
        private ulong _window;
        private int _bits;

        public uint Read(int bits)
        {
            if (bits == 0) return 0;
            Fill();
            var value = (uint)(_window >> (64 - bits));
            _window <<= bits;
            _bits -= bits;
            return value;
        }

        // Counts one bits up to a zero (which is used up) or up to `limit` of them (no zero follows those).
        public int ReadOnes(int limit)
        {
            Fill();
            var ones = Math.Min(BitOperations.LeadingZeroCount(~_window), limit);
            var used = ones == limit ? ones : ones + 1;
            _window <<= used;
            _bits -= used;
            return ones;
        }

        // At least 57 bits in the window; past the end of the data come zeros.
        private void Fill()
        {
            if (_bits > 56) return;
            if (_next + sizeof(ulong) <= _data.Length)
            {
                // Whole bytes of the next eight, below the bits still unread.
                var take = (64 - _bits) >> 3;
                _window |= BinaryPrimitives.ReadUInt64BigEndian(_data[_next..]) >> _bits;
                _bits += take * 8;
                _next += take;
                if (_bits < 64) _window &= ~(ulong.MaxValue >> _bits);
                return;
            }
            while (_bits <= 56)
            {
                ulong b = _next < _data.Length ? _data[_next] : 0UL;
                _next++;
                _window |= b << (56 - _bits);
                _bits += 8;
            }
        }
    }
}
