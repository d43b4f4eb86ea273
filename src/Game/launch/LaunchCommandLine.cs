/*
 * Turns the argument list into a LaunchOptions record, driven by a table whose entries pair a
 * library option with a function that copies its value into the record. BuildRoot registers the
 * table once in a static root command; Run and Parse parse against it, ReadValues folds the given
 * values together, and Check applies the rules between options. Failures travel as
 * CommandLineException, which Run turns into an error line and exit code, while Parse and Prepare
 * let it reach their caller. Prepare touches the disk and is not called by Run, so it needs a call
 * of its own with the finished options.
 */
using System.CommandLine;
using System.Globalization;
using Stage;

/// <summary>
/// The program's command line, read into <see cref="LaunchOptions"/> in this one place for every host. The
/// library gives the generated --help, --name=value, -h, suggestions for a misspelt option and shell completion
/// (the [suggest] directive); a bad command line is one line on standard error and exit code
/// <see cref="BadCommandLine"/>.
/// </summary>
public static class LaunchCommandLine
{
    /// <summary>
    /// The one value --scene accepts, compared exactly, and also the value name shown in the help.
    /// </summary>
    public const string ShowcaseScene = "showcase";

    public const int BadCommandLine = 2;

    // One line per option: its name, the value it takes, its help text and where it lands in LaunchOptions.
    // Rules between options live in Check.
    private static readonly Entry[] Entries =
    {
        Text("--data-dir", "DIR", "keep settings and progress in DIR (default: the per-user data directory)", (o, v) => o with { DataDirectory = v }),
        Whole("--level", "N", "start at level number N (1 is the first level)", 1, (o, v) => o with { Level = v }),
        Whole("--seed", "S", "seed the random numbers with the integer S", int.MinValue, (o, v) => o with { Seed = v }),
        Flag("--headless", "run without a window (needs --frames or --replay); prints the result", o => o with { Headless = true }),
        Flag("--autoplay", "let the scripted player play the human's side", o => o with { Autoplay = true }),
        Whole("--frames", "F", "run F frames (steps of 1/60 s), then exit", 1, (o, v) => o with { Frames = v }),
        Text("--replay", "FILE", "play a recorded level back (in the window, or with --headless)", (o, v) => o with { Replay = v }),
        Text("--screenshot", "FILE", "render --frames F frames in the window, save a PNG to FILE and exit", (o, v) => o with { Screenshot = v }),
        Text("--input-script", "FILE", "replay mouse and key input from FILE instead of the devices", (o, v) => o with { InputScript = v }),
        Whole("--generate", "SEED", "play a board generated from the integer SEED (progress is not touched)", int.MinValue, (o, v) => o with { Generate = v }),
        Text("--scene", ShowcaseScene, "open the toolkit showcase instead of the game", (o, v) => o with { Scene = v }, Scene),
        Text("--prove", "FILE", "play the level FILE headless on several seeds: exit 0 when the scripted player wins and an idle one loses, 1 when not, 2 for a faulty file", (o, v) => o with { Prove = v }),
        Flag("--version", "print the version and exit", o => o with { Version = true }),
        Flag("--verbose", "also print the information lines (each truck sent, each module started)", o => o with { Verbose = true }),
        Text("--level-file", "FILE", "play the level file FILE (one with faults opens in the level editor)", (o, v) => o with { LevelFile = v }),
        Optional("--edit", "FILE", "open the level editor, on FILE or on a new level", (o, v) => o with { Edit = v }),
        Text("--difficulty", "easy|normal|hard|expert", "the computers' difficulty for this run (the stored one stays as it is)",
            (o, v) => o with { Difficulty = Difficulties.TryParse(v, out var d) ? d : null }, DifficultyWord),
        Whole("--host", "PORT", "host a game together on PORT of this machine (with --level, --generate or --level-file)", 1, (o, v) => Together(o, t => t with { Port = v })),
        Text("--join", "HOST:PORT", "join the game together hosted at HOST:PORT (an IP address or localhost)",
            (o, v) => Together(o, t => t with { Address = TogetherOptions.ParseAddress(v, out var a) == null ? a : null }), v => TogetherOptions.ParseAddress(v, out _)),
        Whole("--players", "N", "the people a hosted game waits for, the host among them when it plays (2 to 4)", 2, (o, v) => Together(o, t => t with { Players = v })),
        Text("--name", "NAME", "your name in a game together (up to " + Messages.MaxName + " bytes)", (o, v) => Together(o, t => t with { Name = v }), PlayerName),
        Whole("--net-delay", "MS", "try a slow link: the network library delays every packet by MS milliseconds", 0, (o, v) => Together(o, t => t with { DelayMs = v })),
        Whole("--net-loss", "PERCENT", "try a lossy link: the network library drops PERCENT of the packets", 0, (o, v) => Together(o, t => t with { LossPercent = v })),
        Whole("--bend-hash", "STEP", "for testing a game together: report a wrong state hash at STEP", 1, (o, v) => Together(o, t => t with { BendHashAt = v })),
    };

    /// <summary>What each exit code means, as --help lists them.</summary>
    public const string ExitCodes = "Exit codes: 0 done (with --prove: the level is proven); 1 the run failed (a level file that cannot be"
        + " read or has faults, a replay that ended otherwise than recorded, a level not proven, output that could not be written);"
        + " 2 a bad command line or a path it names that cannot be used (with --prove: a faulty level file); 3 no window could open"
        + " (no display, or no usable OpenGL); 70 the program stopped on an error of its own (a crash report is written).";

    /// <summary>
    /// Static fields are initialised in textual order and BuildRoot loops over Entries, so this
    /// must stay below the table; above it, Entries would still be null. ExitCodes is a constant,
    /// so its place does not matter.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    /// <summary>The generated help, as --help prints it.</summary>
    public static string Help
    {
        get
        {
            var output = new StringWriter();
            // The request goes through the real parser with its output captured, so this text
            // cannot drift from what --help prints.
            Root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = output });
            return output.ToString();
        }
    }

    /// <summary>
    /// Parses <paramref name="args"/> and hands the options to <paramref name="start"/>, whose exit code is the run's;
    /// --help and completion requests are answered here instead.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<LaunchOptions, int> start)
    {
        // Parsing does not throw on bad input; the faults are collected in the result and looked
        // at below.
        var result = Root.Parse(args);
        LaunchOptions options;
        try
        {
            // A bad value is a bad command line beside --help too, as it is beside --version.
            if (result.Errors.Count == 0 && result.UnmatchedTokens.Count == 0 && result.Action != null)
            {
                // The options built here are dropped; the call is made for its exceptions. With
                // "--help --level 0" it throws and the run ends with code 2 instead of printing
                // help. Check is not run on this path, so "--help --headless" still prints the
                // help.
                ReadValues(result);
                return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            }

            // A normal start has no action, because BuildRoot gives the root command none, and so
            // it comes here; so does a line with errors.
            options = Read(result);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine("Gravelhold: " + e.Message);
            return BadCommandLine;
        }

        // This stands outside the try, so a CommandLineException thrown by the callback, for
        // instance from Prepare, passes to the caller of Run and is not turned into an exit code
        // here.
        return start(options);
    }

    /// <summary>The options a command line asks for; a bad one is a <see cref="CommandLineException"/> saying what is wrong.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args) => Read(Root.Parse(args));

    /// <summary>
    /// Checks what the options point at before anything starts, so that a bad path is one clear line and exit
    /// code 2 instead of a failure half-way through: the data directory can be made and written in, the
    /// screenshot can be written where it is asked for.
    /// </summary>
    public static void Prepare(LaunchOptions options)
    {
        string directory;
        try
        {
            if (options.DataDirectory != null)
            {
                App.SetDataDirectory(options.DataDirectory);
            }

            // Read inside the try as well, so that a failure to get the default directory is
            // reported like a failure of a given one; the message then says "(the default)".
            directory = App.DataDirectory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException("the data directory " + (options.DataDirectory ?? "(the default)") + " cannot be made: " + e.Message);
        }

        var problem = CannotWriteIn(directory);
        if (problem != null)
        {
            throw new CommandLineException("the data directory " + directory + " cannot be written in: " + problem);
        }

        if (options.Screenshot != null)
        {
            PrepareScreenshot(options.Screenshot);
        }
    }

    private static RootCommand BuildRoot()
    {
        // The exit codes are part of the description, which is how they get into the generated
        // help.
        var root = new RootCommand("Gravelhold: claim construction sites with your trucks; the most trucks wins.\n\n" + ExitCodes);

        // The version is the game's own option to give, not the library's default.
        root.Options.Remove(root.Options.First(o => o is VersionOption));
        foreach (var entry in Entries)
        {
            // Options are registered as the same objects the entries keep, since ReadValues later
            // looks each result up by its option object.
            root.Options.Add(entry.Option);
        }

        return root;
    }

    private static LaunchOptions Read(ParseResult result)
    {
        // Tested before Errors, because the library counts an unmatched token as a parse error
        // too; the other way round, its wording would win and the suggestion would be lost.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            throw new CommandLineException("Unknown option \"" + token + "\"." + Suggestion(token) + " Run with --help to see the options.");
        }

        if (result.Errors.Count > 0)
        {
            // Further errors are left out, which keeps the report to one fault at a time.
            throw new CommandLineException(result.Errors[0].Message);
        }

        // The rules between options need the complete record, so they run after every value has
        // been read.
        var options = ReadValues(result);
        Check(options);
        return options;
    }

    // Each value given, read and checked on its own; a bad one throws.
    private static LaunchOptions ReadValues(ParseResult result)
    {
        var options = new LaunchOptions();
        foreach (var entry in Entries)
        {
            // An option that was left out has no result, or an implicit one holding a default.
            // Skipping both leaves the record's own default in place, which lets the checks tell
            // "not given" from a given value.
            if (result.GetResult(entry.Option) is { Implicit: false })
            {
                try
                {
                    // Each Bind returns a changed copy that the next one starts from. They run in
                    // the order of the table, not in that of the command line.
                    options = entry.Bind(result, options);
                }
                catch (InvalidOperationException e)
                {
                    // The library reports a value its parser refused this way when nothing asked for it before.
                    throw new CommandLineException(e.Message);
                }
            }
        }

        return options;
    }

    /// <summary>
    /// Throws at the first broken rule, so the order of the tests decides which message is shown
    /// when several are broken.
    /// </summary>
    private static void Check(LaunchOptions options)
    {
        CheckLevelOptions(options);
        CheckTogether(options);
        // CheckTogether has already run, so a Together that is not null has a port or an address
        // here. "--headless --name Ann" therefore fails there, with the message asking for --host
        // or --join.
        if (options.Headless && options.Frames == null && options.Replay == null && options.Together == null)
        {
            throw new CommandLineException("--headless needs --frames F (how many frames to run), --replay FILE, --host PORT or --join HOST:PORT.");
        }

        if (options.Generate != null && options.Replay != null)
        {
            throw new CommandLineException("--generate plays a new board; it cannot be combined with --replay, which plays a recorded one.");
        }

        if (options.Replay != null)
        {
            // Names the first clash in this fixed order: "--replay r --seed 3 --frames 9" is told
            // about --frames, and about --seed only once --frames is gone.
            var ignored = options.Level != null ? "--level" : options.Frames != null ? "--frames" : options.Seed != null ? "--seed" : options.Autoplay ? "--autoplay" : null;
            if (ignored != null)
            {
                throw new CommandLineException("--replay plays the level, seed and moves it recorded, to its recorded end; it cannot be combined with " + ignored + ".");
            }
        }

        if (options.Generate != null && options.Level != null)
        {
            throw new CommandLineException("--generate plays a board generated from its seed; it cannot be combined with --level, which picks a shipped level.");
        }

        // --frames and --screenshot are not listed, so "--scene showcase --frames 60 --screenshot
        // a.png" passes and captures the showcase. The clash with --level-file is caught in
        // CheckLevelOptions.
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

        // The comparison ignores case, so "shot.PNG" passes.
        if (options.Screenshot != null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException("--screenshot writes a PNG; give a file name ending in .png, not \"" + options.Screenshot + "\".");
        }
    }

    private static void CheckLevelOptions(LaunchOptions options)
    {
        // Used by the --prove rule alone. The two rules after it list fewer options, because
        // --edit and --level-file may go with, for example, --frames and --screenshot.
        bool others = options.Level != null || options.Replay != null || options.Generate != null || options.Scene != null || options.Autoplay
            || options.Frames != null || options.Screenshot != null || options.InputScript != null || options.Headless;
        // A proof plays its own seeds at every difficulty and prints its own lines: these would be ignored.
        if (options.Prove != null && (others || options.LevelFile != null || options.Edit != null || options.Seed != null || options.Difficulty != null || options.Verbose))
        {
            throw new CommandLineException("--prove FILE plays the level headless on the seeds 1 to 5 at every difficulty; only --data-dir goes with it.");
        }

        // --edit without a file is stored as the empty text, not null, so this rule holds for a
        // new level too.
        if (options.Edit != null && (options.LevelFile != null || options.Level != null || options.Replay != null || options.Generate != null || options.Scene != null || options.Headless))
        {
            throw new CommandLineException("--edit opens the level editor in the window; leave out --level-file, --level, --replay, --generate, --scene and --headless.");
        }

        // --seed, --difficulty and --headless with --frames stay allowed beside a level file.
        if (options.LevelFile != null && (options.Level != null || options.Replay != null || options.Generate != null || options.Scene != null))
        {
            throw new CommandLineException("--level-file plays one level; it cannot be combined with --level, --replay, --generate or --scene.");
        }
    }

    /// <summary>
    /// The first network option given creates the TogetherOptions and later ones copy it: "--host
    /// 5000 --players 3" makes one with Port 5000, then a copy that also has Players 3. Any of
    /// these options makes Together non-null, and CheckTogether relies on that to notice one given
    /// without --host or --join.
    /// </summary>
    private static LaunchOptions Together(LaunchOptions o, Func<TogetherOptions, TogetherOptions> set) => o with { Together = set(o.Together ?? new TogetherOptions()) };

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters, so a name with accented letters reaches it
    /// sooner: "é" takes two. As with the other value checks, null means accepted and a text is the
    /// error to show.
    /// </summary>
    private static string? PlayerName(string text) =>
        System.Text.Encoding.UTF8.GetByteCount(text) > Messages.MaxName || text.Any(char.IsControl) ? "--name takes up to " + Messages.MaxName + " bytes of printable text." : null;

    private static void CheckTogether(LaunchOptions options)
    {
        var t = options.Together;
        if (t == null)
        {
            return;
        }

        // Port 0 stands for "no --host": the option's minimum is 1, so the value 0 cannot come
        // from the command line.
        if (t.Port == 0 && t.Address == null)
        {
            throw new CommandLineException("--players, --name, --net-delay, --net-loss and --bend-hash belong to a game together; add --host PORT or --join HOST:PORT.");
        }

        // Whole knows only a lower bound, so the upper limits of the port, the players and the
        // loss are tested in this method. "--host 70000" parses and is refused here.
        if (t.Port > 65535)
        {
            throw new CommandLineException("--host needs a port from 1 to 65535, not " + t.Port + ".");
        }

        if (t.Port != 0 && t.Address != null)
        {
            throw new CommandLineException("--host and --join cannot be combined: a run hosts a game or joins one.");
        }

        if (t.Players > Palette.MaxPlayers)
        {
            throw new CommandLineException("--players takes 2 to " + Palette.MaxPlayers + ", not " + t.Players + ".");
        }

        if (t.LossPercent > 100)
        {
            throw new CommandLineException("--net-loss takes a percentage from 0 to 100, not " + t.LossPercent + ".");
        }

        if (options.Replay != null || options.Edit != null || options.Scene != null || options.Frames != null)
        {
            throw new CommandLineException("a game together plays one level to its end; leave out --replay, --edit, --scene and --frames.");
        }

        // Applies to the joining side alone; a host may give all of these within the other rules.
        if (t.Address != null && (options.Level != null || options.Generate != null || options.LevelFile != null || options.Seed != null || options.Difficulty != null))
        {
            throw new CommandLineException("the host chooses the level, seed and difficulty; --join cannot be combined with --level, --generate, --level-file, --seed or --difficulty.");
        }
    }

    private static string? Scene(string value) => value == ShowcaseScene
        ? null
        : "Unknown scene \"" + value + "\"; the one scene besides the game is \"" + ShowcaseScene + "\".";

    // The closest option names, as the library's own typo correction ranks them, folded into the one error line.
    private static string Suggestion(string token)
    {
        // The token is parsed again on its own, so that the suggestions concern it and nothing
        // else on the line.
        var output = new StringWriter();
        var result = Root.Parse(new[] { token });
        if (result.Action is not System.CommandLine.Invocation.ParseErrorAction action)
        {
            // Without a parse error action there is nothing to ask for suggestions, and the
            // message goes out without a hint.
            return string.Empty;
        }

        // Leaves the help out of the captured output; otherwise its option list would be mixed
        // with the suggestions.
        action.ShowHelp = false;
        result.Invoke(new InvocationConfiguration { Output = output, Error = TextWriter.Null });
        // Keeps the lines that look like option names and drops the sentence around them and the
        // token itself. Trimming also removes the carriage return that Windows line ends leave
        // after the split.
        var names = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(line => line.StartsWith("--", StringComparison.Ordinal) && line != token).ToArray();
        // The leading space lets the hint sit between two sentences: "--levle", if matched to
        // --level, adds " Did you mean --level?".
        return names.Length == 0 ? string.Empty : " Did you mean " + string.Join(" or ", names) + "?";
    }

    private static Entry Flag(string name, string description, Func<LaunchOptions, LaunchOptions> set)
    {
        var option = new Option<bool>(name) { Description = description };
        // Bind is called just for options that were given, so the setter takes no value.
        return new Entry(option, (_, o) => set(o));
    }

    private static string? DifficultyWord(string text) =>
        Difficulties.TryParse(text, out _) ? null : "--difficulty takes easy, normal, hard or expert, not '" + text + "'.";

    /// <summary>
    /// Builds an option that must have a value. The arity still allows none, so that a missing
    /// value is reported in the wording of this parser. The optional check sees the text after the
    /// tests for a missing or blank one.
    /// </summary>
    private static Entry Text(string name, string value, string description, Func<LaunchOptions, string, LaunchOptions> set, Func<string, string?>? check = null)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = value,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // A value starting with two dashes is taken for a misplaced option, so "--replay
                // --foo" reports a missing value. A file really named that way can be given as
                // "./--foo".
                if (r.Tokens.Count == 0 || r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError(name + " needs a value.");
                    return null;
                }

                string text = r.Tokens[0].Value;
                var problem = string.IsNullOrWhiteSpace(text) ? name + " needs a value, not an empty text." : check?.Invoke(text);
                if (problem != null)
                {
                    r.AddError(problem);
                    return null;
                }

                return text;
            },
        };
        if (check != null)
        {
            option.CompletionSources.Add(value);
        }

        // The parser returns null only together with an error. Read then stops at that error, or
        // GetValue throws, which ReadValues turns into a CommandLineException; so the setter does
        // not get null.
        return new Entry(option, (r, o) => set(o, r.GetValue(option)!));
    }

    /// <summary>An option whose value may be left out: then it reads as the empty text.</summary>
    private static Entry Optional(string name, string value, string description, Func<LaunchOptions, string, LaunchOptions> set)
    {
        var option = new Option<string?>(name)
        {
            Description = description + " (the value may be left out)",
            HelpName = value,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? string.Empty : r.Tokens[0].Value,
        };
        // The fallback keeps null out of the record, where it would mean that the option was not
        // given.
        return new Entry(option, (r, o) => set(o, r.GetValue(option) ?? string.Empty));
    }

    /// <summary>
    /// Builds a whole-number option with an inclusive minimum; int.MinValue as the minimum sets no
    /// limit, as the seeds use it.
    /// </summary>
    private static Entry Whole(string name, string value, string description, int minimum, Func<LaunchOptions, int, LaunchOptions> set)
    {
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = value,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0)
                {
                    r.AddError(name + " needs a whole number.");
                    return null;
                }

                string text = r.Tokens[0].Value;
                // Only digits with an optional leading sign pass: "-5" does, while "1,000", "1.5"
                // and " 5" do not. A number too big for an int, such as 3000000000, fails here too
                // and gets the same message.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                {
                    r.AddError(name + " needs a whole number, not \"" + text + "\".");
                    return null;
                }

                // "--frames 0" ends here with "--frames must be at least 1, not 0."
                if (number < minimum)
                {
                    r.AddError(name + " must be at least " + minimum + ", not " + number + ".");
                    return null;
                }

                return number;
            },
        };
        return new Entry(option, (r, o) => set(o, r.GetValue(option)!.Value));
    }

    private static void PrepareScreenshot(string path)
    {
        string? problem;
        var full = Path.GetFullPath(path);
        // A directory can be named like a picture, say "shots.png", and would pass the test of the
        // file ending.
        if (Directory.Exists(full))
        {
            problem = "it is a directory";
        }
        else
        {
            try
            {
                // GetDirectoryName gives null for a root path; a root that exists was already
                // turned away as a directory.
                var directory = Path.GetDirectoryName(full)!;
                // Makes missing parent directories and does nothing when they exist. Those it
                // makes stay, even if the run fails later.
                Directory.CreateDirectory(directory);
                // Tests the directory, not the target: a picture already there is neither opened
                // nor changed.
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
        // The process id keeps two runs that check the same directory at once from colliding on
        // one probe file.
        var probe = Path.Combine(directory, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            // CreateNew fails if the name is taken, so an existing file is never overwritten. The
            // stream is closed before the delete, since Windows would refuse to delete a file held
            // open without sharing.
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0).Dispose();
            // A probe that cannot be deleted counts as a failure too, and its reason is returned.
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Ties an option to the function that reads its value from the parse result and returns a copy
    /// of the options with it set; BuildRoot uses the first half, ReadValues the second.
    /// </summary>
    private sealed record Entry(Option Option, Func<ParseResult, LaunchOptions, LaunchOptions> Bind);
}

/// <summary>
/// Carries a message meant for the user, not for a log: Run prints it after the program's name, so
/// it should read as one complete line.
/// </summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
