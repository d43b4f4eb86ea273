/// <summary>The lockstep's book-keeping, without a network: who may step when, and what the host lets count.</summary>
public class LockstepTests
{
    /// <summary>
    /// The rows fit a round trip counted in sixtieths of a second, rounded up, plus three: 60 ms is
    /// 3.6, so 4 + 3 = 7, and 210 ms is 12.6, so 13 + 3 = 16. They also show a floor of 4 and a
    /// ceiling of 60.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(16, 4)]
    [InlineData(60, 7)]
    [InlineData(210, 16)]
    [InlineData(5000, 60)]
    public void The_input_delay_covers_the_round_trip_and_a_batch(double roundTripMs, int steps) =>
        Assert.Equal(steps, Lockstep.DelayFor(roundTripMs));

    [Fact]
    public void A_machine_steps_only_through_frames_that_came_in_order()
    {
        var lockstep = new Lockstep(1, covered: 1, framed: 1);
        var applied = new List<GameCommand>();
        // MayStep takes the step the machine stands at and tells whether the next one is framed.
        // With framed at 1 it is false for 1; after the frame of steps 2 to 4 it is true for 3 and
        // false for 4.
        Assert.False(lockstep.MayStep(1));

        // Steps 2 to 4 are missing before this frame, so it is refused with a reason and opens no
        // step.
        Assert.Contains("out of order", lockstep.Take(new Frame(5, 9, Array.Empty<GameCommand>()), applied.Add));
        Assert.False(lockstep.MayStep(1));

        Assert.Null(lockstep.Take(new Frame(2, 4, new[] { GameCommand.Tap(3, 1, 1, 0) }), applied.Add));
        Assert.True(lockstep.MayStep(3));
        Assert.False(lockstep.MayStep(4));
        Assert.Single(applied);

        // The same frame again is a replay: dropped, nothing applied twice.
        Assert.NotNull(lockstep.Take(new Frame(2, 4, new[] { GameCommand.Tap(3, 1, 1, 0) }), applied.Add));
        Assert.Single(applied);
    }

    [Fact]
    public void A_tap_is_stamped_a_delay_ahead_and_never_into_steps_already_promised()
    {
        var sent = new List<Orders>();
        var lockstep = new Lockstep(2, covered: 1, framed: 1) { Send = sent.Add };
        lockstep.Measured(100);
        lockstep.Cover(10);
        // Covering step 10 promises the host that this seat's taps are complete up to 10 plus the
        // delay, so later taps must land beyond that.
        Assert.Equal(10 + lockstep.Delay, sent[^1].UpTo);

        Assert.Null(lockstep.Local(new GameCommand(11, CommandKind.Next), 10));
        var tap = lockstep.Local(GameCommand.Tap(11, 4, 4), 10)!.Value;
        Assert.Equal(2, tap.Seat);
        // The tap asked for step 11, which is already promised, so it moves to the first step
        // after the promise and gets this machine's seat.
        Assert.Equal(sent[^1].UpTo + 1, tap.Step);

        // Covering the same step again still sends, because a tap is waiting. UpTo rises to the
        // tap's step, since orders may not hold a tap past their last step.
        lockstep.Cover(10);
        Assert.Equal(new[] { tap }, sent[^1].Taps);
        Assert.Equal(tap.Step, sent[^1].UpTo);
    }

    /// <summary>
    /// Each row is judged as coming from seat 1, which has covered up to step 10. That makes UpTo
    /// 10 a replay and a tap at step 8 too late; on the 8 x 6 board columns run from 0 to 7, so 8
    /// is outside.
    /// </summary>
    public static TheoryData<string, Orders> BadOrders() => new()
    {
        { "from the peer at seat", new Orders(0, 20, Array.Empty<GameCommand>()) },
        { "out of order or replayed", new Orders(1, 10, Array.Empty<GameCommand>()) },
        { "steps past step", new Orders(1, HostTable.MaxLead + 5, Array.Empty<GameCommand>()) },
        { "already covered", new Orders(1, 30, new[] { GameCommand.Tap(8, 1, 1, 1) }) },
        { "outside the 8 x 6 board", new Orders(1, 30, new[] { GameCommand.Tap(25, 8, 1, 1) }) },
        { "outside the 8 x 6 board", new Orders(1, 30, new[] { GameCommand.Tap(25, 1, -1, 1) }) },
    };

    [Theory]
    [MemberData(nameof(BadOrders))]
    public void The_host_refuses_orders_that_cannot_be_true_and_they_change_nothing(string reason, Orders orders)
    {
        var table = TwoPeople();
        Assert.Null(table.Accept(1, new Orders(1, 10, new[] { GameCommand.Tap(9, 2, 2, 1) })));

        Assert.Contains(reason, table.Accept(1, orders));
        Assert.Equal(10, table.Seats[1].Covered);
        table.Accept(0, new Orders(0, 40, Array.Empty<GameCommand>()));
        // Seat 0 covers 40 so that a frame can be made at all. Its only tap is the one accepted at
        // first, which shows that nothing of the refused orders was kept.
        Assert.Equal(new[] { GameCommand.Tap(9, 2, 2, 1) }, table.TryFrame(100)!.Commands.Where(c => c.Kind == CommandKind.Tap));
    }

    [Fact]
    public void Frames_wait_for_the_slowest_person_and_go_on_with_a_computer_once_they_leave()
    {
        var table = TwoPeople();
        table.Accept(0, new Orders(0, 40, new[] { GameCommand.Tap(30, 1, 1, 0) }));
        table.Accept(1, new Orders(1, 12, new[] { GameCommand.Tap(12, 2, 2, 1) }));
        // A frame starts after the last framed step, here 1, and ends at the least of what the
        // people have covered and the limit passed in: 40, 12 and 100 give 12. Asking again gives
        // null until seat 1 covers more.
        Assert.Equal((2, 12), Span(table.TryFrame(100)!));
        Assert.Null(table.TryFrame(100));

        // A tap seat 1 sent for a step not yet framed goes with it; its computer plays from the next step.
        table.Accept(1, new Orders(1, 20, new[] { GameCommand.Tap(15, 3, 3, 1) }));
        Assert.Equal(13, table.Drop(1));
        var frame = table.TryFrame(100)!;
        Assert.Equal((13, 40), Span(frame));
        // Seat 1's tap at step 15 is not in the frame, because dropping the seat discarded it.
        // With nobody left to wait for there, the frame runs on to seat 0's 40.
        Assert.Equal(new[] { GameCommand.SeatTaken(13, 1, false), GameCommand.Tap(30, 1, 1, 0) }, frame.Commands);
        Assert.Contains("which its computer plays now", table.Accept(1, new Orders(1, 50, Array.Empty<GameCommand>())));

        // Back by the same name: the seat is theirs again a lead ahead, and frames wait for them only from there.
        Assert.Equal(1, table.SeatLeftBy("Bo"));
        Assert.Equal(-1, table.SeatLeftBy("Cy"));
        int back = table.Rejoin(1);
        Assert.Equal(40 + HostTable.RejoinLead, back);
        table.Accept(0, new Orders(0, back + 50, Array.Empty<GameCommand>()));
        // Seat 0 has covered well past the return, yet the frame stops one step short of it: from
        // that step on, seat 1 has to send orders again.
        Assert.Equal((41, back - 1), Span(table.TryFrame(back + 50)!));
        Assert.Null(table.TryFrame(back + 50));
        Assert.Contains(GameCommand.SeatTaken(back, 1, true), table.History.Concat(PendingAfter(table, back)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hash_that_differs_from_the_hosts_names_the_step_and_seat_whichever_came_first(bool hostFirst)
    {
        var table = TwoPeople();
        table.Accept(0, new Orders(0, 90, Array.Empty<GameCommand>()));
        table.Accept(1, new Orders(1, 90, Array.Empty<GameCommand>()));
        table.TryFrame(100);

        Assert.Null(hostFirst ? table.Own(30, 7) : table.Report(1, new HashReport(30, 7), out _));
        Assert.Null(hostFirst ? table.Report(1, new HashReport(30, 7), out _) : table.Own(30, 7));
        // The tuple runs its calls from left to right, and Item2 is the result of the second. The
        // first hash has nothing to be compared with, so it is the second that reports the
        // difference.
        var parted = hostFirst
            ? (table.Own(60, 8), table.Report(1, new HashReport(60, 9), out _)).Item2
            : (table.Report(1, new HashReport(60, 9), out _), table.Own(60, 8)).Item2;
        Assert.Equal((60, 1), parted);

        // Steps 30 and 60 are checked and 45 is not. Step 120 fails because the frame made above
        // ends at 90.
        table.Report(1, new HashReport(45, 1), out string? notChecked);
        table.Report(1, new HashReport(120, 1), out string? notFramed);
        Assert.Contains("no checked step", notChecked);
        Assert.Contains("no checked step", notFramed);
    }

    /// <summary>
    /// Three seats on an 8 x 6 board: seat 0 is filled in by hand, seat 1 is taken by name, and
    /// seat 2 has no person, so frames do not wait for it. Step 1 counts as covered, so the first
    /// frame starts at 2.
    /// </summary>
    private static HostTable TwoPeople()
    {
        var table = new HostTable(3, 8, 6);
        table.Seats[0].Person = true;
        table.Seats[0].Held = true;
        table.Seats[0].Covered = 1;
        table.Seat(1, "Bo");
        return table;
    }

    private static (int, int) Span(Frame frame) => (frame.From, frame.To);

    /// <summary>
    /// Covers seat 1 up to the step so that the frame holding its return can be made, and gives
    /// back that frame's commands, or none if no frame came.
    /// </summary>
    private static IEnumerable<GameCommand> PendingAfter(HostTable table, int step)
    {
        table.Accept(1, new Orders(1, step, Array.Empty<GameCommand>()));
        return table.TryFrame(step)?.Commands ?? Array.Empty<GameCommand>();
    }
}

/// <summary>Who may pause a game together, how often, and who may resume it.</summary>
public class PauseBookTests
{
    [Fact]
    public void Each_seat_pauses_a_few_times_and_anyone_resumes()
    {
        var book = new PauseBook(3);
        for (int i = 0; i < PauseBook.PausesEach; i++)
        {
            Assert.Null(book.Ask(1, on: true));
            Assert.Equal(1, book.PausedBy);
            Assert.Contains("paused already", book.Ask(2, on: true));

            // Somebody else's resume counts; the pause was seat 1's.
            Assert.Null(book.Ask(2, on: false));
            Assert.False(book.Paused);
        }

        Assert.Contains("has used its", book.Ask(1, on: true));
        Assert.False(book.Paused);
        // Seat 2 was refused while the game was paused and resumed it several times, and neither
        // has cost it a pause.
        Assert.Equal(PauseBook.PausesEach, book.Left(2));
        Assert.Null(book.Ask(2, on: true));
    }

    /// <summary>
    /// Three seats are numbered 0 to 2, so -1 and 3 lie just outside at either end. The last row is
    /// a resume with no pause to end.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "no seat")]
    [InlineData(3, true, "no seat")]
    [InlineData(0, false, "not paused")]
    public void A_pause_that_cannot_be_is_refused(int seat, bool on, string why) =>
        Assert.Contains(why, new PauseBook(3).Ask(seat, on));
}
