/*
 * Tests the harness that the other tests lean on. A strict log sink keeps error lines that no
 * expectation allowed, TestHost.End turns a logged error into a failure, and App.ResetAll clears
 * what a test left behind.
 */
namespace Stage.Tests;

public class TestHostTests : StageTest
{
    [Fact]
    public void StrictSinkKeepsOnlyErrorsNoExpectationAllowedAndExpectationsThatSawNone()
    {
        var sink = new StrictLogSink();
        sink.Write(LogLevel.Info, "fine");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "before any expectation");
        // One expectation covers every matching line until it is disposed, here two; an error
        // without the text is still kept.
        using (sink.Expect("refused"))
        {
            sink.Write(LogLevel.Error, "value refused: bad name");
            sink.Write(LogLevel.Error, "value refused again");
            sink.Write(LogLevel.Error, "something else");
        }

        sink.Write(LogLevel.Error, "value refused after the expectation closed");
        // Closing an expectation that matched nothing adds a complaint of its own.
        sink.Expect("never came").Dispose();
        // Never disposed, so TakeUnexpected has to report it.
        sink.Expect("left open");

        Assert.Equal(
            new[]
            {
                "before any expectation",
                "something else",
                "value refused after the expectation closed",
                "(an error line containing \"never came\" was expected, but none was logged)",
                "(an error line containing \"left open\" was expected, but none was logged)",
            },
            sink.TakeUnexpected());
        // Taking the lines empties the sink, and the open expectation is not reported twice.
        Assert.Empty(sink.TakeUnexpected());
    }

    [Fact]
    public void AThrowingHookFailsTheTestAtItsEnd()
    {
        // The exception from Created is logged and not passed to the caller, so it surfaces only
        // at End.
        World.CreateObject("bad").AddComponent<Thrower>();
        Log.Warning("a warning alone fails nothing");

        var failure = Assert.ThrowsAny<Exception>(TestHost.End);
        Assert.Contains("bad (Stage.Tests.TestHostTests+Thrower) threw System.InvalidOperationException: boom", failure.Message);

        // The host starts clean again, so this test's own end passes.
        TestHost.Begin();
        App.SetDataDirectory(DataDirectory);
    }

    [Fact]
    public void ResetAllPutsBackWhatHostsAndTestsChange()
    {
        // Kept so that the test can set its directory again after the reset.
        var explicitDirectory = App.DataDirectory;
        App.IsEditor = true;
        var leftOpen = Authoring.Open();
        var haptics = App.Haptics = new NullHapticsDevice();
        App.Now = () => new DateTime(2000, 1, 1);
        Layers.SetName(8, "Trucks");
        var audio = AudioDevice.Backend = new SilentAudioBackend();
        World.CreateObject("left over");

        App.ResetAll();

        Assert.False(App.IsEditor);
        using (Authoring.Open())
        {
            // A session from before the reset must not close the one opened after it, so a late
            // Dispose leaves the flag on.
            leftOpen.Dispose();
            Assert.True(App.IsEditor);
        }

        Assert.False(App.IsEditor);
        Assert.NotSame(haptics, App.Haptics);
        // The fixed clock said 2000, so any other year shows that it is gone.
        Assert.NotEqual(2000, App.Now().Year);
        Assert.Equal(-1, Layers.NameToLayer("Trucks"));
        Assert.NotSame(audio, AudioDevice.Backend);
        Assert.Empty(World.ActiveScene.Roots);
        App.SetDataDirectory(explicitDirectory);
    }

    private sealed class Thrower : Component
    {
        protected override void Created() => throw new InvalidOperationException("boom");
    }
}
