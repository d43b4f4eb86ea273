/*
 * Clicks the speed buttons in the settings window through their events and checks both the rate in
 * force and the text shown beside them.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class SpeedSettingTests : GameTestBase
{
    [Fact]
    public void TheSettingsSpeedRowStepsTheSpeedInForceAndShowsIt()
    {
        LoadMainScene(0);
        Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
        World.Step(1f / 60f);
        World.FindObject("PlayTab")!.GetComponent<UIButton>()!.OnClick.Invoke();
        var value = World.FindObject("GameSpeed")!.FindChild("Value")!.FindChild("Text")!.GetComponent<TextLabel>()!;
        World.FindObject("GameSpeedLess")!.GetComponent<UIButton>()!.OnClick.Invoke();
        // The click changes the rate; a step runs before the text is read so the row can refresh.
        World.Step(1f / 60f);
        Assert.Equal(0.5, GameSpeed.Rate);
        Assert.Equal("0.5\u00D7", value.Text);

        var more = World.FindObject("GameSpeedMore")!.GetComponent<UIButton>()!;
        // Five clicks overshoot the top speed, so the rate must stop at 3.0.
        for (int i = 0; i < 5; i++)
        {
            more.OnClick.Invoke();
        }

        World.Step(1f / 60f);
        Assert.Equal(3.0, GameSpeed.Rate);
    }
}
