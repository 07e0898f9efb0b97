/*
 * Walks a span of bytes front to back with one position that every read moves on; the fixed-size
 * reads go through Take, VarUInt through Byte, and both throw ReplayFormatException before passing
 * the end.
 */
using System.Buffers.Binary;

namespace GameCore.Replays;

/// <summary>Reads the little-endian pieces of a replay, refusing to read past the end.</summary>
internal ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    /// <summary>
    /// Lives in the struct, so a copy of the reader advances on its own.
    /// </summary>
    private int _at;

    public ByteReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly bool AtEnd => _at >= _bytes.Length;

    /// <summary>Bytes not read yet.</summary>
    public readonly int Remaining => _bytes.Length - _at;

    public byte Byte()
    {
        if (_at >= _bytes.Length)
            throw new ReplayFormatException("it ends too soon");
        return _bytes[_at++];
    }

    public float Float() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));

    public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>
    /// Seven bits a byte, lowest first, a set top bit meaning more follow: AC 02 gives 0x2C + (2
    /// &lt;&lt; 7) = 300. A fifth byte with that bit still set throws.
    /// </summary>
    public uint VarUInt()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw new ReplayFormatException("a number that does not end");
    }

    public ReadOnlySpan<byte> Take(int count)
    {
        // Compared with what is left, since _at + count could overflow; a refused read leaves the
        // position where it was.
        if (count < 0 || count > _bytes.Length - _at)
            throw new ReplayFormatException("it ends too soon");
        var span = _bytes.Slice(_at, count);
        _at += count;
        return span;
    }
}
