using Stage;

/// <summary>A key that presses this button while its window is the topmost one shown (N for Next, R for Retry).</summary>
public sealed class KeyShortcut : Component
{
    public NavigationAction action;
}
