using Stage;

/// <summary>What one game's player chose stays with that game: the next one in the process starts as a fresh install would.</summary>
public class NextGameTests : GameTestBase
{
    // The showcase has no settings switches, so nothing there reads the stored settings back over a stale value.
    [Theory]
    [InlineData(null)]
    [InlineData(LaunchCommandLine.ShowcaseScene)]
    public void TheTextSizeReducedMotionAndCaptionListenersOfOneGameDoNotReachTheNext(string? scene)
    {
        var heard = new List<string>();
        using (var first = Start(scene, DataDirectory))
        {
            InterfaceSize.Set(150);
            ReducedMotion.Set(true);
            Captions.Said += (text, _, _) => heard.Add(text);
            Captions.Say(Captions.Click);
            Assert.Same(first.Accessibility, World.Shared<AccessibilityState>());
        }

        using var next = Start(scene, NewDirectory());
        Assert.Equal(1f, InterfaceSize.Factor);
        Assert.False(ReducedMotion.On);
        Captions.Say(Captions.Win);
        Assert.Equal(new[] { Captions.Click }, heard);

        // The next game's own views hear its changes, and only its own.
        var hidden = World.FindAll<HiddenInReducedMotion>(includeInactive: true);
        Assert.All(hidden, h => Assert.True(h.Owner.ActiveSelf));
        ReducedMotion.Set(true);
        Assert.All(hidden, h => Assert.False(h.Owner.ActiveSelf));
    }

    private static GravelholdGame Start(string? scene, string directory)
    {
        var game = new GravelholdGame(new LaunchOptions { DataDirectory = directory, Headless = true, Scene = scene }, levels: null);
        game.Start(HostBackends.Silent);
        Screen.SetSize(1280, 720);
        DisplayFrame();
        DisplayFrame();
        return game;
    }
}
