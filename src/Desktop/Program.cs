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

        if (options.InputScript != null && !File.Exists(options.InputScript))
        {
            Console.Error.WriteLine("Gravelhold: the input script " + options.InputScript + " does not exist.");
            return 2;
        }

        if (options.DataDirectory != null)
        {
            App.SetDataDirectory(options.DataDirectory);
        }

        if (options.Seed != null)
        {
            Rng.Seed(options.Seed.Value);
        }

        try
        {
            var window = new GameWindow(options, DevScene.Load);
            return window.Run();
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Gravelhold: " + e.Message);
            return 2;
        }
    }
}
