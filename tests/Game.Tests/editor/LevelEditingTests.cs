/*
 * Tests the level editor's model without its screen: LevelEditing applies changes to a LevelDraft,
 * turns it into level text, reports faults, keeps undo and redo, and saves. Most tests start from
 * the small playable board that Painted builds, make edits and compare the resulting text, cells
 * or fault report. The saving tests also read the levels folder under the data directory, since
 * what is left on disk matters as much as the returned result.
 */
using Stage;

public class LevelEditingTests : GameTestBase
{
    /// <summary>A row of road with two sites and two bases, painted from a blank board as a maker would.</summary>
    private static LevelEditing Painted()
    {
        // The row at z=1 is laid as road from end to end first; bases and sites then replace
        // single road cells, which leaves A=a=a=B with every piece joined. Tests rely on these
        // columns: bases at 0 and 6, sites at 2 and 4.
        var editing = new LevelEditing(LevelDraft.Blank(7, 3), "painted.txt");
        for (int x = 0; x < 7; x++)
        {
            editing.Edit(d => d.Paint(x, 1, LevelFile.Road));
        }

        editing.Edit(d => d.PlaceBase(0, 1, 0, human: true, trucks: 3));
        editing.Edit(d => d.PlaceBase(6, 1, 1, human: false, trucks: 3));
        editing.Edit(d => d.PlaceSite(2, 1, 2, 6));
        editing.Edit(d => d.PlaceSite(4, 1, 2, 6));
        return editing;
    }

    [Fact]
    public void APaintedBoardIsLevelTextTheLoaderPlays()
    {
        var editing = Painted();

        Assert.True(editing.Playable, string.Join("\n", editing.Report.Faults));
        // Both sites need 2 trucks and 6 build points, so they share the symbol a and one legend
        // line.
        Assert.Equal("name: New Level\n\nmap:\n.......\nA=a=a=B\n.......\n\nlegend:\nA: base human player=0 trucks=3\nB: base computer player=1 trucks=3\na: site minTrucks=2 buildPoints=6\n", editing.Text);
        var definition = LevelFile.Parse(editing.Text, "painted.txt");
        Assert.Equal((2, 2), (definition.Sites.Count, definition.Bases.Count));
    }

    [Fact]
    public void AFaultShowsOnItsCellsAsSoonAsItIsPaintedAndGoesWhenMended()
    {
        var editing = Painted();

        editing.Edit(d => d.Paint(5, 1, LevelFile.Ground));

        var fault = Assert.Single(editing.Report.Faults);
        Assert.Equal(("roads", "painted.txt:5:7: expected base 'B' to be joined to the human's base 'A' by road"), (fault.Rule, fault.ToString()));
        Assert.True(editing.Faulty(6, 1));
        Assert.False(editing.Playable);

        editing.Edit(d => d.Paint(5, 1, LevelFile.Road));
        Assert.True(editing.Playable);
        Assert.False(editing.Faulty(6, 1));
    }

    [Fact]
    public void UndoAndRedoWalkEveryEditAndANewEditDropsWhatWasUndone()
    {
        var editing = Painted();
        string done = editing.Text;

        editing.Edit(d => d.Move(2, 1, 2, 2));
        editing.Edit(d => d.Delete(4, 1));
        Assert.True(editing.Undo());
        Assert.True(editing.Undo());
        Assert.Equal(done, editing.Text);
        // One redo after two undos brings back the move but leaves the deletion waiting. The site
        // at (4, 1) is therefore still there to retune, and that new edit must discard the waiting
        // deletion.
        Assert.True(editing.Redo());
        Assert.Equal('a', editing.Draft.At(2, 2));

        editing.Edit(d => d.Retune(4, 1, l => l.With("minTrucks", "3")));
        Assert.False(editing.CanRedo);
        // Only the retuned cell changed: the other site keeps its own line.
        Assert.Equal(('a', 'b'), (editing.Draft.At(2, 2), editing.Draft.At(4, 1)));
        // The sites shared symbol a until one changed, so the retuned cell needs a symbol and
        // legend line of its own.
        Assert.Equal(3, editing.Draft.Find('b')!.Number("minTrucks", 0));
        Assert.Equal(2, editing.Draft.Find('a')!.Number("minTrucks", 0));
    }

    [Fact]
    public void PlacingABaseForAPlayerWhoHasOneMovesItAndAnUnusedLegendLineNeverStays()
    {
        var editing = Painted();

        editing.Edit(d => d.PlaceBase(1, 1, 1, human: false, trucks: 5));
        // Painting road over both sites leaves no cell using a, so its legend line has to go and
        // the missing sites become the only fault.
        editing.Edit(d => d.Paint(2, 1, LevelFile.Road));
        editing.Edit(d => d.Paint(4, 1, LevelFile.Road));

        Assert.Equal("A", string.Concat(editing.Draft.Cells.Where(c => c == 'A')));
        Assert.Equal(('B', '='), (editing.Draft.At(1, 1), editing.Draft.At(6, 1)));
        Assert.Equal("AB", string.Concat(editing.Draft.Legend.Select(l => l.Symbol)));
        Assert.Contains("expected at least one site", editing.Report.Faults.Single().Problem);

        // A base written under a symbol of the maker's own is moved, not doubled.
        var own = LevelEditing.Open("name: O\nmap:\nX=s=Q\nlegend:\nX: base player=0 human trucks=2\nQ: base player=1 computer trucks=1\ns: site minTrucks=1 buildPoints=1\n", "o.txt");
        // Player 1's base is recognised by its legend line, not by the letter B: Q moves from
        // column 4 to 3 and road fills the cell it left, turning X=s=Q into X=sQ=.
        own.Edit(d => d.PlaceBase(3, 0, 1, human: false, trucks: 1));
        Assert.Equal(("X=sQ=", true), (new string(own.Draft.Cells), own.Playable));
    }

    [Fact]
    public void AFaultyFileOpensAsWrittenWithEveryFaultAndItsPlace()
    {
        const string text = "# mine\nname: Broken\nmap:\nA.s\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=0 buildPoints=1\n";

        var editing = LevelEditing.Open(text, "broken.txt");

        // The text stays exactly as written, comment line included, rather than being rebuilt from
        // the draft; that is why a freshly opened file does not count as unsaved.
        Assert.Equal(text, editing.Text);
        Assert.False(editing.Unsaved);
        Assert.Equal(new[] { "broken.txt:4:3: expected site 's' to be joined to the human's base 'A' by road", "broken.txt:7:19: expected the trucks a site needs from 1 to 999, found '0'" },
            editing.Report.Faults.Select(f => f.ToString()));
        Assert.Equal((3, 1, 's'), (editing.Draft.Width, editing.Draft.Depth, editing.Draft.At(2, 0)));

        // This edit rewrites the text but keeps the leading comment line, and the undo must
        // restore the written file character for character.
        editing.Edit(d => d.Paint(1, 0, LevelFile.Road));
        Assert.StartsWith("# mine\nname: Broken\n", editing.Text);
        Assert.True(editing.Unsaved);
        editing.Undo();
        Assert.Equal(text, editing.Text);
    }

    [Fact]
    public void AResizeKeepsTheFarLeftCornerAndClampsToTheLimits()
    {
        var draft = LevelDraft.FromText("name: R\nmap:\nab\ncd\n");

        draft.Resize(3, 1000);

        Assert.Equal((3, LevelChecks.MaxSide), (draft.Width, draft.Depth));
        // Skips the name, the blank line and map: to reach the rows. Old cells keep their
        // coordinates, while the added column and rows are filled with ground.
        Assert.Equal("ab.\ncd.\n...", string.Join("\n", draft.ToText().Split('\n').Skip(3).Take(3)));
    }

    [Fact]
    public void SavingWritesIntoThePlayersLevelsDraftsIncludedButNeverAShippedName()
    {
        var editing = Painted();
        // Cutting the road makes the level unplayable, yet the save succeeds, because a faulty
        // level may be kept as a draft.
        editing.Edit(d => d.Paint(5, 1, LevelFile.Ground));

        Assert.True(editing.Save());
        Assert.StartsWith("Saved painted.txt as a draft", editing.Message);
        Assert.Equal(editing.Text, File.ReadAllText(Path.Combine(App.DataDirectory, "levels", "painted.txt")));
        Assert.False(editing.Unsaved);

        // Takes its name from whatever the shipped folder holds, so the test does not depend on
        // one particular level.
        editing.FileName = Path.GetFileName(LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory)[0]);
        Assert.False(editing.Save());
        Assert.Contains("a shipped level is called", editing.Message);
    }

    // The player's level "mine.txt" stands in levels/ already; how the editing came to that name decides whether a save asks first.
    [Theory]
    [InlineData("new under its name", true)]
    [InlineData("another file of the same name", true)]
    [InlineData("renamed onto it", true)]
    [InlineData("changed on disk since opened", true)]
    [InlineData("opened from levels", false)]
    public void ASaveReplacesAnotherLevelOnlyWhenSavedAgainAfterBeingTold(string how, bool asks)
    {
        string folder = Path.Combine(App.DataDirectory, OwnLevels.FolderName);
        Directory.CreateDirectory(folder);
        string mine = Path.Combine(folder, "mine.txt");
        string theirs = Painted().Text.Replace("New Level", "Mine", StringComparison.Ordinal);
        File.WriteAllText(mine, theirs);

        // The last arm serves two rows: both open exactly what is on disk, and only the row that
        // changes the file afterwards should be asked. The second row opens text that differs from
        // the file of that name.
        var editing = how switch
        {
            "new under its name" => LevelEditing.New("mine.txt"),
            "another file of the same name" => LevelEditing.Open(Painted().Text, "mine.txt"),
            "renamed onto it" => Painted(),
            _ => LevelEditing.Open(theirs, "mine.txt"),
        };
        if (how == "renamed onto it")
        {
            // Saved as painted.txt first, so the level already has a file of its own; that must
            // not count as leave to replace mine.txt after the rename.
            Assert.True(editing.Save());
            editing.FileName = "mine.txt";
        }
        else if (how == "changed on disk since opened")
        {
            theirs += "# saved meanwhile elsewhere\n";
            File.WriteAllText(mine, theirs);
        }

        // Makes the text differ from the file in each row, so the final comparison can hold only
        // if the save really wrote.
        editing.Edit(d => d.Name = "Changed");
        Assert.Equal(!asks, editing.Save());
        if (asks)
        {
            Assert.Equal("Not saved: levels/mine.txt holds another level; Save again to replace it, or Rename this one", editing.Message);
            // The refused save must leave the other level untouched; only the second call, with
            // nothing changed in between, replaces it.
            Assert.Equal(theirs, File.ReadAllText(mine));
            Assert.True(editing.Save(), editing.Message);
        }

        Assert.Equal(editing.Text, File.ReadAllText(mine));

        // Once saved, the file is this level's own: the next save asks nothing.
        editing.Edit(d => d.Name = "Changed again");
        Assert.True(editing.Save(), editing.Message);
    }

    [Fact]
    public void ALevelsFolderThatIsALinkIsNeitherListedNorWrittenThrough()
    {
        string outside = NewDirectory();
        File.WriteAllText(Path.Combine(outside, "theirs.txt"), "someone else's");
        // The link takes the place of the levels folder itself, so a save that followed it would
        // put painted.txt into the outside directory.
        Directory.CreateSymbolicLink(Path.Combine(App.DataDirectory, OwnLevels.FolderName), outside);
        var editing = Painted();

        Assert.False(editing.Save());
        Assert.EndsWith("is a link, not a folder of its own; the game writes no level through one", editing.Message);
        Assert.Equal(new[] { Path.Combine(outside, "theirs.txt") }, Directory.GetFiles(outside));
        Assert.Empty(OwnLevels.Files());
    }

    [Fact]
    public void ASaveThatCannotBeWrittenKeepsTheOldFileAndSaysSo()
    {
        var editing = Painted();
        // This first save provides the old file that has to survive the failed one.
        Assert.True(editing.Save());
        string saved = editing.Text;
        string folder = Path.Combine(App.DataDirectory, "levels");
        editing.Edit(d => d.Delete(2, 1));

        // Something that cannot be cleared where the new text would go first (the tests may run as root, so a
        // folder without write permission would not stop them).
        Directory.CreateDirectory(Path.Combine(folder, "painted.txt.tmp", "stuck"));

        // The name painted.txt.tmp now belongs to a folder with something in it, so no file can be
        // written there. Save has to return false with a message rather than throw, and the edit
        // stays unsaved.
        Assert.False(editing.Save());
        Assert.StartsWith("Not saved: could not save ", editing.Message);
        Assert.EndsWith("the file there is as it was", editing.Message);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(folder, "painted.txt")));
        Assert.True(editing.Unsaved);
    }
}
