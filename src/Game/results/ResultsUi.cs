using System.Numerics;
using Stage;

/// <summary>The results lines on the end windows, the loss window's Retry on Easy and the win window's offer of the rung above.</summary>
public static class ResultsUi
{
    /// <summary>Height the end windows grow by to hold the results lines and the fleets chart.</summary>
    public const float ExtraHeight = LinesHeight + FleetChart.Height - 14f;

    private const float LinesTop = 126f;
    private const float LinesHeight = 96f;

    /// <summary>Height the loss window grows by for Retry on Easy, and the win window for the rung above.</summary>
    public const float RetryHeight = 64f;

    public static LevelRecords Add(SceneObject root, SceneObject winPanel, SceneObject losePanel)
    {
        var results = root.AddComponent<LevelRecords>();
        results.winText = Lines(winPanel);
        results.loseText = Lines(losePanel);
        results.history = root.AddComponent<FleetHistory>();
        results.winChart = Chart(winPanel);
        results.loseChart = Chart(losePanel);
        results.loseSubtitle = losePanel.FindChild("Subtitle")?.GetComponent<TextLabel>();
        results.losePanel = losePanel.GetComponent<UIRect>();
        var retry = UiKit.Button(losePanel, "RetryOnEasyButton", "Retry on Easy", new Vector2(0.5f, 0f), new Vector2(99, 124), new Vector2(280, 52), UiKit.SecondaryColor);
        retry.GetComponent<UIButton>()!.OnClick.AddListener(results.RetryOnEasy);
        retry.SetActive(false);
        results.retryOnEasy = retry;
        var harder = UiKit.Button(winPanel, "TryHarderButton", "Again on Hard", new Vector2(0.5f, 0f), new Vector2(0, 124), new Vector2(300, 52), UiKit.SecondaryColor);
        harder.GetComponent<UIButton>()!.OnClick.AddListener(results.TryHarder);
        harder.SetActive(false);
        results.tryHarder = harder;
        return results;
    }

    private static TextLabel Lines(SceneObject panel)
    {
        var obj = UiKit.Rect(panel, "Results", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -LinesTop), new Vector2(620, LinesHeight));
        return UiKit.Label(obj, string.Empty, 21f, UiKit.TextColor);
    }

    /// <summary>The fleets chart, under the results lines and clear of the buttons along the bottom edge.</summary>
    public static FleetChart Chart(SceneObject panel)
    {
        var obj = UiKit.Rect(panel, "FleetChart", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -LinesTop - LinesHeight - 6f), new Vector2(FleetChart.Width, FleetChart.Height));
        var chart = obj.AddComponent<FleetChart>();
        var frame = UiKit.Rect(obj, "Frame", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(FleetChart.Width, FleetChart.PlotHeight + 8f));
        UiKit.Image(frame, UiKit.SecondaryColor.WithAlpha(0.35f), 8f, raycastTarget: false);
        var plot = UiKit.Rect(frame, "Plot", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(4f, 4f), new Vector2(FleetChart.PlotWidth, FleetChart.PlotHeight));
        chart.plot = plot.GetComponent<UIRect>();
        var turn = UiKit.Rect(plot, "Turn", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(2f, FleetChart.PlotHeight));
        UiKit.Image(turn, UiKit.MutedTextColor.WithAlpha(0.6f), raycastTarget: false);
        turn.SetActive(false);
        chart.turn = turn.GetComponent<UIRect>();
        var line = UiKit.Rect(obj, "Fights", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(FleetChart.Width, FleetChart.Height - FleetChart.PlotHeight - 10f));
        chart.fights = UiKit.Label(line, string.Empty, 19f, UiKit.MutedTextColor);
        return chart;
    }
}
