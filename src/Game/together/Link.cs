using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using Stage;

/// <summary>What happened on the link, handed from the library's thread to the game's.</summary>
public abstract record LinkEvent(NetPeer? Peer);

public sealed record PeerAsks(ConnectionRequest Request, byte[] Data) : LinkEvent((NetPeer?)null);

public sealed record PeerJoined(NetPeer Joined) : LinkEvent(Joined);

public sealed record PeerLeft(NetPeer Gone, DisconnectReason Reason, byte[] Data) : LinkEvent(Gone);

public sealed record PeerSent(NetPeer From, byte[] Data) : LinkEvent(From);

/// <summary>
/// The network under a game together: reliable ordered messages over UDP from the library, which runs on a
/// thread of its own; its events queue here and the game takes them on its own thread with <see cref="Drain"/>.
/// Only the address a player gave is ever contacted: a host only answers, a joiner only calls its host.
/// </summary>
public sealed class Link : INetEventListener, IDisposable
{
    private readonly ConcurrentQueue<LinkEvent> events = new();
    private readonly ManualResetEventSlim arrived = new(false);
    private readonly NetManager net;
    private readonly Queue<(long Due, NetPeer Peer, byte[] Message)> held = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly int delayMs;

    /// <param name="delayMs">A simulated delay on every message this side sends, for trying a slow link; 0 for none.</param>
    /// <param name="lossPercent">Simulated loss of the packets this side receives, in percent, below the library's resending; 0 for none.</param>
    public Link(int delayMs = 0, int lossPercent = 0, int timeoutMs = 3000)
    {
        this.delayMs = delayMs;

        // The package served is built without the library's own delay and loss simulation, so both are made here:
        // loss under the library (it resends what is lost, as on a real link), delay over it.
        net = new NetManager(this, lossPercent > 0 ? new LossyLayer(lossPercent) : null)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = timeoutMs,
            PingInterval = 250,
            EnableStatistics = true,
        };
    }

    public static Link For(TogetherOptions options) => new(options.DelayMs, options.LossPercent);

    /// <summary>The round trip to <paramref name="peer"/> as the lockstep sees it, simulated delay included (both sides alike).</summary>
    public double RoundTripMs(NetPeer peer) => peer.RoundTripTime + 2.0 * delayMs;

    public long BytesSent => net.Statistics.BytesSent;

    public int LocalPort => net.LocalPort;

    /// <summary>Opens a game on <paramref name="port"/> on every local address; false when the port is taken.</summary>
    public bool Listen(int port) => net.Start(IPAddress.Any, IPAddress.IPv6None, port);

    /// <summary>Calls the host at <paramref name="address"/>, with <paramref name="hello"/> at the door.</summary>
    public NetPeer? Call(IPEndPoint address, byte[] hello)
    {
        if (!net.Start())
        {
            return null;
        }

        return net.Connect(address, hello);
    }

    /// <summary>Waits up to <paramref name="ms"/> for an event, then hands over every event queued, in order.</summary>
    public void Drain(Action<LinkEvent> handle, int ms = 0)
    {
        Release();
        if (events.IsEmpty && ms > 0)
        {
            arrived.Wait(held.Count > 0 ? (int)Math.Clamp(held.Peek().Due - clock.ElapsedMilliseconds, 0, ms) : ms);
            Release();
        }

        arrived.Reset();
        while (events.TryDequeue(out var e))
        {
            handle(e);
        }
    }

    public void Send(NetPeer peer, byte[] message)
    {
        if (delayMs > 0)
        {
            held.Enqueue((clock.ElapsedMilliseconds + delayMs, peer, message));
            return;
        }

        peer.Send(message, DeliveryMethod.ReliableOrdered);
        net.TriggerUpdate();
    }

    public void Disconnect(NetPeer peer, byte[]? reason = null)
    {
        if (reason != null)
        {
            net.DisconnectPeer(peer, reason);
        }
        else
        {
            net.DisconnectPeer(peer);
        }
    }

    /// <summary>Waits until what was sent has gone, or <paramref name="ms"/> have passed.</summary>
    public void Flush(int ms)
    {
        var peers = new List<NetPeer>();
        net.GetConnectedPeers(peers);
        long until = clock.ElapsedMilliseconds + ms;
        while (clock.ElapsedMilliseconds < until && (held.Count > 0 || peers.Any(p => p.GetPacketsCountInReliableQueue(0, true) > 0)))
        {
            Release();
            net.TriggerUpdate();
            arrived.Wait(2);
        }
    }

    public void Dispose()
    {
        net.Stop(true);
        arrived.Dispose();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) =>
        Queue(new PeerAsks(request, request.Data.GetRemainingBytes()));

    void INetEventListener.OnPeerConnected(NetPeer peer) => Queue(new PeerJoined(peer));

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) =>
        Queue(new PeerLeft(peer, info.Reason, info.AdditionalData?.AvailableBytes > 0 ? info.AdditionalData.GetRemainingBytes() : Array.Empty<byte>()));

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
        Queue(new PeerSent(peer, reader.GetRemainingBytes()));

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }

    private void Release()
    {
        bool any = false;
        while (held.Count > 0 && held.Peek().Due <= clock.ElapsedMilliseconds)
        {
            var (_, peer, message) = held.Dequeue();
            if (peer.ConnectionState == ConnectionState.Connected)
            {
                peer.Send(message, DeliveryMethod.ReliableOrdered);
                any = true;
            }
        }

        if (any)
        {
            net.TriggerUpdate();
        }
    }

    private void Queue(LinkEvent e)
    {
        events.Enqueue(e);
        arrived.Set();
    }
}

/// <summary>Drops a share of the packets that arrive, before the library reads them: a lossy link on loopback.</summary>
internal sealed class LossyLayer : PacketLayerBase
{
    private readonly RandomStream draws = new("link loss", 1);
    private readonly float share;

    public LossyLayer(int percent)
        : base(0)
    {
        share = percent / 100f;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (draws.Value < share)
        {
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
