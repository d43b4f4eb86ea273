/// <summary>The help overlay's rows: keys (and gamepad buttons) and what they do.</summary>
public static class HelpText
{
    public static readonly (string Keys, string Does)[] Rows =
    {
        ("Mouse", "click a site to send trucks; point at one for its forecast"),
        ("Tab / Shift+Tab", "select the next or previous site or button"),
        ("Arrow keys", "select the nearest site or button that way"),
        ("Enter", "send trucks to the selected site; press the button"),
        ("Esc", "open or close the settings (closes this help first)"),
        ("Space", "pause or resume; clicks made while paused wait"),
        ("[ / ]", "slower / faster: 0.5\u00D7, 1\u00D7, 2\u00D7, 3\u00D7"),
        ("N / R", "next level / retry, on the end windows"),
        ("F1", "show or hide this help"),
        ("F11", "fullscreen on or off"),
        ("Gamepad stick or pad", "select a site or a button"),
        ("Gamepad A", "send, or press the button"),
        ("Gamepad X / LB / RB", "pause / slower / faster"),
        ("Gamepad Start / Back", "settings / this help"),
    };
}
