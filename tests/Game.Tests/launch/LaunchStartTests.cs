/*
 * Starts a headless game from LaunchOptions built in code, with no parsing involved, then looks in
 * World for what the first start opened. Launch returns after two displayed frames, by which time
 * the requested level or editor must be in place. The Take calls then have to come back empty,
 * showing that the start has already used up the request.
 */
using Stage;

/// <summary>What the command line asks the first start to open on, taken from the game that runs.</summary>
public class LaunchStartTests : GameTestBase
{
    [Fact]
    public void APlayersLevelFilePlaysAtTheFirstStartAndAPlainGameAfterItPlaysTheStoredLevel()
    {
        string file = Path.Combine(NewDirectory(), "mine.txt");
        File.Copy(Path.Combine(LevelLibrary.ShippedDirectory, "01-first-ground.txt"), file);

        // This game is disposed before the next one starts on the same data directory, so the
        // second check shows that the custom level did not carry over.
        using (var own = Launch(new LaunchOptions { DataDirectory = DataDirectory, Headless = true, LevelFile = file }))
        {
            Assert.True(World.FindFirst<Gravelhold>()!.PlayingCustom);
            Assert.Null(own.TakeOwnStart());
        }

        using var plain = Launch(new LaunchOptions { DataDirectory = DataDirectory, Headless = true });
        Assert.False(World.FindFirst<Gravelhold>()!.PlayingCustom);
    }

    [Theory]
    [InlineData("")]
    [InlineData("new-level.txt")]
    public void EditOpensTheEditorOnceALevelIsOnAndOnlyOnce(string edit)
    {
        using var game = Launch(new LaunchOptions { DataDirectory = DataDirectory, Headless = true, Edit = edit });
        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Assert.True(editor.IsOpen);
        Assert.True(GameSpeed.Paused);
        Assert.Null(game.TakeEditStart());
        Assert.False(game.TakeNewEditStart());
    }

    private static GravelholdGame Launch(LaunchOptions options)
    {
        var game = new GravelholdGame(options);
        game.Start(HostBackends.Silent);
        Screen.SetSize(1280, 720);
        DisplayFrame();
        DisplayFrame();
        return game;
    }
}
