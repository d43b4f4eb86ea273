/*
 * Starts whole games headlessly with different launch options and checks what the first start
 * opens on: a player's own level file, the stored level or the level editor. Each test goes
 * through Launch, which starts the game on silent backends and shows two frames, and then looks up
 * the live objects in World.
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

        using (var own = Launch(new LaunchOptions { DataDirectory = DataDirectory, Headless = true, LevelFile = file }))
        {
            var controller = World.FindFirst<Gravelhold>()!;
            Assert.True(controller.PlayingOwn);
            Assert.Null(controller.openingStart);
        }

        // Shares the first game's data directory, so a level file remembered there would show up
        // here as PlayingOwn.
        using var plain = Launch(new LaunchOptions { DataDirectory = DataDirectory, Headless = true });
        Assert.False(World.FindFirst<Gravelhold>()!.PlayingOwn);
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
        var start = World.Service<RunStart>()!;
        // With the editor open, both kinds of request must already be used up, whichever form of
        // Edit was given.
        Assert.Null(start.TakeEditStart());
        Assert.False(start.TakeNewEditStart());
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
