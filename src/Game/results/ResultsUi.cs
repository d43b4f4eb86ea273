using System.Numerics;
using Stage;

/// <summary>The results lines on the end windows, the loss window's Retry on Easy and the win window's offer of the rung above.</summary>
public static class ResultsUi
{
    /// <summary>Height the end windows grow by to hold the results lines.</summary>
    public const float ExtraHeight = 96f;

    /// <summary>Height the loss window grows by for Retry on Easy, and the win window for the rung above.</summary>
    public const float RetryHeight = 64f;

    public static LevelRecords Add(SceneObject root, SceneObject winPanel, SceneObject losePanel)
    {
        var results = root.AddComponent<LevelRecords>();
        results.winText = Lines(winPanel);
        results.loseText = Lines(losePanel);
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
        var obj = UiKit.Rect(panel, "Results", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -126), new Vector2(620, 96));
        return UiKit.Label(obj, string.Empty, 21f, UiKit.TextColor);
    }
}
