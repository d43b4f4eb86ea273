using Stage;

/// <summary>The help overlay's rows: the key and gamepad button in force for each action, and what it does.</summary>
public static class HelpText
{
    private static readonly string[] Does =
    {
        "send trucks to the selected site; press the button",
        "select the next site or button",
        "select the previous site or button",
        "select the nearest site or button to the left",
        "select the nearest site or button to the right",
        "select the nearest site or button above",
        "select the nearest site or button below",
        "pause or resume; clicks made while paused wait",
        "slower: 0.5\u00D7, 1\u00D7, 2\u00D7, 3\u00D7",
        "faster",
        "show or hide this help",
        "open or close the settings (closes this help first)",
        "next level (or skip), on the end windows",
        "retry, on the end windows",
        "fullscreen on or off",
        "in the level editor: undo",
        "in the level editor: redo (also Ctrl+Shift+Z)",
        "in the level editor: play the level, {Settings} comes back",
        "show or hide what each rival is doing (or point at its counter)",
    };

    /// <summary>The mouse row, then one row per action with its bindings as they stand now.</summary>
    public static (string Keys, string Does)[] Rows
    {
        get
        {
            var rows = new (string, string)[ControlBindings.Count + 1];
            rows[0] = ("Mouse", "click a site to send trucks; point at one for its forecast");
            for (int i = 0; i < ControlBindings.Count; i++)
            {
                rows[i + 1] = (Keys((ControlAction)i), Does[i].Replace("{Settings}", ControlBindings.Key(ControlAction.Settings), StringComparison.Ordinal));
            }

            return rows;
        }
    }

    /// <summary>"Space \u00B7 pad X": the key, and the gamepad button when there is one.</summary>
    public static string Keys(ControlAction action)
    {
        var pad = ControlBindings.Button(action);
        var key = ControlBindings.Key(action);
        return pad.Length == 0 ? key : key + "  \u00B7  pad " + pad;
    }
}
