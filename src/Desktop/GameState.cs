/*
 * Appends space-led key=value fields to the caller's text, stopping at level=none when no level is
 * alive, since the rest reads from the level.
 */
using System.Text;
using Stage;

namespace Desktop;

/// <summary>How the level stands, for the run summary.</summary>
public static class GameState
{
    public static void Append(StringBuilder sb)
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            sb.Append(" level=none");
            return;
        }

        sb.Append(" level=\"").Append(level.Name).Append("\" finished=").Append(level.finished);
        sb.Append(" trucksReturn=").Append(Gravelhold.TrucksReturn);
        int away = 0;
        int driving = 0;
        // Gives one id:count pair per player, separated by commas, such as 0:3,1:2 for three
        // trucks and two.
        sb.Append(" trucks=");
        for (int i = 0; i < level.players.Length; i++)
        {
            var player = level.players[i];
            sb.Append(i > 0 ? "," : string.Empty).Append(player.playerId).Append(':').Append(player.allTrucks.Count);
            foreach (var truck in player.allTrucks)
            {
                // Only player 0 is counted here. The two tests are independent, so one truck can
                // raise both counts.
                if (player.playerId == 0 && truck.currentSite != player.homeSite)
                {
                    away++;
                }

                if (player.playerId == 0 && truck.state == TruckState.Driving)
                {
                    driving++;
                }
            }
        }

        sb.Append(" humanAway=").Append(away).Append(" humanDriving=").Append(driving);
    }
}
