/*
 * Checks that a back press toggles the settings window, opening it and then closing it, with a
 * session step after each press before the window is looked at.
 */
using Stage;

public class BackInputTests : GameTestBase
{
    [Fact]
    public void BackOpensTheSettingsAndBackAgainClosesThem()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        var settings = World.FindObject("SettingsWindow")!;
        Assert.False(settings.ActiveInHierarchy);

        BackInput.Press();
        session.Step();
        Assert.True(settings.ActiveInHierarchy);

        BackInput.Press();
        session.Step();
        Assert.False(settings.ActiveInHierarchy);
    }
}
