/*
 * Fuzzes the level parser with small, repeatable damage to each shipped level. For each file a
 * generator seeded from the file name makes 25 variants in turn, and each is parsed. A refusal
 * must carry a place that exists in the damaged text; a variant that parses is built, checked and
 * run for 30 steps. The variants share one generator, so the edits of a later variant depend on
 * the draws made for those before it.
 */
using System.Text;
using System.Text.RegularExpressions;
using Stage;

/// <summary>
/// Damaged copies of the shipped levels, made by a seeded generator: each one loads and plays, or is refused
/// with the file, a line and a column inside the text. Nothing else may escape, and nothing half-built is played.
/// </summary>
public class LevelFileMutationTests : GameTestBase
{
    /// <summary>
    /// To repeat variant 7 alone, the seven before it must still be generated, because they use up
    /// numbers from the same generator.
    /// </summary>
    private const int VariantsPerFile = 25;

    /// <summary>
    /// The order matters: the last kind of edit picks from the first three entries only, which are
    /// map cells. The rest are bits of legend and header, values out of range, and line ends or
    /// characters that could upset the counting of lines and columns.
    /// </summary>
    private static readonly string[] Fragments =
    {
        "=", ".", "s", "A", "B", "z", ":", " ", "\n", "#", "9", "-1", "0", "NaN", "1e40", "==", "minTrucks=", "player=0 human",
        "base", "site", "legend:", "map:", "name:", "fov: 200", "trucks=999", "buildPoints=0", "\t", "\r\n", "é", "\u2028", "trucks=0", "\uFEFF",
    };

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Directory listings come in no promised order, so the names are sorted to keep the list
        // of test cases stable.
        foreach (var path in Directory.GetFiles(LevelLibrary.ShippedDirectory, "*.txt").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(path));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryVariantLoadsOrIsRefusedWithItsPlace(string file)
    {
        string original = File.ReadAllText(Path.Combine(LevelLibrary.ShippedDirectory, file));
        // A seed from the name itself: string hashes differ from run to run.
        var random = new Random(file.Aggregate(17, (h, c) => h * 31 + c));
        // Anchored at the start only. When a message holds several faults on lines of their own,
        // the first is the one whose place is checked.
        var place = new Regex("^" + Regex.Escape(file) + @":(\d+):(\d+): expected \S");
        int loaded = 0;
        for (int v = 0; v < VariantsPerFile; v++)
        {
            string text = Mutate(original, random);
            LevelDefinition definition;
            try
            {
                // Only LevelFormatException is caught. Whatever else the parser throws goes
                // through and fails the test.
                definition = LevelFile.Parse(text, file);
            }
            catch (LevelFormatException e)
            {
                var match = place.Match(e.Message);
                Assert.True(match.Success, "variant " + v + ": " + e.Message);
                int line = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                // Splitting on \n counts an empty piece after a final line end: "a\nb\n" gives 3.
                // A fault reported at the very end of the text therefore still lies in range.
                Assert.InRange(line, 1, text.Split('\n').Length);
                Assert.True(int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, e.Message);
                // A refused text leaves no definition to play, so the loop goes on to the next
                // variant.
                continue;
            }

            loaded++;
            Play(definition, v);
        }

        // The generator must leave some variants playable, or the playing half of the test would prove nothing.
        Assert.True(loaded > 0, "no variant of " + file + " loaded");
    }

    /// <summary>
    /// Takes a parsed definition the rest of the way: build, check, copy into a scene, run. The
    /// parser accepted it, so trouble from here on means that it let through a level the game
    /// cannot use.
    /// </summary>
    private void Play(LevelDefinition definition, int variant)
    {
        var template = LevelBuilder.Build(definition);
        Assert.Null(LevelChecks.Template(template));
        // One test plays many variants, so the app is reset and given a fresh data directory
        // before each scene, or one variant could colour the next.
        App.ResetAll();
        App.SetDataDirectory(NewDataDirectory());
        Fixture.Scene();
        // Capturing starts before the copy, so errors logged while the level is set up count as
        // well as those from the 30 steps.
        using var log = Log.Capture();
        var level = World.Copy(template);
        Steps(30);

        Assert.True(log.Errors.Count() == 0, "variant " + variant + ": " + string.Join("\n", log.Errors));
        // A base carries a site too, so the level's sites are the map's sites and its bases
        // together.
        Assert.Equal(definition.Sites.Count + definition.Bases.Count, level.sites.Length);
        Assert.Equal(definition.Bases.Count, level.players.Length);
        // At least, not exactly: a fleet may grow during the steps, but it must not start short.
        Assert.All(level.players, p => Assert.True(p.allTrucks.Count >= p.startingTrucksCount));
    }

    /// <summary>One to three edits: characters, fragments, whole lines and numbers, where a designer's slip would put them.</summary>
    private static string Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        // The upper bound of Next is exclusive, so this gives 1, 2 or 3 edits.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int i = random.Next(lines.Count);
            string line = lines[i];
            // The position may lie just past the last character: a line of 5 gives 0 to 5.
            // Insertion and cutting can use that end position; removal cannot.
            int at = line.Length == 0 ? 0 : random.Next(line.Length + 1);
            switch (random.Next(8))
            {
                case 0:
                    // A position past the end is pulled back to the last character, since Remove
                    // needs one to take. Empty lines stay as they are.
                    lines[i] = line.Length == 0 ? line : line.Remove(Math.Min(at, line.Length - 1), 1);
                    break;
                case 1:
                    // A fragment may hold a line end. The entry then covers two lines of text but
                    // stays one entry for the edits that follow.
                    lines[i] = line.Insert(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 2:
                    lines.RemoveAt(i);
                    break;
                case 3:
                    lines.Insert(i, line);
                    break;
                case 4:
                    // May be the same line as i, in which case the swap changes nothing.
                    int j = random.Next(lines.Count);
                    (lines[i], lines[j]) = (lines[j], lines[i]);
                    break;
                case 5:
                    lines[i] = ReplaceNumber(line, random);
                    break;
                case 6:
                    // Cuts the line at the position: 0 empties it, and its full length leaves it
                    // whole.
                    lines[i] = line[..at];
                    break;
                default:
                    // Swaps one character for a road, ground or site cell. For "A=B" and position
                    // 3 the index becomes 2: "A=" is left after the removal, and "s" put at 2
                    // gives "A=s".
                    lines[i] = line.Length == 0 ? line : line.Remove(Math.Min(at, line.Length - 1), 1).Insert(Math.Min(at, line.Length - 1), Fragments[random.Next(3)]);
                    break;
            }

            // Removing the only line would leave nothing for the next edit to index, so an empty
            // line takes its place.
            if (lines.Count == 0)
            {
                lines.Add(string.Empty);
            }
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Changes one number picked at random, wherever it stands on the line, and returns a line
    /// without digits unchanged.
    /// </summary>
    private static string ReplaceNumber(string line, Random random)
    {
        // A sign is not part of the match, so "-3" can become "--1" when its 3 is replaced by
        // "-1".
        var numbers = Regex.Matches(line, @"\d+(\.\d+)?");
        if (numbers.Count == 0)
        {
            return line;
        }

        var m = numbers[random.Next(numbers.Count)];
        // The list mixes plausible values with ones to refuse; 2147483648 is one more than an int
        // can hold.
        string[] values = { "0", "1", "-1", "3", "1000", "99999999999", "0.5", "2147483648" };
        // Edits by position rather than by text, so an equal number elsewhere on the line is left
        // alone.
        return new StringBuilder(line).Remove(m.Index, m.Length).Insert(m.Index, values[random.Next(values.Length)]).ToString();
    }
}
