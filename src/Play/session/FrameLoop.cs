using Stage;

/// <summary>
/// A window's frame loop without the window: each displayed frame (<see cref="DisplayedFrame"/>) hands its real
/// time to the fixed step, runs the session's steps that fall due, then the interface pass; the host draws once. The session's speed becomes the
/// <see cref="FixedStep.Rate"/> of <see cref="Stepper"/> at each frame.
/// </summary>
public sealed class FrameLoop
{
    public FrameLoop(GameSession session, FixedStep? clock = null)
    {
        Session = session;
        Stepper = clock ?? new FixedStep(GameSession.StepSeconds);
    }

    public GameSession Session { get; }

    public FixedStep Stepper { get; }

    /// <summary>Asked before every step; a step it refuses waits, and the frame's time for it is let go (a game of several people waits for the others).</summary>
    public Func<bool>? MayStep { get; set; }

    /// <summary>
    /// Runs one displayed frame of <paramref name="realSeconds"/>: <paramref name="input"/>, the steps that fall
    /// due, the interface pass, then <paramref name="draw"/>. Returns how many steps ran.
    /// </summary>
    public int Frame(double realSeconds, Action? input = null, Action? draw = null) =>
        DisplayedFrame.Run(realSeconds, () => Steps(realSeconds), input, draw);

    private int Steps(double realSeconds)
    {
        Stepper.Rate = Session.Held ? 0.0 : Session.Speed;
        int steps = Stepper.Take(realSeconds);
        for (int i = 0; i < steps; i++)
        {
            if (MayStep != null && !MayStep())
            {
                return i;
            }

            Session.Step();

            // The start countdown holds after a level's first step; a slow frame's later steps wait with it.
            if (Session.Held)
            {
                return i + 1;
            }
        }

        return steps;
    }
}
