using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Where screens and windows meet: what shows over what, and what a window keeps from the last time it was up.</summary>
public class ScreensMeetTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void TheLevelSelectAndTheTitleCoverAnEndWindowAndReturningToTheFinishedBoardBringsItBack()
    {
        var screen = Load();
        var lose = Named("LoseWindow");
        Level.Instance.finished = true;
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        World.Step(Step);
        Assert.True(lose.ActiveSelf);

        Named("LevelsButton", under: lose).GetComponent<UIButton>()!.Click();
        World.Step(Step);
        Assert.Equal((false, true), (lose.ActiveSelf, screen.levelSelect.ActiveSelf));
        screen.ShowTitle();
        World.Step(Step);
        Assert.Equal((false, true), (lose.ActiveSelf, screen.title.ActiveSelf));

        // Continue goes back to the board it covered, whose level is over: its window is needed again.
        screen.Continue();
        World.Step(Step);
        Assert.True(lose.ActiveSelf);

        // Another level from the list leaves the window closed.
        Named("LevelsButton", under: lose).GetComponent<UIButton>()!.Click();
        screen.Play(0);
        World.Step(Step);
        Assert.False(lose.ActiveSelf);
    }

    [Fact]
    public void AnEndWindowButtonClickedBeforeDoesNotComeBackHovered()
    {
        Load();
        var win = Named("WinWindow");
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        var next = Named("NextButton", under: win).GetComponent<UIButton>()!;
        Pointer.MoveTo(next.GetComponent<UIRect>()!.GetScreenRect().Center);
        World.Step(Step);
        Pointer.Press();
        World.Step(Step);
        Pointer.Release();
        World.Step(Step);
        Assert.False(win.ActiveSelf);

        Pointer.MoveTo(new Vector2(3, 3));
        for (int i = 0; i < 5; i++)
        {
            World.Step(Step);
        }

        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        Assert.True(win.ActiveSelf);
        Assert.Equal((false, false), (next.IsHovered, next.IsPressed));
    }

    private static TitleScreen Load()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        World.Step(Step);
        World.Step(Step);
        return World.FindFirst<TitleScreen>()!;
    }

    private static SceneObject Named(string name, SceneObject? under = null) =>
        (under != null ? new[] { under } : World.Scenes.SelectMany(s => s.Roots)).Select(r => Find(r, name)).First(o => o != null)!;

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Children)
        {
            var found = Find(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
