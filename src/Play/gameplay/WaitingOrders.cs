using System.Globalization;
using Stage;

/// <summary>Shows over the human's base how many of the player's taps wait (while paused) to be carried out.</summary>
public sealed class WaitingOrders : Component, IInterfaceTicking
{
    public TextLabel label = null!;

    [NotStored]
    private readonly List<GameCommand> waiting = new();

    [NotStored]
    private int shown = -1;

    public void InterfaceTick()
    {
        World.Service<GameSession>()?.WaitingTaps(waiting);
        int count = World.Service<GameSession>() != null ? waiting.Count : 0;
        if (count != shown)
        {
            shown = count;
            label.Text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) + " waiting" : string.Empty;
        }
    }
}
