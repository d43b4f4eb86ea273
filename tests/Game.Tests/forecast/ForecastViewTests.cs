using QuilloToolkit.EasyGame;
using Stage;

public class ForecastViewTests : GameTestBase
{
    [Fact]
    public void HoveringASiteInTheShippedSceneShowsItsRouteAndPanelAndLeavingHidesThem()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        World.Step(1f / 60f);
        var level = Level.Instance;
        var view = World.FindFirst<ForecastView>()!;
        var site = Array.Find(level.sites, s => !s.playerBase)!;
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point));

        Pointer.MoveTo(point);
        World.Step(1f / 60f);
        Assert.NotNull(view.Current);
        Assert.Same(site, view.Current!.target);
        Assert.True(view.panel.Owner.ActiveSelf);
        Assert.Contains("Sends", view.text.Text);
        Assert.True(view.routeRoot.ChildCount >= view.Current.route.Count - 1);

        Pointer.MoveTo(new System.Numerics.Vector2(2, 2));
        World.Step(1f / 60f);
        Assert.Null(view.Current);
        Assert.False(view.panel.Owner.ActiveSelf);
        Assert.All(view.routeRoot.Children, bar => Assert.False(bar.ActiveSelf));
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0));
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
        World.Step(1f / 60f);
        World.FindFirst<Gravelhold>()!.PlayLevel(levelNumber);
        World.Step(1f / 60f);
        var view = World.FindFirst<ForecastView>()!;
        var camera = Camera.Main!;
        foreach (var site in Level.Instance.sites.Where(s => !s.playerBase))
        {
            Assert.True(ScriptedHuman.TryAim(camera, site, out var point));
            Pointer.MoveTo(point);
            World.Step(1f / 60f);
            Assert.Same(site, view.Current?.target);

            var panel = view.panel.GetScreenRect();
            var drawn = ForecastView.SiteOnScreen(camera, site);
            bool overlaps = panel.X < drawn.Max.X && drawn.X < panel.Max.X && panel.Y < drawn.Max.Y && drawn.Y < panel.Max.Y;
            Assert.False(overlaps, site.Owner.Name + ": panel " + panel + " over the site at " + drawn);
        }
    }
}
