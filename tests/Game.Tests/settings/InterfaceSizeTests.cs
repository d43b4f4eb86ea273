/*
 * Checks that the interface follows the stored size in percent and still fits the window. Each
 * test sets a screen size and a value for StorageIds.InterfaceSize, runs frames so that the layout
 * takes them up, and then measures fonts, scales or screen rectangles. The pointer test drives the
 * whole game from the title, while the others load the main scene directly. Outside and Path serve
 * the check over all screens: the first collects rectangles that stick out, the second names them
 * in the failure message.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class InterfaceSizeTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>Narrowed between the counters and the settings, the heading's words shrink to its box rather than run under them.</summary>
    [Fact]
    public void TheHeadingShrinksItsWordsWhenNarrowedAndGrowsBack()
    {
        LoadMainScene(6);
        var header = World.FindObject("LevelLabel")!;
        var label = header.GetComponent<TextLabel>()!;
        float usual = label.FontSize;
        Screen.SetSize(1024, 600);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, 200);
        DisplayFrame(Step);
        DisplayFrame(Step);
        // The words must shrink by at least 5 percent, which proves that the narrowing took
        // effect, but not below half the usual size.
        Assert.InRange(label.FontSize, usual * 0.5f, usual * 0.95f);
        // Estimates the width of the text as 0.55 of the font size per character: 10 characters at
        // size 40 count as 220 units, which the box must hold.
        Assert.True(label.Text.Length * label.FontSize * 0.55f <= header.GetComponent<UIRect>()!.SizeDelta.X, label.Text + " at " + label.FontSize);

        Screen.SetSize(1280, 720);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, 100);
        DisplayFrame(Step);
        DisplayFrame(Step);
        Assert.Equal(usual, label.FontSize);
    }

    /// <summary>At 200 % on a short screen the help pages its rows at that size; with room it shows them all on one page.</summary>
    [Theory]
    [InlineData(1024, 600, 200, true)]
    [InlineData(1280, 720, 100, false)]
    public void TheHelpPagesItsRowsWhereTheScreenIsTooShortForThem(int width, int height, int percent, bool paged)
    {
        LoadMainScene(2);
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        NavigationInput.Press(NavigationAction.Help);
        DisplayFrame(Step);
        DisplayFrame(Step);
        var pages = World.FindFirst<HelpPages>()!;
        var panel = pages.panel;
        Assert.Equal(paged, World.FindObject("HelpNextButton", activeOnly: true) != null);

        // Near the size chosen (before, a third of it at 200 %): only the width may shrink it some.
        Assert.InRange(panel.Transform.LocalScale.Y, width >= 1280 ? 0.89f : 0.7f, 1f);

        // Together with the count at the end this proves that each key is on exactly one page: Add
        // returns false for a key met twice, and a key never shown leaves the set smaller than
        // pages.keys.
        var seen = new HashSet<string>();
        for (int page = 0; page < pages.Pages; page++)
        {
            foreach (var key in pages.keys.Where(k => k.Owner.ActiveInHierarchy))
            {
                Assert.True(seen.Add(key.Owner.Name), key.Owner.Name + " on two pages");
            }

            // Next is clicked after the last page as well, so the button has to be active there
            // too, or the lookup finds nothing.
            if (paged)
            {
                World.FindObject("HelpNextButton", activeOnly: true)!.GetComponent<UIButton>()!.Click();
                DisplayFrame(Step);
            }
        }

        Assert.Equal(pages.keys.Length, seen.Count);
    }

    /// <summary>Four clicks on + with the pointer held still: each lands on + again as the window grows, and it goes back once closed.</summary>
    [Theory]
    [InlineData(1280, 720, "InterfaceSizeMore", 100, 200)]
    [InlineData(1280, 720, "InterfaceSizeLess", 175, 75)]
    [InlineData(1024, 600, "InterfaceSizeMore", 100, 200)]
    public void TheSizesButtonsStayUnderThePointerAsTheWindowRescales(int width, int height, string button, int from, int to)
    {
        using var game = StartOnTheTitle();
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, from);
        game.Frame(Step);
        Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
        game.Frame(Step);
        World.FindObject("DisplayTab", activeOnly: true)!.GetComponent<UIButton>()!.Click();
        game.Frame(Step);
        var panel = World.FindObject("SettingsWindow")!.GetComponentInChildren<FocusScope>()!.GetComponent<UIRect>()!;
        // Remembered before any click, because the panel may move to keep the button under the
        // pointer and must be back here once closed.
        var home = panel.AnchoredPosition;

        // The pointer is placed once and not moved again. If the button slid away from it, a later
        // click would miss and the final size would fall short.
        Pointer.MoveTo(World.FindObject(button, activeOnly: true)!.GetComponent<UIRect>()!.GetScreenRect().Center);
        // Each click is one step of 25 percent: from 100 through 125, 150 and 175 to 200, or from
        // 175 down to 75. Press and release get a frame each so that both are seen.
        for (int click = 0; click < 4; click++)
        {
            game.Frame(Step);
            Pointer.Press();
            game.Frame(Step);
            Pointer.Release();
            game.Frame(Step);
        }

        Assert.Equal(to, Modules.Storage.GetValue(StorageIds.InterfaceSize, 0));
        Modules.EventsSystem.InvokeEvent(EventsIds.CloseSettings);
        game.Frame(Step);
        Assert.Equal(home, panel.AnchoredPosition);
    }

    [Theory]
    [InlineData(1024, 600, 200)]
    [InlineData(1024, 600, 75)]
    [InlineData(1280, 720, 175)]
    public void EveryScreenStaysWholeInsideTheWindowAtTheChosenSize(int width, int height, int percent)
    {
        var level = LoadMainScene(6);
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        var root = World.FindFirst<UICanvas>()!.Owner;
        var faults = new List<string>();
        // Shows one child of the canvas at a time and hides its siblings, so a fault belongs to
        // the screen being checked.
        foreach (var screen in root.Children.ToArray())
        {
            foreach (var other in root.Children)
            {
                other.SetActive(other == screen);
            }

            var tabs = screen.GetComponentInChildren<SettingsTabs>(includeInactive: true);
            // A screen with settings tabs is checked once per page; one without tabs counts as a
            // single page.
            for (int page = 0; page < (tabs?.pages.Count ?? 1); page++)
            {
                tabs?.Show(page);
                if (screen.Name == "Captions")
                {
                    // Causes at the board's far corners and under the HUD.
                    foreach (var site in level.sites)
                    {
                        Captions.Say(Captions.SiteClaimed, site.Transform.Position);
                    }
                }

                World.Step(Step);
                // Faults are gathered over all screens and pages and reported together, so one run
                // lists everything that sticks out.
                Outside(screen, width, height, faults);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TextInterfaceAndWorldLabelsGrowWithTheSizeAndTheSizeIsStored()
    {
        var level = LoadMainScene(0);
        var counter = World.FindFirst<PlayerCounter>()!.Owner.GetComponent<UIRect>()!;
        var baseLabel = level.players[0].trucksCountLabel!;
        float usualHeight = counter.GetScreenRect().Height;
        float usualFont = baseLabel.FontSize;

        Modules.Storage.SetValue(StorageIds.InterfaceSize, 150);
        World.Step(Step);
        Assert.Equal(usualHeight * 1.5f, counter.GetScreenRect().Height, 2);
        Assert.Equal(usualFont * 1.5f, baseLabel.FontSize, 3);

        // A level started at that size labels its board at that size too.
        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        // A new Level instance is the sign that the next level has replaced the old one; the label
        // read below belongs to that new board.
        StepUntil(() => Level.Instance != level);
        Assert.Equal(usualFont * 1.5f, Level.Instance.players[0].trucksCountLabel!.FontSize, 3);
    }

    /// <summary>Adds every drawn rectangle beneath <paramref name="screen"/> that is not wholly inside the window.</summary>
    private static void Outside(SceneObject screen, int width, int height, List<string> faults)
    {
        foreach (var rect in screen.GetComponentsInChildren<UIRect>())
        {
            // Rectangles with neither an image nor a text only group others and draw nothing, so
            // they may reach beyond the window.
            if (rect.GetComponent<UIImage>() == null && rect.GetComponent<TextLabel>() == null)
            {
                continue;
            }

            var r = rect.GetScreenRect();
            // Half a unit of slack absorbs rounding: at a width of 1024 a right edge at 1024.4
            // passes and one at 1024.6 is a fault.
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
            {
                faults.Add($"{Path(rect.Owner)} at {r}");
            }
        }
    }

    /// <summary>
    /// Walks up to the root and joins the names from there down, as in "Root/Screen/Label".
    /// </summary>
    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
