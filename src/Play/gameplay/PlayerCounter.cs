using System.Numerics;
using Stage;

/// <summary>An on-screen label with one player's fleet size; hidden while that player has no trucks.</summary>
/// <remarks>Also refreshed in the interface pass: a level held under its start countdown does not step, and its
/// counters must still show the fleets.</remarks>
public class PlayerCounter : Component, ITicking, IInterfaceTicking
{
    public string displayName = string.Empty;
    public int playerId;
    public TextLabel label = null!;
    public int count;

    [NotStored]
    private int shownCount = -1;

    [NotStored]
    private string? shownName;

    protected override void Created()
    {
        label = GetComponent<TextLabel>()!;
    }

    public void InterfaceTick() => Tick();

    public void Tick()
    {
        count = 0;
        var level = Level.Instance;
        if (level != null)
        {
            var players = level.players;
            for (int i = 0; i < players.Length; i++)
            {
                if (players[i].playerId == playerId)
                {
                    count = players[i].allTrucks.Count;
                }
            }
        }

        if (count != shownCount || !ReferenceEquals(displayName, shownName))
        {
            // PERF: the text only changes with the count or the name, so the string is built only then.
            shownCount = count;
            shownName = displayName;
            label.Text = displayName + ": " + count;
        }

        Transform.LocalScale = count != 0 ? Vector3.One : Vector3.Zero;
    }
}
