/*
 * Turns the program's arguments into an Options object in two stages. CommandLine.Parse reads the
 * arguments and rejects combinations that contradict each other, without touching the disk; Value
 * and Integer fetch an option's value and move the index past it. CommandLine.Prepare then takes
 * the parsed options, sets the data directory and tries out the paths. Problems found in either
 * stage leave as a CommandLineException whose text is meant for the user.
 */
using System.Globalization;
using Stage;

namespace Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public string? DataDirectory { get; set; }

    /// <summary>Level number to start at (1 is the first level), or null for the stored progress.</summary>
    public int? Level { get; set; }

    /// <summary>
    /// Null means the option was not given, which differs from a seed of 0.
    /// </summary>
    public int? Seed { get; set; }

    public bool Headless { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public string? InputScript { get; set; }

    /// <summary>A replay file to play back instead of the stored progress.</summary>
    public string? Replay { get; set; }

    /// <summary>Seed of a generated board to play instead of the shipped levels, or null.</summary>
    public int? Generate { get; set; }

    /// <summary>A scene other than the game's (<see cref="CommandLine.ShowcaseScene"/>), or null.</summary>
    public string? Scene { get; set; }

    /// <summary>
    /// When set, Parse returns before the checks on combinations, so the other values may
    /// contradict each other.
    /// </summary>
    public bool Help { get; set; }
}

/// <summary>Parses the command line; a bad option or value is a <see cref="CommandLineException"/> with a message for the user.</summary>
public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so the options print two spaces
    /// in. Parse does not read this text: a new option needs both a case there and a line here.
    /// </summary>
    public const string Usage = """
        Usage: Gravelhold [options]

          --data-dir DIR        keep settings and progress in DIR (default: the per-user data directory)
          --level N             start at level number N (1 is the first level)
          --seed S              seed the random numbers with the integer S
          --headless            run without a window (needs --frames or --replay); prints the result
          --autoplay            let the scripted player play the human's side
          --frames F            run F frames (steps of 1/60 s), then exit
          --replay FILE         play a recorded level back (in the window, or with --headless)
          --screenshot FILE     render --frames F frames in the window, save a PNG to FILE and exit
          --input-script FILE   replay mouse and key input from FILE instead of the devices
          --generate SEED       play a board grown from the integer SEED (progress is not touched)
          --scene showcase      open the toolkit showcase instead of the game
          --help                show this text
        """;

    /// <summary>
    /// The one value --scene accepts, compared with case: "Showcase" is refused.
    /// </summary>
    public const string ShowcaseScene = "showcase";

    /// <summary>
    /// Walks the arguments once and checks combinations only after the loop, so the order of the
    /// options does not matter. An option given twice keeps its last value: --level 2 --level 5
    /// starts at 5.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--data-dir":
                    options.DataDirectory = Value(args, ref i);
                    break;
                case "--level":
                    options.Level = Integer(args, ref i, 1);
                    break;
                case "--seed":
                    // The lowest int as minimum switches the range check off, so negative seeds
                    // such as -5 pass.
                    options.Seed = Integer(args, ref i, int.MinValue);
                    break;
                case "--frames":
                    options.Frames = Integer(args, ref i, 1);
                    break;
                case "--screenshot":
                    options.Screenshot = Value(args, ref i);
                    break;
                case "--input-script":
                    options.InputScript = Value(args, ref i);
                    break;
                case "--replay":
                    options.Replay = Value(args, ref i);
                    break;
                case "--generate":
                    options.Generate = Integer(args, ref i, int.MinValue);
                    break;
                case "--scene":
                    options.Scene = Value(args, ref i);
                    if (options.Scene != ShowcaseScene)
                    {
                        throw new CommandLineException("Unknown scene \"" + options.Scene + "\"; the one scene besides the game is \"" + ShowcaseScene + "\".");
                    }

                    break;
                default:
                    throw new CommandLineException("Unknown option \"" + arg + "\". Run with --help to see the options.");
            }
        }

        // Help wins over the combination checks, so --headless --help is accepted. An unknown
        // option or a bad value has already thrown in the loop, even with --help present.
        if (options.Help)
        {
            return options;
        }

        // Without a window there is nothing to close, so the run needs an end from a frame count
        // or a recording.
        if (options.Headless && options.Frames == null && options.Replay == null)
        {
            throw new CommandLineException("--headless needs --frames F (how many frames to run) or --replay FILE.");
        }

        if (options.Generate != null && options.Replay != null)
        {
            throw new CommandLineException("--generate plays a new board; it cannot be combined with --replay, which plays a recorded one.");
        }

        // --seed, --autoplay, --frames, --screenshot and --input-script are still accepted with a
        // scene.
        if (options.Scene != null && (options.Headless || options.Generate != null || options.Replay != null || options.Level != null))
        {
            throw new CommandLineException("--scene showcase opens the window on the showcase alone; leave out --headless, --generate, --replay and --level.");
        }

        if (options.Headless && options.Screenshot != null)
        {
            throw new CommandLineException("--screenshot needs the window; it cannot be combined with --headless.");
        }

        if (options.Headless && options.InputScript != null)
        {
            throw new CommandLineException("--input-script replays input into the window; it cannot be combined with --headless.");
        }

        if (options.Screenshot != null && options.Frames == null)
        {
            throw new CommandLineException("--screenshot needs --frames F (the frame to capture).");
        }

        // The ending is compared without case, so "shot.PNG" passes.
        if (options.Screenshot != null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException("--screenshot writes a PNG; give a file name ending in .png, not \"" + options.Screenshot + "\".");
        }

        return options;
    }

    /// <summary>
    /// Checks what the options point at before anything starts, so that a bad path is one clear line and exit
    /// code 2 instead of a failure half-way through: the data directory can be made and written in, the input
    /// script is a regular file that parses, the screenshot can be written where it is asked for.
    /// </summary>
    public static void Prepare(Options options)
    {
        string directory;
        try
        {
            if (options.DataDirectory != null)
            {
                // Set before App.DataDirectory is read below, so the write check tests the
                // directory the user chose; without the option the default is tested.
                App.SetDataDirectory(options.DataDirectory);
            }

            directory = App.DataDirectory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException("the data directory " + (options.DataDirectory ?? "(the default)") + " cannot be made: " + e.Message);
        }

        // A directory that exists but is read-only can get past the step above, so writing is
        // tested separately.
        var problem = CannotWriteIn(directory);
        if (problem != null)
        {
            throw new CommandLineException("the data directory " + directory + " cannot be written in: " + problem);
        }

        if (options.InputScript != null)
        {
            try
            {
                // The parsed script is dropped; the call is made for the FormatException it raises
                // on a bad script, whose message goes to the user as it stands.
                _ = InputScript.Load(options.InputScript);
            }
            catch (FormatException e)
            {
                throw new CommandLineException(e.Message);
            }
        }

        if (options.Screenshot != null)
        {
            PrepareScreenshot(options.Screenshot);
        }
    }

    /// <summary>
    /// Makes missing parent directories and leaves them in place. A file already at the path is not
    /// a problem and is not touched.
    /// </summary>
    private static void PrepareScreenshot(string path)
    {
        string? problem;
        // The full path gives a bare name a directory to test: "shot.png" alone has an empty
        // directory part, while its full path yields the current directory.
        var full = Path.GetFullPath(path);
        // Has to come first: a directory named "shot.png" would pass the write test, which looks
        // at its parent only.
        if (Directory.Exists(full))
        {
            problem = "it is a directory";
        }
        else
        {
            try
            {
                // Null is returned only for a root, and an existing root was caught by the branch
                // above.
                var directory = Path.GetDirectoryName(full)!;
                Directory.CreateDirectory(directory);
                problem = CannotWriteIn(directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message;
            }
        }

        if (problem != null)
        {
            throw new CommandLineException("the screenshot " + path + " cannot be written: " + problem);
        }
    }

    // Null when a file can be made in the directory; else the reason. Asking the system is the only sure test.
    private static string? CannotWriteIn(string directory)
    {
        // The process id keeps two programs testing the same directory from colliding on the
        // probe's name.
        var probe = Path.Combine(directory, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            // CreateNew refuses an existing file instead of emptying it. The stream is closed
            // before the delete, since Windows would not delete a file held open without sharing.
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// On entry i is at the option's name, on return at its value, so the loop's own i++ reaches
    /// the next option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        // A following word that starts with two dashes counts as a missing value: --data-dir
        // --headless complains about --data-dir instead of making a directory called "--headless".
        // A single dash is let through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException(name + " needs a value.");
        }

        i++;
        if (string.IsNullOrWhiteSpace(args[i]))
        {
            throw new CommandLineException(name + " needs a value, not an empty text.");
        }

        return args[i];
    }

    /// <summary>
    /// Moves i like Value, but needs no test for dashes: "--headless" fails as a number, while "-5"
    /// must be let in.
    /// </summary>
    private static int Integer(IReadOnlyList<string> args, ref int i, int minimum)
    {
        string name = args[i];
        if (i + 1 >= args.Count)
        {
            throw new CommandLineException(name + " needs a whole number.");
        }

        string text = args[++i];
        // Only digits with an optional leading sign pass, whatever the system's language. Spaces,
        // separators and numbers too large for an int, such as 3000000000, end in the same
        // message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new CommandLineException(name + " needs a whole number, not \"" + text + "\".");
        }

        // The minimum itself is allowed: --frames 1 passes and --frames 0 does not.
        if (value < minimum)
        {
            throw new CommandLineException(name + " must be at least " + minimum + ", not " + value + ".");
        }

        return value;
    }
}

/// <summary>
/// Carries a message only: where it replaces a system exception, that one's text is copied in and
/// its type and stack are dropped.
/// </summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
