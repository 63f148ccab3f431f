namespace Morvane;

/// <summary>
/// Writes a message into a buffer made once: bytes, little-endian integers and zigzag varints.
/// Writing past the buffer's end throws: a message that does not fit is a fault of the writer.
/// </summary>
public sealed class WireWriter
{
    public WireWriter(int capacity) => buffer = new byte[capacity];

    public byte[] buffer { get; }

    public int length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Reset() => length = 0;

    public void Byte(byte value) => buffer[length++] = value;

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void UShort(ushort value)
    {
        buffer[length++] = (byte)value;
        buffer[length++] = (byte)(value >> 8);
    }

    public void UInt(uint value)
    {
        for (var i = 0; i < 4; i++)
            buffer[length++] = (byte)(value >> (8 * i));
    }

    /// <summary>A float's own bits, little-endian: exact, where a quantised value would not be.</summary>
    public void Float(float value) => UInt(BitConverter.SingleToUInt32Bits(value));

    /// <summary>Seven bits a byte, small numbers of either sign in one byte.</summary>
    public void VarInt(int value)
    {
        var zigzag = (uint)((value << 1) ^ (value >> 31));
        while (zigzag >= 0x80)
        {
            buffer[length++] = (byte)(zigzag | 0x80);
            zigzag >>= 7;
        }
        buffer[length++] = (byte)zigzag;
    }

    /// <summary>UTF-8 with a one-byte length; longer text is cut at a character boundary.</summary>
    public void Text(string value, int maxBytes = 64)
    {
        var at = length++;
        var n = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            var size = rune.Utf8SequenceLength;
            if (n + size > maxBytes)
                break;
            rune.EncodeToUtf8(buffer.AsSpan(length));
            length += size;
            n += size;
        }
        buffer[at] = (byte)n;
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }
}
