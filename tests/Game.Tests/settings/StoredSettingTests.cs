/*
 * Checks that a stored setting outside its range is shown in the settings exactly as the game then
 * applies it. The value is written through one set of modules, everything is torn down, and a new
 * session on the same directory reads it back.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class StoredSettingTests : GameTestBase
{
    /// <summary>A value edited by hand out of range: the settings show what the level then plays.</summary>
    [Theory]
    [InlineData(StorageIds.Difficulty, 99, "DifficultyChoice", "Expert")]
    [InlineData(StorageIds.Difficulty, -1, "DifficultyChoice", "Easy")]
    [InlineData(StorageIds.StartCountdown, 99, "StartCountdownChoice", "10 s")]
    [InlineData(StorageIds.StartCountdown, -4, "StartCountdownChoice", "Off")]
    [InlineData(StorageIds.ColourVision, 7, "ColourVisionChoice", "Tritan")]
    [InlineData(StorageIds.InterfaceSize, 130, "InterfaceSize", "125 %")]
    [InlineData(StorageIds.InterfaceSize, 900, "InterfaceSize", "200 %")]
    public void AStoredValueOutOfRangeIsShownAsItIsPlayed(StorageIds id, int stored, string stepper, string shown)
    {
        var data = NewDataDirectory();
        App.SetDataDirectory(data);
        LoadMainScene(0);
        Modules.Storage.SetValue(id, stored);
        // Drops the scene and the modules that wrote the value, so the session below has to load
        // it from the data directory.
        World.Reset();
        Modules.Clear();

        using var session = HeadlessRun.Start(0, 1, data);
        new FrameLoop(session).Frame(1.0 / 60.0);
        var label = World.FindAll<SettingStepper>(includeInactive: true).Single(s => s.Owner.Name == stepper).valueLabel.Text;
        Assert.Equal(shown, label);

        // Derives the text from the value in use rather than from the label. For the interface
        // size a stored 130 is played as a factor of 1.25 and reads "125 %".
        string played = id switch
        {
            StorageIds.Difficulty => Difficulties.Title(session.LevelDifficulty),
            StorageIds.StartCountdown => StartCountdown.StoredSeconds == 0 ? "Off" : StartCountdown.StoredSeconds + " s",
            StorageIds.ColourVision => ContrastPalette.Look.ToString(),
            _ => Math.Round(InterfaceSize.Factor * 100) + " %",
        };
        Assert.Equal(shown, played);
    }
}
