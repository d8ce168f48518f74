namespace Rankrunner.Engine;

/// <summary>
/// A growing byte buffer of small numbers for recordings: unsigned varints (7 bits a byte) and zigzag signed ones,
/// so the small changes a frame usually brings take one byte. It grows by doubling up to a cap and then refuses
/// more, so a level left running for hours cannot eat the memory.
/// </summary>
public sealed class ReplayBytes
{
    byte[] _data;
    readonly int _cap;

    public ReplayBytes(int capacity, int cap)
    {
        _data = new byte[capacity];
        _cap = cap;
    }

    public int Length { get; private set; }

    /// <summary>Set once a write did not fit under the cap; later writes are dropped.</summary>
    public bool Full { get; private set; }

    public ReadOnlySpan<byte> Span => _data.AsSpan(0, Length);

    public void Clear()
    {
        Length = 0;
        Full = false;
    }

    public void Byte(int value)
    {
        if (!Room(1)) return;
        _data[Length++] = (byte)value;
    }

    public void Unsigned(ulong value)
    {
        if (!Room(10)) return;
        while (value >= 0x80)
        {
            _data[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _data[Length++] = (byte)value;
    }

    public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        if (!Room(bytes.Length)) return;
        bytes.CopyTo(_data.AsSpan(Length));
        Length += bytes.Length;
    }

    bool Room(int bytes)
    {
        if (Full) return false;
        if (Length + bytes <= _data.Length) return true;
        if (Length + bytes > _cap)
        {
            Full = true;
            return false;
        }
        Array.Resize(ref _data, Math.Min(_cap, Math.Max(_data.Length * 2, Length + bytes)));
        return true;
    }
}
