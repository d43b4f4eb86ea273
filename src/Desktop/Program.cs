using QuilloToolkit.EasyGame;
using Stage;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        try
        {
            App.ResetAll();
            if (options.DataDirectory != null)
            {
                App.SetDataDirectory(options.DataDirectory);
            }

            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e) when (e is LevelFormatException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 1;
        }
    }

    private static int RunHeadless(Options options)
    {
        ConsoleLogSink.Muted = true;
        Log.AddSink(new StandardErrorLogSink());
        App.Analytics = new JsonLinesAnalytics(App.DataDirectory);
        int level = options.Level != null ? options.Level.Value - 1 : new Storage().GetValue(StorageIds.CurrentLevelIndex, 0);
        var result = HeadlessRun.Run(level, options.Seed ?? 0, options.Frames!.Value, options.Autoplay, App.DataDirectory);
        Console.WriteLine(result.ToString());
        if (result.LevelName.Length == 0)
        {
            Console.Error.WriteLine("Gravelhold: level " + (level + 1) + " could not be started; the errors above say why.");
            return 1;
        }

        return 0;
    }

    private static int RunWindow(Options options)
    {
        if (options.Seed != null)
        {
            Rng.Seed(options.Seed.Value);
        }

        var human = options.Autoplay ? new ScriptedHuman() : null;
        var window = new GameWindow(options, () => LoadScene(options));
        if (human != null)
        {
            window.BeforeStep = human.BeforeFrame;
        }

        return window.Run();
    }

    private static void LoadScene(Options options)
    {
        var levels = LevelLibrary.LoadShipped();
        MainScene.Load(levels);
        if (options.Level != null)
        {
            // The level controller reads the stored level number when it starts, on the first frame.
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, options.Level.Value - 1);
        }
    }
}
