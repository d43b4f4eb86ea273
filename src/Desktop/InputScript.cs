using System.Globalization;
using System.Numerics;
using Stage;

namespace Desktop;

/// <summary>
/// Mouse and key input replayed from a text file instead of the devices, one step a line:
/// "FRAME move X Y" (window pixels, origin top-left), "FRAME press", "FRAME release",
/// "FRAME click X Y", "FRAME click-object NAME" (the centre of a UI rectangle or the projected position of
/// an object), "FRAME key NAME" (escape, tab, shift-tab, arrows, enter, f1, space, [, ], n, r, f11). A click presses on its frame and releases on the next one.
/// Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> steps;
    private int next;

    /// <summary>Key names a script may press, and the action each stands for.</summary>
    public static readonly IReadOnlyDictionary<string, NavigationAction> KeyNames = new Dictionary<string, NavigationAction>
    {
        ["tab"] = NavigationAction.Next,
        ["shift-tab"] = NavigationAction.Previous,
        ["left"] = NavigationAction.Left,
        ["right"] = NavigationAction.Right,
        ["up"] = NavigationAction.Up,
        ["down"] = NavigationAction.Down,
        ["enter"] = NavigationAction.Confirm,
        ["f1"] = NavigationAction.Help,
        ["space"] = NavigationAction.Pause,
        ["["] = NavigationAction.Slower,
        ["]"] = NavigationAction.Faster,
        ["n"] = NavigationAction.NextLevel,
        ["r"] = NavigationAction.Retry,
        ["ctrl-z"] = NavigationAction.Undo,
        ["ctrl-y"] = NavigationAction.Redo,
        ["f5"] = NavigationAction.Playtest,
        ["f2"] = NavigationAction.RivalIntents,
    };

    private InputScript(List<Step> steps)
    {
        this.steps = steps;
    }

    public enum Action
    {
        Move,
        Press,
        Release,
        Click,
        ClickObject,
        Key,
    }

    /// <summary>Reads and parses a script file; a file that is missing, irregular or malformed is a <see cref="FormatException"/> saying why.</summary>
    public static InputScript Load(string path)
    {
        // A link to a script is fine; a FIFO or device would block or never end.
        if (!RegularFile.TryReadAllText(path, followLink: true, new System.Text.UTF8Encoding(false), 16L * 1024 * 1024, out var text, out var problem))
        {
            throw new FormatException("the input script " + path + " cannot be read: " + problem + ".");
        }

        return Parse(path, text);
    }

    public static InputScript Parse(string path, string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string where = path + ", line " + (i + 1) + ": ";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                throw new FormatException(where + "expected a frame number and an action, found \"" + line + "\".");
            }

            steps.Add(parts[1] switch
            {
                "move" when parts.Length == 4 => new Step(frame, Action.Move, Point(parts, where), null),
                "click" when parts.Length == 4 => new Step(frame, Action.Click, Point(parts, where), null),
                "press" when parts.Length == 2 => new Step(frame, Action.Press, default, null),
                "release" when parts.Length == 2 => new Step(frame, Action.Release, default, null),
                "click-object" when parts.Length >= 3 => new Step(frame, Action.ClickObject, default, string.Join(' ', parts, 2, parts.Length - 2)),
                "key" when parts.Length == 3 && (parts[2] is "escape" or "f11" || KeyNames.ContainsKey(parts[2])) => new Step(frame, Action.Key, default, parts[2]),
                _ => throw new FormatException(where + "expected move X Y, click X Y, press, release, click-object NAME or key "
                    + "escape|" + string.Join('|', KeyNames.Keys) + "|f11, found \"" + line + "\"."),
            });
        }

        steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(steps);
    }

    /// <summary>Applies the steps due at <paramref name="frame"/> to the state.</summary>
    public void Apply(int frame, ref InputState state)
    {
        if (state.ReleaseNext)
        {
            state.ReleaseNext = false;
            state.Down = false;
        }

        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var step = steps[next++];
            switch (step.Kind)
            {
                case Action.Move:
                    state.Position = step.Point;
                    break;
                case Action.Press:
                    state.Down = true;
                    break;
                case Action.Release:
                    state.Down = false;
                    break;
                case Action.Click:
                    state.Position = step.Point;
                    state.Down = true;
                    state.ReleaseNext = true;
                    break;
                case Action.ClickObject:
                    if (TryLocate(step.Text!, out var point))
                    {
                        state.Position = point;
                        state.Down = true;
                        state.ReleaseNext = true;
                    }
                    else
                    {
                        Log.Warning("Input script: no active object named " + step.Text + " to click.");
                    }

                    break;
                case Action.Key:
                    if (KeyNames.TryGetValue(step.Text!, out var key))
                    {
                        state.Keys |= 1 << (int)key;
                    }
                    else if (step.Text == "escape")
                    {
                        state.EscapePressed = true;
                    }
                    else
                    {
                        state.F11Pressed = true;
                    }

                    break;
            }
        }
    }

    /// <summary>Where an object shows in the window (top-left origin).</summary>
    public static bool TryLocate(string name, out Vector2 windowPoint)
    {
        windowPoint = default;
        var obj = World.FindObject(name, activeOnly: true);
        if (obj == null)
        {
            return false;
        }

        var rect = obj.GetComponent<UIRect>();
        Vector2 bottomLeft;
        if (rect != null)
        {
            bottomLeft = rect.GetScreenRect().Center;
        }
        else
        {
            var camera = Stage.Camera.Main;
            if (camera == null)
            {
                return false;
            }

            var p = camera.WorldToScreenPoint(obj.Transform.Position);
            bottomLeft = new Vector2(p.X, p.Y);
        }

        windowPoint = GlSpace.ToWindow(bottomLeft, Stage.Screen.Height);
        return true;
    }

    private static Vector2 Point(string[] parts, string where)
    {
        var inv = CultureInfo.InvariantCulture;
        if (float.TryParse(parts[2], NumberStyles.Float, inv, out float x) && float.TryParse(parts[3], NumberStyles.Float, inv, out float y))
        {
            return new Vector2(x, y);
        }

        throw new FormatException(where + "expected two numbers for the point, found \"" + parts[2] + " " + parts[3] + "\".");
    }

    private readonly record struct Step(int Frame, Action Kind, Vector2 Point, string? Text);
}

/// <summary>One frame's mouse and key state in window pixels (origin top-left), from the devices or a script.</summary>
public struct InputState
{
    public Vector2 Position;
    public bool Down;
    public bool ReleaseNext;
    public bool EscapePressed;

    /// <summary>Navigation actions pressed this frame, one bit per action.</summary>
    public int Keys;
    public bool F11Pressed;
}
