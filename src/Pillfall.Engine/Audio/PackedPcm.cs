using System.Numerics;

namespace Pillfall.Engine.Audio;

/// <summary>
/// Mono 16-bit samples kept losslessly in about half their size, for music that plays for minutes but is
/// read a few thousand samples at a time. Each block of <see cref="BlockSamples"/> is coded on its own
/// (so any stretch can be read without the ones before it): a fixed polynomial predictor of order 0 to 3, the
/// one that costs least for the block, and its residuals in Rice codes; a block that would not get smaller is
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

    public static PackedPcm Pack(ReadOnlySpan<short> samples)
    {
        var packer = new Packer(samples.Length);
        for (var from = 0; from < samples.Length; from += BlockSamples)
            packer.Add(samples.Slice(from, Math.Min(BlockSamples, samples.Length - from)));
        return packer.Finish();
    }

    /// <summary>
    /// Float samples in [-1, 1], stored as <see cref="AudioClip"/> stores them (rounded, clamped, non-finite refused),
    /// a block at a time: a long piece needs no 16-bit copy of itself on the way.
    /// </summary>
    public static PackedPcm Pack(ReadOnlySpan<float> samples)
    {
        var packer = new Packer(samples.Length);
        Span<short> block = stackalloc short[BlockSamples];
        for (var from = 0; from < samples.Length; from += BlockSamples)
        {
            var here = block[..Math.Min(BlockSamples, samples.Length - from)];
            AudioClip.ToPcm16(samples.Slice(from, here.Length), here, from);
            packer.Add(here);
        }
        return packer.Finish();
    }

    /// <summary>Copies the samples from <paramref name="offset"/> on into <paramref name="destination"/>; returns how many there were.</summary>
    public int Read(int offset, Span<short> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var count = Math.Min(destination.Length, Math.Max(0, Length - offset));
        Span<short> block = stackalloc short[BlockSamples];
        var done = 0;
        while (done < count)
        {
            var at = offset + done;
            var b = at / BlockSamples;
            var within = at - b * BlockSamples;
            var decoded = DecodeBlock(b, block);
            var n = Math.Min(count - done, decoded - within);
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

    private static void WriteBlock(ref BitWriter writer, ReadOnlySpan<short> block, uint[] residuals)
    {
        var bestOrder = Verbatim;
        var bestK = 0;
        var bestBits = 16L * block.Length;
        for (var order = 0; order <= MaxOrder && order < block.Length; order++)
        {
            var sum = Residuals(block, order, residuals);
            var n = block.Length - order;
            // The Rice parameter near log2 of the mean value is close to the best; the neighbours decide it.
            var guess = sum <= (ulong)n ? 0 : BitOperations.Log2(sum / (ulong)n);
            for (var k = Math.Max(0, guess - 1); k <= Math.Min(20, guess + 1); k++)
            {
                var bits = 16L * order + Cost(residuals.AsSpan(0, n), k);
                if (bits < bestBits)
                {
                    bestBits = bits;
                    bestOrder = order;
                    bestK = k;
                }
            }
        }

        writer.Write((uint)bestOrder, 3);
        if (bestOrder == Verbatim)
        {
            foreach (var s in block) writer.Write((ushort)s, 16);
            return;
        }
        writer.Write((uint)bestK, 5);
        for (var i = 0; i < bestOrder; i++) writer.Write((ushort)block[i], 16);
        var count = block.Length - bestOrder;
        Residuals(block, bestOrder, residuals);
        for (var i = 0; i < count; i++)
        {
            var u = residuals[i];
            var q = u >> bestK;
            if (q < Escape)
            {
                writer.WriteOnes((int)q);
                writer.Write(0, 1);
                writer.Write(u & ((1u << bestK) - 1), bestK);
            }
            else
            {
                writer.WriteOnes(Escape);
                writer.Write(u, 32);
            }
        }
    }

    // The zigzagged residuals of the block's samples from the order-th on; returns their sum.
    private static ulong Residuals(ReadOnlySpan<short> block, int order, uint[] into)
    {
        ulong sum = 0;
        for (var i = order; i < block.Length; i++)
        {
            var e = block[i] - Predict(block, i, order);
            var u = (uint)((e << 1) ^ (e >> 31));
            into[i - order] = u;
            sum += u;
        }
        return sum;
    }

    private static long Cost(ReadOnlySpan<uint> residuals, int k)
    {
        long bits = 0;
        foreach (var u in residuals)
        {
            var q = u >> k;
            bits += q < Escape ? q + 1 + k : Escape + 32;
        }
        return bits;
    }

    private static int Predict(ReadOnlySpan<short> x, int i, int order) => order switch
    {
        0 => 0,
        1 => x[i - 1],
        2 => 2 * x[i - 1] - x[i - 2],
        _ => 3 * x[i - 1] - 3 * x[i - 2] + x[i - 3],
    };

    private int DecodeBlock(int b, Span<short> block)
    {
        var count = Math.Min(BlockSamples, Length - b * BlockSamples);
        var reader = new BitReader(_data, _blockStarts[b]);
        var order = (int)reader.Read(3);
        if (order == Verbatim)
        {
            for (var i = 0; i < count; i++) block[i] = (short)reader.Read(16);
            return count;
        }
        var k = (int)reader.Read(5);
        var warm = Math.Min(order, count);
        for (var i = 0; i < warm; i++) block[i] = (short)reader.Read(16);
        for (var i = warm; i < count; i++)
        {
            var q = reader.ReadOnes(Escape);
            var u = q == Escape ? reader.Read(32) : ((uint)q << k) | reader.Read(k);
            var e = (int)(u >> 1) ^ -(int)(u & 1);
            block[i] = (short)(Predict(block, i, order) + e);
        }
        return count;
    }

    // Blocks in order, each but the last one full.
    private struct Packer(int length)
    {
        private readonly int[] _starts = new int[(length + BlockSamples - 1) / BlockSamples];
        private readonly uint[] _residuals = new uint[BlockSamples];
        private BitWriter _writer = new(length);
        private int _blocks;

        public void Add(ReadOnlySpan<short> block)
        {
            _starts[_blocks++] = _writer.AlignToByte();
            WriteBlock(ref _writer, block, _residuals);
        }

        public PackedPcm Finish() => new(_writer.ToArray(), _starts, length);
    }

    private struct BitWriter(int capacity)
    {
        // Music packs to about 55-65 % of its 16-bit size: room for 62.5 % first.
        private byte[] _bytes = new byte[Math.Max(64, capacity + capacity / 4)];
        private int _length;
        private ulong _pending;
        private int _pendingBits;

        // Up to 32 bits, the highest first.
        public void Write(uint value, int bits)
        {
            if (bits == 0) return;
            _pending = (_pending << bits) | (value & (uint)((1UL << bits) - 1));
            _pendingBits += bits;
            while (_pendingBits >= 8)
            {
                _pendingBits -= 8;
                Put((byte)(_pending >> _pendingBits));
            }
            _pending &= (1UL << _pendingBits) - 1;
        }

        public void WriteOnes(int count)
        {
            for (; count >= 32; count -= 32) Write(uint.MaxValue, 32);
            if (count > 0) Write((1u << count) - 1, count);
        }

        // Pads the last byte with zeros; returns where the next byte goes.
        public int AlignToByte()
        {
            if (_pendingBits > 0) Write(0, 8 - _pendingBits);
            return _length;
        }

        public byte[] ToArray()
        {
            AlignToByte();
            return _bytes.AsSpan(0, _length).ToArray();
        }

        private void Put(byte b)
        {
            if (_length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length + _bytes.Length / 2);
            _bytes[_length++] = b;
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
