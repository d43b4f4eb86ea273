using QuilloToolkit.EasyGame;
using Stage;

public class RivalIntentViewTests : GameTestBase
{
    /// <summary>
    /// On a board of three rivals, the key shows every rival's line as its mind has it now, frame after frame
    /// while they plan; the panel covers no site, board label, HUD box or the forecast's panel; the high
    /// contrast look renames them; pointing at a counter narrows it to that rival; a window hides it.
    /// </summary>
    [Fact]
    public void TheKeyShowsEachRivalsCurrentIntentClearOfEverythingDrawn()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(1f / 60f);
        World.FindFirst<Gravelhold>()!.PlayLevel(6);
        DisplayFrame(1f / 60f);
        var view = World.FindFirst<RivalIntentView>()!;
        var forecast = World.FindFirst<ForecastView>()!;
        var selection = World.FindFirst<SiteSelection>()!;
        var rivals = Level.Instance.players.OfType<PlayerAI>().OrderBy(r => r.playerId).ToList();
        Assert.True(rivals.Count >= 2 && rivals.All(r => r.Mind != null));
        Assert.False(view.panel.Owner.ActiveSelf);

        NavigationInput.Press(NavigationAction.RivalIntents);
        var sites = Level.Instance.sites.Where(s => !s.playerBase).ToList();
        var seen = new HashSet<string>();
        var failures = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            // The forecast's panel moves round the board as sites are selected.
            selection.Selected = frame % 30 < 15 ? sites[frame / 30 % sites.Count] : null;
            DisplayFrame(1f / 60f);
            if (Level.Instance.finished)
            {
                break;
            }

            Assert.True(view.panel.Owner.ActiveSelf);
            Assert.Equal(string.Join("\n", rivals.Select(RivalIntentView.Line)), view.text.Text);
            rivals.ForEach(r => seen.Add(r.Intent));
            var panel = view.panel.GetScreenRect();
            foreach (var (what, rect) in Drawn(view, forecast))
            {
                if (BoardObstacles.Overlap(panel, rect) > 0.5f)
                {
                    failures.Add("frame " + frame + ": panel " + panel + " over " + what + " " + rect);
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        Assert.True(seen.Count > 1, "the intents never changed: " + string.Join(", ", seen));

        // The lines, the shape first, start inside the panel's rounded corner, not on its edge.
        var box = view.panel.GetScreenRect();
        var lines = view.text.Owner.GetComponent<UIRect>()!.GetScreenRect();
        Assert.InRange(lines.X - box.X, 8f, 30f);
        Assert.InRange(box.Max.X - lines.Max.X, 8f, 30f);

        Modules.Storage.SetValue(StorageIds.HighContrast, true);
        DisplayFrame(1f / 60f);
        Assert.Contains(PlayerSymbols.Glyph(1) + " Yellow \u00B7 ", view.text.Text);
        Modules.Storage.SetValue(StorageIds.HighContrast, false);

        // Pointing at one counter shows that rival alone, even with every rival asked for.
        var second = rivals[1];
        var row = view.counters.Owner.FindChild("Counter" + second.playerId)!.GetComponent<UIRect>()!;
        Pointer.MoveTo(row.GetScreenRect().Center);
        DisplayFrame(1f / 60f);
        Assert.Same(second, view.Hovered);
        Assert.Equal(RivalIntentView.Line(second), view.text.Text);

        // The key again, and the pointer away: nothing shown.
        NavigationInput.Press(NavigationAction.RivalIntents);
        Pointer.MoveTo(new System.Numerics.Vector2(640, 2));
        DisplayFrame(1f / 60f);
        Assert.False(view.panel.Owner.ActiveSelf);

        NavigationInput.Press(NavigationAction.RivalIntents);
        DisplayFrame(1f / 60f);
        Assert.True(view.panel.Owner.ActiveSelf);
        Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
        DisplayFrame(1f / 60f);
        DisplayFrame(1f / 60f);
        Assert.False(view.panel.Owner.ActiveSelf);
    }

    [Fact]
    public void TheLevelFilesUnstyledComputerIsToldAsTheGamblerItIs()
    {
        var rival = new SceneObject("Rival").AddComponent<PlayerAI>();
        rival.playerId = 1;
        Assert.Null(rival.Mind);
        Assert.Equal(PlayerSymbols.Glyph(1) + " Orange \u00B7 Gambler: trying its luck", RivalIntentView.Line(rival));
    }

    /// <summary>
    /// On the crowded last level on a small screen no place is free of the board; the panel then lies over
    /// sites rather than over a base or the HUD (the counters, the buttons, the paused banner).
    /// </summary>
    [Fact]
    public void WhereNoPlaceIsFreeThePanelLeavesTheBasesTheHudAndThePausedBannerClear()
    {
        Screen.SetSize(1024, 600);
        MainScene.Load();
        DisplayFrame(1f / 60f);
        World.FindFirst<Gravelhold>()!.PlayLevel(11);
        DisplayFrame(1f / 60f);
        var view = World.FindFirst<RivalIntentView>()!;
        NavigationInput.Press(NavigationAction.RivalIntents);
        StepFor(3f, 1f / 60f);
        GameSpeed.TogglePause();
        var failures = new List<string>();
        for (int frame = 0; frame < 5; frame++)
        {
            DisplayFrame(1f / 60f);
            var panel = view.panel.GetScreenRect();
            foreach (var image in view.hud!.GetComponentsInChildren<UIImage>())
            {
                if (image.Owner.ActiveInHierarchy && image.Color.A > 0.01f && BoardObstacles.Overlap(panel, image.GetComponent<UIRect>()!.GetScreenRect()) > 0.5f)
                {
                    failures.Add("frame " + frame + ": panel " + panel + " over the HUD's " + image.Owner.Name);
                }
            }

            foreach (var player in Level.Instance.players)
            {
                var count = BoardObstacles.LabelOnScreen(Camera.Main!, player.trucksCountLabel!);
                if (BoardObstacles.Overlap(panel, BoardObstacles.SiteOnScreen(Camera.Main!, player.homeSite)) > 0.5f || (count is { } c && BoardObstacles.Overlap(panel, c) > 0.5f))
                {
                    failures.Add("frame " + frame + ": panel " + panel + " over the base of player " + player.playerId);
                }
            }
        }

        Assert.True(GameSpeed.Paused);
        Assert.True(view.panel.Owner.ActiveSelf);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static IEnumerable<(string What, ScreenRect Rect)> Drawn(RivalIntentView view, ForecastView forecast)
    {
        var camera = Camera.Main!;
        foreach (var site in Level.Instance.sites)
        {
            yield return (site.Owner.Name, BoardObstacles.SiteOnScreen(camera, site));
            foreach (var label in site.Owner.GetComponentsInChildren<TextLabel>())
            {
                if (label.Owner.GetComponent<UIRect>() == null && BoardObstacles.LabelOnScreen(camera, label) is { } rect)
                {
                    yield return ("the label \"" + label.Text + "\" of " + site.Owner.Name, rect);
                }
            }
        }

        foreach (var image in view.hud!.GetComponentsInChildren<UIImage>())
        {
            if (image.Owner.ActiveInHierarchy && image.Color.A > 0.01f)
            {
                yield return ("the HUD's " + image.Owner.Name, image.GetComponent<UIRect>()!.GetScreenRect());
            }
        }

        if (forecast.panel.Owner.ActiveInHierarchy)
        {
            yield return ("the forecast's panel", forecast.panel.GetScreenRect());
        }
    }
}
