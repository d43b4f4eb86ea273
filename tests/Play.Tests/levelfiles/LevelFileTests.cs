/*
 * Checks the path from level text to a level ready to play: parsing, the positions and wording of
 * faults, size limits, and the built template. Most tests take one small valid level and damage it
 * by replacing a piece of text, so that one known change explains the outcome. Parse throws with
 * all the faults in its message, while Inspect returns the same faults as data together with the
 * definition it could still read. LevelBuilder turns a definition into a template, and a copy of
 * that is what gets played.
 */
using System.Numerics;
using Stage;

public class LevelFileTests : GameTestBase
{
    private const string Good = """
        # a comment
        name: Hill Top
        fov: 35

        map:
          ..s..
          A===B

        legend:
        A: base player=0 human trucks=4 speed=3
        B: base player=2 computer trucks=5 window=0.5 chance=0.3 sendAll=0
        s: site minTrucks=3 buildPoints=12 floors=2
        """;

    [Fact]
    public void AFileReadsAsAGridWhoseFirstMapLineIsTheFarRow()
    {
        var definition = LevelFile.Parse(Good, "hill.txt");

        Assert.Equal(("Hill Top", 35f, 5, 2), (definition.Name, definition.FovOverride, definition.Width, definition.Depth));
        var site = Assert.Single(definition.Sites);
        // The s is the third cell of the upper map line, so X is 2. With a depth of 2 that line is
        // the far row, Z 1, and the line with the bases is Z 0.
        Assert.Equal((2, 1, 3, 12, 2), (site.X, site.Z, site.MinTrucks, site.BuildPoints, site.Floors));
        var rival = definition.Bases.Single(b => !b.Human);
        Assert.Equal((4, 0, 2, 5, 0.5f, 0.3f, 0f), (rival.X, rival.Z, rival.PlayerId, rival.StartingTrucks, rival.DecisionWindow, rival.DecisionChance, rival.SendAllChance));
        // Base B gives no speed and gets the default; base A gives its own.
        Assert.Equal(LevelFile.DefaultTruckSpeed, rival.TruckSpeed);
        Assert.Equal(3f, definition.Bases.Single(b => b.Human).TruckSpeed);
        Assert.Equal(RivalStyle.Random, rival.Style);
        // The legend names no style, which means Random. Putting style= in place of sendAll= shows
        // that the key is read.
        Assert.Equal(RivalStyle.Opportunist, LevelFile.Parse(Good.Replace("sendAll=0", "style=opportunist"), "f.txt").Bases.Single(b => !b.Human).Style);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("rules: classic\n", false)]
    [InlineData("rules: contest\n", true)]
    public void TheRulesAreClassicUnlessTheHeaderSwitchesContestOn(string header, bool contest)
    {
        // The first case adds nothing and so tests the default; the other two add a rules line
        // after fov.
        var definition = LevelFile.Parse(Good.Replace("fov: 35\n", "fov: 35\n" + header), "f.txt");

        Assert.Equal(contest, definition.Contest);
        Assert.Equal(contest, LevelBuilder.Build(definition).contest);
    }

    /// <summary>
    /// Pairs of damaged text and full message. For minTrucks=0 the place is 12:19, because "s: site
    /// minTrucks=" takes up 18 characters and the column points at the value. Text with two faults
    /// expects two lines, in text order. Replace changes nothing when its search text is missing;
    /// such a row would then hold the valid level and fail for want of an exception.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { Good.Replace("name: Hill Top\n", string.Empty), "f.txt:1:1: expected 'name: <the level's name>' in the header" },
        { Good.Replace("fov: 35", "fov: wide"), "f.txt:3:6: expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found 'wide'" },
        { Good.Replace("  ..s..", "  ..s.."+ "."), "f.txt:7:8: expected a map row of 6 cells like line 6, found 5" },
        { Good.Replace("A===B", "A=x=B"), "f.txt:7:5: expected a map cell ('.' ground, '=' road or a legend symbol), found 'x'" },

        // A cell is what a reader sees as one character, whatever the text holds it in.
        { Good.Replace("A===B", "A=\U0001F3E0=B"), "f.txt:7:5: expected a map cell ('.' ground, '=' road or a legend symbol), found '\U0001F3E0'" },
        { Good.Replace("A===B", "A=e\u0301=B"), "f.txt:7:5: expected a map cell ('.' ground, '=' road or a legend symbol), found 'e\u0301'" },
        { Good.Replace("A===B", "A===B\U0001F3E0"), "f.txt:7:8: expected a map row of 5 cells like line 6, found 6" },
        { Good.Replace("A===B", "A=.=B"), "f.txt:6:5: expected site 's' to be joined to the human's base 'A' by road\nf.txt:7:7: expected base 'B' to be joined to the human's base 'A' by road" },
        { Good.Replace("..s..", "....."), "f.txt:5:1: expected at least one site on the map; a level without one is over before it starts\nf.txt:12:1: expected legend symbol 's' on the map, found it nowhere" },
        { Good.Replace("..s..", "..A.."), "f.txt:5:1: expected at least one site on the map; a level without one is over before it starts\nf.txt:7:3: expected base 'A' once on the map, found it again\nf.txt:12:1: expected legend symbol 's' on the map, found it nowhere" },
        { Good.Replace("minTrucks=3 ", string.Empty), "f.txt:12:1: expected minTrucks= on site 's'" },
        { Good.Replace("minTrucks=3", "minTrucks=0"), "f.txt:12:19: expected the trucks a site needs from 1 to 999, found '0'" },
        { Good.Replace("floors=2", "storeys=2"), "f.txt:12:36: expected minTrucks=, buildPoints= or floors= on a site, found 'storeys='" },
        { Good.Replace("player=2 computer", "player=0 computer"), "f.txt:11:1: expected a computer base to use player=1 to 3; player 0 is the human" },
        { Good.Replace("human trucks=4", "trucks=4"), "f.txt:10:1: expected 'human' or 'computer' on base 'A'" },
        { Good.Replace("B: base", "B: tower"), "f.txt:11:4: expected 'site' or 'base', found 'tower'" },
        { Good.Replace("\nmap:", "\nsize: 5x2\nmap:"), "f.txt:5:1: expected 'name:', 'fov:', 'rules:', 'map:' or 'legend:', found 'size: 5x2'" },
        { Good.Replace("fov: 35", "rules: contested"), "f.txt:3:8: expected 'rules: classic' or 'rules: contest', found 'contested'" },
        { Good.Replace("fov: 35", "rules:"), "f.txt:3:7: expected 'rules: classic' or 'rules: contest', found ''" },
        { Good.Replace("fov: 35", "rules: contest\nrules: classic"), "f.txt:4:1: expected 'rules:' once per level; it was given on line 3" },
        { Good.Replace("  ..s..\n", "  ..s..\n\n"), "f.txt:8:3: expected the map rows without blank lines between them, or a key such as 'legend:'" },
        { Good.Replace("fov: 35", "fov: 35\nname: Again"), "f.txt:4:1: expected 'name:' once per level; it was given on line 2" },
        { Good.Replace("fov: 35", "fov: 35\nfov: 40"), "f.txt:4:1: expected 'fov:' once per level; it was given on line 3" },
        { Good.Replace("s: site", "s: site minTrucks=1").Replace("floors=2", string.Empty), "f.txt:12:21: expected 'minTrucks' once, found it again" },
        { Good.Replace("minTrucks=3", "minTrucks=6"), "f.txt:6:5: expected every site to be affordable: site 's' needs 6 trucks, and the largest fleet any player can gather, taking every cheaper site first, is 5" },
        { "name: N\nmap:\nA=B\nlegend:\nA: base player=0 human trucks=1\nB: base player=1 computer trucks=1", "f.txt:2:1: expected at least one site on the map; a level without one is over before it starts" },
        { Good.Replace("A: base player=0 human", "A: base player=0 human chance=0.5"), "f.txt:10:1: expected window=, chance=, sendAll= and style= on computer bases only" },
        { Good.Replace("sendAll=0", "sendAll=0 style=bully"), "f.txt:11:74: expected a style from random, rusher, expander, defender, opportunist or planner, found 'bully'" },
        { Good.Replace("human trucks=4", "human trucks=0"), "f.txt:7:3: expected a human base with at least 1 starting truck; with trucks=0 the player could never send one" },
        { Good.Replace("speed=3", "speed=NaN"), "f.txt:10:39: expected a truck speed in cells per second from 0.1 to 50, found 'NaN'" },
    };

    /// <summary>
    /// One read names every fault in text order, each with the cells it concerns, and a slip does not spread:
    /// an unknown cell on a road still carries the road, a legend line of no kind still stands on the map.
    /// </summary>
    [Fact]
    public void EveryFaultIsReportedAtOnceWithItsCellsAndNoneSpreads()
    {
        // Four faults and one harmless change: "..s.s" only adds a second site. The x stands in
        // the middle of the road, so if it broke the road, base B would be reported as cut off as
        // well.
        string text = Good.Replace("fov: 35", "fov: wide").Replace("A===B", "A=x=B").Replace("B: base", "B: tower")
            .Replace("minTrucks=3", "minTrucks=0").Replace("..s..", "..s.s");

        // Inspect does not throw, so the same text can be looked at as a list of faults and as the
        // exception from Parse.
        var report = LevelFile.Inspect(text, "f.txt");
        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "f.txt"));

        // The x is at cell 2,0 and B at 4,0. The legend fault of s names 2,1 and 4,1, since one
        // legend line stands for both sites.
        Assert.Equal(new[]
        {
            ("f.txt:3:6", "fov", ""),
            ("f.txt:7:5", "map-cell", "2,0"),
            ("f.txt:11:4", "legend-kind", "4,0"),
            ("f.txt:12:19", "legend-value", "2,1 4,1"),
        }, report.Faults.Select(f => (f.File + ":" + f.Line + ":" + f.Column, f.Rule, string.Join(" ", f.Cells.Select(c => c.X + "," + c.Z)))));
        Assert.Equal(string.Join("\n", report.Faults), error.Message);
        // The exception's own line and column are those of the first fault.
        Assert.Equal((3, 6), (error.Line, error.Column));
        // A bad legend value does not remove the sites: both are still in the definition.
        Assert.Equal(2, report.Definition.Sites.Count);
    }

    [Fact]
    public void EachRuleOfTheWholeLevelNamesItsCells()
    {
        // Two bases for player 1, one of them cut off, and a site nobody can afford beyond a cheaper one.
        string text = "name: N\nmap:\nA=s=B.C=t\nlegend:\nA: base player=0 human trucks=2\nB: base player=1 computer trucks=1\n"
            + "C: base player=1 computer trucks=1\ns: site minTrucks=9 buildPoints=5\nt: site minTrucks=5 buildPoints=5";

        // Counting cells from 0, A is at 0, s at 2, B at 4, C at 6 and t at 8. The dot at 5 cuts
        // both C and t off from the human's road.
        var faults = LevelFile.Inspect(text, "f.txt").Faults;

        // The second base of player 1 is named before the first. For affordability t comes first,
        // as the cheaper of the two out of reach (5 against 9). The sort is stable and only moves
        // that fault to the end, so the order of the others is checked as reported.
        Assert.Equal(new[]
        {
            ("base-per-player", "6,0 4,0"),
            ("roads", "6,0"),
            ("roads", "8,0"),
            ("affordable", "8,0 2,0"),
        }, faults.Select(f => (f.Rule, string.Join(" ", f.Cells.Select(c => c.X + "," + c.Z)))).OrderBy(f => f.Rule == "affordable"));
        Assert.Contains(faults, f => f.Problem.EndsWith("is 2; 1 dearer site beyond it cannot be built either", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("0.5")]
    [InlineData("179.9")]
    [InlineData("1e-40")]
    [InlineData("-0.0001")]
    [InlineData("Infinity")]
    public void AFieldOfViewIsZeroOrAUsableAngle(string fov)
    {
        // These values lie just outside what is allowed: 0.5 is above zero but below 1, and 179.9
        // is above 179. 1e-40 is tiny but still not zero as a float, so it must not pass for the
        // camera's own angle.
        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Good.Replace("fov: 35", "fov: " + fov), "f.txt"));

        Assert.Equal("f.txt:3:6: expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found '" + fov + "'", error.Message);
    }

    /// <summary>Completions add trucks, so a dear site is affordable when the cheaper ones build the fleet up to it.</summary>
    [Theory]
    [InlineData("2 4 8", true)]
    [InlineData("8 4 2", true)]
    [InlineData("2 5", false)]
    [InlineData("3", false)]
    public void ASiteIsAffordableWhenTakingEveryCheaperSiteFirstGathersItsTrucks(string costs, bool loads)
    {
        // Builds a single road with one site per cost: "2 4 8" gives A=a=b=c. The human's 2 trucks
        // take the first site and become 4, which take the second and reach the 8 of the third.
        // With "2 5" the fleet stops at 4, one short. "8 4 2" shows that the order on the map does
        // not matter.
        var symbols = "abc";
        var parts = costs.Split(' ');
        var map = "A=" + string.Join("=", symbols[..parts.Length].ToCharArray());
        var legend = string.Concat(parts.Select((c, i) => "\n" + symbols[i] + ": site minTrucks=" + c + " buildPoints=5"));
        string text = "name: N\nmap:\n" + map + "\nlegend:\nA: base player=0 human trucks=2" + legend;

        var error = Record.Exception(() => LevelFile.Parse(text, "f.txt"));

        Assert.Equal(loads, error == null);
        // The line above would count a crash as a refusal; this one lets only the format error
        // stand for it.
        Assert.True(error is null or LevelFormatException, error?.ToString());
    }

    // With the only site beyond the limit, the cut-off board must not add a fault of its own.
    [Theory]
    [InlineData(257, 1, false, "f.txt:3:257: expected a map row of at most 256 cells, found 257")]
    [InlineData(3, 257, false, "f.txt:259:1: expected a map of at most 256 rows; this is row 257")]
    [InlineData(300, 1, true, "f.txt:3:257: expected a map row of at most 256 cells, found 300")]
    [InlineData(3, 258, true, "f.txt:259:1: expected a map of at most 256 rows; this is row 257")]
    public void AMapBeyondTheSizeLimitIsRefusedWhereItCrossesIt(int width, int depth, bool siteBeyond, string message)
    {
        // The first column is road from top to bottom, so that with A at its head the rows stay
        // joined, and the only fault left to find is the size.
        var rows = Enumerable.Repeat("=" + new string('.', width - 1), depth).ToArray();
        rows[0] = "As" + new string('.', width - 2);
        if (siteBeyond && depth == 1)
        {
            // One long road with the site at its far end, beyond cell 256. The message still gives
            // column 257, where the limit is crossed, and the whole width of 300.
            rows[0] = "A" + new string('=', width - 2) + "s";
        }
        else if (siteBeyond)
        {
            rows[0] = "A" + new string('.', width - 1);
            rows[^1] = "=s.";
        }

        string text = "name: Big\nmap:\n" + string.Join("\n", rows) + "\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=1";

        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "f.txt"));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TheLargestMapLoadsAndPlays()
    {
        // A ring road round the edge of a 256 x 256 board, the bases and sites in its corners.
        const int side = LevelChecks.MaxSide;
        // Each base shares an edge with both sites, so a truck's way from a base to a site is one
        // straight side of the board.
        var rows = new char[side][];
        for (int r = 0; r < side; r++)
        {
            rows[r] = (r == 0 || r == side - 1 ? new string('=', side) : "=" + new string('.', side - 2) + "=").ToCharArray();
        }

        rows[0][0] = 's';
        rows[0][side - 1] = 'B';
        rows[side - 1][0] = 'A';
        rows[side - 1][side - 1] = 's';
        string text = "name: Wide\nmap:\n" + string.Join("\n", rows.Select(r => new string(r)))
            + "\nlegend:\nA: base player=0 human trucks=2\nB: base player=1 computer trucks=2 chance=1 window=0.1\ns: site minTrucks=1 buildPoints=1";
        // The scene has to be there before the level is copied into it.
        Fixture.Scene();

        var level = World.Copy(LevelBuilder.Build(LevelFile.Parse(text, "wide.txt")));
        var ai = level.PlayerOf<PlayerAI>(1);
        // With chance=1 and a window of 0.1 the computer soon sends a truck, which keeps the wait
        // short.
        StepUntil(() => ai.allTrucks.Any(t => t.state == TruckState.Driving), 100);

        Assert.Equal((side, side), (level.width, level.depth));
        var route = ai.allTrucks.First(t => t.state == TruckState.Driving).currentRoute;
        // A side has 256 cells, so the route from corner to corner needs at least 255 points. A
        // route that stopped short, or kept only its ends, would fail.
        Assert.True(route.Count > side - 2, route.Count + " points");
    }

    [Fact]
    public void AMapWithMoreSitesThanTheLimitNamesTheFirstSiteBeyondIt()
    {
        // 64 rows of 65 cells: a road column, then sites; 4097 sites in all.
        var rows = Enumerable.Repeat("=" + new string('s', 64), 64).ToList();
        rows.Add("A" + "s" + new string('.', 63));
        string text = "name: Dense\nmap:\n" + string.Join("\n", rows) + "\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=1";

        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "f.txt"));

        Assert.Equal("f.txt:67:2: expected at most 4096 sites on a map; this is site 4097", error.Message);
    }

    [Fact]
    public void AFileBeyondTheCharacterLimitIsRefusedWithoutReadingItAll()
    {
        string path = Path.Combine(NewDataDirectory(), "huge.txt");
        File.WriteAllText(path, Good + "\n" + new string('#', LevelFile.MaxFileChars));

        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));

        // Only the line is checked, since the column depends on how many characters come before
        // it.
        Assert.StartsWith("huge.txt:13:", error.Message);
        Assert.EndsWith("expected a level file of at most 1048576 characters; it goes on from here", error.Message);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileNamesTheLineTheColumnAndWhatWasExpected(string text, string message)
    {
        // The whole message is compared, so a second fault that should not be there fails a row
        // just as a wrong place does.
        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "f.txt"));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TheBuiltTemplateHoldsWhatTheGameplayExpects()
    {
        var level = LevelBuilder.Build(LevelFile.Parse(Good, "hill.txt"));
        var root = level.Owner;

        // A template stays out of the scene; only its copies are played.
        Assert.False(root.IsInScene);
        Assert.Equal((5, 2, 35f), (level.width, level.depth, level.fovOverride));
        // One road for each = in A===B; the cells of the two bases add none.
        Assert.Equal(3, root.GetComponentsInChildren<Road>().Count);

        // Bases have a Site component as well, so the plain site is the one without a Player
        // beside it.
        var site = root.GetComponentsInChildren<Site>().Single(s => s.GetComponent<Player>() == null);
        // A new site belongs to nobody, which is owner -1, and its building has not begun.
        Assert.Equal((3, 12, -1, 0f), (site.minTrucks, site.buildPoints, site.ownerId, site.completion));
        // Two floors give three children, and the last of them is empty.
        Assert.Equal(3, site.visualRoot.ChildCount);
        Assert.Equal(0, site.visualRoot.GetChild(2).ChildCount);
        Assert.NotNull(site.visualRoot.GetChild(0).GetChild(0).GetComponentInChildren<MaterialSwitcher>());
        Assert.NotNull(site.constructionSite);
        Assert.NotNull(site.GetComponentInChildren<SiteHUD>()!.label);
        Assert.NotNull(site.GetComponent<BoxCollider>());
        // The board is centred on its root: X is 2 - (5 - 1) / 2 = 0 and Z is 1 - (2 - 1) / 2 =
        // 0.5.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), site.Transform.LocalPosition);

        var human = root.GetComponentInChildren<PlayerHuman>()!;
        var ai = root.GetComponentInChildren<PlayerAI>()!;
        Assert.NotNull(human.GetComponent<Site>());
        Assert.Equal((2, 5, 0.5f, 0.3f, 0f), (ai.playerId, ai.startingTrucksCount, ai.decisionWindowDuration, ai.decisionChance, ai.sendAllAvailableTrucksChance));
        // The colour follows the player's number, not the order of the bases: this is the second
        // base but it uses entry 2.
        Assert.Same(Palette.Players[2], ai.playerMaterial);
        Assert.NotEmpty(human.truckTemplates);
        Assert.Equal(3f, human.truckTemplates[0].baseSpeed);
        // Each switcher needs a material for every possible player, since a site can change hands
        // to any of them.
        Assert.All(root.GetComponentsInChildren<MaterialSwitcher>(), s => Assert.Equal(Palette.MaxPlayers, s.materials.Length));
        Assert.Null(LevelChecks.Template(level));
    }

    [Fact]
    public void EveryShippedFileLoadsAndBuilds()
    {
        var files = Directory.GetFiles(LevelLibrary.ShippedDirectory, "*.txt");

        // Comparing with the number of text files also catches a level that the loader passes over
        // without an error.
        Assert.Equal(files.Length, LevelLibrary.LoadShipped().Length);
    }
}
