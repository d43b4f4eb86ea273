/*
 * Builds one line of space-separated key=value fields by looking up live scene objects by name and
 * reading the current level. Describe writes the counters, windows, switches, steppers and sound,
 * then AppendLevel adds the level's fields to the same builder. It only reads state, and returns
 * the builder so that a caller can append more.
 */
using System.Text;
using Stage;

/// <summary>
/// The one line a counted run prints at its end, for scripts and tests: which windows are open, what the
/// settings switches show, and how the level stands. A host may append what only it knows.
/// </summary>
public static class RunReport
{
    private static readonly string[] Windows = { ObjectNames.WinWindow, ObjectNames.LoseWindow, ObjectNames.SettingsWindow };
    private static readonly string[] Switches =
    {
        ObjectNames.MusicSwitch, ObjectNames.SfxSwitch, ObjectNames.HapticsSwitch, ObjectNames.TrucksReturnSwitch,
        "CaptionsSwitch", "HighContrastSwitch", "ReducedMotionSwitch", "PracticeSwitch",
    };

    public static StringBuilder Describe(int frames, GameSession? session)
    {
        var sb = new StringBuilder();
        sb.Append("frames=").Append(frames);
        sb.Append(" steps=").Append(session?.TotalSteps ?? 0);
        sb.Append(" windows=");
        bool any = false;
        foreach (var name in Windows)
        {
            // A window that is missing from the scene reads the same as a closed one.
            var obj = Find(name);
            if (obj != null && obj.ActiveInHierarchy)
            {
                sb.Append(any ? "," : string.Empty).Append(name);
                any = true;
            }
        }

        if (!any)
        {
            sb.Append("none");
        }

        foreach (var name in Switches)
        {
            // The switch's "On" child tells its setting. ActiveSelf is read rather than
            // ActiveInHierarchy, so the setting still shows while the window holding the switch is
            // closed. A switch without such a child adds no field.
            var on = Find(name)?.FindChild("On");
            if (on != null)
            {
                sb.Append(' ').Append(name).Append('=').Append(on.ActiveSelf ? "On" : "Off");
            }
        }

        // Inactive steppers are included for the same reason: their values count even while
        // hidden.
        foreach (var stepper in World.FindAll<SettingStepper>(includeInactive: true))
        {
            sb.Append(' ').Append(stepper.Owner.Name).Append('=').Append(stepper.Value);
        }

        sb.Append(" audio=").Append(AudioDevice.IsSilent ? "silent" : "device");
        var music = Find(ObjectNames.Music)?.GetComponentInChildren<AudioSource>(includeInactive: true);
        sb.Append(" music=").Append(music != null && music.IsPlaying ? "playing" : "stopped");
        AppendLevel(sb);
        return sb;
    }

    private static void AppendLevel(StringBuilder sb)
    {
        var level = Level.Instance;
        // Without a live level the line ends at level=none, and the truck, difficulty and rival
        // fields are left out.
        if (!level.IsAlive())
        {
            sb.Append(" level=none");
            return;
        }

        sb.Append(" level=\"").Append(level.Name).Append("\" finished=").Append(level.finished);
        sb.Append(" trucksReturn=").Append(Gravelhold.TrucksReturn);
        int away = 0;
        int driving = 0;
        sb.Append(" trucks=");
        for (int i = 0; i < level.players.Length; i++)
        {
            var player = level.players[i];
            // Pairs of player id and truck total joined by commas, such as trucks=0:5,1:4.
            sb.Append(i > 0 ? "," : string.Empty).Append(player.playerId).Append(':').Append(player.allTrucks.Count);
            foreach (var truck in player.allTrucks)
            {
                // Player 0 is the human here. The two tallies are independent, so one truck may
                // count as away and as driving; an idle truck at another site counts only as away.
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
        // Prefers the difficulty the running session holds for this level, and falls back to the
        // stored one when no session is registered.
        sb.Append(" difficulty=").Append(Difficulties.Word(World.Service<GameSession>()?.LevelDifficulty ?? Difficulties.Stored));
        foreach (var player in level.players)
        {
            // Matches only computer players whose Mind is set; others add no rival field. An entry
            // reads rival1=style@difficulty, with the words filled in.
            if (player is PlayerAI { Mind: { } mind })
            {
                sb.Append(" rival").Append(player.playerId).Append('=').Append(RivalStyles.Word(mind.Style)).Append('@').Append(Difficulties.Word(mind.Difficulty));
            }
        }
    }

    private static SceneObject? Find(string name) => World.FindObject(name);
}
