/*
 * Takes level text through its stages: LevelFile.Parse turns it into a definition or throws with a
 * place and an expectation, and LevelBuilder.Build turns the definition into a template of game
 * objects. The text in Good feeds the tests of both stages, and the faulty texts are small
 * replacements in it, so moving a line or column of Good shifts the positions those messages
 * expect. A last test loads the shipped level files.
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
        // Z counts from the bottom map line, so the site in the upper of two rows has Z 1 and both
        // bases have Z 0.
        Assert.Equal((2, 1, 3, 12, 2), (site.X, site.Z, site.MinTrucks, site.BuildPoints, site.Floors));
        var rival = definition.Bases.Single(b => !b.Human);
        Assert.Equal((4, 0, 2, 5, 0.5f, 0.3f, 0f), (rival.X, rival.Z, rival.PlayerId, rival.StartingTrucks, rival.DecisionWindow, rival.DecisionChance, rival.SendAllChance));
        Assert.Equal(LevelFile.DefaultTruckSpeed, rival.TruckSpeed);
        Assert.Equal(3f, definition.Bases.Single(b => b.Human).TruckSpeed);
    }

    /// <summary>
    /// Columns point at the value when it is bad, as in 12:19 for minTrucks=0, at the key when it
    /// is unknown, as in 12:36, and at the start of the legend line when something is missing from
    /// it. A short row is reported just past its last cell: five cells from column 3 end at 7,
    /// hence 7:8.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { Good.Replace("name: Hill Top\n", string.Empty), "f.txt:1:1: expected 'name: <the level's name>' in the header" },
        { Good.Replace("fov: 35", "fov: wide"), "f.txt:3:6: expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found 'wide'" },
        { Good.Replace("  ..s..", "  ..s.."+ "."), "f.txt:7:8: expected a map row of 6 cells like line 6, found 5" },
        { Good.Replace("A===B", "A=x=B"), "f.txt:7:5: expected a map cell ('.' ground, '=' road or a legend symbol), found 'x'" },
        { Good.Replace("A===B", "A=.=B"), "f.txt:7:7: expected base 'B' to be joined to the human's base 'A' by road" },
        { Good.Replace("..s..", "....."), "f.txt:12:1: expected legend symbol 's' on the map, found it nowhere" },
        { Good.Replace("..s..", "..A.."), "f.txt:7:3: expected base 'A' once on the map, found it again" },
        { Good.Replace("minTrucks=3 ", string.Empty), "f.txt:12:1: expected minTrucks= on site 's'" },
        { Good.Replace("minTrucks=3", "minTrucks=0"), "f.txt:12:19: expected the trucks a site needs from 1 to 999, found '0'" },
        { Good.Replace("floors=2", "storeys=2"), "f.txt:12:36: expected minTrucks=, buildPoints= or floors= on a site, found 'storeys='" },
        { Good.Replace("player=2 computer", "player=0 computer"), "f.txt:11:1: expected a computer base to use player=1 to 3; player 0 is the human" },
        { Good.Replace("human trucks=4", "trucks=4"), "f.txt:10:1: expected 'human' or 'computer' on base 'A'" },
        { Good.Replace("B: base", "B: tower"), "f.txt:11:4: expected 'site' or 'base', found 'tower'" },
        { Good.Replace("\nmap:", "\nsize: 5x2\nmap:"), "f.txt:5:1: expected 'name:', 'fov:', 'map:' or 'legend:', found 'size: 5x2'" },
        { Good.Replace("  ..s..\n", "  ..s..\n\n"), "f.txt:8:3: expected the map rows without blank lines between them, or a key such as 'legend:'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileNamesTheLineTheColumnAndWhatWasExpected(string text, string message)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "f.txt"));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TheBuiltTemplateHoldsWhatTheGameplayExpects()
    {
        var level = LevelBuilder.Build(LevelFile.Parse(Good, "hill.txt"));
        var root = level.Owner;

        Assert.False(root.IsInScene);
        Assert.Equal((5, 2, 35f), (level.width, level.depth, level.fovOverride));
        Assert.Equal(3, root.GetComponentsInChildren<Road>().Count);

        // Bases carry a Site as well, so the plain site is the one without a Player beside it.
        var site = root.GetComponentsInChildren<Site>().Single(s => s.GetComponent<Player>() == null);
        Assert.Equal((3, 12, -1, 0f), (site.minTrucks, site.buildPoints, site.ownerId, site.completion));
        Assert.Equal(3, site.visualRoot.ChildCount);
        Assert.Equal(0, site.visualRoot.GetChild(2).ChildCount);
        Assert.NotNull(site.visualRoot.GetChild(0).GetChild(0).GetComponent<MaterialSwitcher>());
        Assert.NotNull(site.constructionSite);
        Assert.NotNull(site.GetComponentInChildren<SiteHUD>()!.label);
        Assert.NotNull(site.GetComponent<BoxCollider>());
        // Cells are centred on the level: column 2 of 5 gives 2 - 2 = 0, and row 1 of 2 gives 1 -
        // 0.5 = 0.5.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), site.Transform.LocalPosition);

        var human = root.GetComponentInChildren<PlayerHuman>()!;
        var ai = root.GetComponentInChildren<PlayerAI>()!;
        Assert.NotNull(human.GetComponent<Site>());
        Assert.Equal((2, 5, 0.5f, 0.3f, 0f), (ai.playerId, ai.startingTrucksCount, ai.decisionWindowDuration, ai.decisionChance, ai.sendAllAvailableTrucksChance));
        // The material follows the player id 2 from the file, not the base's place in the list.
        Assert.Same(Palette.Players[2], ai.playerMaterial);
        Assert.NotEmpty(human.truckTemplates);
        Assert.Equal(3f, human.truckTemplates[0].baseSpeed);
        Assert.All(root.GetComponentsInChildren<MaterialSwitcher>(), s => Assert.Equal(Palette.MaxPlayers, s.materials.Length));
        Assert.Null(Level.Check(level));
    }

    [Fact]
    public void EveryShippedFileLoadsAndBuilds()
    {
        var files = Directory.GetFiles(LevelLibrary.ShippedDirectory, "*.txt");

        // Counting the folder's files separately exposes a level that LoadShipped left out.
        Assert.Equal(files.Length, LevelLibrary.LoadShipped().Length);
    }
}
