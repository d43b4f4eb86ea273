using Stage;

/// <summary>
/// A window's frame loop without the window: each displayed frame hands its real time to the fixed step
/// and runs the session's steps that fall due; the host then draws once. The session's speed becomes the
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

    /// <summary>Runs the steps a frame of <paramref name="realSeconds"/> is due; how many ran.</summary>
    public int Frame(double realSeconds)
    {
        Stepper.Rate = Session.Speed;
        int steps = Stepper.Take(realSeconds);
        for (int i = 0; i < steps; i++)
        {
            Session.Step();
        }

        // Without a step the interface still answers: buttons, keys, and clicks queued for the next step.
        if (steps == 0)
        {
            InterfaceFrame.Run((float)realSeconds);
        }

        return steps;
    }
}
