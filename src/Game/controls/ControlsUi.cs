/*
 * Lays out the Controls window and wires its parts into a ControlsScreen, which does the work once
 * the window is in use. Build makes the dialog and headings, then one row per action, then the
 * status line, the two lower buttons and the focus scope. No click handlers are attached here,
 * because ControlsScreen adds them in Initialize from the fields filled in below.
 */
using System.Numerics;
using Stage;

/// <summary>Builds the Controls window: a row per action with its key and gamepad button, Reset to defaults and Close.</summary>
public static class ControlsUi
{
    public const string WindowName = "ControlsWindow";
    private const float RowHeight = 28f;

    public static ControlsScreen Build(SceneObject root)
    {
        var window = UiKit.Fill(root, WindowName);
        int n = ControlBindings.Count;
        // The height follows the number of actions: 236 for the fixed parts plus 28 a row, so ten
        // actions give 516.
        var panel = UiKit.Dialog(window, new Vector2(760, 236 + n * RowHeight), 0.7f);
        UiKit.Text(panel, "Title", "Controls", -18, 32f, UiKit.TextColor, bold: true);
        var keyHead = UiKit.Rect(panel, "KeyHeading", new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(430, -70), new Vector2(190, 28));
        UiKit.Label(keyHead, "Key", 19f, UiKit.MutedTextColor, bold: true);
        var padHead = UiKit.Rect(panel, "PadHeading", new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(630, -70), new Vector2(190, 28));
        UiKit.Label(padHead, "Gamepad", 19f, UiKit.MutedTextColor, bold: true);

        var screen = root.AddComponent<ControlsScreen>();
        screen.window = window;
        // ControlsScreen casts an index in these arrays to a ControlAction, so entry i must belong
        // to action i and all four arrays need the same length.
        screen.keyLabels = new TextLabel[n];
        screen.padLabels = new TextLabel[n];
        screen.keyButtons = new UIButton[n];
        screen.padButtons = new UIButton[n];
        for (int i = 0; i < n; i++)
        {
            var action = (ControlAction)i;
            // Rows run downwards from the panel's top: the first is at -100, the third at -156.
            float y = -100 - i * RowHeight;
            var label = UiKit.Rect(panel, action + "Label", new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(36, y), new Vector2(290, 30));
            UiKit.Label(label, ControlBindings.Describe(action), 19f, UiKit.TextColor, alignment: TextAlignment.Left);
            var key = BindingButton(panel, action + "Key", 430, y);
            var pad = BindingButton(panel, action + "Pad", 630, y);
            screen.keyButtons[i] = key.GetComponent<UIButton>()!;
            screen.padButtons[i] = pad.GetComponent<UIButton>()!;
            screen.keyLabels[i] = key.GetComponent<TextLabel>()!;
            screen.padLabels[i] = pad.GetComponent<TextLabel>()!;
        }

        var status = UiKit.Rect(panel, "ControlsStatus", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 112), new Vector2(700, 30));
        screen.status = UiKit.Label(status, string.Empty, 18f, UiKit.MutedTextColor);
        var reset = UiKit.Button(panel, "ResetControlsButton", "Reset to defaults", new Vector2(0.5f, 0f), new Vector2(-130, 50), new Vector2(240, 58), UiKit.SecondaryColor);
        var close = UiKit.Button(panel, "ControlsCloseButton", "Close", new Vector2(0.5f, 0f), new Vector2(130, 50), new Vector2(200, 58), UiKit.PrimaryColor);
        screen.resetButton = reset.GetComponent<UIButton>()!;
        screen.closeButton = close.GetComponent<UIButton>()!;
        var scope = panel.AddComponent<FocusScope>();
        // Taking the first key button relies on there being at least one action.
        scope.mainButton = screen.keyButtons[0];
        scope.layer = 4;
        return screen;
    }

    /// <summary>
    /// The caption starts empty because ControlsScreen.Show writes it. The height of 26 leaves a
    /// gap of 2 between rows 28 apart.
    /// </summary>
    private static SceneObject BindingButton(SceneObject panel, string name, float x, float y)
    {
        var button = UiKit.Button(panel, name, string.Empty, new Vector2(0f, 1f), new Vector2(x, y), new Vector2(190, 26), UiKit.SecondaryColor);
        button.GetComponent<TextLabel>()!.FontSize = 17f;
        return button;
    }
}
