/*
 * Checks the datagram that announces a game on the local network: LocalGames.Encode writes it, and
 * Decode turns it and the sender's address into a LocalGame. Broken bends a valid announcement or
 * writes near misses by hand, and each must give null and a reason.
 */
using System.Net;

/// <summary>An announcement heard on the discovery port is outside input: it reads back exactly, or not at all.</summary>
public sealed class LocalGamesTests
{
    /// <summary>
    /// Port 65000 lies above 32767, so reading it as a signed 16-bit number would show up as a
    /// negative port.
    /// </summary>
    private static readonly byte[] Valid = LocalGames.Encode(65000, "Ana", "Crossroads", 1, 4);

    [Fact]
    public void An_announcement_reads_back_with_a_high_port_and_the_sender_as_its_address()
    {
        var game = LocalGames.Decode(IPAddress.Parse("192.168.1.20"), Valid, out string? fault);
        Assert.Null(fault);
        Assert.Equal(new LocalGame(IPAddress.Parse("192.168.1.20"), 65000, "Ana", "Crossroads", 1, 4), game);
        Assert.Equal("192.168.1.20:65000", game!.Address);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var data = new TheoryData<string, byte[]>();
        for (int cut = 0; cut < Valid.Length; cut++)
        {
            data.Add("cut to " + cut + " bytes", Valid[..cut]);
        }

        data.Add("a byte more", [.. Valid, 0]);
        data.Add("another program's datagram", "hello"u8.ToArray());
        // The hand-written rows keep the valid order of fields and spoil one value each, so a
        // refusal points at the check for that value.
        data.Add("port 0", new WireWriter().Text("gravelhold-game").Short(Messages.Protocol).Int(0).Text("A").Text("L").Byte(1).Byte(2).ToArray());
        data.Add("another protocol", new WireWriter().Text("gravelhold-game").Short(Messages.Protocol + 1).Int(7777).Text("A").Text("L").Byte(1).Byte(2).ToArray());
        data.Add("five people wanted", new WireWriter().Text("gravelhold-game").Short(Messages.Protocol).Int(7777).Text("A").Text("L").Byte(1).Byte(5).ToArray());
        data.Add("a name with a control character", new WireWriter().Text("gravelhold-game").Short(Messages.Protocol).Int(7777).Text("a\u0007b").Text("L").Byte(1).Byte(2).ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Anything_else_is_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.Null(LocalGames.Decode(IPAddress.Loopback, bytes, out string? fault));
        Assert.False(string.IsNullOrWhiteSpace(fault), what);
    }
}
