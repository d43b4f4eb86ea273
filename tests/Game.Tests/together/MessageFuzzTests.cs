/*
 * Feeds the message decoder valid, damaged and random bytes, and checks both its answer and what
 * the host's table does with whatever gets through. Valid holds encoded messages that serve twice:
 * they must decode and encode back to the same bytes, and Broken cuts and lengthens them. Broken
 * adds hand-written messages with one false claim each, and random bytes. A decoded Orders or
 * HashReport then goes to a HostTable as if from seat 0, where seat 1's commands must come out
 * untouched.
 */
using Stage;

/// <summary>
/// What a peer sends is outside input: every message decodes back to its own bytes, and a table of broken ones
/// (cut, padded, garbage, lying lengths and counts, wrong steps and seats) is refused with a reason, never thrown
/// on, and never changes another seat's orders at the host.
/// </summary>
public class MessageFuzzTests
{
    private static readonly byte[][] Valid =
    {
        Messages.Encode(new Hello(Messages.Protocol, "1.2.3", "Ana")),
        Messages.Encode(new Welcome(1, new[] { new SeatInfo("Ana", true), new SeatInfo("Bo", true), new SeatInfo(string.Empty, false) },
            LevelKind.Own, 0, "name: X\nmap:\n.A=s=B.\n", "sha256:00ff", 42, Difficulty.Hard, true, 130, 10,
            new[] { GameCommand.SeatTaken(2, 1, true), GameCommand.Tap(5, 3, 1, 0), GameCommand.Tap(9, 4, 1, 1) })),
        Messages.Encode(new Orders(1, 40, new[] { GameCommand.Tap(35, 2, 3, 1), GameCommand.Tap(40, 1, 0, 1) })),
        Messages.Encode(new Frame(11, 20, new[] { GameCommand.Tap(12, 2, 3, 0), GameCommand.SeatTaken(12, 2, false), GameCommand.Tap(20, 1, 1, 1) })),
        Messages.Encode(new HashReport(90, 0x9c1f04d2a07b33e1UL)),
        Messages.Encode(new Stop(StopReason.Parted, 90, 2)),
        Messages.Encode(new Pause(3, true, 2)),
    };

    public static TheoryData<byte[]> Messages_() => new(Valid);

    /// <summary>
    /// Comparing bytes needs no equality on the message types, some of which are built with arrays,
    /// and arrays compare by reference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages_))]
    public void Every_message_reads_back_to_its_own_bytes(byte[] bytes)
    {
        var message = Messages.Decode(bytes, out string? error);
        Assert.Null(error);
        Assert.Equal(bytes, Encode(message!));
    }

    /// <summary>Every cut of every message, every message with bytes after it, and lies about lengths and ranges.</summary>
    public static TheoryData<string, byte[]> Broken()
    {
        var data = new TheoryData<string, byte[]>();
        for (int m = 0; m < Valid.Length; m++)
        {
            // Messages under 80 bytes are cut at each length from 0 up; longer ones in strides of
            // a fortieth of their length, so 200 bytes are cut at every fifth. This bounds the
            // number of rows however long a message is.
            for (int cut = 0; cut < Valid[m].Length; cut += Math.Max(1, Valid[m].Length / 40))
            {
                data.Add("message " + m + " cut to " + cut + " bytes", Valid[m][..cut]);
            }

            data.Add("message " + m + " with a byte more", [.. Valid[m], 0]);
            // The first half is a complete message, so this is refused only if the decoder insists
            // that the bytes end where the message does.
            data.Add("message " + m + " twice over", [.. Valid[m], .. Valid[m]]);
        }

        data.Add("an unknown kind", [0x7f, 1, 2, 3]);
        data.Add("kind zero", [0]);
        data.Add("a name longer than a name", [.. new WireWriter().Byte((int)MessageKind.Hello).Short(1).Text("v").Text(new string('n', 100)).ToArray()]);
        // Two spaces: a name of nothing but blanks counts as empty.
        data.Add("an empty name", [.. new WireWriter().Byte((int)MessageKind.Hello).Short(1).Text("v").Text("  ").ToArray()]);
        data.Add("a name with a control character", [.. new WireWriter().Byte((int)MessageKind.Hello).Short(1).Text("v").Text("a\u0007b").ToArray()]);
        // Written as raw bytes because the writer takes a string. In UTF-8, 0xc3 announces a
        // second byte that 0x28 cannot be.
        data.Add("a name that is not UTF-8", [(byte)MessageKind.Hello, 1, 0, 1, (byte)'v', 2, 0xc3, 0x28]);
        // The length is a mere claim with no text behind it, so it has to be refused with a
        // reason, not by running out of memory or bytes. The next row does the same with a
        // negative one.
        data.Add("a level text claiming 2 GB", [.. new WireWriter().Byte((int)MessageKind.Welcome).Byte(0).Byte(1).Text("A").Byte(1).Byte(2).Int(0).Int(int.MaxValue).ToArray()]);
        data.Add("a level text of negative length", [.. new WireWriter().Byte((int)MessageKind.Welcome).Byte(0).Byte(1).Text("A").Byte(1).Byte(2).Int(0).Int(-5).ToArray()]);
        data.Add("a welcome announcing more commands than it holds", WelcomeWith(history: 90_000));
        data.Add("a welcome to seat 3 of 1", [.. new WireWriter().Byte((int)MessageKind.Welcome).Byte(3).Byte(1).Text("A").Byte(1).Byte(0).Int(0).Int(0).Text("h").Int(1).Byte(1).Byte(1).Int(2).Int(1).Int(0).ToArray()]);
        data.Add("a welcome with five seats", [.. new WireWriter().Byte((int)MessageKind.Welcome).Byte(0).Byte(5).ToArray()]);
        data.Add("orders for seat 9", [.. new WireWriter().Byte((int)MessageKind.Orders).Byte(9).Int(10).Byte(0).ToArray()]);
        data.Add("orders with 200 taps", [.. new WireWriter().Byte((int)MessageKind.Orders).Byte(1).Int(10).Byte(200).ToArray()]);
        // These orders run up to step 10 and their one tap is at 11. In the row after it both taps
        // are in range, but 9 comes before 8.
        data.Add("a tap past the orders' last step", [.. new WireWriter().Byte((int)MessageKind.Orders).Byte(1).Int(10).Byte(1).Int(11).Short(1).Short(1).ToArray()]);
        data.Add("taps out of step order", [.. new WireWriter().Byte((int)MessageKind.Orders).Byte(1).Int(10).Byte(2).Int(9).Short(1).Short(1).Int(8).Short(1).Short(1).ToArray()]);
        data.Add("a tap at step 0", [.. new WireWriter().Byte((int)MessageKind.Orders).Byte(1).Int(10).Byte(1).Int(0).Short(1).Short(1).ToArray()]);
        data.Add("a frame running backwards", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(20).Int(10).Short(0).ToArray()]);
        data.Add("a frame of a thousand steps", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(1).Int(1000).Short(0).ToArray()]);
        // The frame covers steps 10 to 12 and the command is for 13. The rows below keep a step of
        // 11, so there the seat, the kind or the holder is what fails.
        data.Add("a frame command outside its steps", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(10).Int(12).Short(1).Int(13).Byte(0).Byte(0).Short(1).Short(1).ToArray()]);
        data.Add("a frame command for seat 7", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(10).Int(12).Short(1).Int(11).Byte(7).Byte(0).Short(1).Short(1).ToArray()]);
        data.Add("a frame command of kind 5", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(10).Int(12).Short(1).Int(11).Byte(0).Byte(5).Short(1).Short(1).ToArray()]);
        // In a seat change the first of the two numbers after the kind says who holds the seat,
        // and 3 is not a holder.
        data.Add("a seat change to holder 3", [.. new WireWriter().Byte((int)MessageKind.Frame).Int(10).Int(12).Short(1).Int(11).Byte(1).Byte(1).Short(3).Short(0).ToArray()]);
        data.Add("a hash for step 0", [.. new WireWriter().Byte((int)MessageKind.Hash).Int(0).Long(1).ToArray()]);
        data.Add("more pauses left than a seat has", [.. new WireWriter().Byte((int)MessageKind.Pause).Byte(1).Byte(1).Byte(PauseBook.PausesEach + 1).ToArray()]);
        data.Add("a stop for a reason unknown", [.. new WireWriter().Byte((int)MessageKind.Stop).Byte(9).Int(30).Byte(0).ToArray()]);

        // The stream's name and number are fixed, so a failing garbage row can be produced again.
        var garbage = new RandomStream("fuzz", 33);
        for (int i = 0; i < 120; i++)
        {
            // At least one byte, because the first is overwritten below.
            var bytes = new byte[1 + garbage.Range(0, 64)];
            for (int b = 0; b < bytes.Length; b++)
            {
                bytes[b] = (byte)garbage.Range(0, 256);
            }

            // Garbage that starts like a message of each kind, so the decoders, not just the kind byte, are tried.
            bytes[0] = (byte)(1 + (i % 6));
            data.Add("garbage " + i, bytes);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_message_is_refused_with_a_reason_and_changes_no_other_seat(string what, byte[] bytes)
    {
        var message = Messages.Decode(bytes, out string? error);
        if (message != null)
        {
            // Garbage may happen to spell a message; then it reads back to exactly its bytes, nothing looser.
            Assert.StartsWith("garbage", what);
            Assert.Equal(bytes, Encode(message));
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(error), what);
        }

        // Whatever seat 0's peer sends, seat 1's tap reaches the frame as it was sent, and nothing else for seat 1.
        var table = new HostTable(2, 8, 8);
        table.Seat(1, "Bo");
        table.Seats[0].Person = true;
        table.Seats[0].Covered = 1;
        // Seat 1's orders go in before the peer's message, so the message has something it could
        // spoil.
        Assert.Null(table.Accept(1, new Orders(1, 30, new[] { GameCommand.Tap(20, 3, 3, 1) })));
        if (message is Orders orders)
        {
            // The result is ignored, as random orders may be accepted or refused. They are judged
            // as seat 0's whatever seat they name.
            table.Accept(0, orders);
        }
        else if (message is HashReport report)
        {
            table.Report(0, report, out _);
        }

        // Seat 0 must have covered steps too, or no frame could be made. If the message already
        // covered more, these orders may be refused, and the frame still ends at seat 1's 30 at
        // the latest.
        table.Accept(0, new Orders(0, 30, Array.Empty<GameCommand>()));
        var frame = table.TryFrame(1000)!;
        // The SeatTaken at step 2 comes from seating Bo above: step 1 is already behind, so 2 is
        // the first step that can carry it.
        Assert.Equal(new[] { GameCommand.SeatTaken(2, 1, true), GameCommand.Tap(20, 3, 3, 1) }, frame.Commands.Where(c => c.Seat == 1));
    }

    /// <summary>
    /// A welcome with room for one command whose count is whatever the caller claims; with 90,000
    /// claimed, the bytes run out after the first.
    /// </summary>
    private static byte[] WelcomeWith(int history) =>
        new WireWriter().Byte((int)MessageKind.Welcome).Byte(0).Byte(1).Text("A").Byte(1).Byte(0).Int(0).Int(0).Text("h").Int(1).Byte(1).Byte(1)
            .Int(2).Int(1).Int(history).Int(2).Byte(0).Byte(0).Short(1).Short(1).ToArray();

    /// <summary>
    /// The decoder hands back a plain object, while Encode's overload is picked by static type, so
    /// the switch restores the type. A new kind of message needs an arm here, or its round trip
    /// throws.
    /// </summary>
    private static byte[] Encode(object message) => message switch
    {
        Hello m => Messages.Encode(m),
        Welcome m => Messages.Encode(m),
        Orders m => Messages.Encode(m),
        Frame m => Messages.Encode(m),
        HashReport m => Messages.Encode(m),
        Stop m => Messages.Encode(m),
        Pause m => Messages.Encode(m),
        _ => throw new ArgumentException("not a message", nameof(message)),
    };
}
