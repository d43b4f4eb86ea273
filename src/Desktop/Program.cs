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

        // PERF: the display check begins before the command line is read when the run looks like one with a
        // window. A run that then opens none waits for it and closes its connection, so nothing runs on at exit.
        var probing = LooksWindowed(args) ? DisplayProbe.Begin() : null;
        int code = GravelholdGame.Launch(args, game =>
        {
            if (game.Options.Headless)
            {
                return game.RunHeadless(new HostBackends(new SilentAudioBackend(), new NullHapticsDevice(), dir => new JsonLinesAnalytics(dir), new ILogSink[] { new StandardErrorLogSink(game.Options.Verbose) }));
            }

            return new GameWindow(game, probing).Run();
        });
        probing?.GetAwaiter().GetResult().Dispose();

        return code;
    }

    private static readonly string[] WindowlessOptions = { "--headless", "--version", "--help", "-h", "-?", "--prove", "--host", "--join" };

    private static bool LooksWindowed(string[] args)
    {
        foreach (var arg in args)
        {
            if (Array.IndexOf(WindowlessOptions, arg) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}
