/*
 * Drives a headless session frame by frame to check that one back press opens the settings window
 * and the next one closes it.
 */
using Stage;

public class BackInputTests : GameTestBase
{
    [Fact]
    public void BackOpensTheSettingsAndBackAgainClosesThem()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        var loop = new FrameLoop(session);
        for (int i = 0; i < 3; i++)
        {
            loop.Frame(GameSession.StepSeconds);
        }

        var settings = World.FindObject("SettingsWindow")!;
        Assert.False(settings.ActiveInHierarchy);

        BackInput.Press();
        // One frame is enough for the press to take effect.
        loop.Frame(GameSession.StepSeconds);
        Assert.True(settings.ActiveInHierarchy);

        BackInput.Press();
        loop.Frame(GameSession.StepSeconds);
        Assert.False(settings.ActiveInHierarchy);
    }
}
