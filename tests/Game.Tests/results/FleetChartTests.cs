/*
 * Checks the fleet history kept while a level runs and the chart the end windows draw from it. One
 * test counts the fleets itself after every step of a played game and compares them with
 * FleetHistory. The others stage a fight and its tally, a lead that changes hands, and both end
 * windows at several screen sizes, where the chart's rectangle is measured against its neighbours.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class FleetChartTests : GameTestBase
{
    /// <summary>The chart on the end window is drawn from the fleets each step left, and ends on the fleets the level ended with.</summary>
    [Fact]
    public void TheChartHoldsTheFleetsTheLevelHad()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        var seen = new List<int[]>();
        // Keeps a count of its own, independent of FleetHistory, for as long as the level is
        // alive.
        session.AfterStep = () =>
        {
            if (Level.Instance.IsAlive())
            {
                // Step 1 means a level has just begun, so anything counted earlier is dropped and
                // index 0 of seen stands for that level's first step.
                if (session.LevelStep == 1)
                {
                    seen.Clear();
                }

                seen.Add(Level.Instance.players.Select(p => p.allTrucks.Count).ToArray());
            }
        };
        for (int i = 0; i < 60 * 300 && session.LastResult == null; i++)
        {
            session.Step();
        }

        Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);
        var history = World.FindFirst<FleetHistory>()!;
        var players = Level.Instance.players;
        Assert.Equal(players.Select(p => p.playerId), history.PlayerIds);
        // The lengths must agree first, since the loop below pairs index s of seen with step s of
        // the history.
        Assert.Equal(seen.Count, history.Steps);
        for (int s = 0; s < seen.Count; s++)
        {
            for (int p = 0; p < players.Length; p++)
            {
                Assert.True(seen[s][p] == history.Fleet(p, s), "player " + p + " at step " + s);
            }
        }

        var chart = World.FindObject(ObjectNames.WinWindow)!.GetComponentInChildren<FleetChart>(includeInactive: true)!;
        Assert.All(players, p => Assert.Equal(p.allTrucks.Count, chart.Drawn[p.playerId][^1]));
        // Guards the comparisons above: with a fleet that never changed, a history that recorded
        // one value throughout would pass them too.
        Assert.True(seen.Select(f => f[0]).Distinct().Count() > 1, "the player's fleet changed during the level");
        // The drawn line must also hold some value other than the final one, so a chart made only
        // from the closing fleets fails.
        Assert.Contains(chart.Drawn[players[0].playerId], v => v != players[0].allTrucks.Count);
        Assert.Equal("Fleets through the level", chart.fights!.Text);
    }

    /// <summary>A raid met inside the site is a fight won by the site's holder and lost by the raider; a take is no fight.</summary>
    [Fact]
    public void AFightIsWonByTheHolderAndLostByTheRaider()
    {
        var level = Fixture.Level("rules: contest\n" + Fixture.ContestBoard);
        var site = level.SiteAt(3, 2);
        World.Step(0.1f);
        // The rival has to hold the site before the human's truck sets out, or there would be no
        // holder to fight.
        Fixture.Hold(site, level.players[1], 1, 0.3f);
        var human = level.PlayerOf<PlayerHuman>(0);

        // The first trip runs into the holder and raises the site's fight count to one. The second
        // ends with the human owning the site and must add nothing to either tally. allTrucks[0]
        // is read afresh for it, so it need not be the same truck.
        human.allTrucks[0].GoTo(site);
        StepUntil(() => site.fights == 1);
        human.allTrucks[0].GoTo(site);
        StepUntil(() => site.ownerId == 0);

        Assert.Equal((0, 1), (human.fightsWon, human.fightsLost));
        Assert.Equal((1, 0), (level.players[1].fightsWon, level.players[1].fightsLost));
        // Player 0 is the viewer and appears as "You"; the third player, who fought nobody, is
        // still listed with 0–0.
        Assert.Equal("Fights won\u2013lost: You 0\u20131 \u00B7 Orange 1\u20130 \u00B7 " + PlayerSymbols.Name(2) + " 0\u20130", FleetChart.FightsLine(level, 0));
    }

    /// <summary>
    /// The lead changing hands is marked where it last changed, and a fleet at the top of the scale stays
    /// inside the plot.
    /// </summary>
    [Fact]
    public void TheTurnIsMarkedWhereTheLeadLastChanged()
    {
        var level = Fixture.Level(Fixture.ContestBoard);
        var history = World.CreateObject("History").AddComponent<FleetHistory>();
        var ui = World.CreateObject("UI");
        ui.Layer = Layers.UI;
        ui.AddComponent<UICanvas>();
        var chart = ResultsUi.Chart(UiKit.Fill(ui, "Panel"));
        var human = level.PlayerOf<PlayerHuman>(0);
        var rival = level.players[1];
        // Thins the third player's fleet to keep it out of the contest for the lead.
        level.players[2].allTrucks.RemoveRange(0, 3);
        World.Step(0.01f);
        int turnAt = -1;
        // Counted from equal fleets, the human's margin over the rival is +1 from i = 0, when the
        // rival loses one truck, -1 from i = 2, when the human loses two, and +1 again from i = 4,
        // when the rival loses two.
        for (int i = 0; i < 6; i++)
        {
            // Ahead for two steps, behind for two, ahead again: it turned for good at the fifth.
            if (i is 2 or 4)
            {
                (i == 2 ? human : rival).allTrucks.RemoveAt(0);
                (i == 2 ? human : rival).allTrucks.RemoveAt(0);
                // Read before World.Step, so it is the index the coming step will get in the
                // history. It is set at i = 2 and overwritten at i = 4, which leaves the last
                // turn.
                turnAt = history.Steps;
            }

            if (i == 0)
            {
                rival.allTrucks.RemoveAt(0);
            }

            World.Step(0.01f);
        }

        chart.Draw(history, level, 0);

        Assert.Equal(turnAt, chart.TurnStep);
        var plot = chart.plot!.GetScreenRect();
        // Every piece inside the plot is held to its top and bottom edges, with 1 of slack above
        // and 13 below. The plot's own rectangle is left out of the check.
        Assert.All(chart.plot.Owner.GetComponentsInChildren<UIRect>().Where(r => r.Owner != chart.plot.Owner), r =>
            Assert.True(r.GetScreenRect().Y >= plot.Y - 1f && r.GetScreenRect().Y + r.GetScreenRect().Height <= plot.Y + plot.Height + 13f, r.Owner.Name));
    }

    /// <summary>The chart and its line keep off the end windows' buttons and texts, the offers to retry easier or play harder included, at every size.</summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1024, 600, 75)]
    [InlineData(1024, 600, 200)]
    public void TheChartKeepsOffTheEndWindowsButtonsAndTexts(int width, int height, int percent)
    {
        Screen.SetSize(width, height);
        MainScene.Load();
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        // Gives the stored interface size a step to take effect before a window is opened.
        World.Step(1f / 60f);
        var records = World.FindFirst<LevelRecords>()!;
        var faults = new List<string>();
        foreach (var (name, opens) in new[] { (ObjectNames.WinWindow, EventsIds.Win), (ObjectNames.LoseWindow, EventsIds.Loose) })
        {
            // The event opens the window directly, so no level has to be played to its end.
            Modules.EventsSystem.InvokeEvent(opens);
            World.Step(1f / 60f);
            // Both offers are forced on and the lose panel is made taller by RetryHeight, so the
            // layout is measured with them in place. The step that follows lets it settle before
            // any rectangle is read.
            records.retryOnEasy!.SetActive(true);
            records.tryHarder!.SetActive(true);
            records.losePanel!.SizeDelta = new System.Numerics.Vector2(records.losePanel.SizeDelta.X, LevelRecords.LoseHeight + ResultsUi.RetryHeight);
            World.Step(1f / 60f);
            var window = World.FindObject(name)!;
            var chart = window.GetComponentInChildren<FleetChart>()!;
            var panel = chart.Owner.Parent!.GetComponent<UIRect>()!.GetScreenRect();
            var area = chart.GetComponent<UIRect>()!.GetScreenRect();
            if (area.X < panel.X || area.Y < panel.Y || area.X + area.Width > panel.X + panel.Width || area.Y + area.Height > panel.Y + panel.Height)
            {
                faults.Add(name + ": the chart leaves the panel");
            }

            // The chart's own texts lie inside it and are left out. Distinct drops the repeat when
            // one object carries both a button and a label.
            var others = window.GetComponentsInChildren<UIButton>().Select(b => b.Owner)
                .Concat(window.GetComponentsInChildren<TextLabel>().Select(l => l.Owner))
                .Where(o => !o.IsChildOf(chart.Owner)).Distinct();
            foreach (var other in others)
            {
                // Objects without a UIRect are passed over; for the rest, any overlap above zero
                // is a fault.
                if (other.GetComponent<UIRect>() is { } rect && BoardObstacles.Overlap(rect.GetScreenRect(), area) > 0f)
                {
                    faults.Add(name + ": the chart runs over " + other.Name);
                }
            }
        }

        // Faults from both windows are gathered first, so one failing run lists every clash at
        // that size.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
