/*
 * Builds the speed row and paused banner under the HUD object and hands their labels to a
 * PauseControl added to the root. The buttons call GameSpeed directly; PauseControl.Show later
 * notices the changed rate or pause state and rewrites the texts and the banner's visibility.
 */
using System.Numerics;
using Stage;

/// <summary>The HUD's speed row under the settings button (slower, speed, faster, pause) and the banner shown while paused.</summary>
public static class SpeedHud
{
    public static PauseControl Build(SceneObject root, SceneObject hud)
    {
        var top = new Vector2(1f, 1f);
        Button(hud, "SlowerButton", "\u00AB", top, new Vector2(-262, -106), 48, GameSpeed.Slower);
        var speed = UiKit.Rect(hud, "SpeedLabel", top, new Vector2(0.5f, 0.5f), new Vector2(-204, -106), new Vector2(60, 46));
        UiKit.Image(speed, UiKit.PanelColor, 10f, raycastTarget: false);
        // This text lasts until the first Show: shownRate starts at 0, which matches no rate, so
        // that call writes the real one.
        var speedText = UiKit.Label(speed, "1\u00D7", 22f, UiKit.TextColor, bold: true);
        Button(hud, "FasterButton", "\u00BB", top, new Vector2(-146, -106), 48, GameSpeed.Faster);
        var pause = Button(hud, "PauseButton", "Pause", top, new Vector2(-62, -106), 96, GameSpeed.TogglePause);

        var banner = UiKit.Rect(hud, "PausedBanner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -122), new Vector2(420, 46));
        UiKit.Image(banner, UiKit.PrimaryColor.WithAlpha(0.95f), 12f, raycastTarget: false);
        var bannerText = UiKit.Label(banner, PauseControl.PausedText(replaying: false), 21f, UiKit.TextColor, bold: true);
        banner.AddComponent<ClearOfBoard>();
        banner.AddComponent<FitOnScreen>();
        // Starts hidden; Show activates it once GameSpeed.Paused differs from its active state.
        banner.SetActive(false);

        var control = root.AddComponent<PauseControl>();
        control.speedLabel = speedText;
        control.pauseButtonLabel = pause.GetComponent<TextLabel>()!;
        control.pausedBanner = banner;
        control.pausedText = bannerText;
        // Returned with focus unset; while that is null, PauseControl takes its keys whatever
        // window is open.
        return control;
    }

    private static SceneObject Button(SceneObject hud, string name, string text, Vector2 anchor, Vector2 position, float width, Action onClick)
    {
        var button = UiKit.Button(hud, name, text, anchor, position, new Vector2(width, 46), UiKit.SecondaryColor);
        button.GetComponent<UIButton>()!.OnClick.AddListener(onClick);
        return button;
    }
}
