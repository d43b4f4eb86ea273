using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>A game together a host offers on the local network, as its announcement says it.</summary>
public sealed record LocalGame(IPAddress From, int Port, string Name, string LevelName, int Here, int People)
{
    /// <summary>The address a joiner types for it: the announcement's sender and the port it names.</summary>
    public string Address => new IPEndPoint(From, Port).ToString();
}

/// <summary>
/// Finding games on the local network: a waiting host sends a small announcement once a second to the
/// discovery port (the local network's broadcast, or where a test points it), and the title's page listens
/// there. The listener only hears; nothing is contacted until the player picks a game and joins it.
/// </summary>
public static class LocalGames
{
    public const int DiscoveryPort = 7776;
    public const int EveryMs = 1000;

    /// <summary>A game not heard of for this long is taken off the list.</summary>
    public const int ForgetMs = 4000;

    public const int MaxListed = 16;

    private const string Magic = "gravelhold-game";

    public static IPEndPoint Broadcast => new(IPAddress.Broadcast, DiscoveryPort);

    public static byte[] Encode(int port, string name, string levelName, int here, int people) =>
        new WireWriter().Text(Magic).Short(Messages.Protocol).Int(port).Text(Fit(name)).Text(Fit(levelName)).Byte(here).Byte(people).ToArray();

    /// <summary>The game an announcement offers, or null (with why) for anything else that arrives there.</summary>
    public static LocalGame? Decode(IPAddress from, byte[] data, out string? fault)
    {
        var r = new WireReader(data);
        if (r.Text(Magic.Length, "the mark") != Magic)
        {
            r.Fail("not a game's announcement");
        }

        r.Within(r.Short(), Messages.Protocol, Messages.Protocol, "the protocol");
        int port = r.Within(r.Int(), 1, 65535, "the port");
        string name = r.Text(64, "the host's name");
        string level = r.Text(64, "the level's name");
        int here = r.Within(r.Byte(), 0, 4, "the people here");
        int people = r.Within(r.Byte(), 2, 4, "the people wanted");
        fault = r.End();
        return fault == null ? new LocalGame(from, port, name, level, here, people) : null;
    }

    private static string Fit(string text)
    {
        while (System.Text.Encoding.UTF8.GetByteCount(text) > 64)
        {
            text = text[..^1];
        }

        return text;
    }

    /// <summary>A waiting host's announcements, sent at most once a second to one place.</summary>
    public sealed class Announcer : IDisposable
    {
        private readonly UdpClient client;
        private readonly IPEndPoint to;
        private readonly Stopwatch since = new();

        public Announcer(IPEndPoint to)
        {
            this.to = to;
            client = new UdpClient(to.AddressFamily) { EnableBroadcast = true };
        }

        public void Tell(Func<byte[]> announcement)
        {
            if (since.IsRunning && since.ElapsedMilliseconds < EveryMs)
            {
                return;
            }

            since.Restart();
            try
            {
                client.Send(announcement(), to);
            }
            catch (SocketException)
            {
                // A network without broadcast only means nobody finds the game this way; the port still works.
            }
        }

        public void Dispose() => client.Dispose();
    }

    /// <summary>The games heard of lately, on the discovery port; polled once a frame, it never waits.</summary>
    public sealed class Listener : IDisposable
    {
        private readonly UdpClient? client;
        private readonly Dictionary<string, (LocalGame Game, long Heard)> heard = new();
        private readonly Stopwatch clock = Stopwatch.StartNew();

        public Listener(IPEndPoint on)
        {
            try
            {
                client = new UdpClient(on.AddressFamily) { EnableBroadcast = true };
                client.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                client.Client.Bind(on);
            }
            catch (SocketException e)
            {
                Problem = "games on the local network cannot be listened for here (" + e.SocketErrorCode + ")";
                client?.Dispose();
                client = null;
            }
        }

        /// <summary>Why nothing can be heard, or null.</summary>
        public string? Problem { get; }

        /// <summary>Takes what arrived and returns the games heard of within the last few seconds, by address.</summary>
        public IReadOnlyList<LocalGame> Poll()
        {
            // A flood of datagrams is read a bounded number at a time, so a frame never waits on it.
            for (int i = 0; i < 64 && client is { Available: > 0 }; i++)
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                byte[] data;
                try
                {
                    data = client.Receive(ref from);
                }
                catch (SocketException)
                {
                    break;
                }

                var game = Decode(from.Address, data, out _);
                // Spoofed senders cannot grow the list without bound.
                if (game != null && (heard.Count < MaxListed || heard.ContainsKey(game.Address)))
                {
                    heard[game.Address] = (game, clock.ElapsedMilliseconds);
                }
            }

            long now = clock.ElapsedMilliseconds;
            foreach (var stale in heard.Where(h => now - h.Value.Heard > ForgetMs).Select(h => h.Key).ToList())
            {
                heard.Remove(stale);
            }

            return heard.Values.Select(h => h.Game).OrderBy(g => g.Address, StringComparer.Ordinal).ToList();
        }

        public void Dispose() => client?.Dispose();
    }
}
