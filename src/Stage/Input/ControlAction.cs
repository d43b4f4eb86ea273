namespace Stage;

/// <summary>Everything a key or a gamepad button can be bound to.</summary>
public enum ControlAction
{
    Confirm,
    Next,
    Previous,
    Left,
    Right,
    Up,
    Down,
    Pause,
    Slower,
    Faster,
    Help,
    Settings,
    NextLevel,
    Retry,
    Fullscreen,
    Undo,
    Redo,
    Playtest,
    RivalIntents,
}
