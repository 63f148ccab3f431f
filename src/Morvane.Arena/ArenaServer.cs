using System.Diagnostics;
using Debug = Morvane.Engine.Debug;
using System.Net;
using System.Net.Sockets;
using LiteNetLib.Utils;
using LiteNetLib;

namespace Morvane.Arena;

/// <summary>
/// The arena's network end: takes joins (version, then the signed ticket, then single use and
/// one snake a device), reads inputs, and each tick polls the socket, steps the match and sends
/// every player its snapshot. Everything runs on the thread that calls <see cref="Tick"/>;
/// sending never waits on a client, so a stalled link cannot hold the tick. What it drops it
/// counts in <see cref="faults"/>.
/// </summary>
public sealed class ArenaServer : INetEventListener, IDisposable
{
    private readonly ArenaSettings settings;
    private readonly NetManager net;
    private readonly TicketLedger ledger = new();
    private readonly WireWriter writer = new(ArenaProtocol.MaxPayload * 4);
    private readonly ArenaSummary summary = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Func<DateTimeOffset> now;

    public ArenaServer(ArenaSettings settings, ArenaMatch arena, Func<DateTimeOffset>? clockNow = null)
    {
        this.settings = settings;
        this.arena = arena;
        now = clockNow ?? (() => DateTimeOffset.UtcNow);
        arena.deathSent = (player, notice) =>
        {
            deathsSent++;
            SendReliable(player.peer, notice.Write);
        };
        arena.resultSent = (player, notice) =>
        {
            resultsSent++;
            SendReliable(player.peer, notice.Write);
        };
        arena.rosterChanged = entry => Broadcast(entry);
        net = new NetManager(this)
        {
            DisconnectTimeout = settings.timeoutMilliseconds,
            AutoRecycle = true,
            EnableStatistics = true,
            UnconnectedMessagesEnabled = false,
        };
        // No threads of the network library's own: the tick receives at its start and sends at its
        // end. Many arenas share a core, and a receive thread woken for every datagram (with a
        // sending thread waking on its own clock) would cut into every other arena's tick there.
        if (!net.Start(settings.bind, IPAddress.IPv6Any, settings.port, true))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public ArenaMatch arena { get; }

    public FaultLog faults { get; } = new();

    public int port => net.LocalPort;

    /// <summary>Death notices and results sent, for the tools that check every one arrived.</summary>
    public long deathsSent { get; private set; }

    public long resultsSent { get; private set; }

    public NetStatistics statistics => net.Statistics;

    /// <summary>The last tick's parts, in stopwatch ticks: taking the network's events, the match's step, the sends.</summary>
    public (long poll, long step, long send) lastTickParts { get; private set; }

    /// <summary>Stopwatch ticks spent so far making snapshots (view, cut, delta) and handing them to the socket.</summary>
    public long viewTicks { get; private set; }

    public long socketTicks { get; private set; }

    /// <summary>Poll the socket, step the match, send the snapshots due: one tick.</summary>
    public void Tick()
    {
        var t0 = Stopwatch.GetTimestamp();
        net.PollEvents();
        var t1 = Stopwatch.GetTimestamp();
        arena.Step();
        var t2 = Stopwatch.GetTimestamp();
        SendSnapshots();
        SendSummaries();
        var t3 = Stopwatch.GetTimestamp();
        Flush();
        var t4 = Stopwatch.GetTimestamp();
        socketTicks += t4 - t3;
        lastTickParts = (t1 - t0, t2 - t1, t4 - t2);
    }

    /// <summary>The network's work without a step: what arrived is taken, what waits (resends, acknowledgements) goes out.</summary>
    public void Service()
    {
        net.PollEvents();
        Flush();
    }

    private long lastFlush;

    // Sends what the tick queued, acknowledges, resends and times out connections.
    private void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        net.ManualUpdate(lastFlush == 0 ? 0 : (float)((now - lastFlush) * 1000.0 / Stopwatch.Frequency));
        lastFlush = now;
    }

    public void Dispose()
    {
        net.Stop();
    }

    /// <summary>
    /// Each player's snapshot every second tick; half the players on even ticks, half on odd ones
    /// (by their connection's id), so no tick carries every player's snapshot.
    /// </summary>
    private void SendSnapshots()
    {
        var players = arena.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if ((arena.tick + (uint)player.peer.Id) % ArenaProtocol.SnapshotEveryTicks != 0)
                continue;
            if (player.phase == PlayerPhase.Finished || player.peer.ConnectionState != ConnectionState.Connected)
                continue;
            var began = Stopwatch.GetTimestamp();
            var baseline = player.sent.FindByLowBits(player.ackTick);
            var frame = player.sent.Next();
            SnapshotWriter.WriteWithin(arena, player, writer, frame, baseline, player.peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced));
            var written = Stopwatch.GetTimestamp();
            viewTicks += written - began;
            try
            {
                player.peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.Sequenced);
                socketTicks += Stopwatch.GetTimestamp() - written;
            }
            catch (Exception e) when (e is TooBigPacketException or InvalidOperationException)
            {
                faults.Count("snapshots too large to send");
            }
        }
    }

    /// <summary>
    /// Each player's summary once a second, on a tick of its own (by its connection's id) rather
    /// than every player's on one tick: that tick would carry 50 more datagrams than the others.
    /// </summary>
    private void SendSummaries()
    {
        var players = arena.Players;
        var made = false;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.phase == PlayerPhase.Finished || (arena.tick + (uint)player.peer.Id) % ArenaProtocol.SummaryEveryTicks != 0)
                continue;
            if (!made)
            {
                arena.FillSummary(summary);
                writer.Reset();
                summary.Write(writer);
                made = true;
            }
            player.peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.Unreliable);
        }
    }

    private void SendReliable(NetPeer peer, Action<WireWriter> write)
    {
        writer.Reset();
        write(writer);
        peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.ReliableOrdered);
    }

    private void Broadcast(RosterEntry entry)
    {
        writer.Reset();
        writer.Byte((byte)ArenaMessage.Roster);
        entry.Write(writer);
        var players = arena.Players;
        for (var i = 0; i < players.Count; i++)
            players[i].peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.ReliableOrdered);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        var verdict = Judge(data, out var ticket);
        if (verdict != JoinTicketCheck.Accepted)
        {
            faults.Count(FaultKindOf(verdict));
            var refusal = new WireWriter(160);
            refusal.Byte((byte)verdict);
            refusal.Text(JoinRefusals.Text(verdict), 150);
            request.Reject(refusal.Written.ToArray());
            return;
        }
        var peer = request.Accept();
        var player = arena.Join(peer, ticket!);
        if (player == null)
        {
            faults.Count("joins to a full arena");
            peer.Disconnect();
            return;
        }
        peer.Tag = player;
        writer.Reset();
        writer.Byte((byte)ArenaMessage.Welcome);
        writer.Byte(player.snakeId);
        var roster = arena.Roster().ToList();
        writer.Byte((byte)roster.Count);
        foreach (var entry in roster)
            entry.Write(writer);
        peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Set (on the tick thread) once the arena has left the directory to stop: a ticket the
    /// matchmaker booked just before is refused with a reason, so its player asks for another
    /// arena at once instead of joining one about to go. Players already in play on.
    /// </summary>
    public bool closing { get; set; }

    /// <summary>The devices of the players still in the match (the directory's report).</summary>
    public List<string> PlayingDevices()
    {
        var devices = new List<string>();
        foreach (var player in arena.Players)
        {
            if (player.phase != PlayerPhase.Finished)
                devices.Add(player.ticket.deviceId);
        }
        return devices;
    }

    private JoinTicketCheck Judge(ReadOnlySpan<byte> data, out JoinTicket? ticket)
    {
        ticket = null;
        var r = new WireReader(data);
        var version = r.UShort();
        if (!r.ok)
            return JoinTicketCheck.Malformed;
        if (version != ArenaProtocol.Version)
            return JoinTicketCheck.WrongVersion;
        var body = r.Bytes(r.remaining);
        var at = now();
        var check = JoinTicketCodec.Verify(body, settings.ticketKey, settings.arenaId, at, out ticket);
        if (check != JoinTicketCheck.Accepted)
            return check;
        if (arena.FindDevice(ticket!.deviceId) is { phase: not PlayerPhase.Finished })
            return JoinTicketCheck.AlreadyPlaying;
        if (closing)
            return JoinTicketCheck.Closing;
        if (PlayingDevices().Count >= settings.capacity)
            return JoinTicketCheck.Full;
        if (!ledger.TryUse(ticket, at))
            return JoinTicketCheck.Reused;
        return JoinTicketCheck.Accepted;
    }

    private static string FaultKindOf(JoinTicketCheck check) => check switch
    {
        JoinTicketCheck.WrongVersion => "joins of another protocol version",
        JoinTicketCheck.BadSignature => "joins with a forged ticket",
        JoinTicketCheck.Expired => "joins with an expired ticket",
        JoinTicketCheck.Reused => "joins with a used ticket",
        JoinTicketCheck.OtherArena => "joins with another arena's ticket",
        JoinTicketCheck.AlreadyPlaying => "second joins of a device",
        JoinTicketCheck.Full => "joins to a full arena",
        JoinTicketCheck.Closing => "joins to a closing arena",
        _ => "malformed joins",
    };

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ArenaPlayer player)
            return;
        var data = packet.GetRemainingBytesSpan();
        if (data.Length > ArenaProtocol.MaxPayload)
        {
            faults.Count("oversized packets");
            return;
        }
        var r = new WireReader(data);
        switch ((ArenaMessage)r.Byte())
        {
            case ArenaMessage.Input when method == DeliveryMethod.Sequenced:
                OnInput(player, ref r);
                break;
            case ArenaMessage.Revive when r.doneCleanly:
                if (!arena.Revive(player))
                    faults.Count("revives not allowed");
                break;
            case ArenaMessage.Decline when r.doneCleanly:
                arena.Decline(player);
                break;
            default:
                faults.Count(data.Length == 0 ? "empty packets" : "malformed packets");
                break;
        }
    }

    private void OnInput(ArenaPlayer player, ref WireReader r)
    {
        if (!InputCommand.TryRead(ref r, out var input))
        {
            faults.Count("malformed inputs");
            return;
        }
        switch (player.Offer(input, clock.ElapsedMilliseconds / 1000))
        {
            case InputVerdict.Late:
                faults.Count("late inputs");
                break;
            case InputVerdict.Flood:
                faults.Count("inputs over the flood limit");
                break;
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is ArenaPlayer player)
            arena.Leave(player);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => faults.Count("socket errors");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        faults.Count("unconnected packets");

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
