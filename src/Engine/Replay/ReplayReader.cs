/*
 * A forward-only cursor in which Unsigned builds on Byte, Signed on Unsigned and Int on Signed, so
 * values must be read in the order and kinds they were written.
 */
namespace Rankrunner.Engine;

/// <summary>Reads what <see cref="ReplayBytes"/> wrote; running past the end throws <see cref="FormatException"/>.</summary>
public ref struct ReplayReader
{
    readonly ReadOnlySpan<byte> _data;

    public ReplayReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= _data.Length;

    public int Byte()
    {
        if (Position >= _data.Length) throw new FormatException("the recording ends early");
        return _data[Position++];
    }

    public ulong Unsigned()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = Byte();
            // Lowest seven bits come first: bytes 0xAC 0x02 give 44 + (2 << 7) = 300.
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return value;
        }
        throw new FormatException("a number in the recording is too long");
    }

    public long Signed()
    {
        ulong u = Unsigned();
        // The low bit carries the sign: 3 gives 1 ^ -1 = -2, and 4 gives 2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public int Int(int min, int max)
    {
        long v = Signed();
        if (v < min || v > max) throw new FormatException($"a value of {v} lies outside {min} to {max}");
        return (int)v;
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        // Subtracting Position keeps a huge count from overflowing, as Position + count could.
        if (count < 0 || count > _data.Length - Position) throw new FormatException("the recording ends early");
        // A view into the recording's bytes, not a copy.
        var span = _data.Slice(Position, count);
        Position += count;
        return span;
    }
}
