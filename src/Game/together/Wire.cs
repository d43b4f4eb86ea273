using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Writes a message of the game together, little-endian. Texts go as a byte length and UTF-8; nothing the other
/// side reads is longer than its limit, so a reader never has to trust a length it was sent.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    public WireWriter Byte(int value)
    {
        Room(1);
        buffer[Length++] = (byte)value;
        return this;
    }

    public WireWriter Short(int value)
    {
        Room(2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(Length), (short)value);
        Length += 2;
        return this;
    }

    public WireWriter Int(int value)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
        return this;
    }

    public WireWriter Long(ulong value)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(Length), value);
        Length += 8;
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> value)
    {
        Room(value.Length);
        value.CopyTo(buffer.AsSpan(Length));
        Length += value.Length;
        return this;
    }

    /// <summary>A short text: one byte of length, at most 255 bytes of UTF-8.</summary>
    public WireWriter Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        if (bytes.Length > 255)
        {
            throw new ArgumentException("a short text on the wire holds at most 255 bytes", nameof(value));
        }

        return Byte(bytes.Length).Bytes(bytes);
    }

    /// <summary>A long text (a level's): four bytes of length.</summary>
    public WireWriter LongText(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        return Int(bytes.Length).Bytes(bytes);
    }

    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();

    private void Room(int more)
    {
        if (Length + more > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
        }
    }
}

/// <summary>
/// Reads a message from a peer. Every read checks the bytes are there; the first that is not, or a value out of
/// its range, makes the reader <see cref="Failed"/> with the reason, and every later read gives 0: a decoder reads
/// on and checks once at the end, and never throws on what a peer sent.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        at = 0;
        Failed = null;
    }

    /// <summary>Why the message is refused, or null while it reads well.</summary>
    public string? Failed { get; private set; }

    public readonly bool AtEnd => at == data.Length;

    public readonly int Left => data.Length - at;

    public int Byte()
    {
        if (!Take(1, "a byte"))
        {
            return 0;
        }

        return data[at++];
    }

    public int Short()
    {
        if (!Take(2, "two bytes"))
        {
            return 0;
        }

        int value = BinaryPrimitives.ReadInt16LittleEndian(data[at..]);
        at += 2;
        return value;
    }

    public int Int()
    {
        if (!Take(4, "four bytes"))
        {
            return 0;
        }

        int value = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return value;
    }

    public ulong Long()
    {
        if (!Take(8, "eight bytes"))
        {
            return 0;
        }

        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(data[at..]);
        at += 8;
        return value;
    }

    public byte[] Bytes(int count)
    {
        if (!Take(count, count + " bytes"))
        {
            return Array.Empty<byte>();
        }

        var value = data.Slice(at, count).ToArray();
        at += count;
        return value;
    }

    /// <summary>A short text of at most <paramref name="maxBytes"/> bytes of valid UTF-8 without control characters.</summary>
    public string Text(int maxBytes, string what) => Decode(Byte(), maxBytes, what, allowLines: false);

    /// <summary>A long text of at most <paramref name="maxBytes"/> bytes (line breaks allowed).</summary>
    public string LongText(int maxBytes, string what) => Decode(Int(), maxBytes, what, allowLines: true);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Within(int value, int min, int max, string what)
    {
        if (Failed == null && (value < min || value > max))
        {
            Failed = what + " " + value + " is outside " + min + " to " + max;
        }

        return Failed == null ? value : 0;
    }

    /// <summary>Refuses the message with <paramref name="reason"/> unless it already was.</summary>
    public void Fail(string reason) => Failed ??= reason;

    /// <summary>The message's verdict: null when every byte was read and made sense.</summary>
    public string? End()
    {
        if (Failed == null && !AtEnd)
        {
            Failed = Left + " bytes past the message's end";
        }

        return Failed;
    }

    private bool Take(int count, string what)
    {
        if (Failed != null)
        {
            return false;
        }

        if (count < 0 || count > data.Length - at)
        {
            Failed = "the message is cut short: " + what + " missing at byte " + at;
            return false;
        }

        return true;
    }

    private string Decode(int length, int maxBytes, string what, bool allowLines)
    {
        if (Failed != null)
        {
            return string.Empty;
        }

        if (length < 0 || length > maxBytes)
        {
            Failed = what + " of " + length + " bytes is longer than " + maxBytes;
            return string.Empty;
        }

        var bytes = Bytes(length);
        if (Failed != null)
        {
            return string.Empty;
        }

        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Failed = what + " is not UTF-8";
            return string.Empty;
        }

        foreach (char c in text)
        {
            if (char.IsControl(c) && !(allowLines && c is '\n' or '\r' or '\t'))
            {
                Failed = what + " holds a control character";
                return string.Empty;
            }
        }

        return text;
    }
}
