using Stage;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        if (Environment.GetEnvironmentVariable(ProofProcess.ChildVariable) == "1")
        {
            ProofProcess.EndWithParent();
        }

        return Launch(args);
    }

    private static int Launch(string[] args) => GravelholdGame.Launch(args, game => game.Options.Headless
        ? game.RunHeadless(new HostBackends(new SilentAudioBackend(), new NullHapticsDevice(), dir => new JsonLinesAnalytics(dir), new ILogSink[] { new StandardErrorLogSink(game.Options.Verbose) }))
        : new GameWindow(game).Run());
}
