using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Reads the keyboard and the first gamepad once per frame and presses the matching navigation actions;
/// held arrows and a held stick repeat. The mapping is the one the help overlay lists. Keys come from the
/// queue of presses since the last frame, not from their state, so a press shorter than a frame still counts.
/// </summary>
public sealed class KeyboardGamepadInput
{
    private const float StickThreshold = 0.55f;
    private const float StickFirstRepeat = 0.4f;
    private const float StickRepeat = 0.18f;

    private static readonly (KeyboardKey Key, NavigationAction Action)[] Keys =
    {
        (KeyboardKey.Left, NavigationAction.Left),
        (KeyboardKey.Right, NavigationAction.Right),
        (KeyboardKey.Up, NavigationAction.Up),
        (KeyboardKey.Down, NavigationAction.Down),
        (KeyboardKey.Enter, NavigationAction.Confirm),
        (KeyboardKey.KpEnter, NavigationAction.Confirm),
        (KeyboardKey.F1, NavigationAction.Help),
        (KeyboardKey.Space, NavigationAction.Pause),
        (KeyboardKey.LeftBracket, NavigationAction.Slower),
        (KeyboardKey.RightBracket, NavigationAction.Faster),
        (KeyboardKey.N, NavigationAction.NextLevel),
        (KeyboardKey.R, NavigationAction.Retry),
    };

    private static readonly (GamepadButton Button, NavigationAction Action)[] Buttons =
    {
        (GamepadButton.LeftFaceLeft, NavigationAction.Left),
        (GamepadButton.LeftFaceRight, NavigationAction.Right),
        (GamepadButton.LeftFaceUp, NavigationAction.Up),
        (GamepadButton.LeftFaceDown, NavigationAction.Down),
        (GamepadButton.RightFaceDown, NavigationAction.Confirm),
        (GamepadButton.MiddleLeft, NavigationAction.Help),
        (GamepadButton.RightFaceLeft, NavigationAction.Pause),
        (GamepadButton.LeftTrigger1, NavigationAction.Slower),
        (GamepadButton.RightTrigger1, NavigationAction.Faster),
    };

    private NavigationAction? stickHeld;
    private float stickTimer;

    /// <summary>F11 went down since the last frame.</summary>
    public bool F11Pressed { get; private set; }

    public void Read(float realDelta)
    {
        F11Pressed = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Pressed(key);
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and < 0xFFFF)
            {
                TextInput.Type((char)c);
            }
        }

        // Held keys repeat at most once a frame, as the library reports it.
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Action <= NavigationAction.Down && Raylib.IsKeyPressedRepeat(Keys[i].Key))
            {
                NavigationInput.Press(Keys[i].Action);
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            Pressed(KeyboardKey.Tab);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            ReadGamepad(realDelta);
        }
    }

    private void Pressed(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Escape:
                BackInput.Press();
                return;
            case KeyboardKey.F11:
                F11Pressed = true;
                return;
            case KeyboardKey.Tab:
                NavigationInput.Press(Shift ? NavigationAction.Previous : NavigationAction.Next);
                return;
            case KeyboardKey.Z when Control:
                NavigationInput.Press(Shift ? NavigationAction.Redo : NavigationAction.Undo);
                return;
            case KeyboardKey.Y when Control:
                NavigationInput.Press(NavigationAction.Redo);
                return;
            case KeyboardKey.F5:
                NavigationInput.Press(NavigationAction.Playtest);
                return;
            case KeyboardKey.Backspace:
                TextInput.Type(TextInput.Backspace);
                return;
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Key == key)
            {
                NavigationInput.Press(Keys[i].Action);
            }
        }
    }

    private static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static bool Control => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private void ReadGamepad(float realDelta)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsGamepadButtonPressed(0, Buttons[i].Button))
            {
                NavigationInput.Press(Buttons[i].Action);
            }
        }

        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))
        {
            BackInput.Press();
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
