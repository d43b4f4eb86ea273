using Xunit;

/// <summary>Controls rebound in the real window with real key presses, refused when taken, kept after a restart.</summary>
public sealed class ControlsWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-controls-" + Guid.NewGuid().ToString("N"));
    private XWindowSession? x;

    public ControlsWindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        x?.Dispose();
        Directory.Delete(dir, true);
    }

    [KeyboardWindowFact]
    public void ARemappedKeyPausesTheOldOneNoLongerDoesATakenKeyIsRefusedAndTheBindingSurvivesARestart()
    {
        StartOnLevelOneWithTheBoardFocused();
        x!.Press("Escape");
        x.WaitFor("Keys go to SettingsWindow");

        // From Close, Tab goes round the tabs first: the fourth is Controls, whose page holds the button.
        for (int i = 0; i < 4; i++)
        {
            x.Press("Tab");
        }

        x.Press("Return");
        x.Press("Tab");
        x.Press("Return");
        x.WaitFor("Keys go to ControlsWindow");

        // Down the key column from Send to Pause.
        for (int i = 0; i < 7; i++)
        {
            x.Press("Down");
        }

        x.Press("Return");
        x.WaitFor("Controls: Press the new key for Pause");
        x.Press("p");
        x.WaitFor("Controls: Pause is now P");

        x.Press("Return");
        x.WaitFor("Controls: Press the new key for Pause", after: "Controls: Pause is now P");
        x.Press("n");
        x.WaitFor("Controls: N is already Next level");
        x.Press("Escape");
        x.WaitFor("Controls: Nothing changed");

        x.Press("Escape");
        x.WaitFor("Keys go to SettingsWindow", after: "Controls: Nothing changed");
        x.Press("Escape");
        x.WaitFor("Keys go to the board", after: "Controls: Nothing changed");
        // The settings paused play while they were open; on the board P pauses and resumes, Space no longer does.
        x.Press("p");
        x.WaitFor("Play paused", after: "Keys go to the board");
        x.Press("space");
        x.Press("p");
        x.WaitFor("Play resumed", after: "Play paused");
        var afterBoard = x.Text()[x.Text().LastIndexOf("Keys go to the board", StringComparison.Ordinal)..];
        Assert.Equal(1, afterBoard.Split("Play paused").Length - 1);
        x.Dispose();

        StartOnLevelOneWithTheBoardFocused();
        x.Press("p");
        x.WaitFor("Play paused", after: "Keys go to the board");
    }

    private void StartOnLevelOneWithTheBoardFocused()
    {
        x = new XWindowSession(120);
        x.StartGame(new[] { "--data-dir", Path.Combine(dir, "data"), "--level", "1", "--verbose" });
        x.Xdotool("search", "--sync", "--onlyvisible", "--name", "Gravelhold", "windowfocus");
        x.WaitFor("Keys go to the board");
    }
}
