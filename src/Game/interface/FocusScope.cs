using Stage;

/// <summary>
/// A screen or window whose buttons keys and the gamepad move between while it is the topmost one shown;
/// its main button has the focus when it opens.
/// </summary>
public sealed class FocusScope : Component
{
    public UIButton? mainButton;

    /// <summary>Scopes with a higher layer lie above others shown at the same time (settings over an end window).</summary>
    public int layer;

    /// <summary>
    /// Seconds after it opens in which keys pass it by: a window that opens on its own (a level's end) must not
    /// take presses meant for the board. Its focus ring fades in meanwhile.
    /// </summary>
    public float settleSeconds;
}
