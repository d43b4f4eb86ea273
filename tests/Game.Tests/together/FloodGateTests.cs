using System.Net;

public class FloodGateTests
{
    [Fact]
    public void A_flood_from_one_address_is_cut_to_its_burst_and_warned_of_once_while_others_still_get_in()
    {
        var gate = new FloodGate { PerSecond = 10, Burst = 50 };
        var flooder = IPAddress.Parse("127.0.0.2");
        int admitted = 0;
        int warnings = 0;
        for (int i = 0; i < 10_000; i++)
        {
            admitted += gate.Admit(flooder, out bool warn) ? 1 : 0;
            warnings += warn ? 1 : 0;
        }

        // Refilling at ten a second, a tight loop earns at most a handful past the burst.
        Assert.InRange(admitted, 50, 60);
        Assert.Equal(1, warnings);
        Assert.Equal(10_000 - admitted, gate.Dropped(flooder));
        Assert.True(gate.Admit(IPAddress.Loopback, out _));
    }
}
