namespace Stage;

/// <summary>What a key or gamepad button asks for, whichever device it came from (back is <see cref="BackInput"/>).</summary>
public enum NavigationAction
{
    Next,
    Previous,
    Left,
    Right,
    Up,
    Down,
    Confirm,
    Help,
    Pause,
    Slower,
    Faster,
    NextLevel,
    Retry,
    Undo,
    Redo,
    Playtest,
    RivalIntents,
}
