/*
 * Builds the settings window in code and leaves the setting values to others: rows bind to stored
 * values or to components that keep them. Build makes the hidden window, has SettingsTabs create
 * each page, lets SettingsPage place the rows, then wires the buttons along the bottom. Opening
 * and closing go through events, and Page finds a page again by its tab title.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The settings window: a row of tabs over one page of settings at a time, and Close. Each page is a
/// <see cref="SettingsPage"/>; a new setting is one more row on the page it belongs to.
/// </summary>
public static class SettingsScreen
{
    public const string WindowName = ObjectNames.SettingsWindow;
    /// <summary>
    /// The height limits a page's rows: the sixth is centred 170 + 5 * 60 = 470 below the top,
    /// while the bottom buttons begin at about 521, so a seventh at 530 would run into them.
    /// </summary>
    public static readonly Vector2 PanelSize = new(760, 600);

    public static SceneObject Build(SceneObject root)
    {
        var obj = UiKit.Fill(root, WindowName);
        var window = obj.AddComponent<Window>();
        window.showAtEvents = new[] { EventsIds.OpenSettings };
        // Close, Restart and Quit all raise this same event, so none of them needs a reference to
        // the window.
        window.hideAtEvents = new[] { EventsIds.CloseSettings };
        window.hideOnInitialization = true;
        var panel = UiKit.Dialog(obj, PanelSize);
        UiKit.Text(panel, "Title", "Settings", -22, 34f, UiKit.TextColor, bold: true);

        var tabs = panel.AddComponent<SettingsTabs>();
        var sound = tabs.AddPage("Sound");
        AudioRow(sound, "Music", ObjectNames.MusicSwitch, AudioSwitch.Channel.Music);
        sound.Stepper("Music volume", "MusicVolume", StorageIds.MusicVolume, VolumeSetting.Range);
        AudioRow(sound, "Sound effects", ObjectNames.SfxSwitch, AudioSwitch.Channel.Effects);
        sound.Stepper("Effects volume", "EffectsVolume", StorageIds.EffectsVolume, VolumeSetting.Range);
        sound.Row("Captions for sounds", "CaptionsSwitch").AddComponent<CaptionSwitch>();
        sound.Switch("Haptics (screen shake)", ObjectNames.HapticsSwitch, StorageIds.HapticsEnabled);

        var display = tabs.AddPage("Display");
        // The switch only writes the stored bool; PaletteSwitch listens for the change and
        // repaints.
        display.Switch("High contrast", "HighContrastSwitch", StorageIds.HighContrast);
        display.Switch("Reduced motion", "ReducedMotionSwitch", StorageIds.ReducedMotion);
        display.Stepper("Text and interface size", "InterfaceSize", StorageIds.InterfaceSize, InterfaceSize.Range);
        // Passing names drops the bar and makes the choice wrap. They are indexed by value minus
        // the range's minimum, so each value in the range needs a name.
        display.Stepper("Colour vision", "ColourVisionChoice", StorageIds.ColourVision, ContrastPalette.Vision, ContrastPalette.VisionNames);

        var play = tabs.AddPage("Play");
        play.Switch("Trucks return home", ObjectNames.TrucksReturnSwitch, StorageIds.TrucksReturnHome);
        // StepperRow binds nothing to storage, so SpeedSetting is handed the buttons and the label
        // to drive.
        var (speedRow, slower, faster, _, speedValue) = play.StepperRow("Game speed", "GameSpeed");
        var speed = speedRow.AddComponent<SpeedSetting>();
        speed.slower = slower;
        speed.faster = faster;
        speed.value = speedValue;
        play.Switch("Practice (computers never send)", "PracticeSwitch", StorageIds.PracticeMode);
        play.Stepper("Difficulty (next level)", "DifficultyChoice", StorageIds.Difficulty, Difficulties.Range, Difficulties.Titles);
        play.Stepper("Start countdown (next level)", "StartCountdownChoice", StorageIds.StartCountdown, StartCountdown.Choice, StartCountdown.LengthNames);

        // Under the column of switches, so that Up from Close reaches the page's last one.
        tabs.AddPage("Controls");

        // LeaveLevel uses both buttons when enabled and on each interface tick, so both fields
        // must be filled before either happens.
        var leave = panel.AddComponent<LeaveLevel>();
        leave.restart = UiKit.Button(panel, "RestartButton", LeaveLevel.RestartText, new Vector2(0f, 0f), new Vector2(150, 50), new Vector2(220, 58), UiKit.SecondaryColor).GetComponent<UIButton>()!;
        leave.restart.OnClick.AddListener(leave.Restart);
        leave.quit = UiKit.Button(panel, "QuitToTitleButton", LeaveLevel.QuitText, new Vector2(0f, 0f), new Vector2(380, 50), new Vector2(220, 58), UiKit.SecondaryColor).GetComponent<UIButton>()!;
        leave.quit.OnClick.AddListener(leave.Quit);
        var close = UiKit.Button(panel, "CloseButton", "Close", new Vector2(1f, 0f), new Vector2(-140, 50), new Vector2(200, 58), UiKit.PrimaryColor);
        close.AddComponent<ButtonEvent>().eventToInvoke = EventsIds.CloseSettings;
        var scope = panel.AddComponent<FocusScope>();
        scope.mainButton = close.GetComponent<UIButton>();
        scope.layer = 2;
        return obj;
    }

    /// <summary>The page of a settings window (built or found by name) with the given tab title.</summary>
    public static SettingsPage Page(SceneObject window, string title) =>
        window.GetComponentInChildren<SettingsTabs>(includeInactive: true)!.Page(title);

    /// <summary>
    /// Uses a plain row because the audio module keeps the state. The channel decides which change
    /// event the switch listens to, and left unset it would be Music.
    /// </summary>
    private static void AudioRow(SettingsPage page, string text, string name, AudioSwitch.Channel channel)
    {
        page.Row(text, name).AddComponent<AudioSwitch>().channel = channel;
    }
}
