using Stage;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        App.ResetAll();
        App.ProductName = "Gravelhold";
        App.DataDirectoryVariable = "GRAVELHOLD_DATA_DIR";
        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            CommandLine.Prepare(options);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 2;
        }

        string? replayDirectory = null;
        try
        {
            if (options.DataDirectory != null)
            {
                App.SetDataDirectory(options.DataDirectory);
            }

            // PERF: the level files are read and built on a worker while the window opens; the window waits for them
            // before it touches the world. Paths with no window to wait for, or that build on this thread, wait at once.
            var building = Task.Run(LevelLibrary.LoadShipped);
            Func<Level[]> levels = () => building.GetAwaiter().GetResult();
            var sources = LevelSource.In(LevelLibrary.ShippedDirectory);
            Replay? replay = null;
            if (options.Headless || options.Replay != null || options.Generate != null)
            {
                levels();
            }

            if (options.Replay != null)
            {
                replay = ReplayFile.Load(options.Replay, levels(), sources, GameSceneParts.SkipFor(levels()));

                // A replay plays in a data directory of its own: the player's progress and settings stay as they are.
                replayDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-replay-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(replayDirectory);
                App.SetDataDirectory(replayDirectory);
            }

            if (options.Generate != null)
            {
                int seed = options.Generate.Value;
                var generated = new[] { GeneratedBoard.BuildTemplate(seed) };
                levels = () => generated;
                sources = new[] { new LevelSource(GeneratedBoard.FileName(seed), Replay.HashOf(GeneratedBoard.MapText(seed))) };

                // Boards of their own are no step in the player's progress, which stays as it is.
                if (options.DataDirectory == null)
                {
                    replayDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-generated-" + Guid.NewGuid().ToString("N"));
                    Directory.CreateDirectory(replayDirectory);
                    App.SetDataDirectory(replayDirectory);
                }
            }

            var game = new HostedGame(options, levels, sources, replay);
            return options.Headless ? RunHeadless(game) : RunWindow(game);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is LevelFormatException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 1;
        }
        finally
        {
            if (replayDirectory != null)
            {
                Directory.Delete(replayDirectory, true);
            }
        }
    }

    private static int RunHeadless(HostedGame game)
    {
        ConsoleLogSink.Muted = true;
        Log.AddSink(new StandardErrorLogSink());
        App.Analytics = new JsonLinesAnalytics(App.DataDirectory);
        int level = game.HeadlessLevel;
        var session = game.StartHeadless();
        int budget = game.Replay != null ? game.Replay.EndStep + 1 : game.Options.Frames!.Value;
        for (int i = 0; i < budget && session.LastResult == null; i++)
        {
            session.Step();
        }

        var result = session.LastResult;
        if (result == null)
        {
            result = LevelResult.Of(LevelOutcome.Undecided, session.LevelStep, level);
            Console.WriteLine(result);
        }

        Console.WriteLine(RunReport.Describe(session.TotalSteps, session));
        if (result.LevelName.Length == 0)
        {
            Console.Error.WriteLine("Gravelhold: level " + (level + 1) + " could not be started; the errors above say why.");
            return 1;
        }

        return game.ExitCode;
    }

    private static int RunWindow(HostedGame game)
    {
        var window = new GameWindow(game.Options, game.StartInWindow, () => game.AwaitLevels());
        int code = window.Run();
        return code != 0 ? code : game.ExitCode;
    }
}
