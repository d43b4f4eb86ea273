using Stage;

/// <summary>What the host and a joiner do alike at the edges of a game together.</summary>
public static class Together
{
    /// <summary>Keeps this machine's replay of the game beside the player's own, and says where.</summary>
    public static void SaveReplay(GameSession session, Replay? replay, string? stopped, TextWriter errors)
    {
        if (replay == null)
        {
            return;
        }

        if (stopped != null)
        {
            replay.EndStep = Math.Max(1, session.LevelStep);
            replay.Result = stopped;
        }

        var path = new ReplayStore(App.DataDirectory).Save(replay, App.Now().ToUniversalTime());
        if (path != null)
        {
            errors.WriteLine("Gravelhold: this machine's replay of the game is " + path);
        }
    }

    /// <summary>Why a call was refused or a level turned down, as one short text of the wire.</summary>
    public static byte[] Reason(string text)
    {
        while (System.Text.Encoding.UTF8.GetByteCount(text) > 255)
        {
            text = text[..^1];
        }

        return new WireWriter().Text(text).ToArray();
    }

    /// <summary>What this machine sent over the game, for the figures a game together must keep to.</summary>
    public static string Traffic(Link link, TimeSpan over)
    {
        double seconds = Math.Max(over.TotalSeconds, 0.001);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Gravelhold: this machine sent {link.BytesSent} bytes in {seconds:0.0} s ({link.BytesSent / seconds:0} bytes a second).");
    }
}
