/*
 * Checks the forecast shown for a site the player points at or selects: its text, its route bars
 * and where its panel sits on screen. Most of the work runs through display frames, since the view
 * picks up a new pointer position or selection only when a frame is run. Placement is tested by
 * comparing the panel's screen rectangle with rectangles of what is drawn, which the Drawn helper
 * lists. The replay and paused cases drive a headless session instead and check what is forecast
 * when clicks are not taken or are still waiting.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class ForecastViewTests : GameTestBase
{
    [Fact]
    public void HoveringASiteInTheShippedSceneShowsItsRouteAndPanelAndLeavingHidesThem()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(1f / 60f);
        var level = Level.Instance;
        var view = World.FindFirst<ForecastView>()!;
        var site = Array.Find(level.sites, s => !s.playerBase)!;
        // TryAim supplies a screen point that hits this site, so the test does not depend on fixed
        // pixel positions.
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point));

        Pointer.MoveTo(point);
        DisplayFrame(1f / 60f);
        Assert.NotNull(view.Current);
        Assert.Same(site, view.Current!.target);
        Assert.True(view.panel.Owner.ActiveSelf);
        Assert.Contains("Sends", view.text.Text);
        // A route of n points has n - 1 stretches, so 5 points need at least 4 bars; the root may
        // hold more.
        Assert.True(view.routeRoot.ChildCount >= view.Current.route.Count - 1);

        // A point in the screen's corner, away from the sites, ends the hover.
        Pointer.MoveTo(new System.Numerics.Vector2(2, 2));
        DisplayFrame(1f / 60f);
        Assert.Null(view.Current);
        Assert.False(view.panel.Owner.ActiveSelf);
        // Bars stay children of the root when hidden, so their active state is checked and not
        // their number.
        Assert.All(view.routeRoot.Children, bar => Assert.False(bar.ActiveSelf));
        // Hovering must not touch the stored level; the default of 0 also covers a value that was
        // never written.
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0));
    }

    /// <summary>
    /// While a replay plays, no click is taken: pointing at a site forecasts nothing, and the paused banner does
    /// not promise that clicks wait.
    /// </summary>
    [Fact]
    public void AReplayForecastsNoClickAndItsPauseTakesNone()
    {
        Replay replay;
        // The recording session is disposed before the next one starts, because World and
        // Level.Instance are shared static state.
        using (var played = HeadlessRun.Start(0, 3, NewDataDirectory()))
        {
            played.BeforeStep = new ScriptedHuman(played).BeforeStep;
            StepUntil(played, () => played.LastResult != null);
            replay = played.LastReplay!;
        }

        using var session = HeadlessRun.Start(0, 3, NewDataDirectory());
        Screen.SetSize(1280, 720);
        session.Play(replay);
        var loop = new FrameLoop(session);
        // Thirty frames of a sixtieth are half a second, enough to be inside the replay and not at
        // its end.
        for (int f = 0; f < 30; f++)
        {
            loop.Frame(1.0 / 60.0);
        }

        // Without this check the missing forecast below could merely mean that the replay was
        // over.
        Assert.True(session.Replaying);
        var site = Array.Find(Level.Instance.sites, s => !s.playerBase)!;
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point));
        Pointer.MoveTo(point);
        GameSpeed.TogglePause();
        loop.Frame(1.0 / 60.0);
        var view = World.FindFirst<ForecastView>()!;
        Assert.Null(view.Current);
        Assert.False(view.panel.Owner.ActiveSelf);
        var banner = World.FindObject("PausedBanner")!;
        Assert.True(banner.ActiveSelf);
        Assert.DoesNotContain("clicks wait", banner.GetComponentInChildren<TextLabel>()!.Text);
    }

    private static void StepUntil(GameSession session, Func<bool> done)
    {
        // The cap is 18000 steps, so a level that never ends fails at the assertion below instead
        // of looping on.
        for (int i = 0; i < 60 * 300 && !done(); i++)
        {
            session.Step();
        }

        Assert.True(done());
    }

    /// <summary>The panel goes beside the hovered site as drawn, tall finished buildings and board edges included.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(11)]
    public void ThePanelNeverCoversTheHoveredSite(int levelNumber)
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(1f / 60f);
        World.FindFirst<Gravelhold>()!.PlayLevel(levelNumber);
        // Level.Instance is read only after this frame, so that the sites come from the level just
        // asked for.
        DisplayFrame(1f / 60f);
        var view = World.FindFirst<ForecastView>()!;
        var camera = Camera.Main!;
        foreach (var site in Level.Instance.sites.Where(s => !s.playerBase))
        {
            Assert.True(ScriptedHuman.TryAim(camera, site, out var point));
            Pointer.MoveTo(point);
            DisplayFrame(1f / 60f);
            // Confirms that the forecast has moved to this site; otherwise the panel measured
            // below could belong to the site before it.
            Assert.Same(site, view.Current?.target);

            var panel = view.panel.GetScreenRect();
            var drawn = BoardObstacles.SiteOnScreen(camera, site);
            // Strict comparisons let edges touch: a panel from 100 to 300 beside a site from 300
            // to 360 does not overlap, as 300 < 300 is false.
            bool overlaps = panel.X < drawn.Max.X && drawn.X < panel.Max.X && panel.Y < drawn.Max.Y && drawn.Y < panel.Max.Y;
            Assert.False(overlaps, site.Owner.Name + ": panel " + panel + " over the site at " + drawn);
        }
    }

    /// <summary>
    /// Every site of every shipped level and of a generated board, selected in turn: the panel covers no
    /// site's box, no label on the board (base counts included), no HUD box (counters, buttons, the paused
    /// banner) and none of its own route.
    /// </summary>
    [Fact]
    public void ThePanelCoversNothingDrawnForAnySiteOfAnyLevel()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(1f / 60f);
        var game = World.FindFirst<Gravelhold>()!;
        var view = World.FindFirst<ForecastView>()!;
        var selection = World.FindFirst<SiteSelection>()!;
        // Pausing brings up the banner, so its box is among the HUD boxes tested.
        GameSpeed.TogglePause();
        var failures = new List<string>();
        // The bound is inclusive on purpose: indexes below the length are shipped levels and the
        // length itself stands for the generated board.
        for (int board = 0; board <= game.levels.Length; board++)
        {
            PlayShippedOrGenerated(game, board);
            DisplayFrame(1f / 60f);
            var camera = Camera.Main!;
            foreach (var site in Level.Instance.sites.Where(s => !s.playerBase))
            {
                // Selecting directly avoids aiming, so a site hidden behind another is tested too.
                selection.Selected = site;
                DisplayFrame(1f / 60f);
                var panel = view.panel.GetScreenRect();
                foreach (var (what, rect) in Drawn(camera, view))
                {
                    // An overlap of up to 0.5 is let through as rounding. Failures are gathered,
                    // so one run reports every bad placement.
                    if (BoardObstacles.Overlap(panel, rect) > 0.5f)
                    {
                        failures.Add("board " + board + ", " + site.Owner.Name + ": panel " + panel + " over " + what + " " + rect);
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // A window takes the screen: the settings hide the panel.
        Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
        DisplayFrame(1f / 60f);
        DisplayFrame(1f / 60f);
        Assert.False(view.panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// Yields a name and screen rectangle for whatever the panel must keep clear of. It is
    /// evaluated lazily, while the caller loops, and needs a current forecast: view.Current is
    /// dereferenced for the route.
    /// </summary>
    private static IEnumerable<(string What, ScreenRect Rect)> Drawn(Camera camera, ForecastView view)
    {
        foreach (var site in Level.Instance.sites)
        {
            yield return (site.Owner.Name, BoardObstacles.SiteOnScreen(camera, site));
            foreach (var label in site.Owner.GetComponentsInChildren<TextLabel>())
            {
                // A label without a screen rectangle gives null and is skipped, as it has nothing
                // to cover.
                if (BoardObstacles.LabelOnScreen(camera, label) is { } rect)
                {
                    yield return ("the label \"" + label.Text + "\" of " + site.Owner.Name, rect);
                }
            }
        }

        foreach (var image in view.hud!.GetComponentsInChildren<UIImage>())
        {
            // Inactive and practically transparent images are left out, since covering them hides
            // nothing.
            if (image.Owner.ActiveInHierarchy && image.Color.A > 0.01f)
            {
                yield return ("the HUD's " + image.Owner.Name, image.GetComponent<UIRect>()!.GetScreenRect());
            }
        }

        var route = view.Current!.route;
        // A route with fewer than two points has no stretch and yields nothing.
        for (int i = 0; i + 1 < route.Count; i++)
        {
            // Quarter steps are exact in floating point, so t takes 0, 0.25, 0.5, 0.75 and 1, and
            // both ends of the stretch are included.
            for (float t = 0f; t <= 1f; t += 0.25f)
            {
                var p = camera.WorldToScreenPoint(System.Numerics.Vector3.Lerp(route[i], route[i + 1], t));
                // The box is 6 wide and 6 high, centred on the sampled point, giving the line some
                // thickness.
                yield return ("its route", new ScreenRect(p.X - 3f, p.Y - 3f, 6f, 6f));
            }
        }
    }

    [Fact]
    public void TapsWaitingWhilePausedAreCountedAndTheBaseShowsThem()
    {
        using var session = HeadlessRun.Start(3, 1, NewDataDirectory());
        session.Step();
        var human = Level.Instance.PlayerOf<PlayerHuman>(0);
        int idle = human.Idle();
        // Sorting by minTrucks puts the cheapest site first, so some idle trucks are left over for
        // the extra taps.
        var sites = Level.Instance.sites.Where(s => !s.playerBase).OrderBy(s => s.minTrucks).ToList();
        var first = sites[0];
        Assert.True(idle > first.minTrucks, "the level starts with " + idle + " idle trucks");

        // Paused: the first tap takes its site's trucks, each more one more, until none is left.
        session.Speed = 0;
        session.Submit(CommandKind.Tap, first.x, first.z);
        // With 6 idle trucks and a minimum of 2, the first tap takes 2 and this loop adds 4 more,
        // making 5 waiting orders.
        for (int i = first.minTrucks; i < idle; i++)
        {
            session.Submit(CommandKind.Tap, first.x, first.z);
        }

        var waiting = new List<GameCommand>();
        session.WaitingTaps(waiting);
        var forecast = new SendForecast();
        // The forecast is for a different site from the tapped one, so the zero shows that waiting
        // orders count against the trucks of the whole base.
        new Forecaster().Compute(human, sites[1], waiting, 1f / 60f, forecast);
        Assert.Equal((0, 0), (forecast.trucks, forecast.idleTrucks));
        Assert.StartsWith("No idle truck (after " + waiting.Count + " waiting orders)", ForecastView.Describe(forecast));

        DisplayedFrame.Run(1f / 60f, () => 0);
        Assert.Equal(waiting.Count + " waiting", human.Owner.GetComponent<WaitingOrders>()!.label.Text);

        // Once time runs again the waiting taps are carried out, which empties the label and uses
        // up the idle trucks for real.
        session.Speed = 1;
        session.Step();
        session.Step();
        DisplayedFrame.Run(1f / 60f, () => 0);
        Assert.Equal(string.Empty, human.Owner.GetComponent<WaitingOrders>()!.label.Text);
        Assert.Equal(0, human.Idle());
    }
}
