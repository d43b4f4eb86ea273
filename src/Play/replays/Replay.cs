/*
 * Turns one recorded run of a level into line-based text and back. Write puts out a fixed header,
 * optional lines, commands, state hashes, the end step and the result; Parse reads them through a
 * cursor that skips blank lines and doubles as the line number in errors, so the two have to
 * change together. Parse checks what the text alone can show. Whether taps lie on the grid is left
 * to CheckAgainst, a separate call that needs the level. HashOf also serves LevelSource, so both
 * sides hash a level's text the same way.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// What one level needs to be played again: the level file and a hash of its text, the level number, the
/// seed its streams got, the settings that change play, every command with its step, and a
/// <see cref="SimulationHash"/> of the game every <see cref="StateEvery"/> steps and at its last. Stored as a small
/// versioned text file:
/// <code>
/// gravelhold-replay 1
/// level 01-first-ground.txt
/// hash sha256:…
/// number 0
/// seed 1234
/// trucks-return on
/// difficulty hard
/// 42 tap 3 4
/// 97 setting sfx off
/// state 30 9c1f04d2a07b33e1
/// end 386
/// result Level000 "First Ground": Win after 386 steps; trucks: player 0 (human) 12, player 1 3
/// </code>
/// </summary>
public sealed class Replay
{
    public const string Magic = "gravelhold-replay";
    /// <summary>
    /// Parse accepts only this exact number, so raising it makes replays written before unreadable.
    /// An optional line with a default, as difficulty and practice have, extends the format without
    /// that.
    /// </summary>
    public const int Version = 1;

    /// <summary>Steps between two stored state hashes.</summary>
    public const int StateEvery = 30;

    /// <summary>A day of play: no level lasts longer, and budgets counted from an end step stay far from overflowing.</summary>
    public const int MaxEndStep = 24 * 60 * 60 * 60;

    /// <summary>
    /// The order is part of the format: Parse expects these lines in this sequence and picks the
    /// values by index, while Write spells out the same sequence by hand. A key added or moved here
    /// needs both changed.
    /// </summary>
    private static readonly string[] HeaderKeys = { "level", "hash", "number", "seed", "trucks-return" };

    /// <summary>
    /// Must not be blank when written: lines are trimmed on reading, so a key without a value no
    /// longer matches and Parse refuses it. The same holds for the hash and the result.
    /// </summary>
    public string LevelFile { get; init; } = string.Empty;

    public string LevelHash { get; init; } = string.Empty;

    public int LevelNumber { get; init; }

    public int Seed { get; init; }

    /// <summary>
    /// Unlike difficulty and practice this has no default in the file; Parse refuses a replay
    /// without the line.
    /// </summary>
    public bool TrucksReturn { get; init; }

    /// <summary>The styled computers' difficulty; a replay without the line was played at Normal.</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    /// <summary>Played in practice: the computers held their trucks. A replay without the line was not.</summary>
    public bool Practice { get; set; }

    /// <summary>
    /// Expected in step order, several on one step being allowed. Parse enforces this, but Write
    /// puts the list out as it stands without sorting.
    /// </summary>
    public List<GameCommand> Commands { get; init; } = new();

    /// <summary>The file line of each command (0 for a replay made in memory), for error messages.</summary>
    public List<int> CommandLines { get; init; } = new();

    /// <summary>The simulation's hash after each checked step; a replay without them is checked by its result only.</summary>
    public SortedDictionary<int, ulong> States { get; init; } = new();

    /// <summary>The level's last step.</summary>
    public int EndStep { get; set; }

    /// <summary>The result line the recorded run printed.</summary>
    public string Result { get; set; } = string.Empty;

    /// <summary>
    /// Hashes the UTF-8 bytes of the decoded string, not the bytes of the file. The digits are
    /// lower case, 64 of them after the prefix.
    /// </summary>
    public static string HashOf(string text) => "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public string Write()
    {
        // Numbers are written in the invariant culture, as Parse reads them, so a replay does not
        // depend on the machine's language settings.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(Version).Append('\n');
        sb.Append("level ").Append(LevelFile).Append('\n');
        sb.Append("hash ").Append(LevelHash).Append('\n');
        sb.Append("number ").Append(LevelNumber.ToString(inv)).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("trucks-return ").Append(OnOff(TrucksReturn)).Append('\n');
        // This and the practice line must come before the commands, because Parse recognises them
        // only while it has read no command. Left out at the default, which Parse assumes when the
        // line is missing.
        if (Difficulty != Difficulty.Normal)
        {
            sb.Append("difficulty ").Append(Difficulties.Word(Difficulty)).Append('\n');
        }

        if (Practice)
        {
            sb.Append("practice on\n");
        }
        foreach (var c in Commands)
        {
            sb.Append(c.Step.ToString(inv)).Append(' ');
            switch (c.Kind)
            {
                case CommandKind.Tap:
                    sb.Append("tap ").Append(c.X.ToString(inv)).Append(' ').Append(c.Z.ToString(inv));
                    // Seat 0 is left implicit, giving the short form "42 tap 3 4"; seat 1 gives
                    // "42 tap 3 4 seat 1". Parse reads both.
                    if (c.Seat != 0)
                    {
                        sb.Append(" seat ").Append(c.Seat.ToString(inv));
                    }

                    break;
                case CommandKind.Seat:
                    sb.Append("seat ").Append(c.Seat.ToString(inv)).Append(c.On ? " person" : " computer");
                    break;
                case CommandKind.Setting:
                    sb.Append("setting ").Append(GameSettings.Word(c.Setting)).Append(' ').Append(OnOff(c.On));
                    break;
                default:
                    sb.Append(c.Kind.ToString().ToLowerInvariant());
                    break;
            }

            sb.Append('\n');
        }

        foreach (var (step, hash) in States)
        {
            // Padded with zeros because Parse insists on 16 digits: 255 becomes 00000000000000ff.
            sb.Append("state ").Append(step.ToString(inv)).Append(' ').Append(hash.ToString("x16", inv)).Append('\n');
        }

        sb.Append("end ").Append(EndStep.ToString(inv)).Append('\n');
        // Has to be a single line of text, since Parse takes just one line as the result and stops
        // there.
        sb.Append("result ").Append(Result).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a replay; anything that is not one is a <see cref="ReplayFormatException"/> naming the line.</summary>
    public static Replay Parse(string path, string text)
    {
        var lines = text.Split('\n');
        // Counts the lines consumed. Next advances it, so after a call it is the 1-based number of
        // the line just returned, which is what the error messages use.
        int n = 0;
        string Next(string expected)
        {
            // Taken before blank lines are skipped, so trailing blanks do not shift the reported
            // place. It is still 0 when nothing but blanks was found.
            int last = n;
            while (n < lines.Length)
            {
                // Trimming also drops the carriage return left by splitting Windows line endings
                // at the line feed.
                var line = lines[n++].Trim();
                if (line.Length > 0)
                {
                    return line;
                }
            }

            // A cut-off file is reported at its last line, where the rest should have followed.
            throw new ReplayFormatException(path, last, (last == 0 ? "the file is empty" : "the file ends early") + "; expected " + expected);
        }

        var first = Next("\"" + Magic + " " + Version + "\"");
        // Two checks tell a foreign file from a replay of another version: "gravelhold-replay 2"
        // passes this one and is refused by the next with its version named.
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new ReplayFormatException(path, n, "expected \"" + Magic + " " + Version + "\", found \"" + Clip(first) + "\"; this is not a replay");
        }

        if (first != Magic + " " + Version)
        {
            throw new ReplayFormatException(path, n, "this replay has version " + Clip(first[(Magic.Length + 1)..]) + "; only version " + Version + " can be played");
        }

        var header = new string[HeaderKeys.Length];
        var at = new int[HeaderKeys.Length];
        for (int k = 0; k < HeaderKeys.Length; k++)
        {
            var line = Next("\"" + HeaderKeys[k] + " …\"");
            if (!line.StartsWith(HeaderKeys[k] + " ", StringComparison.Ordinal) || line.Length == HeaderKeys[k].Length + 1)
            {
                throw new ReplayFormatException(path, n, "expected \"" + HeaderKeys[k] + " …\", found \"" + Clip(line) + "\"");
            }

            // The rest of the line is kept whole, so a file name with spaces survives.
            header[k] = line[(HeaderKeys[k].Length + 1)..];
            // Remembered because the values are converted after the loop, when n already stands on
            // the last header line.
            at[k] = n;
        }

        var replay = new Replay
        {
            LevelFile = header[0],
            LevelHash = header[1],
            LevelNumber = Integer(header[2], path, at[2], 0),
            Seed = Integer(header[3], path, at[3], int.MinValue),
            TrucksReturn = Switch(header[4], path, at[4]),
        };

        // 1 is the lowest step a command may have, so the first command passes the order check.
        int previous = 1;
        while (true)
        {
            var line = Next("a command or \"end STEP\"");
            // Next never returns a blank line, so there is at least one part.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "end")
            {
                if (parts.Length != 2)
                {
                    throw new ReplayFormatException(path, n, "expected \"end STEP\", found \"" + Clip(line) + "\"");
                }

                replay.EndStep = Integer(parts[1], path, n, 1);
                if (replay.EndStep > MaxEndStep)
                {
                    throw new ReplayFormatException(path, n, "expected an end step of at most " + MaxEndStep + " (a day of play), found " + replay.EndStep);
                }

                break;
            }

            if (parts[0] == "state")
            {
                // The word count is tested first so that parts[2] exists. Hex parsing alone would
                // accept fewer digits, hence the length test; a sign or a 0x prefix fails the
                // parse.
                if (parts.Length != 3 || !ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash) || parts[2].Length != 16)
                {
                    throw new ReplayFormatException(path, n, "expected \"state STEP HASH\" (16 hexadecimal digits), found \"" + Clip(line) + "\"");
                }

                int stateStep = Integer(parts[1], path, n, 1);
                // A repeated step is refused instead of overwriting the earlier hash. The lines
                // may come in any order, as the dictionary sorts them.
                if (!replay.States.TryAdd(stateStep, hash))
                {
                    throw new ReplayFormatException(path, n, "a second state hash for step " + stateStep);
                }

                continue;
            }

            // After the first command this no longer matches; the line then goes to Command and
            // fails there because its first word is not a step number.
            if (parts[0] == "difficulty" && replay.Commands.Count == 0)
            {
                // Comparing with the word itself admits only the spelling Write uses, whatever
                // else TryParse may accept.
                if (parts.Length != 2 || !Difficulties.TryParse(parts[1], out var difficulty) || parts[1] != Difficulties.Word(difficulty))
                {
                    throw new ReplayFormatException(path, n, "expected \"difficulty easy|normal|hard|expert\", found \"" + Clip(line) + "\"");
                }

                replay.Difficulty = difficulty;
                continue;
            }

            if (parts[0] == "practice" && replay.Commands.Count == 0)
            {
                if (parts.Length != 2 || parts[1] != "on")
                {
                    throw new ReplayFormatException(path, n, "expected \"practice on\", found \"" + Clip(line) + "\"");
                }

                replay.Practice = true;
                continue;
            }

            var command = Command(parts, line, path, n);
            // Command understands these three so that they get this specific message and not the
            // general syntax error.
            if (command.Kind is CommandKind.Next or CommandKind.Retry or CommandKind.Skip)
            {
                throw new ReplayFormatException(path, n, "a replay holds one level, and \"" + Clip(line) + "\" would start another before its end");
            }

            // Both lists grow together, so an index into one gives the line of the same command in
            // the other.
            replay.Commands.Add(command);
            replay.CommandLines.Add(n);
            int step = replay.Commands[^1].Step;
            // Equal steps pass: 42, 42, 97 is fine, while 42 after 97 is refused.
            if (step < previous)
            {
                throw new ReplayFormatException(path, n, "commands must come in step order; step " + step + " follows step " + previous);
            }

            previous = step;
        }

        // Can only run now, since the end step comes after the commands. With end 386 a command at
        // 386 is allowed and one at 387 is refused, reported at its own line.
        for (int i = 0; i < replay.Commands.Count; i++)
        {
            if (replay.Commands[i].Step > replay.EndStep)
            {
                throw new ReplayFormatException(path, replay.CommandLines[i], "a command at step " + replay.Commands[i].Step + " lies past the level's end at step " + replay.EndStep);
            }
        }

        var result = Next("\"result …\"");
        if (!result.StartsWith("result ", StringComparison.Ordinal))
        {
            throw new ReplayFormatException(path, n, "expected \"result …\", found \"" + Clip(result) + "\"");
        }

        // Replays recorded before the result line's wording was mended name a loss "Loose".
        replay.Result = result["result ".Length..].Replace("\": Loose after ", "\": Lose after ", StringComparison.Ordinal);
        return replay;
    }

    /// <summary>Refuses a replay that cannot be played on <paramref name="level"/>: a tap off its grid.</summary>
    public void CheckAgainst(Level level, string path)
    {
        for (int i = 0; i < Commands.Count; i++)
        {
            var c = Commands[i];
            // Cells count from 0, so on a grid 10 wide X runs from 0 to 9. Other kinds of command
            // carry no cell to check.
            if (c.Kind == CommandKind.Tap && (c.X < 0 || c.Z < 0 || c.X >= level.width || c.Z >= level.depth))
            {
                throw new ReplayFormatException(path, i < CommandLines.Count ? CommandLines[i] : 0,
                    "the tap on cell " + c.X + " " + c.Z + " lies outside the level's " + level.width + " x " + level.depth + " grid");
            }
        }
    }

    private static GameCommand Command(string[] parts, string line, string path, int n)
    {
        // The step is read before the verb, so a line starting with a stray word is reported as a
        // bad number, not with the list of forms below.
        int step = Integer(parts[0], path, n, 1);
        if (parts.Length >= 2)
        {
            // The guards test the word count before any argument is read; a known verb with too
            // few or too many words falls through to the general error at the end.
            switch (parts[1])
            {
                case "tap" when parts.Length == 4:
                    // Any integer is let through here, negative ones included, because the grid is
                    // not known until CheckAgainst.
                    return GameCommand.Tap(step, Integer(parts[2], path, n, int.MinValue), Integer(parts[3], path, n, int.MinValue));
                case "tap" when parts.Length == 6 && parts[4] == "seat":
                    return GameCommand.Tap(step, Integer(parts[2], path, n, int.MinValue), Integer(parts[3], path, n, int.MinValue), SeatNumber(parts[5], path, n));
                case "seat" when parts.Length == 4 && parts[3] is "person" or "computer":
                    return GameCommand.SeatTaken(step, SeatNumber(parts[2], path, n), parts[3] == "person");
                case "setting" when parts.Length == 4 && GameSettings.TryParse(parts[2], out var setting):
                    return GameCommand.Switch(step, setting, Switch(parts[3], path, n));
                case "next" when parts.Length == 2:
                    return new GameCommand(step, CommandKind.Next);
                case "retry" when parts.Length == 2:
                    return new GameCommand(step, CommandKind.Retry);
                case "skip" when parts.Length == 2:
                    return new GameCommand(step, CommandKind.Skip);
            }
        }

        throw new ReplayFormatException(path, n, "expected STEP tap X Z [seat N], STEP seat N person|computer, STEP setting " + GameSettings.Choices
            + " on|off, STEP next, STEP retry, STEP skip or end STEP, found \"" + Clip(line) + "\"");
    }

    private static int SeatNumber(string text, string path, int line)
    {
        int seat = Integer(text, path, line, 0);
        // Seats count from 0, so the highest valid one is one below the maximum.
        if (seat >= Palette.MaxPlayers)
        {
            throw new ReplayFormatException(path, line, "expected a seat from 0 to " + (Palette.MaxPlayers - 1) + ", found " + seat);
        }

        return seat;
    }

    private static int Integer(string text, string path, int line, int minimum)
    {
        // Only an optional sign and digits are accepted. A value too large for an int, such as
        // 2147483648, also fails here and is reported as not a whole number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new ReplayFormatException(path, line, "expected a whole number, found \"" + Clip(text) + "\"");
        }

        // The minimum itself is allowed; int.MinValue as the minimum means no lower limit.
        if (value < minimum)
        {
            throw new ReplayFormatException(path, line, "expected a number of at least " + minimum + ", found " + value);
        }

        return value;
    }

    /// <summary>
    /// Matches exactly, so "On" or "true" is refused. OnOff writes the same two words.
    /// </summary>
    private static bool Switch(string text, string path, int line) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ReplayFormatException(path, line, "expected on or off, found \"" + Clip(text) + "\""),
    };

    private static string OnOff(bool on) => on ? "on" : "off";

    // Garbage can be long or binary; a message shows only its start.
    private static string Clip(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            // Reached only when a 41st character exists, so a text of exactly 40 is shown whole
            // and a longer one as 40 plus the ellipsis.
            if (sb.Length == 40)
            {
                sb.Append('…');
                break;
            }

            // Control characters are replaced one for one, which keeps a message from breaking
            // over several lines.
            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }
}
