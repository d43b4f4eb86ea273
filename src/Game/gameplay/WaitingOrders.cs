using System.Globalization;
using Stage;

/// <summary>Shows over the human's base how many of the player's taps wait (while paused) to be carried out.</summary>
public sealed class WaitingOrders : Component, ITicking
{
    public TextLabel label = null!;

    [NotStored]
    private readonly List<GameCommand> waiting = new();

    [NotStored]
    private int shown = -1;

    // Taps wait while paused, when only interface frames run.
    protected override void Enabled() => InterfaceFrame.Register(this);

    protected override void Disabled() => InterfaceFrame.Unregister(this);

    public void Tick()
    {
        GameSession.Current?.WaitingTaps(waiting);
        int count = GameSession.Current != null ? waiting.Count : 0;
        if (count != shown)
        {
            shown = count;
            label.Text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) + " waiting" : string.Empty;
        }
    }
}
