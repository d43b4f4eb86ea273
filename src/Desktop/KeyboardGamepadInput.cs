using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Reads the keyboard and the first gamepad once per frame, names each key and button pressed and lets the
/// bindings (<see cref="ControlBindings"/>) say which action it drives; held direction and site keys and a
/// held stick repeat. Keys come from the queue of presses since the last frame, not from their state, so a
/// press shorter than a frame still counts.
/// </summary>
public sealed class KeyboardGamepadInput
{
    private const float StickThreshold = 0.55f;
    private const float StickFirstRepeat = 0.4f;
    private const float StickRepeat = 0.18f;

    private static readonly Dictionary<KeyboardKey, string> KeyNames = BuildKeyNames();

    private static readonly (GamepadButton Button, string Name)[] ButtonNames =
    {
        (GamepadButton.RightFaceDown, "A"),
        (GamepadButton.RightFaceRight, "B"),
        (GamepadButton.RightFaceLeft, "X"),
        (GamepadButton.RightFaceUp, "Y"),
        (GamepadButton.LeftFaceLeft, "Left"),
        (GamepadButton.LeftFaceRight, "Right"),
        (GamepadButton.LeftFaceUp, "Up"),
        (GamepadButton.LeftFaceDown, "Down"),
        (GamepadButton.LeftTrigger1, "LB"),
        (GamepadButton.RightTrigger1, "RB"),
        (GamepadButton.LeftTrigger2, "LT"),
        (GamepadButton.RightTrigger2, "RT"),
        (GamepadButton.MiddleLeft, "Back"),
        (GamepadButton.MiddleRight, "Start"),
        (GamepadButton.LeftThumb, "LS"),
        (GamepadButton.RightThumb, "RS"),
    };

    private static readonly ControlAction[] Repeating =
    {
        ControlAction.Left, ControlAction.Right, ControlAction.Up, ControlAction.Down, ControlAction.Next, ControlAction.Previous,
    };

    private NavigationAction? stickHeld;
    private float stickTimer;

    /// <summary>The fullscreen key went down since the last frame.</summary>
    public bool F11Pressed { get; private set; }

    private static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static bool Control => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    /// <summary>A key's name with the modifiers held ("Ctrl+Shift+Z"), as bindings name keys.</summary>
    private static string WithModifiers(string name, bool control, bool shift) =>
        (control ? "Ctrl+" : string.Empty) + (shift ? "Shift+" : string.Empty) + name;

    public void Read(float realDelta)
    {
        F11Pressed = false;
        bool shift = Shift;
        bool control = Control;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // A slow frame can see Ctrl+Z go down and up whole: the modifier then is no longer held, yet it went
            // down before the key in the queue.
            control |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shift |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            PressedKey(key, control, shift);
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and < 0xFFFF)
            {
                TextInput.Type((char)c);
            }
        }

        // Held keys repeat at most once a frame, as the library reports it.
        foreach (var (key, name) in KeyNames)
        {
            if (Raylib.IsKeyPressedRepeat(key) && ControlBindings.Waiting == null)
            {
                var action = ActionOfKey(name, control, shift);
                if (action != null && Array.IndexOf(Repeating, action.Value) >= 0)
                {
                    Act(action.Value);
                }
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            ReadGamepad(realDelta);
        }
    }

    /// <summary>The action of the key with every modifier held, else with fewer, else of the key alone.</summary>
    private static ControlAction? ActionOfKey(string name, bool control, bool shift) =>
        (control || shift ? ControlBindings.ActionOf(WithModifiers(name, control, shift)) : null)
        ?? (control && shift ? ControlBindings.ActionOf(WithModifiers(name, true, false)) ?? ControlBindings.ActionOf(WithModifiers(name, false, true)) : null)
        ?? ControlBindings.ActionOf(name);

    private static Dictionary<KeyboardKey, string> BuildKeyNames()
    {
        var names = new Dictionary<KeyboardKey, string>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
        {
            names[k] = ((char)('A' + (k - KeyboardKey.A))).ToString();
        }

        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++)
        {
            names[k] = ((char)('0' + (k - KeyboardKey.Zero))).ToString();
        }

        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++)
        {
            names[k] = "F" + (1 + (k - KeyboardKey.F1));
        }

        var others = new (KeyboardKey, string)[]
        {
            (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
            (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"), (KeyboardKey.Space, "Space"), (KeyboardKey.Tab, "Tab"),
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Delete, "Delete"),
            (KeyboardKey.Insert, "Insert"), (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"),
            (KeyboardKey.PageUp, "Page Up"), (KeyboardKey.PageDown, "Page Down"),
            (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"), (KeyboardKey.Semicolon, ";"),
            (KeyboardKey.Apostrophe, "'"), (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."), (KeyboardKey.Slash, "/"),
            (KeyboardKey.Backslash, "\\"), (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "="), (KeyboardKey.Grave, "`"),
        };
        foreach (var (key, name) in others)
        {
            names[key] = name;
        }

        return names;
    }

    private void PressedKey(KeyboardKey key, bool control, bool shift)
    {
        if (!KeyNames.TryGetValue(key, out var name))
        {
            return;
        }

        if (ControlBindings.Waiting != null)
        {
            // A binding waits: Shift+Tab and the like are taken whole.
            ControlBindings.Press(name == "Escape" ? name : WithModifiers(name, control, shift));
            return;
        }

        if (key == KeyboardKey.Backspace)
        {
            TextInput.Type(TextInput.Backspace);
        }

        // Ctrl+Shift+Z redoes as well, unless it was bound to something.
        var action = key == KeyboardKey.Z && control && shift && ControlBindings.ActionOf("Ctrl+Shift+Z") == null
            ? ControlAction.Redo
            : ActionOfKey(name, control, shift);

        if (action != null)
        {
            Act(action.Value);
        }
    }

    private void Act(ControlAction action)
    {
        switch (action)
        {
            case ControlAction.Settings:
                BackInput.Press();
                return;
            case ControlAction.Fullscreen:
                F11Pressed = true;
                return;
            default:
                NavigationInput.Press(Enum.Parse<NavigationAction>(action.ToString()));
                return;
        }
    }

    private void ReadGamepad(float realDelta)
    {
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            if (!Raylib.IsGamepadButtonPressed(0, ButtonNames[i].Button))
            {
                continue;
            }

            var name = ControlBindings.PadPrefix + ButtonNames[i].Name;
            bool waiting = ControlBindings.Waiting != null;
            var action = ControlBindings.Press(name);
            if (action != null)
            {
                Act(action.Value);
            }
            else if (!waiting && ButtonNames[i].Name == "B")
            {
                // An unbound B goes back, as on every pad.
                BackInput.Press();
            }
        }

        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        NavigationAction? direction = null;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
        {
            // The pad's y grows downward.
            direction = MathF.Abs(x) > MathF.Abs(y)
                ? (x > 0 ? NavigationAction.Right : NavigationAction.Left)
                : (y > 0 ? NavigationAction.Down : NavigationAction.Up);
        }

        if (direction != stickHeld)
        {
            stickHeld = direction;
            stickTimer = StickFirstRepeat;
            if (direction != null)
            {
                NavigationInput.Press(direction.Value);
            }

            return;
        }

        if (direction != null)
        {
            stickTimer -= realDelta;
            if (stickTimer <= 0f)
            {
                stickTimer = StickRepeat;
                NavigationInput.Press(direction.Value);
            }
        }
    }
}
