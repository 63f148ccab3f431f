using System.Text;

namespace Morvane;

/// <summary>
/// Reads a message from the network without trusting it: every read checks the bounds, and a
/// read past the end leaves <see cref="ok"/> false and returns zeros, so a truncated or garbled
/// message is noticed once at the end instead of throwing in the middle.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        at = 0;
        ok = true;
    }

    public bool ok { get; private set; }

    public int remaining => data.Length - at;

    /// <summary>Whether every read fitted and nothing is left over.</summary>
    public bool doneCleanly => ok && at == data.Length;

    public byte Byte()
    {
        if (at >= data.Length)
        {
            ok = false;
            return 0;
        }
        return data[at++];
    }

    public bool Bool() => Byte() != 0;

    public ushort UShort() => (ushort)(Byte() | (Byte() << 8));

    public uint UInt() => Byte() | ((uint)Byte() << 8) | ((uint)Byte() << 16) | ((uint)Byte() << 24);

    public float Float() => BitConverter.UInt32BitsToSingle(UInt());

    public int VarInt()
    {
        uint zigzag = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            zigzag |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
        }
        ok = false;
        return 0;
    }

    public string Text()
    {
        var n = Byte();
        if (n > remaining)
        {
            ok = false;
            return "";
        }
        var text = Encoding.UTF8.GetString(data.Slice(at, n));
        at += n;
        return text;
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || n > remaining)
        {
            ok = false;
            return default;
        }
        var slice = data.Slice(at, n);
        at += n;
        return slice;
    }
}
