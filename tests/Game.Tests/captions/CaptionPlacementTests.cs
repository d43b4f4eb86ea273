/*
 * Clicks through the interface by object name, lets frames pass, and compares the screen
 * rectangles of the visible captions with what the topmost window shows. One test walks paths of
 * buttons at several screen and interface sizes; the other opens the win window over a caption
 * already on the board. Both finish in AssertCaptionsCoverNothing, which also fails when no
 * caption is visible, so a silent interface cannot pass.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Captions beside their cause and in the line never stand over a button or a text the window shows.</summary>
public class CaptionPlacementTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>At 200 % on a small screen the settings fill it: no place is free of text there, but one is of buttons.</summary>
    [Theory]
    [InlineData("SettingsButton|DisplayTab", 1280, 720, 100)]
    [InlineData("SettingsButton|ControlsTab|ChangeControlsButton|PauseKey", 1280, 720, 100)]
    [InlineData("SettingsButton|PlayTab|DifficultyChoiceMore", 1024, 600, 200)]
    [InlineData("LevelEditorButton|RenameButton", 1280, 720, 100)]
    [InlineData("LevelEditorButton|SaveButton", 1280, 720, 100)]
    [InlineData("LevelEditorButton|PlaytestButton", 1024, 600, 200)]
    public void AClickCaptionCoversNothingTheWindowShows(string presses, int width, int height, int percent)
    {
        using var game = StartOnTheTitle();
        // StartOnTheTitle sets the screen to 1280 × 720 itself, so the row's size has to be set
        // after it.
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        DisplayFrame(Step);
        DisplayFrame(Step);
        var names = presses.Split('|');
        if (names[0] == "SettingsButton")
        {
            // From the board, as a player opens them mid-level.
            World.FindObject("PlayButton", activeOnly: true)?.GetComponent<UIButton>()?.Click();
            // Both clicks are optional: a button that is not shown is passed over. The path below
            // is strict, and a missing button there fails the test.
            World.FindObject("ContinueButton", activeOnly: true)?.GetComponent<UIButton>()?.Click();
            DisplayFrame(Step);
        }

        foreach (var name in names)
        {
            // Looked up only when its turn comes, since a button further along the path may not be
            // shown until the one before it is clicked.
            var button = World.FindObject(name, activeOnly: true)?.GetComponent<UIButton>();
            Assert.True(button != null, name + " is not shown");
            button.Click();
            DisplayFrame(Step);
            DisplayFrame(Step);
            // Texts are skipped only for the settings at 1024 wide; the level editor row at that
            // size still checks them. Buttons are checked in every case.
            AssertCaptionsCoverNothing(name, texts: !(width == 1024 && names[0] == "SettingsButton"));
        }
    }

    [Fact]
    public void ASiteFinishedCaptionLeavesTheEndWindowThatOpensOverIt()
    {
        var level = LoadMainScene(0);
        var site = level.sites.First(s => !s.playerBase);
        Captions.Say(Captions.SiteFinished, site.Transform.Position);
        DisplayFrame(Step);
        // Proves that a marker stood on the board before the win. Without it the check after the
        // win could pass on an empty list.
        Assert.NotEmpty(ActiveMarkers());
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        DisplayFrame(Step);
        var panel = World.FindObject(ObjectNames.WinWindow)!.GetComponentInChildren<FocusScope>()!.GetComponent<UIRect>()!.GetScreenRect();
        // Assert.All accepts an empty list, so the marker may either have gone or stand clear of
        // the panel.
        Assert.All(ActiveMarkers(), m => Assert.Equal(0f, BoardObstacles.Overlap(m.GetScreenRect(), panel)));

        // Said while the window is open, it keeps to the line.
        Captions.Say(Captions.SiteFinished, site.Transform.Position);
        DisplayFrame(Step);
        Assert.All(ActiveMarkers(), m => Assert.Equal(0f, BoardObstacles.Overlap(m.GetScreenRect(), panel)));
        AssertCaptionsCoverNothing("the win window");
    }

    /// <summary>
    /// Builds a new list on each call, so the caller below can add the caption line to its own
    /// copy.
    /// </summary>
    private static List<UIRect> ActiveMarkers() => World.FindAll<UIRect>()
        .Where(r => r.Owner.Name.StartsWith("CaptionMarker", StringComparison.Ordinal) && r.Owner.ActiveInHierarchy).ToList();

    /// <summary>
    /// Every caption shown against the topmost window (or the whole interface): no button under it, and no text's
    /// first letter (its middle, for a centred one).
    /// </summary>
    private static void AssertCaptionsCoverNothing(string after, bool texts = true)
    {
        var holder = World.FindObject("Captions")!;
        // The active scope with the highest layer is the window on top; on equal layers the last
        // one found wins. With none open, the search root becomes the parent of the captions'
        // holder.
        var top = World.FindAll<FocusScope>().Where(s => s.Owner.ActiveInHierarchy).OrderBy(s => s.layer).LastOrDefault();
        var root = top?.Owner ?? holder.Parent!;
        var buttons = root.GetComponentsInChildren<UIButton>().Select(b => b.Owner).Where(o => o.GetComponent<UIRect>() != null).ToList();
        // When texts is false the filter rejects every label and the list stays empty. Labels
        // under the holder are the captions' own words, which would otherwise count as covered by
        // themselves.
        var words = root.GetComponentsInChildren<TextLabel>().Where(l => texts && l.Text.Trim().Length > 0 && !l.Owner.IsChildOf(holder) && l.GetComponent<UIRect>() != null).ToList();
        var captions = ActiveMarkers();
        // The line object is found even while hidden, so it joins the check only when active.
        if (World.FindObject("CaptionLine")!.ActiveInHierarchy)
        {
            captions.Add(World.FindObject("CaptionLine")!.GetComponent<UIRect>()!);
        }

        Assert.NotEmpty(captions);
        foreach (var caption in captions)
        {
            var box = caption.GetScreenRect();
            foreach (var button in buttons)
            {
                float overlap = BoardObstacles.Overlap(box, button.GetComponent<UIRect>()!.GetScreenRect());
                Assert.True(overlap <= 0f, caption.Owner.Name + " covers " + button.Name + " after " + after);
            }

            foreach (var text in words)
            {
                var r = text.GetComponent<UIRect>()!.GetScreenRect();
                // The inset grows with the interface: a left-aligned label starting at x = 100
                // with a scale factor of 2 is probed at x = 108, halfway down.
                float lead = 4f * text.GetComponent<UIRect>()!.ScaleFactor;
                // One point stands for the words, because a label's rectangle may be wider than
                // its text and a caption may lie over the empty part. Right-aligned text is probed
                // just inside its right edge.
                var first = text.Alignment switch
                {
                    TextAlignment.Left => new System.Numerics.Vector2(r.X + lead, r.Center.Y),
                    TextAlignment.Right => new System.Numerics.Vector2(r.Max.X - lead, r.Center.Y),
                    _ => r.Center,
                };
                Assert.False(box.Contains(first), caption.Owner.Name + " covers the text of " + text.Owner.Name + " after " + after);
            }
        }
    }
}
