/*
 * Records one finished game, damages copies of its text and hands each to the replay loader; a
 * copy that loads is then played headless by Play. Mutate draws from one seeded Random that runs
 * on through the whole loop, so each variant depends on the draws before it as well as on the
 * recording. Only a ReplayFormatException counts as a refusal, and any other exception fails the
 * test by escaping. Play checks the exit code, the step count and what the game left on disk.
 */
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// Damaged copies of a recorded replay, made by a seeded generator: each one is refused with the file and a line,
/// or plays to an end within its budget. Nothing else may escape, and nothing is written outside the run's directory.
/// </summary>
public class ReplayFuzzTests : GameTestBase
{
    private const int Variants = 300;

    // Steps the recording may take; the level ends long before.
    private const int PlayBudget = 20_000;

    /// <summary>
    /// The first six entries must stay plain integers, because Mutate's number edit picks from them
    /// with random.Next(6). No entry may be empty, because another edit takes the first character
    /// of one.
    /// </summary>
    private static readonly string[] Fragments =
    {
        "0", "-1", "1", "2147483647", "2147483648", "-2147483648", "99999999999", "1e3", "\u0663", "end", "end -4", "end 5184001",
        "3 next", "5 retry", "9 skip", "1 tap 0 0", "1 tap 9999 0", "2 tap -3 1", "4 setting sfx maybe", "6 setting volume on",
        "state 30 zz", "state 1 00000000000000ff", "difficulty expert", "seed x", "number -2", "\0\0", "\uFEFF", "\r", " ", "é", "result",
    };

    private static readonly string[] Commands = { "next", "retry", "skip", "tap 0 0", "tap 3 1", "setting sfx off", "setting trucks-return off", "tap 1" };

    [Fact]
    public void EveryVariantIsRefusedWithItsLineOrPlaysWithinItsBudgetAndWritesNothingOutside()
    {
        var levels = LevelLibrary.LoadShipped();
        var sources = LevelSource.In(LevelLibrary.ShippedDirectory);
        int skip = GameSceneParts.SkipFor(levels);
        var original = Record(levels, sources);
        var random = new Random(18);
        var folder = NewDirectory();
        var path = Path.Combine(folder, "variant.replay");
        // The path is escaped since its dots, and backslashes on Windows, would otherwise act as
        // pattern characters.
        var place = new Regex("^" + Regex.Escape(path) + @":(\d+): \S");
        int loaded = 0;
        for (int v = 0; v < Variants; v++)
        {
            var text = Mutate(original, random);
            File.WriteAllText(path, text);
            Replay replay;
            try
            {
                replay = ReplayFile.Load(path, levels, sources, skip);
            }
            catch (ReplayFormatException e)
            {
                var match = place.Match(e.Message);
                Assert.True(match.Success, "variant " + v + ": " + e.Message);
                Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, text.Split('\n').Length + 1);
                continue;
            }

            loaded++;
            Play(replay, levels, sources, v);
        }

        // Some variants must load, or the playing half would prove nothing.
        Assert.True(loaded > 10, loaded + " variants loaded");
    }

    private string Record(Level[] levels, LevelSource[] sources)
    {
        using var session = HeadlessRun.Start(0, 7, NewDataDirectory(), levels, sources);
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        // LastReplay becomes non-null when the level ends and stops the loop; should the budget
        // run out first, Write below throws on null.
        for (int i = 0; i < PlayBudget && session.LastReplay == null; i++)
        {
            session.Step();
        }

        return session.LastReplay!.Write();
    }

    private void Play(Replay replay, Level[] levels, LevelSource[] sources, int variant)
    {
        var root = NewDirectory();
        var data = Path.Combine(root, "data");
        var output = new StringWriter();
        string file = Path.Combine(NewDirectory(), "fuzzed.gravelhold-replay");
        // Writing the loaded replay out again makes the game read what the loader understood, not
        // the damaged text. The file lies outside root, which must end up holding nothing but
        // data.
        File.WriteAllText(file, replay.Write());
        using var game = new GravelholdGame(new LaunchOptions { Headless = true, DataDirectory = data, Replay = file }, levels, sources) { Output = output, Errors = output };

        // The host's own loop and budget: an end step it cannot count to would run nothing.
        int code = game.RunHeadless(HostBackends.Silent);

        // 1 is allowed because an edited command list can part from the states recorded with it.
        Assert.True(code is 0 or 1, "variant " + variant + " exited " + code + ": " + output);
        Assert.True(game.Session.LastResult != null, "variant " + variant + " did not end by its end step " + replay.EndStep + ": " + output);
        Assert.InRange(game.Session.TotalSteps, 1, replay.EndStep);
        Assert.Equal(new[] { "data" }, Directory.GetFileSystemEntries(root).Select(Path.GetFileName).ToArray());
    }

    private static string Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        // One to three edits, each made on the lines the one before it left.
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(lines.Count);
            switch (random.Next(9))
            {
                case 8:
                    // A command at the step of one already there, so that it stands in step order.
                    var step = Regex.Match(lines[at], @"^(\d+) ");
                    if (step.Success)
                    {
                        // Below a line such as "30 tap 0 0" this may add "30 retry"; a line
                        // without a leading step stays as it is.
                        lines.Insert(at + 1, step.Groups[1].Value + " " + Commands[random.Next(Commands.Length)]);
                    }

                    break;
                case 0:
                    lines.RemoveAt(at);
                    break;
                case 1:
                    lines.Insert(at, lines[random.Next(lines.Count)]);
                    break;
                case 2:
                    int other = random.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                case 3:
                    // Each number in the line is replaced with a chance of one in three, so a line
                    // may also come through unchanged.
                    lines[at] = Regex.Replace(lines[at], @"-?\d+", m => random.Next(3) == 0 ? Fragments[random.Next(6)] : m.Value);
                    break;
                case 4:
                    lines.Insert(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 5:
                    // Cuts the text anywhere short of its full length and returns at once, so no
                    // later edit can cover the torn end.
                    var joined = string.Join('\n', lines);
                    return joined[..random.Next(joined.Length)];
                case 6:
                    // An empty line has no character to overwrite, and indexing into it would
                    // throw.
                    if (lines[at].Length > 0)
                    {
                        var chars = new StringBuilder(lines[at]);
                        chars[random.Next(chars.Length)] = Fragments[random.Next(Fragments.Length)][0];
                        lines[at] = chars.ToString();
                    }

                    break;
                default:
                    lines[0] = "\uFEFF" + lines[0];
                    break;
            }

            // Case 0 can remove the last line left, and the next round would then index into an
            // empty list.
            if (lines.Count == 0)
            {
                return string.Empty;
            }
        }

        return string.Join('\n', lines);
    }
}
